// The seasonal challenge's dialog: the running challenge, its progress, and play or claim.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class SeasonalDialog : Dialog
{
    public const string ClaimText = "Claim";
    public const string PlayText = "Play";
    public const string TitleSuffix = " Challenge";
    public const string GiftMessage = "Collect Your Gift!";
    /// <summary>
    /// Fields split by bars. OpenGift reads the second as the gift and the third as the amount,
    /// here Free_Spins and 2.
    /// </summary>
    public const string SpinGift = "0|Free_Spins|2";

    public static SeasonalDialog? instance;

    static SeasonalDialog() => GameState.Register(static () => instance = null);

    public Text? txtMsg;
    public Text? txtClaim;
    public Text? txtCoins;
    public Text? txtCurrent_Target;
    public Text? txtTitle;
    public GameObject? tempClaim;
    public Image? imgProgressBar;
    public Button? claimButton;
    public Button? closeButton;

    public int target;
    public int source;
    public int claimCoin;
    /// <summary>
    /// Not clamped, so it passes 1 when the counter overshoots; only the bar's fill is limited. A
    /// target of 0 or less leaves it unchanged, at 0 in a new dialog, so such a challenge does not
    /// count as reached.
    /// </summary>
    public float progress;
    public string title = "";
    public bool isClaimed;
    public Season_Missions? season_Missions;

    protected override void OnAwake()
    {
        instance = this;
        closeButton?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
    }

    protected override void OnStart()
    {
        tempClaim?.SetActive(false);
        ShowSeasonMission();
    }

    public void ShowSeasonMission()
    {
        season_Missions = Const.Season_Mission_Data;
        if (season_Missions is null) return;
        // Must come before the counter is read below: a challenge that has not been started drops
        // old progress and its old claimed mark, and shows from 0.
        if (!Prefs.isSeasonableMissionActive)
        {
            Prefs.seasonMissionCounter = 0;
            Prefs.isSeasonMissionAchive = false;
        }
        claimCoin = season_Missions.coins;
        title = season_Missions.name;
        Const._2xCoin = claimCoin;
        if (txtMsg is not null) txtMsg.text = season_Missions.msg;
        if (txtTitle is not null) txtTitle.text = title + TitleSuffix;
        if (txtCoins is not null) txtCoins.text = claimCoin.ToString(CultureInfo.InvariantCulture);

        source = Prefs.seasonMissionCounter;
        target = season_Missions.target;
        if (target > 0) progress = source / (float)target;
        TweenManager.FillProgressBar(imgProgressBar, Math.Clamp(progress, 0f, 1f));
        if (claimButton is not null) TweenManager.ButtonActiveEffect(claimButton.transform, 1f);

        // Decides the label, the button's action and the reward offer together. With a target of
        // 20, a counter of 5 shows "5/20" and Play, while 23 shows "20/20" and Claim.
        var reached = progress >= 1f;
        if (txtCurrent_Target is not null)
            txtCurrent_Target.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", reached ? target : source, target);
        if (txtClaim is not null) txtClaim.text = reached ? ClaimText : PlayText;
        if (claimButton is null) return;
        // This method can run again on the same dialog; without the removal one press would run
        // several handlers, or an outdated one.
        claimButton.onClick.RemoveAllListeners();
        claimButton.onClick.AddListener(reached ? ButtonClaim : ButtonPlay);
        // A reached challenge is paid however the dialog closes.
        if (reached && !Prefs.isSeasonMissionAchive) OfferReward(PayClaim);
    }

    /// <summary>
    /// Marks the challenge active first, so the next ShowSeasonMission keeps its counter. The scene
    /// is loaded only in the close callback, and not at all if the gameplay scene is already the
    /// active one.
    /// </summary>
    public void ButtonPlay()
    {
        Prefs.isSeasonableMissionActive = true;
        PlayButton();
        Close(() =>
        {
            if (SceneManager.GetActiveScene().buildIndex == CommonConst.GAMEPLAY_SCENE_NO) return;
            Const.IS_Daily_PuzzlePress = false;
            CUtils.LoadScene(CommonConst.GAMEPLAY_SCENE_NO, true);
        });
    }

    public void ButtonClaim()
    {
        AnalyticsScript.SendEvent("Season_Challenge", "Claimed", txtTitle?.text ?? title);
        // Both tests stand before the payment, so a press after the claim, or one that can't take
        // the reward, pays nothing. The order matters: TakeReward is not called once isClaimed is
        // set.
        if (isClaimed || !TakeReward()) return;
        PlayButton();
        PayClaim();
        Close(OpenGift);
    }

    // The claim: marked and owed in one save; the coins fly from the dialog and the spin gift follows it.
    private void PayClaim()
    {
        isClaimed = true;
        Prefs.isSeasonMissionAchive = true;
        Prefs.seasonMissionCounter = 0;
        Const.currentDailyBonusOffer = SpinGift;
        var owed = RewardLedger.Owe(claimCoin);
        Prefs.Save();
        CoinReward.Pay(owed, claimButton?.transform);
        // Keeps a close action that is already set. The gift text is stored above, before any
        // close can run OpenGift.
        CloseAction ??= OpenGift;
    }

    private static void OpenGift()
    {
        var parts = (Const.currentDailyBonusOffer ?? "").Split('|');
        // Cleared before the gift opens, so a second call splits an empty text into one part and
        // returns below. That makes it harmless for OpenGift to be reached by more than one route.
        Const.currentDailyBonusOffer = null;
        if (parts.Length < 2) return;
        // A missing or unreadable amount becomes 0, and the gift is still handed on.
        var amount = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        GiftHandOff.Open(parts[1], amount, RemoteVar.ChallengeGiftTitle, GiftMessage);
    }
}
