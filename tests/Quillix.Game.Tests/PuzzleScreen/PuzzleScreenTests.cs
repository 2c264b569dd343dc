/*
 * Drives the real puzzle screen on the headless host and checks what a player sees together with
 * what is stored. A test sets any balance, flags or clock it needs, calls Enter to load the scene
 * at a cursor, then types answers or presses buttons and lets simulated time run before reading
 * the result. Stored values such as lives and coins change at the press, while hearts, toasts and
 * dialogs follow seconds later, so the length and order of the waits matter. Toasts and WinPanel,
 * inherited from the fixture, collect events from the moment the test object is built.
 */
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.PuzzleScreen;

public sealed class PuzzleScreenTests : PuzzleScreenTest
{
    /// <summary>
    /// Cursor parts count from zero, so level 1 in the cursor reads "Level 2" in the header. The
    /// purchase flag is stored before Enter because the cards take their state from it during
    /// set-up; with only flag 1 set, a three-card puzzle is expected to give false, true, false.
    /// </summary>
    [Fact]
    public void Loads_the_puzzle_at_the_active_cursor_with_its_boxes_cards_flags_and_three_hearts()
    {
        var at = (0, 1, 2);
        Prefs.SetHintPurchased(1, true);

        Enter(at);

        var puzzle = CataloguePuzzle(at);
        Assert.True(puzzle.hints.Length >= 2, "the fixture needs a puzzle with two hint cards");
        Assert.Same(puzzle, Main.currentPuzzle);
        Assert.False(Main.IsCompleted);
        Assert.Equal(1, Const.GameSession);
        Assert.Equal(puzzle.url, Main.questionPanel!.sprite?.name);
        Assert.Equal(puzzle.ans.Length, ShownBoxes());
        Assert.Equal(puzzle.hints.Select((_, i) => i == 1), Cards().Select(c => c.IsPurchased));
        Assert.Equal(3, LiveHearts());
        Assert.Equal(GameData_Deserialize.Get_Category_Name(0), HeadlessHost.TextOf("Header/Container/Title"));
        Assert.Equal("Level 2", HeadlessHost.TextOf("Header/Container/SubTitle"));
        Assert.Matches(@"^\d+\.\d\d% Failed to Solve This$", Assert.Single(Toasts));
        Assert.False(Main.IsInputBlocked);
    }

    [Fact]
    public void A_correct_answer_hands_the_puzzle_to_the_win_panel_once()
    {
        var at = (0, 0, 1);
        Enter(at);

        Answer(CataloguePuzzle(at).ans);
        // Const.Is_WinDialogOpen is already set when Enter is pressed, but the winDialogOpen event
        // that fills WinPanel follows later. The two are checked on either side of the wait for
        // that reason.
        Assert.True(Const.Is_WinDialogOpen);
        Assert.Empty(WinPanel); // 0.2 s later
        Host.RunFor(0.3);

        Assert.Equal([true], WinPanel);
        Assert.Equal(2, Prefs.WordNumber);
        Assert.Equal(3, Prefs.Lives_Left);
        Main.OnComplete(true, 0);
        Host.RunFor(0.1);
        Assert.Single(WinPanel);
    }

    [Fact]
    public void Three_wrong_answers_cost_the_three_lives_with_their_toasts_and_end_in_the_revive_dialog()
    {
        var at = (0, 0, 0);
        Enter(at);
        // Picks an answer that cannot be right whatever the catalogue holds: 99, or 98 if 99
        // happens to be the solution.
        var wrong = CataloguePuzzle(at).ans == "99" ? "98" : "99";
        Toasts.Clear();

        // Counts the lives expected after each answer: 2, then 1, then 0. The stored count drops
        // at once and input is blocked, so the wait is needed before the next answer can be typed
        // and before the hearts on screen agree with the stored count.
        for (var life = 2; life >= 0; life--)
        {
            Answer(wrong);
            Assert.Equal(life, Prefs.Lives_Left);
            Assert.True(Main.IsInputBlocked);
            Host.RunFor(AnswerSeconds);
            Assert.Equal("", Typed());
            Assert.Equal(life, LiveHearts());
        }
        Assert.Equal(["Lost a Life.", "Lost a Life.", "You Lost all lives !"], Toasts);
        Assert.Null(CurrentDialog); // 0.7 s after the lives animation ends
        Host.RunFor(0.7);
        Assert.Equal(DialogType.Revive, CurrentDialog);
        Assert.Empty(WinPanel);
    }

    [Fact]
    public void A_wrong_answer_on_a_replay_costs_no_life_and_clears_the_typed_text()
    {
        // The active cursor lies behind the unlocked one, word 0 against word 2, which is what
        // makes the puzzle count as completed. With equal cursors, as Enter sets by default, it is
        // unsolved and lives are at stake.
        Enter((0, 0, 0), unlocked: (0, 0, 2));
        Assert.True(Main.IsCompleted);
        Assert.True(HeadlessHost.Get("Solved").activeInHierarchy);
        Assert.False(HeadlessHost.Get("Lives").activeInHierarchy);

        Answer(CataloguePuzzle((0, 0, 0)).ans == "99" ? "98" : "99");
        Host.RunFor(AnswerSeconds);

        // The opening toast is still in the list because nothing cleared it, so only the last
        // entry is compared.
        Assert.Equal("Wrong Answer", Toasts[^1]);
        Assert.Equal(3, Prefs.Lives_Left);
        Assert.Equal("", Typed());
        Assert.False(Main.IsInputBlocked);
    }

    /// <summary>
    /// A hint costs 50 coins, so the two rows sit on either side of the price: 50 leaves 0 and
    /// turns the card, 49 stays 49.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void A_hint_is_sold_only_when_the_wallet_takes_the_coins(int balance, bool sold)
    {
        Enter((0, 0, 0));
        CurrencyController.SetBalance(balance);
        Const.Current_Balance = 1000; // a stale cached balance decides nothing
        Toasts.Clear();

        Host.Click(Cards()[0].gameObject);
        Host.RunFor(0.6);
        Assert.Equal(DialogType.HintDialog, CurrentDialog);
        Press("Buy");
        // Coins, flag and count are decided at the press; the card turns once the dialog has closed.
        Assert.Equal(sold ? 0 : balance, CurrencyController.GetBalance());
        Assert.Equal(sold, Prefs.GetHintPurchased(0));
        Assert.Equal(sold ? 1 : 0, Prefs.totalHintAdded);
        Host.RunFor(1.2);

        Assert.Equal(sold, Cards()[0].IsPurchased);
        // A refused purchase leaves the hint dialog open, while a sale closes it.
        Assert.Equal(sold ? null : DialogType.HintDialog, CurrentDialog);
        Assert.Equal(sold ? [] : [MainController.NotEnoughCoinsText], Toasts);
    }

    /// <summary>
    /// The price is 100. A paid skip fills in the answer, opens the win panel and moves the
    /// unlocked cursor from word 0 to word 1; with 99 coins the boxes stay empty and the cursor
    /// stays put.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void The_skip_button_opens_the_skip_dialog_and_a_paid_skip_completes_as_skipped(int balance, bool skipped)
    {
        var at = (0, 0, 0);
        Enter(at);
        CurrencyController.SetBalance(balance);
        Const.Current_Balance = 1000;
        Toasts.Clear();

        Host.Click("Skip");
        Host.RunFor(0.6);
        Assert.Equal(DialogType.Skip, CurrentDialog);
        Press("SkipButton");
        Host.RunFor(0.5 + 2.1);

        Assert.Equal(skipped ? 0 : balance, CurrencyController.GetBalance());
        Assert.Equal(skipped ? CataloguePuzzle(at).ans : "", Typed());
        Assert.Equal(skipped ? [true] : [], WinPanel);
        Assert.Equal(skipped ? 1 : 0, Prefs.TotalSkip);
        Assert.Equal(skipped ? (0, 0, 1) : (0, 0, 0), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));
        Assert.Equal(skipped ? [] : [MainController.NotEnoughCoinsText], Toasts);
    }

    [Theory]
    [InlineData(24, 0)]
    [InlineData(25, 1)]
    public void A_life_is_bought_from_the_revive_dialog_only_when_the_wallet_takes_the_coins(int balance, int lives)
    {
        var at = (0, 0, 0);
        Enter(at);
        Prefs.Lives_Left = 1;
        Answer(CataloguePuzzle(at).ans == "99" ? "98" : "99");
        // Adds up the wrong answer's animation, the 0.7 s pause before the revive dialog and 0.6 s
        // for it to open, 4.4 s in all.
        Host.RunFor(AnswerSeconds + 0.7 + 0.6);
        Assert.Equal(DialogType.Revive, CurrentDialog);
        CurrencyController.SetBalance(balance);
        Const.Current_Balance = 1000;
        Toasts.Clear();

        Press("Buy");
        Host.RunFor(0.6);

        // The dialog closes whether or not the life was paid for, unlike the hint dialog, so the
        // outcome shows in the lives, the coins and the toast. At 25 coins the balance ends at 25
        // - 25 * 1 = 0; at 24 it stays 24.
        Assert.Null(CurrentDialog);
        Assert.Equal(lives, Prefs.Lives_Left);
        Assert.Equal(lives, LiveHearts());
        Assert.Equal(balance - 25 * lives, CurrencyController.GetBalance());
        Assert.Equal(lives == 0 ? [MainController.NotEnoughCoinsText] : [], Toasts);
    }

    [Fact]
    public void Daily_mode_shows_todays_puzzle_with_its_own_lives_and_ends_when_the_screen_is_left()
    {
        // The clock, the daily flag, the index and the lives must all be in place before Enter,
        // since the screen reads them while it sets up. The fixed date is what the subtitle later
        // shows.
        Clock.Provider = ManualClock.AtLocal(new DateTime(2026, 3, 7, 10, 0, 0));
        Const.IS_Daily_PuzzlePress = true;
        Prefs.DailyPuzzleIndex = 1;
        Prefs.Daily_Puzzle_Lives_Left = 2;
        Prefs.SetHintPurchased(0, true); // the main game's flags are not the daily ones

        // In the main game an unlocked word 5 would mark word 0 as completed. Daily mode must
        // ignore that, which the IsCompleted check below confirms.
        Enter((0, 0, 0), unlocked: (0, 0, 5));

        Assert.Same(Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, 1), Main.currentPuzzle);
        Assert.False(Main.IsCompleted);
        Assert.Equal("Today's Puzzle", HeadlessHost.TextOf("Header/Container/Title"));
        Assert.Equal("7 March, 2026", HeadlessHost.TextOf("Header/Container/SubTitle"));
        Assert.Equal(2, LiveHearts());
        Assert.All(Cards(), c => Assert.False(c.IsPurchased));

        Answer(Main.answer == "99" ? "98" : "99");
        Assert.Equal(1, Prefs.Daily_Puzzle_Lives_Left);
        Assert.Equal(3, Prefs.Lives_Left);

        Host.RunFor(AnswerSeconds);
        SceneManager.LoadScene(CommonConst.WORLD_SCENE_NO);
        Host.Step();
        Assert.False(Const.IS_Daily_PuzzlePress);
    }

    [Fact]
    public void The_header_coin_text_follows_the_wallet()
    {
        Enter((0, 0, 0), intro: false);
        string Balance() => HeadlessHost.TextOf("Header/Container/Coins/Balance");
        Assert.Equal("200", Balance());

        CurrencyController.CreditBalance(50);
        Host.RunFor(0.5);
        // The displayed number counts up rather than jumping. Half a second in, it must be
        // strictly between 200 and 250, and after 1.1 s in all it has settled on 250.
        Assert.InRange(int.Parse(Balance(), System.Globalization.CultureInfo.InvariantCulture), 201, 249);
        Host.RunFor(0.6);
        Assert.Equal("250", Balance());
        Assert.False(Const.doScrumble);

        Assert.True(CurrencyController.DebitBalance(30));
        Host.RunFor(1.1);
        Assert.Equal("220", Balance());
    }
}

public sealed class PuzzleScreenCursorTests : PuzzleScreenTest
{
    [Fact]
    public void A_cursor_stored_under_a_longer_catalogue_opens_the_last_puzzle_that_exists()
    {
        // Word 99 stands for an index past the end of the level. Entering pulls the stored active
        // cursor back to the count minus one, so a level of 20 words would open word 19, and the
        // puzzle shown must match the corrected cursor.
        Enter((0, 0, 99), unlocked: (0, 0, 99), intro: false);
        var last = GameData_Deserialize.Total_Words(0, 0) - 1;
        Assert.Equal((0, 0, last), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
        Assert.Same(CataloguePuzzle((0, 0, last)), Main.currentPuzzle);
    }
}
