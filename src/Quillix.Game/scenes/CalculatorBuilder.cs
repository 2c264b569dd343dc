// The calculator panel: a display with the expression and its result over a four-by-four key grid.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.GamePlay;
using Quillix.GamePlay.Calculator;

namespace Quillix.Game.Scenes;

/// <summary>
/// Builds the calculator panel in code and hands back its calculator and hide button. Build lays
/// down the shadow, face and rim, then has Display create the two output lines and Keys the grid,
/// and connects both to one Calculator component. Creation order matters, because later siblings
/// are drawn over earlier ones. Positions are offsets from the parent's centre with y pointing up,
/// and they derive from the size constants, so a changed constant moves the display and keys
/// together. No state is kept between calls; each Build makes a new panel.
/// </summary>
public static class CalculatorBuilder
{
    public const string IconPlus = "+";
    /// <summary>
    /// The operator glyphs are only labels; what a key enters comes from the Value set in Keys, so
    /// a glyph can change without touching the arithmetic.
    /// </summary>
    public const string IconMinus = "\u2212";
    public const string IconMultiply = "\u00D7";
    public const string IconDivide = "\u00F7";
    /// <summary>
    /// Exists only as an icon glyph, so its label must use UiKit.IconFont, as Display sets it.
    /// </summary>
    public const string IconHide = "\uF142";
    public const string ClearLabel = "C";

    public const float Width = Palette.ScreenWidth - 2 * Palette.Margin;
    public const float Padding = 36f;
    public const float DisplayHeight = 250f;
    public const float KeyHeight = 150f;
    public const float KeyGap = 24f;
    /// <summary>
    /// Padding at top and bottom, the display, one gap, then four key rows with three gaps: 72 +
    /// 250 + 24 + 600 + 72 = 1018. Display and Keys measure from the two ends of this height, so a
    /// new row or gap must be added here too.
    /// </summary>
    public const float Height = 2 * Padding + DisplayHeight + KeyGap + 4 * KeyHeight + 3 * KeyGap;

    /// <summary>Where the panel sits on the 1080 × 1920 screen when shown: over the pad, under the picture.</summary>
    public const float CentreY = -400f;

    /// <summary>The anchored x of the hidden panel: just off the right edge. Shown is x = 0.</summary>
    public const float HiddenX = Palette.ScreenWidth;

    /// <summary>
    /// Hide comes back without a click listener; the caller has to attach the action that puts the
    /// panel away.
    /// </summary>
    public readonly record struct Parts(Calculator Calculator, Button Hide);

    /// <summary>Builds the panel under <paramref name="parent"/>, hidden off-screen unless <paramref name="shown"/>.</summary>
    public static Parts Build(Transform parent, bool shown = false)
    {
        var panel = new GameObject("Calculator", parent);
        UiKit.Place(panel.transform, shown ? 0 : HiddenX, CentreY, Width, Height);
        var shadow = UiKit.NewImage(panel.transform, "Shadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = Palette.DialogCorner;
        // The shadow sticks out below the face, and without this that strip would catch taps.
        shadow.raycastTarget = false;
        shadow.transform.StretchToParent();
        shadow.transform.anchoredPosition = new Vector2(0, -Palette.ShadowOffset);
        // The face takes taps, so a tap between keys never reaches the pad underneath.
        var face = UiKit.NewImage(panel.transform, "Face", Palette.DialogPanel, ImageShape.RoundedRectangle);
        face.cornerRadius = Palette.DialogCorner;
        face.transform.StretchToParent();
        var rim = UiKit.NewImage(panel.transform, "Rim", Palette.Outline, ImageShape.Outline);
        rim.outlineThickness = 4;
        rim.cornerRadius = Palette.DialogCorner;
        // The rim lies over the face, so it lets taps through to it.
        rim.raycastTarget = false;
        rim.transform.StretchToParent();

        var calculator = panel.AddComponent<Calculator>();
        var hide = Display(panel.transform, calculator);
        // Must be set before the keyboard is given the same container below.
        calculator.inputContainer = Keys(panel.transform);
        // Typing reaches the calculator only while it is out.
        var keyboard = panel.AddComponent<CalculatorKeyboard>();
        keyboard.keysContainer = calculator.inputContainer;
        // This fixes only the starting state; sliding the panel in or out later needs the keyboard
        // switched as well.
        keyboard.enabled = shown;
        return new Parts(calculator, hide);
    }

    private static Button Display(Transform panel, Calculator calculator)
    {
        const float w = Width - 2 * Padding;
        // The display hangs from the top edge: 509 - 36 - 125 = 348, so it spans 473 down to 223
        // and ends one KeyGap above the keys.
        const float y = Height / 2 - Padding - DisplayHeight / 2;
        var display = UiKit.NewImage(panel, "Display", Palette.PanelSunken, ImageShape.RoundedRectangle);
        display.cornerRadius = Palette.Corner;
        display.raycastTarget = false;
        UiKit.Place(display.transform, 0, y, w, DisplayHeight);

        var expression = new GameObject("ExpressionContainer", display.transform);
        // Shifted left and narrowed to leave room for the hide button: the line ends at w/2 - 170,
        // while the button begins at w/2 - 140.
        UiKit.Place(expression.transform, -70, 62, w - 200, 80);
        var expressionLine = UiKit.Label(expression.transform, "Expression", "", 56, bold: false);
        expressionLine.color = Palette.TextMuted;
        expressionLine.alignment = TextAnchor.MiddleRight;
        expressionLine.transform.StretchToParent();
        expressionLine.gameObject.AddComponent<OutputObject>();

        var result = new GameObject("ResultContainer", display.transform);
        UiKit.Place(result.transform, 0, -48, w - 60, 130);
        var resultLine = UiKit.Label(result.transform, "Result", "", 104, bold: true);
        resultLine.alignment = TextAnchor.MiddleRight;
        resultLine.textScaleLimit = 1f; // the display's figures are large already and fill it
        resultLine.transform.StretchToParent();
        resultLine.gameObject.AddComponent<OutputObject>();

        // The calculator receives the containers, not the labels; each holds one label carrying an
        // OutputObject.
        calculator.expressionContainer = expression.transform;
        calculator.resultContainer = result.transform;

        var hideFace = UiKit.NewImage(display.transform, "Hide", Palette.Panel, ImageShape.Ellipse);
        UiKit.Place(hideFace.transform, w / 2 - 80, DisplayHeight / 2 - 70, 120, 120);
        var hideIcon = UiKit.Label(hideFace.transform, "Icon", IconHide, Palette.KeyIconSize, bold: false);
        hideIcon.font = UiKit.IconFont;
        hideIcon.transform.StretchToParent();
        var hide = hideFace.gameObject.AddComponent<Button>();
        hide.targetGraphic = hideFace;
        hide.transition = Transition.ColorTintAndScale;
        return hide;
    }

    private static Transform Keys(Transform panel)
    {
        const float gridHeight = 4 * KeyHeight + 3 * KeyGap;
        // Three gaps come off the inner width and four keys share the rest. With a Width of 1000
        // that would be (1000 - 72 - 72) / 4 = 214.
        const float w = (Width - 2 * Padding - 3 * KeyGap) / 4f;
        var grid = new GameObject("Keys", panel).transform;
        // The grid stands on the bottom padding: -509 + 36 + 336 = -137, so its top edge is at
        // 199.
        UiKit.Place(grid, 0, -Height / 2 + Padding + gridHeight / 2, Width - 2 * Padding, gridHeight);
        // Columns 0 to 3 lie at -1.5, -0.5, 0.5 and 1.5 steps, which centres the four keys on the
        // grid.
        float Col(int c) => (c - 1.5f) * (w + KeyGap);
        // Subtracted the other way round from Col because y points up: row 0 is at 261, row 3 at
        // -261.
        float Row(int r) => (1.5f - r) * (KeyHeight + KeyGap);

        // The cast puts the enum's number, not its name, into the object's name. Operator names
        // use the enum's name instead, as in "OpDIVIDE".
        void Digit(DIGITINPUT d, int c, int r) =>
            Key(grid, "Digit" + (int)d, Palette.Panel, "", Palette.KeyDigitSize, null, Col(c), Row(r), w)
                .AddComponent<DigitButton>().Value = d;
        void Operator(CALCEXPRESSIONINPUT op, string glyph, int r) =>
            Key(grid, "Op" + op, Palette.PanelRaised, glyph, Palette.KeyDigitSize, null, Col(3), Row(r), w, Palette.AmberLight)
                .AddComponent<CalcExpressionButton>().Value = op;

        Digit(DIGITINPUT.SEVEN, 0, 0); Digit(DIGITINPUT.EIGHT, 1, 0); Digit(DIGITINPUT.NINE, 2, 0);
        Digit(DIGITINPUT.FOUR, 0, 1); Digit(DIGITINPUT.FIVE, 1, 1); Digit(DIGITINPUT.SIX, 2, 1);
        Digit(DIGITINPUT.ONE, 0, 2); Digit(DIGITINPUT.TWO, 1, 2); Digit(DIGITINPUT.THREE, 2, 2);
        // Zero sits between Clear and RemoveLast; with the operators filling column 3, all sixteen
        // cells are taken.
        Digit(DIGITINPUT.ZERO, 1, 3);
        Operator(CALCEXPRESSIONINPUT.DIVIDE, IconDivide, 0);
        Operator(CALCEXPRESSIONINPUT.MULTIPLY, IconMultiply, 1);
        Operator(CALCEXPRESSIONINPUT.SUBTRACT, IconMinus, 2);
        Operator(CALCEXPRESSIONINPUT.ADD, IconPlus, 3);
        Key(grid, "Clear", Palette.PanelSunken, ClearLabel, Palette.KeyDigitSize, null, Col(0), Row(3), w, Palette.Coral)
            .AddComponent<FunctionButton>().Value = FUNCTIONINPUT.CLEAR;
        Key(grid, "RemoveLast", Palette.PanelSunken, UiKit.IconBackspace, Palette.KeyIconSize, UiKit.IconFont, Col(2), Row(3), w)
            .AddComponent<FunctionButton>().Value = FUNCTIONINPUT.REMOVELAST;
        return grid;
    }

    // A key is a slot holding a shadow and the face above it; the face is the button, its first child the label.
    private static GameObject Key(Transform parent, string name, Color color, string label, float size, string? font,
        float x, float y, float w, Color? labelColor = null)
    {
        var slot = new GameObject(name, parent).transform;
        UiKit.Place(slot, x, y, w, KeyHeight);
        var shadow = UiKit.NewImage(slot, "Shadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = Palette.CornerSmall;
        shadow.raycastTarget = false;
        shadow.transform.StretchToParent();
        // Half the panel's shadow offset, so keys look less raised than the panel itself.
        shadow.transform.anchoredPosition = new Vector2(0, -Palette.ShadowOffset / 2);
        var face = UiKit.NewImage(slot, "Face", color, ImageShape.RoundedRectangle);
        face.cornerRadius = Palette.CornerSmall;
        face.transform.StretchToParent();
        var text = UiKit.Label(face.transform, "Label", label, size, bold: true);
        // A null font keeps the one UiKit.Label chose; only the backspace key passes the icon
        // font.
        if (font is not null) text.font = font;
        if (labelColor is { } c) text.color = c;
        text.transform.StretchToParent();
        var b = face.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.transition = Transition.ColorTintAndScale;
        b.colors = ColorBlock.Default with { pressedColor = new Color(0.85f, 0.85f, 0.95f) };
        // The face is returned rather than the slot, so the caller's input component lands on the
        // same object as the Button.
        return face.gameObject;
    }
}
