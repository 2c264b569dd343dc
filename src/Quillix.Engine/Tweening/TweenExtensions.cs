// Ready-made tweens on transforms and widget capabilities.
using System.Numerics;

namespace Quillix.Engine.Tweening;

public static class TweenExtensions
{
    /// <summary>Moves the pivot to a world position.</summary>
    public static Tweener<Vector2> TweenMove(this Transform transform, Vector2 to, float duration) =>
        Tweens.New<Vector2>(TweenKind.Move, transform, new Vector4(to, 0, 0), duration);

    public static Tweener<Vector2> TweenAnchorPos(this Transform transform, Vector2 to, float duration) =>
        Tweens.New<Vector2>(TweenKind.AnchorPos, transform, new Vector4(to, 0, 0), duration);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens.New<Vector3>(TweenKind.Scale, transform, new Vector4(to, 0), duration);

    /// <summary>Scales uniformly on all axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to <paramref name="degrees"/> (counter-clockwise), the long way round if that is what the numbers say.</summary>
    public static Tweener<float> TweenRotate(this Transform transform, float degrees, float duration) =>
        Tweens.New<float>(TweenKind.Rotate, transform, new Vector4(degrees, 0, 0, 0), duration);

    public static Tweener<Vector2> TweenSize(this Transform transform, Vector2 to, float duration) =>
        Tweens.New<Vector2>(TweenKind.Size, transform, new Vector4(to, 0, 0), duration);

    public static Tweener<Color> TweenColor(this IHasColor target, Color to, float duration) =>
        Tweens.New<Color>(TweenKind.Color, target, new Vector4(to.r, to.g, to.b, to.a), duration);

    /// <summary>Fades the target's own alpha if it has one, otherwise its colour's alpha.</summary>
    public static Tweener<float> TweenFade(this IHasColor target, float to, float duration) => Tweens.Fade(target, to, duration);

    public static Tweener<float> TweenFade(this IHasAlpha target, float to, float duration) => Tweens.Fade(target, to, duration);

    public static Tweener<float> TweenFill(this IHasFill target, float to, float duration) =>
        Tweens.New<float>(TweenKind.Fill, target, new Vector4(to, 0, 0, 0), duration);

    /// <summary>
    /// Writes <paramref name="to"/> over the current text one character at a time; use
    /// <c>From("")</c> to type it out from nothing.
    /// </summary>
    public static Tweener<string> TweenText(this ITextTarget target, string to, float duration)
    {
        ArgumentNullException.ThrowIfNull(to);
        var t = Tweens.New<string>(TweenKind.Text, target, default, duration);
        t._givenText = to;
        return t;
    }

    /// <summary>Counts whole numbers from <paramref name="from"/> to <paramref name="to"/>, shown through <paramref name="format"/>.</summary>
    public static Tweener<int> TweenCount(this ITextTarget target, int from, int to, float duration, Func<int, string>? format = null)
    {
        var t = Tweens.New<int>(TweenKind.Count, target, default, duration);
        t._countFrom = from;
        t._countTo = to;
        t._format = format;
        return t;
    }
}
