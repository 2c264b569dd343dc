// The player's text size: one factor every text is drawn at, so no screen has to know about it.
namespace Quillix.Engine.UI;

public static class TextScale
{
    public const float Min = 0.5f;
    public const float Max = 3f;

    private static float _factor = 1f;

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

    /// <summary>The factor one text is drawn at: the player's, but never more than the text's own limit.</summary>
    public static float For(float limit) => Math.Min(_factor, Math.Max(1f, limit));

    internal static void Reset() => Factor = 1f;
}
