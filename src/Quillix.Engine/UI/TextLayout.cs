// Breaks styled runs into lines (word wrap, explicit newlines, long words split by character) and
// places them in a rectangle by alignment.
namespace Quillix.Engine.UI;

/// <summary>
/// Declaration order matters: Place and Text.GetCaretPosition read the value modulo 3 as the column
/// and divided by 3 as the row. MiddleRight is 5, so column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One piece of a line in one style. Positions are in the text's local space (y up); <c>x</c> is the left edge.</summary>
public struct TextSegment
{
    public string text;
    /// <summary>Index of the first character in the shown (tag-free) text.</summary>
    public int sourceStart;
    public float x;
    public float width;
    public float size;
    public bool bold;
    public Color? color;
}

public struct TextLine
{
    /// <summary>
    /// Index into the segments list of the same TextLayoutResult; segmentCount stays 0 when the
    /// layout was made without segments.
    /// </summary>
    public int firstSegment;
    public int segmentCount;
    /// <summary>Range of the line in the shown text, trailing spaces of a wrapped line included.</summary>
    public int sourceStart;
    /// <summary>
    /// Exclusive, and it counts the newline that ends the line: "ab\ncd" gives 0..3 and 3..5, so
    /// the ranges join without gaps.
    /// </summary>
    public int sourceEnd;
    public float x;
    /// <summary>Top edge (y up, so the line spans top - height .. top).</summary>
    public float top;
    public float width;
    public float height;
}

/// <summary>
/// A maxWidth that is zero, negative or infinite turns wrapping off. sizeScale applies only to runs
/// with a size of their own: a run of size 20 at scale 1.5 is laid out at 30, while other runs take
/// fontSize as it is.
/// </summary>
public readonly record struct TextLayoutSettings(
    string font,
    float fontSize,
    float maxWidth,
    float lineSpacing = 1f,
    float sizeScale = 1f);

/// <summary>The lines of a text; reused between layouts to keep allocation down.</summary>
public sealed class TextLayoutResult
{
    public readonly List<TextLine> lines = new();
    public readonly List<TextSegment> segments = new();
    public float width;
    public float height;
    public float fontSize;

    public void Clear()
    {
        lines.Clear();
        segments.Clear();
        width = 0;
        height = 0;
    }
}

public static class TextLayout
{
    /// <summary>
    /// One character of the joined runs; style is the index of its run, and the position in the
    /// array is the character's index in the shown text.
    /// </summary>
    private struct Glyph
    {
        public char c;
        public int style;
        public float advance;
    }

    /// <summary>
    /// Scratch buffer kept per thread, so layouts on different threads don't overwrite each other's
    /// glyphs.
    /// </summary>
    [ThreadStatic] private static Glyph[]? _glyphs;

    /// <summary>Lays the runs out in lines starting at x = 0, top = 0; <see cref="Place"/> moves them into a rectangle.</summary>
    public static void Layout(IReadOnlyList<TextRun> runs, in TextLayoutSettings s, TextLayoutResult into, bool buildSegments = true)
    {
        into.Clear();
        into.fontSize = s.fontSize;
        var metrics = FontMetrics.Current;
        var n = 0;
        for (var r = 0; r < runs.Count; r++) n += runs[r].text.Length;
        var glyphs = _glyphs;
        // Grows but never shrinks, so entries from n onwards may be left over from a longer text;
        // loops must stop at n, not at the array's length.
        if (glyphs is null || glyphs.Length < n) _glyphs = glyphs = new Glyph[Math.Max(n, 64)];
        var k = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = SizeOf(run, s);
            foreach (var c in run.text)
                glyphs[k++] = new Glyph { c = c, style = r, advance = c == '\n' ? 0 : metrics.GetAdvance(s.font, c, size, run.bold) };
        }

        var wrap = s.maxWidth > 0 && !float.IsInfinity(s.maxWidth);
        var lineStart = 0;
        var width = 0f;
        // Index just after the latest space on the current line, or -1 when there is none to break
        // at.
        var lastBreak = -1;
        var top = 0f;
        for (var i = 0; i < n; i++)
        {
            var g = glyphs[i];
            if (g.c == '\n')
            {
                EmitLine(runs, glyphs, lineStart, i, i + 1, s, into, ref top, buildSegments);
                lineStart = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            // A space never starts a new line, and i > lineStart keeps at least one character on
            // each wrapped line, even one wider than maxWidth. The 0.01 absorbs rounding in the
            // summed advances.
            if (wrap && g.c != ' ' && i > lineStart && width + g.advance > s.maxWidth + 0.01f)
            {
                if (lastBreak > lineStart)
                {
                    EmitLine(runs, glyphs, lineStart, lastBreak, lastBreak, s, into, ref top, buildSegments);
                    lineStart = lastBreak;
                    width = 0;
                    // The part of the word already passed moves down, so its width is summed
                    // again. With advances of 10 and maxWidth 50, "aaa bbb" overflows at index 5;
                    // the line ends at 4 and the new one starts with width 10.
                    for (var j = lineStart; j < i; j++) width += glyphs[j].advance;
                }
                else
                {
                    // No space to break at, so the word is split right before this character.
                    EmitLine(runs, glyphs, lineStart, i, i, s, into, ref top, buildSegments);
                    lineStart = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            if (g.c == ' ') lastBreak = i + 1;
            width += g.advance;
        }
        // Runs even when nothing is left, so an empty text or one ending in a newline still gets a
        // last line with a height.
        EmitLine(runs, glyphs, lineStart, n, n, s, into, ref top, buildSegments);
        into.height = -top;
    }

    private static float SizeOf(in TextRun run, in TextLayoutSettings s) => run.size is { } sz ? sz * s.sizeScale : s.fontSize;

    private static void EmitLine(IReadOnlyList<TextRun> runs, Glyph[] glyphs, int start, int end, int sourceEnd,
        in TextLayoutSettings s, TextLayoutResult into, ref float top, bool buildSegments)
    {
        var metrics = FontMetrics.Current;
        // Trailing spaces hang past the edge: they neither wrap nor count for alignment.
        var visibleEnd = end;
        while (visibleEnd > start && glyphs[visibleEnd - 1].c == ' ') visibleEnd--;

        var lineHeight = 0f;
        var width = 0f;
        for (var i = start; i < visibleEnd; i++)
        {
            width += glyphs[i].advance;
            var h = metrics.GetLineHeight(s.font, SizeOf(runs[glyphs[i].style], s));
            if (h > lineHeight) lineHeight = h;
        }
        // A line with nothing visible, such as a blank one, takes the height of the base font
        // size.
        if (lineHeight == 0) lineHeight = metrics.GetLineHeight(s.font, s.fontSize);
        lineHeight *= s.lineSpacing > 0 ? s.lineSpacing : 1f;

        var line = new TextLine
        {
            firstSegment = into.segments.Count,
            sourceStart = start,
            sourceEnd = sourceEnd,
            top = top,
            width = width,
            height = lineHeight,
        };
        // Measuring callers skip this; line and block sizes are already complete without segments.
        if (buildSegments)
        {
            var x = 0f;
            var i = start;
            while (i < visibleEnd)
            {
                var style = glyphs[i].style;
                var j = i;
                var w = 0f;
                // A segment ends where the run changes, so each one has a single size, weight and
                // colour.
                while (j < visibleEnd && glyphs[j].style == style)
                {
                    w += glyphs[j].advance;
                    j++;
                }
                var run = runs[style];
                var chars = new char[j - i];
                for (var q = i; q < j; q++) chars[q - i] = glyphs[q].c;
                into.segments.Add(new TextSegment
                {
                    text = new string(chars),
                    sourceStart = i,
                    x = x,
                    width = w,
                    size = SizeOf(run, s),
                    bold = run.bold,
                    color = run.color,
                });
                x += w;
                i = j;
            }
            line.segmentCount = into.segments.Count - line.firstSegment;
        }
        // TextLine is a struct and the list stores a copy, so segmentCount has to be set before
        // this.
        into.lines.Add(line);
        if (width > into.width) into.width = width;
        // y points up, so each further line has a lower top; Layout negates the final value to get
        // the block's height.
        top -= lineHeight;
    }

    /// <summary>Moves laid-out lines into <paramref name="rect"/> by <paramref name="alignment"/>.</summary>
    public static void Place(TextLayoutResult layout, Rect rect, TextAnchor alignment)
    {
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        // Finds the top edge of the whole block: a block 40 high centred on y = 100 starts at 120
        // and ends at 80.
        var blockTop = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + layout.height * 0.5f,
            _ => rect.yMin + layout.height,
        };
        var lines = layout.lines;
        var segs = layout.segments;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = col switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.width * 0.5f,
                _ => rect.xMax - line.width,
            };
            var dx = x - line.x;
            line.x = x;
            // Added to the top Layout left, so Place must run only once per layout; a second call
            // would shift the lines again.
            line.top += blockTop;
            lines[i] = line;
            // Segments move by the same distance as their line, which keeps their offsets within
            // it.
            for (var j = line.firstSegment; j < line.firstSegment + line.segmentCount; j++)
            {
                var seg = segs[j];
                seg.x += dx;
                segs[j] = seg;
            }
        }
    }
}
