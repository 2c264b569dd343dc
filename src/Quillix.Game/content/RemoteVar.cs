// Run-time values and texts shared by the remote settings, push messages, the version check and the
// start-up dialogs; reset to these initial values with the game.
namespace Quillix.Game;

public static partial class RemoteVar
{
    /// <summary>
    /// Pending gift text in the form kind|message|amount, split on "|" by
    /// CUtils.TryParseSpecialGift. CUtils.SpecialGifts acts on it only while hasGift is also true,
    /// so whatever sets one has to set the other.
    /// </summary>
    public static string? MessageWithCoins;
    /// <summary>
    /// SpecialGifts lowers this before it parses the text, and Restore raises it again when the
    /// dialog cannot open or closes unclaimed.
    /// </summary>
    public static bool hasGift;
    public static bool IsOneSignalMsgFetched;
    public static string? ThemeMessage;
    public static bool want_UpdateDialog_Open;
    public static bool is_App_Updated;
    public static int Version_Update_Coin = 100;
    public static string Before_UpdateGiftTitle = "Update";
    public static string Before_UpdateVersionMessage = "Hurry Up!\nNewer App Version is Available.";
    public static string After_UpdateVersionMessage = "Thank you for Updating the App.";
    public static string LastinstalledVersion = "0";
    public static string InternetMSG = "No Internet Connection";
    public static string PuzzleGiftTitle = "Daily Puzzle";
    public static string PuzzleGiftMsg = "Congrats! , You have Earned !";
    public static string LoginGiftTitle = "Daily Login Gift";
    public static string LoginGiftMsg = "Collect Your Login Gift !";
    public static string ChallengeGiftTitle = "Challenge Complete";
    public static bool leaderboard_BinaryRankCalculation;
    public static bool activeRemoteActions;

    /// <summary>
    /// Runs on the first touch of the class, after the field initialisers, so the values above
    /// already stand when Reset is registered.
    /// </summary>
    static RemoteVar() => GameState.Register(Reset);

    /// <summary>
    /// Repeats every initialiser above by hand. A field added or a default changed there needs the
    /// same edit here, or the old run's value survives a game reset.
    /// </summary>
    public static void Reset()
    {
        MessageWithCoins = null;
        hasGift = false;
        IsOneSignalMsgFetched = false;
        ThemeMessage = null;
        want_UpdateDialog_Open = false;
        is_App_Updated = false;
        Version_Update_Coin = 100;
        Before_UpdateGiftTitle = "Update";
        Before_UpdateVersionMessage = "Hurry Up!\nNewer App Version is Available.";
        After_UpdateVersionMessage = "Thank you for Updating the App.";
        LastinstalledVersion = "0";
        InternetMSG = "No Internet Connection";
        PuzzleGiftTitle = "Daily Puzzle";
        PuzzleGiftMsg = "Congrats! , You have Earned !";
        LoginGiftTitle = "Daily Login Gift";
        LoginGiftMsg = "Collect Your Login Gift !";
        ChallengeGiftTitle = "Challenge Complete";
        leaderboard_BinaryRankCalculation = false;
        activeRemoteActions = false;
    }
}
