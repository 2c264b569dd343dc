// Scene changes on the real scenes: the cover, its lifting, refused and failing changes, the scene buttons.
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.SceneFlow;

/// <summary>
/// Drives real scene changes through the headless host and checks when the cover closes, when the
/// scene switches and when the cover lifts. The constructor registers the scenes and collects log
/// entries. Most tests then call StartAt, ask for a change through CUtils.LoadScene, a scene button
/// or GotoScene, and run the host forward before reading Scene, Fader and CoverScale. Nothing moves
/// between those runs, so the seconds passed to the host decide which phase a check sees. A test
/// that needs its own screen adds a builder after the constructor's registration and before the
/// scene is loaded.
/// </summary>
public sealed class SceneFlowTests : GameTest
{
    private readonly List<LogEntry> _logged = new();

    public SceneFlowTests()
    {
        // Subscribed before the scenes are registered, so anything logged from registration
        // onwards is in the list the failure tests search.
        Log.Logged += _logged.Add;
        GameScenes.Register();
    }

    private static string Scene => SceneManager.GetActiveScene().name;

    private static ScreenFader Fader => ScreenFader.instance!;

    /// <summary>
    /// Horizontal scale of the cover: 0 when the screen is open, 1 when it is fully covered, in
    /// between while it moves.
    /// </summary>
    private static float CoverScale => Fader.gameplayFader!.transform.localScale.X;

    /// <summary>
    /// The services are ensured before the first scene loads, because the tests read the fader and
    /// the dialog controller straight afterwards. The step gives the new scene one frame before a
    /// test acts on it.
    /// </summary>
    private void StartAt(int scene)
    {
        StartSplash.EnsureServices();
        GameEngine.LoadFirstScene(scene);
        Host.Step();
    }

    [Fact]
    public void A_change_loads_behind_the_cover_after_0_3_s_and_the_cover_then_lifts()
    {
        StartAt(CommonConst.HOME_SCENE_NO);
        Assert.False(Fader.IsCovering);

        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
        // At 0.2 s the cover is still closing, so its scale lies between the ends and the old
        // scene is still the active one.
        Host.RunFor(0.2);
        Assert.True(Fader.IsCovering);
        Assert.InRange(CoverScale, 0.3f, 0.99f);
        Assert.Equal(GameScenes.Home, Scene);

        // Now 0.35 s in all, just past the 0.3 s closing time: the scene has switched, but the
        // cover has not finished lifting.
        Host.RunFor(0.15);
        Assert.Equal(GameScenes.SelectWorld, Scene);
        Assert.True(Fader.IsCovering, "the new scene arrives under the cover");

        // At 0.7 s in all the lifting is over too, and the scale is back at exactly 0.
        Host.RunFor(0.35);
        Assert.False(Fader.IsCovering);
        Assert.Equal(0f, CoverScale);
    }

    [Fact]
    public void The_puzzle_screen_stays_covered_until_its_puzzle_is_set_up()
    {
        // Filled in by the builder when the scene is built, which gives the test a handle on the
        // controller whose puzzleSet flag it flips later.
        MainController? main = null;
        GameScenes.Add(CommonConst.GAMEPLAY_SCENE_NO, GameScenes.Main,
            () => main = new GameObject("MainController").AddComponent<MainController>());
        StartAt(CommonConst.HOME_SCENE_NO);

        CUtils.LoadScene(CommonConst.GAMEPLAY_SCENE_NO, true);
        // An ordinary change is uncovered after 0.7 s, so a cover still at full scale after 2 s is
        // being held by the unset puzzle and not by slow timing.
        Host.RunFor(2);
        Assert.Equal(GameScenes.Main, Scene);
        Assert.True(Fader.IsCovering);
        Assert.Equal(1f, CoverScale);

        main!.puzzleSet = true;
        Host.RunFor(0.4);
        Assert.False(Fader.IsCovering);
    }

    [Fact]
    public void A_change_refused_because_a_dialog_is_open_uncovers_the_screen()
    {
        StartAt(CommonConst.HOME_SCENE_NO);
        Assert.NotNull(DialogController.instance!.ShowGenericDialog("Body", "OK", "Title", null, DialogShow.REPLACE_CURRENT));

        // The same refusal is tried without the cover first: after one frame no load may be left
        // waiting, or it could go through once the dialog closes.
        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, false);
        Host.Step();
        Assert.False(SceneManager.IsLoadPending);

        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
        // One second is enough for a full close and lift, so a cover still up here would be stuck
        // over the home screen.
        Host.RunFor(1);
        Assert.Equal(GameScenes.Home, Scene);
        Assert.False(Fader.IsCovering);
        Assert.Contains(_logged, e => e.Message.Contains("refused: a dialog is open"));
    }

    public enum Failure { MainBuildThrows, UnknownScene }

    [Theory]
    [InlineData(Failure.MainBuildThrows)]
    [InlineData(Failure.UnknownScene)]
    public void A_change_that_fails_uncovers_the_screen(Failure failure)
    {
        // With 42 the builder below is registered but not reached, and the change fails on the
        // scene number instead.
        var target = failure == Failure.UnknownScene ? 42 : CommonConst.GAMEPLAY_SCENE_NO;
        // Thrown after the controller exists, so its puzzle would never be reported set up.
        GameScenes.Add(CommonConst.GAMEPLAY_SCENE_NO, GameScenes.Main, () =>
        {
            new GameObject("MainController").AddComponent<MainController>();
            throw new InvalidOperationException("picture missing");
        });
        StartAt(CommonConst.HOME_SCENE_NO);

        CUtils.LoadScene(target, true);
        Host.RunFor(1);
        Assert.False(Fader.IsCovering);
        Assert.Contains(_logged, e => e.Level == LogLevel.Error);
        // The two failures end on different screens: an unknown number leaves the home scene
        // active, while a builder that throws does so when Main is already the active scene. The
        // cover has to lift in both.
        Assert.Equal(failure == Failure.UnknownScene ? GameScenes.Home : GameScenes.Main, Scene);
    }

    [Fact]
    public void The_play_button_goes_to_the_puzzle_screen_unless_a_dialog_is_open()
    {
        // The scene button on a plain screen (the home screen has its own controller).
        GameScenes.Add(CommonConst.HOME_SCENE_NO, GameScenes.Home, PlainScreenWithPlayButton);
        StartAt(CommonConst.HOME_SCENE_NO);
        var button = HeadlessHost.FindComponent<ButtonGotoScene>()!;

        DialogController.instance!.ShowGenericDialog("Body", "OK", "Title", null, DialogShow.REPLACE_CURRENT);
        // Calls the handler directly instead of clicking, so the refusal is tested in the scene
        // change itself and does not depend on the dialog catching the pointer.
        button.OnButtonClick();
        Host.RunFor(0.5);
        Assert.False(Fader.IsCovering);
        DialogController.current!.Close();
        // Lets the dialog finish closing, since a dialog still open would refuse the real click
        // below as well.
        Host.RunFor(1);

        Host.Click(button.gameObject);
        Host.RunUntil(() => Scene == GameScenes.Main && !Fader.IsCovering, 3, "puzzle screen uncovered");
    }

    /// <summary>
    /// Builds a scene with one button. Image, Button and ButtonGotoScene sit on the same object, so
    /// a click on the button's gameObject reaches the scene change. With useScreenFader set, the
    /// change takes the covered path the test waits for.
    /// </summary>
    private static void PlainScreenWithPlayButton()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var face = Scenes.UiKit.NewImage(canvas.transform, "Play", KORVANE.THEMES.Palette.Amber);
        Scenes.UiKit.Place(face.transform, 0, 0, 400, 140);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var go = face.gameObject.AddComponent<ButtonGotoScene>();
        go.sceneIndex = CommonConst.GAMEPLAY_SCENE_NO;
        go.useScreenFader = true;
        go.button = button;
    }

    [Fact]
    public void GotoScene_without_the_cover_changes_at_the_end_of_the_frame()
    {
        StartAt(CommonConst.HOME_SCENE_NO);
        var go = new GameObject("Goto").AddComponent<GotoScene>();
        go.sceneIndex = CommonConst.LEVEL_SCENE_NO;
        go.LoadScene();
        // LoadScene has only asked for the change at this point; the scene switches during the
        // step that follows.
        Assert.Equal(GameScenes.Home, Scene);
        Host.Step();
        Assert.Equal(GameScenes.SelectLevel, Scene);
        Assert.False(Fader.IsCovering);
    }

    [Fact]
    public void The_splash_readies_the_catalogue_and_moves_on_while_scene_events_announce_each_arrival()
    {
        // Registers again over the constructor's call, so that the splash moves on to the puzzle
        // screen.
        GameScenes.Register(afterStart: CommonConst.GAMEPLAY_SCENE_NO);
        var heard = new List<string>();
        var delegates = SceneDelegates.Live;
        // Subscribed before the first load, otherwise the arrival at the start scene would be
        // missed. No handler is added for the world scene, so the visit to it below leaves no
        // entry in the list.
        delegates.startScene += () => heard.Add("start");
        delegates.homeScene += () => heard.Add("home");
        delegates.gameScene += () => heard.Add("game");

        GameEngine.LoadFirstScene(CommonConst.START_SCENE_NO);
        Assert.Equal(StartSceneBuilder.Title, HeadlessHost.TextOf("Title"));
        Host.RunUntil(() => Scene == GameScenes.Main && !ScreenFader.instance!.IsCovering, 5, "puzzle screen uncovered");
        Assert.True(GameData_Deserialize.IsParsed);

        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
        Host.RunFor(1);
        CUtils.LoadScene(CommonConst.HOME_SCENE_NO, true);
        Host.RunFor(1);
        Assert.Equal(["start", "game", "home"], heard);
        // After "new", Scene means the engine's type, not this class's string property of the same
        // name.
        Assert.Equal(new Scene(CommonConst.HOME_SCENE_NO, GameScenes.Home), delegates.currentScene);
    }

    [Fact]
    public void The_game_play_cover_hands_over_when_uncovering_starts()
    {
        StartAt(CommonConst.HOME_SCENE_NO);
        var ran = false;
        // Covers the screen without changing scene. The callback has not run at 0.25 s and has run
        // by 0.35 s, while the cover is still up; by 0.75 s the screen is open again.
        Fader.FadeOutGamePlay(() => ran = true);
        Host.RunFor(0.25);
        Assert.False(ran);
        Host.RunFor(0.1);
        Assert.True(ran);
        Assert.True(Fader.IsCovering, "the hand-over happens under the full cover");
        Host.RunFor(0.4);
        Assert.False(Fader.IsCovering);
    }
}
