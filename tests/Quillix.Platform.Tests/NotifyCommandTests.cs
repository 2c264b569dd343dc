/*
 * Runs the real game executable with --notify in a child process and checks its exit code, its
 * output and what reaches a private bus. Pending writes a reminder to the store in a temp data
 * folder; the child finds that folder through QUILLIX_DATA_DIR, shows the reminder and removes it.
 * Run prepares the child's environment and collects the result, and Notify wraps it for numeric
 * ids. The exit code is 0 even when there is nothing to show or no bus, and 64 for a malformed id.
 */
using System.Diagnostics;
using Quillix.Platform.SystemdTimers;

namespace Quillix.Platform.Tests;

/// <summary>The game's own `--notify ID`, as a reminder's timer runs it: the real executable, its data folder in the environment.</summary>
public sealed class NotifyCommandTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quillix-notify-").FullName;
    private readonly string _runtimeDir = Directory.CreateTempSubdirectory("quillix-runtime-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dataDir, recursive: true);
        Directory.Delete(_runtimeDir, recursive: true);
    }

    /// <summary>
    /// Opens the file anew at each use, so a read after the run sees what the child process left
    /// there.
    /// </summary>
    private PendingReminders Store => new(Path.Combine(_dataDir, PendingReminders.FileName));

    /// <summary>
    /// The reminder falls due at the current second, so the child can take it at once.
    /// </summary>
    private Task Pending(int id, string text) =>
        Store.PutAsync(id, new PendingReminder("Quillix", text, true, DateTimeOffset.UtcNow.ToUnixTimeSeconds()), DateTimeOffset.UtcNow);

    private Task<(int Code, string Out, string Err)> Notify(int id, string? busAddress) =>
        Run(id.ToString(System.Globalization.CultureInfo.InvariantCulture), busAddress);

    /// <summary>
    /// Takes the id as text so that malformed ids can be passed too.
    /// </summary>
    private async Task<(int Code, string Out, string Err)> Run(string id, string? busAddress)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each value as its own argument, so even the empty id reaches the
        // program instead of vanishing from the command line.
        foreach (var a in new[] { Desktop.EntryFile, "--notify", id }) start.ArgumentList.Add(a);
        start.Environment["QUILLIX_DATA_DIR"] = _dataDir;
        start.Environment["XDG_RUNTIME_DIR"] = _runtimeDir; // no standard bus socket there
        start.Environment.Remove("DISPLAY");
        // The child inherits this process's environment, so the variable is removed when no bus is
        // wanted. Otherwise the notice could appear on the desktop of whoever runs the tests.
        if (busAddress is null) start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        else start.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        using var p = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 60 seconds the wait throws, so a child that hangs fails the test instead of
        // stalling the run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    [BusFact]
    public async Task A_due_reminder_shows_as_a_desktop_notification_with_the_games_icon_once()
    {
        await using var bus = await SessionBus.StartAsync();
        await bus.ServeNotificationsAsync();
        await Pending(1003, "Quillix is waiting for you!! Play Now!");

        var run = await Notify(1003, bus.Address);

        Assert.Equal((0, ""), (run.Code, run.Err));
        var call = Assert.Single(bus.Calls);
        Assert.Equal(("Quillix", "Quillix", "Quillix is waiting for you!! Play Now!"), (call.AppName, call.Summary, call.Body));
        Assert.StartsWith("file:///", call.Icon, StringComparison.Ordinal);
        Assert.EndsWith("/assets/Sprites/AppIcon.png", call.Icon, StringComparison.Ordinal);
        // Turns the URI back into a path to check that the icon really exists on disk.
        Assert.True(File.Exists(new Uri(call.Icon).LocalPath));
        // Showing the reminder also removes it from the store, and this is what makes the second
        // run silent.
        Assert.Empty(Store.ReadAll());

        await Notify(1003, bus.Address); // a second firing of the same timer has nothing left to show
        Assert.Single(bus.Calls);
    }

    /// <summary>
    /// Nothing is stored under 1000, which is just how a cancelled reminder looks to the command.
    /// That is a normal exit, not an error.
    /// </summary>
    [BusFact]
    public async Task A_cancelled_reminder_shows_nothing()
    {
        await using var bus = await SessionBus.StartAsync();
        await bus.ServeNotificationsAsync();
        var run = await Notify(1000, bus.Address);
        Assert.Equal((0, ""), (run.Code, run.Err));
        Assert.Empty(bus.Calls);
    }

    [Fact]
    public async Task Without_a_session_bus_it_exits_quietly_and_leaves_the_log_file_alone()
    {
        await Pending(1003, "Quillix is waiting for you!! Play Now!");
        var log = Path.Combine(_dataDir, "quillix.log");
        // The game may be running and writing this log while a timer fires, so the command must
        // neither empty it nor add to it.
        File.WriteAllText(log, "the running game's log\n");

        var run = await Notify(1003, null);

        Assert.Equal((0, "", ""), (run.Code, run.Out, run.Err));
        Assert.Equal("the running game's log\n", File.ReadAllText(log));
    }

    /// <summary>
    /// A sign, a trailing letter and an empty text are all refused. 64 is the conventional exit
    /// code for wrong command-line usage.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("12a")]
    [InlineData("")]
    public async Task An_id_that_is_not_a_whole_number_is_a_usage_error(string id)
    {
        var run = await Run(id, null);
        Assert.Equal(64, run.Code);
        Assert.Contains("--notify takes a reminder id", run.Err, StringComparison.Ordinal);
    }
}
