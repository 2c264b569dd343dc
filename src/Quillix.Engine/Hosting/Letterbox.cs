// Fits the portrait reference screen into any window: uniform scale, centred, bars on the long sides.
using System.Numerics;

namespace Quillix.Engine.Hosting;

public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (Screen.ReferenceWidth <= 0 || Screen.ReferenceHeight <= 0)
            throw new InvalidOperationException("No reference screen: the game chooses it with Screen.UseReference before a window is fitted");
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = MathF.Min(windowWidth / (float)Screen.ReferenceWidth, windowHeight / (float)Screen.ReferenceHeight);
        var ox = (windowWidth - Screen.ReferenceWidth * scale) * 0.5f;
        var oy = (windowHeight - Screen.ReferenceHeight * scale) * 0.5f;
        return new Letterbox(scale, ox, oy, windowWidth, windowHeight);
    }

    /// <summary>Reference point (y up) to window pixel (y down).</summary>
    public Vector2 ToWindow(Vector2 reference) =>
        new(OffsetX + reference.X * Scale, OffsetY + (Screen.ReferenceHeight - reference.Y) * Scale);

    /// <summary>Window pixel (y down) to reference point (y up).</summary>
    public Vector2 ToReference(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Screen.ReferenceHeight - (window.Y - OffsetY) / Scale);

    /// <summary>The area of the window the game draws in, in window pixels.</summary>
    public Rect Viewport => new(OffsetX, OffsetY, Screen.ReferenceWidth * Scale, Screen.ReferenceHeight * Scale);
}
