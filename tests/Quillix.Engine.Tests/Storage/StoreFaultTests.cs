// The store under bad files and a bad disk: a damaged file keeps every complete entry, a file the game
// may not read is neither moved nor saved over, and a full disk leaves the last good file in place.
using Quillix.Engine.Storage;

namespace Quillix.Engine.Tests.Storage;

/// <summary>
/// Works on PreferenceStore and PreferenceFile directly instead of through PlayerPrefs, so a failed
/// save reaches the test as an exception. Faults are switched on and off through the FaultyDisk
/// that the constructor installs.
/// </summary>
public sealed class StoreFaultTests : EngineTest
{
    private readonly TempFolder _dir = new();
    private readonly List<LogEntry> _log = new();
    private readonly FaultyDisk _disk = new();
    private readonly string _file;

    public StoreFaultTests()
    {
        _file = _dir.File("prefs.json");
        Log.Enabled = false;
        Log.Logged += _log.Add;
        StoreFiles.Disk = _disk;
    }

    public override void Dispose()
    {
        // The disk is static, so leaving the faulty one in place would carry its faults into later
        // tests.
        StoreFiles.Disk = StoreFiles.RealDisk;
        base.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Twelve entries whose type rotates: k00 is the int 0, k01 the string "text 1", k02 the float
    /// 2.5, k03 the int 300. The two-digit keys make sorted order equal index order, which the cut
    /// test needs for Take.
    /// </summary>
    private static readonly KeyValuePair<string, PrefValue>[] Values =
        Enumerable.Range(0, 12).Select(i => new KeyValuePair<string, PrefValue>($"k{i:D2}",
            i % 3 == 0 ? PrefValue.Of(i * 100) : i % 3 == 1 ? PrefValue.Of("text " + i) : PrefValue.Of(i + 0.5f))).ToArray();

    [Fact]
    public void A_file_cut_anywhere_keeps_every_entry_complete_before_the_cut()
    {
        var whole = PreferenceFile.Serialize(Values);
        var text = System.Text.Encoding.UTF8.GetString(whole);
        for (var cut = 0; cut < whole.Length - 4; cut++)
        {
            // The bytes kept have indexes 0 to cut - 1, so a brace at position p is included when
            // p is less than cut. Text positions can stand for byte offsets because the content is
            // ASCII, and the first brace after a key is its own since no value contains one.
            var kept = PreferenceFile.Recover(whole[..cut]);
            // An entry counts once its closing brace is inside the cut.
            var complete = Values.Count(v => text.IndexOf('}', text.IndexOf($"\"{v.Key}\"", StringComparison.Ordinal)) < cut);
            Assert.Equal(Values.Take(complete).Select(v => v.Key), kept.Keys.Order(StringComparer.Ordinal));
            Assert.All(kept, kv => Assert.Equal(Values.Single(v => v.Key == kv.Key).Value, kv.Value));
        }
    }

    /// <summary>
    /// The rows fix the recovery rules: a bad entry is skipped and reading goes on, the first of
    /// two equal keys wins, broken syntax ends the reading but keeps what came before, and a newer
    /// version yields nothing even if its entries look whole.
    /// </summary>
    [Theory]
    [InlineData("""{"version": 1, "values": {"a": {"int": 1}, "b": {"int": 2.5}, "c": {"string": "x"}}}""", "a=1 c=x")]
    [InlineData("""{"version": 1, "values": {"a": {"int": 1}, "a": {"int": 2}}}""", "a=1")]
    [InlineData("""{"version": 1, "values": {"a": {"int": 1}, "b": {"int": 2}} garbage""", "a=1 b=2")]
    [InlineData("""{"version": 1, "values": {"a": {"int": 1}, "b" oops""", "a=1")]
    [InlineData("""{"version": 2, "values": {"a": {"int": 1}}}""", "")]
    public void A_damaged_store_keeps_what_can_be_read_and_the_original_beside_it(string content, string expected)
    {
        Clock.Provider = new ManualClock(new DateTimeOffset(2031, 4, 5, 6, 7, 8, TimeSpan.Zero));
        File.WriteAllText(_file, content);
        var store = new PreferenceStore(_file);

        // Lists the entries in key order, showing ints as numbers and anything else through
        // GetString, for example "a=1 c=x".
        var shown = string.Join(" ", store.Keys.Select(k => k + "=" + (store.TryGet(k, out var v) && v.TryGetInt(out var i) ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : store.GetString(k))));
        Assert.Equal(expected, shown);
        Assert.Equal(content, File.ReadAllText(_file + ".damaged-20310405T060708Z"));

        // What was saved out of it is written back whole.
        Assert.Equal(expected.Length > 0, store.HasUnsavedChanges);
        store.Save();
        if (expected.Length > 0) Assert.Equal(store.Keys, new PreferenceStore(_file).Keys);
    }

    [Fact]
    public void A_store_that_may_not_be_read_is_left_alone_never_saved_over_and_joins_the_run_once_readable()
    {
        var saved = new PreferenceStore(_file);
        saved.SetInt("coins", 5000);
        saved.SetString("theme", "dark");
        saved.Save();
        var before = File.ReadAllBytes(_file);

        _disk.UnreadablePath = _file;
        var store = new PreferenceStore(_file);
        // While the file cannot be read, the store answers defaults and does not throw; Unreadable
        // tells the caller why.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.NotNull(store.Unreadable);
        store.SetInt("coins", 210);
        store.SetString("new", "yes");
        Assert.Throws<StoreUnreadableException>(store.Save);
        // The refusal is not a one-time warning: a second attempt must not get through and replace
        // the 5000 saved earlier.
        Assert.Throws<StoreUnreadableException>(store.Save);
        Assert.Equal(before, File.ReadAllBytes(_file));
        // The file is the only one in the folder, so neither a temp file nor a moved copy was left
        // behind.
        Assert.Equal([_file], Directory.GetFiles(_dir.Path));

        // Readable again: what was saved wins, what the run added is kept.
        _disk.UnreadablePath = null;
        // Save tries the file again and merges: coins keeps the stored 5000 over the run's 210,
        // while the key "new", absent from the file, is added.
        store.Save();
        var after = new PreferenceStore(_file);
        Assert.Equal(5000, after.GetInt("coins"));
        Assert.Equal("dark", after.GetString("theme"));
        Assert.Equal("yes", after.GetString("new"));
        Assert.Null(store.Unreadable);
    }

    [Fact]
    public void A_full_disk_leaves_the_last_good_file_no_torn_temp_and_the_values_for_the_next_try()
    {
        var store = new PreferenceStore(_file);
        store.SetInt("coins", 10);
        store.Save();
        var good = File.ReadAllBytes(_file);

        _disk.WriteFailure = FaultyDisk.DiskFull();
        store.SetInt("coins", 11);
        // The disk's own exception reaches the caller, here told by its HResult, and is not
        // wrapped in another type.
        var e = Assert.Throws<IOException>(store.Save);
        Assert.Equal(28, e.HResult);
        Assert.Equal(good, File.ReadAllBytes(_file));
        Assert.False(File.Exists(_file + ".tmp"));
        Assert.True(store.HasUnsavedChanges);
        // A second store reads the disk and sees 10, while the first still holds 11 for the next
        // try.
        Assert.Equal(10, new PreferenceStore(_file).GetInt("coins"));

        _disk.WriteFailure = null;
        store.Save();
        Assert.Equal(11, new PreferenceStore(_file).GetInt("coins"));
    }
}

/// <summary>
/// Covers FolderLock.TryAcquire, which reports an outcome and hands out a lock to dispose, or null
/// with a reason.
/// </summary>
public sealed class FolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_once_it_lets_go()
    {
        Assert.Equal(FolderLock.Outcome.Acquired, FolderLock.TryAcquire(_dir.Path, "x.lock", out var first, out _));
        // The lock is not re-entrant: a second request is turned away even from the same thread.
        Assert.Equal(FolderLock.Outcome.HeldElsewhere, FolderLock.TryAcquire(_dir.Path, "x.lock", out var second, out var why));
        Assert.Null(second);
        Assert.NotEmpty(why);
        // Disposing the holder is what frees the folder, so the third request succeeds.
        first!.Dispose();
        Assert.Equal(FolderLock.Outcome.Acquired, FolderLock.TryAcquire(_dir.Path, "x.lock", out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_that_does_not_exist_holds_no_lock_and_says_why()
    {
        // A missing folder has an outcome of its own, so a caller can tell it from a lock that
        // someone else holds.
        Assert.Equal(FolderLock.Outcome.Unavailable, FolderLock.TryAcquire(_dir.File("missing/deeper"), "x.lock", out var held, out var why));
        Assert.Null(held);
        Assert.NotEmpty(why);
    }
}
