/*
 * Opens the revive, skip and level-up dialogs over a running puzzle, uses or closes them, and
 * checks what is shown next and what happened to lives and coins. Open puts a dialog up and lets
 * time pass before any input; each test then clicks, taps or presses a key and runs the host on
 * before it asserts. The WinTest base supplies the puzzle, its cursors and helpers such as Click
 * and Frontier.
 */
using System.Numerics;
using Quillix.Engine;

namespace Quillix.Game.Tests.PuzzleDialogs;

public sealed class PurchaseDialogTests : WinTest
{
    private Dialog Open(DialogType kind, DialogShow mode = DialogShow.REPLACE_CURRENT)
    {
        var d = DialogController.instance!.ShowDialog(kind, mode)!;
        Host.RunFor(0.6);
        return d;
    }

    [Fact]
    public void Watching_a_video_for_a_life_shows_the_no_video_toast_and_grants_nothing()
    {
        Prefs.Lives_Left = 0;
        var revive = Open(DialogType.Revive);
        Click(revive, "Watch");
        Host.RunFor(0.6);
        Assert.False(EngineObject.Exists(revive));
        Assert.Equal("No Internet Connection", Toast.instance!.message);
        // Runs on after the toast appears, so that a life granted late would also be caught.
        Host.RunFor(2);
        Assert.Equal(0, Prefs.Lives_Left);
    }

    [Fact]
    public void Skipping_from_the_revive_dialog_replaces_it_with_the_skip_dialog_and_leaves_the_puzzle_alone()
    {
        Frontier(0, 0, 0);
        var revive = Open(DialogType.Revive);
        Click(revive, "Skip");
        Host.RunFor(0.6);
        Assert.False(EngineObject.Exists(revive));
        Assert.IsType<SkipDialog>(Current);
        Assert.Equal(CommonConst.GAMEPLAY_SCENE_NO, Scene);
    }

    /// <summary>
    /// Lives are zero in both rows, so the entered answer alone decides whether the revive dialog
    /// returns.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Closing_the_skip_dialog_brings_the_revive_dialog_back_only_after_an_answer_with_no_lives(bool answered, bool revive)
    {
        Main.enteredAnswer = answered;
        Prefs.Lives_Left = 0;
        var skip = Open(DialogType.Skip);
        Click(skip, "Close");
        Host.RunFor(0.6);
        Assert.False(EngineObject.Exists(skip));
        Assert.Equal(revive, Current is ReviveDialog);
    }

    public enum Route { Overlay, BackKey }

    [Theory]
    [InlineData(Route.Overlay)]
    [InlineData(Route.BackKey)]
    public void The_level_up_reward_is_paid_however_the_dialog_closes_and_play_goes_on(Route route)
    {
        Frontier(1, 0, 0);
        // The balance is taken before the dialog opens; the reward is then checked as exactly ten
        // more, which fails on a double payment too.
        var start = Balance;
        var dialog = (LevelUPDialog)Open(DialogType.LevelUp);
        // Neither route presses the claim button, so the payment has to come from closing.
        if (route == Route.Overlay) Host.Tap(new Vector2(40, 40));
        else Host.PressKey(KeyCode.Escape);
        Host.RunFor(1.5);
        Assert.False(EngineObject.Exists(dialog));
        Assert.True(dialog.claim);
        Assert.Equal(start + 10, Balance);
        Assert.Equal(1, Main.loadCount); // past the first category the next puzzle loads in place
    }
}
