// Pencil marks: guesses noted on the hint cards with the pad, kept for the puzzle until it is solved.
using Quillix.Engine;

namespace Quillix.Game.Tests.PuzzleScreen;

public sealed class PencilMarkTests : PuzzleScreenTest
{
    private void Type(string digits)
    {
        foreach (var c in digits) Host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
    }

    [Fact]
    public void Notes_go_on_the_selected_card_not_into_the_answer_and_stay_until_the_puzzle_is_solved()
    {
        var at = (0, 0, 0);
        Enter(at);
        var key = PencilMarks.PuzzleKey(Main.currentPuzzle, false, 0);

        Host.Click("Pencil");
        Assert.True(Main.pencil!.isOn);
        Type("4");
        Host.Click(Cards()[1].gameObject);   // in pencil mode a tap selects, it does not sell
        Assert.Null(CurrentDialog);
        Type("123");
        Type("9");                           // a fourth digit does not fit
        Assert.Equal(("4", "123"), (Cards()[0].pencilNote!.text, Cards()[1].pencilNote!.text));
        Assert.Equal("", Typed());

        Host.Click("Pencil");
        Type("1");
        Assert.StartsWith("1", Typed());

        // The screen reloads (a restart, the map): the notes come back with the puzzle.
        Main.LoadGameScene();
        Host.RunUntil(() => Main.puzzleSet, what: "the puzzle again");
        Host.RunFor(IntroSeconds);
        Assert.Equal("4", Cards()[0].pencilNote!.text);
        Assert.True(Cards()[0].pencilNote!.gameObject.activeSelf);

        // Buying the card turns it over as before; its number replaces the guess.
        Host.Click(Cards()[0].gameObject);
        Host.RunFor(0.6);
        Press("Buy");
        Host.RunFor(1.2);
        Assert.True(Cards()[0].IsPurchased);
        Assert.False(Cards()[0].pencilNote!.gameObject.activeSelf);

        Answer(Main.answer);
        Assert.Empty(PencilMarks.For(key));
    }
}
