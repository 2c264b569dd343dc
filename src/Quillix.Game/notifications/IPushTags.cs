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

/// <summary>The tag calls the game makes, sent to the push service in use.</summary>
public static class MyOneSignal
{
    public static void SyncTags(string key, string text) => GameServices.PushTags.SyncTags(key, text ?? "");

    public static void SyncTags(string key, bool flag) => SyncTags(key, flag ? "True" : "False");
}
