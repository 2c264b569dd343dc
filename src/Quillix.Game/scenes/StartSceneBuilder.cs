// Scene 0: the boot splash (app icon and title on the backdrop) that readies the catalogue and moves on.
using System.Collections;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static class StartSceneBuilder
{
    public const string Title = "Quillix";
    public const string LoadingText = "Loading";
    public const float IconSize = 360f;

    public static StartSplash Build(int nextScene = CommonConst.HOME_SCENE_NO)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        var bg = PadWidgets.Backdrop(canvas);

        var iconShadow = PadWidgets.NewImage(canvas, "IconShadow", Palette.Shadow, ImageShape.RoundedRectangle);
        iconShadow.cornerRadius = IconSize * 0.22f;
        iconShadow.raycastTarget = false;
        PadWidgets.Place(iconShadow.transform, 0, 200 - Palette.ShadowOffset * 2, IconSize, IconSize);
        var icon = PadWidgets.NewImage(canvas, "AppIcon", Color.White);
        icon.sprite = Resources.Load<Sprite>("Sprites/AppIcon");
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        if (icon.sprite is null) { icon.shape = ImageShape.RoundedRectangle; icon.color = Palette.Amber; icon.cornerRadius = IconSize * 0.22f; }
        PadWidgets.Place(icon.transform, 0, 200, IconSize, IconSize);

        var title = PadWidgets.Label(canvas, "Title", Title, Palette.TitleSize * 1.5f, bold: true);
        PadWidgets.Place(title.transform, 0, -80, 900, 160);
        var loading = PadWidgets.Label(canvas, "Loadingtext", LoadingText, Palette.SubtitleSize, bold: false);
        loading.color = Palette.TextMuted;
        PadWidgets.Place(loading.transform, 0, -720, 900, 80);

        var splash = new GameObject("Splash", canvas).AddComponent<StartSplash>();
        splash.BG = bg;
        splash.nextScene = nextScene;
        return splash;
    }
}

/// <summary>
/// Brings up the long-lived services, has the catalogue parsed and leaves for the next scene behind the
/// cover. The full boot (content check, configuration) replaces it.
/// </summary>
public sealed class StartSplash : Behaviour
{
    public Image? BG;
    public int nextScene = CommonConst.HOME_SCENE_NO;

    protected override void Start() => StartCoroutine(Boot());

    private IEnumerator Boot()
    {
        // Drawn once before the heavy work starts.
        yield return WaitForEndOfFrame.Instance;
        EnsureServices();
        if (!GameData_Deserialize.IsParsed)
        {
            // The parser announces (and counts itself parsed) only when someone listens.
            var parsed = false;
            void OnParsed() => parsed = true;
            GameData_Deserialize.ParseComplete += OnParsed;
            _ = GameData_Deserialize.instance;
            yield return new WaitUntil(() => parsed || GameData_Deserialize.IsParsed);
            GameData_Deserialize.ParseComplete -= OnParsed;
        }
        Const.IS_Daily_PuzzlePress = false;
        CUtils.LoadScene(nextScene, true);
    }

    /// <summary>The services every later scene expects; each is made once and survives scene changes.</summary>
    public static void EnsureServices()
    {
        PreferenceSaver.Ensure();
        if (Sound.Live is null) DontDestroyOnLoad(Sound.Create(null).gameObject);
        _ = ScreenFader.Live;
        _ = SceneDelegates.Live;
        _ = UserInput.instance; // the back key handler takes over from the dialog manager
    }
}
