// "How to solve it" on the win panel after a solve or a paid skip, and on the revive dialog once the last
// life is gone: the worked steps of the very puzzle on screen, over what is already there.
using Quillix.Engine;

namespace Quillix.Game.Tests.PuzzleScreen;

public sealed class SolutionButtonTests : PuzzleScreenTest
{
    private readonly List<SolutionPanel> _opened = new();

    public SolutionButtonTests() => SolutionPanel.Opened += _opened.Add;

    [Fact]
    public void The_win_panel_offers_the_solution_with_next_and_share_and_still_waits_for_next()
    {
        var at = (0, 0, 1);
        Enter(at);
        Answer(CataloguePuzzle(at).ans);
        Host.RunFor(6);
        var win = WinDialog.instance!;
        Assert.Equal(1f, win.HowToSolveButton!.transform.localScale.X, 3);

        Host.Click(win.HowToSolveButton);
        Host.RunFor(0.6);
        Assert.Single(_opened);
        Host.PressKey(KeyCode.Return); // the panel is over the win panel: Enter does not press next
        Host.Step(2);
        Assert.True(Const.Is_WinDialogOpen);
        Assert.True(win.content!.activeSelf);
    }

    [Fact]
    public void The_revive_dialog_offers_the_solution_once_the_last_life_is_lost()
    {
        var at = (0, 0, 0);
        Enter(at);
        Prefs.Lives_Left = 1;
        Answer(CataloguePuzzle(at).ans == "99" ? "98" : "99");
        Host.RunFor(AnswerSeconds + 0.7 + 0.6);
        Assert.Equal(DialogType.Revive, CurrentDialog);
        var revive = (ReviveDialog)DialogController.current!;
        Assert.True(revive.howToSolveButton!.gameObject.activeSelf);

        Press("HowToSolve");
        Host.RunFor(0.6);
        Assert.Single(_opened);
        Assert.Equal(DialogType.Revive, CurrentDialog); // still there beneath the steps
    }
}
