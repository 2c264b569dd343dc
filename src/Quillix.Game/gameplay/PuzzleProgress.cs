// What a puzzle run reads and commits in the player's store: lives and hint flags of the main game and of
// the daily puzzle, the wallet, and the completions that move the progress cursors on.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>Lives and hint flags in the preference store: the daily puzzle keeps its own.</summary>
public sealed class PrefsRunState : IPuzzleRunState
{
    public PrefsRunState(bool daily) => Daily = daily;

    public bool Daily { get; }

    public int Lives
    {
        get => Daily ? Prefs.Daily_Puzzle_Lives_Left : Prefs.Lives_Left;
        set
        {
            if (Daily) Prefs.Daily_Puzzle_Lives_Left = value;
            else Prefs.Lives_Left = value;
        }
    }

    public bool GetHintPurchased(int index) => Daily ? Prefs.GetDailyHintPurchased(index) : Prefs.GetHintPurchased(index);

    public void SetHintPurchased(int index)
    {
        if (Daily) Prefs.SetDailyHintPurchased(index, true);
        else Prefs.SetHintPurchased(index, true);
    }

    public void CountHint() => Prefs.totalHintAdded += 1;

    public void CountSkip() => Prefs.TotalSkip += 1;
}

/// <summary>The coin wallet.</summary>
public sealed class CurrencyWallet : ICoinWallet
{
    public static readonly CurrencyWallet Instance = new();

    public bool Debit(int amount) => CurrencyController.DebitBalance(amount);
}

/// <summary>A run kept in memory only (a puzzle looked at outside the game's progress).</summary>
public sealed class MemoryRunState : IPuzzleRunState
{
    private readonly HashSet<int> _hints = new();

    public int Lives { get; set; } = Const.MaxLives;
    public int Hints { get; private set; }
    public int Skips { get; private set; }

    public bool GetHintPurchased(int index) => _hints.Contains(index);
    public void SetHintPurchased(int index) => _hints.Add(index);
    public void CountHint() => Hints++;
    public void CountSkip() => Skips++;
}

/// <summary>A wallet kept in memory only.</summary>
public sealed class MemoryWallet : ICoinWallet
{
    public MemoryWallet(int balance) => Balance = balance;

    public int Balance { get; private set; }

    public bool Debit(int amount)
    {
        if (amount < 0 || Balance < amount) return false;
        Balance -= amount;
        return true;
    }
}

/// <summary>Where a solved main-game puzzle stood, read from the active cursor before it moves.</summary>
public readonly record struct WinStatus(int numWords, int numLevels, int words, int levels, bool isLastLevel, bool isLevelUp, bool isWorldUp);

/// <summary>What completing a main-game puzzle committed.</summary>
public sealed class MainOutcome : PuzzleOutcome
{
    internal MainOutcome(bool solved, WinStatus status) : base(solved) => Status = status;

    public WinStatus Status { get; }

    /// <summary>Where the level bar fills to.</summary>
    public float FillTarget { get; internal set; }

    /// <summary>The puzzle's reward, owed until its coin flight lands (or the app ends first).</summary>
    public RewardLedger.Owed? Reward { get; internal set; }

    /// <summary>The level's reward, owed until the level-up dialog pays it.</summary>
    public RewardLedger.Owed? LevelReward { get; internal set; }

    /// <summary>The medal's coins for the category this solve finished; the medal dialog flies them.</summary>
    public RewardLedger.Owed? CategoryReward { get; internal set; }

    /// <summary>The seasonal mission's target was reached by this solve.</summary>
    public bool SeasonCompleted { get; internal set; }

    /// <summary>The puzzle's number, stored when it was the frontier puzzle; 0 otherwise.</summary>
    public int WordNumber { get; internal set; }
}

/// <summary>Completing a main-game puzzle: the cursors, lives, hint flags, counters and the owed reward, in one save.</summary>
public sealed class MainCompletion : IPuzzleCompletion
{
    public const string SeasonFailureText = "_______ Win Dialog SetNextGame Exception";
    public const string StatusFailureText = "_________ LoadWinDialog Exception";

    private readonly Puzzle? _puzzle;

    public MainCompletion(Puzzle? puzzle) => _puzzle = puzzle;

    /// <summary>Where the puzzle at the active cursor stands in its level and category.</summary>
    public static WinStatus ReadStatus()
    {
        var category = Prefs.Active_Category;
        var level = Prefs.Active_Level;
        var numWords = GameData_Deserialize.Total_Words(category, level) - 1;
        var numLevels = GameData_Deserialize.Total_Levels(category) - 1;
        var words = Prefs.Active_Word;
        return new WinStatus(numWords, numLevels, words, level, Prefs.IsLastLevel(), words >= numWords, level >= numLevels);
    }

    /// <summary>Moves the active cursor past the puzzle <paramref name="s"/> describes.</summary>
    public static void MoveActiveCursor(WinStatus s)
    {
        Prefs.Active_Word = s.words < s.numWords ? s.words + 1 : 0;
        if (!s.isLevelUp) return;
        Prefs.Active_Level = s.levels < s.numLevels ? s.levels + 1 : 0;
        if (!s.isWorldUp) return;
        if (!Prefs.AreYouChampion) Prefs.Active_Category += 1;
        if (Prefs.Unlocked_Category < Prefs.Active_Category)
        {
            Prefs.Unlocked_Category = Prefs.Active_Category;
            Prefs.IsTempRateUsHide = false;
        }
    }

    /// <summary>From a replayed puzzle to the next one: only the active cursor moves.</summary>
    public static void SkipReplay()
    {
        MoveActiveCursor(ReadStatus());
        Prefs.Save();
    }

    public PuzzleOutcome Complete(bool solved)
    {
        var s = ReadStatus();
        var outcome = new MainOutcome(solved, s);
        if (s.isLastLevel && _puzzle is not null && _puzzle.TryGetNumber(out var number))
        {
            Prefs.WordNumber = number;
            outcome.WordNumber = number;
        }
        try
        {
            if (s.isLevelUp && s.isLastLevel)
            {
                Analytics("Levels", "Selected", Prefs.Active_Category + "-" + Prefs.Active_Level);
                if (s.isWorldUp) Analytics("Category", "Selected", Prefs.currentWorldName);
            }
            else if (!s.isLevelUp && s.isLastLevel)
            {
                Analytics("Words", "Selected", Prefs.Active_Word.ToString(CultureInfo.InvariantCulture));
            }
            Prefs.GameState = string.Join('|', Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word);
        }
        catch (Exception e)
        {
            Log.Exception(e, StatusFailureText);
        }

        // Each new puzzle solved or paid for at the frontier counts for the puzzles mission.
        if (s.isLastLevel) Prefs.totalWordFindAdded += 1;
        // Only a new puzzle solved at the frontier earns weekly points (not a replay, not a paid skip).
        if (s.isLastLevel && solved) Online.GooglePlayController.AddScoreforLB(Online.TypeofPoint.word);
        MoveActiveCursor(s);
        if (s.isLastLevel) outcome.SeasonCompleted = CountSeasonMission();
        // The bar reads the moved active cursor against the unlocked one not yet moved.
        outcome.FillTarget = s.isLevelUp ? 1f
            : Prefs.Active_Level > Prefs.Unlocked_Level || Prefs.Active_Category > Prefs.Unlocked_Category ? 0f
            : (s.words + 1) / (float)(s.numWords + 1);

        Analytics("Progress", "Word_Complete", Prefs.Active_Word.ToString(CultureInfo.InvariantCulture));
        if (s.isLastLevel)
        {
            CommitFrontier(s);
            if (solved) outcome.Reward = RewardLedger.Owe(Const.WORD_COIN);
            if (s.isLevelUp && !s.isWorldUp) outcome.LevelReward = RewardLedger.Owe(Const.Level_Completion_Coins);
            // A finished category's medal coins are owed here too, so a quit before the medal shows keeps them.
            if (s.isLevelUp && s.isWorldUp && Prefs.Unlocked_Category <= GameData_Deserialize.Total_Categories())
                outcome.CategoryReward = MedalRules.Commit(MedalRules.FinishedCategory, Const.Category_Completion_Coins);
        }
        // One save: the moved cursors and what they earned reach the disk together.
        Prefs.Save();
        return outcome;
    }

    private static void CommitFrontier(WinStatus s)
    {
        if (s.isLevelUp)
        {
            AnalyticsScript.FBLevelUp("Level_Complete", "Level", Prefs.Active_Level.ToString(CultureInfo.InvariantCulture));
            Analytics("Activity", "Event", "Level_Complete");
            Analytics("Progress", "Level_Complete", Prefs.Active_Level.ToString(CultureInfo.InvariantCulture));
            Prefs.TotalUnlockedLevelAdded += 1;
            WinDialog.RaiseLevelUp(Prefs.TotalUnlockedLevelAdded);
        }
        if (s.isWorldUp && s.isLevelUp)
        {
            Analytics("Activity", "Event", "Category_Complete");
            Analytics("Progress", "Category_Complete", Prefs.Active_Category.ToString(CultureInfo.InvariantCulture));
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

    // True when this solve reached the seasonal mission's target.
    private static bool CountSeasonMission()
    {
        try
        {
            var target = Const.Season_Mission_Data?.target ?? 0;
            if (!Prefs.isSeasonableMissionActive || Prefs.isSeasonMissionAchive || Const.SeasonMissionIndex <= 0) return false;
            if (target <= 0 || target < Prefs.seasonMissionCounter) return false;
            Prefs.seasonMissionCounter += 1;
            return Prefs.seasonMissionCounter >= target;
        }
        catch (Exception e)
        {
            Log.Exception(e, SeasonFailureText);
            return false;
        }
    }

    private static void Analytics(string eventName, string parameter, string value) => AnalyticsScript.SendEvent(eventName, parameter, value);
}

/// <summary>What completing the daily puzzle committed.</summary>
public sealed class DailyOutcome : PuzzleOutcome
{
    internal DailyOutcome(bool solved, bool alreadyFinished, string giftLabel, int giftAmount, RewardLedger.Owed? giftCoins) : base(solved)
    {
        AlreadyFinished = alreadyFinished;
        GiftLabel = giftLabel;
        GiftAmount = giftAmount;
        GiftCoins = giftCoins;
    }

    /// <summary>Solved again the same day: no gift.</summary>
    public bool AlreadyFinished { get; }

    public string GiftLabel { get; }
    public int GiftAmount { get; }

    /// <summary>A gift of coins, owed until its flight lands (spins are on the player's count already).</summary>
    public RewardLedger.Owed? GiftCoins { get; }
    public bool HasGift => GiftLabel.Length > 0;
}

/// <summary>Completing the daily puzzle: the finished flag, the count, the countdown and the gift drawn and stored.</summary>
public sealed class DailyCompletion : IPuzzleCompletion
{
    private readonly Action _startTimer;

    /// <param name="startTimer">Starts the countdown to the next daily puzzle when it is not running.</param>
    public DailyCompletion(Action startTimer) => _startTimer = startTimer ?? throw new ArgumentNullException(nameof(startTimer));

    public PuzzleOutcome Complete(bool solved)
    {
        if (Prefs.IS_Daily_Puzzle_Finished) return new DailyOutcome(solved, alreadyFinished: true, "", 0, null);
        Prefs.IS_Daily_Puzzle_Finished = true;
        Prefs.TotalSolved_Daily_Challenge += 1;
        if (!Prefs.isPuzzleTimerStart) _startTimer();
        var (label, amount) = DrawGift(Const.Daily_Puzzle_Gifts);
        var coins = GiftHandOff.Commit(label, amount);
        Prefs.Save();
        return new DailyOutcome(solved, alreadyFinished: false, label, amount, coins);
    }

    /// <summary>One "index|label|amount" entry drawn uniformly; an empty list or entry gives no gift.</summary>
    public static (string Label, int Amount) DrawGift(string[]? gifts)
    {
        if (gifts is null || gifts.Length == 0) return ("", 0);
        var parts = (gifts[GameRandom.Range(0, gifts.Length)] ?? "").Split('|');
        var label = parts.Length > 1 ? parts[1] : "";
        var amount = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return (label, amount);
    }
}
