// The game is killed (SIGKILL) at a random moment between the answer to the frontier puzzle and the next
// puzzle, 50 times, each on its own copy of one data folder. After every kill the store is readable with
// its key, and the progress and the coins agree: either the puzzle moved on and its coins are paid or
// owed, or neither; the next start then holds exactly one payment.
using System.Diagnostics;
using System.Globalization;

namespace Quillix.Game.Tests.Core;

public sealed class SolveKillTests : GameTest
{
    private const int Kills = 50;
    private const int AtOnce = 6;

    [Fact]
    public void A_kill_anywhere_after_the_answer_leaves_progress_and_coins_agreeing()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Quillix.Game.CrashChild.dll");
        Assert.True(File.Exists(child), child);
        var random = new Random(20261225);
        var moments = Enumerable.Range(0, Kills).Select(_ => TimeSpan.FromMilliseconds(random.Next(0, 6500))).ToArray();
        var outcomes = new (string Folder, TimeSpan After, bool Solved)[Kills];

        Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, i =>
        {
            var folder = Path.Combine(DataDir, "run" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            outcomes[i] = (folder, moments[i], RunAndKill(child, folder, moments[i]));
        });

        var movedOn = 0;
        foreach (var (folder, after, solved) in outcomes)
        {
            Assert.True(solved, $"the child in {folder} never reached the answer");
            var store = EncryptedPreferenceStore.InFolder(folder);
            var cursor = (store.GetInt("unlocked_world"), store.GetInt("unlocked_sub_world"), store.GetInt("unlocked_level"));
            var coins = store.GetInt(CurrencyController.CoinsKey, 200);
            var owed = Owed(store.GetString(RewardLedger.OwedKey, ""));
            var what = $"killed {after.TotalMilliseconds:F0} ms after the answer: cursor {cursor}, {coins} coins, {owed} owed";
            if (cursor == (0, 0, 0)) Assert.True(coins == 200 && owed == 0, "neither moved? " + what);
            else
            {
                Assert.True(cursor == (0, 0, 1), what);
                Assert.True(coins + owed == 202 && (owed == 0 || owed == 2), "both moved? " + what);
                movedOn++;
            }

            // The next start pays what is owed, once.
            EncryptedPrefs.Folder = folder;
            RewardLedger.PayAll();
            Assert.Equal(cursor == (0, 0, 0) ? 200 : 202, CurrencyController.GetBalance());
            Assert.Equal(0, RewardLedger.PayAll());
            EncryptedPrefs.Folder = null;
        }
        // The answer commits at once, so nearly every kill finds the puzzle moved on.
        Assert.True(movedOn >= Kills - 2, $"only {movedOn} of {Kills} kills found the progress moved");
    }

    private static int Owed(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Sum(e => int.TryParse(e[(e.IndexOf(':', StringComparison.Ordinal) + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0);

    private static bool RunAndKill(string child, string folder, TimeSpan after)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { child, "solve", folder, RepoPaths.Assets }) info.ArgumentList.Add(a);
        var solved = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "solved") solved.Set();
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!solved.Wait(TimeSpan.FromSeconds(60))) return false;
            Thread.Sleep(after);
        }
        finally
        {
            process.Kill(); // SIGKILL: no handler, no flush, no finally runs in the child
            process.WaitForExit();
        }
        return true;
    }
}
