// The reminders' wiring on the desktop: the service manager's timers where the user has one (else
// reminders fire only while the game runs), notifications over the session bus, and the `--notify ID`
// command a timer runs.
using Quillix.Engine;
using Quillix.Game.Notifications;
using Quillix.Platform.DesktopNotifications;
using Quillix.Platform.SystemdTimers;

namespace Quillix.Desktop;

internal static class Reminders
{
    private static SystemdReminderScheduler? _timers;

    public static string IconPath => Path.Combine(AppContext.BaseDirectory, "assets", "Sprites", "AppIcon.png");

    private static PendingReminders Store => new(Path.Combine(DataFolder.Path, PendingReminders.FileName));

    /// <summary>Sets the scheduler and notifier; the reminders component comes with the first scene.</summary>
    public static void Wire()
    {
        var notifier = new DBusDesktopNotifier(DBusDesktopNotifier.SessionAddress());
        LocalNotifications.Notifier = notifier;
        if (SystemdReminderScheduler.UserManagerAvailable())
        {
            LocalNotifications.Scheduler = _timers = new SystemdReminderScheduler(new ProcessRunner(), Store, NotifyCommand(), DataFolder.Path);
        }
        else
        {
            var inGame = new InGameReminderScheduler(notifier, IconPath);
            GameEngine.RegisterLateSystem(inGame.Poll);
            LocalNotifications.Scheduler = inGame;
            Log.Info("[Reminders] No user service manager: reminders fire only while the game runs");
        }
        SceneManager.sceneLoaded += CreateComponent;
    }

    private static void CreateComponent(Scene scene)
    {
        SceneManager.sceneLoaded -= CreateComponent;
        MyLocalNotification.Ensure();
    }

    /// <summary>Gives the reminders placed at quit a few seconds to reach the service manager.</summary>
    public static void Flush()
    {
        if (_timers is { } timers && !timers.WhenIdle().Wait(TimeSpan.FromSeconds(10)))
            Log.Warning("[Reminders] The service manager did not take every reminder before exit");
    }

    /// <summary>
    /// Shows reminder <paramref name="id"/> when it is due and was not cancelled, then exits with 0, also
    /// when there is no session bus. It writes no log file (the game may be running and owns that file);
    /// warnings go to standard error, which the service manager keeps.
    /// </summary>
    public static int Notify(int id)
    {
        Log.Sink = static e =>
        {
            if (e.Level != LogLevel.Info) Console.Error.WriteLine(e.Message);
        };
        try
        {
            var reminder = Store.TakeAsync(id, DateTimeOffset.UtcNow).GetAwaiter().GetResult();
            if (reminder is null) return 0;
            var icon = File.Exists(IconPath) ? IconPath : null;
            var notice = new DesktopNotice(DesktopNotice.GameName, reminder.Title, reminder.Message, icon, reminder.Sound);
            new DBusDesktopNotifier(DBusDesktopNotifier.SessionAddress()).PostAsync(notice).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Reminders] Reminder " + id + " could not be read: " + e.Message);
        }
        return 0;
    }

    // The running executable; under the dotnet host, the host and the game's entry file.
    private static string[] NotifyCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        if (Path.GetFileNameWithoutExtension(process) != "dotnet") return [process];
        // Only the dotnet host runs us from a file of our own; a native build has none to name.
        var entry = Path.Combine(AppContext.BaseDirectory, typeof(Reminders).Assembly.GetName().Name + ".dll");
        return [process, entry];
    }
}
