// Interim stand-ins for the side menu and the push service: the members the header calls, until those
// parts of the game are built and take these names over.
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>The side menu of a scene (interim).</summary>
public partial class HamburgerMenu : Behaviour
{
    public static HamburgerMenu? instance;

    static HamburgerMenu() => GameState.Register(static () => instance = null);

    /// <summary>The menu is shown.</summary>
    public bool isActive;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show() => isActive = true;

    public void Hide() => isActive = false;
}

/// <summary>The push service's tags (interim).</summary>
public static partial class MyOneSignal
{
    /// <summary>The tags sent this run, last value per key.</summary>
    public static readonly Dictionary<string, string> SentTags = new(StringComparer.Ordinal);

    static MyOneSignal() => GameState.Register(SentTags.Clear);

    public static void SyncTags(string key, string text) => SentTags[key] = text ?? "";

    public static void SyncTags(string key, bool flag) => SyncTags(key, flag ? "True" : "False");
}
