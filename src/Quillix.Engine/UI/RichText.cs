// Rich-text tags <b>, <size=N> and <color=#RRGGBB[AA]> into styled runs. Anything that is not a
// well-formed known tag (or closes nothing) stays in the text as typed.
using System.Globalization;
using System.Text;

namespace Quillix.Engine.UI;

/// <summary>A stretch of text in one style; a null size or colour means the text's own.</summary>
public readonly record struct TextRun(string text, bool bold, float? size, Color? color);

/// <summary>
/// Parse makes one pass, holding bold as a depth count and the open sizes and colours as stacks.
/// Each closing tag touches just its own kind, so tags may overlap:
/// "&lt;b&gt;&lt;size=20&gt;x&lt;/b&gt;y&lt;/size&gt;" gives a bold x at 20, then a plain y at 20.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Scratch storage is per thread and created on first use, because a ThreadStatic initialiser
    /// would run on one thread alone.
    /// </summary>
    [ThreadStatic] private static StringBuilder? _builder;
    [ThreadStatic] private static List<float>? _sizes;
    [ThreadStatic] private static List<Color>? _colors;

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Clears <paramref name="into"/> and fills it with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string? text, List<TextRun> into)
    {
        into.Clear();
        // Null or empty text leaves the list empty; it does not yield a run with empty text.
        if (string.IsNullOrEmpty(text)) return;
        var sb = _builder ??= new StringBuilder();
        var sizes = _sizes ??= new List<float>();
        var colors = _colors ??= new List<Color>();
        sb.Clear();
        // Unclosed tags leave entries on these stacks when a parse ends, so without this clearing
        // they would style the next text parsed on the thread.
        sizes.Clear();
        colors.Clear();
        var boldDepth = 0;

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // Another '<' before the '>' makes this one plain text: in "a < <b>x" the first
                // '<' is kept and the loop still reaches <b>.
                var nested = close > i && text.IndexOf('<', i + 1, close - i - 1) >= 0;
                if (close > i && !nested)
                {
                    // The depths let ReadTag refuse an unmatched closing tag, which keeps RemoveAt
                    // below from meeting an empty list.
                    var tag = ReadTag(text.AsSpan(i + 1, close - i - 1), boldDepth, sizes.Count, colors.Count);
                    if (tag.Kind != TagKind.None)
                    {
                        // The text so far keeps the style it was written in.
                        Flush(sb, into, boldDepth, sizes, colors);
                        switch (tag.Kind)
                        {
                            case TagKind.Bold: boldDepth++; break;
                            case TagKind.EndBold: boldDepth--; break;
                            case TagKind.Size: sizes.Add(tag.Size); break;
                            case TagKind.EndSize: sizes.RemoveAt(sizes.Count - 1); break;
                            case TagKind.Color: colors.Add(tag.Color); break;
                            case TagKind.EndColor: colors.RemoveAt(colors.Count - 1); break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        // Emits the tail; a tag left open styles everything up to the end.
        Flush(sb, into, boldDepth, sizes, colors);
    }

    /// <summary>The text with its tags taken out, as it is shown.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var runs = Parse(text);
        // Zero runs is possible, as for "<b></b>", and falls through to an empty string.
        if (runs.Count == 1) return runs[0].text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.text);
        return sb.ToString();
    }

    private enum TagKind { None, Bold, EndBold, Size, EndSize, Color, EndColor }

    /// <summary>
    /// Size and Color carry meaning just for the matching opening kinds; None makes Parse keep the
    /// '&lt;' as text.
    /// </summary>
    private readonly record struct Tag(TagKind Kind, float Size = 0, Color Color = default);

    private static Tag ReadTag(ReadOnlySpan<char> tag, int boldDepth, int sizeDepth, int colorDepth)
    {
        // A closing tag that closes nothing is not a tag.
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) return new Tag(TagKind.Bold);
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return new Tag(boldDepth > 0 ? TagKind.EndBold : TagKind.None);
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return new Tag(sizeDepth > 0 ? TagKind.EndSize : TagKind.None);
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return new Tag(colorDepth > 0 ? TagKind.EndColor : TagKind.None);
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            // The invariant culture makes "12.5" read alike on every machine. The range test also
            // rejects NaN and infinity, and a refused value falls through to None.
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0 && size < 10000)
                return new Tag(TagKind.Size, size);
        }
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[6..]);
            // The length test comes first, so an empty value never reaches v[0]; 7 or 9 is '#'
            // plus six or eight digits.
            if (v.Length is 7 or 9 && v[0] == '#' && IsHex(v[1..]) && Color.TryParseHex(v.ToString(), out var color))
                return new Tag(TagKind.Color, Color: color);
        }
        return new Tag(TagKind.None);
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// The length check stops a lone quote from counting as both ends, which would make the slice
    /// throw.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;

    private static void Flush(StringBuilder sb, List<TextRun> into, int boldDepth, List<float> sizes, List<Color> colors)
    {
        // Neighbouring tags with no text between them add no run.
        if (sb.Length == 0) return;
        var run = new TextRun(
            sb.ToString(),
            boldDepth > 0,
            sizes.Count > 0 ? sizes[^1] : null,
            colors.Count > 0 ? colors[^1] : null);
        sb.Clear();
        if (into.Count > 0)
        {
            var last = into[^1];
            // Joins runs whose style did not really change: "a<b></b>b" becomes the single run
            // "ab".
            if (last.bold == run.bold && last.size == run.size && last.color == run.color)
            {
                into[^1] = last with { text = last.text + run.text };
                return;
            }
        }
        into.Add(run);
    }
}
