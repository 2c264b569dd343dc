// Small value types shared by every layer: colours, rectangles and float helpers.
using System.Globalization;
using System.Numerics;

namespace Quillix.Engine;

/// <summary>Linear RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(from, to, t);
    }

    /// <summary>
    /// With t outside 0..1 the result runs past the end colours, and channels may leave 0..1;
    /// ToByte clamps them again on output.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

    /// <summary>
    /// Multiplies channel by channel, alpha included, so White leaves a colour unchanged and two
    /// half-transparent colours give alpha 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Bytes 0..255 per channel.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Callers get White whenever parsing fails.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits are moved up to make room for an opaque alpha, so both forms share one
        // RRGGBBAA layout: FF8000 becomes FF8000FF, which splits into 255, 128, 0 and 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// For text known to be valid: it throws where TryParseHex returns false.
    /// </summary>
    public static Color Hex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");

    /// <summary>
    /// Alpha is always written, giving eight digits that TryParseHex reads back; Gray becomes
    /// #808080FF, since 127.5 rounds to 128.
    /// </summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture,
        $"#{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}{ToByte(a):X2}");

    public static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);
}

/// <summary>Axis-aligned rectangle; y grows upwards like the rest of the engine's space.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two adjacent rectangles
    /// is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Strict comparisons mean rectangles that only touch do not overlap: one spanning x 0 to 10
    /// and one spanning 10 to 20 give false.
    /// </summary>
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Rect Intersect(Rect o)
    {
        var x0 = MathF.Max(xMin, o.xMin);
        var y0 = MathF.Max(yMin, o.yMin);
        var x1 = MathF.Min(xMax, o.xMax);
        var y1 = MathF.Min(yMax, o.yMax);
        // Without this case, separate rectangles would get a negative size. For x spans 0 to 10
        // and 20 to 25, x0 is 20 and x1 is 10, so the result is an empty rectangle at x 20.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }
}

public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends answer 0 instead of dividing by zero. Reversed ends work: a 10, b 0, v 2.5 gives
    /// -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
    /// <summary>
    /// The tolerance grows with the larger magnitude but never drops below 1e-5: about 0.001 near
    /// 1000, and 1e-5 for values up to 10.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-5f);
    /// <summary>
    /// Halves go away from zero, so 2.5 gives 3 and -2.5 gives -3; MathF.Round's default would give
    /// 2 and -2.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);
    /// <summary>
    /// Rounds down for negatives too: -1.5 gives -2, where a plain cast gives -1.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> with a critically damped spring.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Keeps the division below from hitting zero; a zero or negative time acts as a nearly
        // instant move.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Polynomial approximation of e^-x, equal to 1 at x = 0, so a zero deltaTime leaves the
        // value in place.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        // The caller must keep velocity between calls. From 0 to 10 at rest, with smoothTime 1 and
        // deltaTime 0.5, exp is about 0.368, velocity becomes about 7.37 and output about 2.63.
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; snapping there and
        // zeroing velocity prevents oscillation. Going from 0 to 10, an output of 10.2 becomes 10.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
