// Booted to the home screen with the real reward dialogs, the clock set by each test and a fake ad service.
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Rewards;

/// <summary>An ad service whose rewarded video is ready or not, and ends only when the test says so.</summary>
public sealed class FakeAds : IAdService
{
    public bool Ready;
    public readonly List<Action> Playing = new();
    public readonly List<int> Interstitials = new();

    public bool IsRewardedVideoReady => Ready;

    public void ShowBannerAds() { }

    public void HideBannerAds() { }

    public void ShowRewardedVideo(Action onComplete)
    {
        Assert.True(Ready, "a video is shown only when one is ready");
        Playing.Add(onComplete);
    }

    private readonly List<Action> _finished = new();

    /// <summary>The video is watched to its end.</summary>
    public void Finish()
    {
        var all = Playing.ToArray();
        Playing.Clear();
        _finished.AddRange(all);
        foreach (var done in all) done();
    }

    /// <summary>A network that reports the end of a video twice.</summary>
    public void FinishAgain()
    {
        foreach (var done in _finished.ToArray()) done();
    }

    public void ShowRewardAds(int coins, int scene) => CUtils.ShowRewardAds(coins, scene);
    public void AdPrepare() { }

    public void ShowInterstitial(int scene)
    {
        Interstitials.Add(scene);
        CUtils.LoadScene(scene, true);
    }
}

public abstract class RewardTest : HomeTest
{
    protected readonly ManualClock ClockNow = ManualClock.AtLocal(new DateTime(2026, 3, 4, 10, 0, 0)); // a Wednesday
    protected readonly FakeAds Ads = new();
    protected readonly List<string> Toasts = new();

    protected RewardTest()
    {
        Clock.Provider = ClockNow;
        // A player past the first start: no privacy notice and no tutorial in the way.
        Prefs.isGDPRAppeared = true;
        Prefs.IsHowToShown = true;
        RiddleTips.MarkShown(RiddleTip.Balance);
        RiddleTips.MarkShown(RiddleTip.Pattern);
        // The home tests stand probes in for some kinds; these tests want the real dialogs.
        RewardDialogBuilders.RegisterAll();
        Toast.MessageRequested += Toasts.Add;
    }

    protected void Boot()
    {
        BootToHome();
        GameServices.Ads = Ads;
        Host.RunFor(1.5); // the entry dialogs have had their turn
        while (Current is { } d)
        {
            d.Close();
            Host.RunFor(0.6);
        }
    }

    /// <summary>The game ends and starts again from the same data folder, at the clock as it reads.</summary>
    protected void Restart()
    {
        Host.RunFor(0.5);
        GameState.ResetAll();
        Clock.Provider = ClockNow;
        DataFolder.Use(DataDir);
        Resources.Root = RepoPaths.Assets;
        KvInternet.ForceOffline = true;
        Scenes.GameScenes.Register();
        RewardDialogBuilders.RegisterAll();
        Toast.MessageRequested += Toasts.Add;
        Boot();
    }

    protected static Dialog? Current => DialogController.current is { isClosed: false } d && EngineObject.Exists(d) ? d : null;

    protected T Open<T>(DialogType type, DialogShow mode = DialogShow.DONT_SHOW_IF_OTHERS_SHOWING) where T : Dialog
    {
        var dialog = DialogController.instance!.ShowDialog(type, mode);
        Host.RunFor(0.6);
        return Assert.IsType<T>(dialog);
    }

    protected void Press(Dialog dialog, string path) => Host.Click(dialog.anim!.transform.Find(path)!.gameObject);

    protected static int Balance => CurrencyController.GetBalance();

    /// <summary>Every coin in the air has landed and nothing is owed any more.</summary>
    protected void Landed()
    {
        Host.RunFor(1);
        Assert.Equal(0, CoinReward.PendingCoins);
        Assert.Equal(0, RewardLedger.OwedCoins);
    }
}
