// Text measurement. Headless runs use an approximation; the window backend installs metrics read
// from the real font files.
namespace Quillix.Engine.UI;

public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character, in reference pixels.</summary>
    float GetAdvance(string font, char c, float size, bool bold);

    /// <summary>Distance between the tops of two consecutive lines at line spacing 1.</summary>
    float GetLineHeight(string font, float size);
}

/// <summary>Proportional widths by character class: close enough to lay out and test without a font file.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float GetAdvance(string font, char c, float size, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.28f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.26f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.82f,
            >= '0' and <= '9' => 0.56f,
            >= 'A' and <= 'Z' => 0.64f,
            < ' ' => 0f,
            _ => 0.52f,
        };
        return em * size * (bold ? 1.06f : 1f);
    }

    public float GetLineHeight(string font, float size) => size * 1.25f;
}

public static class FontMetrics
{
    private static IFontMetrics _current = ApproximateFontMetrics.Instance;

    /// <summary>Bumped whenever the metrics change, so cached text layouts know to redo themselves.</summary>
    public static int Version { get; private set; }

    /// <summary>The metrics every text uses. Not part of the engine reset: it belongs to the window, not to the game.</summary>
    public static IFontMetrics Current
    {
        get => _current;
        set
        {
            _current = value ?? ApproximateFontMetrics.Instance;
            Version++;
        }
    }

    public static float Measure(string font, ReadOnlySpan<char> text, float size, bool bold)
    {
        var m = _current;
        var w = 0f;
        foreach (var c in text) w += m.GetAdvance(font, c, size, bold);
        return w;
    }
}
