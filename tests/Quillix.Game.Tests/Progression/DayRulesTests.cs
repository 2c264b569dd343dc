// The rules of the game day, the daily puzzle's order, the seasonal windows and the missions' arithmetic.
using Quillix.Engine;

namespace Quillix.Game.Tests.Progression;

/// <summary>
/// Most of these rules get the time, the random source and the stored values as arguments, so the
/// tests call them directly with chosen numbers. Only the seasonal test has to set the shared
/// Clock, Const and Prefs.
/// </summary>
public sealed class DayRulesTests : GameTest
{
    private static readonly DateTime Start = new(2026, 3, 7, 10, 0, 0);

    /// <summary>
    /// A missing or unreadable start counts as a new day. One second short of 24 hours is still the
    /// same day, and a time before the start has its own result, so it is not taken for a new day.
    /// </summary>
    [Theory]
    [InlineData(null, 0, DayRules.DayCheck.NewDay)]
    [InlineData("not a date", 0, DayRules.DayCheck.NewDay)]
    [InlineData("2026-03-07,10:00:00", 23 * 3600, DayRules.DayCheck.SameDay)]
    [InlineData("2026-03-07,10:00:00", 24 * 3600 - 1, DayRules.DayCheck.SameDay)]
    [InlineData("2026-03-07,10:00:00", 24 * 3600, DayRules.DayCheck.NewDay)]
    [InlineData("2026-03-07,10:00:00", -3 * 3600, DayRules.DayCheck.ClockMovedBack)]
    public void A_new_day_begins_24_hours_after_the_last_one_began(string? stored, int secondsLater, DayRules.DayCheck expected) =>
        Assert.Equal(expected, DayRules.Check(stored, Start.AddSeconds(secondsLater), 86400));

    [Fact]
    public void Daily_puzzles_are_served_in_order_for_days_1_to_30_then_at_random_never_out_of_range()
    {
        // -1 means that nothing has been served. Each call moves it on by one up to 29; the 31st
        // call draws at random and leaves it at 29. An empty catalogue gives 0.
        var served = -1;
        // A fixed seed makes the random 31st day the same on each run.
        var random = new Random(7);
        var days = Enumerable.Range(1, 31).Select(_ => DayRules.NextDailyIndex(ref served, 30, random.Next)).ToList();
        Assert.Equal(Enumerable.Range(0, 30), days.Take(30));
        Assert.InRange(days[30], 0, 29);
        Assert.Equal(29, served);
        Assert.Equal(0, DayRules.NextDailyIndex(ref served, 0, random.Next));
    }

    /// <summary>
    /// Position 12 of 10 wraps to 2, and -1 to 9, where a plain remainder would stay negative. A
    /// total of 0 gives 0 without a division.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 5)]
    [InlineData(12, 10, 2)]
    [InlineData(-1, 10, 9)]
    [InlineData(3, 0, 0)]
    public void A_stored_daily_position_wraps_into_a_shorter_catalogue(int index, int total, int expected) =>
        Assert.Equal(expected, DayRules.ClampDailyIndex(index, total));

    /// <summary>
    /// At midnight itself a full day of 86400 seconds is left, not 0.
    /// </summary>
    [Theory]
    [InlineData(18, 0, 0, 21600)]
    [InlineData(0, 0, 0, 86400)]
    [InlineData(23, 59, 59, 1)]
    public void The_countdown_runs_to_local_midnight(int h, int m, int s, int seconds) =>
        Assert.Equal(seconds, DayRules.SecondsToMidnight(new DateTime(2026, 3, 7, h, m, s), 86400));

    /// <summary>
    /// A counter equal to the target has reached it, so 10 of 10 moves the target to 20. When
    /// nothing is reached, the target stays and the reward shown is that of one step.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 37, 20, 60, 40)] // three steps paid at once
    [InlineData(10, 10, 5, 20, 20, 10)]  // not reached: nothing to claim yet
    [InlineData(10, 10, 10, 20, 20, 20)]
    [InlineData(0, 10, 37, 20, 20, 0)]   // a broken definition never pays steps
    public void A_claim_pays_every_step_reached_and_moves_the_target_past_the_counter(int initial, int inc, int counter, int coin, int reward, int next) =>
        Assert.Equal((reward, next, counter), MissionRules.GetNextTarget(initial, inc, counter, coin));

    /// <summary>
    /// The number is the expected index: 0 for no challenge, 1 for the weekend, 2 for the month's
    /// end. With 3 days in a 30-day month, that window opens on the 28th.
    /// </summary>
    public static TheoryData<DateTime, int> Windows() => new()
    {
        { new DateTime(2026, 9, 11, 17, 59, 0), 0 }, // Friday before six
        { new DateTime(2026, 9, 11, 18, 30, 0), 1 }, // Friday evening
        { new DateTime(2026, 9, 13, 9, 0, 0), 1 },   // Sunday
        { new DateTime(2026, 9, 24, 12, 0, 0), 0 },  // Thursday
        { new DateTime(2026, 9, 27, 12, 0, 0), 1 },  // Sunday, before the last three days of a 30-day month
        { new DateTime(2026, 9, 28, 12, 0, 0), 2 },  // the last three days
        { new DateTime(2026, 9, 30, 23, 0, 0), 2 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_seasonal_challenge_runs_on_weekends_and_in_a_months_last_days(DateTime local, int index)
    {
        Clock.Provider = ManualClock.AtLocal(local);
        Const.season_Missions =
        [
            new Season_Missions { name = "Weekend", target = 5, coins = 50 },
            new Season_Missions { name = "Month End", day = 3, target = 8, coins = 80 },
        ];
        CUtils.GetSeasonalChallenge();
        Assert.Equal(index, Const.SeasonMissionIndex);
        Assert.Equal(index == 0 ? null : Const.season_Missions[index - 1], index == 0 ? null : Const.Season_Mission_Data);

        // A champion is offered no challenge on any of these dates, even where the index was 1 or
        // 2 a moment ago.
        Prefs.AreYouChampion = true;
        CUtils.GetSeasonalChallenge();
        Assert.Equal(0, Const.SeasonMissionIndex);
    }
}
