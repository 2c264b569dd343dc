// Reminders that fire while the game is closed: one transient timer of the user's service manager per
// reminder id (`systemd-run --user --on-active=…`), which runs the game's own `--notify ID`. Rescheduling
// an id stops its timer first; cancelling stops it. The commands run one after another off the main
// thread, in the order the game asked for them.
using System.Globalization;
using Quillix.Engine;
using Quillix.Game.Notifications;

namespace Quillix.Platform.SystemdTimers;

public sealed class SystemdReminderScheduler : ILocalNotificationScheduler
{
    public const string SystemdRun = "systemd-run";
    public const string Systemctl = "systemctl";

    private readonly IProcessRunner _runner;
    private readonly PendingReminders _store;
    private readonly IReadOnlyList<string> _notifyCommand;
    private readonly string _dataDir;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <param name="notifyCommand">The game's executable (and its entry file, when run by the dotnet host); "--notify ID" is added.</param>
    /// <param name="dataDir">The data folder the firing process reads the reminder from.</param>
    public SystemdReminderScheduler(IProcessRunner runner, PendingReminders store, IReadOnlyList<string> notifyCommand, string dataDir)
    {
        if (notifyCommand.Count == 0 || !Path.IsPathRooted(notifyCommand[0]))
            throw new ArgumentException("the notify command starts with the executable's full path", nameof(notifyCommand));
        _runner = runner;
        _store = store;
        _notifyCommand = notifyCommand;
        _dataDir = dataDir;
    }

    /// <summary>Whether the user's service manager is there to keep timers (its private socket exists).</summary>
    public static bool UserManagerAvailable(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrWhiteSpace(runtime) && Path.IsPathRooted(runtime)
            && File.Exists(Path.Combine(runtime, "systemd", "private"))
            && OnPath(SystemdRun, environment("PATH"));
    }

    public void Schedule(LocalNotification notification)
    {
        var id = notification.Id;
        var timer = ReminderUnits.TimerName(id);
        var unit = ReminderUnits.UnitName(id);
        var now = Clock.Provider.GetUtcNow();
        var seconds = (long)Math.Max(1, Math.Ceiling(notification.Delay.TotalSeconds));
        var entry = new PendingReminder(notification.Title, notification.Message, notification.Sound, now.ToUnixTimeSeconds() + seconds);
        Enqueue("schedule reminder " + id, async () =>
        {
            await _store.PutAsync(id, entry, now).ConfigureAwait(false);
            await Run(Systemctl, StopArguments(timer), expectFailure: true).ConfigureAwait(false);
            await Run(SystemdRun, RunArguments(unit, id, seconds), expectFailure: false).ConfigureAwait(false);
        });
    }

    public void Cancel(int id)
    {
        var timer = ReminderUnits.TimerName(id);
        Enqueue("cancel reminder " + id, async () =>
        {
            await _store.RemoveAsync(id).ConfigureAwait(false);
            await Run(Systemctl, StopArguments(timer), expectFailure: true).ConfigureAwait(false);
        });
    }

    public void CancelAll() => Enqueue("cancel all reminders", async () =>
    {
        await _store.ClearAsync().ConfigureAwait(false);
        await Run(Systemctl, StopArguments(ReminderUnits.AllTimers), expectFailure: true).ConfigureAwait(false);
    });

    /// <summary>Completes once every command asked for so far has run (the desktop waits for it at exit).</summary>
    public Task WhenIdle()
    {
        lock (_gate) return _tail;
    }

    private static string[] StopArguments(string timer) => ["--user", "stop", timer];

    private List<string> RunArguments(string unit, int id, long seconds)
    {
        var args = new List<string>
        {
            "--user",
            "--quiet",
            "--collect",
            "--unit=" + unit,
            "--description=Quillix reminder " + id.ToString(CultureInfo.InvariantCulture),
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
            "--setenv=QUILLIX_DATA_DIR=" + _dataDir,
            "--",
        };
        args.AddRange(_notifyCommand);
        args.Add("--notify");
        args.Add(id.ToString(CultureInfo.InvariantCulture));
        return args;
    }

    private async Task Run(string program, IReadOnlyList<string> args, bool expectFailure)
    {
        var result = await _runner.RunAsync(program, args).ConfigureAwait(false);
        if (result.ExitCode != 0 && !expectFailure)
            Log.Warning($"[Reminders] {program} failed ({result.ExitCode}): {result.StandardError}");
    }

    private void Enqueue(string what, Func<Task> work)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(async _ =>
            {
                try
                {
                    await work().ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or TimeoutException
                                              or InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    Log.Warning("[Reminders] Could not " + what + ": " + e.Message);
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private static bool OnPath(string program, string? path) =>
        !string.IsNullOrEmpty(path) && path.Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, program)));
}
