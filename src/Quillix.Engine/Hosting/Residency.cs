// Which loaded resources (a renderer's textures) may go: those the screen stopped using. After a
// scene load, once the new scene has drawn for a moment, whatever it has not drawn belonged to the
// scene that left; and anything not drawn for a long stretch of drawn frames goes too (a puzzle
// picture replaced in place). Frames count only when drawn, so a still screen releases nothing.
namespace Quillix.Engine.Hosting;

public sealed class Residency<TKey>(long settleFrames = 30, long staleFrames = 1800) where TKey : class
{
    private readonly Dictionary<TKey, long> _lastUsed = new(ReferenceEqualityComparer.Instance);
    private long _sceneLoadedAt = -1;

    public int Count => _lastUsed.Count;

    public bool Contains(TKey key) => _lastUsed.ContainsKey(key);

    /// <summary>The key was drawn in drawn frame <paramref name="frame"/> (loading it counts as a use).</summary>
    public void Touch(TKey key, long frame) => _lastUsed[key] = frame;

    /// <summary>A scene was loaded after drawn frame <paramref name="frame"/>.</summary>
    public void SceneLoaded(long frame) => _sceneLoadedAt = frame;

    /// <summary>Forgets and hands to <paramref name="release"/> every key that may go at drawn frame <paramref name="frame"/>.</summary>
    public void Sweep(long frame, Action<TKey> release)
    {
        var sceneSettled = _sceneLoadedAt >= 0 && frame >= _sceneLoadedAt + settleFrames;
        if (!sceneSettled && frame % 60 != 0) return; // the stale check needs no more than one look a second
        List<TKey>? gone = null;
        foreach (var (key, used) in _lastUsed)
            if ((sceneSettled && used <= _sceneLoadedAt) || frame - used >= staleFrames) (gone ??= []).Add(key);
        if (sceneSettled) _sceneLoadedAt = -1;
        if (gone is null) return;
        foreach (var key in gone)
        {
            _lastUsed.Remove(key);
            release(key);
        }
    }
}
