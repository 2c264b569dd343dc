// Screens take their colours from the palette when they are built, so a new theme shows once they are
// built again: the persistent header, toast and fader are made anew and the current scene reloads.
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Game;

namespace KORVANE.THEMES;

public static class ThemeRefresh
{
    /// <summary>Rebuilds every screen in the theme now in force (call with no dialog open).</summary>
    public static void RebuildScreens()
    {
        var scene = SceneManager.GetActiveScene();
        if (!scene.IsValid || scene.buildIndex == CommonConst.START_SCENE_NO) return;
        Log.Info("[Theme] Rebuilding the screens in " + VeskLocalization.CurrentTheme);
        // The side menu belongs to the header; a fresh one comes with the new header.
        if (GameServices.SideMenu.isActive) GameServices.SideMenu.Hide();
        if (EngineObject.Exists(HeaderManager.instance)) EngineObject.Destroy(HeaderManager.instance.gameObject);
        if (EngineObject.Exists(Toast.instance)) EngineObject.Destroy(Toast.instance.gameObject);
        if (EngineObject.Exists(ScreenFader.instance) && !ScreenFader.instance.IsCovering) EngineObject.Destroy(ScreenFader.instance.gameObject);
        // Once the old ones are gone at the end of this frame, the reload makes new ones.
        Tweens.DelayedCall(0f, () =>
        {
            Quillix.Game.Scenes.HeaderBuilder.Ensure();
            CUtils.LoadScene(scene.buildIndex, true);
        });
    }
}
