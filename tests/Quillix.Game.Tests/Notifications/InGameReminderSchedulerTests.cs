/*
 * Drives the in-game scheduler by hand: reminders are scheduled with a delay, the manual clock is
 * moved on, and Poll hands whatever has come due to the recording notifier. No real time passes,
 * so nothing shows until a test polls.
 */
using Quillix.Engine;
using Quillix.Game.Notifications;
using Quillix.Game.Tests.Core;

namespace Quillix.Game.Tests.Notifications;

public sealed class InGameReminderSchedulerTests : GameTest
{
    private readonly ManualClock _clock = ManualClock.AtLocal(new DateTime(2025, 4, 23, 10, 0, 0));
    private readonly RecordingNotifier _notifier = new();
    private readonly InGameReminderScheduler _scheduler;

    public InGameReminderSchedulerTests()
    {
        Clock.Provider = _clock;
        _scheduler = new InGameReminderScheduler(_notifier, null);
    }

    private static LocalNotification Reminder(int id, double minutes, string text) => new(id, TimeSpan.FromMinutes(minutes), "Quillix", text);

    [Fact]
    public void Due_reminders_show_once_each_earliest_first_and_the_rest_wait()
    {
        _scheduler.Schedule(Reminder(2, 20, "b"));
        _scheduler.Schedule(Reminder(1, 10, "a"));
        _scheduler.Schedule(Reminder(3, 60, "c"));
        _scheduler.Schedule(Reminder(4, -5, "late")); // a delay already past shows at the next poll

        // At minute 30 the delays of -5, 10 and 20 have passed and 60 has not. The second Poll
        // would post duplicates if shown reminders stayed pending.
        _clock.Advance(TimeSpan.FromMinutes(30));
        _scheduler.Poll();
        _scheduler.Poll();
        Assert.Equal(["late", "a", "b"], _notifier.Posted.Select(n => n.Body));
        Assert.Equal([3], _scheduler.Pending.Keys);
    }

    [Fact]
    public void A_failing_notification_service_is_logged_and_later_reminders_still_show()
    {
        using var log = new LogCapture();
        _scheduler.Schedule(Reminder(1, 1, "a"));
        _notifier.Fail = true;
        // Exactly the delay, so this also fixes that a reminder is due at its minute, not after
        // it.
        _clock.Advance(TimeSpan.FromMinutes(1));
        _scheduler.Poll();
        Assert.Single(log.Warnings);

        _notifier.Fail = false;
        _scheduler.Schedule(Reminder(2, 1, "b"));
        _clock.Advance(TimeSpan.FromMinutes(1));
        _scheduler.Poll();
        // "a" is absent although the notifier works again: a failed reminder is dropped, not
        // retried.
        Assert.Equal(["b"], _notifier.Posted.Select(n => n.Body));
    }
}
