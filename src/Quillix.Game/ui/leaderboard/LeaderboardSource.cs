// Where the board's screens get their data: the signed-in account's leaderboard service, or a stand-in
// (a looking aid, a test) put in its place.
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Game.Online;

namespace Quillix.Game;

/// <summary>The four requests the screens make of the leaderboard service.</summary>
public interface ILeaderboardSource
{
    void RefreshScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail);
    void GetEndTime(Action<long> onSuccess, Action<string> onFail);
    void GetPrizeDistribution(Action<string?> onFetched);
    void ClaimRewards(int rank, Action<PrizeClaim> done);
}

public static class LeaderboardScreens
{
    /// <summary>The source in force; none before sign-in.</summary>
    public static Func<ILeaderboardSource?> Source = Signed;

    /// <summary>The player whose row the board highlights: the signed-in player's id.</summary>
    public static Func<string> Player = StoredPlayer;

    static LeaderboardScreens() => GameState.Register(static () =>
    {
        Source = Signed;
        Player = StoredPlayer;
    });

    public static ILeaderboardSource? Current => Source();

    public static string PlayerId => Player();

    private static string StoredPlayer() => Prefs.Player_ID;

    // Asking for the account never makes one: before sign-in there is no board.
    private static ControllerSource? Signed() =>
        UserController.HasInstance && UserController.instance.leaderboard is { } c ? new ControllerSource(c) : null;

    private sealed class ControllerSource(LeaderboardController c) : ILeaderboardSource
    {
        public void RefreshScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail) => c.RefreshScores(onSuccess, onFail);
        public void GetEndTime(Action<long> onSuccess, Action<string> onFail) => c.GetEndTime(onSuccess, onFail);
        public void GetPrizeDistribution(Action<string?> onFetched) => c.GetPrizeDistribution(onFetched);
        public void ClaimRewards(int rank, Action<PrizeClaim> done) => c.ClaimRewards(rank, done);
    }
}
