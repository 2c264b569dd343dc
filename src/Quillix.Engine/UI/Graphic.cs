// Drawn things: the graphic base (colour, touch target) and images (sprites, shapes, fills).
using System.Numerics;

namespace Quillix.Engine.UI;

public abstract class Graphic : Behaviour, IHasColor
{
    private Color _color = Color.White;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether touches hit this graphic; a hit one stops touches beneath it.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Transition tint from a selectable, multiplied at draw time so colour tweens keep working.</summary>
    internal Color Tint = Color.White;

    /// <summary>The canvas this graphic draws in, or none.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour as drawn before canvas-group alpha: colour times transition tint.</summary>
    public Color drawColor => _color * Tint;

    /// <summary>Whether the world point hits this graphic (its rectangle; clip masks are checked by the caller).</summary>
    public virtual bool Raycast(Vector2 worldPoint) => transform.ContainsWorldPoint(worldPoint);

    /// <summary>Adds this graphic's draw commands.</summary>
    internal abstract void Emit(DrawList list, in DrawState state);

    protected internal override void Awake() => UISystem.EnsureInstalled();
}

public enum ImageShape { Rectangle, RoundedRectangle, Ellipse, Outline }

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top;
/// radial 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite or a solid shape, optionally partly filled.</summary>
public class Image : Graphic, IHasFill, ILayoutElement
{
    private float _fillAmount = 1f;

    /// <summary>The picture to draw; when none, <see cref="shape"/> is drawn in the colour.</summary>
    public Sprite? sprite { get; set; }

    public ImageShape shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of rounded rectangles and outlines, in reference pixels.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Line thickness of outlines.</summary>
    public float outlineThickness { get; set; } = 4f;

    /// <summary>Keeps the sprite's proportions, fitted and centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }


    public Vector2? spriteSize => sprite is null ? null : new Vector2(sprite.width, sprite.height);

    /// <summary>The sprite at its own pixel size.</summary>
    public void SetNativeSize()
    {
        if (spriteSize is { } s) transform.SetSize(s.X, s.Y);
    }

    internal override void Emit(DrawList list, in DrawState state)
    {
        var rect = transform.rect;
        if (sprite is not null && preserveAspect && spriteSize is { X: > 0, Y: > 0 } natural)
            rect = FitAspect(rect, natural.X / natural.Y);

        var cmd = new DrawCommand
        {
            Kind = sprite is not null ? DrawKind.Sprite : shape switch
            {
                ImageShape.RoundedRectangle => DrawKind.RoundedRectangle,
                ImageShape.Ellipse => DrawKind.Ellipse,
                ImageShape.Outline => DrawKind.Outline,
                _ => DrawKind.Rectangle,
            },
            Rect = rect,
            Uv = new Rect(0, 0, 1, 1),
            CornerRadius = cornerRadius,
            Thickness = outlineThickness,
            Sprite = sprite,
        };
        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (_fillAmount < 1f) ApplyFill(ref cmd);
        }
        list.Add(ref cmd, this, state);
    }

    private void ApplyFill(ref DrawCommand cmd)
    {
        var r = cmd.Rect;
        var f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                var w = r.width * f;
                cmd.Rect = fillOrigin == FillOrigin.Right ? new Rect(r.xMax - w, r.y, w, r.height) : r with { width = w };
                cmd.Uv = fillOrigin == FillOrigin.Right ? new Rect(1 - f, 0, f, 1) : new Rect(0, 0, f, 1);
                break;
            case FillMethod.Vertical:
                var h = r.height * f;
                cmd.Rect = fillOrigin == FillOrigin.Top ? new Rect(r.x, r.yMax - h, r.width, h) : r with { height = h };
                cmd.Uv = fillOrigin == FillOrigin.Top ? new Rect(0, 1 - f, 1, f) : new Rect(0, 0, 1, f);
                break;
            default:
                cmd.Radial = true;
                cmd.StartAngle = (fillOrigin & 3) switch
                {
                    FillOrigin.RadialRight => 0f,
                    FillOrigin.RadialTop => 90f,
                    FillOrigin.RadialLeft => 180f,
                    _ => 270f,
                };
                cmd.SweepAngle = 360f * f * (fillClockwise ? -1f : 1f);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width <= 0 || r.height <= 0) return r;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - w * 0.5f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h * 0.5f, r.width, h);
    }

    public float minWidth => 0;
    public float preferredWidth => spriteSize?.X ?? 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => spriteSize?.Y ?? 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}

/// <summary>Geometry for radial fills, for renderers that draw triangle fans.</summary>
public static class RadialFill
{
    /// <summary>
    /// Fills <paramref name="into"/> with the centre of <paramref name="rect"/> followed by the points
    /// along its border from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/>
    /// (counter-clockwise positive, 0 = +x, y up): a triangle fan.
    /// </summary>
    public static void Fan(Rect rect, float startDegrees, float sweepDegrees, List<Vector2> into)
    {
        into.Clear();
        var c = rect.center;
        into.Add(c);
        if (sweepDegrees == 0) return;
        sweepDegrees = Mathf.Clamp(sweepDegrees, -360f, 360f);
        var dir = MathF.Sign(sweepDegrees);
        var end = startDegrees + sweepDegrees;
        into.Add(BorderPoint(rect, startDegrees));
        // The border bends only at corners: add each corner the sweep passes (at most four).
        var a = startDegrees;
        for (var i = 0; i < 4; i++)
        {
            var next = NextCorner(rect, a, dir);
            if (dir > 0 ? next >= end : next <= end) break;
            into.Add(BorderPoint(rect, next));
            a = next;
        }
        into.Add(BorderPoint(rect, end));
    }

    private static float NextCorner(Rect r, float from, int dir)
    {
        var hw = r.width * 0.5f;
        var hh = r.height * 0.5f;
        var k = MathF.Atan2(hh, hw) * Mathf.Rad2Deg;
        Span<float> corners = [k, 180 - k, 180 + k, 360 - k];
        var best = from + dir * 1000f;
        for (var turn = -1; turn <= 2; turn++)
        {
            foreach (var c0 in corners)
            {
                var c = c0 + turn * 360f;
                if (dir > 0 ? c > from && c < best : c < from && c > best) best = c;
            }
        }
        return best;
    }

    private static Vector2 BorderPoint(Rect r, float degrees)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var hw = r.width * 0.5f;
        var hh = r.height * 0.5f;
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return r.center + d * MathF.Min(tx, ty);
    }
}
