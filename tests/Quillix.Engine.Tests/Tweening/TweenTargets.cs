// Tiny widgets that expose the capabilities tweens drive.
using System.Numerics;

namespace Quillix.Engine.Tests.Tweening;

/// <summary>
/// Has no alpha of its own, so a fade on it has to go through color.a.
/// </summary>
internal sealed class Swatch : Component, IHasColor, IHasFill
{
    public Color color { get; set; } = Color.White;
    public float fillAmount { get; set; }
}

internal sealed class Group : Component, IHasAlpha
{
    public float alpha { get; set; } = 1f;
}

internal sealed class Label : Component, ITextTarget
{
    public string text { get; set; } = "";
}

internal static class Make
{
    /// <summary>
    /// A new GameObject per call keeps widgets with the same name separate as tween targets.
    /// </summary>
    public static T Widget<T>(string name = "w") where T : Component, new() => new GameObject(name).AddComponent<T>();

    public static Transform Box(string name = "box") => new GameObject(name).transform;

    /// <summary>
    /// A difference equal to the tolerance passes. NaN fails, because the comparison is then false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the distance, so an error of 0.001 on both axes, about 0.0014 together, fails by
    /// default.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
