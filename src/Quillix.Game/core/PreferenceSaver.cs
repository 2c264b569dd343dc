// Writes both preference stores at the end of every frame in which they changed, so a crash never
// loses a write made in an earlier frame; all the writes of one frame share one save.
using System.Collections;
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game;

public sealed class PreferenceSaver : Behaviour
{
    private static PreferenceSaver? _instance;

    static PreferenceSaver() => GameState.Register(static () => _instance = null);

    /// <summary>Makes the saver if it is not there (any write does; call it at boot for the plain store's writes too).</summary>
    public static void Ensure()
    {
        if (Exists(_instance)) return;
        var go = new GameObject(nameof(PreferenceSaver));
        _instance = go.AddComponent<PreferenceSaver>();
        DontDestroyOnLoad(go);
    }

    /// <summary>Saves whatever changed in either store; failures are logged and retried at the next frame's end.</summary>
    public static void SaveChanges()
    {
        if (EncryptedPrefs.HasUnsavedChanges) EncryptedPrefs.Save();
        PlayerPrefs.Save();
    }

    protected override void OnEnable() => StartCoroutine(SaveAtEveryFrameEnd());

    private static IEnumerator SaveAtEveryFrameEnd()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            SaveChanges();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveChanges();
    }

    protected override void OnApplicationQuit() => SaveChanges();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
