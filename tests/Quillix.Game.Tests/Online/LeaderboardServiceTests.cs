// The weekly board's service end to end against the real backend on loopback: the top list and the
// player's rank, the record a won puzzle writes, the weekly points at sign-in, prize claims and a period
// that ends while the game runs, with the game killed before a claim's answer.
using System.Globalization;
using System.Text.Json.Nodes;
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Game.Online;
using Quillix.Platform.Tests.Cloud;

namespace Quillix.Game.Tests.Online;

/// <summary>
/// Plays the game's side of the weekly board against a running backend and compares what the game
/// was told with what the server stored. Tests sign a player in, put board or prize rows in place
/// with administrator rights, start a request on Board and wait for its callback before asserting.
/// Points and the player's id live in Prefs, claims not yet settled in PrizeClaimBook and coins
/// still owed in RewardLedger, so those outlast a Restart where the controller's callbacks do not.
/// Tests about a period's end run PeriodJob once to set the end, move the clock with PassTheWeek
/// and run the job again to close it.
/// </summary>
public sealed class LeaderboardServiceTests : LeaderboardTest
{
    /// <summary>
    /// With 25 others the rows score 10 to 250 and the player has 5. The first twenty entries are
    /// 250 down to 60, and the player is added as entry 21 under the key "26", his real rank, not
    /// his place in the list.
    /// </summary>
    [Theory]
    [InlineData(5, 25, 6, false)] // fewer than 20: everyone
    [InlineData(19, 25, 20, false)] // exactly 20 with the player among them
    [InlineData(25, 5, 21, true)] // 20 above the player: he comes 21st, keyed by his rank
    public async Task The_top_list_is_the_board_highest_first_with_the_player_below_it_last_under_his_rank(int others, int own, int entries, bool rankAsked)
    {
        SignInToBoard("ann");
        Prefs.WeeklyLBPoints = own;
        var board = new JsonObject { [Prefs.Player_ID] = Record(Prefs.Player_ID, own, "ann") };
        for (var i = 1; i <= others; i++) board[$"p{i:D2}"] = Record($"p{i:D2}", i * 10);
        await PutAsAdmin("weekly_leaderboard", board);

        var (scores, failures) = TopList();

        Assert.Empty(failures);
        Assert.Equal(entries, scores.Count);
        // The rank costs a call to the server, so it is asked for only when the player is missing
        // from the top list.
        Assert.Equal(rankAsked ? 1 : 0, Functions.CountOf(LeaderboardController.GetMyRankFunction));
        // The cut leaves out the player's extra entry, which would otherwise be checked as part of
        // the sorted top.
        var top = scores.Take(LeaderboardController.ScoresToRetrieve).Select(p => p.Value.Score).ToList();
        Assert.Equal(top.OrderByDescending(s => s), top);
        Assert.Equal(Math.Max(others * 10, own), top[0]);
        if (rankAsked)
        {
            var (key, mine) = scores.Last();
            Assert.Equal((others + 1).ToString(CultureInfo.InvariantCulture), key); // everyone else is above
            Assert.Equal((Prefs.Player_ID, "ann", (long)own), (mine.UserID, mine.Username, mine.Score));
        }
        else Assert.Equal(own, scores[Prefs.Player_ID].Score);
    }

    /// <summary>
    /// The nameless row x has 99, the highest score here, so it would come first if it were not
    /// skipped. Player a has rows of 50 and 70 and must appear once with 70.
    /// </summary>
    [Fact]
    public async Task Two_records_of_one_player_count_once_with_the_higher_score_and_records_without_a_name_are_skipped()
    {
        SignInToBoard("bea");
        await PutAsAdmin("weekly_leaderboard", new JsonObject
        {
            ["a1"] = Record("a", 50),
            ["a2"] = Record("a", 70),
            ["b"] = Record("b", 50),
            ["c"] = Record("c", 50),
            ["x"] = new JsonObject { ["user_id"] = "x", ["score"] = 99 },
        });

        var (scores, _) = TopList();

        Assert.Equal("a", scores.Keys.First());
        Assert.Equal(70, scores["a"].Score);
        // b and c tie at 50 and their order is left open, so the keys are sorted before they are
        // compared.
        Assert.Equal(["a", "b", "c"], scores.Keys.Order(StringComparer.Ordinal));
        Assert.Equal([50L, 50L], scores.Values.Skip(1).Select(s => s.Score));
    }

    /// <summary>
    /// An empty board gives two signals, the failure text and an empty list, so a listener has to
    /// cope with both. No rank is asked for, as there is no list to be below.
    /// </summary>
    [Fact]
    public void An_empty_board_reports_no_scores_and_then_an_empty_list()
    {
        SignInToBoard("cal");

        var (scores, failures) = TopList();

        Assert.Equal([LeaderboardController.NoScoresText], failures);
        Assert.Empty(scores);
        Assert.Equal(0, Functions.CountOf(LeaderboardController.GetMyRankFunction));
    }

    /// <summary>
    /// The win adds 5 points to the 40 already held, so 45 is what must reach the board.
    /// </summary>
    [Fact]
    public async Task A_won_puzzle_writes_the_players_record_with_his_weekly_points()
    {
        // Set before signing in: a new account has no record on the board, and in that case
        // sign-in leaves the local points alone.
        Prefs.WeeklyLBPoints = 40;
        SignInToBoard("dan");

        Answer(CataloguePuzzle(Frontier).ans);
        Host.RunFor(6);
        Host.Click(WinDialog.instance!.NextButton!);
        // The score alone is not enough to wait for. The write must also have ended before the
        // stored record is read back.
        Await(() => Board.userScoreArgs?.Score?.Score == 45 && !Board.addingUserScore, "the record written");

        var expected = new JsonObject
        {
            ["user_id"] = Prefs.Player_ID,
            ["username"] = "dan",
            ["fbid"] = Prefs.facebookUserID,
            ["score"] = 45,
            ["levels"] = Prefs.TotalUnlockedLevelAdded.ToString(CultureInfo.InvariantCulture),
        };
        var stored = await GetAsAdmin(LeaderboardController.AllScoreDataPath + Prefs.Player_ID);
        // The whole record is compared, so an extra or missing field fails too, as does a changed
        // type: score is a number while levels is a string.
        Assert.True(JsonNode.DeepEquals(expected, stored), stored?.ToJsonString());
    }

    /// <summary>
    /// The board wins over the local value when it has a record: 120 replaces 35. Without one the
    /// 35 stays and the message names the user who has no scores.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Signing_in_takes_the_weekly_points_from_the_board_and_a_missing_record_keeps_them(bool onBoard)
    {
        // The account is made outside the game because the user id must be known to place the
        // record before the game signs in.
        Assert.True((await Backend.Client.CreateAccountAsync("eve", Password)).Ok);
        var login = await Backend.Client.LogInAsync("eve", Password);
        var uid = (await Backend.Client.SignInWithProviderAsync(login.Value!.AccessToken)).Value!.UserId;
        if (onBoard) await PutAsAdmin(LeaderboardController.AllScoreDataPath + uid, Record(uid, 120, "eve"));
        Prefs.WeeklyLBPoints = 35;

        SignInToBoard("eve", create: false);

        Assert.Equal(onBoard ? 120 : 35, Prefs.WeeklyLBPoints);
        Assert.Equal(onBoard ? "" : $"No scores for User {uid}", Board.userScoreArgs!.Message);
    }

    [Fact]
    public async Task Only_the_players_own_prize_is_offered_and_paid_once_and_another_players_rank_pays_nothing()
    {
        SignInToBoard("fay");
        var me = Prefs.Player_ID;
        // The player's prize is the second row and someone else's comes first, so an offer that
        // simply took the first row would show rank 1 and 500.
        await PutAsAdmin(LeaderboardController.RewardsPath, new JsonObject { ["0"] = Prize("someone-else", 1, 500), ["1"] = Prize(me, 2, 300) });
        var before = CurrencyController.GetBalance();

        string? offer = null;
        Board.GetRewards(t => offer = t);
        Await(() => offer is not null, "the offer");
        Assert.Equal(new LBRewardInfo(2, 300), LBRewardList.Parse(offer)!.lbResult);

        var theirs = new List<PrizeClaim>();
        var mine = new List<PrizeClaim>();
        Board.ClaimRewards(1, theirs.Add);
        Board.ClaimRewards(2, mine.Add);
        Board.ClaimRewards(2, mine.Add); // a second tap while the first is out waits for it
        Await(() => theirs.Count == 1 && mine.Count == 2, "the claims answered");
        // Sent after the earlier claims were answered, so it has nothing to join and goes out as a
        // claim of its own, which is refused with an amount of 0.
        Board.ClaimRewards(2, mine.Add);
        Await(() => mine.Count == 3, "the late claim answered");
        foreach (var c in mine) CoinReward.Pay(c.Owed, null); // what the dialog does with each answer
        Host.RunFor(CoinReward.FlightSeconds + 0.5);

        Assert.False(theirs[0].Paid);
        Assert.Equal([(true, 300), (true, 300), (false, 0)], mine.Select(c => (c.Paid, c.Amount)));
        // Both answers hold the very same debt, so paying each of them adds 300 in all and not
        // 600.
        Assert.Same(mine[0].Owed, mine[1].Owed);
        Assert.Equal(PrizeClaimBook.ClaimedAlreadyText, mine[2].Message);
        Assert.Equal(before + 300, CurrencyController.GetBalance());
        Assert.Empty(PrizeClaimBook.Pending);
        Assert.All(Functions.Calls, c => Assert.Equal(me, c.TokenUser));
    }

    /// <summary>
    /// The player's 90 beats 30 and 20, so closing the period gives him first place and its prize
    /// of 500. The claim is then cut off between the server taking it and the game hearing of it.
    /// </summary>
    [Fact]
    public async Task A_period_that_ends_during_a_session_offers_its_prize_which_is_paid_once_across_a_kill_before_the_claims_answer()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        Clock.Provider = clock;
        Prefs.isGDPRAppeared = true;
        Prefs.WeeklyLBPoints = 90;
        SignInToBoard("gus");
        var me = Prefs.Player_ID;
        await PutAsAdmin(LeaderboardController.AllScoreDataPath + "p1", Record("p1", 30));
        await PutAsAdmin(LeaderboardController.AllScoreDataPath + "p2", Record("p2", 20));
        Board.SaveLeaderboard();
        Await(() => !Board.addingUserScore, "the record written");
        await PeriodJob(); // the first look sets the end
        var firstEnd = EndTime();

        PassTheWeek(clock);
        // True means that this run closed a period. The board is then empty, the prizes are
        // written and a later end is set.
        Assert.True(await PeriodJob());

        Assert.True(EndTime() > firstEnd);
        var (scores, failures) = TopList();
        Assert.Empty(scores);
        Assert.Equal([LeaderboardController.NoScoresText], failures);
        Assert.Equal(me, (await GetAsAdmin(LeaderboardController.RewardsPath + "/0/user_id"))!.GetValue<string>());

        // The home screen's start-up sequence offers the prize.
        Users.StartCoroutine(RemoteActions.FirstDialogs());
        Await(() => RemoteActions.LBRewardJson.Length > 0, "the prize offered");
        Assert.Equal(new LBRewardInfo(1, 500), LBRewardList.Parse(RemoteActions.LBRewardJson)!.lbResult);

        // The claim reaches the server, and the game is killed before its answer comes back.
        var before = CurrencyController.GetBalance();
        Functions.LoseAnswerOf = LeaderboardController.ClaimLBRewardFunction;
        PrizeClaim? lost = null;
        Board.ClaimRewards(1, c => lost = c);
        Await(() => Functions.CountOf(LeaderboardController.ClaimLBRewardFunction) == 1, "the claim sent");
        // The call is counted before the server's work is known to be done. Killing the game only
        // once the claimed flag is stored makes sure that the prize is already taken when the
        // claim is sent again.
        await AwaitServer(async () => (await GetAsAdmin(LeaderboardController.RewardsPath + "/0/claimed"))?.GetValue<bool>() == true);
        Restart();
        Assert.Null(lost);
        Assert.Equal(before, CurrencyController.GetBalance());
        // Rank 1 is still pending after the restart, so the claim was on disk before its answer
        // was due. Without that the next start would have nothing to resume.
        Assert.Equal([1], PrizeClaimBook.Pending.Select(p => p.Rank));

        // The next start sends the claim again; the server has it taken, by this very claim: paid once.
        Users.Initialize();
        // The claim leaves the book before its coins are necessarily in the balance, so coins in
        // flight and coins owed must reach zero as well.
        Await(() => PrizeClaimBook.Pending.Count == 0 && CoinReward.PendingCoins == 0 && RewardLedger.OwedCoins == 0, "the claim resumed and paid");
        Assert.Equal(before + 500, CurrencyController.GetBalance());

        // Nothing more is offered, and claiming again pays nothing.
        string? offer = "unanswered";
        Board.GetRewards(t => offer = t);
        // Null is the expected answer here, so the wait compares with the starting text instead of
        // testing for null.
        Await(() => offer != "unanswered", "the offer");
        Assert.Null(offer);
        PrizeClaim? again = null;
        Board.ClaimRewards(1, c => again = c);
        Await(() => again is not null, "the second claim");
        Host.RunFor(CoinReward.FlightSeconds + 0.5);
        Assert.False(again!.Paid);
        Assert.Equal(before + 500, CurrencyController.GetBalance());
        Assert.All(Functions.Calls, c => Assert.Equal(me, c.TokenUser));
    }

    /// <summary>
    /// The game lives on here and its callback does run, but reports the claim as unpaid although
    /// the server has marked it taken. Signing out has to settle it first, or the 500 coins would
    /// be missing from the record saved to the cloud.
    /// </summary>
    [Fact]
    public async Task A_claim_whose_answer_was_lost_is_settled_before_sign_out_so_its_coins_reach_the_cloud()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        Clock.Provider = clock;
        Prefs.WeeklyLBPoints = 90;
        SignInToBoard("kim");
        Board.SaveLeaderboard();
        Await(() => !Board.addingUserScore, "the record written");
        await PeriodJob();
        PassTheWeek(clock);
        Assert.True(await PeriodJob());
        string? offer = null;
        Board.GetRewards(t => offer = t);
        Await(() => offer is not null, "the offer");

        // The server takes the claim; the connection drops before its answer.
        Functions.DropAnswerOf = LeaderboardController.ClaimLBRewardFunction;
        PrizeClaim? first = null;
        Board.ClaimRewards(1, c => first = c);
        Await(() => first is not null, "the claim's end");
        Assert.False(first!.Paid);
        Assert.True((await GetAsAdmin(LeaderboardController.RewardsPath + "/0/claimed"))!.GetValue<bool>());
        // Answers must come through again, since the retry during sign-out needs one to learn that
        // the claim is paid.
        Functions.DropAnswerOf = null;
        var before = CurrencyController.GetBalance();

        Users.FacebookLogout();
        Await(() => !Prefs.isFacebookLoggedIn, "signed out");

        // The balance taken before sign-out did not include the prize, so the extra 500 shows that
        // the claim was settled before the cloud record was written.
        Assert.Equal(before + 500, (await RecordOf("kim"))!["9|cn"]!.GetValue<int>());
        Assert.Empty(PrizeClaimBook.Pending);
    }

    /// <summary>
    /// The local 90 points belong to the closed period. Carried over, the next win would write 95
    /// instead of 5, or a restart would put 90 back on the emptied board.
    /// </summary>
    [Theory]
    [InlineData(true)] // the next won puzzle writes only its own points
    [InlineData(false)] // the next start finds the points of a closed period
    public async Task A_new_period_does_not_carry_the_last_periods_points_onto_the_emptied_board(bool duringTheSession)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        Clock.Provider = clock;
        await PeriodJob();
        Prefs.WeeklyLBPoints = 90;
        SignInToBoard("ivy");
        Board.SaveLeaderboard();
        Await(() => !Board.addingUserScore, "the record written");
        var path = LeaderboardController.AllScoreDataPath + Prefs.Player_ID;
        Assert.Equal(90, (await GetAsAdmin(path))!["score"]!.GetValue<long>());

        PassTheWeek(clock);
        Assert.True(await PeriodJob());

        if (duringTheSession)
        {
            Answer(CataloguePuzzle(Frontier).ans);
            Host.RunFor(6);
            Host.Click(WinDialog.instance!.NextButton!);
            Await(() => Board.userScoreArgs?.Score?.Score == 5 && !Board.addingUserScore, "the record written");
            Assert.Equal(5, (await GetAsAdmin(path))!["score"]!.GetValue<long>());
            Assert.Equal(5, Prefs.WeeklyLBPoints);
        }
        else
        {
            // Puts the 90 points into the store, so that the next start really finds old points to
            // clear.
            Prefs.Save();
            Restart();
            Users.Initialize();
            Await(() => LeaderboardController.isInitialized && Board.userScoreArgs is not null, "the start-up");
            Assert.Equal(0, Prefs.WeeklyLBPoints);
            Assert.Null(await GetAsAdmin(path));
        }
    }

    /// <summary>
    /// Two reads and one write are made while the dependency check is unanswered. One read is kept,
    /// the second is only logged as still waiting, and the write is held. Available releases both
    /// kept requests, any other status here releases neither.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public async Task Until_the_gate_answers_one_own_score_request_waits_and_the_record_waits(DependencyStatus status)
    {
        SignInToBoard("jay");
        Action<DependencyStatus>? answer = null;
        LeaderboardController.ResetForTests();
        FirebaseInitializer.Reset();
        // Keeps the callback instead of answering it, so the test decides when the gate opens.
        FirebaseInitializer.CheckDependencies = a => answer = a;
        var board = new LeaderboardController();
        board.Initialize(Prefs.Player_ID, Users);
        var raised = new List<UserScoreArgs>();
        board.UserScoreUpdated += raised.Add;
        var path = LeaderboardController.AllScoreDataPath + Prefs.Player_ID;

        board.GetUserScore("");
        board.GetUserScore("");
        board.AddScore(new UserScore(Prefs.Player_ID, "jay", "", 77, "1"));
        Host.RunFor(0.5);
        Assert.Empty(raised);
        Assert.Single(Logged, l => l == LeaderboardController.StillWaitingText);
        Assert.Null(await GetAsAdmin(path));

        answer!(status);
        if (status == DependencyStatus.Available)
        {
            Await(() => raised.Count == 1 && !board.addingUserScore, "the queued read and the write");
            Assert.Equal(77, (await GetAsAdmin(path))!["score"]!.GetValue<long>());
        }
        else
        {
            // Gives a wrongly released request time to show itself before its absence is checked.
            Host.RunFor(1);
            Assert.Empty(raised);
            Assert.Null(await GetAsAdmin(path));
            Assert.Contains("Could not resolve all Firebase dependencies: UnavailableOther", Logged);
        }
    }

    [Theory]
    [InlineData("none", true)] // the backend's own functions
    [InlineData("the backend's functions", true)] // configured, while the client's own backend address is dead
    [InlineData("the backend's functions without the closing slash", true)]
    [InlineData("not a web address", false)]
    public void The_functions_answer_at_the_configured_address_else_at_the_backends_own(string configured, bool answers)
    {
        SignInToBoard("kit");
        var functions = Backend.Server.BaseAddress + "functions/";
        Const.BASE_LB_LINK_PRODUCTION = configured switch
        {
            "none" => "",
            "the backend's functions" => functions,
            "the backend's functions without the closing slash" => functions.TrimEnd('/'),
            _ => "ftp://127.0.0.1/functions/",
        };
        // With the backend's own address dead, a table can come only from the configured one. This
        // also leaves the ftp case with nowhere to fall back to.
        if (configured != "none") CloudServices.Functions = LoopbackBackend.Unreachable();

        string? table = "unanswered";
        Board.GetPrizeDistribution(t => table = t);
        Await(() => table != "unanswered", "the prize table");

        // A failed request must still call back, or the wait above would time out. It counts as
        // unanswered when the text yields no ranks.
        Assert.Equal(answers, RewardInfo.Parse(table) is { Ranks.Count: > 0 });
    }

    /// <summary>
    /// Turns the callback into a return value. A reported failure fails the test with its text.
    /// </summary>
    private long EndTime()
    {
        long? end = null;
        Board.GetEndTime(e => end = e, f => Assert.Fail(f));
        Await(() => end is not null, "the period's end");
        return end!.Value;
    }

    /// <summary>
    /// Polls up to 200 times, 25 ms apart, so about five seconds plus the time of the checks. The
    /// loop runs no game frames, and the final check turns a timeout into a failure.
    /// </summary>
    private async Task AwaitServer(Func<Task<bool>> condition)
    {
        for (var i = 0; i < 200 && !await condition(); i++) await Task.Delay(25);
        Assert.True(await condition());
    }

    /// <summary>
    /// An unclaimed prize row. The score only has to fall as the rank grows: rank 1 gives 99, rank
    /// 2 gives 98.
    /// </summary>
    private static JsonObject Prize(string userId, int rank, int amount) => new()
    {
        ["user_id"] = userId,
        ["username"] = userId,
        ["score"] = 100 - rank,
        ["rank"] = rank,
        ["amount"] = amount,
        ["period_end"] = 1,
        ["claimed"] = false,
    };
}
