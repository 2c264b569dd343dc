// The missions dialog: one row per mission with its target, progress and claim button. A claim pays every
// step reached so far, moves the target on and is stored in the same moment; the coins then fly.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class Achivements : Dialog
{
    /// <summary>
    /// Set when the dialog awakes; a row's btnOnClick reaches the shared isClaimed flag through it
    /// and does nothing while it is null.
    /// </summary>
    public static Achivements? instance;

    /// <summary>
    /// A static constructor runs before the type is first used, so the reset that clears the
    /// reference is registered before any dialog can be stored in it.
    /// </summary>
    static Achivements() => GameState.Register(static () => instance = null);

    public ScrollRect? scrollRect;
    public Transform? _Container;
    public Prefab<MissionPrefb>? Mission_Item;
    /// <summary>
    /// Shared by the rows: true while one claim is being processed, which makes btnOnClick return
    /// for every row.
    /// </summary>
    public bool isClaimed;
    public readonly List<MissionPrefb> Mission_Item_List = new();
    public Color[] color = [];
    public GameObject? loadingText;
    public GameObject? _ContentPanel;
    public Button? closeButton;

    protected override void OnAwake()
    {
        instance = this;
        closeButton?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
    }

    /// <summary>
    /// Emptying the list lets Build run again, since Build refuses to add rows while the list holds
    /// any.
    /// </summary>
    protected override void OnShow()
    {
        Mission_Item_List.Clear();
        anim?.SetActive(true);
        loadingText?.SetActive(true);
        _ContentPanel?.SetActive(false);
        Invoke(StartLoading, 0.5f);
    }

    public void StartLoading()
    {
        _ = Mission_Deserialize.instance;
        // Builds at once when the missions are parsed, otherwise when Loaded is raised.
        if (Mission_Deserialize.IsParseDone()) Build();
        else Mission_Deserialize.Loaded += Build;
    }

    private void Build()
    {
        // Loaded is static and would keep a closed dialog referenced, so the handler comes off
        // before any early return. Removing a handler that was not added does nothing.
        Mission_Deserialize.Loaded -= Build;
        // The dialog may be gone by the time the missions load, and two subscriptions would call
        // this twice; the second call finds rows and stops.
        if (!Exists(this) || Mission_Item_List.Count > 0) return;
        INIT(Mission_Deserialize.GetMissionValue());
    }

    public void INIT(Mission[] mission)
    {
        if (_Container is null || Mission_Item is null) return;
        for (var i = 0; i < mission.Length; i++)
        {
            var m = mission[i];
            var row = Mission_Item.Instantiate(_Container);
            row.transform.localScale = System.Numerics.Vector3.One;
            row.lblName = m.Name;
            row.initialValue = m.InitialValue;
            row.incrementalValue = m.incrementalValue;
            row.Coin = m.Coins;
            row.MissionMsg = m.Mission_Message;
            row.iconName = m.Icon_Name;
            // Colours repeat down the list: with three colours, the fourth row (i = 3) takes
            // color[0] again.
            if (row.icon is not null && color.Length > 0) row.icon.color = color[i % color.Length];
            // Cleared first so that one click runs btnOnClick once.
            row.btnCoin?.onClick.RemoveAllListeners();
            row.btnCoin?.onClick.AddListener(row.btnOnClick);
            Mission_Item_List.Add(row);
            onMissionReached(m.Name, m.InitialValue);
            row.MissionLoad();
        }
        LoadingDone();
    }

    /// <summary>Sets the kind's default target.</summary>
    public static void onMissionReached(string mission, int value) => MissionKind.Find(mission)?.SetDefaultTarget(value);

    public void LoadingDone()
    {
        loadingText?.SetActive(false);
        _ContentPanel?.SetActive(true);
        TweenMission();
    }

    /// <summary>The list scrolls back to its top.</summary>
    public void TweenMission()
    {
        if (scrollRect is null) return;
        // The start is captured once, so the tween runs from where the list stood to 1, the top.
        var from = scrollRect.verticalNormalizedPosition;
        Tweens.To(() => from, v => scrollRect.verticalNormalizedPosition = v, 1f, 0.5f);
    }

    public void RefrenceMission()
    {
        foreach (var row in Mission_Item_List) row.MissionLoad();
    }

    public static void RefreshMissionValue() => Const.UnClaimedCoin = 0;
}

/// <summary>One mission row.</summary>
public partial class MissionPrefb : Behaviour
{
    public Text? lblMissionMsg;
    public Text? lblTarget;
    public Text? lblAmount;
    public string MissionMsg = "{0}";
    public string lblName = "";
    public Button? btnCoin;
    public Image? icon;
    public Image? progressBar;
    public Image? line;
    public GameObject? coinStack;
    public GameObject? btnOff;
    /// <summary>
    /// Starts as the mission's first target, then holds the current one: MissionLoad replaces it
    /// with the saved target and a claim moves it on.
    /// </summary>
    public int initialValue;
    public int incrementalValue;
    public int Coin;
    public int StoredValue;
    public string iconName = "";
    public bool hasMissionPoints;
    /// <summary>
    /// What a claim would pay and leave behind, worked out by MissionLoad and consumed by
    /// btnOnClick.
    /// </summary>
    public (int Reward, int NextTarget, int Counter) result;

    /// <summary>
    /// Looked up by name at each use; for an unknown name it is null, so nothing is loaded or
    /// stored and a click does nothing.
    /// </summary>
    private MissionKind? Kind => MissionKind.Find(lblName);

    public void MissionLoad()
    {
        if (Kind is { } kind)
        {
            // A saved target wins over the mission's own first value, which is stored only when no
            // target is saved yet.
            if (EncryptedPrefs.HasKey(kind.TargetKey)) initialValue = kind.Target;
            else EncryptedPrefs.SetInt(kind.TargetKey, initialValue);
            StoredValue = kind.Counter();
        }
        result = MissionRules.GetNextTarget(initialValue, incrementalValue, StoredValue, Coin);
        ShowTexts();
        // The cast keeps the fraction: 5 of 20 gives 0.25, where whole-number division would give
        // 0. A target of zero or less counts as no progress, which also avoids dividing by zero.
        Progress(initialValue > 0 ? StoredValue / (float)initialValue : 0f);
    }

    private void ShowTexts()
    {
        if (lblTarget is not null) lblTarget.text = StoredValue.ToString(CultureInfo.InvariantCulture) + "/" + initialValue.ToString(CultureInfo.InvariantCulture);
        if (lblMissionMsg is not null) lblMissionMsg.text = MissionMsg.Replace("{0}", initialValue.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (lblAmount is not null) lblAmount.text = result.Reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Changes only the result; the texts and the button stay as they are until MissionLoad or
    /// Progress runs.
    /// </summary>
    public void GetNextTarget(int initialVal, int incrementalVal, int achivedVal, int coin) =>
        result = MissionRules.GetNextTarget(initialVal, incrementalVal, achivedVal, coin);

    public void Progress(float fillValue)
    {
        // Tested before clamping: 25 of 20 gives 1.25, so the row can be claimed while its bar
        // stops at 1.
        hasMissionPoints = fillValue >= 1f;
        btnOff?.SetActive(!hasMissionPoints);
        if (btnCoin is not null)
        {
            if (btnCoin.targetGraphic is Image face) face.enabled = hasMissionPoints;
            btnCoin.interactable = hasMissionPoints;
        }
        coinStack?.SetActive(hasMissionPoints);
        lblAmount?.gameObject.SetActive(true);
        // Adds to a running total on every call with a reached target; RefreshMissionValue sets it
        // back to zero before a new sum.
        if (hasMissionPoints) Const.UnClaimedCoin += result.Reward;
        if (progressBar is null) return;
        progressBar.fillAmount = 0;
        TweenManager.FillProgressBar(progressBar, Math.Clamp(fillValue, 0f, 1f));
    }

    public void btnOnClick()
    {
        var dialog = Achivements.instance;
        if (dialog is null || dialog.isClaimed || !hasMissionPoints || Kind is not { } kind) return;
        dialog.isClaimed = true;
        // Copied because MissionLoad overwrites result below.
        var reward = result.Reward;
        // Decided and stored together: the target moves on and the reward is owed before anything moves.
        initialValue = result.NextTarget;
        StoredValue = result.Counter;
        EncryptedPrefs.SetInt(kind.TargetKey, initialValue);
        Prefs.MissionCoins += reward;
        var owed = RewardLedger.Owe(reward);
        // One save covers the moved target and the owed reward; saving between them could keep one
        // without the other.
        Prefs.Save();
        kind.SetCounter(StoredValue);
        if (lblAmount is not null) lblAmount.text = reward.ToString(CultureInfo.InvariantCulture);
        AnalyticsScript.SendEvent("Activity", "Missions", lblName.Trim());
        AnalyticsScript.SendEvent("Activity", "Event", "MissionClaim");
        Const._2xCoin = reward;
        Const.currentDailyBonusOffer = null;
        CoinReward.Pay(owed, btnCoin?.transform);
        dialog.isClaimed = false;
        // Recomputes hasMissionPoints against the new target, which MissionNotify relies on, so
        // this order matters.
        MissionLoad();
        MissionNotify();
    }

    public void MissionNotify()
    {
        // A row that has already reached its next target keeps its entry.
        if (!hasMissionPoints) MissionActions.Remove(lblName);
    }
}
