// What each side-menu item does, decided from the state at the moment of the tap; the menu only carries it out.
namespace Quillix.Game;

/// <summary>
/// Turns a tapped menu item into a description of what should happen, without doing any of it.
/// HamburgerMenu.Run takes a snapshot with MenuState.Now, passes it with the item to
/// MenuRoutes.For, and acts on the MenuRoute that comes back. For reads the scene, daily, cloud and
/// sign-in state only from the snapshot, so the same item and state give the same route.
/// </summary>
public enum MenuItemType
{
    /// <summary>
    /// The zero value, so a MenuButton whose item was not set sends nothing to the menu.
    /// </summary>
    None = 0,
    Home = 1,
    Category = 2,
    DailyPuzzle = 3,
    Mission = 4,
    FreeCoins = 6,
    DailyReward = 7,
    InviteFriends = 9,
    RateUS = 10,
    Settings = 11,
    SeasonalChallange = 12,
    Themes = 13,
    FacebookLogin = 14,
    FacebookLogout = 15,
    Achievements = 16,
    Leaderboard = 17,
    CustomLeaderboard = 18,
}

public enum MenuRouteKind
{
    /// <summary>Only the menu closes.</summary>
    CloseOnly,
    OpenDialog,
    LoadScene,
    /// <summary>The leaderboard check (online switches, connection, sign-in).</summary>
    Leaderboard,
    /// <summary>The platform sign-in starts at once.</summary>
    StartLogin,
    /// <summary>The connection check, then the invite dialog.</summary>
    Invite,
}

/// <summary>
/// Dialog and Mode matter only for OpenDialog, Scene and ClearDaily only for LoadScene. The −1
/// marks a route without a scene.
/// </summary>
public readonly record struct MenuRoute(MenuRouteKind Kind, DialogType Dialog = default, DialogShow Mode = default, int Scene = -1, bool ClearDaily = false)
{
    public static MenuRoute Close => new(MenuRouteKind.CloseOnly);

    /// <summary>
    /// The default mode suits most items; the seasonal and login routes pass REPLACE_CURRENT
    /// instead.
    /// </summary>
    public static MenuRoute Open(DialogType dialog, DialogShow mode = DialogShow.DONT_SHOW_IF_OTHERS_SHOWING) => new(MenuRouteKind.OpenDialog, dialog, mode);
}

/// <summary>The state a route depends on.</summary>
public readonly record struct MenuState(string Scene, bool DailyPlaying, bool CloudOn, bool FacebookOn, bool SignedIn, bool FirstLogin)
{
    /// <summary>
    /// Copies the flags at the moment of the call, so a snapshot should be taken afresh for each
    /// tap and not kept.
    /// </summary>
    public static MenuState Now(string scene) =>
        new(scene, Const.IS_Daily_PuzzlePress, Prefs.enableDB, Prefs.enableFB, Prefs.isFacebookLoggedIn, Prefs.facebook_firstLogin);
}

public static class MenuRoutes
{
    /// <summary>
    /// Items that lead to the place already on screen only close the menu; DailyPuzzle does so only
    /// in the main scene with the daily flag set, so an ordinary puzzle there still opens the
    /// dialog. FacebookLogin needs cloud and Facebook on and nobody signed in; then FirstLogin true
    /// opens the Login dialog and false gives StartLogin. Items without an arm, such as
    /// Achievements and FacebookLogout, fall through to Close.
    /// </summary>
    public static MenuRoute For(MenuItemType item, MenuState s) => item switch
    {
        MenuItemType.Home => s.Scene == HeaderManager.HomeScene ? MenuRoute.Close : new(MenuRouteKind.LoadScene, Scene: CommonConst.HOME_SCENE_NO),
        MenuItemType.Category => s.Scene == HeaderManager.WorldScene
            ? MenuRoute.Close
            : new(MenuRouteKind.LoadScene, Scene: CommonConst.WORLD_SCENE_NO, ClearDaily: true),
        MenuItemType.DailyPuzzle => s.Scene == HeaderManager.MainScene && s.DailyPlaying ? MenuRoute.Close : MenuRoute.Open(DialogType.DailyPuzzle),
        MenuItemType.Mission => MenuRoute.Open(DialogType.Mission),
        MenuItemType.FreeCoins => MenuRoute.Open(DialogType.FreeCoins),
        MenuItemType.DailyReward => MenuRoute.Open(DialogType.DailyBonus),
        MenuItemType.RateUS => MenuRoute.Open(DialogType.RateUs),
        MenuItemType.Settings => MenuRoute.Open(DialogType.Settings),
        MenuItemType.SeasonalChallange => MenuRoute.Open(DialogType.Seasonal, DialogShow.REPLACE_CURRENT),
        MenuItemType.FacebookLogin => !s.CloudOn || !s.FacebookOn || s.SignedIn
            ? MenuRoute.Close
            : s.FirstLogin ? MenuRoute.Open(DialogType.Login, DialogShow.REPLACE_CURRENT) : new(MenuRouteKind.StartLogin),
        MenuItemType.CustomLeaderboard or MenuItemType.Leaderboard => new(MenuRouteKind.Leaderboard),
        MenuItemType.InviteFriends => new(MenuRouteKind.Invite),
        _ => MenuRoute.Close,
    };
}
