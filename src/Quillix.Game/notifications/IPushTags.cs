// The push service's tags: what the game tells it about the player. The null version keeps the tags of
// this run, last value per key.
namespace Quillix.Game;

public interface IPushTags
{
    void SyncTags(string key, string text);
}

public sealed class NullPushTags : IPushTags
{
    public Dictionary<string, string> SentTags { get; } = new(StringComparer.Ordinal);

    public void SyncTags(string key, string text) => SentTags[key] = text ?? "";
}
