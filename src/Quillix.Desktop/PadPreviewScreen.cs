// A looking aid: one puzzle on its own — picture, hint cards, hearts, answer boxes and the pad — judged by
// the game's own puzzle rules over a run kept in memory, so the player's progress and coins are never touched.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game;
using Quillix.Game.Scenes;
using Quillix.GamePlay;

namespace Quillix.Desktop;

using GamePlay = Quillix.GamePlay.GamePlay;

/// <summary>
/// Lays out the puzzle with UiKit's builders, ties the parts together in a GamePlay component and
/// connects that to a PuzzleRun. A typed answer goes to the run, whose verdict sets the status
/// line, the sound and the hearts; a tapped card goes to the run as a purchase. Build must create
/// the run before InitGamePlay, because the callbacks passed there use it.
/// </summary>
internal static class PadPreviewScreen
{
    public const string CorrectText = "Correct!";
    public const string WrongText = "Try again";
    public const string NoLivesText = MainController.NoLivesLeftText;

    /// <summary>The preview's wallet: enough for every card of a puzzle.</summary>
    public const int PreviewCoins = 1000;

    // Vertical bands of the 1080 × 1920 screen (centre origin, y up).
    private const float HeaderY = 880f;
    private const float PictureY = 450f;
    private const float HintsY = 0f;
    private const float StatusY = -172f;
    private const float BoxesY = -300f;
    private const float PadY = -665f;

    public static GamePlay Build(string answer, Sprite? picture, IReadOnlyList<HintData> hints, string title)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        UiKit.Backdrop(canvas);

        var heading = UiKit.Label(canvas, "Title", title, Palette.TitleSize, bold: true);
        heading.alignment = TextAnchor.MiddleLeft;
        UiKit.Place(heading.transform, -250, HeaderY, 480, 110);
        var hearts = UiKit.Hearts(canvas, Const.MaxLives, 190, HeaderY);
        UiKit.SoundToggle(canvas, 540 - Palette.Margin - 60, HeaderY);

        var image = UiKit.PictureFrame(canvas, PictureY, 690, 8);
        image.sprite = picture;
        // An image without a sprite would show as a plain block, so it is made transparent and the
        // frame stays empty.
        if (picture is null) image.color = Color.Clear;

        var questionMark = Resources.Load<Sprite>("Sprites/QuestionMark");
        var cards = UiKit.HintCards(canvas, hints.Count, HintsY, Const.HINT_COST, questionMark);
        var status = UiKit.Label(canvas, "Status", "", Palette.BodySize, bold: true);
        UiKit.Place(status.transform, 0, StatusY, 900, 70);
        var boxes = UiKit.Boxes(canvas, answer.Length, BoxesY);
        var (keys, check) = UiKit.Pad(canvas, PadY);
        var game = UiKit.AnswerPad(canvas, keys, check, boxes, cards, hearts, null, questionMark);
        // The caller may have created the sound already, as the catalogue preview does; a second
        // one is not made.
        if (Sound.Live is null) Sound.Create(canvas);

        var state = new MemoryRunState();
        var run = new PuzzleRun(answer, hints.Count, isReplay: false, state, new MemoryWallet(PreviewCoins), completion: null);
        // Starts as null and is filled in by InitGamePlay through the ref argument. OnEnter
        // captures the variable itself, not its value, so it sees the delegate by the time an
        // answer arrives.
        Action<int, bool>? livesUpdate = null;
        void OnEnter(string typed)
        {
            var verdict = run.Submit(typed);
            var right = verdict == Verdict.Correct;
            // Any verdict other than Correct and LostALife shows the no-lives text.
            status.text = right ? CorrectText : verdict == Verdict.LostALife ? WrongText : NoLivesText;
            status.color = right ? Palette.Green : Palette.Coral;
            Sound.Live?.Play(right ? Sound.Others.WordUp : Sound.Others.LifeLost, 0.25f);
            // A solved puzzle takes no further answers; after any other verdict the hearts are
            // redrawn from the run's own count.
            if (right) game.SetEnter(false);
            else livesUpdate?.Invoke(run.Lives, true);
        }
        void OnCardTapped(IPurchaseable card)
        {
            // The run decides first: the card opens only on Bought, and any other result leaves it
            // closed.
            if (card is HintObject hint && run.BuyHint(hint.hintIndex, Const.HINT_COST) == PurchaseResult.Bought) card.Purchase();
        }
        game.InitGamePlay(answer.Length, OnEnter, hints.ToArray(), OnCardTapped, _ => { }, ref livesUpdate);
        // Shows the starting lives; it has to follow InitGamePlay, which supplies the delegate.
        // The flag is false here and true after a wrong answer.
        livesUpdate?.Invoke(run.Lives, false);
        return game;
    }
}
