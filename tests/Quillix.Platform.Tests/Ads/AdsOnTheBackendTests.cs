// The ads on the real house-ad server, as the desktop wires them: the real puzzle screen, the real
// dialogs and ad views on the headless host, with the game's own network check saying offline.
using System.Diagnostics;
using AdServers;
using AdServers.AppodealAds;
using KorvaneTools.Ads.Manager;
using KorvaneTools.Ads.Relations.Shared;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game;
using Quillix.Game.Scenes;
using Quillix.Platform.Ads;

namespace Quillix.Platform.Tests.Ads;

/// <summary>
/// Tests in this collection never run beside other collections, because they set process-wide
/// statics such as the lives, the coin balance and the ad settings.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}

[Collection(GameStateCollection.Name)]
public sealed class AdsOnTheBackendTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// A new folder for each test case, so nothing saved by one case is read by the next.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("quillix-ads-").FullName;
    /// <summary>
    /// Collects every toast text in order, through the subscription made in the constructor.
    /// </summary>
    private readonly List<string> _toasts = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before each one. The static game
    /// state is cleared first, because the host is told not to reset the engine itself.
    /// </summary>
    public AdsOnTheBackendTests()
    {
        GameState.ResetAll();
        _host = new HeadlessHost(resetEngine: false);
        DataFolder.Use(_data);
        Resources.Root = RepoPaths.Assets;
        Toast.MessageRequested += _toasts.Add;
        KvInternet.ForceOffline = true; // no network at all: only loopback
        AdSettings.AppodealBannerUnit = "banner";
        AdSettings.AppodealInterstitialUnit = "interstitial";
        AdSettings.AppodealRewardUnit = "rewarded";
        MyAppodeal.Initialise();
    }

    /// <summary>
    /// Builds the three adapters over one server and one presenter, starts each, and only then
    /// hands them to the manager. The manager gets server.Answers as a delegate, so it sees the
    /// value change later instead of a copy taken here. Setting GameServices.Ads is what lets the
    /// game's own dialogs reach these ads.
    /// </summary>
    private AdManager Wire(IHouseAdServer server, out IGenericAdTag[] adapters)
    {
        var views = new AdViewsPresenter();
        adapters = [new AppodealBanner(server, views), new AppodealInterstitial(server, views), new AppodealReward(server, views)];
        foreach (var a in adapters) ((IStartAd)a).StartAd();
        var ads = new AdManager(adapters, () => server.Answers, views);
        GameServices.Ads = ads;
        return ads;
    }

    // Frames at about the real rate: the server checks that a rewarded view took its time.
    private async Task RunRealTime(Func<bool> until, double seconds)
    {
        // Running out of time is not a failure here: the loop just ends, so callers must assert
        // the condition afterwards. With 15 ms between frames, a 10 second limit allows at most
        // about 660 steps.
        var clock = Stopwatch.StartNew();
        while (!until() && clock.Elapsed.TotalSeconds < seconds)
        {
            _host.Step();
            await Task.Delay(15);
        }
    }

    /// <summary>
    /// Both scenes must be registered before the first one loads. The world scene is a bare object,
    /// while the gameplay scene is the real builder. RunUntil waits for puzzleSet, so
    /// MainController.instance can be used once this returns.
    /// </summary>
    private void EnterPuzzleScreen()
    {
        GameDialogs.RegisterAll();
        SceneManager.Register(CommonConst.WORLD_SCENE_NO, "SelectWorld", static () => new GameObject("Worlds"));
        SceneManager.Register(CommonConst.GAMEPLAY_SCENE_NO, "Main", MainSceneBuilder.Build);
        GameEngine.LoadFirstScene(CommonConst.GAMEPLAY_SCENE_NO);
        _host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the puzzle set up");
        _host.RunFor(3.2);
    }

    /// <summary>
    /// Needs the puzzle screen to be up, since it uses DialogController.instance. It clicks the
    /// dialog's own button, so the reward runs through the game's handler and not through a direct
    /// call to the manager.
    /// </summary>
    private void WatchFromTheReviveDialog()
    {
        var revive = DialogController.instance!.ShowDialog(DialogType.Revive, DialogShow.REPLACE_CURRENT)!;
        _host.RunFor(0.6);
        _host.Click(revive.anim!.transform.Find("Watch")!.gameObject);
    }

    /// <summary>
    /// Both cases start with no lives and no coins, so a life can only come from the video. Watched
    /// to the end it gives 1 life; closed after about a second it gives 0 and the toast that says
    /// so.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public async Task From_no_lives_and_no_coins_a_watched_video_gives_a_life_back_with_no_network(bool watchToTheEnd, int lives)
    {
        await using var backend = await TestBackend.StartAsync();
        var ads = Wire(new HouseAdServerClient(Task.FromResult<Uri?>(backend.Address), "device-1"), out _);
        Prefs.Lives_Left = 0;
        CurrencyController.SetBalance(0);
        EnterPuzzleScreen();
        await RunRealTime(() => ads.IsRewardedVideoReady, 10);
        Assert.True(ads.IsRewardedVideoReady);
        // The game's network check still says offline while the video is ready, so readiness must
        // not depend on that check.
        Assert.False(KvInternet.CheckInternet());

        WatchFromTheReviveDialog();
        await RunRealTime(() => AdViews.instance?.FullScreenShown == true, 5);
        Assert.StartsWith("Reward in", AdViews.instance!.Countdown);
        if (!watchToTheEnd)
        {
            // The condition is never true, so this is a plain one-second wait with frames running.
            // The close that follows comes before the reward is earned.
            await RunRealTime(() => false, 1);
            AdViews.instance.OnClose();
        }
        // Either outcome ends the wait, so the closed video does not sit out the full 15 seconds.
        await RunRealTime(() => MainController.instance!.LivesLeft > 0 || _toasts.Contains(AdManager.RewardNotEarnedText), 15);
        _host.RunFor(1);

        Assert.Equal(lives, MainController.instance!.LivesLeft);
        Assert.False(AdViews.instance.FullScreenShown);
        Assert.False(Const.isAdShowing);
        // The life is paid for by the video alone: no coins are taken or given.
        Assert.Equal(0, CurrencyController.GetBalance());
        if (!watchToTheEnd) Assert.Contains(AdManager.RewardNotEarnedText, _toasts);
    }

    [Fact]
    public async Task An_ad_server_that_accepts_and_never_replies_never_stops_the_game()
    {
        using var silent = new SilentServer();
        // One-second timeouts let a hanging request fail well inside the ten-second wait further
        // down.
        var server = new HouseAdServerClient(Task.FromResult<Uri?>(silent.Address), "device-1") { RequestTimeoutSeconds = 1, ConfirmTimeoutSeconds = 1 };
        var ads = Wire(server, out _);
        SceneManager.Register(CommonConst.WORLD_SCENE_NO, "SelectWorld", static () => new GameObject("Worlds"));
        var frames = Time.frameCount;

        // While the requests hang, every frame still runs and every ad call answers at once.
        ads.ShowRewardedVideo(() => throw new InvalidOperationException("no video was shown"));
        // No frame runs between the call and this check, so the refusal has to be immediate, and
        // it raises exactly one message.
        Assert.Equal([RemoteVar.InternetMSG], _toasts);
        Const.GameSession = 3;
        Const.isAdIsPrepared = true;
        // The argument is the scene to go to next. It has to load even when no ad can be shown, or
        // the player would be stuck.
        ads.ShowInterstitial(CommonConst.WORLD_SCENE_NO);
        _host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == CommonConst.WORLD_SCENE_NO, what: "the next scene");
        Assert.False(Const.isAdShowing);

        // Answers turns false only after a request has run into its timeout, so real time has to
        // pass here.
        await RunRealTime(() => !server.Answers, 10);
        Assert.True(silent.Accepted >= 1);
        Assert.False(server.Answers);
        Assert.True(Time.frameCount > frames);
        Assert.False(ads.IsRewardedVideoReady);
    }

    /// <summary>
    /// Takes the unit ids from the desktop's own defaults file and asks a fresh backend for an ad
    /// under each. An id changed on one side only fails here, with the id and the status code in
    /// the message.
    /// </summary>
    [Fact]
    public async Task Every_unit_the_build_names_is_served_by_the_embedded_backend()
    {
        var defaults = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(RepoPaths.Root, "src", "Quillix.Desktop", "ads.defaults.json")))!;
        var units = new[]
        {
            (string)defaults["appodeal_units"]!["banner"]!, (string)defaults["appodeal_units"]!["interstitial"]!, (string)defaults["appodeal_units"]!["rewarded"]!,
            (string)defaults["readadex_interstitial_unit"]!, (string)defaults["readadex_banner_unit"]!, (string)defaults["adex_interstitial_unit"]!,
        };
        await using var backend = await TestBackend.StartAsync();
        using var http = new HttpClient { BaseAddress = backend.Address };
        foreach (var unit in units)
        {
            var answer = await http.GetAsync($"ads/{unit}/request?device_id=device-1");
            Assert.True(answer.IsSuccessStatusCode, $"{unit}: {(int)answer.StatusCode}");
        }
    }

    /// <summary>
    /// Clears the statics again so later tests do not inherit them. A folder that cannot be deleted
    /// yet must not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        GameState.ResetAll();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
