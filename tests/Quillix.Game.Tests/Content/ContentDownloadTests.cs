/*
 * Runs the game's content update against a local server and checks which set of files is in force
 * afterwards. A test serves a set, damages one part of it if need be, then calls Boot to start a
 * JsonManager and RunCheck to step frames until its background check ends. The outcome is read
 * from the main and staging folders, the server's request counts and the log. Restart followed by
 * Boot shows what the next start would use. ServeSet has to come before any damage, since it
 * writes every file of the set again.
 */
using System.Text.Json.Nodes;
using JsonUtil;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game.Tests.Faults;

namespace Quillix.Game.Tests.Content;

/// <summary>
/// The hint price tells the sets apart: 50 is the shipped configuration, 77 the served one.
/// </summary>
public sealed class ContentDownloadTests : GameTest
{
    /// <summary>
    /// Entries are kept across Restart, so a search covers the whole test and not just the latest
    /// start.
    /// </summary>
    private readonly List<LogEntry> _log = new();
    private readonly ContentServer _server = new();

    public ContentDownloadTests() => Log.Logged += _log.Add;

    public override void Dispose()
    {
        // Log.Logged is static and would go on holding this instance and feeding its list after
        // the test, so the handler is removed first.
        Log.Logged -= _log.Add;
        _server.Dispose();
        base.Dispose();
    }

    private static string Shipped(string name) => File.ReadAllText(Path.Combine(RepoPaths.Assets, "GameData", name));

    /// <summary>
    /// A missing folder gives an empty list, so the same check serves for a folder that was never
    /// made and one that was emptied. The names are sorted because the file system promises no
    /// order.
    /// </summary>
    private static string[] FilesIn(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    /// <summary>
    /// Sorted the same way as FilesIn, so that the two can be compared element by element.
    /// </summary>
    private static string[] WholeSet => ContentFiles.All.Order().ToArray();

    /// <summary>A complete set of version <paramref name="ver"/>; its configuration sets the hint price to 77.</summary>
    private void ServeSet(double ver)
    {
        // A whole number is written without decimals, 3 and not 3.0, and the text is later
        // compared exactly with the stored version file.
        _server.Serve(ContentFiles.Version, $"{{\"ver\": {ver}, \"appver\": 1}}");
        _server.Serve("main_config.json", new JsonObject
        {
            ["MissionUrl"] = _server.BaseUrl + ContentFiles.Missions,
            ["GameConfigUrl"] = _server.BaseUrl + ContentFiles.GameConfig + "?v=" + ver,
            ["GameDataJson"] = _server.BaseUrl + ContentFiles.GameData,
            ["DailyChallengeJson"] = _server.BaseUrl + ContentFiles.DailyPuzzle,
        }.ToJsonString());
        var config = JsonNode.Parse(Shipped(ContentFiles.GameConfig))!;
        config["game_config"]!["coin_offers_config"]!["hint_cost_coin"] = 77;
        _server.Serve(ContentFiles.GameConfig, config.ToJsonString());
        _server.Serve(ContentFiles.GameData, Shipped(ContentFiles.GameData));
        _server.Serve(ContentFiles.DailyPuzzle, Shipped(ContentFiles.DailyPuzzle));
        _server.Serve(ContentFiles.Missions, Shipped(ContentFiles.Missions));
    }

    /// <summary>
    /// Only null stands for the test's own server; an empty string is passed on as it is, which the
    /// offline test uses for a start without an address.
    /// </summary>
    private JsonManager Boot(string? baseUrl = null, bool realConnectivity = false)
    {
        // The address is set before the component exists, so it is already there when the manager
        // first runs in the step below.
        JsonManager.contentBaseUrl = baseUrl ?? _server.BaseUrl;
        var manager = new GameObject("JsonManager").AddComponent<JsonManager>();
        Host.Step();
        // The machine's own network state is not what these tests are about (but for the one that says so).
        if (!realConnectivity) manager.isInternetOn = true;
        return manager;
    }

    /// <summary>
    /// Frames until the check ends. A request is not counted as background work until its worker has
    /// begun, so frames alone can outrun the server: the wait is bounded in real time instead.
    /// </summary>
    private void RunCheck(JsonManager manager) => RunUntilReal(() => manager.isContentCheckFinished, "content check finished");

    private void RunUntilReal(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is in real time, since game time moves on with each step however slow the
            // server is. The log goes into the message, cut to 160 characters an entry, to show
            // where the check stopped.
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException(what + "; log: " + string.Join(" | ", _log.Select(e => e.Message[..Math.Min(160, e.Message.Length)])));
            Host.Step();
            // With nothing queued for the main thread, a short sleep gives the download worker
            // time; with work waiting, the next step follows at once.
            if (MainThread.PendingCount == 0) Thread.Sleep(1);
        }
    }

    /// <summary>The next app start: fresh static state over the same data folder.</summary>
    private void Restart()
    {
        // Removing the handler before the reset and adding it after leaves exactly one
        // subscription, whether or not the reset clears the event.
        Log.Logged -= _log.Add;
        GameState.ResetAll();
        // The reset state is pointed at the same data folder, so files installed by the earlier
        // start are found again. The server is left alone and its request counts run on.
        DataFolder.Use(DataDir);
        Resources.Root = RepoPaths.Assets;
        Log.Logged += _log.Add;
    }

    private bool Logged(string start) => _log.Any(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void A_newer_set_is_checked_in_the_background_staged_moved_and_used_from_the_next_start()
    {
        ServeSet(2);
        var manager = Boot();

        // The boot goes on at once on the shipped set; only the app-version request is out.
        Assert.False(JsonManager.hasUpdatedBefore);
        Assert.Equal(50, Const.HINT_COST);
        // The wait ends when the single request is answered or when game time passes 9 s. The next
        // assertion rules out the second way, so what follows starts from an answered request.
        RunUntilReal(() => _server.CountOf(ContentFiles.Version) == 1 && !HeadlessHost.BackgroundBusy || Time.timeAsDouble > 9, "app-version request answered");
        Assert.True(Time.timeAsDouble < 9);
        // Runs on to 9.5 s of game time to show that the check holds back: the set's
        // main_config.json has still not been asked for.
        Host.RunFor(9.5 - Time.timeAsDouble);
        Assert.False(manager.isContentCheckFinished);
        Assert.Equal(0, _server.CountOf("main_config.json"));

        RunCheck(manager);
        Assert.Equal(WholeSet, FilesIn(JsonUtils.mainJsonFolderPath));
        // An empty staging folder beside a full main folder shows that the files were moved, not
        // copied.
        Assert.Empty(FilesIn(JsonUtils.downloadJsonFolderPath));
        Assert.Equal(JsonManager.JsonLoadType.mainJsonPath, manager.currentJsonLoadType);
        Assert.Equal(50, Const.HINT_COST); // this run keeps the set it started with

        Restart();
        ServeSet(3);
        // Counts run on across Restart, so the next check is measured from this baseline.
        var asked = _server.CountOf("main_config.json");
        manager = Boot();
        Assert.True(JsonManager.hasUpdatedBefore);
        Assert.Equal(77, Const.HINT_COST);
        // The installed configuration came from version 2 and the server now offers version 3, but
        // ServeSet writes the same configuration text for both, so the comparison holds.
        Assert.Equal(_server.Files[ContentFiles.GameConfig].body, ConfigController.instance.CONFIG_DATA);

        // The check runs at every start, whatever set is in force: a still newer one arrives too.
        RunCheck(manager);
        Assert.Equal(asked + 1, _server.CountOf("main_config.json"));
        Assert.Equal("{\"ver\": 3, \"appver\": 1}", JsonUtils.Load(JsonUtils.mainJsonFolderPath + ContentFiles.Version));
    }

    /// <summary>The shipped catalogue, changed by <paramref name="edit"/>.</summary>
    private static string Catalogue(Action<JsonNode> edit)
    {
        // Parsed anew on each call, so one edit cannot leak into another test's catalogue.
        var root = JsonNode.Parse(Shipped(ContentFiles.GameData))!;
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Each name selects an edit in Unplayable. A name without a case of its own there falls to the
    /// default edit, so a new name needs a new case.
    /// </summary>
    public static TheoryData<string> UnplayableCatalogues => new()
    {
        "a category without levels", "a level without puzzles", "a puzzle without an answer", "an answer the pad cannot type",
    };

    private static string Unplayable(string how) => Catalogue(root =>
    {
        // The damage sits in the third category, so a check that looked only at the start of the
        // catalogue would let it through.
        var last = root["cat"]![2]!;
        switch (how)
        {
            case "a category without levels": last["levels"] = new JsonArray(); break;
            case "a level without puzzles": last["levels"]![1]!["puzzles"] = new JsonArray(); break;
            case "a puzzle without an answer": last["levels"]![0]!["puzzles"]![3]!.AsObject().Remove("ans"); break;
            default: last["levels"]![0]!["puzzles"]![3]!["ans"] = "twelve"; break;
        }
    });

    [Theory]
    [MemberData(nameof(UnplayableCatalogues))]
    public void An_unplayable_catalogue_is_refused_as_a_download(string how)
    {
        ServeSet(2);
        // Only the catalogue is bad, yet the main folder must stay empty: one refused file holds
        // back the other files too.
        _server.Serve(ContentFiles.GameData, Unplayable(how));
        var manager = Boot();
        RunCheck(manager);

        Assert.Empty(FilesIn(JsonUtils.mainJsonFolderPath));
        Assert.Equal(JsonManager.JsonLoadType.defaultJsonPath, manager.currentJsonLoadType);
    }

    [Theory]
    [MemberData(nameof(UnplayableCatalogues))]
    public void An_unplayable_set_in_force_falls_back_to_the_shipped_one_and_the_next_good_download_replaces_it(string how)
    {
        // A set taken in by an earlier version of the game, which let it through.
        ServeSet(2);
        JsonUtils.CreateFolders();
        // Writing straight into the main folder goes round the checks made on a download, which is
        // how an unplayable set can be in force at boot.
        foreach (var name in ContentFiles.All)
            JsonUtils.Save(name == ContentFiles.GameData ? Unplayable(how) : _server.Files[name].body, JsonUtils.mainJsonFolderPath + name);

        var manager = Boot();
        Assert.False(JsonManager.hasUpdatedBefore);
        Assert.Equal(50, Const.HINT_COST);

        // The server's set is corrected (same number or a newer one): it arrives.
        ServeSet(2);
        // The stored set and the served one both carry version 2. The update must still come, so
        // the number of a set that was passed over at boot must not count as already installed.
        RunCheck(manager);
        Assert.Equal(JsonManager.JsonLoadType.mainJsonPath, manager.currentJsonLoadType);
        Restart();
        Boot();
        Assert.True(JsonManager.hasUpdatedBefore);
        // The flag alone would not show which catalogue is stored, so the file itself is read back
        // and judged.
        Assert.True(CatalogueJson.IsUsable(CatalogueJson.TryParse(JsonUtils.Load(JsonUtils.mainJsonFolderPath + ContentFiles.GameData))));
    }

    public static TheoryData<string> BrokenBatches => new()
    {
        "server error", "missing file", "not a catalogue", "no address for a file", "over the size bound", "over the time bound",
        "version without number",
    };

    [Theory]
    [MemberData(nameof(BrokenBatches))]
    public void One_failing_file_moves_nothing_and_the_next_start_keeps_the_shipped_set(string fault)
    {
        // The full set goes up first and the switch then spoils one thing, so the remaining files
        // are good and could be moved by mistake.
        ServeSet(2);
        switch (fault)
        {
            case "server error": _server.Serve(ContentFiles.GameData, "{}", status: 500); break;
            case "missing file": _server.Files.TryRemove(ContentFiles.DailyPuzzle, out _); break;
            // Valid JSON with an empty category list, so parsing succeeds and only a look at the
            // content can refuse it.
            case "not a catalogue": _server.Serve(ContentFiles.GameData, "{\"cat\": []}"); break;
            case "no address for a file":
                var main = JsonNode.Parse(_server.Files["main_config.json"].body)!;
                main["DailyChallengeJson"] = "";
                _server.Serve("main_config.json", main.ToJsonString());
                break;
            // The served files stay good; the bound is lowered until the set no longer fits under
            // it.
            case "over the size bound": JsonUtils.maxDownloadBytes = 100_000; break;
            case "over the time bound":
                // The server waits 3 s before it answers, six times the limit, so the request runs
                // out of time even on a slow machine.
                JsonUtils.downloadTimeoutSeconds = 0.5;
                _server.Serve(ContentFiles.GameData, Shipped(ContentFiles.GameData), delayMs: 3000);
                break;
            // The version is a string here, not a number, so the check fails at its first file.
            case "version without number": _server.Serve(ContentFiles.Version, "{\"ver\": \"2\"}"); break;
        }
        var manager = Boot();
        RunCheck(manager);

        Assert.Empty(FilesIn(JsonUtils.mainJsonFolderPath));
        // Files that arrived before the failure must not stay behind in staging either.
        Assert.Empty(FilesIn(JsonUtils.downloadJsonFolderPath));
        Assert.Equal(JsonManager.JsonLoadType.defaultJsonPath, manager.currentJsonLoadType);
        Assert.True(Logged("Error While Download and Saving"), fault);

        Restart();
        manager = Boot();
        Assert.False(JsonManager.hasUpdatedBefore);
        Assert.Equal(50, Const.HINT_COST);
    }

    [Fact]
    public void The_log_names_each_downloaded_body_by_size_and_hash_and_never_copies_it()
    {
        ServeSet(2);
        const string marker = "MARKER-that-must-not-reach-the-log";
        // The marker goes into a text field, so the catalogue stays playable and is installed.
        // That shows the body was really received, and its absence from the log then means
        // something.
        var catalogue = Catalogue(root => root["cat"]![0]!["cn"] = marker);
        _server.Serve(ContentFiles.GameData, catalogue);
        var manager = Boot();
        RunCheck(manager);

        Assert.Equal(WholeSet, FilesIn(JsonUtils.mainJsonFolderPath));
        Assert.DoesNotContain(_log, e => e.Message.Contains(marker, StringComparison.Ordinal));
        Assert.Contains(_log, e => e.Message.Contains(JsonUtils.Describe(catalogue), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("the same origin", true)]
    [InlineData("another origin", false)]
    public void A_content_redirect_is_followed_only_within_the_servers_origin(string to, bool followed)
    {
        // A second server has an origin of its own, and its request list shows whether the
        // redirect reached it.
        using var other = new ContentServer();
        other.Serve(ContentFiles.GameData, Shipped(ContentFiles.GameData));
        ServeSet(2);
        _server.Redirects[ContentFiles.GameData] = (followed ? _server.BaseUrl : other.BaseUrl) + ContentFiles.GameData;
        var main = JsonNode.Parse(_server.Files["main_config.json"].body)!;
        // The catalogue's address is moved under /r/, where the server answers with the redirect.
        // Requests for that path and for the final file are therefore counted apart.
        main["GameDataJson"] = _server.Origin + "/r/" + ContentFiles.GameData;
        _server.Serve("main_config.json", main.ToJsonString());

        var manager = Boot();
        RunCheck(manager);

        Assert.Equal(1, _server.CountOf("r/" + ContentFiles.GameData));
        Assert.True((followed ? WholeSet : []).SequenceEqual(FilesIn(JsonUtils.mainJsonFolderPath)), to);
        Assert.Equal(followed ? 1 : 0, _server.CountOf(ContentFiles.GameData));
        // This holds in both cases: a redirect within the origin does not point here, and one that
        // does must be dropped before any request is sent.
        Assert.Empty(other.Requests);
    }

    [NetworkFact]
    public void The_whole_update_runs_on_the_real_connectivity_check()
    {
        KvInternet.ForceOffline = false;
        ServeSet(2);
        var manager = Boot(realConnectivity: true);
        Assert.True(manager.isInternetOn);
        RunCheck(manager);

        Assert.Equal(1, _server.CountOf("main_config.json"));
        Assert.Equal(WholeSet, FilesIn(JsonUtils.mainJsonFolderPath));
        Restart();
        // Restart brings back fresh static state, so the switch is set again before the second
        // boot.
        KvInternet.ForceOffline = false;
        Boot(realConnectivity: true);
        Assert.True(JsonManager.hasUpdatedBefore);
        Assert.Equal(77, Const.HINT_COST);
    }

    [Fact]
    public void An_equal_version_downloads_nothing_and_empties_the_staging_folder()
    {
        ServeSet(1);
        // The folder must exist before the leftover is written, as File.WriteAllText does not
        // create folders.
        JsonUtils.CreateFolders();
        File.WriteAllText(JsonUtils.downloadJsonFolderPath + ContentFiles.GameData, "left over");
        var manager = Boot();
        RunCheck(manager);

        // One request is the app-version request made at boot and the other is the content check.
        // An equal number ends the check there, before main_config.json.
        Assert.Equal(2, _server.CountOf(ContentFiles.Version));
        Assert.Equal(0, _server.CountOf("main_config.json"));
        Assert.Empty(FilesIn(JsonUtils.downloadJsonFolderPath));
        Assert.Empty(FilesIn(JsonUtils.mainJsonFolderPath));
    }

    /// <summary>
    /// The {base} mark stands in the rows because the data is static, while the server's address is
    /// known only once a test instance exists. Among the rows are encoded separators (%2F is a
    /// slash, %5C a backslash), an unknown name, an empty last segment and a file that belongs to
    /// another member.
    /// </summary>
    public static TheoryData<string, string> HostileAddresses => new()
    {
        { "GameDataJson", "{base}..%2F..%2Fgame_data.json" },
        { "GameDataJson", "{base}evil.json" },
        { "GameDataJson", "{base}game_data.json/" },
        { "GameDataJson", "{base}x%5Cgame_data.json" },
        { "MissionUrl", "{base}game_data.json" },
        { "GameConfigUrl", "/etc/passwd" },
        { "GameConfigUrl", "../../game_config.json.." },
    };

    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void A_hostile_file_name_is_refused_and_nothing_is_written_outside_the_staging_folder(string member, string address)
    {
        ServeSet(2);
        var main = JsonNode.Parse(_server.Files["main_config.json"].body)!;
        main[member] = address.Replace("{base}", _server.BaseUrl, StringComparison.Ordinal);
        _server.Serve("main_config.json", main.ToJsonString());

        var manager = Boot();
        RunCheck(manager);

        Assert.True(Logged("__________ Refused file name"));
        Assert.Empty(FilesIn(JsonUtils.mainJsonFolderPath));
        Assert.Empty(FilesIn(JsonUtils.downloadJsonFolderPath));
        // Refused before any file of the set was asked for.
        Assert.Equal(0, _server.CountOf(ContentFiles.GameData) + _server.CountOf(ContentFiles.Missions));
        // The search covers the whole data folder, staging and main folders included, and leaves
        // out only paths that contain Saves.
        var outside = Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("Saves", StringComparison.Ordinal)).Select(f => Path.GetFileName(f));
        Assert.DoesNotContain(outside, f => ContentFiles.All.Contains(f) || f is "passwd" or "evil.json");
    }

    [Theory]
    [InlineData("no address")]
    [InlineData("nothing listening")]
    [InlineData("reported offline")]
    public void An_offline_start_boots_on_the_shipped_set_and_finishes_the_check_without_update(string how)
    {
        // Starting a server and disposing of it yields a well-formed address at which nothing
        // listens any more.
        var closed = new ContentServer();
        var deadUrl = closed.BaseUrl;
        closed.Dispose();
        ServeSet(2);
        var manager = Boot(how switch { "no address" => "", "nothing listening" => deadUrl, _ => _server.BaseUrl });
        // This has to follow Boot, which sets the flag to true on its way out.
        if (how == "reported offline") manager.isInternetOn = false;

        Assert.False(JsonManager.hasUpdatedBefore);
        // The boot must already have a configuration here, before the check has run to its end.
        Assert.NotEmpty(ConfigController.instance.CONFIG_DATA);
        RunCheck(manager);

        Assert.Empty(FilesIn(JsonUtils.mainJsonFolderPath));
        Assert.Empty(FilesIn(JsonUtils.downloadJsonFolderPath));
        Assert.Equal(0, _server.CountOf("main_config.json"));
        Assert.Equal(JsonManager.JsonLoadType.defaultJsonPath, manager.currentJsonLoadType);
    }

    /// <summary>
    /// The first row has a slash inside its query: cutting at the last slash before dropping the
    /// query would give b&amp;x=1. A bare name is returned as it is, and an empty address gives
    /// null instead of an empty name.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/c/game_data.json?sig=a/b&x=1", "game_data.json")]
    [InlineData("https://cdn.example/c/game_data.json#frag", "game_data.json")]
    [InlineData("game_data.json", "game_data.json")]
    [InlineData("", null)]
    public void The_file_name_is_the_last_path_segment_of_the_address(string link, string? name) =>
        Assert.Equal(name, JsonManager.GetNameOfJsonFromURL(link));
}
