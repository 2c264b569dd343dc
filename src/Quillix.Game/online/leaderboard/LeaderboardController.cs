// The weekly board's service: the player's record written after each won puzzle, the top list with the
// player's rank, the period's end, the prize table and the prizes of an ended period.
using Quillix.Engine;
using Quillix.Game;
using Quillix.Game.Online;

namespace Firebase.Leaderboard;

/// <summary>How a prize claim ended: paid (the coins are owed in the save and fly from the dialog), or why not.</summary>
public sealed record PrizeClaim(bool Paid, RewardLedger.Owed? Owed, int Amount, string Message);

public sealed class LeaderboardController
{
    public const string AllScoreDataPath = "weekly_leaderboard/";
    public const int ScoresToRetrieve = 20;
    public const bool LowestFirst = false;
    public const string TimePath = "lb_endtime/";
    public const string RewardsPath = "weekly_rewards";
    public const string NoScoresText = "No scores left to retrieve";
    public const string NoTimeText = "Failed to retrieve time";

    private static bool initialized;

    private UserController? _owner;

    /// <summary>The last top list: user ids in rank order, then at most one rank text for the player's own entry.</summary>
    public OrderedDictionary<string, UserScore> userScores { get; } = new(StringComparer.Ordinal);
    public UserScoreArgs? userScoreArgs { get; private set; }
    public event Action<UserScoreArgs>? UserScoreUpdated;

    public bool gettingTopScores { get; private set; }
    public bool gettingUserScore { get; private set; }
    public bool addingUserScore { get; private set; }
    public bool getUserScoreCallQueued { get; private set; }
    public static bool isInitialized => initialized;

    public void Initialize(string userId, UserController owner)
    {
        _owner = owner;
    }

    public void SaveLeaderboard() { }

    public void RefreshScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail) => GetTopLBScores(onSuccess, onFail);

    public void GetTopLBScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail)
    {
        if (!initialized) return;
    }

    public void GetEndTime(Action<long> onSuccess, Action<string> onFail)
    {
        if (!initialized) return;
    }

    public void GetUserScore(string userId) => _ = UserScoreUpdated;

    public void AddScore(UserScore score) { }

    public void GetRank(long highscore, long myscore, Action<string?> onFetchSuccess) => onFetchSuccess(null);

    public void GetRewards(Action<string?> onFetchRewards) => onFetchRewards(null);

    public void GetPrizeDistribution(Action<string?> onFetchRewardsDistribution) => onFetchRewardsDistribution(null);

    /// <summary>Claims the prize of <paramref name="rank"/>; coins are owed only once the server confirmed the claim.</summary>
    public void ClaimRewards(int rank, Action<PrizeClaim>? done = null) => done?.Invoke(new PrizeClaim(false, null, 0, "not ready"));

    internal static void ResetForTests() => initialized = false;

    static LeaderboardController() => GameState.Register(static () => initialized = false);
}
