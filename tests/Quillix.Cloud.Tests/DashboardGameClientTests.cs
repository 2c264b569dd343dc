// A content set published from the dashboard reaching the game's own content client (the real download,
// staging and switch to the new set at the next start) over loopback.
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using JsonUtil;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Publishes a content set through the dashboard and checks when the game starts to use it. Boot
/// starts a headless game on a data folder that outlives it, and RunCheck steps that game until its
/// content check is done. The game keeps its state in statics, so this collection does not run in
/// parallel with others, and the state is reset before each boot and at the end.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}

[Collection(GameStateCollection.Name)]
public sealed class DashboardGameClientTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quillix-dash-game-").FullName;
    private HeadlessHost _host = null!;

    public void Dispose()
    {
        GameState.ResetAll();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private JsonManager Boot(Uri server)
    {
        // Clears what an earlier boot left in memory, so a second call acts as a restart in which
        // only the data folder carries over.
        GameState.ResetAll();
        _host = new HeadlessHost(resetEngine: false);
        DataFolder.Use(_dataDir);
        Resources.Root = RepoPaths.Assets;
        JsonManager.contentBaseUrl = server + "content/";
        var manager = new GameObject("JsonManager").AddComponent<JsonManager>();
        _host.Step();
        manager.isInternetOn = true;
        return manager;
    }

    private void RunCheck(JsonManager manager)
    {
        // Steps half a second of game time past the delay, so the check is due before the waiting
        // starts.
        _host.RunFor(JsonManager.ContentCheckDelaySeconds + 0.5);
        var watch = Stopwatch.StartNew();
        while (!manager.isContentCheckFinished)
        {
            // Limited by real time, since the download runs over real sockets and not on the
            // game's clock.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the game's content check did not finish");
            _host.Step();
            // Sleeps only when no main thread work is queued, which gives the download time
            // without holding up its callbacks.
            if (MainThread.PendingCount == 0) Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task A_set_published_from_the_page_is_what_the_game_plays_at_its_next_start()
    {
        await using var s = await DashboardTests.StartAsync();
        using var client = await DashboardTests.LoggedInAsync(s);
        var archive = DashboardTests.Archive(2, files =>
        {
            var config = JsonNode.Parse(files["set/game_config.json"]!)!;
            // Differs from the 50 the game starts with, so the price shows which set is in use.
            config["game_config"]!["coin_offers_config"]!["hint_cost_coin"] = 77;
            files["set/game_config.json"] = config.ToJsonString();
        });
        var (status, page, _) = await client.UploadAsync("admin/ui/content", "admin/ui/content", "set.zip", archive);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("Published as set 1", page, StringComparison.Ordinal);

        var manager = Boot(s.Server.BaseAddress);
        Assert.Equal(50, Const.HINT_COST);
        RunCheck(manager);
        // The new version is on disk after the check, but the price is read again only after the
        // next boot.
        Assert.Equal("{\"ver\": 2, \"appver\": 1}", JsonUtils.Load(JsonUtils.mainJsonFolderPath + ContentFiles.Version));

        Boot(s.Server.BaseAddress);
        Assert.True(JsonManager.hasUpdatedBefore);
        Assert.Equal(77, Const.HINT_COST);
    }
}
