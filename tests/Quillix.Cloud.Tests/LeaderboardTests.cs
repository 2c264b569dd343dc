// The leaderboard functions, the weekly period, prize claims and referral coins, over real HTTP.
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Plays the weekly competition through HTTP as the game would: scores are put on the board, a
/// period ends, prizes appear under weekly_rewards and their winners claim them. Most tests switch
/// the period job off and close periods themselves, by advancing a ManualTime and calling
/// RunDueAsync, whose result tells whether that call did the closing. Several calls are sent at
/// once on purpose, since one period may be closed, and one prize claimed, only once. Referral
/// coins are checked through the progress records of two players, and the last class repeats the
/// main guarantees with two servers on one database.
/// </summary>
public sealed class LeaderboardTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Gives StartAsync a function that rebuilds the options with a period length of its own. Only
    /// the properties named here are carried over from the incoming options, so another one that a
    /// test relies on has to be added. With RunPeriodJob off, a period closes only when the test
    /// calls RunDueAsync.
    /// </summary>
    private static Func<CloudOptions, CloudOptions> Period(TimeSpan length) => o => new CloudOptions
    {
        DataDir = o.DataDir, Postgres = o.Postgres, Time = o.Time, PasswordIterations = o.PasswordIterations,
        PeriodLength = length, PeriodAnchor = Start, RunPeriodJob = false,
    };

    /// <summary>
    /// Sends one function call. A null idToken leaves out the Authorization header, which is how
    /// the tests ask as a stranger.
    /// </summary>
    private static async Task<HttpResponseMessage> Call(TestServer s, string function, string? idToken, JsonNode? body = null)
    {
        // Only the prize table is fetched with GET, and only without a body. Every other call is a
        // POST, and a missing body becomes an empty JSON object.
        var req = new HttpRequestMessage(body is null && function == "GetRewardDistributionList" ? HttpMethod.Get : HttpMethod.Post, "functions/" + function);
        if (idToken is not null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        if (req.Method == HttpMethod.Post) req.Content = TestServer.Json(body ?? new JsonObject());
        return await s.Http.SendAsync(req);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task GetMyRank_counts_the_higher_scores_and_acts_for_the_token_holder(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var board = new JsonObject();
        // Thirty scores from 10 to 300 in steps of 10, written in one request with the admin
        // token, since the entries belong to no signed-in player.
        for (var i = 1; i <= 30; i++) board["p" + i] = new JsonObject { ["user_id"] = "p" + i, ["username"] = "p" + i, ["score"] = i * 10 };
        await s.Db(HttpMethod.Put, "weekly_leaderboard", s.AdminToken, board);
        var ann = await s.NewPlayerAsync("ann");

        async Task<long> Rank(long myscore) =>
            (await TestServer.Body(await Call(s, "GetMyRank", ann.IdToken, new JsonObject { ["myscore"] = myscore, ["highscore"] = 300 })))!["rank"]!.GetValue<long>();
        // The rank is one more than the number of higher scores. For 0 all thirty are higher,
        // which gives 31; for 1000 none is, which gives 1.
        Assert.Equal(31, await Rank(0));
        Assert.Equal(8, await Rank(235)); // 240 … 300 are above
        Assert.Equal(1, await Rank(1000));

        // With a record on the board, the stored score counts, not the one in the body.
        await s.Db(HttpMethod.Put, "weekly_leaderboard/" + ann.Uid, ann.IdToken, TestServer.Score(ann, 155));
        // The stored 155 has the fifteen scores 160 to 300 above it, hence 16. Had the 100,000
        // from the body counted, the rank would be 1.
        Assert.Equal(16, await Rank(100_000));

        Assert.Equal(HttpStatusCode.Unauthorized, (await Call(s, "GetMyRank", null, new JsonObject { ["myscore"] = 1 })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Call(s, "GetMyRank", "forged.token.here", new JsonObject { ["myscore"] = 1 })).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_period_end_ranks_the_board_fills_the_prizes_and_resets_exactly_once(string storage)
    {
        // The clock starts exactly at the period anchor, so with a length of ten seconds the first
        // period ends at Start + 10.
        var time = new ManualTime(Start);
        await using var s = await TestServer.StartAsync(storage, time, Period(TimeSpan.FromSeconds(10)));
        var lb = s.Server.Services.Leaderboard;
        var players = new List<TestServer.Player>();
        // The scores are not in the order of creation, so a board ranked by insertion would fail.
        // By score the order is bob, cid, ann, dee.
        foreach (var (name, score) in new[] { ("ann", 50L), ("bob", 90L), ("cid", 70L), ("dee", 10L) })
        {
            var p = await s.NewPlayerAsync(name);
            players.Add(p);
            await s.Db(HttpMethod.Put, "weekly_leaderboard/" + p.Uid, p.IdToken, TestServer.Score(p, score));
        }
        // Rank 1 wins 500 and ranks 2 and 3 win 100 each. Nothing covers rank 4, so dee must come
        // away without a prize.
        await lb.SetPrizeTableAsync((JsonObject)JsonNode.Parse("""{"Ranks": [{"Min": 1, "Max": 1, "Amount": 500}, {"Min": 2, "Max": 3, "Amount": 100}]}""")!);

        Assert.False(await lb.RunDueAsync()); // the first look only sets the end
        var end = (await TestServer.Body(await s.Db(HttpMethod.Get, "lb_endtime", players[0].IdToken)))!.GetValue<long>();
        Assert.Equal(Start.ToUnixTimeSeconds() + 10, end);
        // One second before the end nothing may close; the next second reaches the end exactly,
        // and that is enough.
        time.Advance(TimeSpan.FromSeconds(9));
        Assert.False(await lb.RunDueAsync());

        time.Advance(TimeSpan.FromSeconds(1));
        // Six calls compete for the same period end. Exactly one may report that it closed the
        // period; a second one would rank a board already emptied and wipe the prizes.
        var closed = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => lb.RunDueAsync()));
        Assert.Single(closed, c => c);

        var rewards = (JsonObject)(await TestServer.Body(await s.Db(HttpMethod.Get, "weekly_rewards", s.AdminToken)))!;
        // Prizes are keyed from "0", so rank 1 is found under "0" and rank 3 under "2". There is
        // no key "3", because rank 4 has no prize.
        Assert.Equal(["0", "1", "2"], rewards.Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(players[1].Uid, rewards["0"]!["user_id"]!.GetValue<string>());
        Assert.Equal(500, rewards["0"]!["amount"]!.GetValue<long>());
        Assert.Equal(players[2].Uid, rewards["1"]!["user_id"]!.GetValue<string>());
        Assert.Equal(players[0].Uid, rewards["2"]!["user_id"]!.GetValue<string>());
        Assert.Equal(100, rewards["2"]!["amount"]!.GetValue<long>());
        Assert.Equal("{}", (await TestServer.Body(await s.Db(HttpMethod.Get, "weekly_leaderboard", s.AdminToken, query: "orderBy=%22score%22&limitToLast=20")))!.ToJsonString());
        // The next end is counted from the previous one, ten seconds on.
        Assert.Equal(end + 10, (await TestServer.Body(await s.Db(HttpMethod.Get, "lb_endtime", players[0].IdToken)))!.GetValue<long>());

        // The prize is offered to its winner, who claims it once; nobody else can.
        var bob = players[1];
        var offer = await TestServer.Body(await Call(s, "GetLBRewards", bob.IdToken, new JsonObject { ["userId"] = bob.Uid }));
        Assert.Equal("""{"lbResult":{"rank":1,"amount":500}}""", offer!.ToJsonString());
        // Asking about another player's prize is refused, and so is claiming it: the player is
        // taken from the token, and rank 1 belongs to bob.
        Assert.Equal(HttpStatusCode.Forbidden, (await Call(s, "GetLBRewards", players[0].IdToken, new JsonObject { ["userId"] = bob.Uid })).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await Call(s, "ClaimLBReward", players[0].IdToken, new JsonObject { ["rank"] = 1 })).StatusCode);
        // Four claims with different claim ids arrive together, as if from four devices. One is
        // paid and the other three get 409.
        var claims = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Call(s, "ClaimLBReward", bob.IdToken, new JsonObject { ["rank"] = 1, ["claim_id"] = "device-" + i })));
        Assert.Single(claims, c => c.StatusCode == HttpStatusCode.OK);
        Assert.All(claims.Where(c => c.StatusCode != HttpStatusCode.OK), c => Assert.Equal(HttpStatusCode.Conflict, c.StatusCode));
        var ok = await TestServer.Body(claims.Single(c => c.StatusCode == HttpStatusCode.OK));
        Assert.True(ok!["claimed"]!.GetValue<bool>());
        Assert.Equal(500, ok["amount"]!.GetValue<long>());
        // The winning claim retried (its answer lost on the way) is answered again; any other is not.
        var winner = Array.FindIndex(claims, c => c.StatusCode == HttpStatusCode.OK);
        var retried = await Call(s, "ClaimLBReward", bob.IdToken, new JsonObject { ["rank"] = 1, ["claim_id"] = "device-" + winner });
        Assert.Equal(HttpStatusCode.OK, retried.StatusCode);
        Assert.Equal(500, (await TestServer.Body(retried))!["amount"]!.GetValue<long>());
        // A claim without an id can't be matched to the one that was paid, so it counts as a
        // second claim. An id containing a slash is turned down as malformed, with 400 and not
        // 409.
        Assert.Equal(HttpStatusCode.Conflict, (await Call(s, "ClaimLBReward", bob.IdToken, new JsonObject { ["rank"] = 1 })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Call(s, "ClaimLBReward", bob.IdToken, new JsonObject { ["rank"] = 1, ["claim_id"] = "a/b" })).StatusCode);
        // Once claimed, the prize is no longer offered: the body is empty, not a JSON value.
        Assert.Equal("", await (await Call(s, "GetLBRewards", bob.IdToken, new JsonObject { ["userId"] = bob.Uid })).Content.ReadAsStringAsync());
        // Rank 4 never had a prize, so dee gets 404, unlike the 403 for a prize that belongs to
        // someone else.
        Assert.Equal(HttpStatusCode.NotFound, (await Call(s, "ClaimLBReward", players[3].IdToken, new JsonObject { ["rank"] = 4 })).StatusCode);

        // A quiet period closes with no prizes.
        time.Advance(TimeSpan.FromSeconds(10));
        // The board has been empty since the last close, yet this close still reports true. It
        // also clears the old list, including the prizes that cid and ann had not claimed.
        Assert.True(await lb.RunDueAsync());
        Assert.Equal("null", await (await s.Db(HttpMethod.Get, "weekly_rewards", s.AdminToken)).Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_period_job_closes_periods_by_itself()
    {
        // The only test here in which the server's own job closes the period. It runs in real
        // time, with periods of one second checked every 100 ms.
        await using var s = await TestServer.StartAsync(tweak: o => new CloudOptions
        {
            DataDir = o.DataDir, PasswordIterations = o.PasswordIterations, PeriodLength = TimeSpan.FromSeconds(1), RunPeriodJob = true,
            PeriodCheckInterval = TimeSpan.FromMilliseconds(100), PeriodAnchor = DateTimeOffset.UnixEpoch,
        });
        var ann = await s.NewPlayerAsync("ann");
        await s.Db(HttpMethod.Put, "weekly_leaderboard/" + ann.Uid, ann.IdToken, TestServer.Score(ann, 5));
        // Up to 100 looks, 50 ms apart, and the first success ends the test. The looks must come
        // much more often than periods end, because the next period has no scores and its close
        // removes the prize again.
        for (var i = 0; i < 100; i++)
        {
            if (await (await s.Db(HttpMethod.Get, "weekly_rewards/0/user_id", s.AdminToken)).Content.ReadAsStringAsync() == $"\"{ann.Uid}\"") return;
            await Task.Delay(50);
        }
        Assert.Fail("no period closed within 5 s");
    }

    [Fact]
    public async Task GetRewardDistributionList_answers_the_prize_table()
    {
        await using var s = await TestServer.StartAsync();
        // Asked without a token and without setting a table first, so the answer is the one a new
        // server starts with.
        var table = (await TestServer.Body(await Call(s, "GetRewardDistributionList", null)))!;
        Assert.Equal(500, table["Ranks"]![0]!["Amount"]!.GetValue<int>());
        Assert.Equal(1, table["Ranks"]![0]!["Min"]!.GetValue<int>());
    }

    /// <summary>
    /// Ten solved with the flag set is just enough for 100 coins. Nine falls one short, and 25
    /// without the flag doesn't qualify either, so both conditions must hold.
    /// </summary>
    [Theory]
    [InlineData(10, true, 100)]
    [InlineData(9, true, 0)]
    [InlineData(25, false, 0)]
    public async Task Referral_coins_go_to_the_inviter_once_when_the_invitee_qualifies(int solved, bool achieved, int expected)
    {
        await using var s = await TestServer.StartAsync();
        var inviter = await s.NewPlayerAsync("inviter");
        var invitee = await s.NewPlayerAsync("invitee");
        var record = new JsonObject { ["9|wn"] = solved, ["18|rby"] = inviter.Uid, ["3|israh"] = achieved };
        // The same record is uploaded three times. Paying on every upload would show as 300
        // instead of 100.
        for (var upload = 0; upload < 3; upload++)
            Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Patch, "user_progress/" + invitee.Uid, invitee.IdToken, record)).StatusCode);
        // The field is written only when coins are paid, so an inviter who earned none reads null,
        // not 0.
        var coins = await (await s.Db(HttpMethod.Get, $"user_progress/{inviter.Uid}/9|rbycn", inviter.IdToken)).Content.ReadAsStringAsync();
        Assert.Equal(expected == 0 ? "null" : expected.ToString(System.Globalization.CultureInfo.InvariantCulture), coins);

        // The inviter's game pays the coins out and sets the field back to 0; later uploads add nothing.
        await s.Db(HttpMethod.Put, $"user_progress/{inviter.Uid}/9|rbycn", inviter.IdToken, 0);
        // This upload qualifies in every row. Where the invitee has already been paid for, the
        // field stays at 0; in the other two rows it is the first to qualify, and the coins go
        // from 0 to 100.
        await s.Db(HttpMethod.Patch, "user_progress/" + invitee.Uid, invitee.IdToken, new JsonObject { ["9|wn"] = 40, ["3|israh"] = true, ["18|rby"] = inviter.Uid });
        var after = await (await s.Db(HttpMethod.Get, $"user_progress/{inviter.Uid}/9|rbycn", inviter.IdToken)).Content.ReadAsStringAsync();
        Assert.Equal(expected == 0 ? "100" : "0", after); // a first qualifying upload pays; a repeated one never
    }
}

/// <summary>
/// Two servers with separate data folders but one database and one clock, so whatever they agree on
/// must have come through PostgreSQL.
/// </summary>
public sealed class MultiInstanceTests
{
    [Theory, OnPostgres]
    public async Task Two_instances_on_one_PostgreSQL_share_tokens_transactions_and_the_period(string storage)
    {
        var database = await Postgres.NewDatabaseAsync();
        var time = new ManualTime(DateTimeOffset.UtcNow);
        Func<CloudOptions, CloudOptions> tweak = o => new CloudOptions
        {
            DataDir = o.DataDir, Postgres = o.Postgres, Time = o.Time, PasswordIterations = o.PasswordIterations, RunPeriodJob = false,
            PeriodLength = TimeSpan.FromSeconds(5), PeriodAnchor = DateTimeOffset.UnixEpoch,
        };
        // Both instances get the same database name, time source and options. The first one must
        // start first, because it is the one that creates the admin token used below.
        await using var a = await TestServer.StartAsync(storage, time, tweak, database);
        await using var b = await TestServer.StartAsync(storage, time, tweak, database);

        // A player signed in on one instance is known to the other.
        var ann = await a.NewPlayerAsync("ann");
        Assert.Equal(HttpStatusCode.OK, (await b.Db(HttpMethod.Put, "weekly_leaderboard/" + ann.Uid, ann.IdToken, TestServer.Score(ann, 7))).StatusCode);
        Assert.Equal(ann.Uid, (await b.SignInAsync("ann", "correct horse")).Uid);

        // Transactions through both instances lose nothing. The admin token is made once, by the first
        // instance, into its own data folder; the second knows only its hash.
        var admin = a.AdminToken;
        Assert.False(File.Exists(Path.Combine(b.DataDir, CloudServices.AdminTokenFile)));
        // Each writer adds one to the same counter twenty times through its own instance. Four
        // writers make 80; an update overwritten by another instance would leave less.
        async Task Writer(TestServer via)
        {
            for (var i = 0; i < 20; i++) await Transaction.IncrementAsync(via.Http, "db/shared/count.json?auth=" + admin, 500);
        }
        await Task.WhenAll(Writer(a), Writer(b), Writer(a), Writer(b));
        Assert.Equal(80, (await TestServer.Body(await a.Db(HttpMethod.Get, "shared/count", admin)))!.GetValue<long>());

        // The period closes once across both.
        await a.Server.Services.Leaderboard.RunDueAsync();
        // Period ends fall on multiples of five seconds since the epoch, so the recorded one is at
        // most five seconds away and six are sure to pass it, wherever the clock started.
        time.Advance(TimeSpan.FromSeconds(6));
        // Eight calls, four on each instance, and only one may close the period. The prize is then
        // read through the second instance, whichever of the two did the work.
        var closed = await Task.WhenAll(Enumerable.Range(0, 4).SelectMany(_ => new[] { a.Server.Services.Leaderboard.RunDueAsync(), b.Server.Services.Leaderboard.RunDueAsync() }));
        Assert.Single(closed, c => c);
        Assert.Equal($"\"{ann.Uid}\"", await (await b.Db(HttpMethod.Get, "weekly_rewards/0/user_id", admin)).Content.ReadAsStringAsync());
    }
}
