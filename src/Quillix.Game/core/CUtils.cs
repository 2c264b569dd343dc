// Game-wide operations; this part is the one way the game changes scene.
using Quillix.Engine;

namespace Quillix.Game;

public static partial class CUtils
{
    /// <summary>
    /// Changes to scene <paramref name="sceneIndex"/>: behind the fader's cover, or at once. A change
    /// without the cover is refused while a dialog is open.
    /// </summary>
    public static void LoadScene(int sceneIndex, bool useScreenFader)
    {
        if (useScreenFader)
        {
            if (ScreenFader.Live is { } fader) fader.GotoScene(sceneIndex);
            else _ = ChangeScene(sceneIndex); // no cover can be made: navigation still works
            return;
        }
        _ = ChangeScene(sceneIndex);
    }

    /// <summary>The change without the cover; answers whether the engine took it (no dialog open, scene known).</summary>
    public static bool ChangeScene(int sceneIndex)
    {
        if (DialogController.IsDialogShowing())
        {
            Log.Warning($"[Scene] Change to scene {sceneIndex} refused: a dialog is open");
            return false;
        }
        SceneManager.LoadScene(sceneIndex); // an unknown scene is logged and ignored there
        return SceneManager.IsLoadPending;
    }
}
