/*
 * Checks ads on the real puzzle screen: when the banner shows, when it gives way, and how a
 * rewarded video reacts to the back key. A test calls Install to put a manager in
 * GameServices.Ads, then Enter to open a puzzle, and reads BannerShown or the calls the fake
 * banner recorded. Where layout or the video view matters, OnTheWindow supplies a real adapter
 * that draws in the real ad views while the fake server answers.
 */
using AdServers.AppodealAds;
using KorvaneTools.Ads.Manager;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game.Tests.PuzzleScreen;

namespace Quillix.Game.Tests.Ads;

public sealed class BannerTests : PuzzleScreenTest
{
    private readonly FakeBanner _banner = new("banner", true);
    private readonly FakeAdServer _server = new();

    // A real adapter drawing in the real ad views, on the fake server.
    private static T OnTheWindow<T>(T adapter) where T : AdServers.IStartAd, KorvaneTools.Ads.Relations.Shared.IGenericAdTag
    {
        // The units are set before Initialise, and both come before the adapter starts and asks
        // for its ad.
        AdServers.AdSettings.AppodealBannerUnit = "banner";
        AdServers.AdSettings.AppodealRewardUnit = "rewarded";
        AdServers.MyAppodeal.Initialise();
        adapter.StartAd();
        return adapter;
    }

    private AdManager Install(params KorvaneTools.Ads.Relations.Shared.IGenericAdTag[] adapters)
    {
        // Without arguments the manager gets the fake banner. The ad server counts as answering
        // throughout.
        var ads = new AdManager(adapters.Length > 0 ? adapters : [_banner], () => true);
        // Has to happen before Enter, so that the puzzle screen finds this manager when it opens.
        GameServices.Ads = ads;
        return ads;
    }

    /// <summary>
    /// Category, level and puzzle count from zero: (0, 0, 2) is the third puzzle of the first
    /// level, and (1, 0, 0) opens the second category, where the banner shows at once.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 0, 1, false)]
    [InlineData(0, 0, 2, true)]
    [InlineData(1, 0, 0, true)]
    public void The_puzzle_screen_shows_a_banner_from_the_third_puzzle_of_the_first_category_on(int c, int l, int p, bool shown)
    {
        var ads = Install();
        Enter((c, l, p));
        Assert.Equal(shown, ads.BannerShown);
        Assert.Equal(shown, _banner.Calls.Contains("show Bottom"));
    }

    [Fact]
    public void A_dialog_hides_the_banner_and_closing_the_last_one_brings_it_back()
    {
        var ads = Install();
        Enter((0, 0, 2));
        Assert.True(ads.BannerShown);

        DialogController.instance!.ShowDialog(DialogType.Skip, DialogShow.REPLACE_CURRENT);
        // Gives the dialog time to open; the banner must be gone by then.
        Host.RunFor(0.6);
        Assert.False(ads.BannerShown);
        Assert.Equal("hide", _banner.Calls[^1]);

        DialogController.CloseCurrentDialog();
        Host.RunFor(1);
        Assert.True(ads.BannerShown);
        // Looks at the last call, because an earlier "show Bottom" was already recorded on
        // entering.
        Assert.Equal("show Bottom", _banner.Calls[^1]);
    }

    [Fact]
    public void Leaving_the_puzzle_screen_hides_the_banner()
    {
        var ads = Install();
        Enter((0, 0, 2));
        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, false);
        Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == CommonConst.WORLD_SCENE_NO, what: "the worlds");
        Assert.False(ads.BannerShown);
        Assert.Equal("hide", _banner.Calls[^1]);
    }

    [Fact]
    public void The_banner_strip_never_covers_the_answer_pad()
    {
        var ads = Install(OnTheWindow(new AppodealBanner(_server, new AdViewsPresenter())));
        Enter((0, 0, 2));
        Assert.True(ads.BannerShown);
        Host.Step();

        var strip = HeadlessHost.Get("AdViews/BannerCanvas/Banner").transform.WorldRect();
        var pad = HeadlessHost.Get("Pad").transform;
        // The bottom edge of the lowest key, which must not lie below the strip's top edge.
        var lowestKey = pad.GetComponentsInChildren<Engine.UI.Button>().Min(b => b.transform.WorldRect().yMin);
        Assert.True(lowestKey >= strip.yMax, $"the pad reaches {lowestKey}, the strip {strip.yMax}");

        ads.HideBannerAds();
        Host.Step();
        Assert.False(HeadlessHost.Get("AdViews/BannerCanvas/Banner").activeSelf);
        // With the strip gone the pad takes back the room, so its lowest key sits lower than
        // before.
        Assert.True(pad.GetComponentsInChildren<Engine.UI.Button>().Min(b => b.transform.WorldRect().yMin) < lowestKey);
    }

    [Fact]
    public void A_banner_that_loads_after_the_puzzle_is_up_still_shows()
    {
        _banner.Ready = false;
        var ads = Install();
        Enter((0, 0, 2), intro: false);
        Assert.False(ads.BannerShown);
        _banner.Ready = true;
        // No new call is made from here: the manager itself must look again after its retry
        // interval, with half a second to spare.
        Host.RunFor(AdManager.BannerRetrySeconds + 0.5);
        Assert.True(ads.BannerShown);
    }

    [Fact]
    public void The_back_key_closes_a_rewarded_video_early_without_its_reward_and_leaves_the_puzzle_screen_alone()
    {
        var ads = Install(OnTheWindow(new AppodealReward(_server, new AdViewsPresenter())));
        // Read for its effect, as the value is discarded; it has to come before the key press
        // below.
        _ = UserInput.instance;
        Enter((0, 0, 0));
        var paid = 0;
        ads.ShowRewardedVideo(() => paid++);
        Host.RunFor(1);
        Assert.True(AdViews.instance!.FullScreenShown);
        // The fake ad lasts 5000 ms and one second has passed.
        Assert.Equal("Reward in 4 s", AdViews.instance.Countdown);

        Host.PressKey(Engine.KeyCode.Escape);
        Host.RunFor(1);
        Assert.False(AdViews.instance.FullScreenShown);
        Assert.Equal(0, paid);
        Assert.Contains(AdManager.RewardNotEarnedText, Toasts);
        // The same key press must not also act as "back" on the puzzle screen.
        Assert.Equal(CommonConst.GAMEPLAY_SCENE_NO, SceneManager.GetActiveScene().buildIndex);
        // An early close is settled without asking the server to confirm the view.
        Assert.Empty(_server.Confirmed);
    }
}
