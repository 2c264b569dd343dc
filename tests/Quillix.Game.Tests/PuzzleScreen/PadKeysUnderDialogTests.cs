// The physical keys and the focus keys on the puzzle screen: the pad's keys reach it only while no
// dialog covers it, and Enter on the win panel is Next whichever button has the focus ring.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.PuzzleScreen;

public sealed class PadKeysUnderDialogTests : PuzzleScreenTest
{
    public PadKeysUnderDialogTests() => _ = UserInput.instance;

    [Fact]
    public void Digits_and_enter_typed_over_a_dialog_leave_the_hidden_answer_and_the_lives_alone()
    {
        var at = (0, 0, 0);
        Enter(at);
        var hearts = LiveHearts();
        Host.Click(Cards()[0].gameObject); // the hint card's dialog over the pad
        Host.RunFor(0.6);
        Assert.Equal(DialogType.HintDialog, CurrentDialog);

        var wrong = CataloguePuzzle(at).ans == "12" ? "13" : "12";
        Answer(wrong);
        Assert.Equal("", Typed());
        Assert.Equal(hearts, LiveHearts());

        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);
        Assert.Null(CurrentDialog);
        Host.PressKey(KeyCode.Alpha4, '4');
        Assert.StartsWith("4", Typed()); // uncovered, the pad takes its keys again
    }

    [Fact]
    public void Enter_on_the_win_panel_is_next_even_with_the_ring_on_another_of_its_buttons()
    {
        var at = (0, 0, 1);
        Enter(at);
        Answer(CataloguePuzzle(at).ans);
        Host.RunFor(6);
        Assert.True(WinDialog.instance!.content!.activeSelf);
        var others = KeyboardFocus.Reachable().Where(s => s.gameObject != WinDialog.instance.NextButton).ToList();
        Assert.NotEmpty(others);
        var pressed = false;
        ((Button)others[0]).onClick.AddListener(() => pressed = true);
        KeyboardFocus.Focus(others[0]);
        var loads = Main.loadCount;
        Host.PressKey(KeyCode.Return);
        Host.Step(2);
        Assert.False(Const.Is_WinDialogOpen);
        Assert.Equal(loads + 1, Main.loadCount);
        Assert.False(pressed); // the focused button (share, how to solve it) was not pressed
    }
}
