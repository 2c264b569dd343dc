// A puzzle on its own: picture, hint cards, hearts, answer boxes and the pad, checked against the answer.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.GamePlay;
using Quillix.Game;

namespace Quillix.Game.Scenes;

using GamePlay = Quillix.GamePlay.GamePlay;

/// <summary>
/// Builds a playable puzzle screen around one answer and returns its GamePlay component. Build lays
/// out the pieces with PadWidgets, gives GamePlay and PadKeyboard references to them, and then
/// starts the puzzle through InitGamePlay. Entered text comes back to the local OnEnter, which
/// compares it with the answer and reports hearts through the livesUpdate delegate. The heart count
/// lives only in variables captured by OnEnter, so each call to Build starts with full hearts.
/// </summary>
public static class PadPreviewScene
{
    public const string CorrectText = "Correct!";
    public const string WrongText = "Try again";
    public const int HintPrice = 50;

    // Vertical bands of the 1080 × 1920 screen (centre origin, y up).
    private const float HeaderY = 880f;
    /// <summary>
    /// The picture frame is 690 high, so it covers y 105 to 795, between the header line at 880 and
    /// the hint cards around 0. Moving one band means checking its neighbours.
    /// </summary>
    private const float PictureY = 450f;
    private const float HintsY = 0f;
    private const float StatusY = -172f;
    private const float BoxesY = -300f;
    private const float PadY = -665f;

    /// <summary>
    /// Builds the screen for one puzzle. A tap on a card for sale buys it at once (the preview has no
    /// wallet); a wrong answer costs a heart, and with none left all three come back.
    /// </summary>
    public static GamePlay Build(string answer, Sprite? picture, IReadOnlyList<HintData> hints, string title = "")
    {
        // Hints are checked before the first object is created, so a null list throws without
        // leaving a half-built canvas behind. A null answer is accepted and becomes empty text on
        // the next line.
        ArgumentNullException.ThrowIfNull(hints);
        answer ??= "";
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        PadWidgets.Backdrop(canvas);

        var heading = PadWidgets.Label(canvas, "Title", title, Palette.TitleSize, bold: true);
        heading.alignment = TextAnchor.MiddleLeft;
        PadWidgets.Place(heading.transform, -250, HeaderY, 480, 110);
        var hearts = PadWidgets.Hearts(canvas, Const.MaxLives, 190, HeaderY);
        PadWidgets.SoundToggle(canvas, 540 - Palette.Margin - 60, HeaderY);

        Picture(canvas, picture);

        var questionMark = Resources.Load<Sprite>("Sprites/QuestionMark");
        var cards = PadWidgets.HintCards(canvas, hints.Count, HintsY, HintPrice, questionMark);
        var status = PadWidgets.Label(canvas, "Status", "", Palette.BodySize, bold: true);
        PadWidgets.Place(status.transform, 0, StatusY, 900, 70);
        var boxes = PadWidgets.Boxes(canvas, answer.Length, BoxesY);
        var (keys, check) = PadWidgets.Pad(canvas, PadY);

        var solved = PadWidgets.Label(canvas, "Solved", "Solved", Palette.SmallSize, bold: true);
        solved.color = Palette.Green;
        // The mark shares its centre with the hearts (x 190 on the header line), so the two are
        // meant to take turns in one place; GamePlay receives both.
        PadWidgets.Place(solved.transform, 190, HeaderY, 320, 100);

        var gameGo = new GameObject("GamePlay", canvas);
        var game = gameGo.AddComponent<GamePlay>();
        game.inputContainer = keys;
        game.outputContainer = boxes;
        game.hintContainer = cards;
        game.livesContainer = hearts;
        game.solvedObject = solved.gameObject;
        game.answerButton = check.gameObject;
        game.questionMark = questionMark;
        var keyboard = gameGo.AddComponent<PadKeyboard>();
        keyboard.keysContainer = keys;
        keyboard.checkButton = check;

        // The sound object is created only when none is live, so building this screen again keeps
        // using the existing one.
        if (Sound.Live is null) Sound.Create(canvas);

        var lives = Const.MaxLives;
        // This starts as null and goes by reference into InitGamePlay, which can assign it.
        // OnEnter captures the variable, not its value, so it calls whatever was put there.
        Action<int, bool>? livesUpdate = null;
        void OnEnter(string typed)
        {
            // The comparison is on exact text, not on numbers: for the answer "7", typing "07" is
            // wrong.
            var right = typed == answer;
            status.text = right ? CorrectText : WrongText;
            status.color = right ? Palette.Green : Palette.Coral;
            if (right)
            {
                Sound.Live?.Play(Sound.Others.WordUp, 0.25f);
                game.SetEnter(false);
                return;
            }
            Sound.Live?.Play(Sound.Others.LifeLost, 0.25f);
            // The count wraps before it can reach zero. Starting from three, wrong answers report
            // 2, then 1, then 3 again.
            lives = lives > 1 ? lives - 1 : Const.MaxLives;
            livesUpdate?.Invoke(lives, true);
        }
        // The container fields above have to be filled before this call, which is what puts them
        // to use. The box count comes from the answer's length, and the card callback buys without
        // checking a price.
        game.InitGamePlay(answer.Length, OnEnter, hints.ToArray(), card => card.Purchase(), _ => { }, ref livesUpdate);
        // The opening count can only be sent after InitGamePlay: before it livesUpdate is still
        // null and the call would be skipped silently.
        livesUpdate?.Invoke(lives, false);
        return game;
    }

    private static void Picture(Transform canvas, Sprite? picture)
    {
        var shadow = PadWidgets.NewImage(canvas, "PictureShadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = Palette.Corner;
        shadow.raycastTarget = false;
        PadWidgets.Place(shadow.transform, 0, PictureY - Palette.ShadowOffset, Palette.ScreenWidth - 2 * Palette.Margin, 690);
        var frame = PadWidgets.NewImage(canvas, "PictureFrame", Palette.Panel, ImageShape.RoundedRectangle);
        frame.cornerRadius = Palette.Corner;
        frame.raycastTarget = false;
        PadWidgets.Place(frame.transform, 0, PictureY, Palette.ScreenWidth - 2 * Palette.Margin, 690);
        var image = PadWidgets.NewImage(frame.transform, "Picture", Color.White);
        image.sprite = picture;
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.transform.StretchToParent();
        // The size is relative to the frame once the image is stretched, so this follows
        // StretchToParent. Taking off 16 leaves 8 units free on each side.
        image.transform.sizeDelta = new System.Numerics.Vector2(-16, -16);
        if (picture is null)
        {
            // An image with no sprite still draws its plain colour, here a white block over the
            // frame, so it is made clear and the label stands in its place.
            image.color = Color.Clear;
            var missing = PadWidgets.Label(frame.transform, "NoPicture", "No picture", Palette.BodySize, bold: false);
            missing.color = Palette.TextMuted;
            missing.transform.StretchToParent();
        }
    }
}
