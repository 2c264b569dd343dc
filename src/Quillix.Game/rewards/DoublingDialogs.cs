// The common claim-or-double dialog and the doubled-coins dialog. Both only play back rewards already owed:
// the claim flies them, and any other close (overlay, back key, replaced, destroyed) pays them too.
using System.Globalization;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>Flies an owed reward, counted as doubled when it is one.</summary>
public static class RewardFlight
{
    /// <summary>
    /// Picks the route for a reward already in the ledger: a plain one goes through CoinReward, a
    /// doubled one flies from the source to the header, and without a usable header it is launched
    /// directly and credited when CoinFlight's time is up. A null reward does nothing.
    /// </summary>
    public static void Pay(RewardLedger.Owed? owed, Transform? source, bool is2x)
    {
        if (owed is null) return;
        if (!is2x)
        {
            CoinReward.Pay(owed, source);
            return;
        }
        var header = HeaderManager.instance;
        // A header already marked for destruction counts as missing, since it could not see the
        // flight through. When the source is gone, the coins start at the header itself.
        if (EngineObject.Exists(header) && !header.IsDestroyPending)
            header.CreateFlyingCoin(EngineObject.Exists(source) ? source.position : header.transform.position, owed, true);
        else
            CoinFlight.Launch(owed);
    }
}

public partial class _2xCommonDialog : Dialog
{
    /// <summary>
    /// Wait between the claim and moving on. It is longer than CoinFlight.FlightSeconds (0.8 s),
    /// which leaves time for the coins to land first.
    /// </summary>
    public const float RoutingDelay = 1.5f;

    public static _2xCommonDialog? instance;

    static _2xCommonDialog() => GameState.Register(static () => instance = null);

    public Text? txtTitle;

    /// <summary>Formats with "{0}" for the amount.</summary>
    public Text? noOfCoin;
    public Text? txtCommonText;
    public Text? txtSeasonCoins;
    public Button? btnWatchAd;
    public Button? btnDirectClaim;
    public ParticleSystem? particleSystem1;
    public ParticleSystem? particleSystem2;
    public GameObject? SeasonalTextPanel;
    public GameObject? CommonTextPanel;
    public Image? progressbar;

    /// <summary>The reward has been taken.</summary>
    public bool claim;

    /// <summary>The reward this dialog pays, owed before it opened (or when it was loaded).</summary>
    public RewardLedger.Owed? owed;

    public int coinValue;

    private string? _coinFormat, _commonFormat, _seasonFormat;

    protected override void OnAwake()
    {
        instance = this;
        // The texts set in the layout serve as formats. They are read here, before loading
        // overwrites the labels, because a filled label no longer contains its placeholder.
        _coinFormat = noOfCoin?.text;
        _commonFormat = txtCommonText?.text;
        _seasonFormat = txtSeasonCoins?.text;
    }

    protected override void OnEnable()
    {
        if (btnWatchAd is not null) btnWatchAd.interactable = GameServices.Ads.IsRewardedVideoReady;
    }

    // Opened without an offer (a looking aid): the hand-over values are shown, nothing is owed or paid.
    protected override void OnStart()
    {
        // Load2xDialog has already filled the labels, and the hand-over values must not replace
        // them.
        if (_loaded) return;
        if (txtTitle is not null) txtTitle.text = Const._2xheader;
        if (noOfCoin is not null) noOfCoin.text = Format(_coinFormat, Const._2xCoin);
        if (txtCommonText is not null) txtCommonText.text = Format(_commonFormat, Const._2xCoin);
    }

    private bool _loaded;

    /// <summary>
    /// Fills the dialog for <paramref name="value"/> coins under <paramref name="title"/>. <paramref name="reward"/>
    /// is the reward as already owed; without one the amount is owed now.
    /// </summary>
    public void Load2xDialog(string title, int value, DialogType dialogType, bool isPregenrated, bool doNotShow,
        Action? onSimpleClaim, Action? on2xClaim, RewardLedger.Owed? reward = null)
    {
        _loaded = true;
        Const._2xheader = title ?? "";
        Const._2xCoin = value;
        coinValue = value;
        // Owes the amount only when the caller passed no reward, none is held yet and nothing was
        // claimed, so loading the dialog again does not owe the coins twice.
        if (reward is null && !claim && owed is null)
        {
            reward = RewardLedger.Owe(value);
            Prefs.Save();
        }
        owed ??= reward;
        if (txtTitle is not null) txtTitle.text = title ?? "";
        // The layout follows the dialog type left in Const, not the dialogType argument, which is
        // only stored when the video is chosen.
        var seasonal = (DialogType)Const.JumpDialogType == DialogType.Seasonal;
        if (seasonal)
        {
            if (txtSeasonCoins is not null) txtSeasonCoins.text = Format(_seasonFormat, value);
            progressbar?.TweenFill(1f, 1f);
        }
        else
        {
            if (noOfCoin is not null) noOfCoin.text = Format(_coinFormat, value);
            if (txtCommonText is not null) txtCommonText.text = Format(_commonFormat, value);
        }
        SeasonalTextPanel?.SetActive(seasonal);
        CommonTextPanel?.SetActive(!seasonal);
        if (btnWatchAd is not null) btnWatchAd.interactable = GameServices.Ads.IsRewardedVideoReady;

        // The handlers below capture this call's arguments, so those of an earlier load have to go
        // or one tap would act on both.
        btnWatchAd?.onClick.RemoveAllListeners();
        btnWatchAd?.onClick.AddListener(() =>
        {
            // Watching does not set claim: the plain reward stays on offer and is paid when this
            // dialog closes, while the video's share is owed separately.
            if (claim) return;
            PlayButton();
            Const.JumpDialogType = (int)dialogType;
            Const.JumpDialogPregenrated = isPregenrated;
            CUtils.ShowRewardAds(value, 0);
            AnalyticsScript.SendEvent("Activity", "Event", "2xClaim");
            on2xClaim?.Invoke();
        });
        btnDirectClaim?.onClick.RemoveAllListeners();
        btnDirectClaim?.onClick.AddListener(() =>
        {
            btnClaim(doNotShow);
            onSimpleClaim?.Invoke();
        });
        // Registers the payment for closes that bypass the claim button. After a claim there is
        // nothing left to offer.
        if (owed is not null && !claim) OfferReward(PlainClaim);
    }

    public void btnClaim(bool doNotShowDialog)
    {
        // TakeReward withdraws the offer made on loading, so the later close does not pay the same
        // coins again; a second tap stops here too.
        if (claim || !TakeReward()) return;
        claim = true;
        AnalyticsScript.SendEvent("Activity", "Event", "xClaim");
        Motion.Burst(particleSystem1);
        Motion.Burst(particleSystem2);
        Sound.Live?.Play(Sound.Others._2xPopup, 0.25f);
        RewardFlight.Pay(owed, noOfCoin?.transform.parent, false);
        // Locked during the delay so the player cannot close the dialog before AfterClaim has
        // routed onward; unlocked just before that call, which may need to close it.
        isClosable = false;
        Invoke(() =>
        {
            isClosable = true;
            RewardDoubling.AfterClaim(this, doNotShowDialog, fromVideo: false);
        }, RoutingDelay);
    }

    /// <summary>
    /// The payment for a close without a tap on the claim button. It sets claim as well, so buttons
    /// pressed while the dialog is leaving do nothing more.
    /// </summary>
    private void PlainClaim()
    {
        claim = true;
        RewardFlight.Pay(owed, noOfCoin?.transform.parent, false);
    }

    /// <summary>
    /// With the format "+{0}" and 50 the result is "+50"; an empty format, or one without the
    /// placeholder, gives the bare "50", so the amount is always visible.
    /// </summary>
    private static string Format(string? format, int value) =>
        string.IsNullOrEmpty(format) || !format.Contains("{0}", StringComparison.Ordinal)
            ? value.ToString(CultureInfo.InvariantCulture)
            : format.Replace("{0}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

public partial class Coin2xDialog : Dialog
{
    public const float RoutingDelay = 2f;

    /// <summary>Formats with {0} = the amount and {1} = the doubled amount.</summary>
    public Text? txtCoin;
    public Text? txtNetCoin;
    public ParticleSystem? particleSystem1;
    public ParticleSystem? particleSystem2;
    public Button? btnClaim;
    /// <summary>
    /// Copied from Const when the dialog starts: 1 or more leads to an interstitial for that scene
    /// after closing, anything lower to the usual routing.
    /// </summary>
    public int Jumpscene;
    /// <summary>
    /// The total for the labels. The claim pays owed, which holds only the part the video added.
    /// </summary>
    public int NetAmt;
    public bool claimClick;

    /// <summary>What the video added, owed the moment it was watched.</summary>
    public RewardLedger.Owed? owed;

    private string? _format;

    protected override void OnAwake()
    {
        _format = txtCoin?.text;
        btnClaim?.onClick.AddListener(Claim);
    }

    protected override void OnStart()
    {
        Jumpscene = Const.JumpScene;
        // Doubled as a long and capped, because an int would overflow: 250 gives 500, while
        // 1,500,000,000 gives 2,147,483,647 and not a negative number.
        NetAmt = (int)Math.Min(2L * Const._2xCoin, int.MaxValue);
        if (txtNetCoin is not null) txtNetCoin.text = NetAmt.ToString(CultureInfo.InvariantCulture);
        if (txtCoin is not null)
            txtCoin.text = (_format ?? "{0} x 2 = {1}")
                .Replace("{0}", Const._2xCoin.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{1}", NetAmt.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Invoke(() =>
        {
            Motion.Burst(particleSystem1);
            Motion.Burst(particleSystem2);
            Sound.Live?.Play(Sound.Others._2xPopup, 0.25f);
        }, 0.5f);
        // Checked once, here, so owed has to be set before the dialog starts for an early close to
        // pay it. The callback marks the claim so the button cannot pay again.
        if (owed is not null) OfferReward(() =>
        {
            claimClick = true;
            RewardFlight.Pay(owed, txtNetCoin?.transform, true);
        });
    }

    public void Claim()
    {
        // Both checks must pass: the flag stops repeated taps, and TakeReward takes back the offer
        // so that closing does not pay a second time.
        if (claimClick || !TakeReward()) return;
        claimClick = true;
        PlayButton();
        RewardFlight.Pay(owed, txtNetCoin?.transform, true);
        if (!string.IsNullOrEmpty(Const._2xCoinFor)) AnalyticsScript.SendEvent("2x_Rewards", "Selected", Const._2xCoinFor);
        isClosable = false;
        Invoke(() =>
        {
            isClosable = true;
            if (Jumpscene >= 1)
            {
                var scene = Jumpscene;
                // The interstitial is passed as the close callback, so it follows the dialog's
                // closing and does not open on top of it.
                Close(() => GameServices.Ads.ShowInterstitial(scene));
            }
            else
            {
                RewardDoubling.AfterClaim(this, Const._2xDialogWantToClose, fromVideo: true);
            }
        }, RoutingDelay);
    }
}
