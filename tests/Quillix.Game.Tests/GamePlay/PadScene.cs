// A bare answer pad for the pad's tests: hint cards, hearts, boxes and keys, judged by the puzzle rules
// over a run kept in memory. A tap on a card for sale buys it at once.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.GamePlay;

namespace Quillix.Game.Tests.GamePlay;

public static class PadScene
{
    public const string CorrectText = "Correct!";
    public const string WrongText = "Try again";

    public static Quillix.GamePlay.GamePlay Build(string answer, Sprite? picture, IReadOnlyList<HintData> hints)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        var hearts = UiKit.Hearts(canvas, Const.MaxLives, 0, 880);
        var solved = UiKit.Label(canvas, "Solved", "Solved", Palette.SmallSize, bold: true);
        UiKit.SoundToggle(canvas, 420, 880);
        UiKit.PictureFrame(canvas, 450, 690, 8).sprite = picture;
        var cards = UiKit.HintCards(canvas, hints.Count, 0, Const.HINT_COST, null);
        var status = UiKit.Label(canvas, "Status", "", Palette.BodySize, bold: true);
        // One box per character of the answer; the same length goes to InitGamePlay below.
        var boxes = UiKit.Boxes(canvas, answer.Length, -300);
        var (keys, check) = UiKit.Pad(canvas, -665);
        var game = UiKit.AnswerPad(canvas, keys, check, boxes, cards, hearts, solved.gameObject, null);
        // A player that is already live is kept, so building again does not add a second one.
        if (Sound.Live is null) Sound.Create(canvas);

        var run = new PuzzleRun(answer, hints.Count, isReplay: false, new MemoryRunState(), new MemoryWallet(1000), completion: null);
        // InitGamePlay fills this through ref. The callback captures the variable itself, so by
        // the time an answer is checked it finds the handler and not the null.
        Action<int, bool>? lives = null;
        game.InitGamePlay(answer.Length, typed =>
        {
            var right = run.Submit(typed) == Verdict.Correct;
            status.text = right ? CorrectText : WrongText;
            // A right answer turns the check off, so it cannot be tapped in again. A wrong one
            // passes on the lives that the run has left after Submit.
            if (right) game.SetEnter(false);
            else lives?.Invoke(run.Lives, true);
        }, hints.ToArray(), card =>
        {
            // The run decides first: the card turns over only if the purchase for its index went
            // through.
            if (card is HintObject h && run.BuyHint(h.hintIndex, Const.HINT_COST) == PurchaseResult.Bought) card.Purchase();
        }, _ => { }, ref lives);
        // Shows the starting lives. The flag is false because no answer has been judged, unlike
        // the call after a wrong one.
        lives?.Invoke(run.Lives, false);
        return game;
    }
}
