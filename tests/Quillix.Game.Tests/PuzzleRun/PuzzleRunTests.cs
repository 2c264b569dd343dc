// The rules of one puzzle, without a screen: judging, lives, purchases around their prices, skipping and
// what a completion commits at the frontier, on a replay and in daily mode.
namespace Quillix.Game.Tests.PuzzleRunTests;

/// <summary>
/// A PuzzleRun gets its lives, wallet and completion from outside, so in-memory ones are enough
/// here. Submit judges answers, the Buy methods and Skip take coins, and Complete hands the result
/// to the completion, if there is one.
/// </summary>
public sealed class PuzzleRunTests : GameTest
{
    /// <summary>
    /// The defaults describe a new puzzle with three lives and ample coins; a test passes only what
    /// it is about. Without a completion, a right answer still ends the run but commits nothing.
    /// </summary>
    private static PuzzleRun Run(string answer = "42", bool replay = false, int coins = 1000, int hints = 3, MemoryRunState? state = null) =>
        new(answer, hints, replay, state ?? new MemoryRunState(), new MemoryWallet(coins), completion: null);

    /// <summary>
    /// Lives go 3, 2, 1, 0: the third wrong answer takes the last one, and the fourth is refused
    /// without a change. After a right answer further input is ignored, so "42,9" keeps all 3.
    /// </summary>
    [Theory]
    [InlineData("9,9,9,9", "LostALife,LostALife,LostLastLife,NoLivesLeft", 0)]
    [InlineData("9,42", "LostALife,Correct", 2)]
    [InlineData("42,9", "Correct,Ignored", 3)]
    [InlineData("9,9,42", "LostALife,LostALife,Correct", 1)]
    public void Answers_cost_a_life_each_until_none_is_left_and_a_right_one_completes(string typed, string verdicts, int livesLeft)
    {
        var run = Run();
        // ToList submits the answers now and in order. Without it they would not have been judged
        // when the lives are read below.
        var got = typed.Split(',').Select(run.Submit).ToList();
        Assert.Equal(verdicts.Split(',').Select(Enum.Parse<Verdict>), got);
        Assert.Equal(livesLeft, run.Lives);
        Assert.Equal(got.Contains(Verdict.Correct), run.IsComplete);
    }

    /// <summary>
    /// Answers are compared as text, not as numbers: leading zeros and spaces count, so "07" is
    /// wrong for "7".
    /// </summary>
    [Theory]
    [InlineData("007", "007", Verdict.Correct)]
    [InlineData("7", "07", Verdict.LostALife)]
    [InlineData("42", " 42", Verdict.LostALife)]
    [InlineData("42", "24", Verdict.LostALife)]
    public void An_answer_matches_character_for_character(string answer, string typed, Verdict verdict) =>
        Assert.Equal(verdict, Run(answer).Submit(typed));

    [Fact]
    public void A_replay_uses_no_life_and_a_run_at_zero_lives_judges_nothing()
    {
        // A replay starts with no lives here to show that it neither needs nor takes any.
        var replay = Run(replay: true, state: new MemoryRunState { Lives = 0 });
        Assert.Equal(Verdict.WrongOnReplay, replay.Submit("9"));
        Assert.Equal(0, replay.Lives);
        Assert.Equal(Verdict.Correct, replay.Submit("42"));

        var out_ = Run(state: new MemoryRunState { Lives = 0 });
        // Even the right answer is not judged without a life, but EnteredAnswer still records that
        // one was given.
        Assert.Equal(Verdict.NoLivesLeft, out_.Submit("42"));
        Assert.False(out_.IsComplete);
        Assert.True(out_.EnteredAnswer);
    }

    /// <summary>
    /// The price is 50, and a wallet with exactly that much can pay. One coin short changes
    /// nothing: balance, flag and count stay as they were.
    /// </summary>
    [Theory]
    [InlineData(49, PurchaseResult.TooFewCoins, 49)]
    [InlineData(50, PurchaseResult.Bought, 0)]
    [InlineData(51, PurchaseResult.Bought, 1)]
    public void A_hint_is_bought_with_its_flag_and_count_only_when_the_wallet_covers_it(int coins, PurchaseResult result, int left)
    {
        var state = new MemoryRunState();
        var wallet = new MemoryWallet(coins);
        var run = new PuzzleRun("42", 3, false, state, wallet, null);

        Assert.Equal(result, run.BuyHint(1, 50));
        Assert.Equal(left, wallet.Balance);
        Assert.Equal(result == PurchaseResult.Bought, run.IsHintPurchased(1));
        Assert.Equal(result == PurchaseResult.Bought ? 1 : 0, state.Hints);
    }

    [Fact]
    public void A_card_is_not_for_sale_twice_outside_the_puzzle_or_once_the_puzzle_is_done()
    {
        var wallet = new MemoryWallet(1000);
        // With 2 hints the valid cards are 0 and 1, so 2 is the first one outside.
        var run = new PuzzleRun("42", 2, false, new MemoryRunState(), wallet, null);
        Assert.Equal(PurchaseResult.Bought, run.BuyHint(0, 50));
        Assert.Equal(PurchaseResult.NotForSale, run.BuyHint(0, 50));
        Assert.Equal(PurchaseResult.NotForSale, run.BuyHint(2, 50));
        Assert.Equal(PurchaseResult.NotForSale, run.BuyHint(-1, 50));
        run.Submit("42");
        Assert.Equal(PurchaseResult.NotForSale, run.BuyHint(1, 50));
        Assert.Equal(PurchaseResult.NotForSale, run.BuyLife(25));
        Assert.Equal(PurchaseResult.NotForSale, run.Skip(100));
        // Only the first purchase took coins, 1000 - 50; none of the refused ones did.
        Assert.Equal(950, wallet.Balance);
    }

    [Theory]
    [InlineData(24, PurchaseResult.TooFewCoins, 0)]
    [InlineData(25, PurchaseResult.Bought, 1)]
    public void A_life_is_bought_only_when_the_wallet_covers_it_and_then_the_answer_is_judged_again(int coins, PurchaseResult result, int lives)
    {
        var run = Run(coins: coins, state: new MemoryRunState { Lives = 0 });
        Assert.Equal(result, run.BuyLife(25));
        Assert.Equal(lives, run.Lives);
        // One bought life is enough for the answer to be judged again. Without it the same right
        // answer is still refused.
        Assert.Equal(lives > 0 ? Verdict.Correct : Verdict.NoLivesLeft, run.Submit("42"));
    }

    [Theory]
    [InlineData(99, PurchaseResult.TooFewCoins)]
    [InlineData(100, PurchaseResult.Bought)]
    public void A_paid_skip_completes_the_puzzle_as_skipped(int coins, PurchaseResult result)
    {
        var state = new MemoryRunState();
        var completion = new RecordingCompletion();
        var run = new PuzzleRun("42", 0, false, state, new MemoryWallet(coins), completion);
        Assert.Equal(result, run.Skip(100));
        Assert.Equal(result == PurchaseResult.Bought, run.IsComplete);
        // The completion is told false, because a skipped puzzle was not solved.
        Assert.Equal(result == PurchaseResult.Bought ? [false] : [], completion.Calls);
        Assert.Equal(result == PurchaseResult.Bought ? 1 : 0, state.Skips);
        // Completing again hands back the first outcome and commits nothing more.
        run.Complete(true);
        // When the skip was too dear, Complete(true) is the first completion and is recorded.
        // After a paid skip it adds nothing, and the list keeps its single false.
        Assert.Equal(result == PurchaseResult.Bought ? [false] : [true], completion.Calls);
    }

    /// <summary>
    /// Records each solved flag, so a test can see how often and with what a run committed. The
    /// outcome comes from a real DailyCompletion, whose callback does nothing here.
    /// </summary>
    private sealed class RecordingCompletion : IPuzzleCompletion
    {
        public readonly List<bool> Calls = new();

        public PuzzleOutcome Complete(bool solved)
        {
            Calls.Add(solved);
            return new DailyCompletion(() => { }).Complete(solved);
        }
    }
}

/// <summary>What a main-game completion commits, on a small catalogue: level 0 of three puzzles, level 1 of two.</summary>
public sealed class MainCompletionTests : GameTest
{
    /// <summary>
    /// The completion needs a catalogue to know where a level or category ends. xUnit creates the
    /// class anew for each case, so each one starts from this catalogue.
    /// </summary>
    public MainCompletionTests()
    {
        GameData_Deserialize.GameData = new GameRoot
        {
            cat =
            [
                new Category { ct = "First", levels = [Level(3), Level(2)] },
                new Category { ct = "Second", levels = [Level(2)] },
            ],
        };
    }

    private static Level Level(int puzzles) => new()
    {
        puzzles = Enumerable.Range(1, puzzles).Select(p => new Puzzle { pn = p.ToString(System.Globalization.CultureInfo.InvariantCulture), ans = "7" }).ToArray(),
    };

    /// <summary>
    /// The tuples hold category, level and word, all counted from 0. Equal tuples put the player at
    /// the frontier; an active position behind the unlocked one is a replay.
    /// </summary>
    private static void At((int, int, int) active, (int, int, int) unlocked)
    {
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = active;
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = unlocked;
    }

    private static (int, int, int) Active => (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word);
    private static (int, int, int) Unlocked => (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word);

    /// <summary>
    /// The bar is the finished word's number over the level's count: word 1 of three gives 2/3. The
    /// last word of level 0 moves on to level 1 and owes the level reward; the last word of a
    /// category moves to the next category instead, without a level reward. Replays move only the
    /// active position and owe nothing.
    /// </summary>
    public static TheoryData<(int, int, int), (int, int, int), bool, (int, int, int), (int, int, int), int, bool, float> Cases() => new()
    {
        // active, unlocked, solved → active after, unlocked after, coins owed, level reward owed, bar
        { (0, 0, 1), (0, 0, 1), true, (0, 0, 2), (0, 0, 2), 2, false, 2f / 3f },
        { (0, 0, 1), (0, 0, 1), false, (0, 0, 2), (0, 0, 2), 0, false, 2f / 3f },
        { (0, 0, 2), (0, 0, 2), true, (0, 1, 0), (0, 1, 0), 2, true, 1f },
        { (0, 1, 1), (0, 1, 1), true, (1, 0, 0), (1, 0, 0), 2, false, 1f },
        { (0, 0, 0), (0, 1, 1), true, (0, 0, 1), (0, 1, 1), 0, false, 1f / 3f },
        { (0, 0, 2), (1, 0, 0), true, (0, 1, 0), (1, 0, 0), 0, false, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_completion_moves_the_cursors_and_owes_the_reward_in_one_save(
        (int, int, int) active, (int, int, int) unlocked, bool solved,
        (int, int, int) activeAfter, (int, int, int) unlockedAfter, int owed, bool levelOwed, float bar)
    {
        At(active, unlocked);
        var frontier = active == unlocked;
        // One life and a bought hint are set so that a reset shows. At the frontier lives return
        // to 3 and the hint is cleared for the next puzzle; a replay leaves both.
        Prefs.Lives_Left = 1;
        Prefs.SetHintPurchased(0, true);

        var outcome = Assert.IsType<MainOutcome>(new MainCompletion(null).Complete(solved));

        Assert.Equal(activeAfter, Active);
        Assert.Equal(unlockedAfter, Unlocked);
        Assert.Equal(owed, outcome.Reward?.Amount ?? 0);
        Assert.Equal(levelOwed, outcome.LevelReward is not null);
        Assert.Equal(bar, outcome.FillTarget, 4);
        Assert.Equal(frontier ? 3 : 1, Prefs.Lives_Left);
        Assert.Equal(!frontier, Prefs.GetHintPurchased(0));
        Assert.Equal(frontier ? 1 : 0, Prefs.GameCounter);
        Assert.False(EncryptedPrefs.HasUnsavedChanges, "committed and saved in the same call");
        // Finishing a category at the frontier owes its medal's coins in the same save.
        var categoryFinished = frontier && activeAfter.Item1 > active.Item1;
        Assert.Equal(categoryFinished, outcome.CategoryReward is not null);
        // The ledger holds all parts together. Finishing level 0 owes 2 plus the level's coins;
        // finishing category 0 owes 2 plus the category's coins.
        Assert.Equal(owed + (levelOwed ? Const.Level_Completion_Coins : 0) + (categoryFinished ? Const.Category_Completion_Coins : 0), RewardLedger.OwedCoins);
    }

    [Fact]
    public void Weekly_points_come_only_from_new_puzzles_solved_at_the_frontier()
    {
        Prefs.WeeklyLBPoints = 10;
        At((0, 0, 0), (0, 0, 0));
        // Each solve moves both cursors on, so all three are at the frontier and add 5 points
        // each: 10 + 15 = 25.
        for (var i = 0; i < 3; i++) new MainCompletion(null).Complete(solved: true);
        Assert.Equal(25, Prefs.WeeklyLBPoints);

        new MainCompletion(null).Complete(solved: false); // a paid skip at the frontier
        // The active position is put behind the unlocked one, which turns the next completion into
        // a replay.
        At((0, 0, 0), (1, 0, 0));
        new MainCompletion(null).Complete(solved: true); // a replay
        Assert.Equal(25, Prefs.WeeklyLBPoints);
        new DailyCompletion(() => { }).Complete(true);
        Assert.Equal(25, Prefs.WeeklyLBPoints);
    }

    [Fact]
    public void A_replay_skipped_to_the_next_puzzle_moves_only_the_active_cursor()
    {
        // Word 2 is the last of its level, so the skip has to cross into level 1 and not just add
        // one to the word.
        At((0, 0, 2), (1, 0, 0));
        MainCompletion.SkipReplay();
        Assert.Equal((0, 1, 0), Active);
        Assert.Equal((1, 0, 0), Unlocked);
        Assert.Equal(0, RewardLedger.OwedCoins);
    }
}

/// <summary>
/// The completion stores the solved day in Prefs and calls the function it was given to start the
/// countdown. A second completion on the same day has to leave both the count and the countdown
/// alone.
/// </summary>
public sealed class DailyCompletionTests : GameTest
{
    [Fact]
    public void The_first_solve_of_the_day_draws_a_gift_and_starts_the_countdown_the_second_gives_nothing()
    {
        var timers = 0;
        var completion = new DailyCompletion(() => timers++);

        var first = Assert.IsType<DailyOutcome>(completion.Complete(true));
        var again = Assert.IsType<DailyOutcome>(completion.Complete(true));

        Assert.False(first.AlreadyFinished);
        Assert.True(first.HasGift);
        // The gift is drawn at random, so either label is right.
        Assert.Contains(first.GiftLabel, new[] { "Free_Spins", "Extra_Coins" });
        Assert.True(again.AlreadyFinished);
        Assert.False(again.HasGift);
        Assert.True(Prefs.IS_Daily_Puzzle_Finished);
        Assert.Equal(1, Prefs.TotalSolved_Daily_Challenge);
        Assert.Equal(1, timers);
    }

    /// <summary>
    /// An entry is split at the bars: the second part is the label and the third the amount. A
    /// missing label gives an empty text, and a missing or unreadable amount gives 0. One entry per
    /// list leaves the draw no choice.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "", 0)]
    [InlineData(new[] { "" }, "", 0)]
    [InlineData(new[] { "1|Extra_Coins" }, "Extra_Coins", 0)]
    [InlineData(new[] { "1|Extra_Coins|x" }, "Extra_Coins", 0)]
    [InlineData(new[] { "0|Free_Spins|2" }, "Free_Spins", 2)]
    public void A_short_or_malformed_gift_list_draws_a_safe_gift(string[] gifts, string label, int amount) =>
        Assert.Equal((label, amount), DailyCompletion.DrawGift(gifts));
}

/// <summary>
/// Owe notes a reward without touching the balance; Pay or PayAll moves it there and strikes it
/// off. This is what lets several callers try to pay the same reward.
/// </summary>
public sealed class RewardLedgerTests : GameTest
{
    [Fact]
    public void An_owed_reward_is_paid_once_by_whichever_comes_first_and_never_again()
    {
        var start = CurrencyController.GetBalance();
        var a = RewardLedger.Owe(2)!;
        var b = RewardLedger.Owe(10)!;
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(12, RewardLedger.OwedCoins);

        Assert.True(RewardLedger.Pay(a));
        Assert.False(RewardLedger.Pay(a));
        Assert.True(a.IsPaid);
        // PayAll returns how many rewards it paid, not the coins. The 2 coins are already gone
        // from the ledger, so only the reward of 10 is left.
        Assert.Equal(1, RewardLedger.PayAll());
        Assert.Equal(0, RewardLedger.PayAll());
        Assert.False(RewardLedger.Pay(b));
        Assert.Equal(start + 12, CurrencyController.GetBalance());
        // A reward of nothing gives no entry, so callers must expect null.
        Assert.Null(RewardLedger.Owe(0));
    }

    [Fact]
    public void What_was_owed_and_saved_is_paid_at_the_next_start_and_a_damaged_entry_is_dropped()
    {
        RewardLedger.Owe(5);
        // Adds one entry that is not numeric and one with a negative amount. Both must be dropped
        // without losing the valid 5 or lowering it.
        EncryptedPrefs.SetString(RewardLedger.OwedKey, EncryptedPrefs.GetString(RewardLedger.OwedKey) + ",x:y,3:-4");
        Prefs.Save();

        // A crash: memory is lost, the store on disk is read again.
        EncryptedPrefs.Reset();
        Assert.Equal(5, RewardLedger.OwedCoins);
        Assert.Equal(1, RewardLedger.PayAll());
        // The test does not save after PayAll, so this second loss of memory shows that the
        // payment itself reached the disk. Otherwise the 5 coins would be owed and paid again.
        EncryptedPrefs.Reset();
        Assert.Equal(0, RewardLedger.OwedCoins);
        // The starting balance of 200 plus the 5 that were owed, paid once.
        Assert.Equal(205, CurrencyController.GetBalance());
    }
}
