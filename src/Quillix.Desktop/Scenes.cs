// Which scenes the executable registers and starts with.
using Quillix.Engine;
using Quillix.Game;
using Quillix.Game.Scenes;

namespace Quillix.Desktop;

internal static class Scenes
{
    public const int Gallery = 100;
    public const int PuzzlePreview = 101;
    public const int CalculatorPreview = 102;

    public static void Start(CommandLine options)
    {
        // The focus ring in the game's light amber, edged in its ink so it shows on light pictures too.
        Quillix.Engine.UI.KeyboardFocus.ringStyle = new Quillix.Engine.UI.FocusRingStyle(KORVANE.THEMES.Palette.AmberLight, KORVANE.THEMES.Palette.Ink, Thickness: 18f, Gap: 10f, EdgeWidth: 4f);
        JsonUtil.JsonManager.contentBaseUrl = options.ContentUrl ?? "";
        RemoteSettings.address = options.RemoteSettingsUrl ?? "";
        // Straight to a puzzle as a returning player would see it: the privacy notice and the first-play
        // tutorial are taken as seen, so scripted keys reach the pad.
        if (options.Play)
        {
            Prefs.isGDPRAppeared = true;
            Prefs.IsHowToShown = true;
        }
        if (options.TextSize is { } percent) KORVANE.THEMES.Accessibility.SetTextSize(percent);
        GameScenes.Register(options.Play ? CommonConst.GAMEPLAY_SCENE_NO : CommonConst.HOME_SCENE_NO);
        SceneManager.Register(Gallery, "Gallery", GalleryScene.Build);
        SceneManager.Register(PuzzlePreview, "PuzzlePreview", () => PuzzlePreviewScene.Build(options.PreviewPuzzle ?? 1, options.SolutionPreview));
        SceneManager.Register(CalculatorPreview, "CalculatorPreview", BuildCalculatorPreview);
        SceneManager.sceneLoaded += ReportHomeDrawn;
        if (options.LeaderboardSampleRank > 0) LeaderboardSample.Use(options.LeaderboardSampleRank);
        if (options.OpenDialog is { } kind) OpenOnHome(kind);
        GameEngine.LoadFirstScene(FirstScene(options));
    }

    private static void OpenOnHome(DialogType kind)
    {
        void Arrived(string scene)
        {
            if (scene != GameScenes.Home) return;
            HeaderManager.onSceneArrival -= Arrived;
            DialogController.instance?.ShowDialog(kind, DialogShow.REPLACE_CURRENT);
        }
        HeaderManager.onSceneArrival += Arrived;
    }

    public const string HomeDrawnLog = "home screen drawn {0} ms after the process started";

    // The start-up figure: logged once, at the end of the first frame that drew the home screen.
    private static void ReportHomeDrawn(Scene scene)
    {
        if (scene.name != GameScenes.Home) return;
        SceneManager.sceneLoaded -= ReportHomeDrawn;
        new GameObject("StartupReport").AddComponent<StartupReport>();
    }

    private sealed class StartupReport : Behaviour
    {
        protected override void Start() => StartCoroutine(Report());

        private System.Collections.IEnumerator Report()
        {
            yield return WaitForEndOfFrame.Instance;
            var ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, HomeDrawnLog, ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)));
            Destroy(gameObject);
        }
    }

    /// <summary>The game's boot unless a stand-alone screen was asked for.</summary>
    public static int FirstScene(CommandLine options) =>
        options.Play ? CommonConst.START_SCENE_NO
        : options.Gallery ? Gallery
        : options.PreviewPuzzle is not null ? PuzzlePreview
        : options.CalculatorPreview ? CalculatorPreview
        : CommonConst.START_SCENE_NO;

    // The panel slid in over the first puzzle, as the puzzle screen shows it.
    private static void BuildCalculatorPreview()
    {
        PuzzlePreviewScene.Build(1);
        var canvasGo = new GameObject("CalculatorCanvas");
        canvasGo.AddComponent<Quillix.Engine.UI.Canvas>().sortingOrder = 10;
        CalculatorBuilder.Build(canvasGo.transform, shown: true);
    }
}
