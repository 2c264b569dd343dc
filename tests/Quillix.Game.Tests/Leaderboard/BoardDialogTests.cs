// The board dialog as the player meets it: loading, the filled list, the own row, the tabs, the countdown,
// the pictures and giving up, driven through its real template and buttons.
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Leaderboard;

/// <summary>
/// Opens the leaderboard dialog from its template and plays the server by hand: the service keeps
/// the callbacks of each request in Lists, Prizes and EndTimes, and a test calls them when it wants
/// the answer to arrive. The order is therefore open, answer, step a frame, then read the rows,
/// tabs or clock. Time comes from two places: Host.RunFor passes game time for timeouts and
/// animations, while Now moves the wall clock that the countdown reads.
/// </summary>
public sealed class BoardDialogTests : BoardTest
{

    /// <summary>
    /// Rows come in child order, so an index is a place in the list counted from 0. Children
    /// without an LB_Item, or with a destroyed one, are dropped by the Exists filter.
    /// </summary>
    private static List<LB_Item> Rows(CustomLeaderboardDialog d) =>
        d._globalLB!.GetChildren().Select(t => t.GetComponent<LB_Item>()!).Where(EngineObject.Exists).ToList();

    [Fact]
    public void The_board_loads_then_fills_with_the_player_highlighted_in_the_list()
    {
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        Assert.True(Shown(d._loading!.transform));
        Assert.False(Shown(d.scrollRect));
        Assert.Single(Service.Lists);

        // Twenty entries with the player at index 4, which is the fifth row.
        Service.Lists[0].Ok(BoardRulesTests.Board(20, 4));
        Host.Step();
        var rows = Rows(d);
        Assert.Equal(20, rows.Count);
        Assert.False(Shown(d._loading.transform));
        Assert.True(Shown(d.scrollRect));
        Assert.False(Shown(d.MyLBItem_Daily));
        // The first three ranks show a picture; the fourth row has none.
        Assert.Equal([true, true, true, false], rows.Take(4).Select(r => Shown(r.RankImage)));
        Assert.Same(d.r2, rows[1].RankImage!.sprite);
        Assert.Equal(("5", "Player", "level : 46", "960"), (rows[4].txtRank!.text, rows[4].txtName!.text, rows[4].txtLevel!.text, rows[4].txtPoints!.text));
        // Pairs each row with its index and keeps those whose background shows, so the result
        // proves that the player's row is highlighted and no other.
        Assert.Equal([4], rows.Select((r, i) => (r, i)).Where(x => Shown(x.r.BG)).Select(x => x.i));
        // With the player in the list there is no separate row below it, so no room is kept.
        Assert.Equal(0, d._globalLB!.GetComponent<VerticalLayoutGroup>()!.padding.bottom);
    }

    /// <summary>
    /// One place near the top and one near the end of 20 rows, so the list has to come to rest at
    /// the right position for both.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(17)]
    public void The_players_row_is_in_view_when_the_list_arrives(int playerAt)
    {
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        Service.Lists[0].Ok(BoardRulesTests.Board(20, playerAt));
        Host.Step();
        var view = d.scrollRect!.viewport!.WorldRect();
        var row = Rows(d)[playerAt].transform.WorldRect();
        // Both rectangles are in world space, so they compare directly whatever the scroll
        // position; only the vertical extent matters.
        Assert.True(row.yMin >= view.yMin && row.yMax <= view.yMax, $"row {row} inside {view}");
    }

    [Fact]
    public void A_player_outside_the_top_has_his_own_row_below_the_list_with_room_kept_for_it()
    {
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        // Index 20 is one past the 20 listed rows, and the rank key is what the own row shows as
        // its rank.
        Service.Lists[0].Ok(BoardRulesTests.Board(20, 20, rankKey: "143"));
        Host.Step();
        Assert.Equal(20, Rows(d).Count);
        Assert.DoesNotContain(Rows(d), r => Shown(r.BG));
        Assert.True(Shown(d.MyLBItem_Daily));
        Assert.Equal(("143", "Me", true), (d.MyLBItem_Daily!.txtRank!.text, d.MyLBItem_Daily.txtName!.text, Shown(d.MyLBItem_Daily.BG)));
        // The padding keeps the last listed row from ending up behind the own row.
        Assert.Equal((int)LeaderboardRows.OwnRowSpacing, d._globalLB!.GetComponent<VerticalLayoutGroup>()!.padding.bottom);
    }

    [Fact]
    public void Names_with_tags_show_as_typed()
    {
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        Service.Lists[0].Ok(new OrderedDictionary<string, UserScore> { ["x"] = new("x", "<b>Bold</b> Name", "", 10, "<color=#FF0000>9</color>") });
        Host.Step();
        var row = Assert.Single(Rows(d));
        // The runs hold the text as drawn, and a single run for each label shows that the tags
        // were not taken as markup. The name is cut to its first word, "<b>Bold</b>", and the
        // level to five characters and an ellipsis.
        Assert.Equal(["<b>Bold</b>", "level : <colo…"], row.txtName!.runs.Select(r => r.text).Concat(row.txtLevel!.runs.Select(r => r.text)));
    }

    /// <summary>
    /// Ways the list request can end: a failure, a failure followed by an empty list, no reply, or
    /// no source to ask.
    /// </summary>
    public enum Answer { FailOnly, FailThenEmpty, Nothing, NoService }

    /// <summary>
    /// Times lie just on either side of two limits: about 1 second after a failure and about 15
    /// seconds without any answer. The 20 seconds of FailThenEmpty are past both, so a list
    /// arriving after the failure has to cancel the giving up.
    /// </summary>
    [Theory]
    // how the list request ends, when to look (seconds from the opening), whether the board has given up by then
    [InlineData(Answer.FailOnly, 0.9, false)]
    [InlineData(Answer.FailOnly, 1.1, true)]
    [InlineData(Answer.FailThenEmpty, 20, false)]
    [InlineData(Answer.Nothing, 14.9, false)]
    [InlineData(Answer.Nothing, 15.1, true)]
    [InlineData(Answer.NoService, 15.1, true)]
    public void A_list_that_does_not_come_ends_the_loading_with_the_no_internet_toast(Answer answer, double after, bool gaveUp)
    {
        if (answer == Answer.NoService) LeaderboardScreens.Source = () => null;
        // No frame is run between showing the dialog and RunFor below, so the seconds count from
        // the opening.
        var d = Assert.IsType<CustomLeaderboardDialog>(DialogController.instance!.ShowDialog(DialogType.CustomLeaderboard, DialogShow.REPLACE_CURRENT));
        if (answer is Answer.FailOnly or Answer.FailThenEmpty) Service.Lists[0].Fail(LeaderboardController.NoScoresText);
        if (answer == Answer.FailThenEmpty) Service.Lists[0].Ok(new OrderedDictionary<string, UserScore>());
        Host.RunFor(after);
        Assert.Equal(gaveUp ? [RemoteVar.InternetMSG] : [], Toasts);
        Assert.Equal(gaveUp ? BoardPhase.GaveUp : answer == Answer.FailThenEmpty ? BoardPhase.Shown : BoardPhase.Loading, d.phase);
        // Giving up closes the dialog with an animation, so it is gone only once that has played;
        // the extra 0.1 is margin.
        if (gaveUp) Host.RunFor(Dialog.AnimationSeconds + 0.1);
        Assert.Equal(gaveUp, Gone(d));
        if (answer == Answer.FailThenEmpty)
        {
            // An empty list counts as an answer: the board stays open with its empty text instead
            // of the loading sign.
            Assert.True(Shown(d.txtEmpty));
            Assert.False(Shown(d._loading!.transform));
        }
    }

    [Fact]
    public void The_prizes_tab_appears_with_the_table_and_shows_its_ranges()
    {
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        Service.Lists[0].Ok(BoardRulesTests.Board(8, 6));
        Assert.False(Shown(d.btnWeekly));
        // A null table means there are no prizes to show, so the tab stays hidden. The same
        // callback is used again below with a real table.
        Service.Prizes[0](null);
        Assert.False(Shown(d.btnWeekly));
        Assert.Equal(0f, d.lBPrizeDistribution!.canvasGroup!.alpha);

        Service.Prizes[0](BoardRulesTests.PrizeTable);
        Host.Step();
        Assert.True(Shown(d.btnWeekly));
        Host.Click(d.btnWeekly!.gameObject);
        Host.Step();
        Assert.True(d.showingPrizes);
        Assert.False(Shown(d.scrollRect));
        var table = d.lBPrizeDistribution;
        Assert.Equal(1f, table.canvasGroup.alpha);
        // A range of one rank is written as a single number, a wider one with a dash, and amounts
        // get a thousands separator.
        Assert.Equal([("1", "1,000"), ("2-3", "500"), ("4-10", "250")], table.Range.Zip(table.Reward).Take(3).Select(p => (p.First.text, p.Second.text)));
        Assert.Equal([true, true, true, false], table.Lines.Take(4).Select(l => l.activeSelf));
        // The player is at index 6, so rank 7, which falls in 4-10: the third line carries the
        // mark.
        Assert.Equal([false, false, true, false], table.Marks.Take(4).Select(l => l.activeSelf));
        Assert.StartsWith("You are 7th", table.outlook!.text);

        Host.Click(d.btnDaily!.gameObject);
        Host.Step();
        Assert.True(Shown(d.scrollRect));
        Assert.False(Shown(table));
    }

    [Fact]
    public void The_countdown_ticks_each_second_and_stops_at_zero()
    {
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        var end = Clock.UnixSeconds + 5 * 3600 + 3 * 60 + 10;
        // The text is set as soon as the end time arrives, with no frame needed; later changes
        // need a step.
        Service.EndTimes[0](end);
        Assert.Equal("05h 03m 10s", d.txtClock!.text);
        Now.SetUtcNow(Now.GetUtcNow().AddSeconds(1));
        Host.Step();
        Assert.Equal("05h 03m 09s", d.txtClock.text);
        // Six hours is more than the 5 h 3 min 9 s left, so the end is in the past and the clock
        // must stop at zero, not go negative.
        Now.SetUtcNow(Now.GetUtcNow().AddHours(6));
        Host.Step();
        Assert.Equal("00h 00m 00s", d.txtClock.text);
    }

    [Fact]
    public void Pictures_are_asked_for_known_ids_only_and_a_failure_keeps_the_default()
    {
        var pictures = new FakePictures();
        // Only this id has a picture. The player's own id is asked for too but has none, which is
        // the failing case.
        pictures.Known["1234"] = FakePictures.Png(200, 10, 10);
        CloudServices.Provider = pictures;
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        Service.Lists[0].Ok(new OrderedDictionary<string, UserScore>
        {
            ["a"] = new("a", "A", "1234", 30, "1"),
            ["b"] = new("b", "B", BoardRulesTests.Me, 20, "1"),
            ["c"] = new("c", "C", "../graph/me", 10, "1"),
            ["d"] = new("d", "D", "", 5, "1"),
        });
        Host.RunUntil(() => Rows(d)[0].ProfilePic!.sprite != d.defaultPic, 5, "the known picture");
        // Leaves time for the other replies, so a late picture or a further request would be
        // noticed.
        Host.RunFor(0.2);
        // Comparing the whole list also shows that the path-like id and the empty one were never
        // asked for, and that no id was asked for twice.
        Assert.Equal(["1234", BoardRulesTests.Me], pictures.Asked);
        var shown = Rows(d).Select(r => r.ProfilePic!.sprite).ToList();
        Assert.NotSame(d.defaultPic, shown[0]);
        Assert.Equal([d.defaultPic, d.defaultPic, d.defaultPic], shown.Skip(1));
    }

    [Fact]
    public void The_info_sheet_opens_over_the_board_which_comes_back_without_asking_again()
    {
        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        Host.Click(d.infoButton!.gameObject);
        Host.RunFor(0.6);
        var info = Assert.IsType<GenericDialog>(DialogController.current);
        Assert.Equal(DialogType.LeaderboardInfo, info.dialogType);
        Host.Click(info.okButton!.gameObject);
        // Covers the sheet closing and the board coming back.
        Host.RunFor(1.2);
        Assert.Same(d, DialogController.current);
        // Still the one request from the opening, and answering it now must fill the same dialog,
        // so hiding the board does not cut it off from its reply.
        Assert.Single(Service.Lists);
        Service.Lists[0].Ok(BoardRulesTests.Board(2));
        Host.Step();
        Assert.Equal(2, Rows(d).Count);
    }
}
