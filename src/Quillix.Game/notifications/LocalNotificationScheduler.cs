// The device's local-notification facility as the game sees it: schedule a reminder by id and delay,
// cancel one id, cancel all. The desktop's real forms live in Quillix.Platform.
using Quillix.Engine;

namespace Quillix.Game.Notifications;

/// <summary>One reminder as handed to the scheduler, with the fixed presentation every reminder carries.</summary>
public sealed record LocalNotification(int Id, TimeSpan Delay, string Title, string Message)
{
    public string Ticker { get; init; } = "Ticker";
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; }
    public bool Lights { get; init; } = true;
    public string SmallIcon { get; init; } = "heart";
    public Color SmallIconColor { get; init; } = new(0f, 0.5f, 0f, 1f);
    public string LargeIcon { get; init; } = "app_icon";
}

public interface ILocalNotificationScheduler
{
    /// <summary>Places the reminder; one already placed under the same id is replaced.</summary>
    void Schedule(LocalNotification notification);

    void Cancel(int id);

    void CancelAll();
}

/// <summary>Schedules nothing: the game without any notification facility.</summary>
public sealed class NullLocalNotificationScheduler : ILocalNotificationScheduler
{
    public static readonly NullLocalNotificationScheduler Instance = new();

    public void Schedule(LocalNotification notification) { }

    public void Cancel(int id) { }

    public void CancelAll() { }
}

/// <summary>The services the reminders go through; the composition root sets them, tests set fakes.</summary>
public static class LocalNotifications
{
    public static ILocalNotificationScheduler Scheduler { get; set; } = NullLocalNotificationScheduler.Instance;

    public static IDesktopNotifier Notifier { get; set; } = NullDesktopNotifier.Instance;

    static LocalNotifications() => GameState.Register(static () =>
    {
        Scheduler = NullLocalNotificationScheduler.Instance;
        Notifier = NullDesktopNotifier.Instance;
    });
}
