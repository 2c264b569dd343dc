/*
 * Runs Resources against a small assets folder written to disk for each test, and checks path
 * lookup, typed loading, caching, folder listing and asynchronous loads. The constructor writes
 * the sample files, then sets Resources.Root and starts collecting log entries, whose warnings the
 * tests count. Synchronous loads answer at once from the cache or the disk, whereas asynchronous
 * ones are read in the background and completed only when Host runs a frame. Root and the cache
 * are static state, so changing the root in a test also affects what is cached.
 */
using System.Collections;
using System.Text;

namespace Quillix.Engine.Tests.Storage;

public sealed class ResourcesTests : EngineTest
{
    private readonly TempFolder _dir = new();
    private readonly List<LogEntry> _log = new();
    private readonly string _root;

    public ResourcesTests()
    {
        _root = Path.Combine(_dir.Path, "assets");
        // The file starts with the three-byte UTF-8 mark, so a test can tell the decoded text from
        // the raw bytes.
        Write("GameData/game_data.json", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"level\": \"ü\"}")).ToArray());
        Write("Sprites/heart.png", Media.Png(3, 2));
        Write("Sounds/click.wav", Media.Wav(22050, 1, 16, 0.5));
        Write("Sounds/theme.ogg", "OggS not really"u8.ToArray());
        // A file next to the assets folder that no resource path may reach.
        _dir.Write("secret.txt", "do not read");
        Resources.Root = _root;
        Log.Enabled = false;
        Log.Logged += _log.Add;
    }

    public override void Dispose()
    {
        base.Dispose();
        _dir.Dispose();
    }

    private void Write(string relative, byte[] bytes) => _dir.Write("assets/" + relative, bytes);

    private void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Builds a new list at each use, in logging order, so index 0 is the oldest warning and a
    /// count holds for that moment only.
    /// </summary>
    private List<string> Warnings => _log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void Loads_text_sprites_and_sounds_by_path_without_extension()
    {
        var text = Resources.Load<TextAsset>("GameData/game_data")!;
        Assert.Equal("{\"level\": \"ü\"}", text.text); // the byte-order mark is not part of the text
        // The raw bytes keep the mark: the text is 14 characters but 15 bytes, because ü takes
        // two, which gives 18 with the mark.
        Assert.Equal(3 + Encoding.UTF8.GetByteCount(text.text), text.bytes.Length);
        Assert.Equal("game_data", text.name);
        Assert.Equal("GameData/game_data", text.resourcePath);

        var heart = Resources.Load<Sprite>("Sprites/heart")!;
        Assert.Equal((3, 2), (heart.width, heart.height));
        Assert.Equal(Path.Combine(_root, "Sprites", "heart.png"), heart.path);
        // A sprite loaded from a file carries its path and no PNG bytes. One made by
        // Sprite.FromPng is the other way round.
        Assert.Null(heart.pngData);

        var click = Resources.Load<AudioClip>("Sounds/click")!;
        Assert.Equal(0.5f, click.length, 1e-4f);
        Assert.Equal((1, 22050), (click.channels, click.frequency));
        // The content is not real Ogg audio, yet the clip loads with length 0 and without a
        // warning, as the empty warning list at the end confirms.
        Assert.Equal(0f, Resources.Load<AudioClip>("Sounds/theme")!.length);

        Write("Sprites/photo.jpg", Media.JpegHeader(640, 480));
        var photo = Resources.Load<Sprite>("Sprites/photo")!;
        Assert.Equal((640, 480), (photo.width, photo.height));

        // Asking for any asset finds whichever type the path has.
        Assert.IsType<Sprite>(Resources.Load<Asset>("Sprites/heart"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Missing_and_wrong_typed_resources_answer_null_with_one_warning_each()
    {
        Write("Sprites/broken.png", "not an image");
        Assert.Null(Resources.Load<Sprite>("GameData/game_data"));
        Assert.Null(Resources.Load<TextAsset>("Sprites/heart"));
        Assert.Null(Resources.Load<Sprite>("Sprites/missing"));
        Assert.Null(Resources.Load<Sprite>("Sprites/broken"));
        Assert.Null(Resources.Load<Sprite>("GameData/game_data.json")); // the extension is not part of the path
        // Each of the five failed loads above logged exactly one warning.
        Assert.Equal(5, Warnings.Count);
        Assert.Contains("is a text, not a sprite", Warnings[0]);
        Assert.Contains("is a sprite, not a text", Warnings[1]);
        Assert.Contains("not found", Warnings[2]);
        Assert.Contains("not a readable sprite", Warnings[3]);

        // Asking again for a path that has already failed still answers null but adds no warning,
        // so a load repeated every frame does not flood the log.
        Assert.Null(Resources.Load<Sprite>("GameData/game_data"));
        Assert.Null(Resources.Load<Sprite>("Sprites/missing"));
        Assert.Equal(5, Warnings.Count);

        // Once the file is there, it loads.
        Write("Sprites/missing.png", Media.Png(1, 1));
        // The earlier failure is remembered only for the warning, not as an answer: the disk is
        // looked at again.
        Assert.NotNull(Resources.Load<Sprite>("Sprites/missing"));
    }

    /// <summary>
    /// Load must refuse each of these paths; the flag only tells whether LoadAll finds nothing as
    /// well. "GameData/.." would end at the root itself and is still refused, while "./" is
    /// accepted as a folder, so a parent step is rejected wherever it leads.
    /// </summary>
    [Theory]
    [InlineData("../secret", true)]
    [InlineData("GameData/../../secret", true)]
    [InlineData("..\\secret", true)]
    [InlineData("/secret", true)]
    [InlineData("\\secret", true)]
    [InlineData("C:/secret", true)]
    [InlineData("GameData/..", true)]
    [InlineData("a\0b", true)]
    [InlineData("", false)] // the root itself: a folder, never a resource
    [InlineData("./", false)]
    public void Paths_that_leave_the_assets_folder_are_refused(string path, bool refusedAsFolder)
    {
        // Followed from the parent of this root, the escaping paths would find secret.txt.
        Resources.Root = Path.Combine(_root, "GameData");
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load<Asset>(path));
        // For the empty path and "./" LoadAll lists the root, where game_data.json yields one
        // text, so the length is 1 and the flag is false.
        Assert.Equal(refusedAsFolder, Resources.LoadAll<TextAsset>(path).Length == 0);
        Assert.NotEmpty(Warnings);
        // Warnings quote the path as the caller wrote it, not a normalised form.
        Assert.All(Warnings, w => Assert.Contains($"'{path}'", w));
    }

    [Fact]
    public void Equivalent_spellings_of_a_path_share_one_cached_asset()
    {
        var a = Resources.Load<TextAsset>("GameData/game_data");
        Assert.NotNull(a);
        // Backslashes, a leading "./", doubled slashes and a trailing slash are normalised before
        // the cache is consulted. Asking for the base type Asset finds the same entry, so the
        // count stays at 1.
        Assert.Same(a, Resources.Load<TextAsset>("GameData\\game_data"));
        Assert.Same(a, Resources.Load<TextAsset>("./GameData//game_data/"));
        Assert.Same(a, Resources.Load<Asset>("GameData/game_data"));
        Assert.Equal(1, Resources.CachedCount);

        // The cache answers until it is emptied, then the file is read anew.
        File.WriteAllText(Path.Combine(_root, "GameData", "game_data.json"), "changed");
        Assert.Same(a, Resources.Load<TextAsset>("GameData/game_data"));
        // The cache is emptied even though the test still holds the asset, and the operation is
        // done on return. The old object lives on with its old text while the next load creates a
        // new one.
        Assert.True(Resources.UnloadUnusedAssets().isDone);
        var b = Resources.Load<TextAsset>("GameData/game_data");
        Assert.NotSame(a, b);
        Assert.Equal("changed", b!.text);

        // Assigning the root empties the cache, because the same path may now mean another file.
        // The file that was out of reach before loads normally once it lies inside the root.
        Resources.Root = _dir.Path;
        Assert.Equal(0, Resources.CachedCount);
        Assert.Equal("do not read", Resources.Load<TextAsset>("secret")!.text);
    }

    [Fact]
    public void LoadAll_lists_one_folders_resources_of_a_type_by_name()
    {
        Write("Icons/b.png", Media.Png(1, 1));
        Write("Icons/a.png", Media.Png(2, 2));
        Write("Icons/B.png", Media.Png(3, 3));
        Write("Icons/a.jpg", Media.JpegHeader(9, 9)); // same name: the PNG is the one tried first
        Write("Icons/notes.txt", "x");
        // Without its extension this file has an empty name, so it is left out of the listings.
        Write("Icons/.png", Media.Png(1, 1));
        // Listing does not descend into subfolders: c appears only when Icons/sub itself is asked
        // for.
        Write("Icons/sub/c.png", Media.Png(1, 1));

        var sprites = Resources.LoadAll<Sprite>("Icons");
        // Names are ordered by character code, which puts upper-case B before a.
        Assert.Equal(["B", "a", "b"], sprites.Select(s => s.name));
        // Width 2 proves that a.png was taken; a.jpg is 9 wide.
        Assert.Equal(2, sprites[1].width);
        // LoadAll fills the same cache that Load uses.
        Assert.Same(sprites[1], Resources.Load<Sprite>("Icons/a"));
        Assert.Equal(["notes"], Resources.LoadAll<TextAsset>("Icons/").Select(t => t.name));
        Assert.Equal(["B", "a", "b", "notes"], Resources.LoadAll<Asset>("Icons").Select(t => t.name));
        Assert.Equal(["c"], Resources.LoadAll<Sprite>("Icons/sub").Select(t => t.name));
        Assert.Empty(Resources.LoadAll<Sprite>("NoSuchFolder"));
        // Only the missing folder warns. The nameless file and the hidden a.jpg are passed over
        // silently.
        Assert.Single(Warnings);
    }

    [Fact]
    public void LoadAsync_completes_on_a_later_frame_with_the_cached_asset()
    {
        var request = Resources.LoadAsync<Sprite>("Sprites/heart");
        Assert.False(request.isDone);
        Assert.Null(request.asset);
        var doneAt = -1;
        request.completed += _ => doneAt = Time.frameCount;
        var askedAt = Time.frameCount;
        // Waits for the background read alone and runs no frame, so the request is still open
        // afterwards. Ten seconds is only the upper limit.
        Assert.True(Resources.WaitForPendingReads(TimeSpan.FromSeconds(10)));
        Assert.False(request.isDone); // read, but only a frame delivers it
        Host.RunUntil(() => request.isDone, 1f, "sprite load");
        Assert.True(doneAt > askedAt);
        Assert.Same(Resources.Load<Sprite>("Sprites/heart"), request.asset);

        // Even an asset already in the cache arrives on the next frame, not during the call.
        var again = Resources.LoadAsync<Sprite>("Sprites/heart");
        Assert.False(again.isDone);
        Host.Step();
        Assert.True(again.isDone);
        Assert.Same(request.asset, again.asset);

        var missing = Resources.LoadAsync<Sprite>("Sprites/none");
        var escaping = Resources.LoadAsync<Sprite>("../secret");
        Assert.True(Resources.WaitForPendingReads(TimeSpan.FromSeconds(10)));
        // Failed requests complete too, with a null asset and one warning each, so code waiting on
        // them does not hang.
        Host.Step();
        Assert.True(missing.isDone && escaping.isDone);
        Assert.Null(missing.asset);
        Assert.Null(escaping.asset);
        Assert.Equal(2, Warnings.Count);
    }

    /// <summary>
    /// Records what a coroutine sees after waiting on a load. ResumedAt stays at -1 until the wait
    /// is over, which the test uses as its signal.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public Asset? Loaded;
        public int ResumedAt = -1;

        public IEnumerator Load(string path)
        {
            var request = Resources.LoadAsync<AudioClip>(path);
            // Suspends the routine until the request is done, so the asset may be read only after
            // this line.
            yield return request;
            Loaded = request.asset;
            ResumedAt = Time.frameCount;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_an_async_load()
    {
        var loader = new GameObject("loader").AddComponent<Loader>();
        var startedAt = Time.frameCount;
        loader.StartCoroutine(loader.Load("Sounds/click"));
        // StartCoroutine has run the routine only as far as its yield, so nothing has been
        // recorded yet.
        Assert.Equal(-1, loader.ResumedAt);
        // RunUntil gives the worker thread time to read; no explicit wait needed.
        Host.RunUntil(() => loader.ResumedAt >= 0, 1, "routine resumed after the load");
        Assert.True(loader.ResumedAt > startedAt);
        Assert.Same(Resources.Load<AudioClip>("Sounds/click"), loader.Loaded);
    }

    [Fact]
    public void A_load_begun_before_the_root_changed_does_not_fill_the_new_cache()
    {
        var request = Resources.LoadAsync<TextAsset>("GameData/game_data");
        // The root changes while the request is still open, and its result is delivered only by
        // the Step below. Caching it then would make an old file answer for the new root.
        Resources.Root = _dir.Path;
        Assert.True(Resources.WaitForPendingReads(TimeSpan.FromSeconds(10)));
        Host.Step();
        Assert.True(request.isDone);
        Assert.NotNull(request.asset); // the caller still gets what it asked for
        Assert.Equal(0, Resources.CachedCount);
        // Under the new root the file lies at assets/GameData, so the old path finds nothing; a
        // stale cache entry would have answered here.
        Assert.Null(Resources.Load<TextAsset>("GameData/game_data"));
    }

    [Fact]
    public void Reset_brings_back_the_default_root_and_an_empty_cache()
    {
        // Fills the cache first, as otherwise the count of 0 below would prove nothing.
        Resources.Load<TextAsset>("GameData/game_data");
        GameEngine.Reset();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), Resources.Root);
        Assert.Equal(0, Resources.CachedCount);
    }

    /// <summary>
    /// The row with uint.MaxValue as data size must take its length from the bytes present: 8000
    /// bytes at 16000 per second is 0.5. The cut at 30 bytes falls inside the format chunk, which
    /// ends at byte 36.
    /// </summary>
    public static TheoryData<string, byte[], float> Wavs() => new()
    {
        { "plain 16-bit mono", Media.Wav(8000, 1, 16, 1.0), 1.0f },
        { "stereo 8-bit", Media.Wav(11025, 2, 8, 0.25), 0.25f },
        { "odd-sized chunk before the data", Media.Wav(8000, 1, 16, 0.5, Media.OddChunk()), 0.5f },
        { "size never filled in", Media.Wav(8000, 1, 16, 0.5, dataSizeField: uint.MaxValue), 0.5f },
        { "cut inside the header", Media.Wav(8000, 1, 16, 0.5)[..30], 0f },
        { "not RIFF", "RIFX....WAVEfmt "u8.ToArray(), 0f },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void A_sounds_length_comes_from_its_wav_header(string what, byte[] wav, float seconds)
    {
        Write("Sounds/test.wav", wav);
        var clip = Resources.Load<AudioClip>("Sounds/test");
        Assert.NotNull(clip);
        // The tolerance covers whole-frame rounding: 11025 * 0.25 is cut to 2756 frames, or about
        // 0.24998 seconds.
        Assert.True(Math.Abs(seconds - clip.length) < 1e-4f, $"{what}: {clip.length}");
        // An unreadable WAV header still gives a clip, with length 0 and one warning; the readable
        // rows must give none.
        Assert.Equal(seconds == 0f ? 1 : 0, Warnings.Count);
    }

    [Fact]
    public void Sprites_made_at_run_time_keep_their_png_and_size()
    {
        var png = Media.Png(5, 7);
        var s = Sprite.FromPng(png, "shot");
        Assert.Equal((5, 7, "shot"), (s.width, s.height, s.name));
        // The sprite keeps the caller's own array, not a copy, so later changes to that array show
        // in the sprite.
        Assert.Same(png, s.pngData);
        Assert.Null(s.path);
        // Twenty bytes hold the signature, the chunk length and type, and the width, but not the
        // height.
        Assert.Throws<ArgumentException>(() => Sprite.FromPng(png[..20]));
        // JPEG is accepted when loaded from a path, but not by FromPng.
        Assert.Throws<ArgumentException>(() => Sprite.FromPng(Media.JpegHeader(4, 4)));
    }
}
