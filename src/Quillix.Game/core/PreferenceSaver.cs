// Writes both preference stores at the very end of every frame in which they changed, so a crash never
// loses a write made in an earlier frame; all the writes of one frame share one save. The engine also
// runs it after pause and quit are announced, so what their handlers write is kept too. After a failed
// save it waits (a growing pause) before the next try; the changes wait in memory meanwhile.
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game;

public static class PreferenceSaver
{
    private static readonly Action Flush = SaveAtFrameEnd;
    private static int _lastFrameEnd = -1;

    static PreferenceSaver() => GameState.Register(static () => _lastFrameEnd = -1);

    /// <summary>Hooks the save into the frame (idempotent; any write does it, boot does it for the plain store).</summary>
    public static void Ensure() => GameEngine.RegisterEndOfFrameSystem(Flush);

    /// <summary>Saves whatever changed in either store now; failures go to <see cref="SaveStatus"/>.</summary>
    public static void SaveChanges()
    {
        if (EncryptedPrefs.NeedsSave) EncryptedPrefs.Save();
        if (!PlayerPrefs.NeedsSave) return;
        if (PlayerPrefs.TrySave() is { } failure) SaveStatus.Failed(SaveStatus.PlainStore, PlayerPrefs.Store.File.Path, failure);
        else SaveStatus.Saved(SaveStatus.PlainStore);
    }

    private static void SaveAtFrameEnd()
    {
        // A second call in one frame is pause or quit being announced: that one always tries.
        var announced = Time.frameCount == _lastFrameEnd;
        _lastFrameEnd = Time.frameCount;
        if (!EncryptedPrefs.NeedsSave && !PlayerPrefs.NeedsSave) return;
        if (!announced && !SaveStatus.RetryDue) return;
        SaveChanges();
    }
}
