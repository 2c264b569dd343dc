// The executable on a bad data folder, on a folder another copy holds, on a full disk, and with a
// window larger than the screen: clear messages and statuses, never a crash.
using System.Diagnostics;
using Quillix.Engine.Storage;

namespace Quillix.Desktop.Tests;

/// <summary>
/// Most tests start the real program through GameProcess and judge it by exit status, error output
/// and the files it leaves. The log test and the lock holder run inside the test process instead.
/// </summary>
public sealed class DataFolderWindowTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("quillix-faults-").FullName;

    public static TheoryData<string> BadFolders() => new() { "a file", "under a file", "/proc/x" };

    /// <summary>
    /// None of these paths can become a folder: one is a plain file, one lies beneath a plain file,
    /// and /proc accepts no new folders. They fail even for root, whom permission bits would not
    /// stop.
    /// </summary>
    private static string Folder(string how)
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "plain.txt");
        File.WriteAllText(file, "not a folder");
        return how switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "saves"),
            _ => "/proc/x/quillix",
        };
    }

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_bad_data_folder_is_a_clear_message_and_status_64_from_the_option_or_the_variable(string how)
    {
        var folder = Folder(how);
        var byOption = GameProcess.RunHeadless(["--data-dir", folder, "--exit-after", "0"]);
        Assert.Equal(64, byOption.ExitCode);
        Assert.Contains(folder, byOption.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", byOption.StdErr, StringComparison.Ordinal);

        // Without --data-dir the folder comes from the variable, and it must be refused in the
        // same way.
        var byVariable = GameProcess.RunHeadless(["--exit-after", "0"], new() { [DataDirectory.Variable] = folder });
        Assert.Equal(64, byVariable.ExitCode);
        Assert.Contains(folder, byVariable.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_data_folder_option_is_refused_not_replaced_by_the_real_profile()
    {
        var home = NewFolder();
        // A null value removes the variable, so a fallback to the default profile would land under
        // the temporary HOME. That folder staying empty shows that nothing was created there.
        var run = GameProcess.RunHeadless(["--data-dir", "", "--exit-after", "0"], new() { ["HOME"] = home, ["XDG_DATA_HOME"] = null });
        Assert.Equal(64, run.ExitCode);
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_75()
    {
        var dir = NewFolder();
        // The test itself plays the first copy by holding the lock while the program starts on the
        // same folder.
        Assert.Equal(FolderLock.Outcome.Acquired, FolderLock.TryAcquire(dir, DataDirectory.LockFileName, out var held, out _));
        using (held)
        {
            var run = GameProcess.RunHeadless(["--data-dir", dir, "--exit-after", "0"]);
            Assert.Equal(75, run.ExitCode);
            Assert.Contains("already running", run.StdErr, StringComparison.Ordinal);
            // The second copy must stop before it opens a log, because the folder and its log
            // belong to the copy that holds the lock.
            Assert.False(File.Exists(Path.Combine(dir, "quillix.log")));
        }
        // Once the holder is disposed the folder can be locked again, so the refused run left
        // nothing behind that blocks the next start.
        Assert.Equal(FolderLock.Outcome.Acquired, FolderLock.TryAcquire(dir, DataDirectory.LockFileName, out var again, out _));
        again!.Dispose();
    }

    [WindowFact]
    public void A_window_asked_larger_than_the_screen_opens_no_larger_than_it()
    {
        var shot = Path.Combine(NewFolder(), "big.png");
        var run = GameProcess.Run(["--gallery", "--size", "2000x3000", "--exit-after", "0.5", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var img = PngImage.Load(shot);
        // The virtual screen is 1280 x 1024.
        Assert.True(img.Width <= 1280 && img.Height <= 1024, $"{img.Width} x {img.Height}");
        // Height is the tighter limit: 3000 shrinks to 1024 and 2000 to about 683. Comparing to
        // two decimals allows for rounding to whole pixels.
        Assert.Equal(2000.0 / 3000, (double)img.Width / img.Height, 2);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_drops_lines_and_never_throws()
    {
        if (!File.Exists("/dev/full")) return; // the full device is how a full disk is had without one
        var path = Path.Combine(NewFolder(), "quillix.log");
        var opened = 0;
        // The opener ignores its arguments and returns /dev/full, which opens normally but fails
        // writes for lack of space. Counting its calls shows how often the log tries again. The
        // using block puts closing the log under test as well.
        using (LogFile.Open(path, (_, _) =>
        {
            opened++;
            return new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        }))
        {
            for (var i = 0; i < 500; i++) Quillix.Engine.Log.Info("line " + i);
            Quillix.Engine.Log.Error("an error too");
        }
        // One try at the start; the next waits out its pause instead of hammering the disk.
        Assert.Equal(1, opened);
    }

    [WindowFact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        var dir = NewFolder();
        // This text stands for an earlier run's log, and the same folder is then handed to Run in
        // place of a fresh one.
        File.WriteAllText(Path.Combine(dir, "quillix.log"), "the run before\n");
        var run = GameProcess.Run(["--gallery", "--exit-after", "0.2"], dataDir: dir);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Equal("the run before\n", File.ReadAllText(Path.Combine(dir, "quillix.log.1")));
        // Reading the file throws if it is missing, so this also proves that a new log was
        // started.
        Assert.NotEqual("the run before\n", File.ReadAllText(Path.Combine(dir, "quillix.log")));
    }
}

/// <summary>A test that needs a private mount namespace (root and unshare) and a window: skipped where either is missing.</summary>
public sealed class MountNamespaceFactAttribute : FactAttribute
{
    public MountNamespaceFactAttribute()
    {
        // The display check comes first, so the probe process is started only where a window could
        // open at all.
        if (!GameProcess.CanOpenWindow) Skip = "No display and no xvfb-run";
        else if (!CanUnshare()) Skip = "No private mount namespace here (needs root and unshare -m)";
    }

    /// <summary>
    /// Finds out by trying: running true in a new mount namespace exits with 0 only if the system
    /// allows it.
    /// </summary>
    private static bool CanUnshare()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare")) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("/usr/bin/unshare", "-m true") { RedirectStandardError = true, UseShellExecute = false })!;
            // The order matters, because ExitCode throws while the process is still running. A
            // probe that takes over five seconds counts as unable.
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

public sealed class FullDiskWindowTests
{
    /// <summary>
    /// The game runs inside a private mount namespace, where a small memory disk can be mounted and
    /// filled without touching the rest of the system. That disk disappears with the namespace, so
    /// the store, its key and the screenshot have to end up in the output folder outside it.
    /// </summary>
    [MountNamespaceFact]
    public void On_a_full_disk_the_game_plays_on_shows_why_it_cannot_save_and_keeps_what_was_saved()
    {
        // A returning player's data folder, made by a normal short run.
        var seed = Directory.CreateTempSubdirectory("quillix-seed-").FullName;
        var first = GameProcess.Run(["--exit-after", "2"], dataDir: seed);
        Assert.True(first.ExitCode == 0, first.StdErr);
        // These bytes are the reference: after the run on the full disk the store must still equal
        // them.
        var store = File.ReadAllBytes(Path.Combine(seed, "store.json"));

        var mountPoint = Directory.CreateTempSubdirectory("quillix-full-").FullName;
        var output = Directory.CreateTempSubdirectory("quillix-out-").FullName;
        var shot = Path.Combine(output, "shot.png");
        var xvfb = GameProcess.HasDisplay ? "" : $"{GameProcess.XvfbRun} -a -s '-screen 0 1280x1024x24' ";
        // A small memory disk over the folder, seeded, then filled to the last page; the game solves puzzle 1 on it.
        var script = $"""
            set -e
            mount -t tmpfs -o size=2m quillix-full '{mountPoint}'
            cp -a '{seed}'/. '{mountPoint}'/
            rm -f '{mountPoint}/quillix.lock'
            dd if=/dev/zero of='{mountPoint}/filler' bs=4k 2>/dev/null || true
            set +e
            {xvfb}dotnet '{Path.Combine(GameProcess.OutputDir, "Quillix.dll")}' --data-dir '{mountPoint}' --play --keys 14+enter@4.5 --exit-after 8 --screenshot '{shot}'
            status=$?
            cp '{mountPoint}/store.json' '{mountPoint}/store.key' '{output}/'
            exit $status
            """;
        // In the script, set -e stops the run if the mount or the copy fails, so the game is not
        // tested on an ordinary disk. dd is expected to fail once the disk is full, hence the ||
        // true. After set +e the game's status is kept, so the files are still copied out and the
        // script exits with the game's status, not that of cp.
        var info = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = GameProcess.OutputDir };
        // Private propagation keeps the mount from spreading to the host. ArgumentList passes the
        // whole script as one argument, so it needs no further quoting.
        foreach (var a in new[] { "-m", "--propagation", "private", "sh", "-c", script }) info.ArgumentList.Add(a);
        info.Environment.Remove("QUILLIX_DATA_DIR");
        using var p = Process.Start(info)!;
        // Both streams are drained while the process runs, since a full pipe would block it and
        // the wait would run into its time limit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90))) p.Kill(entireProcessTree: true);
        // After a kill the process may take a moment to end, and ExitCode can be read only once it
        // has.
        p.WaitForExit();

        // The ALSA lines are left out of the failure message only and do not affect the result.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: " + string.Join("\n", stderr.Result.Split('\n').Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal))));
        // Nothing already saved was lost or torn: the last good store is there, whole, and opens with its key.
        Assert.Equal(store, File.ReadAllBytes(Path.Combine(output, "store.json")));
        // The default of -1 tells a missing coin entry apart from a real balance.
        Assert.Equal(200, Quillix.Game.EncryptedPreferenceStore.InFolder(output).GetInt(Quillix.Game.CurrencyController.CoinsKey, -1));
        // The banner is up: a coral-red bar under the header.
        var img = PngImage.Load(shot);
        var (r, g, b, _) = img[40, 138];
        // Light pixels fail on green and blue, and dark ones fail on red, so a plain background
        // does not pass for the banner.
        Assert.True(r > 140 && g < 90 && b < 110, $"no save-problem banner: the pixel is {r},{g},{b}");
    }
}
