/*
 * Plays puzzles to a win or a skip and checks the win panel, the coins, the lives and the two
 * cursors, written (category, level, word) and counted from zero. Frontier and Active set the
 * starting position, Complete ends the puzzle and Celebrate runs the win sequence, after which
 * rewards and cursor moves are asserted. What follows depends on the position: the next puzzle, a
 * level-up or medals dialog, or the worlds scene. The active cursor is the puzzle being played and
 * the unlocked one the furthest reached; a replay has the first behind the second.
 */
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.PuzzleDialogs;

public sealed class WinDialogTests : WinTest
{
    [Fact]
    public void Solving_the_last_puzzle_of_a_level_opens_the_level_up_dialog_whose_claim_pays_ten_coins()
    {
        Frontier(0, 0, 2);
        // One life and a bought hint are set so that the win visibly resets both: lives go back to
        // 3 and the hint is gone.
        Prefs.Lives_Left = 1;
        Prefs.SetHintPurchased(0, true);
        var start = Balance;
        var levelUps = new List<int>();
        WinDialog.onLevelUpAF += levelUps.Add;
        Complete(solved: true);
        Assert.Equal("Level Completed!", Win.title!.text);
        Assert.Equal("2 Coins", Win.txtCoin!.text);
        // The stored state still names the solved puzzle here; the cursors are seen to have moved
        // only after Celebrate.
        Assert.Equal("0|0|2", Prefs.GameState);

        Celebrate();
        // The win pays 2 coins here and the claim adds 10 later, hence start + 12 at the end.
        Assert.Equal(start + 2, Balance);
        Assert.Equal(1f, Win.fillTarget);
        Assert.False(Const.Is_WinDialogOpen);
        Assert.Equal((0, 1, 0), ActiveCursor);
        Assert.Equal((0, 1, 0), UnlockedCursor);
        Assert.Equal(3, Prefs.Lives_Left);
        Assert.False(Prefs.GetHintPurchased(0));
        Assert.Equal([1], levelUps);
        var dialog = Assert.IsType<LevelUPDialog>(Current);
        Assert.Equal("Claim", dialog.txtClaim!.text);
        Assert.Equal("You finished Level 1!", dialog.txtMsg!.text);
        Assert.Equal("+10", dialog.txtCoins!.text);

        Click(dialog, "Claim");
        Host.RunFor(1.0);
        Assert.Equal(start + 12, Balance);
        Assert.False(EngineObject.Exists(dialog));
        // Still in the first category: the worlds scene comes next.
        Assert.Equal(CommonConst.WORLD_SCENE_NO, Scene);
    }

    /// <summary>
    /// Category 0 ends at its second level's third word, category 1 at its first level's second.
    /// After the last category the cursors rest at (2, 0, 0), one past the end, which stands for
    /// everything done.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 1, "Category Completed!")]  // the last puzzle of category 0
    [InlineData(1, 0, 1, 2, "Category Completed!")]  // the last puzzle of the whole catalogue
    public void Finishing_a_category_moves_both_cursors_to_the_next_and_requests_the_medals_dialog(
        int category, int level, int word, int nextCategory, string headline)
    {
        Frontier(category, level, word);
        Complete(solved: true);
        Assert.Equal(headline, Win.title!.text);
        Celebrate();
        Assert.Equal((nextCategory, 0, 0), ActiveCursor);
        Assert.Equal((nextCategory, 0, 0), UnlockedCursor);
        Assert.True(Const.WinStatus);
        Assert.IsType<MedalsDialog>(DialogController.current);
        Assert.False(Const.Is_WinDialogOpen);
        Assert.Equal(CommonConst.GAMEPLAY_SCENE_NO, Scene);
    }

    [Fact]
    public void Solving_a_middle_puzzle_fills_the_bar_and_waits_for_next_which_reloads_the_screen()
    {
        Frontier(0, 0, 1);
        Complete(solved: true);
        Assert.Equal("Puzzle Completed!", Win.title!.text);
        Celebrate();
        // Word 1 is the second of three, so two thirds are filled; the shown amount below has to
        // have reached the target.
        Assert.Equal(2f / 3f, Win.fillTarget, 4);
        Assert.Equal(2f / 3f, Win.imgProgressBar!.fillAmount, 4);
        Assert.Equal(1f, Win.NextButton!.transform.localScale.X, 3);
        // The panel stays open although the cursor has moved on: with a middle puzzle at the
        // frontier, only the click on next closes it and reloads.
        Assert.True(Const.Is_WinDialogOpen);
        Assert.Equal((0, 0, 2), UnlockedCursor);

        Host.Click(Win.NextButton);
        Host.Step(2);
        Assert.False(Const.Is_WinDialogOpen);
        Assert.False(Win.content!.activeSelf);
        Assert.Equal(1, Main.loadCount);
    }

    [Fact]
    public void A_paid_skip_shows_skipped_moves_the_cursors_and_refills_the_lives_without_a_reward()
    {
        Frontier(0, 0, 1);
        // No lives are left, so the 3 found at the end must come from the skip.
        Prefs.Lives_Left = 0;
        CurrencyController.SetBalance(150);
        var skip = DialogController.instance!.ShowDialog(DialogType.Skip, DialogShow.REPLACE_CURRENT)!;
        Host.RunFor(0.6);
        Assert.Equal("100", ((SkipDialog)skip).skipCost!.text);

        Click(skip, "SkipButton");
        Host.RunFor(0.6 + 2.1);
        Assert.False(EngineObject.Exists(skip));
        Assert.Equal("Skipped", Win.txtCoin!.text);
        Celebrate();
        // 150 minus the cost of 100: any coins for winning would show up as more than 50.
        Assert.Equal(50, Balance);
        Assert.Equal(1, Prefs.TotalSkip);
        Assert.Equal((0, 0, 2), ActiveCursor);
        Assert.Equal((0, 0, 2), UnlockedCursor);
        Assert.Equal(3, Prefs.Lives_Left);
    }

    [Fact]
    public void A_replayed_puzzle_is_a_winner_without_coins_and_moves_only_the_active_cursor()
    {
        Frontier(1, 0, 0);
        // The active cursor is put behind the unlocked one, which is what makes this a replay.
        Active(0, 0, 1);
        var start = Balance;
        Complete(solved: true);
        Assert.Equal("Winner", Win.txtCoin!.text);
        Celebrate();
        Assert.Equal(start, Balance);
        Assert.Equal((0, 0, 2), ActiveCursor);
        // The unlocked cursor must not follow, or replaying an early puzzle would take back the
        // player's progress.
        Assert.Equal((1, 0, 0), UnlockedCursor);
        Assert.Equal(1, Main.loadCount); // closed by itself and reloaded in place
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_past_the_last_category_from_a_replay_goes_to_the_worlds_scene(bool solve)
    {
        Frontier(2, 0, 0); // every category done
        Active(1, 0, 1);   // replaying the very last puzzle
        if (solve)
        {
            Complete(solved: true);
            Celebrate();
        }
        else
        {
            // Skips on the win panel directly, without paying, to reach the same end of the
            // catalogue as the solved case.
            Win.Skip();
            Host.RunFor(1); // behind the scene cover
        }
        Assert.Equal((2, 0, 0), ActiveCursor);
        // Main may be gone once the scene has changed, so null counts as no reload in place.
        Assert.Equal(0, Main is null ? 0 : Main.loadCount);
        Assert.Equal(CommonConst.WORLD_SCENE_NO, Scene);
    }

    [Theory]
    [InlineData(7, 0, 0, 60.90, 61.00)]
    [InlineData(0, 12, 5, 28.50, 29.00)]
    [InlineData(1, 3, 0, 32.90, 33.00)]
    public void The_failure_percentage_lies_in_its_range_with_two_decimals(int world, int level, int word, double low, double high)
    {
        // The value may differ between calls, so one result in range would prove little; fifty are
        // checked.
        for (var i = 0; i < 50; i++)
        {
            var text = WordHitsDigits.percentage(world, level, word);
            // Both decimals are required even when the last is zero: "60.90" passes and "60.9"
            // fails.
            Assert.Matches(@"^\d+\.\d\d$", text);
            // The text uses a point whatever the machine's language, so it is parsed with the
            // invariant culture.
            var value = double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(value, low, high);
        }
    }
}
