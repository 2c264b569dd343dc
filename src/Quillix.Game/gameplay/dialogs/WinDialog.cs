// The win panel of the puzzle screen: celebrates a solve or a skip, pays the puzzle reward, moves the
// progress cursors on, and leads to the next puzzle, the level-up dialog or the medals dialog.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class WinDialog : Behaviour
{
    public const string PuzzleCompletedText = "Puzzle Completed!";
    public const string LevelCompletedText = "Level Completed!";
    public const string CategoryCompletedText = "Category Completed!";
    public const string WinnerText = "Winner";
    public const string SkippedText = "Skipped";
    public const string CoinsFormat = "{0} Coins";
    public const string SeasonCompletedText = "Seasonal Mission Completed !";

    public static WinDialog? instance;

    /// <summary>Raised when the panel closes.</summary>
    public static event Action? win;

    /// <summary>True when the panel opens, false when it closes.</summary>
    public static event Action<bool>? winDialogOpen;

    /// <summary>The new count of completed levels.</summary>
    public static event Action<int>? onLevelUpAF;

    static WinDialog() => GameState.Register(static () =>
    {
        instance = null;
        win = null;
        winDialogOpen = null;
        onLevelUpAF = null;
    });

    public GameObject? content;
    public GameObject? Anim;
    public GameObject? overlay;
    public GameObject? ProgressBar;
    public Image? imgProgressBar;
    public GameObject? NextButton;
    public GameObject? ShareButton;
    public GameObject? txtPoints;
    public GameObject? particle;
    public ParticleSystem? particleStars;
    public ParticleSystem? particlePrefb;
    public ParticleSystem? particleGift;
    public ParticleSystem? psNext;
    public ParticleSystem? psShare;
    public GameObject? GiftPanel;
    public GameObject? Giftimage;
    public Vector2 giftPos;
    public Text? title;
    public Text? txtCoin;

    public int numWords;
    public int numLevels;
    public int words;
    public int levels;
    public bool isLastLevel;
    public bool isLevelUp;
    public bool isWorldUp;

    /// <summary>The puzzle was solved; false for a skip.</summary>
    public bool isCompleted;

    /// <summary>Target of the level bar, worked out when the bar is shown.</summary>
    public float fillTarget;

    private bool _commitPending;
    private Coroutine? _celebration;

    /// <summary>A frontier solve or paid skip whose progress is not yet committed.</summary>
    public bool isCommitPending => _commitPending;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (NextButton?.GetComponent<Button>() is { } next)
        {
            next.onClick.RemoveAllListeners();
            next.onClick.AddListener(HidePanel);
        }
        if (Exists(Giftimage)) giftPos = Giftimage.transform.anchoredPosition;
    }

    protected override void OnDestroy()
    {
        // Torn down mid-celebration (scene change): the paid-for progress still counts.
        CommitIfPending();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CommitIfPending();
    }

    protected override void OnApplicationQuit() => CommitIfPending();

    // ---- status ---------------------------------------------------------------------------------

    /// <summary>Where the solved puzzle stands, read from the active cursor before it moves.</summary>
    public void GetStatus()
    {
        AdsStandIn.AdPrepare();
        var category = Prefs.Active_Category;
        numWords = GameData_Deserialize.Total_Words(category, Prefs.Active_Level) - 1;
        numLevels = GameData_Deserialize.Total_Levels(category) - 1;
        levels = Prefs.Active_Level;
        words = Prefs.Active_Word;
        isLastLevel = Prefs.IsLastLevel();
        isLevelUp = words >= numWords;
        isWorldUp = levels >= numLevels;
    }

    // ---- opening --------------------------------------------------------------------------------

    /// <summary>A main-game puzzle is done: solved (<paramref name="isCompleted"/>) or skipped.</summary>
    public void LoadWinDialog(bool isCompleted)
    {
        this.isCompleted = isCompleted;
        if (winDialogOpen is not null) SafeRaise.Raise(winDialogOpen, true, nameof(winDialogOpen));
        GetStatus();
        if (txtCoin is not null)
            txtCoin.text = !isLastLevel ? WinnerText
                : isCompleted ? string.Format(CultureInfo.InvariantCulture, CoinsFormat, Const.WORD_COIN)
                : SkippedText;
        if (title is not null)
            title.text = !isLevelUp ? PuzzleCompletedText : isWorldUp ? CategoryCompletedText : LevelCompletedText;

        try
        {
            if (isLevelUp && isLastLevel)
            {
                SendEvent("Levels", "Selected", Prefs.Active_Category + "-" + Prefs.Active_Level);
                if (isWorldUp) SendEvent("Category", "Selected", Prefs.currentWorldName);
            }
            else if (!isLevelUp && isLastLevel)
            {
                SendEvent("Words", "Selected", Prefs.Active_Word.ToString(CultureInfo.InvariantCulture));
            }
            Prefs.GameState = string.Join('|', Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word);
        }
        catch (Exception e)
        {
            Log.Exception(e, "_________ LoadWinDialog Exception");
        }

        // From here the solve (or the paid skip) is owed its commit, whatever interrupts the celebration.
        _commitPending = isLastLevel;
        GetCurrentGameValue();
        if (isLastLevel) CountSeasonMission();

        if (Exists(content)) content.SetActive(true);
        if (_celebration is not null) StopCoroutine(_celebration);
        _celebration = StartCoroutine(CheckUnlock());
    }

    /// <summary>Moves the active cursor past the solved puzzle.</summary>
    public void GetCurrentGameValue()
    {
        Prefs.Active_Word = words < numWords ? words + 1 : 0;
        if (!isLevelUp) return;
        Prefs.Active_Level = levels < numLevels ? levels + 1 : 0;
        if (!isWorldUp) return;
        if (!Prefs.AreYouChampion) Prefs.Active_Category += 1;
        if (Prefs.Unlocked_Category < Prefs.Active_Category)
        {
            Prefs.Unlocked_Category = Prefs.Active_Category;
            Prefs.IsTempRateUsHide = false;
        }
    }

    private static void CountSeasonMission()
    {
        try
        {
            var target = Const.Season_Mission_Data?.target ?? 0;
            if (!Prefs.isSeasonableMissionActive || Prefs.isSeasonMissionAchive || Const.SeasonMissionIndex <= 0) return;
            if (target <= 0 || target < Prefs.seasonMissionCounter) return;
            Prefs.seasonMissionCounter += 1;
            if (Prefs.seasonMissionCounter >= target) Toast.ShowMessage(SeasonCompletedText, 2f);
        }
        catch (Exception e)
        {
            Log.Exception(e, "_______ Win Dialog SetNextGame Exception");
        }
    }

    // ---- the celebration --------------------------------------------------------------------------

    private IEnumerator CheckUnlock()
    {
        GiftPanel?.SetActive(false);
        ProgressBar?.SetActive(false);
        if (imgProgressBar is not null) imgProgressBar.fillAmount = 0;
        foreach (var go in new[] { txtPoints, NextButton, ShareButton })
            if (Exists(go)) go.transform.localScale = Vector3.Zero;
        PopUp();
        Sound.Live?.Play(Sound.Others.WordUp, 0.25f);
        yield return new WaitForSeconds(0.5f);

        if (Exists(particle))
        {
            particle.SetActive(true);
            particleStars?.Play();
            var rays = particle.transform;
            Tweens.Kill(rays);
            rays.localScale = Vector3.Zero;
            rays.TweenScale(1f, 1f).SetEase(Ease.OutQuad);
            rays.rotation = 180f;
            rays.TweenRotate(0f, 20f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        yield return new WaitForSeconds(0.5f);

        particlePrefb?.Play();
        yield return new WaitForSeconds(0.5f);

        if (isLastLevel && isCompleted) CoinReward.Pay(Const.WORD_COIN, txtCoin?.transform);
        yield return new WaitForSeconds(1f);

        ProgressBar?.SetActive(true);
        fillTarget = isLevelUp ? 1f
            : Prefs.Active_Level > Prefs.Unlocked_Level || Prefs.Active_Category > Prefs.Unlocked_Category ? 0f
            : (words + 1) / (float)(numWords + 1);
        GetNextWord();
        yield return new WaitForSeconds(1f);

        if (isLastLevel && isCompleted && Exists(txtPoints)) txtPoints.transform.TweenScale(1f, 0.5f);
        if (imgProgressBar is not null)
            imgProgressBar.TweenFill(fillTarget, 0.5f).SetDelay(0.5f).OnComplete(AfterBar);
        else
            AfterBar();
    }

    private void AfterBar()
    {
        if (!isLastLevel || isLevelUp)
        {
            HidePanel();
            return;
        }
        psNext?.Play();
        if (Exists(NextButton)) NextButton.transform.TweenScale(1f, 0.5f);
        psShare?.Play();
        if (Exists(ShareButton)) ShareButton.transform.TweenScale(1f, 0.5f);
    }

    // The panel drops in over a darkening overlay.
    private void PopUp()
    {
        if (Exists(overlay) && overlay.GetComponent<Image>() is { } dim)
        {
            var to = dim.color;
            dim.color = to.WithAlpha(0f);
            dim.TweenColor(to, 0.3f);
        }
        if (Exists(Anim))
        {
            Anim.SetActive(true);
            Tweens.Kill(Anim.transform);
            Anim.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
            Anim.transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
        }
    }

    // ---- the commit -------------------------------------------------------------------------------

    /// <summary>Commits the progress of a frontier solve or skip: the unlocked cursor, lives and hints.</summary>
    public void GetNextWord()
    {
        SendEvent("Progress", "Word_Complete", Prefs.Active_Word.ToString(CultureInfo.InvariantCulture));
        if (!isLastLevel || !_commitPending) return;
        _commitPending = false;
        if (isLevelUp)
        {
            SendEvent("Level_Complete", "Level", Prefs.Active_Level.ToString(CultureInfo.InvariantCulture));
            SendEvent("Activity", "Event", "Level_Complete");
            SendEvent("Progress", "Level_Complete", Prefs.Active_Level.ToString(CultureInfo.InvariantCulture));
            Prefs.TotalUnlockedLevelAdded += 1;
            if (onLevelUpAF is not null) SafeRaise.Raise(onLevelUpAF, Prefs.TotalUnlockedLevelAdded, nameof(onLevelUpAF));
        }
        if (isWorldUp && isLevelUp)
        {
            SendEvent("Activity", "Event", "Category_Complete");
            SendEvent("Progress", "Category_Complete", Prefs.Active_Category.ToString(CultureInfo.InvariantCulture));
        }
        Prefs.UnSolvedWord = "";
        Prefs.SolvedWords = "";
        Const.solvedWordsList.Clear();
        Prefs.Unlocked_Category = Prefs.Active_Category;
        Prefs.Unlocked_Level = Prefs.Active_Level;
        Prefs.Unlocked_Word = Prefs.Active_Word;
        Prefs.Lives_Left = Const.MaxLives;
        Prefs.ResetHintPurchased();
        Prefs.GameCounter += 1;
    }

    private void CommitIfPending()
    {
        if (!_commitPending) return;
        Log.Info("[WinDialog] Committing the pending progress before the celebration reached it");
        GetNextWord();
        Prefs.Save();
    }

    // ---- closing ----------------------------------------------------------------------------------

    /// <summary>The next button, or the end of the celebration: on to the next puzzle or dialog.</summary>
    public void HidePanel()
    {
        Sound.Click();
        if (Exists(particle))
        {
            Tweens.Kill(particle.transform);
            particle.transform.localScale = Vector3.Zero;
            particle.transform.rotation = 0f;
        }
        Anim?.SetActive(false);
        if (Exists(content)) content.SetActive(false);
        // A press during the celebration ends it; the commit it owes happens now.
        if (_celebration is not null)
        {
            StopCoroutine(_celebration);
            _celebration = null;
        }
        CommitIfPending();
        // One deferred tick for all of it: the dialog requests below must come after the flag clears,
        // or the dialog manager's gate refuses them.
        Timer.Schedule(this, 0f, AfterHide);
    }

    private void AfterHide()
    {
        Const.Is_WinDialogOpen = false;
        if (winDialogOpen is not null) SafeRaise.Raise(winDialogOpen, false, nameof(winDialogOpen));
        if (win is not null) SafeRaise.Raise(win, nameof(win));

        if (!(isLevelUp && isLastLevel))
        {
            var toWorlds = Prefs.AreYouChampion && isLevelUp && isWorldUp;
            AdsStandIn.ShowInterstitial(toWorlds ? CommonConst.WORLD_SCENE_NO : NextPuzzleScene());
            return;
        }
        particleGift?.Stop();
        if (!isWorldUp)
        {
            DialogController.instance?.ShowDialog(DialogType.LevelUp, DialogShow.REPLACE_CURRENT);
            return;
        }
        if (Prefs.Unlocked_Category > GameData_Deserialize.Total_Categories())
        {
            AdsStandIn.ShowInterstitial(CommonConst.WORLD_SCENE_NO);
            return;
        }
        Const.WinStatus = true;
        DialogController.instance?.ShowDialog(DialogType.Medals, DialogShow.REPLACE_CURRENT);
        SendEvent("Category", "Selected", Prefs.currentWorldName);
    }

    /// <summary>From a replayed puzzle to the next one, without celebration, reward or commit.</summary>
    public void Skip()
    {
        GetStatus();
        GetCurrentGameValue();
        AdsStandIn.ShowInterstitial(NextPuzzleScene());
    }

    /// <summary>
    /// The gameplay scene, unless the active cursor has run past the last category (a replay of the very
    /// last puzzle): there is no puzzle to reload, so the worlds scene takes over.
    /// </summary>
    public static int NextPuzzleScene() =>
        Prefs.Active_Category >= GameData_Deserialize.Total_Categories() ? CommonConst.WORLD_SCENE_NO : CommonConst.GAMEPLAY_SCENE_NO;

    // Analytics reporting arrives with its own subsystem; until then the events go to the log.
    private static void SendEvent(string eventName, string parameter, string value) =>
        Log.Info("[Analytics] " + eventName + " " + parameter + " " + value);
}
