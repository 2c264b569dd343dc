// Scene 0: the boot splash (app icon and title on the backdrop); its controller runs the boot.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static class StartSceneBuilder
{
    public const string Title = "Quillix";
    public const string LoadingText = "Loading";
    public const float IconSize = 360f;

    public static HomeController Build(int nextScene = CommonConst.HOME_SCENE_NO)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        var bg = UiKit.Backdrop(canvas);

        AppIcon(canvas, 200, IconSize);

        var title = UiKit.Label(canvas, "Title", Title, Palette.TitleSize * 1.5f, bold: true);
        UiKit.Place(title.transform, 0, -80, 900, 160);
        var loading = UiKit.Label(canvas, "Loadingtext", LoadingText, Palette.SubtitleSize, bold: false);
        loading.color = Palette.TextMuted;
        UiKit.Place(loading.transform, 0, -720, 900, 80);

        // The splash is drawn from the first frame on; the start-up routine only confirms it.
        var home = new GameObject("HomeController", canvas).AddComponent<HomeController>();
        home.BG = bg;
        home.Loadingtext = loading;
        home.nextScene = nextScene;
        return home;
    }

    /// <summary>The app icon on its shadow, centred at height <paramref name="y"/> (an amber tile if the picture is missing).</summary>
    public static Image AppIcon(Transform canvas, float y, float size)
    {
        var shadow = UiKit.NewImage(canvas, "IconShadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = size * 0.22f;
        shadow.raycastTarget = false;
        UiKit.Place(shadow.transform, 0, y - Palette.ShadowOffset * 2, size, size);
        var icon = UiKit.NewImage(canvas, "AppIcon", Color.White);
        icon.sprite = Resources.Load<Sprite>("Sprites/AppIcon");
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        if (icon.sprite is null)
        {
            icon.shape = ImageShape.RoundedRectangle;
            icon.color = Palette.Amber;
            icon.cornerRadius = size * 0.22f;
        }
        UiKit.Place(icon.transform, 0, y, size, size);
        return icon;
    }
}

/// <summary>The services every later scene expects (what the boot brings up before the content manager).</summary>
public static class StartSplash
{
    public static void EnsureServices() => HomeController.CopyScriptCollection();
}
