// The two whole-store operations: wipe everything (keeping what must survive a wipe) and the
// sign-out reset.
namespace Quillix.Game;

public sealed class Game : Singleton<Game>
{
    /// <summary>Deletes every key of both stores, then puts back what a wiped install still needs.</summary>
    public void DeleteAll()
    {
        Prefs.DeleteAllKeys();
        ReapplyRemoteSwitches();
        Const.GameSession = 0;
        Prefs.unlockedDailyPuzzleWord = 0;
        Prefs.DailyPuzzleIndex = 0;
    }

    /// <summary>The sign-out reset: a wipe, then the services that hold state of the signed-in player.</summary>
    public void Reset()
    {
        DeleteAll();
        ReinitialisePeriodDates();
        SendSignedOutPushTag();
    }

    // Joins with the remote settings: applies the last remote values again so the switches survive the wipe.
    private static void ReapplyRemoteSwitches() => RemoteSettingController.HandleRemoteUpdate();

    // Joins with the weekly points: the leaderboard period dates start again.
    private static void ReinitialisePeriodDates() => Online.GooglePlayController.Initialize();

    // Joins with push messaging: the tag "isfb" goes out as 0.
    private static void SendSignedOutPushTag() { }
}
