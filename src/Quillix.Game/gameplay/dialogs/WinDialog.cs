// The win panel of the puzzle screen: celebrates a solve or a skip that the puzzle's run has already
// committed, flies the reward it owes, and leads to the next puzzle, the level-up dialog or the medals dialog.
using System.Collections;
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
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

    /// <summary>Opens the worked solution; pops in with next and share when one was written for the puzzle.</summary>
    public GameObject? HowToSolveButton;

    /// <summary>Reports the riddle (our addition); pops in with next and share.</summary>
    public GameObject? ReportButton;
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

    /// <summary>Target of the level bar.</summary>
    public float fillTarget;

    /// <summary>What the completion committed; the panel plays it back.</summary>
    public MainOutcome? outcome;

    private Coroutine? _celebration;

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
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Enter presses Next once it has popped in.
    protected override void Update()
    {
        if (!Exists(content) || !content.activeSelf || !Exists(NextButton) || NextButton.transform.localScale.X < 0.99f) return;
        if (SolutionPanel.Current is { isOpen: true } || DialogController.IsDialogShowing()) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) HidePanel();
    }

    /// <summary>Raised by the completion for every level finished at the frontier.</summary>
    internal static void RaiseLevelUp(int levels)
    {
        if (onLevelUpAF is not null) SafeRaise.Raise(onLevelUpAF, levels, nameof(onLevelUpAF));
    }

    // ---- status ---------------------------------------------------------------------------------

    /// <summary>Where the solved puzzle stands, read from the active cursor before it moves.</summary>
    public void GetStatus()
    {
        GameServices.Ads.AdPrepare();
        Take(MainCompletion.ReadStatus());
    }

    private void Take(WinStatus s)
    {
        (numWords, numLevels, words, levels) = (s.numWords, s.numLevels, s.words, s.levels);
        (isLastLevel, isLevelUp, isWorldUp) = (s.isLastLevel, s.isLevelUp, s.isWorldUp);
    }

    // ---- opening --------------------------------------------------------------------------------

    /// <summary>
    /// A main-game puzzle is done: solved (<paramref name="isCompleted"/>) or skipped. Commits it through the
    /// puzzle's completion first when the puzzle screen has not.
    /// </summary>
    public void LoadWinDialog(bool isCompleted) => LoadWinDialog((MainOutcome)new MainCompletion(MainController.instance?.currentPuzzle).Complete(isCompleted));

    /// <summary>Plays back a committed completion.</summary>
    public void LoadWinDialog(MainOutcome committed)
    {
        ArgumentNullException.ThrowIfNull(committed);
        outcome = committed;
        isCompleted = committed.Solved;
        if (winDialogOpen is not null) SafeRaise.Raise(winDialogOpen, true, nameof(winDialogOpen));
        GameServices.Ads.AdPrepare();
        Take(committed.Status);
        fillTarget = committed.FillTarget;
        if (txtCoin is not null)
            txtCoin.text = !isLastLevel ? WinnerText
                : isCompleted ? string.Format(CultureInfo.InvariantCulture, CoinsFormat, committed.Reward?.Amount ?? Const.WORD_COIN)
                : SkippedText;
        if (title is not null)
            title.text = !isLevelUp ? PuzzleCompletedText : isWorldUp ? CategoryCompletedText : LevelCompletedText;
        if (committed.SeasonCompleted) Toast.ShowMessage(SeasonCompletedText, 2f);

        if (Exists(content)) content.SetActive(true);
        if (_celebration is not null) StopCoroutine(_celebration);
        _celebration = StartCoroutine(CheckUnlock());
    }

    /// <summary>Moves the active cursor past the solved puzzle.</summary>
    public void GetCurrentGameValue() =>
        MainCompletion.MoveActiveCursor(new WinStatus(numWords, numLevels, words, levels, isLastLevel, isLevelUp, isWorldUp));

    // ---- the celebration --------------------------------------------------------------------------

    private IEnumerator CheckUnlock()
    {
        GiftPanel?.SetActive(false);
        ProgressBar?.SetActive(false);
        if (imgProgressBar is not null) imgProgressBar.fillAmount = 0;
        foreach (var go in new[] { txtPoints, NextButton, ShareButton, HowToSolveButton, ReportButton })
            if (Exists(go)) go.transform.localScale = Vector3.Zero;
        PopUp();
        Sound.Live?.Play(Sound.Others.WordUp, 0.25f);
        yield return new WaitForSeconds(0.5f);

        // Under reduced motion the rays, stars and bursts stay still: the panel and its buttons fade in instead.
        var still = Motion.Reduced;
        if (Exists(particle) && !still)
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

        if (!still) particlePrefb?.Play();
        yield return new WaitForSeconds(0.5f);

        if (isLastLevel && isCompleted) CoinReward.Pay(outcome?.Reward, txtCoin?.transform);
        yield return new WaitForSeconds(1f);

        ProgressBar?.SetActive(true);
        yield return new WaitForSeconds(1f);

        if (isLastLevel && isCompleted && Exists(txtPoints)) Motion.PopIn(txtPoints.transform, 0.5f);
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
        if (!Motion.Reduced)
        {
            psNext?.Play();
            psShare?.Play();
        }
        if (Exists(NextButton)) Motion.PopIn(NextButton.transform, 0.5f);
        if (Exists(ShareButton)) Motion.PopIn(ShareButton.transform, 0.5f);
        if (Exists(HowToSolveButton) && SolutionBook.Has(MainController.instance?.currentPuzzle, MainController.IsDailyMode))
            Motion.PopIn(HowToSolveButton.transform, 0.5f);
        if (Exists(ReportButton)) Motion.PopIn(ReportButton.transform, 0.5f);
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
            if (Motion.Reduced)
            {
                Anim.transform.localScale = Vector3.One;
                Motion.FadeIn(Anim.transform);
            }
            else
            {
                Anim.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
                Anim.transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
            }
        }
    }

    // ---- closing ----------------------------------------------------------------------------------

    /// <summary>The solution button: the puzzle's worked steps over the panel, which waits for next as before.</summary>
    public void OnHowToSolve()
    {
        Sound.Click();
        SolutionPanel.Show(MainController.instance?.currentPuzzle, MainController.IsDailyMode);
    }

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
        // A press during the celebration ends it; the reward it owes stays owed until paid.
        if (_celebration is not null)
        {
            StopCoroutine(_celebration);
            _celebration = null;
        }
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
            GameServices.Ads.ShowInterstitial(toWorlds ? CommonConst.WORLD_SCENE_NO : NextPuzzleScene());
            return;
        }
        particleGift?.Stop();
        if (!isWorldUp)
        {
            var levelUp = DialogController.instance?.ShowDialog(DialogType.LevelUp, DialogShow.REPLACE_CURRENT) as LevelUPDialog;
            if (levelUp is not null) levelUp.owedReward = outcome?.LevelReward;
            return;
        }
        if (Prefs.Unlocked_Category > GameData_Deserialize.Total_Categories())
        {
            GameServices.Ads.ShowInterstitial(CommonConst.WORLD_SCENE_NO);
            return;
        }
        Const.WinStatus = true;
        var medals = DialogController.instance?.ShowDialog(DialogType.Medals, DialogShow.REPLACE_CURRENT) as MedalsDialog;
        if (medals is not null) medals.owed = outcome?.CategoryReward;
        AnalyticsScript.SendEvent("Category", "Selected", Prefs.currentWorldName);
    }

    /// <summary>From a replayed puzzle to the next one, without celebration, reward or commit.</summary>
    public void Skip()
    {
        GameServices.Ads.AdPrepare();
        MainCompletion.SkipReplay();
        GameServices.Ads.ShowInterstitial(NextPuzzleScene());
    }

    /// <summary>
    /// The gameplay scene, unless the active cursor has run past the last category (a replay of the very
    /// last puzzle): there is no puzzle to reload, so the worlds scene takes over.
    /// </summary>
    public static int NextPuzzleScene() =>
        Prefs.Active_Category >= GameData_Deserialize.Total_Categories() ? CommonConst.WORLD_SCENE_NO : CommonConst.GAMEPLAY_SCENE_NO;
}
