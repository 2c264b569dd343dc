/*
 * Checks how JsonUtils stores text on disk and reads it back. Save wraps the text in a binary
 * envelope of header, one string record and end byte, and reports failure through a callback. Load
 * undoes this and gives null, with a log entry for a damaged file, when any part does not fit. The
 * tests use round trips, exact bytes, damaged copies, the size limit and the folder paths.
 */
using JsonUtil;
using Quillix.Engine;

namespace Quillix.Game.Tests.Catalogue;

public sealed class JsonUtilsTests : GameTest
{
    private readonly List<LogEntry> _log = new();

    public JsonUtilsTests() => Log.Logged += _log.Add;

    private string PathOf(string name) => Path.Combine(DataDir, name);

    /// <summary>
    /// The lengths sit where the length prefix grows, since each byte carries seven bits: 127 bytes
    /// need one, 128 need two, 16383 is the most that two can hold, and 16384 need three.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "{\"cat\":[]}",
        "Ünïcødé ✓ 数字 🧮",
        new string('a', 127),
        new string('a', 128),
        new string('é', 8192),            // 16384 UTF-8 bytes: a three-byte length
        new string('x', 16383),
        new string('€', 1_000_000),      // 3 MB
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Saved_text_loads_back_unchanged(string text)
    {
        var path = PathOf("f.json");
        string? failed = null;
        JsonUtils.Save(text, path, onFail: m => failed = m);
        Assert.Null(failed);
        Assert.Equal(text, JsonUtils.Load(path));
        // No temporary file may remain beside the target after a successful save.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void The_file_is_one_string_record_between_header_and_message_end()
    {
        var path = PathOf("f.json");
        // The first letter takes two bytes in UTF-8, so the text is 2 + 198 = 200 bytes. 200 is
        // 128 + 72: the low seven bits, 72, with the continuation bit set give 0xC8, and the
        // remaining 1 follows.
        JsonUtils.Save("é" + new string('a', 198), path);
        var bytes = File.ReadAllBytes(path);
        byte[] head =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            0x06, 1, 0, 0, 0,
            0xC8, 0x01, // 200 bytes, low seven bits first
            0xC3, 0xA9,
        ];
        Assert.Equal(head, bytes[..head.Length]);
        // The head is 17 + 5 + 2 + 2 = 26 bytes and already includes the two-byte letter, so 198
        // letters and the end byte make 225.
        Assert.Equal(head.Length + 198 + 1, bytes.Length);
        Assert.Equal(0x0B, bytes[^1]);
    }

    [Fact]
    public void Save_overwrites_and_creates_missing_folders()
    {
        var path = Path.Combine(JsonUtils.mainJsonFolderPath, "sub", "g.json");
        JsonUtils.Save("long old text", path);
        JsonUtils.Save("new", path);
        Assert.Equal("new", JsonUtils.Load(path));
    }

    [Fact]
    public void A_failed_save_reports_the_message_and_path_and_never_completes()
    {
        // A plain file takes the folder's place, so no folder can be created under that path. The
        // second save fails differently: a lone surrogate has no UTF-8 form, and no file may be
        // left behind.
        var dirAsFile = PathOf("taken");
        File.WriteAllText(dirAsFile, "");
        var target = Path.Combine(dirAsFile, "f.json");
        var failures = new List<string>();
        var completed = false;
        JsonUtils.Save("x", target, () => completed = true, failures.Add);
        JsonUtils.Save("lone \ud800 surrogate", PathOf("s.json"), () => completed = true, failures.Add);
        Assert.False(completed);
        Assert.Equal(2, failures.Count);
        Assert.EndsWith("--filePath:-" + target, failures[0]);
        Assert.EndsWith("--filePath:-" + PathOf("s.json"), failures[1]);
        Assert.False(File.Exists(PathOf("s.json")));
    }

    private static byte[] Good(string text)
    {
        var bytes = JsonUtils.StringFile.Encode(text);
        return bytes;
    }

    private static byte[] With(byte[] bytes, int at, params byte[] values)
    {
        // Works on a copy because the rows of the table share one good array.
        var copy = (byte[])bytes.Clone();
        values.CopyTo(copy, at);
        return copy;
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = Good("{\"cat\":[]}"); // 10 bytes of text, length byte at 22
        // In the 34 good bytes the header fills 0 to 16, the record type is at 17, the object id
        // starts at 18, the text runs from 23 to 32 and the end byte is at 33. Length 11 swallows
        // the end byte, and length 9 leaves the last brace where the end byte belongs. The
        // five-byte lengths decode to 2147483647 and -1. 0xC3 must be followed by a continuation
        // byte, which 0x28 is not.
        return new()
        {
            { "empty", [] },
            { "header only", good[..17] },
            { "cut inside the text", good[..^4] },
            { "no message end", good[..^1] },
            { "wrong end byte", With(good, good.Length - 1, 0x0C) },
            { "wrong record type", With(good, 0, 0x01) },
            { "wrong major version", With(good, 9, 2) },
            { "not a string record", With(good, 17, 0x07) },
            { "wrong object id", With(good, 18, 2) },
            { "length past the end", With(good, 22, 11) },
            { "length one short", With(good, 22, 9) },
            { "huge length", [.. good[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. good[23..]] },
            { "negative length", [.. good[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. good[23..]] },
            { "length of six groups", [.. good[..22], 0x80, 0x80, 0x80, 0x80, 0x80, 0x00, .. good[23..]] },
            { "length never ends", [.. good[..22], 0x80, 0x80] },
            { "not UTF-8", [.. good[..22], 2, 0xC3, 0x28, 0x0B] },
            { "plain JSON text", System.Text.Encoding.UTF8.GetBytes("{\"cat\":[{\"ct\":\"plain text file\"}]}") },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_reads_as_none_and_is_logged(string what, byte[] bytes)
    {
        var path = PathOf("d.json");
        File.WriteAllBytes(path, bytes);
        Assert.True(JsonUtils.Load(path) is null, what);
        Assert.Contains(_log, e => e.Message.StartsWith("__________ JsonUtils.Load  Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    public void A_stored_file_is_read_only_up_to_the_download_limit(int textBytes, bool read)
    {
        // The limit is not compared with the bare file size: 1000 bytes of text make a file of
        // 1025 with the envelope, and it is still read.
        JsonUtils.maxDownloadBytes = 1000;
        var path = PathOf("big.json");
        JsonUtils.Save(new string('x', textBytes), path);
        Assert.Equal(read, JsonUtils.Load(path) is not null);
    }

    [Fact]
    public void A_missing_file_reads_as_none()
    {
        // A missing file, a missing folder and an empty path give null alike, so callers need no
        // check beforehand.
        Assert.Null(JsonUtils.Load(PathOf("nothing.json")));
        Assert.Null(JsonUtils.Load(PathOf("no/folder/nothing.json")));
        Assert.Null(JsonUtils.Load(""));
    }

    [Fact]
    public void Folders_are_under_the_data_folder_and_follow_a_reset()
    {
        Assert.Equal(DataDir + "/Saves/GameData/", JsonUtils.mainJsonFolderPath);
        Assert.Equal(DataDir + "/Saves/DownloadedGameData/", JsonUtils.downloadJsonFolderPath);
        JsonUtils.CreateFolders();
        Assert.True(Directory.Exists(JsonUtils.downloadJsonFolderPath));
        var other = Directory.CreateTempSubdirectory("quillix-other-").FullName;
        try
        {
            // The reset comes before the new folder is chosen, and the path read afterwards must
            // follow it, so no earlier path may be kept across a reset.
            GameState.ResetAll();
            DataFolder.Use(other);
            Assert.Equal(other + "/Saves/GameData/", JsonUtils.mainJsonFolderPath);
        }
        finally { Directory.Delete(other, recursive: true); }
    }
}
