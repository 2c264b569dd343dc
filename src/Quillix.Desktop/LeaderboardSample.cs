// A looking aid: the weekly board's screens filled with a made-up week, without an account or a server.
using System.Globalization;
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Game;
using Timer = Quillix.Game.Timer;

namespace Quillix.Desktop;

internal sealed class LeaderboardSample : ILeaderboardSource
{
    public const string PlayerId = "sample-player";

    private static readonly string[] Names =
    [
        "Ada Lovelace", "Noor", "<b>Tag</b> Tester", "Kwame", "Bartholomew-Maximilian", "Yuki", "Lena Schmidt", "Omar",
        "Priya", "Tomás", "Ingrid", "Chen Wei", "Amara", "Sven", "Fatima", "Luca", "Mei", "Jonas", "Zara", "Ravi",
    ];

    /// <summary>With <paramref name="playerRank"/> 0 the player is not on the board; up to 20 he is in the list, past it below.</summary>
    public static void Use(int playerRank = 37)
    {
        var sample = new LeaderboardSample(playerRank);
        LeaderboardScreens.Source = () => sample;
        LeaderboardScreens.Player = () => PlayerId;
        RemoteActions.LBRewardJson = """{"lbResult": {"rank": 3, "amount": 500}}""";
    }

    private readonly int _playerRank;

    private LeaderboardSample(int playerRank) => _playerRank = playerRank;

    public void RefreshScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail)
    {
        var map = new OrderedDictionary<string, UserScore>(StringComparer.Ordinal);
        for (var i = 0; i < LeaderboardController.ScoresToRetrieve; i++)
        {
            var mine = i + 1 == _playerRank;
            var id = mine ? PlayerId : "sample-" + i.ToString(CultureInfo.InvariantCulture);
            map[id] = new UserScore(id, mine ? "You There" : Names[i], "", 2400 - i * 105, (180 - i * 7).ToString(CultureInfo.InvariantCulture));
        }
        if (_playerRank > LeaderboardController.ScoresToRetrieve)
            map[_playerRank.ToString(CultureInfo.InvariantCulture)] = new UserScore(PlayerId, "You There", "", 85, "");
        // As from the network: a moment later.
        Timer.Schedule(null, 0.8f, () => onSuccess(map));
    }

    public void GetEndTime(Action<long> onSuccess, Action<string> onFail) =>
        onSuccess(Clock.UnixSeconds + (2 * 24 + 1) * 3600 + 5 * 60 + 9);

    public void GetPrizeDistribution(Action<string?> onFetched) => onFetched(
        """{"Ranks": [{"Min": 1, "Max": 1, "Amount": 1000}, {"Min": 2, "Max": 2, "Amount": 750}, {"Min": 3, "Max": 3, "Amount": 500}, {"Min": 4, "Max": 10, "Amount": 250}, {"Min": 11, "Max": 20, "Amount": 100}]}""");

    // Nothing is paid from a made-up week.
    public void ClaimRewards(int rank, Action<PrizeClaim> done) =>
        Timer.Schedule(null, 0.8f, () => done(new PrizeClaim(false, null, 0, "sample week")));
}
