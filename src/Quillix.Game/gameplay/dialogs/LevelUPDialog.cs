// The level-up dialog: the finished level's number, its reward, and the way on.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class LevelUPDialog : Dialog
{
    public const string ClaimText = "Claim";
    public const string OkText = "Ok";
    public const string DoublingFor = "levelcomplete";

    public Text? txtClaim;

    /// <summary>Holds a format with "{0}" for the finished level's number.</summary>
    public Text? txtMsg;

    /// <summary>Holds a format with "{0}" for the reward.</summary>
    public Text? txtCoins;

    public Image? ProgressBar;
    public Button? buttonClaim;
    public Button? btnWatchAd;
    public ParticleSystem? particleSystem1;
    public ParticleSystem? particleSystem2;
    public ParticleSystem? starParticle;

    /// <summary>The reward has been taken.</summary>
    public bool claim;

    /// <summary>The reward.</summary>
    public int coin;

    /// <summary>The reward as the completion recorded it, owed until this dialog pays it.</summary>
    public RewardLedger.Owed? owedReward;

    private string? _msgFormat;
    private string? _coinsFormat;

    protected override void OnEnable()
    {
        if (btnWatchAd is not null) btnWatchAd.interactable = GameServices.Ads.IsRewardedVideoReady;
    }

    protected override void OnDisable()
    {
        particleSystem1?.Clear();
        particleSystem2?.Clear();
        starParticle?.Clear();
    }

    protected override void OnStart()
    {
        Sound.Live?.Play(Sound.Others.WorldUp, 0.25f);
        coin = owedReward?.Amount ?? Const.Level_Completion_Coins;
        _msgFormat ??= txtMsg?.text ?? "{0}";
        _coinsFormat ??= txtCoins?.text ?? "{0}";
        if (txtMsg is not null) txtMsg.text = Fill(_msgFormat, Prefs.Active_Level);
        if (txtCoins is not null) txtCoins.text = Fill(_coinsFormat, coin);
        if (txtClaim is not null) txtClaim.text = Prefs.IsLastLevel() ? ClaimText : OkText;
        ProgressBar?.TweenFill(1f, 1f).SetDelay(2f);
        if (btnWatchAd is not null) btnWatchAd.interactable = true;
        Const._2xCoin = coin;
        Const._2xCoinFor = DoublingFor;
        Const._2xheader = Const.LevelUpLable;
        buttonClaim?.onClick.AddListener(OnClaim);
        btnWatchAd?.onClick.AddListener(OnWatchVideo);
        if (starParticle is not null) Invoke(() => starParticle.Play(), 0.5f);
        // However the dialog closes (overlay, back key, replaced), the reward is paid and play goes on.
        if (Prefs.IsLastLevel()) OfferReward(PlainClaim);
    }

    private static string Fill(string format, int value) =>
        format.Replace("{0}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The scene after the dialog: the worlds scene while in the first category, else the next puzzle.</summary>
    public static int NextScene() =>
        Prefs.Unlocked_Category < 1 ? CommonConst.WORLD_SCENE_NO : WinDialog.NextPuzzleScene();

    public void OnClaim()
    {
        if (!Prefs.IsLastLevel() || claim) return;
        if (!TakeReward()) return;
        Pay();
        claim = true;
        particleSystem1?.Play();
        particleSystem2?.Play();
        Sound.Live?.Play(Sound.Others._2xPopup, 0.25f);
        Close(GoOn);
    }

    public void OnWatchVideo()
    {
        if (claim) return;
        PlayButton();
        var scene = NextScene();
        Const.JumpScene = scene;
        GameServices.Ads.ShowRewardAds(Const._2xCoin, scene);
    }

    // The owed reward flies from the ledger; a dialog opened on its own pays its plain amount.
    private void Pay()
    {
        if (owedReward is not null) CoinReward.Pay(owedReward, txtClaim?.transform.parent);
        else CoinReward.Pay(coin, txtClaim?.transform.parent);
    }

    private void PlainClaim()
    {
        Pay();
        claim = true;
        // Closed without a button: the way on still follows, so the player is not left on a solved puzzle
        // (unless a doubling takes over the way on).
        if (!RewardDoubling.IsHandingOver) CloseAction ??= GoOn;
    }

    private static void GoOn() => GameServices.Ads.ShowInterstitial(NextScene());
}
