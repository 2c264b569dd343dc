/*
 * Checks the table that turns the current time and the configuration into reminders, each with an
 * id, a delay in minutes and a message. Time comes from a manual clock set through At, and message
 * lists and waits from the Const fields, which some tests overwrite. The table only computes;
 * placing the reminders is left to its callers.
 */
using Quillix.Engine;
using Quillix.Game.Notifications;

namespace Quillix.Game.Tests.Notifications;

public sealed class ReminderTableTests : GameTest
{
    private static void At(int year, int month, int day, int hour, int minute = 0, int second = 0) =>
        Clock.Provider = ManualClock.AtLocal(new DateTime(year, month, day, hour, minute, second));

    /// <summary>
    /// Saturday 10:00 has 840 minutes to midnight, five whole days to Friday and 1080 to 18:00. On
    /// Friday at 21:00 the distance to 20:00 is taken without its sign, so 60 minutes makes the
    /// reminder due at 22:00.
    /// </summary>
    [Theory]
    [InlineData(2025, 4, 25, 17, 30, 30)] // Friday before six: 18:00
    [InlineData(2025, 4, 25, 19, 0, 60)] // Friday after six: 20:00
    [InlineData(2025, 4, 25, 21, 0, 60)] // Friday after eight: the distance to 20:00 all the same
    [InlineData(2025, 4, 26, 10, 0, 5 * 1440 + 840 + 1080)] // Saturday: next Friday 18:00
    [InlineData(2025, 3, 5, 19, 0, 60)] // the 5th, a Wednesday, follows the Friday rule
    [InlineData(2025, 12, 31, 22, 0, 1440 + 120 + 1080)] // a month and year end, Wednesday night: Friday 18:00
    public void The_weekend_reminder_is_due_on_friday_evening(int y, int m, int d, int h, int min, double minutes)
    {
        At(y, m, d, h, min);
        var weekend = ReminderTable.Weekend()!.Value;
        Assert.Equal(ReminderTable.WeekendId, weekend.Id);
        Assert.Equal(minutes, weekend.DelayMinutes, 6);
        Assert.Contains(weekend.Message, Const.Seasonal_Challenge);
    }

    /// <summary>
    /// At midnight exactly the answer is the next midnight, 1440 minutes away, not zero. Seconds
    /// count: 13:37:30 leaves 622.5 minutes.
    /// </summary>
    [Theory]
    [InlineData(23, 0, 0, 60)]
    [InlineData(0, 0, 0, 1440)]
    [InlineData(13, 37, 30, 622.5)]
    [InlineData(23, 59, 59, 1 / 60.0)]
    public void The_daily_puzzle_reminder_is_due_at_midnight(int h, int min, int s, double minutes)
    {
        At(2025, 1, 31, h, min, s);
        var daily = ReminderTable.DailyPuzzle();
        Assert.Equal((ReminderTable.DailyPuzzleId, "Hurry Up! New Challenge Active."), (daily.Id, daily.Message));
        Assert.Equal(minutes, daily.DelayMinutes, 6);
    }

    /// <summary>
    /// The seconds are divided by 30 and the result is used as minutes: 7200 gives 240, 7229 also
    /// gives 240 with the rest dropped, and 29 gives 0.
    /// </summary>
    [Theory]
    [InlineData(7200, 240)] // the built-in wait: four hours, not two
    [InlineData(7229, 240)] // whole minutes only
    [InlineData(29, 0)]
    public void The_free_spin_reminder_comes_after_a_thirtieth_of_the_wheels_wait(int waitSeconds, double minutes)
    {
        Const.SpinWheel_Wait_Time = waitSeconds;
        var spin = ReminderTable.Spin()!.Value;
        Assert.Equal((ReminderTable.SpinId, minutes), (spin.Id, spin.DelayMinutes));
        Assert.Contains(spin.Message, Const.Spin_Msg);
    }

    [Fact]
    public void The_daily_bonus_series_runs_over_ten_days_below_the_fixed_ids()
    {
        var series = ReminderTable.DailyBonus();
        Assert.Equal(Enumerable.Range(0, 10), series.Select(r => r.Id));
        Assert.Equal(Enumerable.Range(1, 10).Select(d => d * 1440.0), series.Select(r => r.DelayMinutes));
        Assert.All(series, r => Assert.Contains(r.Message, Const.Daily_Msg));

        // A configuration with more delays than ids below the fixed ones never reaches them.
        Const.DailyReward_LocalNotification_Time = Enumerable.Repeat(60.0, 1500).ToArray();
        // The spin id is 1000, so the series stops at 999 and cannot replace a fixed reminder.
        Assert.Equal(ReminderTable.SpinId - 1, ReminderTable.DailyBonus().Max(r => r.Id));
    }

    [Fact]
    public void The_come_back_reminder_sends_only_the_common_messages_from_the_fourth_on()
    {
        GameRandom.Seed(7);
        // The seed makes the draws repeatable, and 200 of them are enough for both allowed
        // messages to turn up.
        var drawn = Enumerable.Range(0, 200).Select(_ => ReminderTable.ComeBack()).ToList();
        Assert.All(drawn, r => Assert.Equal((ReminderTable.ComeBackId, 120.0), (r.Id, r.DelayMinutes)));
        Assert.Equal(
            new[] { "Don't stop your progress! Play Now!", "Quillix is waiting for you!! Play Now!" },
            drawn.Select(r => r.Message).Distinct().Order(StringComparer.Ordinal));

        // With only the three skipped messages left there is nothing to draw, and the caller has
        // to handle the exception.
        Const.Notification_Msg = Const.Notification_Msg[..3];
        Assert.Throws<InvalidOperationException>(() => ReminderTable.ComeBack());
    }
}
