// The watch-a-video offer: free coins, or a free spin when the spin wheel asked for it. The reward is stored
// the moment the video has been watched to its end; the coins then wait for the claim (or any close).
using System.Collections;
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class RewardedVideoDialog : Dialog
{
    public const string WatchText = "Watch";
    public const string ClaimText = "Claim";
    /// <summary>
    /// SetAmount puts the amount in place of {0}; everything else is rich-text markup and must
    /// survive that step unchanged. Coins and spins share this text.
    /// </summary>
    public const string WatchMessage = "Watch Video to Get <size=60><color=#ED5564>{0} </color></size>";
    public const string NotReadyText = "Ad Is Not Ready! Check Internet";

    /// <summary>The button's text.</summary>
    public Text? btnClaim;
    public Button? button;
    public Button? btnCloseButton;
    public Text? title;
    public Text? messageText;
    public Text? claimText;
    public GameObject? messagePanel;
    public Image? image;
    public Image? MainImage;
    public Sprite? WOF;
    public Sprite? VideoSprite;
    /// <summary>
    /// Set by PayCoins once the coins are paid; from then on Claim and a late video callback do
    /// nothing.
    /// </summary>
    public bool isPressed;

    /// <summary>Where the coins fly from.</summary>
    public Transform? BigImage;

    /// <summary>The coins the video earned, owed from the moment it ended.</summary>
    public RewardLedger.Owed? owed;

    /// <summary>
    /// Copied from the global flag in OnStart, so the kind of offer stays fixed even after
    /// SpinWatched clears that flag.
    /// </summary>
    private bool _forSpin;
    /// <summary>
    /// Set when the first video ends. It blocks another showing and a second reward, and keeps
    /// EnableNextFrame from putting the watch text over the claim text.
    /// </summary>
    private bool _watched;

    protected override void OnAwake()
    {
        btnCloseButton?.onClick.AddListener(btnClose);
    }

    protected override void OnStart()
    {
        _forSpin = Const.IS_REWARD_AD_SHOW_FromSpin;
        // Taps stay blocked until EnableNextFrame has run one frame later.
        if (button is not null) button.interactable = false;
        if (_forSpin) SetAmount(Const.RewardVideo_Spin_Turn, WOF, WatchMessage, "Free Spins", false);
        else SetAmount(Const.RewardVideo_Coins, VideoSprite, WatchMessage, "Free Coins", false);
        button?.onClick.RemoveAllListeners();
        button?.onClick.AddListener(ShowRewardAds);
        StartCoroutine(EnableNextFrame());
    }

    private IEnumerator EnableNextFrame()
    {
        yield return null;
        if (_watched) yield break;
        if (btnClaim is not null) btnClaim.text = WatchText;
        if (button is not null) button.interactable = true;
    }

    /// <summary>
    /// With val false this fills the offer (message panel and both pictures); with val true it
    /// hides that panel and fills claimText instead. An amount of 20 turns "Get {0} Free Coins"
    /// into "Get 20 Free Coins". A null sprite leaves the pictures as they are.
    /// </summary>
    public void SetAmount(int amount, Sprite? sprite, string msg, string titleMsg, bool val)
    {
        if (title is not null) title.text = titleMsg;
        if (image is not null && sprite is not null) image.sprite = sprite;
        var text = msg.Replace("{0}", amount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        messagePanel?.SetActive(!val);
        if (!val)
        {
            if (MainImage is not null && sprite is not null) MainImage.sprite = sprite;
            if (messageText is not null) messageText.text = text;
        }
        else if (claimText is not null) claimText.text = text;
        claimText?.gameObject.SetActive(val);
    }

    public void ShowRewardAds()
    {
        // After a spin video the button still calls this method, so this check is what makes
        // further taps do nothing.
        if (_watched) return;
        PlayButton();
        var ads = GameServices.Ads;
        if (!ads.IsRewardedVideoReady)
        {
            Toast.ShowMessage(NotReadyText, 2f);
            return;
        }
        // Raised only once a video is known to be ready, so a "not ready" tap leaves the flag
        // untouched.
        if (!_forSpin) Const.IS_REWARD_AD_SHOW = true;
        var forSpin = _forSpin;
        ads.ShowRewardedVideo(() =>
        {
            // Only the first completed video counts, even if several callbacks arrive.
            if (_watched || isPressed) return;
            _watched = true;
            if (forSpin) SpinWatched();
            else CoinsWatched();
        });
    }

    // The video ended: the coins are owed and counted in one save, then offered for the claim.
    private void CoinsWatched()
    {
        owed = RewardLedger.Owe(Const.RewardVideo_Coins);
        Prefs.totalAdWatchAdded += 1;
        Prefs.VideoAdCoins += Const.RewardVideo_Coins;
        Prefs.Save();
        Const.IS_REWARD_AD_SHOW = false;
        // With the dialog gone there is no button left to claim with, so the coins are paid at
        // once and without a starting point.
        if (!Exists(this) || isClosed)
        {
            CoinReward.Pay(owed, null);
            return;
        }
        SetAmount(Const.RewardVideo_Coins, VideoSprite, "Get {0} Free Coins", "Free Coins", true);
        if (btnClaim is not null) btnClaim.text = ClaimText;
        if (button is not null)
        {
            button.interactable = true;
            // The watch listener has to go first, or one tap would run both ShowRewardAds and
            // Claim.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(Claim);
        }
        OfferReward(PayCoins);
    }

    public void Claim()
    {
        // TakeReward must succeed before anything is paid, so the claim and the closing path
        // cannot both pay the same coins.
        if (isPressed || !TakeReward()) return;
        PlayButton();
        PayCoins();
        Close();
    }

    private void PayCoins()
    {
        isPressed = true;
        CoinReward.Pay(owed, BigImage);
    }

    // The video ended: the turn is added at once, and the wheel comes back.
    private void SpinWatched()
    {
        Const.IS_REWARD_AD_SHOW = false;
        // Must be cleared before the btnFreeSpin call below: WatchRewardAds makes the same call
        // with the flag set to ask for the video.
        Const.IS_REWARD_AD_SHOW_FromSpin = false;
        Prefs.totalAdWatchAdded += 1;
        CUtils.AddMoreSpin(Const.RewardVideo_Spin_Turn);
        Prefs.Save();
        if (Exists(this) && !isClosed) SetAmount(Const.RewardVideo_Spin_Turn, WOF, "Get {0} Free Spin", "Free Spins", true);
        // The turn is already stored by now, which matters because the wheel's Reset reads the
        // stored count. A wheel that is still turning ignores the call.
        if (EngineObject.Exists(WheelOfFortuneDialog.instance)) WheelOfFortuneDialog.instance.SetSpinValue();
        CUtils.btnFreeSpin();
    }

    public void btnClose()
    {
        PlayButton();
        Close();
    }
}
