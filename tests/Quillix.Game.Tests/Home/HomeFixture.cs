// Boots the real scenes from the "Start" scene, offline, and records the boot's steps.
using System.Numerics;
using JsonUtil;
using Quillix.Engine;
using KORVANE.THEMES;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.Home;

public abstract class HomeTest : GameTest
{
    protected readonly List<string> Steps = new();
    protected readonly List<string> Logged = new();

    protected HomeTest()
    {
        KvInternet.ForceOffline = true;
        HomeController.BootSteps += Steps.Add;
        Log.Logged += e => Logged.Add(e.Message);
        GameScenes.Register();
        // Plain probe dialogs stand in for kinds whose own dialogs are not built yet.
        foreach (var kind in new[] { DialogType.Quit, DialogType._2XCoinCommon, DialogType.Settings })
            PreGeneratedDialogs.Register(kind, () => DialogLayout.Root<Dialogs.ProbeDialog>("Probe" + kind, kind, 600).Dialog.gameObject);
    }

    protected static string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Boots and runs until the home screen is up; answers the frames it took.</summary>
    protected int BootToHome()
    {
        GameEngine.LoadFirstScene(CommonConst.START_SCENE_NO);
        var frames = 0;
        while (!(Scene == GameScenes.Home && EngineObject.Exists(FirstSceneController.instance)))
        {
            if (++frames > 120) throw new TimeoutException("no home screen within 2 s; steps: " + string.Join(", ", Steps));
            Host.Step();
        }
        Host.Step();
        return frames;
    }

    /// <summary>A scene change behind the cover, done and uncovered.</summary>
    protected void SettleScene() => Host.RunFor(1);

    protected void TapPlay()
    {
        var play = FirstSceneController.instance!.PlayButton!;
        Assert.True(play.gameObject.activeInHierarchy, "the play button is shown once home has arrived");
        Host.Tap(new Vector2(Palette.ScreenWidth / 2 + HomeSceneBuilder.PlayButtonAt.X, Palette.ScreenHeight / 2 + HomeSceneBuilder.PlayButtonAt.Y));
    }

    public override void Dispose()
    {
        KvInternet.ForceOffline = false;
        base.Dispose();
    }
}
