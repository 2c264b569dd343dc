// The tutorial's overlay over the live puzzle screen: the veil, a tap-catcher, a skip button and one
// panel per step placed clear of the part it explains, then the last panel with the play button.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

/// <summary>
/// Builds the overlay that explains the puzzle screen, either as the full tutorial or as a single
/// riddle tip. Register hands both entry points to HowTo as delegates. Each one needs a live
/// MainController, collects the parts to explain with a text and a panel height, and passes them to
/// the shared Build, or returns null when there is no play area to explain. Build fills two
/// parallel arrays on the HowTo component, parts and panels, whose order must stay in step.
/// </summary>
public static class HowToBuilder
{
    public const string ReadyText = "You're ready!";

    /// <summary>What each step lifts (a path under the puzzle screen's play area), its text, and where its panel sits.</summary>
    public static readonly (string Part, string Text, float PanelY)[] Steps =
    [
        ("PictureFrame", "Every picture is a riddle with one whole-number answer. Work out what each symbol stands for.", -420),
        ("Hints", "Stuck? A hint card shows the number behind one symbol, for a few coins.", 420),
        ("Boxes", "Your answer goes here, one digit a box.", 300),
        ("Pad", "Type the answer on the pad and press the tick to check it.", 150),
        ("Lives", "A wrong answer costs a heart. You have three for each puzzle.", 120),
        ("CalculatorButton", "The calculator helps with the sums.", 120),
    ];

    /// <summary>
    /// A tip with no entry here gets no overlay, since BuildTip returns null for it.
    /// </summary>
    public static readonly IReadOnlyDictionary<RiddleTip, string> TipTexts = new Dictionary<RiddleTip, string>
    {
        [RiddleTip.Balance] = "A balance riddle: each scale is level, so both sides weigh the same. Find each weight, then the one asked.",
        [RiddleTip.Pattern] = "A number pattern: every number follows one rule. Find the rule and the missing number.",
    };

    /// <summary>Lets the tutorial build itself over the puzzle screen.</summary>
    public static void Register()
    {
        HowTo.Builder = BuildTutorial;
        HowTo.RiddleTipBuilder = BuildTip;
    }

    /// <summary>
    /// Resolves Steps against the live screen in their listed order. A part that can't be found
    /// drops its whole step, so the text never explains something absent; with one of the six
    /// missing, five steps and the end panel remain.
    /// </summary>
    public static HowTo? BuildTutorial()
    {
        var area = PlayArea();
        if (area is null) return null;
        var steps = new List<(GameObject? Part, string Text, float Y)>();
        foreach (var (part, text, y) in Steps)
        {
            // The picture is taken from the controller's questionPanel; the other names are looked
            // up as paths under the play area, so renaming one of those objects silently removes
            // its step.
            var target = part == "PictureFrame" ? MainController.instance?.questionPanel?.gameObject : area.Find(part)?.gameObject;
            if (target is not null) steps.Add((target, text, y));
        }
        return Build(steps, skip: true, ReadyText, "Play");
    }

    public static HowTo? BuildTip(RiddleTip tip)
    {
        var area = PlayArea();
        if (area is null || !TipTexts.TryGetValue(tip, out var text)) return null;
        // Unlike in the tutorial, a missing picture keeps its step: the part is null, but the
        // tip's text is still shown.
        var picture = MainController.instance?.questionPanel?.gameObject;
        return Build([(picture, text, -420)], skip: false, "Good luck!", "Got it");
    }

    /// <summary>
    /// Null when no controller is live or it has no input blocker; both entry points then give up
    /// before building anything.
    /// </summary>
    private static Transform? PlayArea() =>
        EngineObject.Exists(MainController.instance) ? MainController.instance.playerInputBlocker?.transform : null;

    private static HowTo Build(List<(GameObject? Part, string Text, float Y)> steps, bool skip, string endText, string playLabel) =>
        Construction.Build(() =>
        {
            var root = new GameObject("HowTo");
            var canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = HowTo.SortingOrder;
            var howTo = root.AddComponent<HowTo>();
            var veil = UiKit.NewImage(root.transform, "Overlay", Color.Black.WithAlpha(0.75f));
            veil.transform.StretchToParent();
            // The overlay is the whole root, so it covers the veil and the front canvas together.
            howTo.Overlay = root;

            var front = new GameObject("Front", root.transform);
            front.transform.StretchToParent();
            var frontCanvas = front.AddComponent<Canvas>();
            frontCanvas.overrideSorting = true;
            // Two above the veil's canvas, which leaves one sorting order free between the veil
            // and the panels.
            frontCanvas.sortingOrder = HowTo.SortingOrder + 2;
            // Created before the panels and buttons, so it lies beneath them: Play and Skip get
            // their own taps, and a tap elsewhere reaches this full-screen button.
            var catcher = UiKit.NewImage(front.transform, "Next", Color.Clear);
            catcher.transform.StretchToParent();
            howTo.btnNext = Tap(catcher);

            var panels = new List<GameObject?>();
            // One panel per step in the same order, then the end panel, so objectsToUI is one
            // longer than objectsToShow: six parts give seven panels.
            foreach (var (_, text, y) in steps) panels.Add(Panel(front.transform, text, y, "Tap to go on").gameObject);
            var end = Panel(front.transform, endText, 0, null);
            var (play, _) = DialogLayout.PrimaryButton(end.transform, "Play", playLabel, -90);
            howTo.btnPlay = play;
            panels.Add(end.gameObject);

            if (skip)
            {
                var (skipButton, _) = GameDialogs.QuietButton(front.transform, "Skip", "Skip", 0);
                UiKit.Place(skipButton.transform, Palette.ScreenWidth / 2 - 200, -Palette.ScreenHeight / 2 + 120, 300, 120);
                howTo.btnSkip = skipButton;
            }
            howTo.objectsToShow = steps.Select(s => s.Part).ToArray();
            howTo.objectsToUI = panels.ToArray();
            return howTo;
        });

    /// <summary>
    /// A null hint marks the end panel: it is 340 high instead of 300, and its text sits at 70
    /// instead of 30. The 180-high text box then ends at -20, leaving the lower part for the play
    /// button at -90.
    /// </summary>
    private static Image Panel(Transform parent, string text, float y, string? hint)
    {
        var panel = UiKit.NewImage(parent, "Step", Palette.DialogPanel, ImageShape.RoundedRectangle);
        panel.cornerRadius = Palette.DialogCorner;
        // Lets taps on the panel fall through to the catcher behind it.
        panel.raycastTarget = false;
        UiKit.Place(panel.transform, 0, y, Palette.DialogWidth, hint is null ? 340 : 300);
        var body = UiKit.Label(panel.transform, "Text", text, Palette.BodySize, bold: true);
        body.wrap = true;
        UiKit.Place(body.transform, 0, hint is null ? 70 : 30, Palette.DialogWidth - 2 * Palette.DialogPadding, 180);
        if (hint is not null)
        {
            var more = UiKit.Label(panel.transform, "Hint", hint, Palette.SmallSize);
            more.color = Palette.AmberLight;
            UiKit.Place(more.transform, 0, -105, Palette.DialogWidth, 60);
        }
        panel.gameObject.AddComponent<PanelFlow>();
        return panel;
    }

    private static Button Tap(Image image)
    {
        var b = image.gameObject.AddComponent<Button>();
        b.targetGraphic = image;
        b.transition = Transition.None;
        return b;
    }
}
