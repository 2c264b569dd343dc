// The puzzle screen: puts one puzzle on screen and plays back what its run decides — answers, lives,
// hints, skips and lives bought — offers the screen's dialogs in order and hands a completed puzzle to
// the win panel. The rules and every commit live in PuzzleRun and its completions.
using System.Collections;
using System.Globalization;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;
using Quillix.GamePlay;

namespace Quillix.Game;

public enum STATUS
{
    CORRECT = 0,
    INCORRECT = 1,
    RESET = 2,
}

public partial class MainController : BaseController
{
    public const string NoLivesLeftText = "No Lives left";
    public const string LostAllLivesText = "You Lost all lives !";
    public const string LostALifeText = "Lost a Life.";
    public const string WrongAnswerText = "Wrong Answer";
    public const string DailyAgainText = "Correct! Please wait for next daily puzzle";
    public const string DailyTitle = "Today's Puzzle";
    public const string SolvedPercFormat = "{0}% Failed to Solve This";
    public const string AdNotReadyText = "Ad Is Not Ready!";

    /// <summary>A purchase the wallet refused.</summary>
    public const string NotEnoughCoinsText = "Not enough coins";

    /// <summary>How long the load waits for a catalogue that is still being read before giving up.</summary>
    public const float CatalogueWaitSeconds = 10f;

    public static new MainController? instance;

    public CanvasGroup? playerInputBlocker;
    public Transform? OutputObjects;
    public Color CorrectAnswerColor = Palette.GreenDark;
    public Color InCorrectAnswerColor = Palette.CoralDark;
    public Color ResetColor = Palette.PanelSunken;
    public Image? questionPanel;
    public Quillix.GamePlay.GamePlay? gamePlay;
    public GameObject? calculatorObj;

    public int categoryNumber;
    public int levelNumber;
    public int puzzleNumber;
    public string answer = "";
    public Puzzle? currentPuzzle;
    public bool IsCompleted;

    /// <summary>Drives the hearts and clears the typed text; the pad adds its listener at each set-up.</summary>
    public Action<int, bool>? OnLivesUpdate;

    public IPurchaseable? hintObj;
    public bool puzzleSet;
    public bool enteredAnswer;
    public IToggleAnimation? _toggleAnimation;

    /// <summary>The pencil marks' mode (our addition to the screen).</summary>
    public PencilMode? pencil;

    /// <summary>The rules of the puzzle on screen; made at each load.</summary>
    public PuzzleRun? run;

    private Coroutine? _loading;
    private bool _completionPlayed;

    static MainController() => GameState.Register(static () => instance = null);

    public static bool IsDailyMode => Const.IS_Daily_PuzzlePress;

    public int LivesLeft
    {
        get => new PrefsRunState(IsDailyMode).Lives;
        set => new PrefsRunState(IsDailyMode).Lives = value;
    }

    private static IPuzzleScreenOffers Offers => GameServices.PuzzleOffers;

    /// <summary>True stops every touch and key on the puzzle screen.</summary>
    public bool BlockInput
    {
        set
        {
            if (playerInputBlocker is null) return;
            playerInputBlocker.interactable = !value;
            playerInputBlocker.blocksRaycasts = !value;
        }
    }

    /// <summary>Whether the screen takes input now (for tests and tools).</summary>
    public bool IsInputBlocked => playerInputBlocker is { interactable: false };

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void Start()
    {
        base.Start();
        if (calculatorObj is not null)
        {
            var at = calculatorObj.transform.anchoredPosition;
            var slide = calculatorObj.transform.TweenAnchorPos(new System.Numerics.Vector2(0, at.Y), 0.5f).SetEase(Ease.InOutCubic);
            _toggleAnimation = new ToggleAnimation(slide);
        }
    }

    // Leaving the screen ends daily mode and any completion in flight.
    protected override void OnDestroy()
    {
        Const.Is_GameLoaded = false;
        Const.Is_WinDialogOpen = false;
        Const.IS_Daily_PuzzlePress = false;
        if (ReferenceEquals(instance, this)) instance = null;
        if (_toggleAnimation is ToggleAnimation t) t._rotSequence.Kill();
    }

    // ---- loading ----------------------------------------------------------------------------

    /// <summary>Loads the puzzle the cursors name now, in place.</summary>
    /// <summary>How many times the screen has loaded a puzzle in place (tests read it).</summary>
    internal int loadCount;

    public void LoadGameScene()
    {
        loadCount++;
        if (_loading is not null) StopCoroutine(_loading);
        _loading = StartCoroutine(LoadGameData());
    }

    public IEnumerator LoadGameData()
    {
        isShowBanner = true;
        Const.Is_WinDialogOpen = false;
        Const.Is_GameLoaded = false;
        Const.GameSession += 1;
        enteredAnswer = false;
        puzzleSet = false;
        _completionPlayed = false;
        run = null;

        HintData[] hints;
        if (IsDailyMode)
        {
            HeaderManager.instance?.SetTitles(DailyTitle, DailyDate(Clock.Today));
            if (Puzzle_Deserialize.DailyPuzzleGameData is null)
            {
                _ = Puzzle_Deserialize.instance;
                yield return WaitForCatalogue(() => Puzzle_Deserialize.DailyPuzzleGameData is not null);
            }
            // A stored position beyond a newer, shorter daily catalogue wraps into it.
            currentPuzzle = Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, DayRules.ClampDailyIndex(Prefs.DailyPuzzleIndex, Puzzle_Deserialize.Total_PuzzleWords()));
            IsCompleted = Prefs.IS_Daily_Puzzle_Finished;
            if (currentPuzzle is null)
            {
                LeaveForMissingPuzzle();
                yield break;
            }
            SetPicture(AssetsDatabase.GetDailyPuzzleImage(currentPuzzle.url));
            hints = MakeHints(currentPuzzle, AssetsDatabase.GetDailyPuzzleHintImage);
            AnalyticsScript.SendEvent("Activity", "Event", "DailyPuzzle");
        }
        else
        {
            if (GameData_Deserialize.GameData is null)
            {
                _ = GameData_Deserialize.instance;
                yield return WaitForCatalogue(() => GameData_Deserialize.GameData is not null);
            }
            // A cursor stored under a longer catalogue is held at the last puzzle that exists.
            CUtils.ClampActiveCursor();
            categoryNumber = Prefs.Active_Category;
            levelNumber = Prefs.Active_Level;
            puzzleNumber = Prefs.Active_Word;
            currentPuzzle = GameData_Deserialize.Get_Word_Data(categoryNumber, levelNumber, puzzleNumber);
            if (currentPuzzle is null)
            {
                LeaveForMissingPuzzle();
                yield break;
            }
            Prefs.currentWorldName = GameData_Deserialize.Get_Category_Name(categoryNumber);
            Prefs.currentSubWorldName = "Level " + (levelNumber + 1).ToString(CultureInfo.InvariantCulture);
            HeaderManager.instance?.SetTitles(Prefs.currentWorldName, Prefs.currentSubWorldName);
            IsCompleted = !Prefs.IsLastLevel();
            SetPicture(AssetsDatabase.GetGameDataImage(currentPuzzle.url));
            hints = MakeHints(currentPuzzle, AssetsDatabase.GetGameDataHintImage);
        }

        puzzleSet = true;
        Const.Is_GameLoaded = true;

        var ans = currentPuzzle.ans;
        IPuzzleCompletion completion = IsDailyMode ? new DailyCompletion(Offers.StartDailyPuzzleTimer) : new MainCompletion(currentPuzzle);
        var stats = new RunStats(IsDailyMode, categoryNumber, Prefs.DailyPuzzleIndex + 1);
        run = new PuzzleRun(ans, hints.Length, IsCompleted, new PrefsRunState(IsDailyMode), CurrencyWallet.Instance, completion, stats);
        // A reload in place sets the pad up again: the listeners of the previous puzzle's pad go.
        OnLivesUpdate = null;
        if (IsCompleted) gamePlay?.InitGamePlay(ans, CheckSolvedAnswer);
        else gamePlay?.InitGamePlay(ans.Length, CheckUnsolvedAnswer, hints, HintClick, SetHintPurchase, ref OnLivesUpdate);
        hintObj = null;
        answer = ans;
        // Notes belong to a puzzle still to solve; a solved one has nothing to note.
        pencil?.gameObject.SetActive(!IsCompleted);
        pencil?.Setup(PencilMarks.PuzzleKey(currentPuzzle, IsDailyMode, Prefs.DailyPuzzleIndex));
        OnAnswerInput(STATUS.RESET);

        yield return new WaitUntil(() => puzzleSet);
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitWhile(() => !Const.Is_GameLoaded);
        yield return WaitForEndOfFrame.Instance;

        if (!IsDailyMode)
        {
            Offers.ClearUpdateDialogRequest();
            yield return WaitForEndOfFrame.Instance;
        }

        yield return new WaitWhile(DialogController.IsDialogShowing);
        if (Const.GameSession >= 2 && Prefs.Unlocked_Category <= 0 && Prefs.Unlocked_Level <= 0)
            Offers.OfferFirstLogin();
        Offers.OfferRateUs();

        yield return new WaitWhile(DialogController.IsDialogShowing);
        Offers.OfferDailyBonus();

        yield return new WaitWhile(DialogController.IsDialogShowing);
        Offers.OfferSeasonalChallenge();

        yield return new WaitWhile(DialogController.IsDialogShowing);
        yield return Resources.UnloadUnusedAssets();

        Const.Is_GameLoaded = true;
        if (isShowBanner) GameServices.Ads.ShowBannerAds();
        if (Const.GameSession >= 2) Offers.EnsureMissionTracker();

        if (IsDailyMode || Prefs.IsHowToShown || !Offers.HasHowTo)
        {
            var puzzle = currentPuzzle;
            Offers.OfferRiddleTip(puzzle, () =>
            {
                if (Exists(this) && ReferenceEquals(currentPuzzle, puzzle)) StartCoroutine(DelayLivesAnimation(GetSolvedPercText(), false, true, false));
            });
        }
        else
        {
            OnLivesUpdate?.Invoke(2, false);
            Offers.ShowHowTo(() => StartCoroutine(DelayLivesAnimation(GetSolvedPercText(), false, true, false)));
        }
        _loading = null;
    }

    private static IEnumerator WaitForCatalogue(Func<bool> ready)
    {
        var waited = 0f;
        while (!ready() && waited < CatalogueWaitSeconds)
        {
            waited += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>The day of the month, the month's name and the year: "7 March, 2026".</summary>
    public static string DailyDate(DateTime day) => day.ToString("d MMMM, yyyy", CultureInfo.InvariantCulture);

    private HintData[] MakeHints(Puzzle puzzle, Func<string, Sprite?> picture)
    {
        var hints = new HintData[puzzle.hints.Length];
        for (var i = 0; i < hints.Length; i++)
        {
            var h = puzzle.hints[i];
            hints[i] = new HintData(picture(h.url), h.value, GetHintPurchase(i));
        }
        return hints;
    }

    private void SetPicture(Sprite? picture)
    {
        if (questionPanel is null) return;
        questionPanel.sprite = picture;
        questionPanel.color = picture is null ? Color.Clear : Color.White;
    }

    // A cursor beyond a newer, shorter catalogue: the screen lifts its cover and hands over to the map.
    private void LeaveForMissingPuzzle()
    {
        Log.Error($"[Main] No puzzle at {categoryNumber}/{levelNumber}/{puzzleNumber} (daily {IsDailyMode}); leaving the puzzle screen");
        puzzleSet = true;
        Const.Is_GameLoaded = true;
        _loading = null;
        CUtils.LoadScene(IsDailyMode ? CommonConst.HOME_SCENE_NO : CommonConst.WORLD_SCENE_NO, true);
    }

    public string GetSolvedPercText() =>
        string.Format(CultureInfo.InvariantCulture, SolvedPercFormat,
            WordHitsDigits.percentage(Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));

    // ---- judging ----------------------------------------------------------------------------

    /// <summary>Tints every answer box.</summary>
    public void OnAnswerInput(STATUS status)
    {
        if (OutputObjects is null) return;
        // The boxes' own faces: their rims and digits keep their colours.
        foreach (var child in OutputObjects.GetChildren())
        {
            if (child.GetComponent<Image>() is not { } box) continue;
            Tweens.Kill(box);
            switch (status)
            {
                case STATUS.CORRECT: box.color = CorrectAnswerColor; break;
                case STATUS.INCORRECT: box.color = InCorrectAnswerColor; break;
                default: box.TweenColor(ResetColor, 0.5f); break;
            }
        }
    }

    public void CheckUnsolvedAnswer(string ans)
    {
        if (run is null) return;
        enteredAnswer = true;
        switch (run.Submit(ans))
        {
            case Verdict.NoLivesLeft:
                StartCoroutine(DelayLivesAnimation(NoLivesLeftText, true, false, false));
                break;
            case Verdict.Correct:
                OnAnswerInput(STATUS.CORRECT);
                Complete();
                break;
            case Verdict.LostALife:
            case Verdict.LostLastLife:
                OnAnswerInput(STATUS.INCORRECT);
                UpdateLivesLost();
                break;
        }
        Sound.Live?.Play(Sound.Others.Alphabets, 0.5f);
    }

    public void CheckSolvedAnswer(string ans)
    {
        if (run is null) return;
        enteredAnswer = true;
        switch (run.Submit(ans))
        {
            case Verdict.Correct:
                OnAnswerInput(STATUS.CORRECT);
                Complete();
                break;
            case Verdict.WrongOnReplay:
                OnAnswerInput(STATUS.INCORRECT);
                StartCoroutine(DelaysolvedAnimation(WrongAnswerText));
                break;
        }
    }

    private void Complete()
    {
        HeaderManager.instance?.PS?.Stop();
        OnComplete(true, 0.2f);
    }

    // ---- lives ------------------------------------------------------------------------------

    /// <summary>Plays back a life the run has taken.</summary>
    public void UpdateLivesLost()
    {
        gamePlay?.SetEnter(false);
        StartCoroutine(DelayLivesAnimation(LivesLeft <= 0 ? LostAllLivesText : LostALifeText, true, false, true));
    }

    /// <summary>One life more (a watched video's reward).</summary>
    public void UpdateLivesAdd()
    {
        if (run is null) LivesLeft += 1;
        else run.AddLife();
        ShowLifeGained();
    }

    private void ShowLifeGained()
    {
        OnLivesUpdate?.Invoke(LivesLeft, false);
        BlockInput = false;
        Sound.Live?.Play(Sound.Others.LifeGain, 0.25f);
        gamePlay?.SetEnter(true);
    }

    public IEnumerator DelayLivesAnimation(string message, bool checkForLives, bool firstTime, bool reset)
    {
        BlockInput = true;
        gamePlay?.SetEnter(false);
        yield return new WaitWhile(ToastShowing);
        Toast.ShowMessage(message, 2f);
        yield return new WaitForSeconds(2.5f);
        OnLivesUpdate?.Invoke(LivesLeft, reset);
        OnAnswerInput(STATUS.RESET);
        yield return new WaitForSeconds(0.5f);
        if (checkForLives) Sound.Live?.Play(Sound.Others.LifeLost, 0.25f);
        else if (firstTime && LivesLeft > 0) Sound.Live?.Play(Sound.Others.LifeGain, 0.25f);
        BlockInput = false;
        gamePlay?.SetEnter(true);
        if (checkForLives && LivesLeft <= 0 && !IsCompleted)
        {
            yield return new WaitForSeconds(0.7f);
            DialogController.instance?.ShowDialog(DialogType.Revive, DialogShow.REPLACE_CURRENT);
        }
    }

    public IEnumerator DelaysolvedAnimation(string message)
    {
        BlockInput = true;
        gamePlay?.SetEnter(false);
        yield return new WaitWhile(ToastShowing);
        Toast.ShowMessage(message, 2f);
        yield return new WaitForSeconds(2.5f);
        OnAnswerInput(STATUS.RESET);
        yield return new WaitForSeconds(0.5f);
        BlockInput = false;
        gamePlay?.SetAnswer("", false);
    }

    private static bool ToastShowing() => Exists(Toast.instance) && Toast.instance.isShowing;

    // ---- completion -------------------------------------------------------------------------

    /// <summary>
    /// Completes the puzzle (false means skipped): the run commits at once, and the win panel or the daily
    /// reward plays it back after <paramref name="waitTime"/> s. Once per load.
    /// </summary>
    public void OnComplete(bool isCompleted, float waitTime)
    {
        if (Const.Is_WinDialogOpen || _completionPlayed || run is null) return;
        Const.Is_WinDialogOpen = true;
        _completionPlayed = true;
        var outcome = run.Complete(isCompleted);
        pencil?.Clear();
        Timer.Schedule(this, waitTime, () =>
        {
            if (Exists(this)) Completed(outcome);
        });
    }

    private void Completed(PuzzleOutcome? outcome)
    {
        OnAnswerInput(STATUS.RESET);
        if (outcome is MainOutcome main)
        {
            if (main.WordNumber > 0) Offers.SubmitPuzzleCountScore(main.WordNumber);
            if (Exists(WinDialog.instance))
            {
                WinDialog.instance.LoadWinDialog(main);
                return;
            }
            // Committed already; with no panel to celebrate, play goes straight on.
            Log.Error("[Main] No win panel on the puzzle screen");
            Const.Is_WinDialogOpen = false;
            GameServices.Ads.ShowInterstitial(WinDialog.NextPuzzleScene());
            return;
        }
        if (outcome is not DailyOutcome daily) return;
        if (daily.AlreadyFinished)
        {
            Toast.ShowMessage(DailyAgainText, 2f);
            Timer.Schedule(this, 2.5f, () =>
            {
                // Whether or not the scene may change now, the completion is over.
                Const.Is_WinDialogOpen = false;
                CUtils.LoadScene(CommonConst.HOME_SCENE_NO, false);
            });
            return;
        }
        Offers.ReportDailyProgress(100);
        if (daily.HasGift) GiftHandOff.Show(daily.GiftLabel, daily.GiftAmount, daily.GiftCoins, RemoteVar.PuzzleGiftTitle);
        Const.Is_WinDialogOpen = false;
    }

    /// <summary>Developer shortcut; does nothing in a release build.</summary>
    public void TestingWinButton()
    {
        if (Const.IS_DEV_MODE) OnComplete(true, 0.2f);
    }

    // ---- hints ------------------------------------------------------------------------------

    public void HintClick(IPurchaseable card)
    {
        if (Const.Is_WinDialogOpen) return;
        if (pencil is { isOn: true } && card is HintObject noted)
        {
            pencil.Select(noted);
            return;
        }
        hintObj = card;
        Sound.Click();
        DialogController.instance?.ShowDialog(DialogType.HintDialog, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
    }

    /// <summary>
    /// The hint dialog's confirm: the run buys the remembered card (coins, flag and count together). On
    /// <see cref="PurchaseResult.Bought"/> the dialog closes and calls <see cref="OnHintPurchased"/>.
    /// </summary>
    public PurchaseResult OnHintPurchaseSelected(int cost)
    {
        if (hintObj is null || Const.Is_WinDialogOpen || run is null) return PurchaseResult.NotForSale;
        var result = run.BuyHint(HintIndex(hintObj), cost);
        if (result == PurchaseResult.Bought) Sound.Live?.Play(Sound.Others.Hint, 0.25f);
        else if (result == PurchaseResult.TooFewCoins) Toast.ShowMessage(NotEnoughCoinsText, 2f);
        return result;
    }

    /// <summary>Turns the paid card over.</summary>
    public void OnHintPurchased()
    {
        var card = hintObj;
        hintObj = null;
        card?.Purchase();
    }

    private static int HintIndex(IPurchaseable card) => card is HintObject h ? h.hintIndex : -1;

    public void SetHintPurchase(int index) => new PrefsRunState(IsDailyMode).SetHintPurchased(index);

    public bool GetHintPurchase(int index) => new PrefsRunState(IsDailyMode).GetHintPurchased(index);

    // ---- skip and revive --------------------------------------------------------------------

    public void OnSkip()
    {
        Sound.Click();
        if (IsCompleted)
        {
            if (IsDailyMode) CUtils.LoadScene(CommonConst.HOME_SCENE_NO, true);
            else if (Exists(WinDialog.instance)) WinDialog.instance.Skip();
            return;
        }
        HeaderManager.instance?.PS?.Stop();
        DialogController.instance?.ShowDialog(DialogType.Skip, DialogShow.REPLACE_CURRENT);
    }

    public void OnSkipSelected(int cost)
    {
        if (Const.Is_WinDialogOpen || run is null) return;
        Sound.Click();
        var result = run.Skip(cost);
        if (result == PurchaseResult.TooFewCoins) Toast.ShowMessage(NotEnoughCoinsText, 2f);
        if (result != PurchaseResult.Bought) return;
        BlockInput = true;
        gamePlay?.SetAnswer(answer, false);
        OnAnswerInput(STATUS.CORRECT);
        OnComplete(false, 2f);
    }

    public void OnSkipClose()
    {
        if (enteredAnswer && LivesLeft <= 0)
            DialogController.instance?.ShowDialog(DialogType.Revive, DialogShow.REPLACE_CURRENT);
    }

    public void OnReviveClose() =>
        CUtils.LoadScene(IsDailyMode ? CommonConst.HOME_SCENE_NO : CommonConst.WORLD_SCENE_NO, true);

    public void OnBuyLivesSelected(int cost)
    {
        Sound.Click();
        if (run is null) return;
        var result = run.BuyLife(cost);
        if (result == PurchaseResult.Bought) ShowLifeGained();
        else if (result == PurchaseResult.TooFewCoins) Toast.ShowMessage(NotEnoughCoinsText, 2f);
    }

    // ---- calculator, share, video -----------------------------------------------------------

    public void ToggleCalculator()
    {
        if (Const.Is_WinDialogOpen) return;
        Sound.Click();
        var showing = !IsCalculatorShown;
        if (_toggleAnimation?.Toggle() == true) RouteKeysToCalculator(showing);
    }

    public void HideCalculator()
    {
        // Only a panel that is out goes back (the same as toggling it towards hidden).
        if (!IsCalculatorShown) return;
        if (_toggleAnimation?.Toggle() == true) RouteKeysToCalculator(false);
    }

    /// <summary>The back key: the calculator closes first (a panel still sliding in keeps the key too); true when it took the key.</summary>
    public bool HideCalculatorForBack()
    {
        if (!IsCalculatorShown && !_keysToCalculator) return false;
        HideCalculator();
        return true;
    }

    private bool _keysToCalculator;

    // Decided when the slide starts: from then on typing goes to the panel that is coming in.
    private void RouteKeysToCalculator(bool toCalculator)
    {
        _keysToCalculator = toCalculator;
        if (gamePlay?.GetComponent<PadKeyboard>() is { } pad) pad.enabled = !toCalculator;
        if (calculatorObj?.GetComponent<Quillix.GamePlay.Calculator.CalculatorKeyboard>() is { } calc) calc.enabled = toCalculator;
    }

    /// <summary>Whether the calculator panel has slid out.</summary>
    public bool IsCalculatorShown => _toggleAnimation is ToggleAnimation { IsFlipped: true };

    public void OnBtnShare()
    {
        if (Const.Is_WinDialogOpen) return;
        Sound.Click();
        Const.IS_Champion_Press = false;
        Offers.HandPictureToShare(questionPanel?.sprite, fromWinPanel: false);
        DialogController.instance?.ShowDialog(DialogType.Share, DialogShow.REPLACE_CURRENT, true);
    }

    public void OnWinBtnShare()
    {
        Sound.Click();
        Const.Is_WinDialogOpen = false;
        Const.IS_Champion_Press = false;
        Offers.HandPictureToShare(questionPanel?.sprite, fromWinPanel: true);
        DialogController.instance?.ShowDialog(DialogType.Share, DialogShow.REPLACE_CURRENT, true);
        Const.Is_WinDialogOpen = true;
    }

    public void ShowRewardVideo()
    {
        if (Const.Is_WinDialogOpen) return;
        Sound.Click();
        if (!GameServices.Ads.IsRewardedVideoReady)
        {
            Toast.ShowMessage(AdNotReadyText, 2f);
            return;
        }
        // The coins are owed (and saved) the moment the video is confirmed, then flown.
        GameServices.Ads.ShowRewardedVideo(() =>
        {
            var owed = RewardLedger.Owe(Const.RewardVideo_Coins);
            Prefs.Save();
            CoinReward.Pay(owed, null);
        });
    }
}
