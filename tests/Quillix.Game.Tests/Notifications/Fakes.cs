using Quillix.Game.Notifications;

namespace Quillix.Game.Tests.Notifications;

/// <summary>Takes every notice it is given (or fails, when told to).</summary>
internal sealed class RecordingNotifier : IDesktopNotifier
{
    public readonly List<DesktopNotice> Posted = new();
    public bool Fail { get; set; }

    public Task<bool> PostAsync(DesktopNotice notice, CancellationToken cancellationToken = default)
    {
        // Thrown directly from the call, not through a faulted task, and Posted stays unchanged.
        if (Fail) throw new InvalidOperationException("notification service broke");
        lock (Posted) Posted.Add(notice);
        return Task.FromResult(true);
    }
}

/// <summary>The in-game scheduler, with every call written down in order.</summary>
internal sealed class RecordingScheduler(InGameReminderScheduler inner) : ILocalNotificationScheduler
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Replaced and cancelled notifications stay in here; read Inner for what is still pending.
    /// </summary>
    public readonly List<LocalNotification> Scheduled = new();

    public InGameReminderScheduler Inner => inner;

    public void Schedule(LocalNotification notification)
    {
        Calls.Add("schedule " + notification.Id);
        Scheduled.Add(notification);
        inner.Schedule(notification);
    }

    public void Cancel(int id)
    {
        Calls.Add("cancel " + id);
        inner.Cancel(id);
    }

    public void CancelAll()
    {
        Calls.Add("cancel all");
        inner.CancelAll();
    }
}
