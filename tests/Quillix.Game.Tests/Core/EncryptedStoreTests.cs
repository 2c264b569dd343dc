/*
 * Checks EncryptedPreferenceStore, which keeps its values in one file and its key in another, both
 * in the data folder. Most tests write and save through one store, then call Reopen and read
 * through a second one, so the answers come from disk. Where an entry has to be damaged or moved,
 * the test edits the saved file between the two steps with PreferenceFile, the engine's plain
 * reader and writer. What cannot be read gives the default passed by the caller and a warning,
 * which LogCapture collects.
 */
using System.Text;
using Quillix.Engine.Storage;

namespace Quillix.Game.Tests.Core;

public sealed class EncryptedStoreTests : GameTest
{
    /// <summary>
    /// Gives a new store each time, with none of the unsaved changes of an earlier one, so tests
    /// must call Save before reopening.
    /// </summary>
    private EncryptedPreferenceStore Reopen() => EncryptedPreferenceStore.InFolder(DataDir);

    private string StoreFile => Path.Combine(DataDir, EncryptedPreferenceStore.StoreFileName);

    private string KeyFile => Path.Combine(DataDir, EncryptedPreferenceStore.KeyFileName);

    [Fact]
    public void The_five_types_come_back_from_the_disk_as_they_went_in()
    {
        var store = Reopen();
        store.SetInt("i", int.MinValue);
        store.SetBool("b", true);
        store.SetFloat("f", -0f);
        store.SetFloat("nan", float.NaN);
        store.SetDouble("d", 5.199999809265137);
        store.SetString("s", "Zoë 🦊 \"quoted\"\n");
        store.SetString("empty", "");
        store.Save();

        var again = Reopen();
        Assert.Equal(int.MinValue, again.GetInt("i"));
        Assert.True(again.GetBool("b"));
        // 0 and -0 compare as equal, so the sign is checked by itself. The default of 1 is
        // positive, so a missing entry would fail here too.
        Assert.True(float.IsNegative(again.GetFloat("f", 1f)));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(5.199999809265137, again.GetDouble("d"));
        Assert.Equal("Zoë 🦊 \"quoted\"\n", again.GetString("s"));
        // An empty text is a stored value, not a missing one, so the default is not used.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Fact]
    public void The_file_keeps_key_names_readable_and_no_value_readable()
    {
        var store = Reopen();
        store.SetString("User_Name", "Marguerite Quillfeather");
        store.SetInt("coins", 918273645);
        store.SetDouble("remote_app_version", 123.456789);
        store.SetString("Player_ID", "uid-7f3a9c");
        store.SetBool("AreYouChampion", true);
        store.Save();

        var text = File.ReadAllText(StoreFile, Encoding.UTF8);
        Assert.Contains("\"User_Name\"", text, StringComparison.Ordinal);
        Assert.Contains("\"coins\"", text, StringComparison.Ordinal);
        // Both spellings of true are searched for, since a boolean may be written either way. None
        // of the key names contains any of these texts, so a match could only come from a value.
        foreach (var plain in new[] { "Marguerite", "Quillfeather", "918273645", "123.456789", "uid-7f3a9c", "true", "True" })
            Assert.DoesNotContain(plain, text, StringComparison.Ordinal);
        // Not even the engine's plain reader finds a value of its own types in there.
        var raw = PreferenceFile.Parse(File.ReadAllBytes(StoreFile));
        // Numbers and booleans are held as text entries too, so the kind of an entry does not give
        // away its type.
        Assert.All(raw.Values, v => Assert.Equal(PrefKind.String, v.Kind));
    }

    [Fact]
    public void The_key_is_made_per_install_and_readable_by_its_owner_only()
    {
        var store = Reopen();
        store.SetInt("coins", 5);
        store.Save();
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));

        // A second folder plays the part of a second install and gets a key of its own.
        var other = Directory.CreateTempSubdirectory("quillix-other-").FullName;
        try
        {
            var second = EncryptedPreferenceStore.InFolder(other);
            second.SetInt("coins", 5);
            second.Save();
            Assert.NotEqual(File.ReadAllBytes(KeyFile), File.ReadAllBytes(Path.Combine(other, EncryptedPreferenceStore.KeyFileName)));
            // The same value under the same key is sealed differently by another install's key.
            File.Copy(Path.Combine(other, EncryptedPreferenceStore.StoreFileName), StoreFile, overwrite: true);
            // The copied file holds 5 under "coins", but it was sealed with the other folder's
            // key, so the default of 200 comes back.
            Assert.Equal(200, Reopen().GetInt("coins", 200));
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void A_key_file_open_to_others_is_made_owner_only_again()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = Reopen();
        store.SetInt("coins", 5);
        store.Save();
        // The bits are 644 in octal: the owner can read and write, everyone else can read.
        File.SetUnixFileMode(KeyFile, (UnixFileMode)0b110_100_100);
        using var log = new LogCapture();
        // The value still comes back, so narrowing the mode keeps the key itself. The capture
        // starts before this call because opening the store is what logs the warning.
        Assert.Equal(5, Reopen().GetInt("coins"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        Assert.Single(log.Warnings, w => w.Contains("owner-only", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry turns a sealed text into a damaged one. The flipped character at index 20 becomes
    /// 'B' if it was 'A' and 'A' otherwise, so the result differs from the input whatever stood
    /// there. The slices need a sealed text of at least 21 characters.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tamperings => new()
    {
        { "bad base64", v => "@@" + v[2..] },
        { "a flipped character", v => v[..20] + (v[20] == 'A' ? 'B' : 'A') + v[21..] },
        { "cut short", v => v[..8] },
        { "empty", _ => "" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_entry_reads_as_its_default_and_is_logged_once(string what, Func<string, string> tamper)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        var store = Reopen();
        store.SetInt("coins", 500);
        store.SetInt("total_skip", 3);
        store.Save();
        var values = PreferenceFile.Parse(File.ReadAllBytes(StoreFile));
        values["coins"].TryGetString(out var sealedCoins);
        values["coins"] = PrefValue.Of(tamper(sealedCoins));
        new PreferenceFile(StoreFile).Save(values);

        using var log = new LogCapture();
        var again = Reopen();
        Assert.Equal(200, again.GetInt("coins", 200));
        // The same read again, on purpose: the single warning expected below shows that repeated
        // reads do not repeat it.
        Assert.Equal(200, again.GetInt("coins", 200));
        // The damage stays within one entry, and its neighbour still reads.
        Assert.Equal(3, again.GetInt("total_skip"));
        // A damaged entry still counts as present, so HasKey does not promise a readable value.
        Assert.True(again.HasKey("coins"));
        Assert.Single(log.Warnings, w => w.Contains("'coins'", StringComparison.Ordinal));
        // A new write replaces the damaged entry.
        again.SetInt("coins", 9);
        Assert.Equal(9, again.GetInt("coins"));
    }

    /// <summary>
    /// The swapped values are intact and sealed with the right key, so only a tie between a value
    /// and its key name can make them fail. Without it the 99999 skips would turn up as coins.
    /// </summary>
    [Fact]
    public void Entries_moved_to_other_keys_or_read_as_another_type_read_as_defaults()
    {
        var store = Reopen();
        store.SetInt("coins", 10);
        store.SetInt("total_skip", 99999);
        store.SetBool("IsSoundOn", false);
        store.Save();
        var values = PreferenceFile.Parse(File.ReadAllBytes(StoreFile));
        (values["coins"], values["total_skip"]) = (values["total_skip"], values["coins"]);
        new PreferenceFile(StoreFile).Save(values);

        using var log = new LogCapture();
        var again = Reopen();
        Assert.Equal(200, again.GetInt("coins", 200));
        Assert.Equal(0, again.GetInt("total_skip"));
        Assert.Equal(7, again.GetInt("IsSoundOn", 7));
        Assert.Equal("x", again.GetString("IsSoundOn", "x"));
        // Read as its own type the entry is fine, so the two wrong reads before it did no harm.
        Assert.False(again.GetBool("IsSoundOn", true));
        // Four reads above fell back to their defaults but three warnings came, which fits one
        // warning for each of the three keys.
        Assert.Equal(3, log.Warnings.Count);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("damaged")]
    public void A_lost_key_starts_a_fresh_store_and_keeps_the_old_file_aside(string loss)
    {
        var store = Reopen();
        store.SetInt("coins", 777);
        store.Save();
        // A missing key file and one with the wrong content must end the same way.
        if (loss == "deleted") File.Delete(KeyFile);
        else File.WriteAllBytes(KeyFile, [1, 2, 3]);

        using var log = new LogCapture();
        var again = Reopen();
        Assert.Equal(200, again.GetInt("coins", 200));
        // Unlike a single damaged entry, the whole old content is gone from the new store, and its
        // file has been renamed with an ".unreadable-" suffix.
        Assert.False(again.HasKey("coins"));
        Assert.Single(Directory.GetFiles(DataDir, EncryptedPreferenceStore.StoreFileName + ".unreadable-*"));
        Assert.Contains(log.Warnings, w => w.Contains("cannot be read", StringComparison.Ordinal));

        again.SetInt("coins", 12);
        again.Save();
        // Opening once more shows that the replacement key was kept on disk and fits the new file.
        Assert.Equal(12, Reopen().GetInt("coins"));
    }
}
