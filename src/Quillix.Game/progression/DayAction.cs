// The game day: a new one begins 24 hours after the previous one began, and resets the daily state —
// the daily puzzle and its lives and hints, the daily-bonus and free-spin timers, the login mission.
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game;

public sealed class DayAction : GenericSingleton<DayAction>
{
    public bool isNewDay;
    public bool isInit;

    /// <summary>Raised after each new-day reset (the home screen's stickers, tests).</summary>
    public static event Action? NewDayStarted;

    static DayAction() => GameState.Register(static () => NewDayStarted = null);

    protected override void OnSingletonAwake()
    {
        DontDestroyOnLoad(gameObject);
        Prefs.onPuzzleClockComplete += CheckBonusTimer;
        // Listening before the loader exists: the daily catalogue is announced only to those listening then.
        Puzzle_Deserialize.parseComplete -= OnDailyCatalogue;
        Puzzle_Deserialize.parseComplete += OnDailyCatalogue;
        _ = Puzzle_Deserialize.instance;
        CheckBonusTimer();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckBonusTimer();
    }

    protected override void OnDisable() => Prefs.onPuzzleClockComplete -= CheckBonusTimer;

    /// <summary>Starts a new game day when one is due.</summary>
    public void CheckBonusTimer()
    {
        switch (DayRules.Check(Prefs.DailyBonusTimerStartDateTime, Clock.Now, Const.DailyPuzzle_Time))
        {
            case DayRules.DayCheck.SameDay:
                return;
            case DayRules.DayCheck.ClockMovedBack:
                // The same day goes on from now: no second daily reward, and the next day at most a day away.
                Log.Warning("[Day] The clock reads earlier than the start of the game day; the day goes on from now");
                Prefs.DailyBonusTimerStartDateTime = DayRules.Stamp(Clock.Now);
                return;
        }
        PlayerPrefs.DeleteKey(KvTimer.KeyPrefix + DailyRewardTimer.TimerName);
        Prefs.isDailyRewardTimerStart = false;
        PlayerPrefs.DeleteKey(KvTimer.KeyPrefix + PuzzleTimer.TimerName);
        Prefs.isPuzzleTimerStart = false;
        isNewDay = true;
        isInit = false;
        CheckForDay();
        if (DialogController.IsDialogShowing()) DialogController.CloseCurrentDialog();
        else if (Const.IS_Daily_PuzzlePress && SceneManager.GetActiveScene().buildIndex == CommonConst.GAMEPLAY_SCENE_NO)
            CUtils.LoadScene(CommonConst.GAMEPLAY_SCENE_NO, true);
    }

    /// <summary>The new-day reset, once per new day.</summary>
    public void CheckForDay()
    {
        if (isInit) return;
        isInit = true;
        Prefs.isSpinTimerStart = false;
        Prefs.Daily_Puzzle_Lives_Left = Const.MaxLives;
        Prefs.ResetDailyHintPurchased();
        Prefs.isDailyRewardTimerStart = false;
        if (Puzzle_Deserialize.IsParse) GetPuzzleWord();
        else _choicePending = true;
        Prefs.DailyBonusTimerStartDateTime = DayRules.Stamp(Clock.Now);
        Prefs.LastdayNumber = -1;
        Prefs.totalLoginMissionDay += 1;
        Prefs.Save();
        SafeRaise.Raise(NewDayStarted, nameof(NewDayStarted));
    }

    /// <summary>Forces a new day now.</summary>
    public void ReloadDayData()
    {
        isNewDay = true;
        isInit = false;
        CheckForDay();
    }

    private bool _choicePending;

    private void OnDailyCatalogue()
    {
        Puzzle_Deserialize.parseComplete -= OnDailyCatalogue;
        if (!_choicePending) return;
        _choicePending = false;
        GetPuzzleWord();
    }

    /// <summary>Chooses today's daily puzzle: the next in order while any is left, then one at random.</summary>
    public void GetPuzzleWord()
    {
        if (isNewDay)
        {
            Prefs.IS_Daily_Puzzle_Finished = false;
            Prefs.PuzzleTime = 0;
            Prefs.isPuzzleTimerStart = false;
        }
        var served = Prefs.unlockedDailyPuzzleWord;
        var total = Prefs.totalWords_Puzzle;
        Prefs.DailyPuzzleIndex = DayRules.NextDailyIndex(ref served, total, n => GameRandom.Range(0, n));
        Prefs.unlockedDailyPuzzleWord = served;
        isNewDay = false;
        if (Exists(Stickers.instance)) Stickers.instance.ShowStickerButtons();
        Prefs.Save();
    }

    /// <summary>Today's daily puzzle is still to be solved.</summary>
    public static bool isPuzzleAvailale() => !Prefs.IS_Daily_Puzzle_Finished;
}
