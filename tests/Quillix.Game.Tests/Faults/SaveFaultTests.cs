// Saves that cannot be written: the player is told once, on screen, and why; the log gets one line per
// cause; saving is retried with a growing pause; nothing already saved is lost or saved over.
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Engine.Tests.Storage;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.Faults;

public sealed class SaveFaultTests : GameTest
{
    private readonly FaultyDisk _disk = new();
    private readonly List<LogEntry> _log = new();

    public SaveFaultTests()
    {
        Log.Logged += _log.Add;
        Log.Enabled = false;
    }

    public override void Dispose()
    {
        Log.Logged -= _log.Add;
        base.Dispose();
    }

    private string StoreFile => Path.Combine(DataDir, EncryptedPreferenceStore.StoreFileName);

    private int Errors => _log.Count(e => e.Level == LogLevel.Error);

    private static int CoinsOnDisk(string dir) => EncryptedPreferenceStore.InFolder(dir).GetInt(CurrencyController.CoinsKey, -1);

    /// <summary>A returning player with 500 coins saved, and the banner the boot puts up.</summary>
    private SaveProblemBanner Returning()
    {
        CurrencyController.SetBalance(500);
        Host.Step();
        Assert.Equal(500, CoinsOnDisk(DataDir));
        var banner = SaveProblemBannerBuilder.Ensure();
        Host.Step();
        Assert.False(banner.IsShown);
        StoreFiles.Disk = _disk;
        return banner;
    }

    public static TheoryData<string, string> WriteFaults() => new()
    {
        { "disk full", "the disk is full" },
        { "no permission", "the game may not write to its data folder" },
        { "a folder in the way", "a folder stands where the saved game belongs" },
    };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_save_that_fails_is_told_once_logged_once_retried_with_a_pause_and_loses_nothing_saved(string fault, string reason)
    {
        var banner = Returning();
        var good = File.ReadAllBytes(StoreFile);
        switch (fault)
        {
            case "disk full": _disk.WriteFailure = FaultyDisk.DiskFull(); break;
            case "no permission": _disk.WriteFailure = new UnauthorizedAccessException("Access to the path is denied."); break;
            default:
                // The store file's place is taken by a folder (the last good file kept aside for the end).
                File.Move(StoreFile, StoreFile + ".kept");
                Directory.CreateDirectory(StoreFile);
                break;
        }
        var errorsBefore = Errors;

        // Ten seconds of play that keeps earning and writing.
        for (var second = 0; second < 10; second++)
        {
            CurrencyController.CreditBalance(5);
            Prefs.GameCounter++;
            Host.RunFor(1);
        }

        Assert.True(banner.IsShown, fault);
        Assert.Equal(SaveStatus.ProblemStart + reason + SaveStatus.ProblemEnd, banner.Text);
        Assert.Equal(1, Errors - errorsBefore);
        // 600 frames, yet only a handful of tries: the coin saves and a pause that grows.
        if (fault != "a folder in the way") Assert.InRange(_disk.FailedWrites, 10, 18);
        Assert.Equal(550, CurrencyController.GetBalance());

        // What was saved before is still there, whole.
        if (fault == "a folder in the way")
        {
            Assert.Equal(good, File.ReadAllBytes(StoreFile + ".kept"));
            Directory.Delete(StoreFile);
        }
        else Assert.Equal(good, File.ReadAllBytes(StoreFile));
        Assert.False(File.Exists(StoreFile + ".tmp"));

        // The fault goes away: the next try saves everything and the banner goes.
        _disk.WriteFailure = null;
        Host.RunFor(SaveStatus.LongestRetrySeconds + 1);
        Assert.False(banner.IsShown);
        Assert.Equal(550, CoinsOnDisk(DataDir));
        Assert.Null(SaveStatus.Problem);
    }

    [Theory]
    [InlineData(EncryptedPreferenceStore.StoreFileName)]
    [InlineData(EncryptedPreferenceStore.KeyFileName)]
    public void A_store_the_game_may_not_read_stays_where_it_is_is_not_saved_over_and_the_player_is_told(string file)
    {
        CurrencyController.SetBalance(4321);
        Host.Step();
        var saved = Directory.GetFiles(DataDir).Order().ToDictionary(f => f, File.ReadAllBytes);

        // The next start may not read one of the store's files.
        GameState.ResetAll();
        DataFolder.Use(DataDir);
        _disk.UnreadablePath = Path.Combine(DataDir, file);
        StoreFiles.Disk = _disk;
        var banner = SaveProblemBannerBuilder.Ensure();
        Assert.Equal(Const.DEFAULT_CURRENCY, CurrencyController.GetBalance());
        CurrencyController.CreditBalance(10);
        Host.RunFor(1);
        var said = _log.Count(e => e.Level != LogLevel.Info);
        Host.RunFor(10);
        Assert.Equal(said, _log.Count(e => e.Level != LogLevel.Info)); // tried again and again, said once
        Assert.Equal(Const.DEFAULT_CURRENCY + 10, CurrencyController.GetBalance());

        Assert.True(banner.IsShown);
        Assert.Contains("may not be read", banner.Text, StringComparison.Ordinal);
        var now = Directory.GetFiles(DataDir).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Order().ToDictionary(f => f, File.ReadAllBytes);
        Assert.Equal(saved.Keys, now.Keys);
        Assert.All(saved, kv => Assert.Equal(kv.Value, now[kv.Key]));

        // Readable again: the saved balance stands and the banner goes.
        _disk.UnreadablePath = null;
        Host.RunFor(SaveStatus.LongestRetrySeconds + 1);
        Assert.False(banner.IsShown);
        Assert.Equal(4321, CoinsOnDisk(DataDir));
    }

    [Fact]
    public void The_boot_puts_the_banner_up_above_every_scene()
    {
        HomeController.CopyScriptCollection();
        var banner = SaveProblemBanner.instance;
        Assert.NotNull(banner);
        Assert.True(banner.GetComponent<Quillix.Engine.UI.Canvas>()!.sortingOrder > Toast.SceneLayerOrder);
        HomeController.CopyScriptCollection();
        Assert.Single(Quillix.Engine.Hosting.HeadlessHost.FindComponents<SaveProblemBanner>(includeInactive: true));
    }
}
