// The player's text size: one factor every text is drawn at, so no screen has to know about it.
namespace Quillix.Engine.UI;

public static class TextScale
{
    public const float Min = 0.5f;
    public const float Max = 3f;

    private static float _factor = 1f;
    private static readonly HashSet<string> FixedFonts = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever the factor changes, so cached text layouts redo themselves.</summary>
    public static int Version { get; private set; }

    /// <summary>Multiplies every text's size (1 = as designed), held to <see cref="Min"/>..<see cref="Max"/>.</summary>
    public static float Factor
    {
        get => _factor;
        set
        {
            var f = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f;
            if (f == _factor) return;
            _factor = f;
            Version++;
        }
    }

    /// <summary>A font of pictures (icons) rather than words: its texts keep their size. Not part of the reset.</summary>
    public static void KeepSize(string font)
    {
        if (FixedFonts.Add(font)) Version++;
    }

    private static float _largest = float.PositiveInfinity;

    /// <summary>
    /// The size up to which the factor enlarges texts: a text already drawn large grows only this far (and
    /// one designed larger keeps its size), since large type reads well and fills a fixed shape. Not part of the reset.
    /// </summary>
    public static float LargestScaledSize
    {
        get => _largest;
        set
        {
            var v = float.IsNaN(value) || value <= 0 ? float.PositiveInfinity : value;
            if (v == _largest) return;
            _largest = v;
            Version++;
        }
    }

    /// <summary>The factor a text of <paramref name="size"/> is drawn at: the player's, held to the text's own limit and to <see cref="LargestScaledSize"/>.</summary>
    public static float For(string font, float size, float limit)
    {
        if (_factor <= 1f) return _factor;
        if (FixedFonts.Contains(font)) return 1f;
        var f = Math.Min(_factor, Math.Max(1f, limit));
        return size * f > _largest ? Math.Max(1f, _largest / size) : f;
    }

    internal static void Reset() => Factor = 1f;
}
