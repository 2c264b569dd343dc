// The home screen and the header on the real scenes: play, the back-key table, the restore reward, the cloud panel.
using Quillix.Engine;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.Home;

/// <summary>
/// Boots the game to its home scene, acts on the home screen or header by tap, key or direct call,
/// and checks the scene, dialogs and saved values that follow. Progress, the daily flag, the
/// session count and the connectivity probe are static, so a test sets them itself, before or after
/// the boot depending on when the code under test must read them. Scene changes and dialogs take
/// time, which is why the host is run or settled between an action and its assertions. Where no run
/// stands between them, the effect must be there as soon as the call returns.
/// </summary>
public sealed class HomeScreenTests : HomeTest
{
    private static HeaderManager Header => HeaderManager.instance!;

    [Fact]
    public void Play_opens_the_puzzle_screen_at_the_unlocked_cursor()
    {
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = (0, 1, 2);
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = (0, 0, 0);
        // The cursors are written before the boot because the progress text is read right after
        // it. Levels count from 0, so the unlocked level 1 reads "Level 2"; the active cursor
        // differs at (0, 0, 0) to show which of the two play follows.
        BootToHome();
        Assert.Contains("Level 2", FirstSceneController.instance!.txtProgress!.text);

        TapPlay();
        // The pattern also fails on a null instance, so the wait covers both the scene load and
        // the puzzle set-up after it.
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, 3, "the puzzle set up");

        Assert.Equal(GameScenes.Main, Scene);
        var main = MainController.instance!;
        Assert.Equal((0, 1, 2), (main.categoryNumber, main.levelNumber, main.puzzleNumber));
        Assert.Same(GameData_Deserialize.Get_Word_Data(0, 1, 2), main.currentPuzzle);
        Assert.False(Const.IS_Daily_PuzzlePress);
    }

    [Fact]
    public void With_every_category_finished_play_opens_the_world_map_at_world_and_level_0()
    {
        // Total_Categories() used as an index is one past the last category, which is how finished
        // progress looks. It is written after the boot, so the tap itself has to read it.
        BootToHome();
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = (GameData_Deserialize.Total_Categories(), 0, 0);
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = (2, 3, 4);

        TapPlay();
        SettleScene();

        Assert.Equal(GameScenes.SelectWorld, Scene);
        // Play resets the active category and level from 2 and 3 to 0 but leaves the word at 4.
        Assert.Equal((0, 0, 4), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
    }

    /// <summary>
    /// Columns are the scene to start from, the daily flag and the scene expected after back. The
    /// flag changes the way out of gameplay: a daily puzzle returns home, a normal one to its level
    /// map.
    /// </summary>
    public static TheoryData<int, bool, string> BackRoutes => new()
    {
        { CommonConst.GAMEPLAY_SCENE_NO, false, GameScenes.SelectLevel },
        { CommonConst.GAMEPLAY_SCENE_NO, true, GameScenes.Home },
        { CommonConst.LEVEL_SCENE_NO, false, GameScenes.SelectWorld },
        { CommonConst.WORLD_SCENE_NO, false, GameScenes.Home },
    };

    [Theory]
    [MemberData(nameof(BackRoutes))]
    public void The_back_key_goes_one_screen_back(int from, bool daily, string expected)
    {
        // The maps arrive in parallel: a stand-in controller tells the header which map is showing.
        GameScenes.Add(CommonConst.WORLD_SCENE_NO, GameScenes.SelectWorld, () => MapStandIn(CommonConst.WORLD_SCENE_NO));
        GameScenes.Add(CommonConst.LEVEL_SCENE_NO, GameScenes.SelectLevel, () => MapStandIn(CommonConst.LEVEL_SCENE_NO));
        BootToHome();
        CUtils.LoadScene(from, false);
        SettleScene();
        // Set once the scene has settled, so the flag holds the row's value at the moment the key
        // is handled.
        Const.IS_Daily_PuzzlePress = daily;

        Host.PressKey(KeyCode.Escape);
        SettleScene();

        Assert.Equal(expected, Scene);
    }

    /// <summary>
    /// The number is assigned after Build returns, so it is not yet set while the component is
    /// being constructed.
    /// </summary>
    private static void MapStandIn(int sceneNo) =>
        Construction.Build(() => new GameObject("MapController").AddComponent<BaseController>()).sceneNo = sceneNo;

    public enum HomeBack { NothingOpen, DialogOpen, SideMenuOpen }

    [Theory]
    [InlineData(HomeBack.NothingOpen)]
    [InlineData(HomeBack.DialogOpen)]
    [InlineData(HomeBack.SideMenuOpen)]
    public void On_home_back_asks_to_quit_only_with_nothing_open(HomeBack state)
    {
        BootToHome();
        var menu = GameServices.SideMenu;
        if (state == HomeBack.SideMenuOpen) menu.Show();
        if (state == HomeBack.DialogOpen) DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT);
        Host.Step();

        // Calls the header's handler directly instead of pressing the key, so this covers the
        // button's own path.
        Header.btnBack();
        Host.RunFor(0.6);

        Assert.Equal(GameScenes.Home, Scene);
        Assert.Equal(state == HomeBack.NothingOpen, DialogController.IsDialogShowing(DialogType.Quit));
        // Back from the header leaves an open dialog in place; it neither closes it nor puts the
        // quit question over it.
        if (state == HomeBack.DialogOpen) Assert.True(DialogController.IsDialogShowing(DialogType.Settings));
        Assert.False(menu.isActive, "back closes the side menu");
    }

    [Fact]
    public void The_back_key_on_the_quit_dialog_quits()
    {
        BootToHome();
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);
        Assert.True(DialogController.IsDialogShowing(DialogType.Quit));

        // The first press opened the question and this one answers it. No frame is run afterwards,
        // so the request must be made within the key press itself.
        Host.PressKey(KeyCode.Escape);

        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// The tag is the first word of the name. An empty name sends no name tag at all, which
    /// GetValueOrDefault reads back as null.
    /// </summary>
    [Theory]
    [InlineData("Ada Lovelace", "Ada")]
    [InlineData("", null)]
    public void RestoreComplete_pays_the_sign_in_reward_once_and_tags_the_player(string name, string? tag)
    {
        BootToHome();
        Prefs.User_Name = name;

        Header.RestoreComplete();
        Host.RunFor(0.6);

        Assert.True(DialogController.IsDialogShowing(DialogType._2XCoinCommon));
        Assert.Equal(HeaderManager.FacebookRewardHeading, Const._2xheader);
        Assert.True(Prefs.rewardClaimed_FacebookLogin);
        var tags = Assert.IsType<NullPushTags>(GameServices.PushTags).SentTags;
        Assert.Equal("True", tags[HeaderManager.IsFbTag]);
        Assert.Equal(tag, tags.GetValueOrDefault(Const.FBNameTag));

        // The first reward dialog has to be gone, or the last assertion would see it instead of
        // one opened by the second call.
        DialogController.CloseCurrentDialog();
        Host.RunFor(0.6);
        Header.RestoreComplete();
        Host.RunFor(0.6);
        Assert.False(DialogController.IsDialogShowing(), "the reward is paid once");
    }

    [Fact]
    public void The_cloud_panel_shows_its_message_and_hides_when_connectivity_is_lost()
    {
        BootToHome();
        // With ForceOffline off the probe decides. This first check puts the game online, so that
        // the later failing probe is a change of state.
        KvInternet.ForceOffline = false;
        KvInternet.ProbeOverride = () => true;
        _ = KvInternet.CheckInternet();
        // Any value but 0 works here; it lets the reset to 0 at the end be seen.
        Const.GameSession = 2;

        Header.FirebaseInitStart("Restoring your progress");
        Assert.True(Header.firebase_processing!.activeSelf);
        Assert.Equal("Restoring your progress", Header.txtProcessing!.text);
        Assert.True(Const.IS_Firebase_Processing_Open);

        KvInternet.ProbeOverride = () => false;
        // The task is discarded and no frame follows, so the panel must already be hidden when the
        // call returns.
        _ = KvInternet.CheckInternet();

        Assert.False(Header.firebase_processing.activeSelf);
        Assert.False(Const.IS_Firebase_Processing_Open);
        Assert.Equal(0, Const.GameSession);
    }

    [Fact]
    public void The_mission_badge_shows_the_count_and_hides_at_zero()
    {
        BootToHome();
        // A count above zero comes first, so the badge is known to be visible before 0 hides it.
        Header.OnMissionUpdateUI(3);
        Assert.Equal("3", Header.txtMission!.text);
        Assert.True(Header.missionBadge!.activeSelf);
        Header.OnMissionUpdateUI(0);
        Assert.False(Header.missionBadge.activeSelf);
    }
}
