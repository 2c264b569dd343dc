// The frame's draw commands, built from the object tree for the renderer. The buffer is reused
// from frame to frame.
using System.Numerics;

namespace Quillix.Engine.UI;

public enum DrawKind : byte
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,
    /// <summary>A filled rectangle with <see cref="DrawCommand.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>A filled ellipse inscribed in the rectangle.</summary>
    Ellipse,
    /// <summary>The border of the (rounded, if CornerRadius) rectangle, <see cref="DrawCommand.Thickness"/> wide, inside it.</summary>
    Outline,
    /// <summary>A sprite stretched over the rectangle, showing its <see cref="DrawCommand.Uv"/> part.</summary>
    Sprite,
    /// <summary>A run of text in one style; the rectangle is its line box (top-left is where the text starts).</summary>
    Text,
    /// <summary>From here on, clip to <see cref="DrawCommand.Clip"/> (already intersected with any outer clip).</summary>
    PushClip,
    /// <summary>Back to the clip that was in force before (<see cref="DrawCommand.Clip"/> when HasClip, else none).</summary>
    PopClip,
}

/// <summary>
/// One thing to draw. Geometry is in the object's local space (y up, pivot at the origin); the
/// <see cref="Transform"/> takes it to world space in reference pixels (1080 × 1920, y up).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public Rect Rect;
    /// <summary>Straight (not premultiplied) colour, alpha already multiplied by canvas groups.</summary>
    public Color Color;
    public float CornerRadius;
    public float Thickness;
    public Sprite? Sprite;
    /// <summary>Part of the sprite to show, 0..1 with y up (horizontal and vertical fills crop it).</summary>
    public Rect Uv;
    /// <summary>A radial fill: draw only the sector from StartAngle sweeping SweepAngle degrees
    /// (counter-clockwise positive, 0 = +x) around the rectangle's centre. See <see cref="RadialFill.Fan"/>.</summary>
    public bool Radial;
    public float StartAngle;
    public float SweepAngle;
    public string? Text;
    public string? Font;
    public float FontSize;
    public bool Bold;
    /// <summary>The clip in force for this command (world space), if any.</summary>
    public Rect Clip;
    public bool HasClip;
    /// <summary>The graphic that made this command (none for clip commands).</summary>
    public Graphic? Source;
}

public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    internal void Clear()
    {
        // Drop references so destroyed objects can be collected; values are overwritten anyway.
        Array.Clear(_commands, 0, _count);
        _count = 0;
    }

    internal void Add(ref DrawCommand cmd, Graphic source, in DrawState state, Color? color = null)
    {
        var c = color ?? source.drawColor;
        c = c with { a = c.a * state.Alpha };
        if (c.a <= 0f) return;
        cmd.Color = c;
        var m = source.transform.localToWorldMatrix;
        cmd.Transform = state.HasExtra ? m * state.Extra : m;
        cmd.Clip = state.Clip;
        cmd.HasClip = state.HasClip;
        cmd.Source = source;
        Push(ref cmd);
    }

    /// <summary>
    /// Adds a command placed by its own local → world matrix instead of the source's transform, for a
    /// graphic that draws many things at once (particles). Alpha, visual transitions and clip apply as in <see cref="Add"/>.
    /// </summary>
    internal void AddPlaced(ref DrawCommand cmd, Graphic source, in DrawState state, in Matrix3x2 localToWorld, Color color)
    {
        color = color with { a = color.a * state.Alpha };
        if (color.a <= 0f) return;
        cmd.Color = color;
        cmd.Transform = state.HasExtra ? localToWorld * state.Extra : localToWorld;
        cmd.Clip = state.Clip;
        cmd.HasClip = state.HasClip;
        cmd.Source = source;
        Push(ref cmd);
    }

    internal void AddClip(DrawKind kind, in DrawState state)
    {
        var cmd = new DrawCommand
        {
            Kind = kind,
            Transform = Matrix3x2.Identity,
            Clip = state.Clip,
            HasClip = state.HasClip,
            Rect = state.Clip,
        };
        Push(ref cmd);
    }

    /// <summary>A command already placed in world space (the focus ring).</summary>
    internal void AddRaw(DrawCommand cmd) => Push(ref cmd);

    private void Push(ref DrawCommand cmd)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_count++] = cmd;
    }
}

public static class UIDrawList
{
    private static readonly DrawList List = new();

    /// <summary>The list from the last <see cref="Build"/>.</summary>
    public static DrawList Current => List;

    /// <summary>The frame of the last <see cref="Build"/>; -1 for none since the reset.</summary>
    internal static int BuiltFrame { get; private set; } = -1;

    /// <summary>Walks every canvas in drawing order and returns this frame's commands (valid until the next call).</summary>
    public static DrawList Build()
    {
        BuiltFrame = Time.frameCount;
        List.Clear();
        UITraversal.Build();
        var items = UITraversal.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case ItemKind.Graphic:
                    item.Graphic!.Emit(List, item.State);
                    break;
                case ItemKind.PushClip:
                    List.AddClip(DrawKind.PushClip, item.State);
                    break;
                case ItemKind.PopClip:
                    List.AddClip(DrawKind.PopClip, item.State);
                    break;
            }
        }
        KeyboardFocus.EmitRing(List);
        return List;
    }

    internal static void Reset()
    {
        List.Clear();
        BuiltFrame = -1;
    }
}
