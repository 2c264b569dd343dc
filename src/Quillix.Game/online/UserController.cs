// The cloud account's long-lived service. For now it collects the changed progress fields that the
// next upload will carry; sign-in, fetch and upload join it with the cloud services.
using Quillix.Engine;

namespace Quillix.Game.Online;

public sealed partial class UserController : Singleton<UserController>
{
    private static readonly HashSet<string> UnknownKeysReported = new(StringComparer.Ordinal);

    static UserController() => GameState.Register(static () => UnknownKeysReported.Clear());

    /// <summary>
    /// Cloud key to the value last written locally. Never cleared while the app runs, so every upload
    /// carries every field changed since launch.
    /// </summary>
    internal readonly Dictionary<string, object> _modifiedValues = new(StringComparer.Ordinal);

    /// <summary>The fields changed since launch, by cloud key.</summary>
    public IReadOnlyDictionary<string, object> modifiedValues => _modifiedValues;

    /// <summary>Records a local change of a mapped preference under its cloud key.</summary>
    public void ModifyingField(string localKey, object value)
    {
        ArgumentNullException.ThrowIfNull(localKey);
        ArgumentNullException.ThrowIfNull(value);
        if (!map_local_to_server.TryGetValue(localKey, out var cloudKey))
        {
            // Every caller should pass a key of the record layout; a stray one is dropped, not a crash.
            lock (UnknownKeysReported)
                if (UnknownKeysReported.Add(localKey)) Log.Warning($"'{localKey}' has no field in the cloud progress record; not synced");
            return;
        }
        _modifiedValues[cloudKey] = value;
    }
}
