// The single front for every ad: dispatch by kind to the first capable adapter, the interstitial pacing,
// the banner rules and the promotion panel. A full-screen ad is never waited for without end: a show
// that fails, closes early or never answers counts as done (without a reward) by a bounded time.
using KorvaneTools.Ads.Properties;
using KorvaneTools.Ads.Relations;
using KorvaneTools.Ads.Relations.Shared;
using Quillix.Engine;
using Quillix.Game;

namespace KorvaneTools.Ads.Manager;

public sealed class AdManager : IAdService
{
    /// <summary>The remote no-internet text's toast when no rewarded video is ready.</summary>
    public const float NoVideoSeconds = 1f;

    public const string RewardNotEarnedText = "Watch the video to its end for the reward";

    /// <summary>The longest a full-screen ad may keep the game waiting (the longest video, with room to confirm it).</summary>
    public const float MaxShowSeconds = 150f;

    public static AdManager? instance { get; private set; }

    /// <summary>Every adapter, in the order they were given.</summary>
    public static IReadOnlyList<IGenericAdTag> AdsCollection { get; private set; } = [];

    private readonly Func<bool> _adServerAnswers;
    private readonly IPromoPanel _promo;
    private bool _bannerShown;

    static AdManager() => GameState.Register(static () =>
    {
        instance?.Detach();
        instance = null;
        AdsCollection = [];
    });

    /// <param name="adServerAnswers">The ads' connection check: whether the ad server answers (the embedded one always does).</param>
    public AdManager(IEnumerable<IGenericAdTag> adapters, Func<bool> adServerAnswers, IPromoPanel? promo = null)
    {
        instance?.Detach();
        AdsCollection = adapters.ToArray();
        _adServerAnswers = adServerAnswers;
        _promo = promo ?? new NoPromoPanel();
        instance = this;
        DialogController.onDialogsOpened += OnDialogOpened;
        DialogController.onDialogsClosed += OnDialogClosed;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    // Banners belong to the puzzle screen alone.
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex != CommonConst.GAMEPLAY_SCENE_NO) HideBannerAds();
    }

    private void Detach()
    {
        DialogController.onDialogsOpened -= OnDialogOpened;
        DialogController.onDialogsClosed -= OnDialogClosed;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    /// <summary>True while a banner is meant to be on screen.</summary>
    public bool BannerShown => _bannerShown;

    // ---- dispatch by kind ------------------------------------------------------------------------------

    private static IEnumerable<IGenericAdTag> OfKind<T>() => AdsCollection.Where(a => a is T);

    private static bool Ready(IGenericAdTag a) => a is not IAdReady r || r.IsAdReady();

    public static bool IsAdReady<T>() => OfKind<T>().Any(Ready);

    public static void RequestAd<T>()
    {
        foreach (var a in OfKind<T>())
            if (a is IRequestAd r && !Ready(a)) r.RequestAd();
    }

    public static void RequestAd()
    {
        foreach (var a in AdsCollection)
            if (a is IRequestAd r && !Ready(a)) r.RequestAd();
    }

    /// <summary>The first ready adapter of kind T that shows with an A; false when none is ready.</summary>
    public static bool ShowAd<T, A>(A argument) => ShowAd<T, A>(argument, out _);

    private static bool ShowAd<T, A>(A argument, out IGenericAdTag? shown)
    {
        shown = OfKind<T>().FirstOrDefault(a => a is IShowAd<A> && Ready(a));
        if (shown is null) return false;
        ((IShowAd<A>)shown).ShowAd(argument);
        return true;
    }

    public static void HideAd<T>()
    {
        foreach (var a in OfKind<T>()) (a as IHideAd)?.HideAd();
    }

    public static void HideAd()
    {
        foreach (var a in AdsCollection) (a as IHideAd)?.HideAd();
    }

    // ---- rewarded video --------------------------------------------------------------------------------

    public bool IsRewardedVideoReady => IsAdReady<IRewardTag>();

    public void ShowRewardedVideo(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var adapter = OfKind<IRewardTag>().FirstOrDefault(a => a is IShowAd<Action> && Ready(a));
        if (adapter is null)
        {
            RequestAd<IRewardTag>();
            Toast.ShowMessage(RemoteVar.InternetMSG, NoVideoSeconds);
            return;
        }
        Const.isAdShowing = true;
        var show = new FullScreenShow(adapter, rewarded =>
        {
            Const.isAdShowing = false;
            ShowBannerAds();
            if (rewarded) onComplete();
            else Toast.ShowMessage(RewardNotEarnedText, Toast.DefaultSeconds);
        });
        show.Start(() => ((IShowAd<Action>)adapter).ShowAd(show.Completed));
    }

    /// <summary>The doubling offer: the game's doubling flow, with its video through this manager.</summary>
    public void ShowRewardAds(int coins, int scene)
    {
        if (!IsRewardedVideoReady) RequestAd<IRewardTag>();
        RewardDoubling.ShowRewardAds(coins, scene);
    }

    // ---- interstitials ---------------------------------------------------------------------------------

    private static bool InGameplay => SceneManager.GetActiveScene().buildIndex == CommonConst.GAMEPLAY_SCENE_NO;

    private static double SecondsOfDay => Clock.Now.TimeOfDay.TotalSeconds;

    public void AdPrepare()
    {
        var d = InterstitialPacing.Prepare(new PacingInput(InGameplay, Const.GameSession, Const.AdsCounter, Prefs.Active_Category,
            Prefs.Active_Level, Prefs.enableSetShowRate1, Prefs.AdsInterstialFlag, Prefs.AdsInterstialIntervalTime, Const.AdsStartTime, SecondsOfDay));
        Const.AdsCounter = d.AdsCounter;
        Const.isAdIsPrepared = d.Prepared;
    }

    public void ShowInterstitial(int scene)
    {
        if (!Const.isAdIsPrepared || Const.GameSession <= 0)
        {
            CallBackAds(scene);
            return;
        }
        Const.AdsStartTime = SecondsOfDay;
        var adapter = _adServerAnswers() ? OfKind<IInterstitialTag>().FirstOrDefault(a => a is IShowAd<Action> && Ready(a)) : null;
        if (adapter is null)
        {
            CallPromoAd(scene);
            return;
        }
        Const.isAdShowing = true;
        HideBannerAds();
        var show = new FullScreenShow(adapter, _ =>
        {
            Const.isAdShowing = false;
            CallBackAds(scene);
        });
        show.Start(() => ((IShowAd<Action>)adapter).ShowAd(show.Completed));
    }

    /// <summary>The in-house promotion in place of an interstitial that cannot be shown.</summary>
    public void CallPromoAd(int scene)
    {
        Const.isAdShowing = false;
        if (Prefs.enablePromoAd && !Prefs.isApp3Installed && _promo.CanShow)
        {
            HideBannerAds();
            _promo.Show(onClose: () => CallBackAds(scene), onInstall: () =>
            {
                CallBackAds(scene);
                _promo.OpenStore();
            });
            return;
        }
        CallBackAds(scene);
    }

    /// <summary>Goes on to <paramref name="scene"/>: the puzzle screen loads its next puzzle in place when it is up.</summary>
    public static void CallBackAds(int scene)
    {
        if (scene == CommonConst.GAMEPLAY_SCENE_NO && MainController.instance is { } main && EngineObject.Exists(main))
            main.LoadGameScene();
        else
            CUtils.LoadScene(scene, true);
    }

    // ---- banners ---------------------------------------------------------------------------------------

    public void ShowBannerAds()
    {
        if (!InterstitialPacing.BannerAllowed(InGameplay, Prefs.Active_Category, Prefs.Active_Word, DialogController.IsDialogShowing() || Const.isAdShowing))
            return;
        _bannerShown = ShowAd<IBannerTag, BannerPos>(BannerPos.Bottom);
        if (_bannerShown) return;
        RequestAd<IBannerTag>();
        // No banner loaded yet: look again shortly, as long as nothing has hidden banners since.
        if (_bannerRetry) return;
        _bannerRetry = true;
        var hides = _hides;
        Quillix.Game.Timer.Schedule(null, BannerRetrySeconds, () =>
        {
            _bannerRetry = false;
            if (hides == _hides && !_bannerShown && ReferenceEquals(instance, this)) ShowBannerAds();
        });
    }

    public const float BannerRetrySeconds = 1f;
    private bool _bannerRetry;
    private int _hides;

    public void HideBannerAds()
    {
        _bannerShown = false;
        _hides++;
        HideAd<IBannerTag>();
    }

    private void OnDialogOpened() => HideBannerAds();

    private void OnDialogClosed()
    {
        if (!DialogController.IsDialogShowing()) ShowBannerAds();
    }

    /// <summary>One full-screen show: ends exactly once, by the adapter's completion (rewarded), its close, a failed show or the time bound.</summary>
    private sealed class FullScreenShow
    {
        private readonly IGenericAdTag _adapter;
        private readonly Action<bool> _end;
        private bool _done;

        public FullScreenShow(IGenericAdTag adapter, Action<bool> end)
        {
            _adapter = adapter;
            _end = end;
        }

        public void Start(Action show)
        {
            if (_adapter is IAdClosed c) c.AdClosed += OnClosed;
            Quillix.Game.Timer.Schedule(null, MaxShowSeconds, () =>
            {
                if (!_done) Log.Warning("[Ads] an ad did not report its end in time; the game goes on");
                Finish(false);
            });
            try { show(); }
            catch (Exception e)
            {
                Log.Exception(e, "[Ads] the ad could not be shown");
                Finish(false);
            }
        }

        public void Completed() => Finish(true);

        // A close right after a completion (same ad) finds the show already done.
        private void OnClosed() => Finish(false);

        private void Finish(bool rewarded)
        {
            if (_done) return;
            _done = true;
            if (_adapter is IAdClosed c) c.AdClosed -= OnClosed;
            try { _end(rewarded); }
            catch (Exception e) { Log.Exception(e, "[Ads] the ad's completion failed"); }
        }
    }
}

/// <summary>The in-house promotion panel: a close and an install button.</summary>
public interface IPromoPanel
{
    bool CanShow { get; }

    void Show(Action onClose, Action onInstall);

    void OpenStore();
}

internal sealed class NoPromoPanel : IPromoPanel
{
    public bool CanShow => false;

    public void Show(Action onClose, Action onInstall) => onClose();

    public void OpenStore() { }
}
