// The daily puzzle: its dialog (today's date, play, or the countdown once solved) and the persisted
// countdown to local midnight, which survives restarts through its stored start.
using System.Collections;
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class DailyPuzzleController : Dialog
{
    public const string PlayText = "Play";
    public const string ShowText = "Show";

    /// <summary>The toast when there is no daily puzzle to play.</summary>
    public const string NoPuzzleText = "No daily puzzle today";

    public static DailyPuzzleController? instance;

    /// <summary>
    /// Registers a reset that drops the static reference, so a dialog from a previous game state is
    /// not taken for the current one.
    /// </summary>
    static DailyPuzzleController() => GameState.Register(static () => instance = null);

    public Text? Datetext;
    public Text? Month_YearTxt;
    public Text? btnText;
    public Text? timerText;
    public Button? btnPlay;
    public Button? closeButton;
    public GameObject? ActivePuzzlePanel;
    public GameObject? AciveTimerPanel;
    public DayOfWeek day_of_week;

    protected override void OnAwake()
    {
        instance = this;
        closeButton?.onClick.AddListener(btnClose);
    }

    protected override void OnShow() => SetPuzzle();

    public void SetPuzzle()
    {
        // Runs on each show. Old listeners are removed and PlayDailyPuzzle is added last, so
        // reopening the dialog does not make one click play several times. An exception in any
        // step is logged and skips the remaining ones.
        try
        {
            setDate();
            btnPlay?.onClick.RemoveAllListeners();
            if (!Prefs.IS_Daily_Puzzle_Finished) DisableTimer();
            else ActiveTimer();
            btnPlay?.onClick.AddListener(PlayDailyPuzzle);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Puzzle Not Set");
        }
    }

    public void setDate()
    {
        // The clock is read once, so day, month and weekday agree even if midnight passes
        // meanwhile.
        var today = Clock.Now;
        if (Datetext is not null) Datetext.text = today.Day.ToString(CultureInfo.InvariantCulture);
        if (Month_YearTxt is not null) Month_YearTxt.text = today.ToString("MMM", CultureInfo.InvariantCulture);
        day_of_week = today.DayOfWeek;
    }

    /// <summary>Not solved today: the play panel and a pulsing play button.</summary>
    public void DisableTimer()
    {
        // With the flag cleared, the next ActiveTimer starts a fresh countdown, and a display loop
        // still running stops touching this dialog's panels.
        Prefs.isPuzzleTimerStart = false;
        ActivePuzzlePanel?.SetActive(true);
        AciveTimerPanel?.SetActive(false);
        if (btnText is not null) btnText.text = PlayText;
        if (btnPlay is not null) TweenManager.ButtonActiveEffect(btnPlay.transform, 1.2f);
    }

    /// <summary>Solved today: the countdown panel, the countdown started if it is not running.</summary>
    public void ActiveTimer()
    {
        ActivePuzzlePanel?.SetActive(false);
        AciveTimerPanel?.SetActive(true);
        // Must come before RemainingText is read: with no countdown created yet, that text would
        // be "00:00:00".
        ShowClockText();
        if (btnText is not null) btnText.text = ShowText;
        UpdateText(PuzzleTimer.instance.RemainingText);
    }

    public void ShowClockText()
    {
        if (!Prefs.isPuzzleTimerStart) PuzzleTimer.instance.OnBtnPress();
    }

    public void UpdateText(string text)
    {
        if (timerText is not null) timerText.text = text;
    }

    public void PlayDailyPuzzle()
    {
        PlayButton();
        // Checked before any state changes, so an empty catalogue leaves the dialog open and the
        // daily flag as it was.
        if (!HasPuzzle)
        {
            Toast.ShowMessage(NoPuzzleText, 2f);
            return;
        }
        if (!Prefs.IsPuzzleIntroduced) Prefs.IsPuzzleIntroduced = true;
        // DayAction also reads this flag: when a new day starts during play with no dialog
        // showing, it reloads the gameplay scene.
        Const.IS_Daily_PuzzlePress = true;
        // The move to the puzzle is handed to Close as a callback. From another scene it loads
        // gameplay; already there, it asks MainController to reload, or does nothing if none
        // exists.
        Close(() =>
        {
            if (SceneManager.GetActiveScene().buildIndex != CommonConst.GAMEPLAY_SCENE_NO) CUtils.LoadScene(CommonConst.GAMEPLAY_SCENE_NO, true);
            else if (Exists(MainController.instance)) MainController.instance.LoadGameScene();
        });
    }

    /// <summary>The daily catalogue in force has a puzzle to play.</summary>
    public static bool HasPuzzle => Puzzle_Deserialize.Total_PuzzleWords() > 0;

    public void btnClose()
    {
        PlayButton();
        Close();
    }
}

/// <summary>The countdown to the next daily puzzle ("KvT3"), persisted across restarts.</summary>
public sealed class PuzzleTimer : Behaviour
{
    public const string ObjectName = "_PuzzleTimer";
    public const string TimerName = "KvT3";

    private static PuzzleTimer? _instance;

    static PuzzleTimer() => GameState.Register(static () =>
    {
        _instance = null;
        KvT3 = null;
    });

    /// <summary>
    /// Null until the first check or start of the session; CheckAndStart relies on that to know it
    /// must restore the stored countdown.
    /// </summary>
    public static KvTimer? KvT3;

    private Coroutine? _display;

    public static bool HasInstance => Exists(_instance);

    public static PuzzleTimer instance =>
        ServiceObject.Get(ref _instance, ObjectName, "______Unable to create PuzzleTimer object Exception")
        ?? throw new InvalidOperationException("The daily puzzle's countdown could not be made");

    /// <summary>The time left as "HH:mm:ss", or "00:00:00" when the countdown is not running.</summary>
    public string RemainingText => KvT3?.GetTime() ?? "00:00:00";

    protected override void Awake() => ServiceObject.Claim(ref _instance, this);

    protected override void Start() => CheckForPuzzleTimer();

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus) CheckAndStart(false);
    }

    /// <summary>Starts the countdown to local midnight.</summary>
    public void OnBtnPress()
    {
        // At 21:30:00, 77,400 seconds of the day are gone; with a day length of 86,400 that leaves
        // 9,000, shown as 02:30:00.
        var seconds = DayRules.SecondsToMidnight(Clock.Now, Const.DailyPuzzle_Time);
        // The length is stored because CheckAndStart needs it to rebuild the same countdown after
        // a restart.
        Prefs.PuzzleTime = seconds;
        // The old countdown stops before the new one saves: both use the same name, and stopping
        // deletes the stored start.
        KvT3?.StopTimer();
        KvT3 = new KvTimer(this, TimerName, seconds);
        KvT3.SaveTime();
        KvT3.StartTimer();
        Prefs.isPuzzleTimerStart = true;
        // Comes last because Display quits at once without the flag, and ends the countdown if the
        // timer is not started.
        StartDisplay();
    }

    public void CheckForPuzzleTimer() => CheckAndStart(true);

    /// <summary>
    /// The first call restores the countdown from storage; later calls only end one that has run
    /// out, and only when fromBGApp is false, as on regaining focus.
    /// </summary>
    public void CheckAndStart(bool fromBGApp)
    {
        if (KvT3 is null)
        {
            KvT3 = new KvTimer(this, TimerName, Prefs.PuzzleTime);
            var running = KvT3.isDataSave() && KvT3.CheckTimer();
            // Still running and flagged resumes it. Flagged but run out while the game was closed
            // ends it now. Without the flag, the timer object is kept but not started.
            if (running && Prefs.isPuzzleTimerStart)
            {
                KvT3.StartTimer();
                Prefs.isPuzzleTimerStart = true;
                StartDisplay();
            }
            else if (!running && Prefs.isPuzzleTimerStart) SetValues();
            return;
        }
        if (!KvT3.CheckTimer() && Prefs.isPuzzleTimerStart && !fromBGApp) SetValues();
    }

    /// <summary>Ends the countdown; the day check then finds the new day.</summary>
    public void SetValues()
    {
        StopDisplay();
        // Stopping the countdown deletes its stored start.
        KvT3?.StopTimer();
        // Cleared before the event, so listeners such as DayAction.CheckBonusTimer no longer find
        // a countdown marked as running.
        Prefs.isPuzzleTimerStart = false;
        Prefs.RaisePuzzleClockComplete();
    }

    private void StartDisplay()
    {
        // Stopping the previous loop first keeps a single display coroutine, however often the
        // countdown is restarted.
        StopDisplay();
        if (isActiveAndEnabled) _display = StartCoroutine(Display());
    }

    private void StopDisplay()
    {
        if (_display is not null) StopCoroutine(_display);
        _display = null;
    }

    private IEnumerator Display()
    {
        if (!Prefs.isPuzzleTimerStart) yield break;
        // Reads the static timer on each pass, so the loop ends once the timer stops or is
        // dropped.
        while (KvT3 is { isTimerStart: true })
        {
            if (Prefs.isPuzzleTimerStart && Exists(DailyPuzzleController.instance))
            {
                DailyPuzzleController.instance.AciveTimerPanel?.SetActive(true);
                DailyPuzzleController.instance.UpdateText(KvT3.GetTime());
            }
            yield return new WaitForSeconds(1f);
        }
        // Forgotten first, so that StopDisplay inside SetValues does not try to stop the coroutine
        // it is being called from.
        _display = null;
        SetValues();
    }
}
