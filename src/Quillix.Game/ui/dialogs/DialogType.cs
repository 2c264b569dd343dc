// The kinds of dialog and what a show request does to the dialog already on screen.
namespace Quillix.Game;

/// <summary>The kind of a dialog; its number is also the index of its template. Missing numbers are reserved.</summary>
public enum DialogType
{
    Settings = 0,
    HintDialog = 2,
    Seasonal = 3,
    RewardedVideo = 4,
    DailyBonus = 5,
    Medals = 6,
    RateUs = 7,
    Mission = 8,
    LevelUp = 9,
    Share = 10,
    Quit = 11,
    WheelOfFortune = 12,
    FreeCoins = 13,
    Champion = 14,
    Gift = 16,
    DailyPuzzle = 17,
    Coin2X = 18,
    _2XCoinCommon = 19,
    GDPR = 21,
    Login = 22,
    Logout = 23,
    retrieveData = 24,
    CustomLeaderboard = 25,
    Skip = 26,
    Revive = 27,
    HowToPlay = 28,
    InviteFriends = 29,
    Generic = 30,
    LeaderboardInfo = 31,
    LBResult = 32,

    // Our own kinds, past the numbers the game reserves.
    Statistics = 40,
    ReportRiddle = 41,
    SignIn = 42,
}

/// <summary>What a show request does when a dialog is current.</summary>
public enum DialogShow
{
    /// <summary>The new dialog is discarded; the current one and the stack stay as they are.</summary>
    DONT_SHOW_IF_OTHERS_SHOWING = 0,

    /// <summary>The current dialog closes (animating out) while the new one opens and is pushed.</summary>
    REPLACE_CURRENT = 1,

    /// <summary>The current dialog is hidden and kept on the stack; it comes back when the new one closes.</summary>
    STACK = 2,

    /// <summary>The current dialog is left alone; the new one becomes current without being pushed.</summary>
    SHOW_PREVIOUS = 3,

    /// <summary>The current dialog stays visible underneath; the new one becomes current and is pushed.</summary>
    OVER_CURRENT = 4,
}
