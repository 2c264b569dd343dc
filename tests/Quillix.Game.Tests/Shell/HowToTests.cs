// The first-play tutorial: its step order, and the overlay over the real puzzle screen.
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Shell;

/// <summary>
/// Checks the tutorial at two levels. The theories run the step counter and the choice of riddle
/// tip as plain logic, without a screen. The other tests open the real puzzle screen through
/// OpenPuzzleScreen, click the overlay's own buttons and watch which part is lifted, when the
/// callback runs and when the overlay is gone. The last one lets the puzzle screen start the
/// tutorial by itself.
/// </summary>
public sealed class HowToTests : HomeTest
{
    // Taps: "n" next, "s" skip; then the step the tutorial stands at and whether the last panel is up.
    public static TheoryData<string, int, bool> Taps => new()
    {
        { "n", 0, false },
        { "nnn", 2, false },
        { "nnnn", 3, true },
        { "nnnnn", 3, true },
        { "ns", 0, true },
        { "s", -1, true },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Steps_go_one_at_a_time_to_the_last_panel_and_skip_jumps_there(string taps, int index, bool atEnd)
    {
        // Three steps, starting at index -1. One tap on next gives 0 and three give 2; the fourth
        // gives 3 and raises the last panel, and a fifth changes nothing. Skip raises the last
        // panel but leaves the index where it was, which is why "s" alone still shows -1.
        var steps = new TutorialSteps(3);
        foreach (var t in taps)
        {
            if (t == 'n') steps.Next();
            else steps.Skip();
        }
        Assert.Equal((index, atEnd), (steps.index, steps.atEnd));
        // At the end Next must answer -1. For the rows not at the end, the other arm supplies -1
        // itself, so they pass without taking a further step.
        Assert.Equal(-1, steps.atEnd ? steps.Next() : -1);
        steps.Finish();
        Assert.Equal((-1, false), (steps.index, steps.atEnd));
    }

    /// <summary>
    /// A named kind can decide the tip even when the puzzle has hints, as "balance" does with 3.
    /// Without a kind the number of hints decides: 0 gives Pattern, 3 gives None.
    /// </summary>
    public static TheoryData<string?, int, RiddleTip> Tips => new()
    {
        { "balance", 3, RiddleTip.Balance },
        { "sequence", 0, RiddleTip.Pattern },
        { null, 0, RiddleTip.Pattern },
        { null, 3, RiddleTip.None },
        { "sum", 3, RiddleTip.None },
    };

    [Theory]
    [MemberData(nameof(Tips))]
    public void A_riddle_gets_the_tip_its_kind_needs(string? kind, int hints, RiddleTip expected)
    {
        // Answers with the row's kind whatever puzzle is asked about, so the result does not
        // depend on the shipped puzzle data.
        RiddleTips.KindOf = _ => kind;
        var puzzle = new Puzzle { url = "puzzle_0001", hints = Enumerable.Range(0, hints).Select(i => new Hint { value = i }).ToArray() };
        Assert.Equal(expected, RiddleTips.For(puzzle));
    }

    /// <summary>
    /// The preferences are written before the boot, so they are in place when the screens first
    /// read them. Passing true for tutorialSeen marks the tutorial as already shown.
    /// </summary>
    private void OpenPuzzleScreen(bool tutorialSeen = false)
    {
        Prefs.isGDPRAppeared = true;
        Prefs.IsHowToShown = tutorialSeen;
        BootToHome();
        TapPlay();
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, 3, "the puzzle set up");
        // The cover begins to lift only once the puzzle is set up; the extra second lets it clear
        // before a test starts clicking.
        Host.RunFor(1);
    }

    [Fact]
    public void The_tutorial_lifts_each_part_in_turn_and_play_ends_it()
    {
        OpenPuzzleScreen(tutorialSeen: true); // shown by hand below, not by the first play
        Assert.True(HowTo.IsBuilt);
        var done = 0;
        HowTo.Show(() => done++);
        var howTo = HowTo.Instance!;
        Assert.Equal(HowToBuilder.Steps.Length, howTo.objectsToShow.Length);
        Assert.True(Prefs.IsHowToShown);

        var picture = MainController.instance!.questionPanel!.gameObject;
        // A part is lifted by giving it a Canvas of its own, which the overlay keeps in its canvas
        // field. Moving on must take that Canvas away again, or the picture would stay raised
        // above the overlay.
        Assert.Same(picture.GetComponent<Canvas>(), howTo.canvas);
        Host.Click(howTo.btnNext!.gameObject);
        Host.Step();
        Assert.Null(picture.GetComponent<Canvas>());
        Assert.Equal("Hints", howTo.canvas!.gameObject.name);
        Assert.True(howTo.objectsToUI[1]!.activeSelf);
        Assert.False(howTo.objectsToUI[0]!.activeSelf);

        Host.Click(howTo.btnSkip!.gameObject);
        Host.Step();
        // Skipping lowers the lifted part and shows the last panel, but does not finish: the
        // callback waits for the play button.
        Assert.Null(howTo.canvas);
        Assert.True(howTo.objectsToUI[^1]!.activeSelf, "skip goes to the last panel");
        Assert.Equal(0, done);

        Host.Click(howTo.btnPlay!.gameObject);
        Host.Step(2);
        Assert.Equal(1, done);
        Assert.False(EngineObject.Exists(HowTo.Instance));
    }

    [Fact]
    public void A_riddle_tip_shows_once_per_kind()
    {
        OpenPuzzleScreen();
        RiddleTips.KindOf = _ => "balance";
        var done = 0;
        HowTo.OfferRiddleTip(MainController.instance!.currentPuzzle, () => done++);
        Assert.True(EngineObject.Exists(HowTo.Instance));
        Host.Click(HowTo.Instance!.btnNext!.gameObject);
        Host.Step();
        Host.Click(HowTo.Instance.btnPlay!.gameObject);
        Host.Step(2);
        Assert.Equal(1, done);

        // The same kind again: no overlay is built and the callback runs inside the call, taking
        // the count from 1 to 2 without a frame passing.
        HowTo.OfferRiddleTip(MainController.instance.currentPuzzle, () => done++);
        Assert.Equal(2, done);
        Assert.False(EngineObject.Exists(HowTo.Instance), "the second balance riddle goes straight on");
    }

    [Fact]
    public void Wired_into_the_puzzle_screen_the_tutorial_runs_on_a_first_play_and_the_screen_plays_on_after_it()
    {
        // Set before the screen opens, because here the puzzle screen itself offers the tutorial
        // and no test code calls Show.
        GameServices.PuzzleOffers = new PuzzleScreenOffers();
        PreGeneratedDialogs.Register(DialogType.Share, () => DialogLayout.Root<Dialogs.ProbeDialog>("ProbeShare", DialogType.Share, 600).Dialog.gameObject);
        OpenPuzzleScreen();
        var howTo = HowTo.Instance;
        Assert.NotNull(howTo);
        Host.Click(howTo.btnSkip!.gameObject);
        Host.Step();
        Host.Click(howTo.btnPlay!.gameObject);
        Host.RunFor(4); // the screen's own opening message and hearts
        Assert.False(EngineObject.Exists(HowTo.Instance));

        // Opening the share dialog from the screen's own button shows that the finished tutorial
        // no longer blocks input.
        Host.Click(Quillix.Engine.Hosting.HeadlessHost.FindAny("Share")!);
        Host.Step();
        Assert.True(DialogController.IsDialogShowing(DialogType.Share));
    }
}
