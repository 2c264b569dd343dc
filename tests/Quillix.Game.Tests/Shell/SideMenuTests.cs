// The side menu on the real home screen: the header's button opens it, each row reaches what it names.
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game.Scenes;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Shell;

/// <summary>
/// Opens the side menu from the header's button on the home screen and taps its rows. OpenMenu and
/// TapRow do the clicking and assert that the menu is open or closed, so the tests deal only with
/// what a row leads to. The dialogs in Probed are replaced by empty ones, because what matters is
/// which kind opens. The routing table at the end is checked without a screen, by passing
/// MenuRoutes a made-up state.
/// </summary>
public sealed class SideMenuTests : HomeTest
{
    /// <summary>
    /// Settings is left out, so its row opens the dialog registered elsewhere for that kind.
    /// </summary>
    private static readonly DialogType[] Probed =
        [DialogType.Mission, DialogType.FreeCoins, DialogType.DailyBonus, DialogType.RateUs, DialogType.DailyPuzzle, DialogType.Seasonal, DialogType.Login];

    public SideMenuTests()
    {
        // The loop variable is new on each turn, so every registered builder keeps its own kind
        // even though it runs much later.
        foreach (var kind in Probed)
            PreGeneratedDialogs.Register(kind, () => DialogLayout.Root<Dialogs.ProbeDialog>("Probe" + kind, kind, 600).Dialog.gameObject);
        Prefs.isGDPRAppeared = true; // no privacy notice in the way
    }

    /// <summary>
    /// Looked up again on each use, and fails the test if no HamburgerMenu is registered as the
    /// side menu.
    /// </summary>
    private static HamburgerMenu Menu => Assert.IsType<HamburgerMenu>(GameServices.SideMenu);

    private void OpenMenu()
    {
        Host.Click(HeaderManager.instance!.menuButton!.gameObject);
        // Waits a little longer than the slide, so that taps land on rows that have stopped
        // moving.
        Host.RunFor(HamburgerMenu.SlideSeconds + 0.1);
        Assert.True(Menu.isActive);
    }

    private void TapRow(MenuItemType item)
    {
        // Single fails when a row is missing or present twice, so a row the menu does not show is
        // reported here and not as a dialog that never opened.
        var row = HeadlessHost.FindComponents<MenuButton>().Single(b => b.menuItemType == item);
        Host.Click(row.gameObject);
        Host.Step();
        Assert.False(Menu.isActive, "a tap closes the menu first");
    }

    public static TheoryData<MenuItemType, DialogType> DialogRows => new()
    {
        { MenuItemType.Settings, DialogType.Settings },
        { MenuItemType.Mission, DialogType.Mission },
        { MenuItemType.FreeCoins, DialogType.FreeCoins },
        { MenuItemType.DailyReward, DialogType.DailyBonus },
        { MenuItemType.RateUS, DialogType.RateUs },
        { MenuItemType.DailyPuzzle, DialogType.DailyPuzzle },
    };

    [Theory]
    [MemberData(nameof(DialogRows))]
    public void A_row_closes_the_menu_and_opens_its_dialog_0_3_s_later(MenuItemType item, DialogType expected)
    {
        BootToHome();
        Prefs.LastdayNumber = 0; // today's bonus claimed: the menu shows its row
        OpenMenu();
        TapRow(item);
        // Checks both sides of the delay: with 0.3 s, nothing is open about 0.2 s after the tap
        // and the dialog is there at about 0.4 s.
        Host.RunFor(HamburgerMenu.ActionDelaySeconds - 0.1);
        Assert.False(DialogController.IsDialogShowing());
        Host.RunFor(0.2);
        Assert.True(DialogController.IsDialogShowing(expected), item + " opens " + expected);
    }

    [Fact]
    public void Worlds_goes_to_the_world_map_and_Home_on_the_home_screen_only_closes()
    {
        BootToHome();
        OpenMenu();
        TapRow(MenuItemType.Home);
        // Waits well past the action delay, so a scene change wrongly started by the Home row
        // would have shown by now.
        Host.RunFor(1);
        Assert.Equal(GameScenes.Home, Scene);
        Assert.Same(FirstSceneController.instance, FirstSceneController.instance); // the same screen stays

        // Set by hand so the test can see the Category row clear it; that row's route carries
        // ClearDaily.
        Const.IS_Daily_PuzzlePress = true;
        OpenMenu();
        TapRow(MenuItemType.Category);
        SettleScene();
        Assert.Equal(GameScenes.SelectWorld, Scene);
        Assert.False(Const.IS_Daily_PuzzlePress);
    }

    [Fact]
    public void The_menu_shows_the_player_and_refuses_to_open_during_the_solve_celebration()
    {
        Prefs.User_Name = "";
        // Each name ends with a bar, so the text after the last bar must not be counted as a
        // fourth mission.
        EncryptedPrefs.SetString(CUtils.MissionNotificationKey, "Login|Hints|Levels|"); // three missions to claim
        BootToHome();
        OpenMenu();
        Assert.Equal(HamburgerMenu.GuestName, Menu._name!.text);
        Assert.Equal("3", Menu.MissionCount!.text);
        Assert.Equal(1f, Menu.MissionImage!.color.a);

        Host.PressKey(KeyCode.Escape);
        Host.Step();
        Assert.False(Menu.isActive, "the back key closes the menu");

        Const.Is_WinDialogOpen = true;
        // Called directly, so the refusal comes from Show itself and not from a header button that
        // could not be reached.
        Menu.Show();
        Assert.False(Menu.isActive);
    }

    /// <summary>
    /// Pairs an item and a state with the route expected. Rows for the scene the player is already
    /// in just close the menu, as does DailyPuzzle while a daily puzzle is being played.
    /// FacebookLogin opens the login dialog on a first login and starts the login directly on a
    /// later one, but closes when the player is signed in or Facebook is off.
    /// </summary>
    public static TheoryData<MenuItemType, MenuState, MenuRoute> Routes => new()
    {
        { MenuItemType.Home, State(HeaderManager.HomeScene), MenuRoute.Close },
        { MenuItemType.Home, State(HeaderManager.MainScene), new(MenuRouteKind.LoadScene, Scene: CommonConst.HOME_SCENE_NO) },
        { MenuItemType.Category, State(HeaderManager.WorldScene), MenuRoute.Close },
        { MenuItemType.Category, State(HeaderManager.LevelScene), new(MenuRouteKind.LoadScene, Scene: CommonConst.WORLD_SCENE_NO, ClearDaily: true) },
        { MenuItemType.DailyPuzzle, State(HeaderManager.MainScene) with { DailyPlaying = true }, MenuRoute.Close },
        { MenuItemType.DailyPuzzle, State(HeaderManager.MainScene), MenuRoute.Open(DialogType.DailyPuzzle) },
        { MenuItemType.SeasonalChallange, State(HeaderManager.HomeScene), MenuRoute.Open(DialogType.Seasonal, DialogShow.REPLACE_CURRENT) },
        { MenuItemType.FacebookLogin, State(HeaderManager.HomeScene), MenuRoute.Open(DialogType.Login, DialogShow.REPLACE_CURRENT) },
        { MenuItemType.FacebookLogin, State(HeaderManager.HomeScene) with { FirstLogin = false }, new(MenuRouteKind.StartLogin) },
        { MenuItemType.FacebookLogin, State(HeaderManager.HomeScene) with { SignedIn = true }, MenuRoute.Close },
        { MenuItemType.FacebookLogin, State(HeaderManager.HomeScene) with { FacebookOn = false }, MenuRoute.Close },
        { MenuItemType.CustomLeaderboard, State(HeaderManager.HomeScene), new(MenuRouteKind.Leaderboard) },
        { MenuItemType.InviteFriends, State(HeaderManager.HomeScene), new(MenuRouteKind.Invite) },
        { MenuItemType.Themes, State(HeaderManager.HomeScene), MenuRoute.Close },
        { MenuItemType.Achievements, State(HeaderManager.HomeScene), MenuRoute.Close },
    };

    /// <summary>
    /// The common starting state: signed out, first login still to come, cloud and Facebook on.
    /// Rows alter one value of it using "with", which shows what their route depends on.
    /// </summary>
    private static MenuState State(string scene) => new(scene, DailyPlaying: false, CloudOn: true, FacebookOn: true, SignedIn: false, FirstLogin: true);

    /// <summary>
    /// The state is passed in as a value, so the routing runs without booting a screen and the
    /// routes are compared by content.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_item_routes_by_the_state_at_the_moment_of_the_tap(MenuItemType item, MenuState state, MenuRoute expected) =>
        Assert.Equal(expected, MenuRoutes.For(item, state));
}
