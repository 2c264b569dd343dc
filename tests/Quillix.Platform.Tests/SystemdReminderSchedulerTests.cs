/*
 * Checks how reminders become systemd timers, without starting any: RecordingRunner takes the
 * place of the process runner and keeps each command line. The scheduler under test writes the
 * texts to a PendingReminders store and runs its commands in the background, so a test awaits
 * WhenIdle before it looks at either. Time comes from a manual clock put into the static
 * Clock.Provider, which is why the class belongs to a collection that runs without parallel tests.
 * The last tests cover unit names and the check whether timers can be used at all.
 */
using Quillix.Engine;
using Quillix.Game.Notifications;
using Quillix.Platform.SystemdTimers;

namespace Quillix.Platform.Tests;

/// <summary>Writes down each program and argument list it is asked to run; answers with the exit code it is told.</summary>
internal sealed class RecordingRunner : IProcessRunner
{
    public readonly List<string[]> Runs = new();
    /// <summary>
    /// Chooses the exit code from the program and its arguments; unless a test replaces it, all
    /// commands succeed.
    /// </summary>
    public Func<string, IReadOnlyList<string>, int> ExitCode { get; set; } = (_, _) => 0;

    public Task<ProcessResult> RunAsync(string fileName, IReadOnlyList<string> arguments, CancellationToken cancellationToken = default)
    {
        // Program and arguments are stored as one array, so a test can compare the whole command
        // line at once.
        lock (Runs) Runs.Add([fileName, .. arguments]);
        return Task.FromResult(new ProcessResult(ExitCode(fileName, arguments), "Failed to start transient timer unit"));
    }
}

[Collection(ClockCollection.Name)]
public sealed class SystemdReminderSchedulerTests : IDisposable
{
    private const string Game = "/opt/quillix/Quillix";
    /// <summary>
    /// The folder name holds spaces on purpose of the check: the path must still arrive as part of
    /// a single argument.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quillix data ").FullName;
    private readonly RecordingRunner _runner = new();
    private readonly PendingReminders _store;
    private readonly SystemdReminderScheduler _scheduler;
    private readonly ManualClock _clock = new(new DateTimeOffset(2025, 4, 25, 16, 0, 0, TimeSpan.Zero));

    public SystemdReminderSchedulerTests()
    {
        // The clock is static, so it is set before the scheduler is made and put back in Dispose.
        Clock.Provider = _clock;
        _store = new PendingReminders(Path.Combine(_dataDir, PendingReminders.FileName));
        _scheduler = new SystemdReminderScheduler(_runner, _store, [Game], _dataDir);
    }

    public void Dispose()
    {
        Clock.Provider = TimeProvider.System;
        Directory.Delete(_dataDir, recursive: true);
    }

    private static LocalNotification Reminder(int id, TimeSpan delay, string text) => new(id, delay, "Quillix", text);

    /// <summary>
    /// The exact command expected for a timer. The "--" ends systemd-run's own options, so what
    /// follows is the game's command, which gets only the id and no text.
    /// </summary>
    private string[] Timer(int id, long seconds) =>
    [
        "systemd-run", "--user", "--quiet", "--collect", $"--unit=quillix-reminder-{id}", $"--description=Quillix reminder {id}",
        $"--on-active={seconds}s", "--timer-property=AccuracySec=1s", "--setenv=QUILLIX_DATA_DIR=" + _dataDir,
        "--", Game, "--notify", id.ToString(System.Globalization.CultureInfo.InvariantCulture),
    ];

    private static string[] Stop(string unit) => ["systemctl", "--user", "stop", unit];

    [Fact]
    public async Task Scheduling_stops_the_ids_old_timer_and_starts_one_that_runs_the_notify_command()
    {
        _scheduler.Schedule(Reminder(1003, TimeSpan.FromMinutes(120), "Quillix is waiting for you!! Play Now!"));
        _scheduler.Schedule(Reminder(1003, TimeSpan.FromMinutes(30), "Don't stop your progress! Play Now!"));
        await _scheduler.WhenIdle();

        // Each Schedule stops the id's timer before starting the new one, in call order: 120
        // minutes give 7200 seconds, 30 minutes give 1800.
        Assert.Equal(
            [Stop("quillix-reminder-1003.timer"), Timer(1003, 7200), Stop("quillix-reminder-1003.timer"), Timer(1003, 1800)],
            _runner.Runs);
        // The store is keyed by id, so the second text has replaced the first, due 30 minutes
        // after the manual clock's time.
        var pending = Assert.Single(_store.ReadAll());
        Assert.Equal((1003, "Quillix", "Don't stop your progress! Play Now!"), (pending.Key, pending.Value.Title, pending.Value.Message));
        Assert.Equal(_clock.GetUtcNow().AddMinutes(30).ToUnixTimeSeconds(), pending.Value.DueUnixSeconds);
    }

    [Fact]
    public async Task Cancelling_stops_one_timer_or_every_reminder_timer_and_forgets_their_texts()
    {
        _scheduler.Schedule(Reminder(0, TimeSpan.FromDays(1), "a"));
        _scheduler.Schedule(Reminder(1000, TimeSpan.FromHours(4), "b"));
        _scheduler.Cancel(0);
        await _scheduler.WhenIdle();
        Assert.Equal(Stop("quillix-reminder-0.timer"), _runner.Runs[^1]);
        Assert.Equal([1000], _store.ReadAll().Keys);

        _scheduler.CancelAll();
        await _scheduler.WhenIdle();
        // One stop with a pattern covers all reminder units, rather than one command per id.
        Assert.Equal(Stop("quillix-reminder-*.timer"), _runner.Runs[^1]);
        Assert.Empty(_store.ReadAll());
    }

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(-300.0, 1)] // a delay already past fires as soon as it can
    [InlineData(0.4, 1)]
    [InlineData(90.2, 91)]
    [InlineData(1440 * 60.0, 86400)]
    public async Task The_delay_is_given_in_whole_seconds_never_below_one(double seconds, long expected)
    {
        // Fractions are rounded up and the result is at least 1: 90.2 gives 91, 0.4 gives 1, and
        // -300 gives 1 too.
        _scheduler.Schedule(Reminder(1, TimeSpan.FromSeconds(seconds), "x"));
        await _scheduler.WhenIdle();
        // The stop command runs first, so the last run is the one that carries the delay.
        Assert.Contains($"--on-active={expected}s", _runner.Runs[^1]);
    }

    [Fact]
    public async Task No_text_of_the_reminder_reaches_a_command_line()
    {
        const string hostile = "$(touch /tmp/owned) `id` ; rm -rf ~ %h ${HOME}";
        _scheduler.Schedule(new LocalNotification(1002, TimeSpan.FromMinutes(5), hostile + " title", hostile));
        await _scheduler.WhenIdle();
        // Both title and message hold the marker words, so either one leaking into an argument
        // would be found. The text itself is kept unchanged in the store.
        Assert.DoesNotContain(_runner.Runs.SelectMany(r => r), a => a.Contains("touch", StringComparison.Ordinal) || a.Contains("HOME", StringComparison.Ordinal));
        Assert.Equal(hostile, _store.ReadAll()[1002].Message);
    }

    [Fact]
    public async Task A_failing_service_manager_is_logged_and_the_later_commands_still_run()
    {
        var warnings = new List<string>();
        void Take(LogEntry e)
        {
            if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message);
        }
        // The event is static, so the handler is removed in the finally block even when an
        // assertion or call fails.
        Log.Logged += Take;
        try
        {
            _runner.ExitCode = (program, _) => program == "systemd-run" ? 1 : 5; // stop of a unit that is not there: 5
            _scheduler.Schedule(Reminder(1, TimeSpan.FromMinutes(1), "a"));
            _scheduler.Cancel(1);
            await _scheduler.WhenIdle();
        }
        finally
        {
            Log.Logged -= Take;
        }
        // Three runs: stop and start from Schedule, then stop from Cancel. Only the failed start
        // gives a warning; the stops that return 5 stay silent.
        Assert.Equal(3, _runner.Runs.Count);
        Assert.Contains(warnings, w => w.Contains("systemd-run failed (1)", StringComparison.Ordinal));
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData(0, "quillix-reminder-0")]
    [InlineData(1003, "quillix-reminder-1003")]
    [InlineData(int.MaxValue, "quillix-reminder-2147483647")]
    public void Unit_names_are_made_of_the_prefix_and_the_id_alone(int id, string unit) => Assert.Equal(unit, ReminderUnits.UnitName(id));

    [Fact]
    public void A_negative_id_has_no_unit()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ReminderUnits.UnitName(-1));
        // The exception comes from the call itself, not from the background work, and no command
        // has been run by then.
        Assert.Throws<ArgumentOutOfRangeException>(() => _scheduler.Schedule(Reminder(-1, TimeSpan.FromMinutes(1), "x")));
        Assert.Empty(_runner.Runs);
    }

    [Theory]
    [InlineData("/run/user/1000", true, true, true)]
    [InlineData("/run/user/1000", false, true, false)] // no user manager running
    [InlineData("/run/user/1000", true, false, false)] // no systemd-run
    [InlineData(null, true, true, false)]
    public void Timers_are_used_only_where_the_users_service_manager_runs(string? runtime, bool socket, bool program, bool expected)
    {
        var root = Directory.CreateTempSubdirectory("quillix-runtime-").FullName;
        try
        {
            // The leading slash is removed because Path.Combine would otherwise drop the temporary
            // root and point at the real folder.
            var runtimeDir = runtime is null ? null : Path.Combine(root, runtime.TrimStart('/'));
            if (runtimeDir is not null && socket)
            {
                Directory.CreateDirectory(Path.Combine(runtimeDir, "systemd"));
                // An empty plain file at systemd/private is enough to count as a running user
                // manager.
                File.WriteAllText(Path.Combine(runtimeDir, "systemd", "private"), "");
            }
            var bin = Path.Combine(root, "bin");
            Directory.CreateDirectory(bin);
            if (program) File.WriteAllText(Path.Combine(bin, "systemd-run"), "");
            // The first PATH entry doesn't exist, so the search has to go on to the second to find
            // systemd-run.
            var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtimeDir, ["PATH"] = "/nonexistent:" + bin };
            Assert.Equal(expected, SystemdReminderScheduler.UserManagerAvailable(k => env.GetValueOrDefault(k)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>
/// Tests in this collection don't run beside others, because they replace the process-wide clock.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClockCollection
{
    public const string Name = "clock";
}
