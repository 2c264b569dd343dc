// The medals dialog: the badge of the category just finished and its reward. The reward is owed, and the
// category marked paid, in one save when the dialog opens; the claim (or any other close) flies it, and a
// category is paid once, whatever happens after.
using System.Collections;
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>Which categories' rewards have been paid: all below the stored count.</summary>
public static class MedalRules
{
    public const string PaidKey = "category_rewards_paid";

    /// <summary>The category a medal is for: the one before the active one (none, -1, before the first is done).</summary>
    public static int FinishedCategory => Prefs.Active_Category - 1;

    public static bool IsPaid(int category) => category < EncryptedPrefs.GetInt(PaidKey, 0);

    /// <summary>Owes the reward of <paramref name="category"/> unless it was paid; the caller saves.</summary>
    public static RewardLedger.Owed? Commit(int category, int coins)
    {
        if (category < 0 || IsPaid(category)) return null;
        EncryptedPrefs.SetInt(PaidKey, category + 1);
        Prefs.HaveYouCompleteCategory = true;
        return RewardLedger.Owe(coins);
    }
}

public partial class MedalsDialog : Dialog
{
    public const string DoublingFor = "catergorycomplete";

    public bool isClaimed;
    public Image? MedalImage;
    public Text? txtTitle;

    /// <summary>Holds a format with "{0}" for the category's name.</summary>
    public Text? Msg;
    public Text? txtCoin;
    public Button? btnWatchAd;
    public Button? btnClaim;
    public Image? ProgressBar;
    public Transform? coinPos;
    public ParticleSystem? particleSystem1;
    public ParticleSystem? particleSystem2;
    public ParticleSystem? particleSystem3;

    /// <summary>This opening's reward (set by the win panel before the dialog starts); none when the category was paid before.</summary>
    public RewardLedger.Owed? owed;

    public int coins;

    private string? _msgFormat;

    protected override void OnAwake() => _msgFormat = Msg?.text;

    protected override void OnEnable()
    {
        if (btnWatchAd is not null) btnWatchAd.interactable = GameServices.Ads.IsRewardedVideoReady && !isClaimed;
    }

    protected override void OnDisable()
    {
        particleSystem1?.Clear();
        particleSystem2?.Clear();
        particleSystem3?.Clear();
    }

    protected override void OnStart()
    {
        coins = Const.Category_Completion_Coins;
        // The solve owed the coins already; opened any other way, the dialog owes them itself (once per category).
        owed ??= MedalRules.Commit(MedalRules.FinishedCategory, coins);
        Prefs.Save();
        if (owed is { IsPaid: true }) owed = null; // paid meanwhile (a pause pays what is owed)
        if (owed is not null) OfferReward(PlainClaim);
        else isClaimed = true;
        btnClaim?.onClick.RemoveAllListeners();
        btnClaim?.onClick.AddListener(btnDone);
        StartCoroutine(LoadMedle());
    }

    public IEnumerator LoadMedle()
    {
        Sound.Live?.Play(Sound.Others.WorldUp, 0.25f);
        var name = Prefs.currentWorldName;
        if (MedalImage is not null)
        {
            MedalImage.sprite = AssetsDatabase.GetGameDataCategoryImage(GameData_Deserialize.Get_Category_Name(Math.Max(0, MedalRules.FinishedCategory)))
                ?? Resources.Load<Sprite>("Sprites/Medal_1");
            MedalImage.transform.localScale = new Vector3(3f, 3f, 1f);
            MedalImage.transform.TweenScale(1f, 1f).SetEase(Ease.InFlash).OnComplete(() =>
            {
                Motion.Burst(particleSystem1);
                Motion.Burst(particleSystem2);
                Motion.Burst(particleSystem3);
            });
        }
        if (Msg is not null) Msg.text = (_msgFormat ?? "{0}").Replace("{0}", name, StringComparison.Ordinal);
        if (txtCoin is not null) txtCoin.text = coins.ToString(CultureInfo.InvariantCulture);
        if (txtTitle is not null) txtTitle.text = name;
        yield return new WaitForSeconds(1f);
        TweenManager.FillProgressBar(ProgressBar, 1f);
        if (btnWatchAd is not null)
        {
            btnWatchAd.interactable = !isClaimed && GameServices.Ads.IsRewardedVideoReady;
            btnWatchAd.onClick.RemoveAllListeners();
            btnWatchAd.onClick.AddListener(WatchVideo);
        }
    }

    public void WatchVideo()
    {
        if (isClaimed) return;
        PlayButton();
        Const._2xCoinFor = DoublingFor;
        Const._2xheader = Const.CategoryUpLabel;
        CUtils.ShowRewardAds(coins, CommonConst.WORLD_SCENE_NO);
    }

    public void btnDone()
    {
        if (isClaimed && owed is not null) return;
        var pay = TakeReward();
        isClaimed = true;
        Sound.Live?.Play(Sound.Others._2xPopup, 0.25f);
        Motion.Burst(particleSystem2);
        Motion.Burst(particleSystem3);
        if (pay) CoinReward.Pay(owed, coinPos);
        Close(ToWorlds);
    }

    private void PlainClaim()
    {
        isClaimed = true;
        CoinReward.Pay(owed, coinPos);
        if (!RewardDoubling.IsHandingOver) CloseAction ??= ToWorlds;
    }

    private static void ToWorlds() => CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
}

public partial class ChampionDialog : Dialog
{
    public const float LockedSeconds = 2f;

    /// <summary>The store id of the app the champion is pointed to; a value of the build.</summary>
    public static string PromoStoreId = "";

    static ChampionDialog() => GameState.Register(static () => PromoStoreId = "");

    public ParticleSystem? Star;
    public ParticleSystem? StarDust;
    public GameObject? P4;
    public Button? CloseImage;
    public Button? btnShare;

    protected override void OnStart()
    {
        if (btnShare is not null) btnShare.interactable = false;
        if (CloseImage is not null)
        {
            CloseImage.interactable = false;
            CloseImage.onClick.RemoveAllListeners();
            CloseImage.onClick.AddListener(btnClose);
        }
        btnShare?.onClick.AddListener(Share);
        // Decided as the dialog opens: every category is finished.
        Prefs.HaveYouCompleteCategory = true;
        Prefs.AreYouChampion = true;
        Prefs.Save();
        AnalyticsScript.SendEvent("Activity", "Event", "ChampionLevelReached");
        isClosable = false;
        StartCoroutine(PlayAnimText());
    }

    public IEnumerator PlayAnimText()
    {
        Sound.Live?.Play(Sound.Others.Champion, 0.7f);
        P4?.SetActive(true);
        yield return new WaitForSeconds(1f);
        Motion.Burst(StarDust);
        yield return new WaitForSeconds(LockedSeconds - 1f);
        Motion.Burst(Star);
        if (btnShare is not null) btnShare.interactable = true;
        if (CloseImage is not null) CloseImage.interactable = true;
        isClosable = true;
    }

    public void Share()
    {
        if (!isClosable) return;
        var controller = DialogController.instance;
        var index = (int)DialogType.Share;
        if (controller is null || index >= controller.baseDialogs.Length || controller.baseDialogs[index] is null)
        {
            // Nothing to share with yet: the champion keeps the way out.
            Log.Warning("[Champion] No share dialog to open");
            return;
        }
        StarDust?.Stop();
        Const.IS_Champion_Press = true;
        btnShare?.gameObject.SetActive(false);
        CloseImage?.gameObject.SetActive(false);
        Timer.Schedule(this, 1.5f, () => controller.ShowDialog(DialogType.Share, DialogShow.REPLACE_CURRENT));
    }

    public void btnClose()
    {
        if (!isClosable) return;
        Sound.Live?.Stop();
        PlayButton();
        Close();
    }

    public void Promo()
    {
        if (PromoStoreId.Length > 0) CUtils.OpenStore(PromoStoreId);
    }
}
