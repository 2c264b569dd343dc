// The file cache against a loopback server: merged requests, cached answers, refusals, cancelling,
// owners that go away, the stable names and the size bound.
using System.Diagnostics;
using Quillix.Engine;
using Quillix.Game.Tests.Content;

namespace Quillix.Game.Tests.FileCache;

public sealed class FileManagerTests : GameTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the server exists before the base's
    /// fresh start; the owner object has to be made after it, in the constructor body.
    /// </summary>
    private readonly ContentServer _server = new();
    private readonly GameObject _owner;

    public FileManagerTests() => _owner = new GameObject("Owner"); // after the base's fresh start

    private static byte[] Png(int size, byte shade)
    {
        var p = new RgbaPicture(size, size);
        Array.Fill(p.Pixels, shade);
        return p.ToPng();
    }

    private static string Text(int n) => new('x', n);

    private string Serve(string name, string body, int delayMs = 0)
    {
        _server.Serve(name, body, delayMs: delayMs);
        return _server.BaseUrl + name;
    }

    /// <summary>
    /// The server answers in real time while the game advances by steps, so this steps the host
    /// until the condition holds. The condition is checked before the first step, and after 20 real
    /// seconds the wait fails with the name of what was missing.
    /// </summary>
    private void RunUntilReal(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException(what);
            Host.Step();
            // Sleeps only when nothing is queued for the main thread: a finished download is
            // handled on the next step at once, and an idle wait does not spin.
            if (MainThread.PendingCount == 0) Thread.Sleep(1);
        }
    }

    public override void Dispose()
    {
        // The server stops before the base cleans up, so no request is still being answered during
        // the cleanup.
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_same_addresses_asked_twice_while_downloading_make_one_download_and_two_deliveries()
    {
        // The delay keeps both files in flight while the second request below arrives; without it
        // the second could be answered from the cache and the merge would go untested.
        var a = Serve("a.json", "{\"a\":1}", delayMs: 200);
        var b = Serve("b.json", "{\"b\":2}", delayMs: 200);
        var deliveries = new List<List<string>>();
        var progress = new List<int>();

        // False means the answer is still to come through the callbacks; a request met from the
        // cache returns true.
        Assert.False(FileManager.instance.GetData(_owner, deliveries.Add, null, progress.Add, true, a, b));
        Assert.False(FileManager.instance.GetData(new GameObject("Other"), deliveries.Add, null, null, true, a, b));
        Assert.True(FileManager.IsDownloadInitiated([a, b]));
        RunUntilReal(() => deliveries.Count == 2, "both deliveries");

        Assert.Equal(1, _server.CountOf("a.json"));
        Assert.Equal(1, _server.CountOf("b.json"));
        // Both callers get the contents in the order the addresses were given, whichever download
        // ends first.
        Assert.All(deliveries, d => Assert.Equal(["{\"a\":1}", "{\"b\":2}"], d));
        Assert.Equal(100, progress[^1]);
        Assert.Empty(FileManager.CurrentDownloads);

        // Cached now: the answer comes at once, with progress 100, and nothing is fetched again.
        var again = new List<List<string>>();
        var at = new List<int>();
        Assert.True(FileManager.instance.GetData(_owner, again.Add, null, at.Add, true, a, b));
        Assert.Single(again);
        Assert.Equal([100], at);
        Assert.Equal(1, _server.CountOf("a.json"));
    }

    [Fact]
    public void A_cached_picture_is_handed_back_as_a_sprite_at_once()
    {
        // The picture is written straight to its cache path and never served, so a sprite can only
        // come from disk.
        var url = _server.BaseUrl + "pic.png";
        var path = FileManager.GetFilePath(url);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png(8, 40));
        var got = new List<List<Sprite>>();
        Assert.True(FileManager.instance.GetImage(_owner, got.Add, null, null, true, url));
        Assert.Equal(8, Assert.Single(Assert.Single(got)).width);
        Assert.Equal(0, _server.CountOf("pic.png"));
    }

    public static TheoryData<string> Refused => new()
    {
        { "anim.gif" },
        { "noextension" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_address_of_no_known_kind_is_refused_without_a_request(string name)
    {
        var url = Serve(name, Text(10));
        var failures = new List<EFailureReason>();
        // The failure callback has run by the time the call returns, since the list is checked
        // before any step.
        Assert.False(FileManager.instance.GetFile(_owner, null, failures.Add, null, true, url));
        Assert.Equal([EFailureReason.INTERNETCONNECTION], failures);
        // A few more steps give a wrongly started request time to show up in the server's count.
        Host.Step(5);
        Assert.Equal(0, _server.CountOf(name));
        // A known extension is not enough: this address ends in .json but has a file scheme.
        Assert.Equal(EFileType.Invalid, FileManager.GetFileType("file:///etc/passwd.json"));
    }

    [Fact]
    public void Cancelling_or_losing_the_owner_stops_the_download_and_reports_SELF()
    {
        // Two seconds is far longer than the few steps taken here, so both endings come
        // mid-download.
        var slow = Serve("slow.json", Text(50), delayMs: 2000);
        var failures = new List<EFailureReason>();
        var delivered = 0;
        FileManager.instance.GetData(_owner, _ => delivered++, failures.Add, null, true, slow);
        Host.Step();
        // Cancelling reports SELF before it returns, whereas the destroyed owner below is noticed
        // only as the host steps.
        Assert.True(FileManager.instance.CancelDownload([slow]));
        Assert.Equal([EFailureReason.SELF], failures);

        var owner = new GameObject("Gone");
        FileManager.instance.GetData(owner, _ => delivered++, failures.Add, null, true, slow);
        Host.Step();
        EngineObject.Destroy(owner);
        Host.Step(3);
        Assert.Equal([EFailureReason.SELF, EFailureReason.SELF], failures);
        // Both ways of stopping must also clear the shared bookkeeping, or a later request for the
        // same address could join a download that no longer runs.
        Assert.Empty(FileManager.CurrentDownloads);
        Assert.Empty(FileManager.DownloadReferences);
        Assert.Equal(0, delivered);
        Assert.False(FileManager.IsFileDownloaded(slow));
    }

    [Fact]
    public void A_missing_file_fails_the_request_and_saves_nothing()
    {
        var failures = new List<EFailureReason>();
        // Nothing was served under this name, so the request goes out and comes back without a
        // file.
        var url = _server.BaseUrl + "missing.png";
        FileManager.instance.GetImage(_owner, null, failures.Add, null, true, url);
        RunUntilReal(() => failures.Count > 0, "the failure");
        Assert.Equal([EFailureReason.INTERNETCONNECTION], failures);
        Assert.False(FileManager.IsFileDownloaded(url));
    }

    [Fact]
    public void A_file_keeps_a_stable_name_of_digits_in_its_kind_folder_whatever_the_address_says()
    {
        // The address tries parent segments, escaped dots, an upper-case extension and a path in
        // its query. None of it reaches the disk: the folder comes from the kind, the name is
        // digits and the extension is lower-cased.
        var path = FileManager.GetFilePath(_server.BaseUrl + "../../x/%2e%2e/pic.PNG?name=../../evil");
        Assert.Equal(Path.Combine(Quillix.Game.Utilities.SavePath, "Image"), Path.GetDirectoryName(path));
        Assert.Matches("^[0-9]+\\.png$", Path.GetFileName(path));
        Assert.Equal(path, FileManager.GetFilePath(_server.BaseUrl + "../../x/%2e%2e/pic.PNG?name=../../evil"));
        // GetFileName, by contrast, returns the readable name from the address, without its
        // extension.
        Assert.Equal("pic", FileManager.GetFileName(_server.BaseUrl + "dir/pic.png"));
    }

    [Fact]
    public void A_full_kind_folder_makes_room_by_dropping_the_least_recently_used_files()
    {
        // Each file is 1000 bytes, so two fit in 2500 and the third would make 3000; dropping one
        // leaves 2000.
        FileManager.CacheLimitBytes[EFileType.Data] = 2500;
        var urls = new[] { "one", "two", "three" }.Select(n => Serve(n + ".json", Text(1000))).ToArray();
        foreach (var url in urls)
        {
            var done = false;
            FileManager.instance.GetData(_owner, _ => done = true, null, null, false, url);
            // Each download finishes before the next begins, so the order of use is the order of
            // the list, apart from the extra read below.
            RunUntilReal(() => done, url);
            if (url == urls[1]) FileManager.LoadDataFromCache(urls[0]); // the first is used again: the second is now the oldest
            // Spaces the uses apart in real time, so that the least recent one can be told from
            // the others.
            Thread.Sleep(20);
        }
        Assert.True(FileManager.IsFileDownloaded(urls[0]));
        Assert.False(FileManager.IsFileDownloaded(urls[1]));
        Assert.True(FileManager.IsFileDownloaded(urls[2]));
        var folder = new DirectoryInfo(FileManager.FolderOf(EFileType.Data));
        Assert.True(folder.GetFiles().Sum(f => f.Length) < 2500);

        // One file larger than the whole bound is refused, not half kept.
        var big = Serve("big.json", Text(3000));
        var failures = new List<EFailureReason>();
        FileManager.instance.GetData(_owner, null, failures.Add, null, false, big);
        RunUntilReal(() => failures.Count > 0, "the refusal");
        Assert.Equal([EFailureReason.STORAGEFULL], failures);
        Assert.False(FileManager.IsFileDownloaded(big));
    }

    /// <summary>
    /// Only a plain name is accepted; one with a separator or a parent segment gives a null path
    /// and writes nothing.
    /// </summary>
    [Theory]
    [InlineData("champion", true)]
    [InlineData("../champion", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    public void A_picture_for_the_gallery_goes_into_the_game_folder_of_the_pictures_folder_under_a_plain_name(string name, bool saved)
    {
        var pictures = Directory.CreateDirectory(Path.Combine(DataDir, "Pictures")).FullName;
        // Points the gallery at a folder under the test's own data, so the real pictures folder of
        // the machine is not touched.
        PicturesFolder.Resolver = () => pictures;
        var path = FileManager.SaveImageToGallery(name, [1, 2, 3]);
        Assert.Equal(saved ? Path.Combine(pictures, FileManager.GalleryFolderName, name + ".jpg") : null, path);
        // A refused name may leave the game folder uncreated, and GetFiles throws on a missing
        // folder, hence the check first.
        Assert.Equal(saved ? 1 : 0, Directory.Exists(Path.Combine(pictures, FileManager.GalleryFolderName))
            ? Directory.GetFiles(Path.Combine(pictures, FileManager.GalleryFolderName)).Length : 0);
    }
}
