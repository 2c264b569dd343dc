// Writes both preference stores at the very end of every frame in which they changed, so a crash never
// loses a write made in an earlier frame; all the writes of one frame share one save. The engine also
// runs it after pause and quit are announced, so what their handlers write is kept too.
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game;

public static class PreferenceSaver
{
    private static readonly Action Flush = SaveChanges;

    /// <summary>Hooks the save into the frame (idempotent; any write does it, boot does it for the plain store).</summary>
    public static void Ensure() => GameEngine.RegisterEndOfFrameSystem(Flush);

    /// <summary>Saves whatever changed in either store; failures are logged and retried at the next frame's end.</summary>
    public static void SaveChanges()
    {
        if (EncryptedPrefs.HasUnsavedChanges) EncryptedPrefs.Save();
        PlayerPrefs.Save();
    }
}
