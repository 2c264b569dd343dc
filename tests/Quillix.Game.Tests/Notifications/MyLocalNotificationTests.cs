/*
 * Tests when the game's reminders are placed, replaced and cancelled. MyLocalNotification talks to
 * a recording scheduler around the real in-game one, so the tests read the call log, the pending
 * due times and, after a Poll, the notices shown. Init works in two stages, the second at the end
 * of the frame, which is why Host.Step separates many of the checks. The clock and the scheduler
 * are static services and are set before Ensure creates the object under test.
 */
using Quillix.Engine;
using Quillix.Game.Notifications;
using Quillix.Game.Tests.Core;

namespace Quillix.Game.Tests.Notifications;

public sealed class MyLocalNotificationTests : GameTest
{
    private readonly ManualClock _clock = ManualClock.AtLocal(new DateTime(2025, 4, 23, 10, 0, 0)); // a Wednesday
    private readonly RecordingNotifier _notifier = new();
    private readonly RecordingScheduler _scheduler;
    private readonly MyLocalNotification _reminders;

    public MyLocalNotificationTests()
    {
        Clock.Provider = _clock;
        _scheduler = new RecordingScheduler(new InGameReminderScheduler(_notifier, "/icons/app.png"));
        LocalNotifications.Scheduler = _scheduler;
        _reminders = MyLocalNotification.Ensure();
    }

    private IReadOnlyDictionary<int, DateTimeOffset> Pending => _scheduler.Inner.Pending;

    /// <summary>
    /// Pending holds absolute due times, so the result shrinks as the manual clock advances.
    /// </summary>
    private double MinutesUntil(int id) => (Pending[id] - _clock.GetUtcNow()).TotalMinutes;

    [Fact]
    public void Init_cancels_everything_then_places_the_daily_puzzle_and_at_the_end_of_the_frame_the_series_and_the_weekend()
    {
        // Leaves a reminder under the spin id 1000, so that Init's "cancel all" has something to
        // remove; the log is then cleared to hold Init's calls alone.
        _reminders.ScheduleCustom(5, "left over", 1000);
        _scheduler.Calls.Clear();

        _reminders.Init();
        Assert.True(_reminders.isInit);
        Assert.Equal(["cancel all", "schedule 1001"], _scheduler.Calls);
        Assert.Equal([1001], Pending.Keys);

        // Ends the frame, which lets the waiting part of Init place ids 0 to 9 and 1002.
        Host.Step();
        Assert.Equal(Enumerable.Range(0, 10).Append(1001).Append(1002), Pending.Keys.Order());
        // From 10:00 to midnight is 14 hours. Series ids count from 0, so id 1 is due after two
        // days, not one.
        Assert.Equal(14 * 60, MinutesUntil(1001), 6);
        Assert.Equal(2 * 1440, MinutesUntil(1), 6);
        // 840 minutes to Thursday, 1440 to Friday and 1080 to 18:00 make 3360, or 56 hours.
        Assert.Equal(1440 + 840 + 1080, MinutesUntil(1002), 6); // Friday 18:00
        var sent = _scheduler.Scheduled.Single(n => n.Id == 1001);
        Assert.Equal(("Quillix", "Hurry Up! New Challenge Active.", "Ticker", true, false, true), (sent.Title, sent.Message, sent.Ticker, sent.Sound, sent.Vibrate, sent.Lights));
        Assert.Equal(("heart", "app_icon", new Color(0f, 0.5f, 0f, 1f)), (sent.SmallIcon, sent.LargeIcon, sent.SmallIconColor));
    }

    [Fact]
    public void Rescheduling_an_id_replaces_it_and_cancelling_removes_one_or_all()
    {
        _reminders.ScheduleCustom(10, "first", 1003);
        _reminders.ScheduleCustom(30, "second", 1003);
        _reminders.SpinNotification();
        Assert.Equal([1000, 1003], Pending.Keys.Order());
        Assert.Equal(30, MinutesUntil(1003), 6);

        _reminders.ClearSingleNotification(1003);
        Assert.Equal([1000], Pending.Keys);
        _reminders.ScheduleCustom(30, "again", 1003);
        _reminders.CancelAllLocalNotifications();
        Assert.Empty(Pending);

        // Only the last placement of an id ever shows.
        _reminders.ScheduleCustom(10, "first", 1003);
        _reminders.ScheduleCustom(30, "second", 1003);
        _clock.Advance(TimeSpan.FromHours(1));
        _scheduler.Inner.Poll();
        Assert.Equal(["second"], _notifier.Posted.Select(n => n.Body));
    }

    /// <summary>
    /// The two points at which switching off can hit Init: with the series still waiting for the
    /// end of the frame, or with all of it already pending.
    /// </summary>
    public enum Moment { SameFrameAsInit, AfterTheSeriesWasPlaced }

    [Theory]
    [InlineData(Moment.SameFrameAsInit)]
    [InlineData(Moment.AfterTheSeriesWasPlaced)]
    public void Switching_reminders_off_removes_every_pending_one_and_places_nothing_after(Moment moment)
    {
        _reminders.Init();
        if (moment == Moment.AfterTheSeriesWasPlaced) Host.Step();

        Prefs.IsNotificationOn = false;
        // In the same-frame case this step is where the waiting series would appear if switching
        // off did not stop it.
        Host.Step();
        Assert.Empty(Pending);
        Assert.False(_reminders.isInit);

        // With reminders off, each way of placing one must do nothing, Init included.
        _reminders.ScheduleCustom(10, "x", 5);
        _reminders.SpinNotification();
        _reminders.PlacedNotification();
        _reminders.Init();
        Host.Step();
        Assert.Empty(Pending);
    }

    [Fact]
    public void Switching_on_places_the_schedule_only_once_the_configuration_has_loaded()
    {
        // Reminders start switched on, so they are turned off first to make the next line a real
        // change.
        Prefs.IsNotificationOn = false;
        Prefs.IsNotificationOn = true;
        Host.Step();
        Assert.Empty(Pending);

        // Reading the property is enough to load the configuration; the value itself is not
        // needed.
        _ = ConfigController.instance;
        Prefs.IsNotificationOn = false;
        Prefs.IsNotificationOn = true;
        Host.Step();
        Assert.True(_reminders.isInit);
        // Ten of the series, the daily puzzle and the weekend reminder.
        Assert.Equal(12, Pending.Count);
    }

    [Fact]
    public void Quitting_places_the_come_back_reminder_which_shows_two_hours_later_with_the_games_icon()
    {
        Host.Quit();
        Assert.Equal([1003], Pending.Keys);
        Assert.Equal(120, MinutesUntil(1003), 6);

        // One minute short of the 120, to show that the reminder does not come early.
        _clock.Advance(TimeSpan.FromMinutes(119));
        _scheduler.Inner.Poll();
        Assert.Empty(_notifier.Posted);
        _clock.Advance(TimeSpan.FromMinutes(1));
        _scheduler.Inner.Poll();
        var shown = Assert.Single(_notifier.Posted);
        Assert.Equal(("Quillix", "Quillix", "/icons/app.png"), (shown.AppName, shown.Title, shown.Icon));
        // The first three messages are not used for the come-back reminder, hence the slice from
        // index 3.
        Assert.Contains(shown.Body, Const.Notification_Msg[3..]);
    }

    [Fact]
    public void The_next_start_cancels_the_come_back_reminder_of_the_last_run()
    {
        // Lets the first object go through its start before the quit, so the cancelling seen below
        // comes from the second one.
        Host.Step();
        Host.Quit();
        Assert.Equal([1003], Pending.Keys);

        // Ensure returns the existing instance while there is one; clearing it imitates a new run
        // over the same scheduler.
        MyLocalNotification.instance = null;
        var next = MyLocalNotification.Ensure();
        Assert.NotSame(_reminders, next);
        Host.Step();
        Assert.Empty(Pending);
    }

    [Fact]
    public void A_come_back_reminder_without_enough_messages_is_logged_and_not_placed()
    {
        using var log = new LogCapture();
        // Three messages leave nothing from index 3 on. The table throws, and the quit handler
        // must log that rather than let it escape.
        Const.Notification_Msg = ["a", "b", "c"];
        Host.Quit();
        Assert.Empty(Pending);
        Assert.Contains(log.Errors, e => e.StartsWith(MyLocalNotification.ExceptionLog, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, false, new[] { 1001 })] // no daily messages: the routine stops before the series
    [InlineData(false, true, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 1001 })] // no weekend messages: the series stays
    public void An_empty_message_list_stops_the_schedule_where_it_is_needed(bool noDaily, bool noWeekend, int[] placed)
    {
        if (noDaily) Const.Daily_Msg = [];
        if (noWeekend) Const.Seasonal_Challenge = [];
        _reminders.Init();
        Host.Step();
        Assert.Equal(placed, Pending.Keys.Order());
    }
}
