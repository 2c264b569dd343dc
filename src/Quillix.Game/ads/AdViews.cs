// The ads as the player sees them: a banner strip at the bottom of the puzzle screen (the play area is
// shrunk above it, so it never covers the pad), a full-screen interstitial whose close button comes
// after a short count, and a rewarded video with a visible countdown that may be closed early (and then
// says it pays nothing). The views only play back: the adapters decide what a close means.
using System.Globalization;
using System.Numerics;
using AdServers;
using KORVANE.THEMES;
using KorvaneTools.Ads.Properties;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;

namespace Quillix.Game;

/// <summary>
/// Build makes the banner, the full-screen ad and the promotion once, all hidden; the Show methods
/// fill and reveal them. Update runs the clock of the full-screen ad, and Finish hides it and
/// reports to whoever opened it.
/// </summary>
public sealed class AdViews : Behaviour, IAdPresenter
{
    public const float BannerHeight = 120f;
    /// <summary>
    /// Serves both as the count on the close button and as the limit OnClose checks, so the two
    /// agree.
    /// </summary>
    public const float InterstitialCloseSeconds = 3f;
    public const string AdTag = "Ad";
    public const string CloseText = "Close";
    public const string EarlyCloseText = "Close (no reward)";
    public const string RewardInFormat = "Reward in {0} s";
    public const string RewardEarnedText = "Reward earned!";

    private GameObject? _banner;
    private Image? _bannerPicture;
    private Text? _bannerHeadline;
    private GameObject? _full;
    private Image? _fullPicture;
    private Text? _fullHeadline;
    private Text? _countdown;
    private Button? _close;
    private Text? _closeLabel;

    private GameObject? _promo;
    private Action? _promoClose;
    private Action? _promoInstall;

    /// <summary>
    /// The play area MakeRoom has scaled down, remembered so that it can be put back; null when
    /// nothing is shrunk.
    /// </summary>
    private Transform? _shrunk;
    /// <summary>
    /// The ad whose picture and headline the strip holds now; it survives hiding, so showing the
    /// same ad again costs no decoding.
    /// </summary>
    private HouseAd? _bannerAd;

    // The full-screen ad on screen: its kind, the seconds it has been up, and how it reports its end.
    private bool _rewarded;
    /// <summary>
    /// Counted in unscaled time, so a changed time scale doesn't hold up the ad.
    /// </summary>
    private double _shownSeconds;
    /// <summary>
    /// For an interstitial, when the close button opens; for a rewarded video, when the reward is
    /// earned.
    /// </summary>
    private double _durationSeconds;
    private Action? _interstitialClosed;
    private Action<bool, long>? _rewardEnded;

    public static AdViews? instance { get; private set; }

    /// <summary>
    /// The callback forgets the instance, after which Ensure makes new views on the next use.
    /// </summary>
    static AdViews() => GameState.Register(static () => instance = null);

    /// <summary>True while a full-screen ad is up.</summary>
    public bool FullScreenShown => _full is not null && _full.activeSelf;

    public bool BannerShown => _banner is not null && _banner.activeSelf;

    /// <summary>What the full-screen ad shows now (headline, countdown, close label).</summary>
    public string Countdown => _countdown?.text ?? "";

    public string CloseLabel => _closeLabel?.text ?? "";

    /// <summary>
    /// Tells whether the button itself can be pressed; FullScreenShown tells whether an ad is up.
    /// </summary>
    public bool CloseAvailable => _close is not null && _close.gameObject.activeSelf && _close.interactable;

    public static AdViews Ensure()
    {
        // Views about to be destroyed count as gone, so a caller doesn't get an object that
        // vanishes under it.
        if (EngineObject.Exists(instance) && !instance.IsDestroyPending) return instance;
        var go = new GameObject("AdViews");
        // Keeps the views, and an ad in progress, across scene changes.
        DontDestroyOnLoad(go);
        return instance = go.AddComponent<AdViews>();
    }

    /// <summary>
    /// The Show methods use the built fields without null checks, so Build must have run before
    /// them.
    /// </summary>
    protected override void Awake() => Build();

    private void Build()
    {
        var bannerRoot = new GameObject("BannerCanvas", transform);
        bannerRoot.AddComponent<Canvas>().sortingOrder = Toast.SceneLayerOrder - 10;
        var strip = UiKit.NewImage(bannerRoot.transform, "Banner", Palette.PanelSunken);
        // Positions count from the screen centre with y upwards: the bottom edge is at minus half
        // the height, and the strip's centre lies half a banner above it.
        UiKit.Place(strip.transform, 0, -Palette.ScreenHeight / 2 + BannerHeight / 2, Palette.ScreenWidth, BannerHeight);
        _bannerPicture = UiKit.NewImage(strip.transform, "Creative", Color.White);
        _bannerPicture.preserveAspect = true;
        // The hit test skips the picture, so a touch on it falls through to the strip.
        _bannerPicture.raycastTarget = false;
        UiKit.Place(_bannerPicture.transform, -Palette.ScreenWidth / 2 + 380, 0, 720, BannerHeight - 8);
        _bannerHeadline = UiKit.Label(strip.transform, "Headline", "", Palette.SmallSize * 0.8f, bold: true);
        _bannerHeadline.wrap = true;
        UiKit.Place(_bannerHeadline.transform, 380, 0, 300, BannerHeight - 8);
        var tag = UiKit.Label(strip.transform, "Tag", AdTag, Palette.SmallSize * 0.6f);
        tag.color = Palette.TextMuted;
        UiKit.Place(tag.transform, Palette.ScreenWidth / 2 - 30, BannerHeight / 2 - 20, 60, 36);
        _banner = strip.gameObject;
        _banner.SetActive(false);

        var fullRoot = new GameObject("FullScreenCanvas", transform);
        var canvas = fullRoot.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI3";
        var backdrop = UiKit.NewImage(fullRoot.transform, "FullScreen", Color.Black.WithAlpha(0.94f));
        UiKit.Place(backdrop.transform, 0, 0, Palette.ScreenWidth, Palette.ScreenHeight);
        _fullPicture = UiKit.NewImage(backdrop.transform, "Creative", Color.White);
        _fullPicture.preserveAspect = true;
        _fullPicture.raycastTarget = false;
        // 810 by 1440 is an upright 9:16 frame.
        UiKit.Place(_fullPicture.transform, 0, 60, 810, 1440);
        _fullHeadline = UiKit.Label(backdrop.transform, "Headline", "", Palette.SmallSize, bold: true);
        UiKit.Place(_fullHeadline.transform, 0, -760, 1000, 90);
        _countdown = UiKit.Label(backdrop.transform, "Countdown", "", Palette.SmallSize, bold: true);
        _countdown.color = Palette.AmberLight;
        UiKit.Place(_countdown.transform, -300, 880, 440, 90);
        var (close, label) = DialogLayout.NewButton(backdrop.transform, "Close", CloseText, Palette.PanelRaised, 880);
        label.color = Palette.Text;
        label.fontSize = Palette.SmallSize;
        UiKit.Place(close.transform, 300, 880, 420, 100);
        close.onClick.AddListener(OnClose);
        _close = close;
        _closeLabel = label;
        _full = backdrop.gameObject;
        _full.SetActive(false);
        // The promotion is a sibling of the full-screen ad, not its child, so it can show while
        // that one is hidden; coming later on the same canvas, it draws on top.
        BuildPromo(fullRoot.transform);
    }

    public const string PromoHeadline = "More puzzles from the makers of Quillix";
    public const string PromoInstallText = "Install";

    private void BuildPromo(Transform parent)
    {
        var panel = UiKit.NewImage(parent, "PromoAd", Palette.Overlay);
        UiKit.Place(panel.transform, 0, 0, Palette.ScreenWidth, Palette.ScreenHeight);
        var card = UiKit.NewImage(panel.transform, "Card", Palette.DialogPanel, ImageShape.RoundedRectangle);
        card.cornerRadius = Palette.CornerSmall;
        UiKit.Place(card.transform, 0, 0, Palette.DialogWidth, 760);
        var headline = UiKit.Label(card.transform, "Headline", PromoHeadline, Palette.SmallSize, bold: true);
        headline.wrap = true;
        UiKit.Place(headline.transform, 0, 180, Palette.DialogWidth - 2 * Palette.DialogPadding, 260);
        var (install, _) = DialogLayout.PrimaryButton(card.transform, "Install", PromoInstallText, -120);
        // Both buttons end in EndPromo, which hides the panel and picks the callback.
        install.onClick.AddListener(() => EndPromo(install: true));
        var (close, closeLabel) = DialogLayout.NewButton(card.transform, "Close", CloseText, Palette.PanelRaised, -270);
        closeLabel.color = Palette.Text;
        close.onClick.AddListener(() => EndPromo(install: false));
        _promo = panel.gameObject;
        _promo.SetActive(false);
    }

    public bool PromoShown => _promo is not null && _promo.activeSelf;

    public void ShowPromo(Action onClose, Action onInstall)
    {
        _promoClose = onClose;
        _promoInstall = onInstall;
        _promo?.SetActive(true);
    }

    /// <summary>The promotion's buttons: index 0 close, index 1 install.</summary>
    public void EndPromo(bool install)
    {
        // Makes a second press harmless: the first has already hidden the panel.
        if (!PromoShown) return;
        _promo!.SetActive(false);
        // True picks the install callback, false the close one. The fields are cleared before the
        // call, so a callback that shows the promotion again doesn't lose its new callbacks.
        var action = install ? _promoInstall : _promoClose;
        _promoClose = _promoInstall = null;
        action?.Invoke();
    }

    // ---- banner ----------------------------------------------------------------------------------------

    public void ShowBanner(HouseAd ad, BannerPos position)
    {
        if (_banner is null) return;
        // Compares the ad object itself, so an equal ad in a new object is decoded again.
        if (!ReferenceEquals(ad, _bannerAd))
        {
            _bannerAd = ad;
            _bannerPicture!.sprite = Picture(ad);
            _bannerHeadline!.text = ad.Headline;
        }
        // The centre sits half a banner (60) inside the screen edge; at the top it is moved down
        // further by the header's height. Any position but Top lands at the bottom.
        var y = (position == BannerPos.Top ? 1 : -1) * (Palette.ScreenHeight / 2 - BannerHeight / 2);
        if (position == BannerPos.Top) y -= HeaderBuilder.Height;
        UiKit.Place(_banner.transform, 0, y, Palette.ScreenWidth, BannerHeight);
        _banner.SetActive(true);
        // A banner that isn't at the bottom passes false, which also undoes the shrinking left by
        // an earlier bottom banner.
        MakeRoom(position == BannerPos.Bottom);
    }

    public void HideBanner()
    {
        _banner?.SetActive(false);
        MakeRoom(false);
    }

    // The play area (everything under the header) is scaled into the space above the strip.
    private void MakeRoom(bool on)
    {
        // Undoes the last shrink first, so repeated calls don't add up. The existence check
        // matters because the area may have gone with its scene while these views live on.
        if (_shrunk is not null && EngineObject.Exists(_shrunk.gameObject))
        {
            _shrunk.localScale = Vector3.One;
            _shrunk.anchoredPosition = Vector2.Zero;
        }
        _shrunk = null;
        // Away from the puzzle screen there is nothing to shrink, and the banner shows without it.
        if (!on || MainController.instance is not { } main || !EngineObject.Exists(main) || main.playerInputBlocker is null) return;
        var area = main.playerInputBlocker.transform;
        const float top = Palette.ScreenHeight / 2 - HeaderBuilder.Height;
        const float height = Palette.ScreenHeight - HeaderBuilder.Height;
        // The share of the height left above the strip. With a screen 1920 high and a header of
        // 120, height is 1800 and scale is 1680 / 1800, about 0.933.
        const float scale = (height - BannerHeight) / height;
        area.localScale = new Vector3(scale, scale, 1);
        // Scaling about the centre pulls the top edge down, and this shift puts it back under the
        // header. In the same example top is 840 and the shift 56: the top edge goes 840 to 784 to
        // 840, the bottom edge -960 to -896 to -840, just above the strip.
        area.anchoredPosition = new Vector2(0, top * (1 - scale));
        _shrunk = area;
    }

    // ---- full-screen ads -------------------------------------------------------------------------------

    public void ShowInterstitial(HouseAd ad, Action closed)
    {
        // Open comes first because it may finish an older ad, which calls and clears the
        // callbacks; setting the new one earlier would fire it at once.
        Open(ad, rewarded: false, durationSeconds: InterstitialCloseSeconds);
        _interstitialClosed = closed;
    }

    public void ShowRewarded(HouseAd ad, Action<bool, long> ended)
    {
        // Milliseconds to seconds, 15000 giving 15. A zero or negative length becomes 1 ms, so the
        // reward comes with the first Update that sees that time pass.
        Open(ad, rewarded: true, durationSeconds: Math.Max(1, ad.DurationMs) / 1000.0);
        _rewardEnded = ended;
    }

    private void Open(HouseAd ad, bool rewarded, double durationSeconds)
    {
        // Has to run before the fields are overwritten, because the old ad's report uses its own
        // _shownSeconds.
        EndQuietly();
        _rewarded = rewarded;
        _shownSeconds = 0;
        _durationSeconds = durationSeconds;
        _fullPicture!.sprite = Picture(ad);
        _fullHeadline!.text = ad.Headline;
        _full!.SetActive(true);
        // Sets the labels and the button at once, so the last ad's texts don't show until the next
        // Update.
        Refresh();
    }

    protected override void Update()
    {
        if (!FullScreenShown) return;
        _shownSeconds += Time.unscaledDeltaTime;
        // A rewarded video ends by itself when its time is up; an interstitial stays until it is
        // closed.
        if (_rewarded && _shownSeconds >= _durationSeconds)
        {
            Finish(watched: true);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        // Rounded up, so the count reaches 0 when the time has fully passed: of 3 seconds, 0.2
        // elapsed shows 3, 2.0 shows 1, and 3.0 shows 0.
        var left = Math.Max(0, (int)Math.Ceiling(_durationSeconds - _shownSeconds));
        var leftText = left.ToString(CultureInfo.InvariantCulture);
        if (_rewarded)
        {
            _countdown!.text = string.Format(CultureInfo.InvariantCulture, RewardInFormat, leftText);
            _closeLabel!.text = EarlyCloseText;
            _close!.interactable = true;
            return;
        }
        _countdown!.text = AdTag;
        // Locked until the count reaches 0, the same moment from which OnClose accepts the press.
        _close!.interactable = left == 0;
        _closeLabel!.text = left == 0 ? CloseText : leftText;
    }

    /// <summary>The close button: an interstitial after its count, a rewarded video at any time (early: no reward).</summary>
    public void OnClose()
    {
        if (!FullScreenShown) return;
        // The method is public and can be called without the button, so the interstitial's time is
        // checked again here; too early a call does nothing.
        if (_rewarded) Finish(watched: false);
        else if (_shownSeconds >= InterstitialCloseSeconds) Finish(watched: false);
    }

    private void Finish(bool watched)
    {
        // Hiding the ad and clearing both fields come before the callbacks, so a callback may open
        // the next ad without having it wiped here.
        _full!.SetActive(false);
        var closed = _interstitialClosed;
        var ended = _rewardEnded;
        _interstitialClosed = null;
        _rewardEnded = null;
        if (watched) Toast.ShowMessage(RewardEarnedText, 1f);
        closed?.Invoke();
        // Reports the time watched in whole milliseconds, 7.25 seconds giving 7250, along with
        // whether the reward was earned.
        ended?.Invoke(watched, (long)(_shownSeconds * 1000));
    }

    /// <summary>
    /// Takes the ad down without telling its opener: the callbacks are dropped, not called, unlike
    /// in Finish.
    /// </summary>
    public void Dismiss()
    {
        _interstitialClosed = null;
        _rewardEnded = null;
        _full?.SetActive(false);
    }

    // A new ad over one still up ends the old one without its reward.
    private void EndQuietly()
    {
        if (FullScreenShown) Finish(watched: false);
    }

    private static Sprite? Picture(HouseAd ad)
    {
        // An ad without a picture, or with one that can't be decoded, still shows with its
        // headline; null clears the sprite left by the ad before.
        if (ad.Creative is not { } png) return null;
        try { return Sprite.FromPng(png, ad.Feature); }
        catch (ArgumentException)
        {
            return null;
        }
    }
}

/// <summary>The window's ad views behind the adapters' presenter and the manager's promotion panel; made on first use.</summary>
public sealed class AdViewsPresenter : IAdPresenter, KorvaneTools.Ads.Manager.IPromoPanel
{
    /// <summary>
    /// The Show calls create the views when needed, while HideBanner and Dismiss act on views that
    /// exist and don't build them just to hide them.
    /// </summary>
    public void ShowBanner(HouseAd ad, BannerPos position) => AdViews.Ensure().ShowBanner(ad, position);

    public void HideBanner()
    {
        if (AdViews.instance is { } views && EngineObject.Exists(views)) views.HideBanner();
    }

    public void ShowInterstitial(HouseAd ad, Action closed) => AdViews.Ensure().ShowInterstitial(ad, closed);

    public void ShowRewarded(HouseAd ad, Action<bool, long> ended) => AdViews.Ensure().ShowRewarded(ad, ended);

    public void Dismiss()
    {
        if (AdViews.instance is { } views && EngineObject.Exists(views)) views.Dismiss();
    }

    /// <summary>
    /// Without a store id there is nothing for OpenStore to open, so the promotion isn't offered.
    /// </summary>
    public bool CanShow => !string.IsNullOrWhiteSpace(AdSettings.PromoApp3StoreId);

    public void Show(Action onClose, Action onInstall) => AdViews.Ensure().ShowPromo(onClose, onInstall);

    public void OpenStore() => CUtils.OpenStore(AdSettings.PromoApp3StoreId);
}
