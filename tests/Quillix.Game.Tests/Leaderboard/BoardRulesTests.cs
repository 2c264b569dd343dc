// What the board shows, decided before any row is built: rows, the player's place, texts, the countdown,
// which picture ids are asked for, when the loading gives up and when a prize claim pays.
using Firebase.Leaderboard;

namespace Quillix.Game.Tests.Leaderboard;

/// <summary>
/// Checks the board's decisions as plain calls, with no scene or dialog. Board builds the score map
/// that most of the row tests feed to LeaderboardRows.Build; its entries run from the highest score
/// down, and a row's rank follows from its position. The later tests drive two small state
/// machines: BoardLoading with explicit moments in seconds, and PrizeCollect with a sequence of
/// taps and answers. Me, the player's id, and PrizeTable are shared by the tests, and Me also
/// serves BoardTest as the signed-in player.
/// </summary>
public sealed class BoardRulesTests
{
    public const string Me = "kvbO7zo_jjBQETh9";
    public const string PrizeTable = """{"Ranks": [{"Min": 1, "Max": 1, "Amount": 1000}, {"Min": 2, "Max": 3, "Amount": 500}, {"Min": 4, "Max": 10, "Amount": 250}]}""";

    /// <summary>A top list of <paramref name="count"/> others, highest first, the player at <paramref name="playerAt"/>
    /// (a list index; 20 or more adds his rank entry after the list, keyed by <paramref name="rankKey"/>).</summary>
    public static OrderedDictionary<string, UserScore> Board(int count, int playerAt = -1, string rankKey = "37")
    {
        // Entries are enumerated in the order they were added, and that order is the ranking.
        var map = new OrderedDictionary<string, UserScore>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var id = i == playerAt ? Me : "u" + i;
            // The score falls by 10 a place and the level by one: i = 4 gives 960 points and level
            // 46.
            map[id] = new UserScore(id, "Player " + i, "", 1000 - i * 10, (50 - i).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Adds the player's separate entry after the list. With count 20 and playerAt 20 it is the
        // 21st entry, and its key "37" is the rank shown in his own row. With playerAt -1 neither
        // this line nor the loop adds him.
        if (playerAt >= count) map[rankKey] = new UserScore(Me, "Me Myself", "", 5, "");
        return map;
    }

    [Theory]
    // count, player's list index (-1 none), list rows, the highlighted list row (-1 none), own row's rank text (null none)
    [InlineData(20, 4, 20, 4, null)]
    [InlineData(20, 20, 20, -1, "37")]
    [InlineData(20, -1, 20, -1, null)]
    [InlineData(7, 0, 7, 0, null)]
    [InlineData(0, -1, 0, -1, null)]
    public void The_player_is_highlighted_in_the_list_or_shown_below_it_with_his_rank(int count, int playerAt, int rows, int highlighted, string? ownRank)
    {
        var board = LeaderboardRows.Build(Board(count, playerAt), Me);
        Assert.Equal(rows, board.Rows.Count);
        // FindIndex returns -1 when no row is highlighted, the same value the test data uses for
        // none.
        Assert.Equal(highlighted, board.Rows.ToList().FindIndex(r => r.IsPlayer));
        Assert.Equal(ownRank, board.Own?.RankText);
        // Space is kept at the bottom only when the player's own row is shown there.
        Assert.Equal(ownRank is null ? 0f : LeaderboardRows.OwnRowSpacing, board.BottomSpacing);
        // The own row goes through the same shortening as the others: "Me Myself" becomes "Me".
        if (board.Own is { } own) Assert.Equal(("Me", "5", "level : 0", true), (own.Name, own.Points, own.Level, own.IsPlayer));
    }

    [Fact]
    public void Past_the_top_only_the_players_own_entry_counts_and_never_twice()
    {
        var map = Board(20, 3);
        map["21"] = new UserScore(Me, "Me", "", 5, "");          // already listed: no own row
        map["22"] = new UserScore("someone", "Else", "", 4, ""); // not his: no row at all
        var board = LeaderboardRows.Build(map, Me);
        Assert.Equal(20, board.Rows.Count);
        Assert.Null(board.Own);

        // The map does hold an entry past the top, but it belongs to another id than the one asked
        // for, so it gives no own row and no highlight.
        var stranger = LeaderboardRows.Build(Board(20, 20), "");
        Assert.Null(stranger.Own);
        Assert.DoesNotContain(stranger.Rows, r => r.IsPlayer);
    }

    [Fact]
    public void Ranks_one_to_three_carry_medals_and_the_rest_their_number()
    {
        var rows = LeaderboardRows.Build(Board(5), Me).Rows;
        // Medal 0 means no medal. The rank text counts from one, so list index 3 gives (0, "4").
        Assert.Equal([(1, "1"), (2, "2"), (3, "3"), (0, "4"), (0, "5")], rows.Select(r => (r.Medal, r.RankText)));
    }

    /// <summary>
    /// The name is cut at the first space after leading ones, then to 13 characters plus an
    /// ellipsis: "Bartholomew-M" is 13 long. Markup is treated as ordinary text, so a colour tag is
    /// cut like a long word.
    /// </summary>
    [Theory]
    [InlineData("Ada Lovelace", "Ada")]
    [InlineData("Noor", "Noor")]
    [InlineData("  Leading Space", "Leading")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Bartholomew-Maximilian", "Bartholomew-M…")]
    [InlineData("<color=#FF0000>Red</color> Baron", "<color=#FF000…")]
    public void A_name_shows_its_first_word_cut_to_length(string? name, string shown) =>
        Assert.Equal(shown, LeaderboardRows.FirstName(name));

    /// <summary>
    /// A level longer than the room for it keeps its first five characters and gets an ellipsis.
    /// </summary>
    [Theory]
    [InlineData("12", "level : 12")]
    [InlineData("", "level : 0")]
    [InlineData(null, "level : 0")]
    [InlineData("123456789", "level : 12345…")]
    public void The_level_text_has_a_zero_for_a_missing_level(string? level, string shown) =>
        Assert.Equal(shown, LeaderboardRows.LevelText(level));

    [Theory]
    [InlineData(1230L, "1230")]
    [InlineData(0L, "0")]
    [InlineData(long.MinValue, "0")] // a score that did not parse
    public void Points_never_show_negative(long score, string shown) => Assert.Equal(shown, LeaderboardRows.PointsText(score));

    /// <summary>
    /// The last digit picks the ending except for 11, 12 and 13, and that exception looks at the
    /// last two digits: 112 gives "112th" while 102 gives "102nd".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(112, "112th")]
    [InlineData(102, "102nd")]
    public void The_prize_rank_reads_as_a_place(int rank, string shown) => Assert.Equal(shown, LeaderboardRows.Ordinal(rank));

    [Theory]
    [InlineData(4, 10, "4-10")]
    [InlineData(1, 1, "1")]
    public void A_prize_range_shows_one_rank_alone_and_a_span_with_a_dash(int min, int max, string shown) =>
        Assert.Equal(shown, new RankInfo(min, max, 100).RangeText);

    /// <summary>
    /// List index 5 is sixth place, which falls in the range 4-10, so the amount is 250 and the
    /// marked line is 2, counted from zero. Rank 37 is in no range: no line is marked, and the text
    /// names 10, the end of the last range.
    /// </summary>
    [Theory]
    // the player's list index (20 or more: his own row), the outlook, the marked prize line
    [InlineData(0, "You are 1st this week\nThat place wins 1,000 coins", 0)]
    [InlineData(5, "You are 6th this week\nThat place wins 250 coins", 2)]
    [InlineData(20, "You are 37th this week\nReach the top 10 to win coins", null)]
    public void The_prizes_page_tells_the_player_what_his_place_wins(int playerAt, string text, int? line)
    {
        var ranks = RewardInfo.Parse(PrizeTable)!.Ranks;
        // The rank comes from the highlighted row's place or, for index 20, from the own row,
        // whose rank is 37.
        var rank = PrizeOutlook.PlayerRank(LeaderboardRows.Build(Board(20, playerAt), Me))!.Value;
        Assert.Equal((text, line), PrizeOutlook.For(rank, ranks));
    }

    [Fact]
    public void A_player_not_on_the_board_has_no_place() =>
        Assert.Null(PrizeOutlook.PlayerRank(LeaderboardRows.Build(Board(20), Me)));

    /// <summary>
    /// The pair 86399 and 86400 sits on either side of one day: the first has no day part, the
    /// second starts with "1d". Time already past shows as zero.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 3 * 60 + 9, "05h 03m 09s")]
    [InlineData(2 * 86400 + 3600, "2d 01h 00m 00s")]
    [InlineData(86400, "1d 00h 00m 00s")]
    [InlineData(86399, "23h 59m 59s")]
    [InlineData(0, "00h 00m 00s")]
    [InlineData(-3600, "00h 00m 00s")] // the week has ended
    public void The_countdown_shows_days_only_when_there_are_some(long left, string shown)
    {
        const long now = 1_800_000_000;
        Assert.Equal(shown, BoardCountdown.Text(now + left, now));
    }

    /// <summary>
    /// The days stop at 9999. Subtracting the present from long.MinValue in plain long arithmetic
    /// would wrap round to a huge positive number, so the zeros show that such an end still counts
    /// as past.
    /// </summary>
    [Fact]
    public void An_end_time_far_away_or_far_past_still_gives_a_text() =>
        Assert.Equal(["9999d 23h 59m 59s", "00h 00m 00s"], [BoardCountdown.Text(long.MaxValue, 1_800_000_000), BoardCountdown.Text(long.MinValue, 1_800_000_000)]);

    /// <summary>
    /// Two forms pass here: digits alone, and 16 characters of letters, digits and underscore such
    /// as Me. One character more, a slash in place of the underscore, or 33 digits is turned down.
    /// </summary>
    [Theory]
    [InlineData("10203040506070809", true)]
    [InlineData(Me, true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../../admin/users", false)]
    [InlineData("kvbO7zo/jjBQETh9", false)]
    [InlineData("kvbO7zo_jjBQETh9A", false)]
    [InlineData("12 34", false)]
    [InlineData("123456789012345678901234567890123", false)]
    [InlineData("me", false)]
    public void Only_ids_of_the_providers_forms_are_asked_for_a_picture(string? id, bool asked) =>
        Assert.Equal(asked, PictureIds.IsFetchable(id));

    [Fact]
    public void A_row_carries_a_picture_id_only_of_a_known_form()
    {
        var map = new OrderedDictionary<string, UserScore>
        {
            ["a"] = new("a", "A", "123456", 3, "1"),
            ["b"] = new("b", "B", "x/../y", 2, "1"),
            ["c"] = new("c", "C", "", 1, "1"),
        };
        // An id of an unknown form costs the row its picture id, not its place: three entries
        // still give three rows.
        Assert.Equal(["123456", null, null], LeaderboardRows.Build(map, Me).Rows.Select(r => r.PictureId));
    }

    /// <summary>
    /// The cases bracket two limits. After a failure at 1 the board still loads at 1.9 and has
    /// given up at 2, one second later. With neither a failure nor a list it still loads at 14.9
    /// and gives up at 15.
    /// </summary>
    [Theory]
    // moment of the failure (-1 none), of the list (-1 none), of the check; the phase then
    [InlineData(-1, 0.5, 20, BoardPhase.Shown)]
    [InlineData(1, 1.5, 3, BoardPhase.Shown)]       // an empty board: a failure, then its empty list
    [InlineData(1, -1, 1.9, BoardPhase.Loading)]
    [InlineData(1, -1, 2, BoardPhase.GaveUp)]
    [InlineData(-1, -1, 14.9, BoardPhase.Loading)]
    [InlineData(-1, -1, 15, BoardPhase.GaveUp)]
    [InlineData(1, 2.5, 2, BoardPhase.GaveUp)]      // too late: the board has already closed
    public void The_loading_gives_up_after_a_failure_with_no_list_or_a_long_silence(double failAt, double listAt, double checkAt, BoardPhase phase)
    {
        var loading = new BoardLoading(0);
        var moments = new List<(double At, Action Do)>();
        if (failAt >= 0) moments.Add((failAt, () => loading.Fail(failAt)));
        if (listAt >= 0) moments.Add((listAt, () => loading.Arrive()));
        moments.Add((checkAt, () => loading.Tick(checkAt)));
        var gaveUp = 0;
        // Moments must run in time order, not in the order added. In the last case the check at 2
        // comes before the list at 2.5, so the board has given up when the list arrives.
        foreach (var (at, act) in moments.OrderBy(m => m.At))
        {
            act();
            // Tick answers true when it makes the board give up. The check's own Tick drops its
            // answer, so this count may stay at zero but must not pass one.
            if (loading.Tick(at)) gaveUp++;
        }
        Assert.Equal(phase, loading.Phase);
        // Arrive is called whatever the phase, since it stands left of the &&. It may return true
        // only if the board was still loading.
        Assert.False(loading.Arrive() && phase != BoardPhase.Loading, "a later list never shows twice or after giving up");
        Assert.True(gaveUp <= 1);
    }

    public static TheoryData<string, bool?[], PrizeStep, int> Claims => new()
    {
        // the prize text; what each tap meets (null: a tap, true/false: the service's answer paid or refused); the step; claims sent
        { """{"lbResult": {"rank": 2, "amount": 500}}""", [null, true], PrizeStep.Paid, 1 },
        { """{"lbResult": {"rank": 2, "amount": 500}}""", [null, null, null, true], PrizeStep.Paid, 1 },
        { """{"lbResult": {"rank": 2, "amount": 500}}""", [null, false, null, true], PrizeStep.Paid, 2 },
        { """{"lbResult": {"rank": 2, "amount": 500}}""", [null, true, null, true], PrizeStep.Paid, 1 },
        { """{"lbResult": {"rank": 2, "amount": 500}}""", [null, false], PrizeStep.Refused, 1 },
        { """{"lbResult": {"rank": "two"}}""", [null], PrizeStep.Ready, 0 },
        { "", [null], PrizeStep.Ready, 0 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_prize_is_claimed_once_at_a_time_and_paid_once(string json, bool?[] events, PrizeStep step, int sent)
    {
        var collect = PrizeCollect.From(json);
        var claims = 0;
        var pays = 0;
        // Replays the events in order. For tap, refused, tap, paid: the first Begin sends a claim,
        // the refusal makes a second Begin possible, and the last answer pays, so two claims are
        // sent and one is paid.
        foreach (var e in events)
        {
            // Begin returns true only when a claim is to be sent. A tap while one is under way,
            // after payment, or without a readable prize returns false.
            if (e is null) claims += collect.Begin() ? 1 : 0;
            else if (collect.Finish(new PrizeClaim(e.Value, null, 500, e.Value ? "" : "refused"))) pays++;
        }
        Assert.Equal((step, sent, step == PrizeStep.Paid ? 1 : 0), (collect.Step, claims, pays));
    }
}
