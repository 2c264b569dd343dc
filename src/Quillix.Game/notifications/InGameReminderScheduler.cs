// The fallback where the desktop has no service manager to keep timers: reminders fire only while the
// game runs. The composition root registers Poll with the frame loop.
using Quillix.Engine;

namespace Quillix.Game.Notifications;

public sealed class InGameReminderScheduler(IDesktopNotifier notifier, string? iconPath) : ILocalNotificationScheduler
{
    private readonly Dictionary<int, (DateTimeOffset Due, LocalNotification Reminder)> _pending = new();
    private DateTimeOffset _earliest = DateTimeOffset.MaxValue;

    /// <summary>When each placed reminder is due, by id.</summary>
    public IReadOnlyDictionary<int, DateTimeOffset> Pending => _pending.ToDictionary(p => p.Key, p => p.Value.Due);

    public void Schedule(LocalNotification notification)
    {
        var due = Clock.Provider.GetUtcNow() + Clamp(notification.Delay);
        _pending[notification.Id] = (due, notification);
        if (due < _earliest) _earliest = due;
    }

    public void Cancel(int id)
    {
        if (_pending.Remove(id)) _earliest = Earliest();
    }

    public void CancelAll()
    {
        _pending.Clear();
        _earliest = DateTimeOffset.MaxValue;
    }

    /// <summary>Posts every reminder that has come due, earliest first; cheap while none has.</summary>
    public void Poll()
    {
        var now = Clock.Provider.GetUtcNow();
        if (now < _earliest) return;
        var due = _pending.Where(p => p.Value.Due <= now).OrderBy(p => p.Value.Due).ThenBy(p => p.Key).ToList();
        foreach (var (id, entry) in due)
        {
            _pending.Remove(id);
            _ = Post(entry.Reminder);
        }
        _earliest = Earliest();
    }

    private async Task Post(LocalNotification reminder)
    {
        try
        {
            if (!await notifier.PostAsync(DesktopNotice.For(reminder, iconPath)).ConfigureAwait(false))
                Log.Info("[Reminders] No notification service took reminder " + reminder.Id);
        }
        catch (Exception e)
        {
            Log.Warning("[Reminders] Reminder " + reminder.Id + " could not be shown: " + e.Message);
        }
    }

    private DateTimeOffset Earliest()
    {
        var earliest = DateTimeOffset.MaxValue;
        foreach (var entry in _pending.Values)
            if (entry.Due < earliest) earliest = entry.Due;
        return earliest;
    }

    // A delay already past fires at the next poll.
    private static TimeSpan Clamp(TimeSpan delay) => delay > TimeSpan.Zero ? delay : TimeSpan.Zero;
}
