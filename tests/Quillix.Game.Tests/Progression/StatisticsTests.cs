// The player's statistics as a scripted level records them, the daily streaks, and the share line.
using Quillix.Engine;
using Quillix.Game.Tests.PuzzleScreen;

namespace Quillix.Game.Tests.Progression;

public sealed class StatisticsTests : PuzzleScreenTest
{
    [Fact]
    public void A_scripted_level_records_first_tries_lost_lives_hints_and_skips_and_they_survive_a_restart()
    {
        Enter((0, 0, 0));
        Answer(Main.answer);                      // puzzle 1 at the first try
        Host.RunFor(6);
        Host.PressKey(KeyCode.Return);            // next
        Host.RunUntil(() => Main.puzzleSet && Main.run is { IsComplete: false }, what: "puzzle 2");
        Host.RunFor(IntroSeconds);
        Answer(Main.answer == "99" ? "98" : "99"); // a life lost
        Host.RunFor(AnswerSeconds);
        Host.Click(Cards()[0].gameObject);         // a hint bought
        Host.RunFor(0.6);
        Press("Buy");
        Host.RunFor(1.2);
        Answer(Main.answer);
        Host.RunFor(6);
        Host.PressKey(KeyCode.Return);
        Host.RunUntil(() => Main.puzzleSet && Main.run is { IsComplete: false }, what: "puzzle 3");
        Host.RunFor(IntroSeconds);
        Host.Click("Skip");                        // a paid skip
        Host.RunFor(0.6);
        Press("SkipButton");
        Host.RunFor(3);

        var s = PlayStats.For(0);
        Assert.Equal((2, 1, 1, 1, 1), (s.Solved, s.FirstTry, s.LivesLost, s.Hints, s.Skips));
        Assert.NotNull(s.AverageSolve);
        Assert.Equal(s, PlayStats.Total);

        Prefs.Save();
        EncryptedPrefs.Reset(); // a restart: the store is read again from the disk
        Assert.Equal(s, PlayStats.For(0));
        Assert.Equal(["2", "1", "1", "1", "1"], StatisticsDialog.Figures(PlayStats.Total).Take(5));
    }

    [Fact]
    public void The_streak_counts_days_in_a_row_breaks_on_a_missed_day_and_never_for_the_clock()
    {
        var d = new DateOnly(2026, 12, 1);
        foreach (var day in new[] { 0, 1, 2, 4, 5 }) PlayStats.DailySolved(d.AddDays(day), day + 1, 0, 0);

        Assert.Equal(2, PlayStats.CurrentStreak(d.AddDays(5)));  // days 4 and 5
        Assert.Equal(2, PlayStats.CurrentStreak(d.AddDays(6)));  // today not yet solved: not broken
        Assert.Equal(0, PlayStats.CurrentStreak(d.AddDays(7)));  // a day missed
        Assert.Equal(2, PlayStats.CurrentStreak(d.AddDays(4)));  // the clock moved back a day (or a time zone crossed)
        Assert.Equal(3, PlayStats.BestStreak);
        Assert.Equal(5, PlayStats.DailyDays.Count);
    }

    [Theory]
    [InlineData(true, 0, 0, 1, "Quillix daily #12 solved \u2665\u2665\u2665 · no hints")]
    [InlineData(true, 2, 1, 4, "Quillix daily #12 solved \u2665\u2661\u2661 · 1 hint · streak 4")]
    [InlineData(false, 0, 0, 0, "Quillix daily #12 — not solved yet")]
    public void The_share_line_tells_the_result_never_the_answer(bool solved, int lives, int hints, int streak, string line)
    {
        var result = solved ? new DailyResult(new DateOnly(2026, 12, 25), 12, true, lives, hints) : (DailyResult?)null;
        var text = DailyShare.Line(result, 12, streak);
        Assert.Equal(line, text);
        Assert.DoesNotContain("14", text);
    }
}
