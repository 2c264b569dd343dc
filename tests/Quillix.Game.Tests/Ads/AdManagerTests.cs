/*
 * Checks how AdManager picks an adapter, runs a full-screen ad and lets the game go on afterwards,
 * whatever the ad does. The constructor sets up static state such as toasts, analytics, ad units
 * and the next scene; Manager then starts the adapters and creates the manager. Tests show an ad,
 * play the player's or the server's part through _server, _views and _promo, and let Host run time
 * forward. The outcome is read from callbacks, toasts, analytics events and the active scene.
 */
using AdServers;
using AdServers.Ads;
using AdServers.AppodealAds;
using KorvaneTools.Ads.Manager;
using KorvaneTools.Ads.Properties;
using KorvaneTools.Ads.Relations;
using KorvaneTools.Ads.Relations.Shared;
using Quillix.Engine;

namespace Quillix.Game.Tests.Ads;

public sealed class AdManagerTests : GameTest
{
    private readonly FakeAdServer _server = new();
    private readonly FakePresenter _views = new();
    private readonly FakePromo _promo = new();
    private readonly List<string> _toasts = new();
    private readonly RecordingSink _analytics = new();

    public AdManagerTests()
    {
        // Static event and sink: from here on, messages and events raised by the code under test
        // land in this test's lists.
        Toast.MessageRequested += _toasts.Add;
        AnalyticsScript.Sink = _analytics;
        AdSettings.AppodealRewardUnit = "rewarded";
        AdSettings.AppodealInterstitialUnit = "interstitial";
        MyAppodeal.Initialise();
        // Registers a bare world scene, so that a test can see the game arrive there after an
        // interstitial.
        SceneManager.Register(CommonConst.WORLD_SCENE_NO, "SelectWorld", static () => new GameObject("Worlds"));
    }

    /// <summary>
    /// Starts those adapters that have a start step, then creates the manager. Starting comes
    /// first, so with a server that fills at once the ads are loaded before the manager sees them.
    /// </summary>
    private AdManager Manager(params IGenericAdTag[] adapters)
    {
        foreach (var a in adapters) (a as IStartAd)?.StartAd();
        return new AdManager(adapters, () => _server.Answers, _promo);
    }

    [Fact]
    public void A_show_goes_to_the_first_ready_adapter_of_its_kind_only()
    {
        var notReady = new FakeBanner("a", false);
        var first = new FakeBanner("b", true);
        var second = new FakeBanner("c", true);
        // The returned manager is not needed: creating it is what makes the static AdManager calls
        // below use these adapters.
        Manager(notReady, first, second);

        Assert.True(AdManager.ShowAd<IBannerTag, BannerPos>(BannerPos.Top));
        Assert.Empty(notReady.Calls);
        Assert.Equal(["show Top"], first.Calls);
        Assert.Empty(second.Calls);

        // Loading is asked only of those not ready; hiding of all.
        AdManager.RequestAd<IBannerTag>();
        AdManager.HideAd<IBannerTag>();
        Assert.Equal(["request", "hide"], notReady.Calls);
        Assert.Equal(["show Top", "hide"], first.Calls);
        // No interstitial adapter was given, so there is nothing to show and the call reports
        // false.
        Assert.False(AdManager.ShowAd<IInterstitialTag, Action>(() => { }));
    }

    [Fact]
    public void An_adapter_without_a_readiness_check_counts_as_ready()
    {
        var plain = new AlwaysBanner();
        Manager(new FakeBanner("a", false), plain);
        Assert.True(AdManager.IsAdReady<IBannerTag>());
        Assert.True(AdManager.ShowAd<IBannerTag, BannerPos>(BannerPos.Bottom));
        Assert.Equal(1, plain.Shows);
    }

    /// <summary>
    /// The ways a rewarded video can end; only the first pays.
    /// </summary>
    public enum VideoEnd { Watched, ClosedEarly, ServerRefuses, ShowFails, NeverEnds }

    [Theory]
    [InlineData(VideoEnd.Watched, 1)]
    [InlineData(VideoEnd.ClosedEarly, 0)]
    [InlineData(VideoEnd.ServerRefuses, 0)]
    [InlineData(VideoEnd.ShowFails, 0)]
    [InlineData(VideoEnd.NeverEnds, 0)]
    public void A_rewarded_video_pays_once_and_only_when_watched_to_its_end(VideoEnd end, int rewards)
    {
        var reward = new AppodealReward(_server, _views);
        var ads = Manager(reward);
        // Ready without waiting, as the fake server filled the request during the start.
        Assert.True(ads.IsRewardedVideoReady);
        _server.Confirms = end != VideoEnd.ServerRefuses;
        _views.Throws = end == VideoEnd.ShowFails;
        var paid = 0;

        ads.ShowRewardedVideo(() => paid++);
        // Holds for a failing show too: the flag is set when the call returns and cleared while
        // time runs on.
        Assert.True(Const.isAdShowing);
        // ShowFails and NeverEnds have no case because the view reports nothing in either.
        switch (end)
        {
            case VideoEnd.Watched or VideoEnd.ServerRefuses: _views.Ended!(true, 5000); break;
            case VideoEnd.ClosedEarly: _views.Ended!(false, 1200); break;
        }
        // A video that never ends has to outlast the manager's time limit; for the others a second
        // is enough.
        Host.RunFor(end == VideoEnd.NeverEnds ? AdManager.MaxShowSeconds + 1 : 1);
        // A repeated report from the view after the show ended changes nothing.
        if (end != VideoEnd.NeverEnds) _views.Ended?.Invoke(true, 5000);
        Host.RunFor(1);

        Assert.Equal(rewards, paid);
        Assert.False(Const.isAdShowing);
        Assert.Equal(rewards, _analytics.Of(AnalyticsStream.Engine).Count(e => e == "Ads/Reward/Appodeal"));
        if (rewards == 0) Assert.Contains(AdManager.RewardNotEarnedText, _toasts);
        // The next video is loading (or loaded) for the next time.
        Assert.True(_server.Requested.Count >= 2);
        // On a timeout the manager takes the view down itself; in the other cases it does not call
        // Dismiss.
        Assert.Equal(end == VideoEnd.NeverEnds ? 1 : 0, _views.Dismissed);
    }

    [Fact]
    public void With_no_video_ready_the_player_is_told_and_a_load_is_asked_for()
    {
        _server.Fills = false;
        var ads = Manager(new AppodealReward(_server, _views));
        var paid = 0;
        ads.ShowRewardedVideo(() => paid++);
        Assert.Equal(0, paid);
        // The exact list shows that the player gets this one message and not the one about a
        // reward not earned.
        Assert.Equal([RemoteVar.InternetMSG], _toasts);
        Assert.False(Const.isAdShowing);
    }

    /// <summary>
    /// Puts in place the static values that the interstitial tests set before they call
    /// ShowInterstitial.
    /// </summary>
    private static void Prepared()
    {
        Const.GameSession = 3;
        Const.isAdIsPrepared = true;
    }

    public enum InterstitialEnd { Closed, NeverCloses }

    [Theory]
    [InlineData(InterstitialEnd.Closed, 1.0)]
    [InlineData(InterstitialEnd.NeverCloses, AdManager.MaxShowSeconds + 1)]
    public void After_an_interstitial_the_game_goes_on_also_when_it_never_reports_its_end(InterstitialEnd end, double seconds)
    {
        var ads = Manager(new AppodealInterstitial(_server, _views));
        Prepared();
        // The argument is the scene to go on to once the ad is over.
        ads.ShowInterstitial(CommonConst.WORLD_SCENE_NO);
        Assert.True(Const.isAdShowing);
        Assert.NotNull(_views.Closed);
        if (end == InterstitialEnd.Closed) _views.Closed!();
        // The never-closing case runs a second past the time limit, so the manager has to move on
        // without a report.
        Host.RunFor(seconds);
        Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == CommonConst.WORLD_SCENE_NO, what: "the next scene");
        Assert.False(Const.isAdShowing);
        // The interstitial is counted when it closes, not when it times out, whereas the showing
        // event below is recorded in both cases.
        Assert.Equal(end == InterstitialEnd.Closed ? 1 : 0, _analytics.Of(AnalyticsStream.Engine).Count(e => e == "Ads/Interstitial/Appodeal"));
        Assert.Contains("appodeal_ad/Showing/AppodealInterstitial", _analytics.Of(AnalyticsStream.Engine));
    }

    [Theory]
    [InlineData(true, false, true)]   // nothing ready, promotion on: the panel
    [InlineData(true, true, false)]   // promoted app installed: straight on
    [InlineData(false, false, false)] // promotion off: straight on
    public void With_no_interstitial_to_show_the_promotion_panel_stands_in(bool promoOn, bool installed, bool panel)
    {
        // With nothing filled the adapter has no ad, which leaves the choice to the promotion
        // settings.
        _server.Fills = false;
        Prefs.enablePromoAd = promoOn;
        Prefs.isApp3Installed = installed;
        var ads = Manager(new AppodealInterstitial(_server, _views));
        Prepared();
        ads.ShowInterstitial(CommonConst.WORLD_SCENE_NO);
        Assert.Equal(panel, _promo.Close is not null);
        if (panel)
        {
            // The game waits on the panel: a second later the next scene has still not been
            // entered.
            Host.RunFor(1);
            Assert.NotEqual(CommonConst.WORLD_SCENE_NO, SceneManager.GetActiveScene().buildIndex);
            // Choosing to install opens the store and also lets the game go on, without Close
            // being called.
            _promo.Install!();
            Assert.Equal(1, _promo.StoreOpened);
        }
        Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == CommonConst.WORLD_SCENE_NO, what: "the next scene");
        Assert.False(Const.isAdShowing);
    }

    [Fact]
    public void Without_the_ad_server_a_ready_interstitial_is_not_shown()
    {
        var ads = Manager(new AppodealInterstitial(_server, _views));
        // Set after the adapter has loaded, so a ready ad exists and the server check alone holds
        // it back.
        _server.Answers = false;
        // Keeps the promotion panel from stepping in, leaving the direct way to the next scene.
        _promo.CanShow = false;
        Prepared();
        ads.ShowInterstitial(CommonConst.WORLD_SCENE_NO);
        Assert.Null(_views.Closed);
        Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == CommonConst.WORLD_SCENE_NO, what: "the next scene");
    }

    [Fact]
    public void A_failing_AdEx_unit_backs_off_to_a_minute_and_reports_no_ad_it_did_not_show()
    {
        _server.Fills = false;
        Prefs.DefaultAdexInterestialID = "adex_interstitial";
        var adex = new AdExInterstitial(_server, _views);
        Manager(adex);
        // Waits of 0.3 s doubling up to 38.4 s add up to 76.5 s over eight retries. The remaining
        // 523.5 s hold eight more at a minute each, so with the first request about 17 are
        // expected.
        Host.RunFor(600);
        // 0.3 s doubling: 0.3 + 0.6 + … reaches the minute after nine tries, then one a minute.
        Assert.InRange(_server.Requested.Count, 10, 20);
        Assert.Equal(HouseAdSlot.MaxRetrySeconds, adex.Slot.RetrySeconds);
        // The adapter never had an ad to show, so no event named "Ads" may appear.
        Assert.DoesNotContain(_analytics.Events, e => e.Name == "Ads");
        Assert.False(adex.IsAdReady());
    }

    [Fact]
    public void With_AdEx_switched_off_it_never_loads_and_is_never_ready()
    {
        Prefs.enableAdex = false;
        // The unit is set on purpose, so that the switch is the one thing that can stop the
        // loading.
        Prefs.DefaultAdexInterestialID = "adex_interstitial";
        var adex = new AdExInterstitial(_server, _views);
        Manager(adex);
        // Asks directly as well, since the start made by Manager is not the only way to a load.
        adex.RequestAd();
        Host.RunFor(5);
        Assert.Empty(_server.Requested);
        Assert.False(adex.IsAdReady());
    }
}
