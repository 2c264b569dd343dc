// The worked-solution panel: a dialog's panel over a darkened screen, the title, each step with its
// number and the riddle's symbols drawn inline, and the round close button. The text size steps down
// until the steps fit on the screen.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public static class SolutionPanelBuilder
{
    public const string ObjectName = "SolutionPanel";

    /// <summary>Above every dialog, so it can open over the revive dialog.</summary>
    public const int SortingOrder = 100_000;

    public const float MaxHeight = 1720f;
    public const float LargestText = 46f;
    public const float SmallestText = 34f;
    public const float BadgeSize = 64f;
    public const float BadgeGap = 22f;
    public const float StepGap = 30f;
    public const float TitleBand = 200f;
    public const float BottomPad = 70f;

    private static float TextWidth => Palette.DialogWidth - 2 * Palette.DialogPadding - BadgeSize - BadgeGap;

    /// <summary>Symbol pictures a little taller than the text, so their shapes read at a glance.</summary>
    public static float SymbolSize(float textSize) => textSize * 1.25f;

    public static float LineHeight(float textSize) => Math.Max(textSize * 1.32f, SymbolSize(textSize) + 6);

    /// <summary>The largest text size at which the steps fit the panel's greatest height, and their lines at it.</summary>
    public static (float Size, List<List<List<SolutionText.Run>>> Steps, float Height) Fit(IReadOnlyList<string> steps)
    {
        for (float size = LargestText; ; size -= 2)
        {
            float s = size;
            var laid = steps.Select(step => SolutionText.Lines(step, TextWidth, SymbolSize(s), t => FontMetrics.Measure(Text.DefaultFont, t, s, false))).ToList();
            float height = TitleBand + laid.Sum(l => l.Count * LineHeight(s)) + StepGap * (laid.Count - 1) + BottomPad;
            if (height <= MaxHeight || size <= SmallestText) return (size, laid, height);
        }
    }

    public static SolutionPanel Build(PuzzleSolution solution)
    {
        var root = new GameObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI2";
        canvas.sortingOrder = SortingOrder;
        root.transform.StretchToParent();
        var component = root.AddComponent<SolutionPanel>();
        component.solution = solution;

        // The darkening takes every tap, so nothing under the panel can be pressed; a tap on it closes.
        var dim = DialogLayout.NewImage(root.transform, "Overlay", Palette.Overlay);
        dim.transform.StretchToParent();
        var tapOutside = dim.gameObject.AddComponent<Button>();
        tapOutside.transition = Transition.None;
        tapOutside.targetGraphic = dim;
        tapOutside.onClick.AddListener(component.Close);
        component.overlay = dim;

        var (size, steps, height) = Fit(solution.Steps);
        var panel = new GameObject("Panel", root.transform);
        DialogLayout.Place(panel.transform, 0, 0, Palette.DialogWidth, height);
        foreach (var (name, color, drop) in new[] { ("Shadow", Palette.Shadow, Palette.ShadowOffset), ("Face", Palette.DialogPanel, 0f) })
        {
            var layer = DialogLayout.NewImage(panel.transform, name, color, ImageShape.RoundedRectangle);
            layer.cornerRadius = Palette.DialogCorner;
            layer.raycastTarget = drop == 0; // the face takes taps, so a tap on the panel never closes it
            layer.transform.StretchToParent();
            layer.transform.anchoredPosition = new Vector2(0, -drop);
        }
        component.panel = panel;

        DialogLayout.Title(panel.transform, SolutionPanel.Title, height / 2 - 110);
        var close = GameDialogs.CloseButton(panel.transform, height);
        close.onClick.AddListener(component.Close);
        component.closeButton = close;

        float lineH = LineHeight(size);
        float left = -Palette.DialogWidth / 2 + Palette.DialogPadding;
        float textLeft = left + BadgeSize + BadgeGap;
        float cursor = height / 2 - TitleBand;
        for (int i = 0; i < steps.Count; i++)
        {
            bool last = i == steps.Count - 1;
            var step = new GameObject("Step" + (i + 1), panel.transform);
            DialogLayout.Place(step.transform, 0, 0, Palette.DialogWidth, height);
            Badge(step.transform, i + 1, last, left + BadgeSize / 2, cursor - lineH / 2);
            for (int l = 0; l < steps[i].Count; l++)
            {
                float y = cursor - lineH * (l + 0.5f);
                foreach (var run in steps[i][l])
                {
                    if (run.IsSymbol) Symbol(step.transform, run.Text, textLeft + run.X + run.Width / 2, y, SymbolSize(size));
                    else Words(step.transform, run, textLeft, y, size, last ? Palette.AmberLight : Palette.Text);
                }
            }
            cursor -= steps[i].Count * lineH + StepGap;
        }
        return component;
    }

    // The step's number on a round badge; the last step, the answer, on amber.
    private static void Badge(Transform parent, int number, bool last, float x, float y)
    {
        var badge = DialogLayout.NewImage(parent, "Badge", last ? Palette.Amber : Palette.PanelRaised, ImageShape.Ellipse);
        badge.raycastTarget = false;
        DialogLayout.Place(badge.transform, x, y, BadgeSize, BadgeSize);
        var label = Scenes.UiKit.Label(badge.transform, "Number", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 36, bold: true);
        label.color = last ? Palette.Ink : Palette.Text;
        label.transform.StretchToParent();
    }

    private static void Symbol(Transform parent, string name, float x, float y, float size)
    {
        var picture = AssetsDatabase.GetGameDataHintImage("hint_" + name);
        if (picture is null)
        {
            // Without its picture the symbol is still named.
            var label = Scenes.UiKit.Label(parent, "Symbol_" + name, name, size * 0.6f, bold: true);
            DialogLayout.Place(label.transform, x, y, size * 2, size);
            return;
        }
        var img = DialogLayout.NewImage(parent, "Symbol_" + name, Color.White);
        img.sprite = picture;
        img.preserveAspect = true;
        img.raycastTarget = false;
        DialogLayout.Place(img.transform, x, y, size, size);
    }

    private static void Words(Transform parent, SolutionText.Run run, float textLeft, float y, float size, Color color)
    {
        var text = Scenes.UiKit.Label(parent, "Text", run.Text, size);
        text.alignment = TextAnchor.MiddleLeft;
        text.color = color;
        // A little room to the right, so a font wider than the measure never clips the run.
        float w = run.Width + size;
        DialogLayout.Place(text.transform, textLeft + run.X + w / 2, y, w, LineHeight(size));
    }
}
