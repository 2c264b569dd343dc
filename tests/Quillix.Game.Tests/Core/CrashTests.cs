// A coin is never lost by a crash: a child process credits coins in a loop and is killed with SIGKILL
// at random moments; each restart must find on disk the last credit that returned.
using System.Diagnostics;
using System.Globalization;

namespace Quillix.Game.Tests.Core;

public sealed class CrashTests : GameTest
{
    private const int Amount = 7;
    private const int Runs = 20;

    [Fact]
    public void A_coin_credited_before_a_kill_is_on_disk_after_it()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Quillix.Game.CrashChild.dll");
        Assert.True(File.Exists(child), child);
        var random = new Random(20240305);
        var expected = 200; // a fresh install's starting balance
        var credited = 0;

        for (var run = 0; run < Runs; run++)
        {
            var lines = RunAndKill(child, TimeSpan.FromMilliseconds(random.Next(40, 400)));
            Assert.True(lines.Count > 0 && lines[0].StartsWith("start ", StringComparison.Ordinal), $"run {run}: no start line");
            Assert.Equal(expected, Parse(lines[0]["start ".Length..]));

            var lastReturned = lines.Count > 1 ? Parse(lines[^1]) : expected;
            var onDisk = EncryptedPreferenceStore.InFolder(DataDir).GetInt(CurrencyController.CoinsKey, 200);
            // The kill may fall between a credit's save and its line: then the disk is one credit ahead, never behind.
            Assert.True(onDisk == lastReturned || onDisk == lastReturned + Amount,
                $"run {run}: {onDisk} on disk after the last credit returned {lastReturned}");
            credited += lines.Count - 1;
            expected = onDisk;
        }
        Assert.True(credited > Runs, $"only {credited} credits in {Runs} runs");
    }

    private List<string> RunAndKill(string child, TimeSpan after)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add("credit");
        info.ArgumentList.Add(DataDir);
        info.ArgumentList.Add(Amount.ToString(CultureInfo.InvariantCulture));
        var lines = new List<string>();
        var started = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            started.Set();
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(20)), "the child did not start");
            Thread.Sleep(after);
        }
        finally
        {
            process.Kill(); // SIGKILL on Unix: no handler, no flush, no finally runs in the child
            process.WaitForExit(); // also waits for the rest of its output to be read
        }
        lock (lines) return lines.ToList();
    }

    private static int Parse(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
