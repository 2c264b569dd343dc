// Measures what is on screen: every drawn text against its own box, against the screen's edges and
// against the other texts drawn in the same layer.
using System.Numerics;
using System.Text;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Layout;

internal static class TextFit
{
    private const float Slack = 1f;

    /// <summary>
    /// One line per fault found on the screen now drawn (only under <paramref name="under"/> when given), each
    /// naming <paramref name="screen"/>, the object and the sizes.
    /// </summary>
    public static List<string> Problems(string screen, GameObject? under = null)
    {
        var problems = new List<string>();
        var drawn = DrawnTexts();
        if (under is not null) drawn.RemoveAll(d => !d.Text.transform.IsChildOf(under.transform));
        var screenRect = new Rect(0, 0, 1080, 1920);
        // What lies wholly off the screen is put away (a side menu, a panel slid out), not shown.
        drawn.RemoveAll(d => Overlap(d.Ink, screenRect) is null);
        foreach (var (text, ink) in drawn)
        {
            var where = $"{screen}: {PathOf(text.transform)} \"{Shown(text)}\"";
            var box = text.transform.rect;
            var laid = text.layout;
            if (laid.width > box.width + Slack || laid.height > box.height + Slack)
                problems.Add($"{where} needs {laid.width:F0} x {laid.height:F0} at size {text.usedFontSize:F0} in a box of {box.width:F0} x {box.height:F0}");
            if (SplitWord(text) is { } word)
                problems.Add($"{where} splits the word \"{word}\" across lines in a box {box.width:F0} wide at size {text.usedFontSize:F0}");
            if (!Inside(ink, screenRect))
                problems.Add($"{where} is drawn at {Show(ink)}, past the screen's edge");
        }
        foreach (var (text, ink) in drawn)
        {
            var glyphs = Glyphs(ink, text);
            foreach (var (shape, bounds) in Shapes(text, glyphs))
                if (Overlap(glyphs, bounds) is { } common && !Inside(glyphs, bounds))
                    problems.Add($"{screen}: {PathOf(text.transform)} \"{Shown(text)}\" runs into {PathOf(shape.transform)} by {common.width:F0} x {common.height:F0} at {Show(common)}");
        }
        for (var i = 0; i < drawn.Count; i++)
        for (var j = i + 1; j < drawn.Count; j++)
        {
            var (a, inkA) = drawn[i];
            var (b, inkB) = drawn[j];
            if (Layer(a) != Layer(b)) continue;
            if (Overlap(Glyphs(inkA, a), Glyphs(inkB, b)) is { } common)
                problems.Add($"{screen}: {PathOf(a.transform)} \"{Shown(a)}\" and {PathOf(b.transform)} \"{Shown(b)}\" overlap by {common.width:F0} x {common.height:F0} at {Show(common)}");
        }
        return problems;
    }

    /// <summary>The texts in this frame's draw list with the world rectangle of their lines, clipped to what shows.</summary>
    private static List<(Text Text, Rect Ink)> DrawnTexts()
    {
        var inks = new Dictionary<Text, Rect>();
        var order = new List<Text>();
        var commands = UIDrawList.Build().Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (cmd.Kind != DrawKind.Text || cmd.Source is not Text text || string.IsNullOrWhiteSpace(cmd.Text)) continue;
            // Icons drawn from a font are pictures in a fixed shape, not text to read.
            if (text.font == Scenes.UiKit.IconFont) continue;
            var world = Bounds(cmd.Rect, cmd.Transform);
            if (cmd.HasClip)
            {
                if (Overlap(world, cmd.Clip) is not { } shown) continue;
                world = shown;
            }
            if (Covered(commands, i, world)) continue;
            if (inks.TryGetValue(text, out var had)) inks[text] = Union(had, world);
            else
            {
                inks[text] = world;
                order.Add(text);
            }
        }
        return order.Select(t => (t, inks[t])).ToList();
    }

    /// <summary>The controls and shapes drawn in the text's layer that are not behind it as its own background.</summary>
    /// <summary>
    /// The shapes drawn before the text in its layer and still seen where it lies (not covered by a panel drawn
    /// between), other than its own backgrounds: what a text running past its room would be drawn over.
    /// </summary>
    private static List<(Graphic Shape, Rect Bounds)> Shapes(Text text, Rect glyphs)
    {
        var layer = Layer(text);
        var found = new List<(Graphic, Rect)>();
        var commands = UIDrawList.Current.Commands;
        var at = -1;
        for (var i = 0; i < commands.Length && at < 0; i++)
            if (commands[i].Source == text) at = i;
        for (var j = 0; j < at; j++)
        {
            ref readonly var c = ref commands[j];
            if (c.Source is not { } g || g is Text || c.Kind is DrawKind.Text or DrawKind.PushClip or DrawKind.PopClip) continue;
            if (text.transform.IsChildOf(g.transform) || g.transform.IsChildOf(text.transform)) continue;
            if (Layer(g) != layer || c.Color.a < 0.5f) continue;
            var b = Bounds(c.Rect, c.Transform);
            if (c.HasClip && Overlap(b, c.Clip) is { } clipped) b = clipped;
            else if (c.HasClip) continue;
            if (b.width < 8 || b.height < 8 || Overlap(b, glyphs) is not { } common) continue;
            if (CoveredBetween(commands, j, at, common)) continue;
            found.Add((g, b));
        }
        return found;
    }

    private static bool CoveredBetween(ReadOnlySpan<DrawCommand> commands, int from, int to, Rect area)
    {
        for (var k = from + 1; k < to; k++)
        {
            ref readonly var c = ref commands[k];
            if (c.Kind is not (DrawKind.Rectangle or DrawKind.RoundedRectangle) || c.Color.a < 0.95f) continue;
            var over = Bounds(c.Rect, c.Transform);
            if (over.xMin <= area.xMin && over.xMax >= area.xMax && over.yMin <= area.yMin && over.yMax >= area.yMax) return true;
        }
        return false;
    }

    // A text under a solid panel drawn after it (the pad under the slid-in calculator) is not seen.
    private static bool Covered(ReadOnlySpan<DrawCommand> commands, int index, Rect ink)
    {
        for (var j = index + 1; j < commands.Length; j++)
        {
            ref readonly var c = ref commands[j];
            if (c.Kind is not (DrawKind.Rectangle or DrawKind.RoundedRectangle) || c.Color.a < 0.95f) continue;
            var over = Bounds(c.Rect, c.Transform);
            if (over.xMin <= ink.xMin && over.xMax >= ink.xMax && over.yMin <= ink.yMin && over.yMax >= ink.yMax) return true;
        }
        return false;
    }

    // A line box is taller than its letters: the glyphs keep clear of its top and bottom tenth.
    private static Rect Glyphs(Rect ink, Text text)
    {
        var inset = Math.Min(text.usedFontSize * 0.15f, ink.height / 3);
        return new Rect(ink.x, ink.y + inset, ink.width, ink.height - 2 * inset);
    }

    /// <summary>The first word a wrapped line breaks inside, or none.</summary>
    private static string? SplitWord(Text text)
    {
        var shown = Shown(text);
        var lines = text.layout.lines;
        for (var i = 0; i < lines.Count - 1; i++)
        {
            var end = lines[i].sourceEnd;
            if (end <= 0 || end >= shown.Length) continue;
            if (char.IsWhiteSpace(shown[end - 1]) || char.IsWhiteSpace(shown[end])) continue;
            var from = shown.LastIndexOfAny([' ', '\n'], end - 1) + 1;
            var to = shown.IndexOfAny([' ', '\n'], end);
            return shown[from..(to < 0 ? shown.Length : to)];
        }
        return null;
    }

    private static string Shown(Text text)
    {
        var b = new StringBuilder();
        foreach (var run in text.runs) b.Append(run.text);
        return b.ToString();
    }

    // Texts compete for room only with the texts drawn in the same layer (a dialog's over the screen's is fine).
    private static string Layer(Graphic text)
    {
        Canvas? outermost = null;
        for (var p = text.transform; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() is not { } c) continue;
            if (c.overrideSorting) return Key(c);
            outermost = c;
        }
        return outermost is null ? "" : Key(outermost);

        static string Key(Canvas c) => c.sortingLayerName + "/" + c.sortingOrder;
    }

    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        Span<Vector2> corners = [new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var w = Vector2.Transform(c, m);
            x0 = Math.Min(x0, w.X);
            y0 = Math.Min(y0, w.Y);
            x1 = Math.Max(x1, w.X);
            y1 = Math.Max(y1, w.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x0 = Math.Min(a.xMin, b.xMin);
        var y0 = Math.Min(a.yMin, b.yMin);
        return new Rect(x0, y0, Math.Max(a.xMax, b.xMax) - x0, Math.Max(a.yMax, b.yMax) - y0);
    }

    private static Rect? Overlap(Rect a, Rect b)
    {
        var x0 = Math.Max(a.xMin, b.xMin);
        var y0 = Math.Max(a.yMin, b.yMin);
        var x1 = Math.Min(a.xMax, b.xMax);
        var y1 = Math.Min(a.yMax, b.yMax);
        return x1 - x0 > Slack && y1 - y0 > Slack ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - Slack && inner.yMin >= outer.yMin - Slack && inner.xMax <= outer.xMax + Slack && inner.yMax <= outer.yMax + Slack;

    private static string Show(Rect r) => $"({r.xMin:F0}, {r.yMin:F0})-({r.xMax:F0}, {r.yMax:F0})";
}
