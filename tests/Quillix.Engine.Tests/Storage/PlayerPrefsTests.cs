/*
 * Drives the static PlayerPrefs store against a real prefs.json in a temporary folder, covering
 * typed values, deletes, saving, crash leftovers, failed saves and damaged content. The
 * constructor points PlayerPrefs.FilePath at the test's own file and collects log entries in a
 * list, which tests search for warnings and errors. The usual path is to set values, call Save,
 * then call Reload, which forgets memory so that the next read has to come from disk. PlayerPrefs,
 * Log and Clock are static, so tests act on shared state and teardown goes through the base class
 * before the folder is disposed.
 */
using Quillix.Engine.Storage;

namespace Quillix.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : EngineTest
{
    private readonly TempFolder _dir = new();
    private readonly List<LogEntry> _log = new();
    private readonly string _file;

    public PlayerPrefsTests()
    {
        _file = _dir.File("prefs.json");
        PlayerPrefs.FilePath = _file;
        // Entries still arrive through Logged with Enabled off; the assertions on warnings and
        // errors depend on that.
        Log.Enabled = false;
        Log.Logged += _log.Add;
    }

    public override void Dispose()
    {
        // The base class is torn down while the folder still exists, so anything it does with the
        // preferences file still has a place to go.
        base.Dispose();
        _dir.Dispose();
    }

    /// <summary>As after a restart: memory forgotten, the same file read again.</summary>
    private void Reload()
    {
        // Values not yet saved are dropped here, not written; the test on unsaved values relies on
        // it. The path is set again after the reset so that the next access opens this test's
        // file.
        PlayerPrefs.Reset();
        PlayerPrefs.FilePath = _file;
    }

    /// <summary>
    /// Evaluated anew on each use, so it also sees entries logged after an earlier look.
    /// </summary>
    private IEnumerable<LogEntry> Warnings => _log.Where(e => e.Level == LogLevel.Warning);

    [Fact]
    public void Values_of_each_type_survive_a_save_and_reload_with_keys_kept_exactly()
    {
        string[] oddKeys = ["", " ", "a b", "x|y", "line\nbreak", "quote\"d", "ümlaut 漢字 🎲", "tab\there"];
        // The eight keys get -3 to 4, so "x|y" at index 3 holds 0. Reading back with 99 as the
        // default means that neither a lost key nor a stored zero can be mistaken for the other.
        for (var i = 0; i < oddKeys.Length; i++) PlayerPrefs.SetInt(oddKeys[i], i - 3);
        PlayerPrefs.SetInt("min", int.MinValue);
        PlayerPrefs.SetInt("max", int.MaxValue);
        float[] floats = [0.1f, -0f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        for (var i = 0; i < floats.Length; i++) PlayerPrefs.SetFloat("f" + i, floats[i]);
        const string text = "{\"json\": [1, 2]}\n\u0001 ü 🎲 \\ end";
        PlayerPrefs.SetString("text", text);
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.Save();

        Reload();
        for (var i = 0; i < oddKeys.Length; i++) Assert.Equal(i - 3, PlayerPrefs.GetInt(oddKeys[i], 99));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("min"));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("max"));
        // Bits are compared because -0f equals 0f by value, so a lost sign would pass an ordinary
        // comparison. The default 7f is not among the samples, so a missing key fails too.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("f" + i, 7f)));
        Assert.Equal(text, PlayerPrefs.GetString("text"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        // An empty string is a stored value, not an absent one, so the fallback must not be
        // returned.
        Assert.Equal("", PlayerPrefs.GetString("empty", "fallback"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void The_file_is_readable_typed_json()
    {
        PlayerPrefs.SetString("name", "Ann");
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetInt("coins", 12);
        PlayerPrefs.Save();
        // The keys were set as name, volume, coins but are expected in sorted order. The blank
        // line before the closing quotes makes the text end in a newline, and both sides have
        // their line endings normalised so the check passes on any platform.
        var expected = """
            {
              "version": 1,
              "values": {
                "coins": {
                  "int": 12
                },
                "name": {
                  "string": "Ann"
                },
                "volume": {
                  "float": 0.5
                }
              }
            }

            """.ReplaceLineEndings("\n");
        Assert.Equal(expected, File.ReadAllText(_file).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_answer_the_default()
    {
        Assert.Equal(0, PlayerPrefs.GetInt("none"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("none"));
        Assert.Equal("", PlayerPrefs.GetString("none"));
        Assert.Equal(5, PlayerPrefs.GetInt("none", 5));

        PlayerPrefs.SetInt("n", 3);
        PlayerPrefs.SetFloat("f", 2.5f);
        PlayerPrefs.SetString("s", "4");
        // A type mismatch counts as a missing key and nothing is converted: the int 3 is not
        // widened to a float, and the string "4" is not parsed as an int.
        Assert.Equal("dflt", PlayerPrefs.GetString("n", "dflt"));
        Assert.Equal(-1f, PlayerPrefs.GetFloat("n", -1f));
        Assert.Equal(-1, PlayerPrefs.GetInt("f", -1));
        Assert.Equal(-1, PlayerPrefs.GetInt("s", -1));

        // Writing another type replaces the value and its type.
        PlayerPrefs.SetString("n", "three");
        Assert.Equal(0, PlayerPrefs.GetInt("n"));
        Assert.Equal("three", PlayerPrefs.GetString("n"));
    }

    [Fact]
    public void Deletes_take_effect_at_once_and_persist_on_save()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetInt("c", 3);
        PlayerPrefs.Save();

        PlayerPrefs.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly.
        PlayerPrefs.DeleteKey("never-there");
        Assert.False(PlayerPrefs.HasKey("a"));
        PlayerPrefs.Save();
        Reload();
        Assert.Equal(["b", "c"], PlayerPrefs.Store.Keys);

        // Deleting everything has to count as a change. If the following Save skipped an empty
        // store, b and c would come back from the old file.
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("b"));
        PlayerPrefs.Save();
        Reload();
        Assert.Empty(PlayerPrefs.Store.Keys);
    }

    [Fact]
    public void Nothing_reaches_the_disk_until_save_and_quitting_saves()
    {
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 2);
        PlayerPrefs.SetString("unsaved", "x");
        // Reloading without a save loses both the change to 2 and the new key, which leaves the 1
        // written earlier.
        Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));

        PlayerPrefs.SetInt("coins", 3);
        // No Save is called after setting 3, so the value can only reach the file through Quit.
        GameEngine.Quit();
        Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void Saving_a_store_never_used_writes_nothing()
    {
        // Nothing has been set or read, so neither Save nor Quit may create a file.
        PlayerPrefs.Save();
        GameEngine.Quit();
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void A_crash_mid_save_leaves_the_old_values_and_the_leftover_is_cleaned()
    {
        PlayerPrefs.SetInt("coins", 10);
        PlayerPrefs.SetString("name", "Ann");
        PlayerPrefs.Save();
        var good = File.ReadAllBytes(_file);

        // The crash: part of a newer store written to the temp file, no rename.
        File.WriteAllBytes(_file + ".tmp", good.AsSpan(0, good.Length / 2).ToArray());
        Reload();
        // The first read loads the main file, not the half-length temp file, and also removes the
        // leftover with a warning that names it.
        Assert.Equal(10, PlayerPrefs.GetInt("coins"));
        Assert.Equal("Ann", PlayerPrefs.GetString("name"));
        Assert.False(File.Exists(_file + ".tmp"));
        Assert.Contains(Warnings, w => w.Message.Contains(".tmp"));
        // Cleaning up must not rewrite the main file; it stays the same byte for byte.
        Assert.Equal(good, File.ReadAllBytes(_file));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_old_file_and_the_values_in_memory()
    {
        PlayerPrefs.SetInt("coins", 10);
        PlayerPrefs.Save();
        var good = File.ReadAllBytes(_file);

        // The temp file cannot be created: a folder is in its way.
        Directory.CreateDirectory(_file + ".tmp");
        PlayerPrefs.SetInt("coins", 11);
        // The failure does not reach the caller as an exception here. It shows up as an Error
        // entry in the log, while PreferenceStore.Save itself throws.
        PlayerPrefs.Save();
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message.Contains("Saving preferences"));
        Assert.Equal(good, File.ReadAllBytes(_file));
        Assert.Equal(11, PlayerPrefs.GetInt("coins"));
        // The change stays marked as unsaved, so once the folder is out of the way a plain Save
        // writes 11 without the value being set again.
        Assert.True(PlayerPrefs.Store.HasUnsavedChanges);

        Directory.Delete(_file + ".tmp");
        PlayerPrefs.Save();
        Reload();
        Assert.Equal(11, PlayerPrefs.GetInt("coins"));
    }

    /// <summary>
    /// Each row pairs a label with file content from which no entry can be read, so the same empty
    /// result is expected throughout. Content with even one good entry does not belong here,
    /// because that entry would be recovered; StoreFaultTests covers such files. The "int too
    /// large" row uses 3000000000, which is above int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var valid = PreferenceFile.Serialize([new("coins", PrefValue.Of(10)), new("name", PrefValue.Of("Ann"))]);
        static byte[] T(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        return new()
        {
            { "empty", [] },
            { "not JSON", T("coins=10\nname=Ann\n") },
            { "binary", [0xFF, 0xFE, 0x00, 0x7B, 0x80] },
            { "a list", T("[1, 2, 3]") },
            { "no version", T("""{"values": {}}""") },
            { "a newer version", T("""{"version": 2, "values": {}}""") },
            { "values not an object", T("""{"version": 1, "values": [["coins", 10]]}""") },
            { "bare value", T("""{"version": 1, "values": {"coins": 10}}""") },
            { "unknown type", T("""{"version": 1, "values": {"coins": {"long": 10}}}""") },
            { "two values", T("""{"version": 1, "values": {"coins": {"int": 10, "string": "x"}}}""") },
            { "no value", T("""{"version": 1, "values": {"coins": {}}}""") },
            { "int with a fraction", T("""{"version": 1, "values": {"coins": {"int": 10.5}}}""") },
            { "int too large", T("""{"version": 1, "values": {"coins": {"int": 3000000000}}}""") },
            { "int as text", T("""{"version": 1, "values": {"coins": {"int": "10"}}}""") },
            { "float as word", T("""{"version": 1, "values": {"v": {"float": "loud"}}}""") },
            { "string as number", T("""{"version": 1, "values": {"name": {"string": 5}}}""") },
            { "lone surrogate", T("""{"version": 1, "values": {"a": {"string": "\ud800"}}}""") },
            { "trailing comma", T("""{"version": 1, "values": {},}""") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_with_no_complete_entry_gives_an_empty_store_is_moved_aside_and_warned_about(string what, byte[] content)
    {
        // The fixed clock makes the name of the moved file predictable: 2031-04-05 06:07:08 UTC
        // becomes 20310405T060708Z.
        Clock.Provider = new ManualClock(new DateTimeOffset(2031, 4, 5, 6, 7, 8, TimeSpan.Zero));
        File.WriteAllBytes(_file, content);

        // This first access is what loads the file. The load must be lazy, since the content was
        // written after the constructor had already set FilePath.
        Assert.False(PlayerPrefs.HasKey("coins"), what);
        Assert.Empty(PlayerPrefs.Store.Keys);
        var aside = _file + ".damaged-20310405T060708Z";
        // The file is moved, not copied: the old name is free, and the bytes are found unchanged
        // under the new one.
        Assert.False(File.Exists(_file));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(Warnings, w => w.Message.Contains("damaged") && w.Message.Contains(aside));

        // The game goes on: the next save writes a fresh, good file.
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Clock.Provider = new ManualClock(new DateTimeOffset(2031, 4, 5, 6, 7, 8, TimeSpan.Zero));
        File.WriteAllText(_file, "first");
        // The answer does not matter; the call only makes the store load the file and move it
        // aside.
        PlayerPrefs.HasKey("x");
        Reload();
        File.WriteAllText(_file, "second");
        PlayerPrefs.HasKey("x");
        Assert.Equal("first", File.ReadAllText(_file + ".damaged-20310405T060708Z"));
        // With the clock standing still both files would get the same name, so the later one takes
        // the suffix -2.
        Assert.Equal("second", File.ReadAllText(_file + ".damaged-20310405T060708Z-2"));
    }

    [Fact]
    public void Bad_keys_and_texts_are_refused_clearly()
    {
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.GetInt(null!));
        // A lone surrogate cannot be written to the UTF-8 file unchanged.
        Assert.Throws<ArgumentException>(() => PlayerPrefs.SetInt("bad\ud800", 1));
        // Text values are checked like keys, and at the time they are set, so the caller gets the
        // error before any Save.
        Assert.Throws<ArgumentException>(() => PlayerPrefs.SetString("k", "bad\udc00"));
        // Null is stored as an empty string. The key then exists, which is why the fallback is not
        // returned below.
        PlayerPrefs.SetString("k", null);
        Assert.Equal("", PlayerPrefs.GetString("k", "fallback"));
    }

    [Fact]
    public async Task Saves_from_another_thread_are_safe_while_the_game_writes()
    {
        using var stop = new CancellationTokenSource();
        // Saves over and over while the main thread adds keys, so that a save can overlap a write
        // to the store.
        var saver = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) PlayerPrefs.Save();
        });
        for (var i = 0; i < 2000; i++) PlayerPrefs.SetInt("k" + i, i);
        stop.Cancel();
        // Awaiting also rethrows an exception raised in the saving loop. The Save after it is
        // needed because the last keys may have been set after the loop's final pass.
        await saver;
        PlayerPrefs.Save();
        Reload();
        Assert.Equal(2000, PlayerPrefs.Store.Keys.Count);
        Assert.Equal(1999, PlayerPrefs.GetInt("k1999"));
        // Overlapping saves must not show up as warnings or errors either, since PlayerPrefs.Save
        // reports failures only in the log.
        Assert.DoesNotContain(_log, e => e.Level != LogLevel.Info);
    }
}
