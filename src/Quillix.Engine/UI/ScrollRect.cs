// A scroll view: drag or wheel its content inside a viewport, with inertia and an elastic edge.
using System.Numerics;

namespace Quillix.Engine.UI;

public enum MovementType
{
    /// <summary>The content may go anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when unset). Put a
/// <see cref="RectMask"/> on the viewport to clip drawing and touches. Positions are reference pixels.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private static readonly List<ScrollRect> Active = new();

    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previous;
    private bool _hasPrevious;

    public Transform? content { get; set; }
    public Transform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Time, in seconds, the elastic edge takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 80f;

    /// <summary>Speed of the content in reference pixels per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public bool isDragging => _dragging;

    private Transform View => viewport is not null && EngineObject.Exists(viewport) ? viewport : transform;

    protected internal override void Awake() => UISystem.EnsureInstalled();

    protected internal override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
        _hasPrevious = false;
    }

    protected internal override void OnDisable()
    {
        Active.Remove(this);
        _dragging = false;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- keeping a focused row in view ---------------------------------------------------------

    /// <summary>The nearest live scroll view whose content holds <paramref name="target"/>, or none.</summary>
    public static ScrollRect? Around(Transform target)
    {
        for (var t = target.parent; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<ScrollRect>();
            if (s is null || !s.isActiveAndEnabled || s.content is not { } c || !EngineObject.Exists(c)) continue;
            if (target == c || target.IsChildOf(c)) return s;
        }
        return null;
    }

    /// <summary>Scrolls every scroll view around <paramref name="target"/> so it shows whole, with room for the focus ring, at once.</summary>
    public static void BringIntoView(Transform target, float margin = 48f)
    {
        for (var s = Around(target); s is not null; s = Around(s.transform)) s.ScrollTo(target, margin);
    }

    /// <summary>Moves the content the least that shows <paramref name="target"/> inside the view, then keeps within the bounds.</summary>
    public void ScrollTo(Transform target, float margin = 24f)
    {
        if (content is not { } c || !EngineObject.Exists(c)) return;
        UILayout.Run();
        var view = View.WorldRect();
        var r = target.WorldRect();
        var shift = Vector2.Zero;
        if (horizontal) shift.X = AxisShift(r.xMin, r.xMax, view.xMin + margin, view.xMax - margin);
        if (vertical) shift.Y = AxisShift(r.yMin, r.yMax, view.yMin + margin, view.yMax - margin);
        if (shift == Vector2.Zero) return;
        var space = c.parent ?? View;
        var origin = c.TransformPoint(Vector2.Zero);
        var local = space.InverseTransformPoint(origin + shift) - space.InverseTransformPoint(origin);
        velocity = Vector2.Zero;
        var pos = c.anchoredPosition + local;
        SetContentPosition(pos);
        if (movementType != MovementType.Unrestricted) SetContentPosition(c.anchoredPosition + CalculateOffset(Vector2.Zero));
    }

    // How far to move so [lo, hi] sits inside [viewLo, viewHi]; a target taller than the view shows its top (or start).
    private static float AxisShift(float lo, float hi, float viewLo, float viewHi)
    {
        if (hi - lo > viewHi - viewLo) return viewHi - hi;
        if (hi > viewHi) return viewHi - hi;
        if (lo < viewLo) return viewLo - lo;
        return 0;
    }

    // ---- bounds, in the viewport's local space -------------------------------------------------

    private bool GetBounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        cMin = cMax = vMin = vMax = default;
        if (content is null || !EngineObject.Exists(content)) return false;
        var view = View;
        var vr = view.rect;
        vMin = vr.min;
        vMax = vr.max;
        var cr = content.rect;
        var m = content.localToWorldMatrix;
        Matrix3x2.Invert(view.localToWorldMatrix, out var inv);
        var toView = m * inv;
        var a = Vector2.Transform(cr.min, toView);
        var b = Vector2.Transform(cr.max, toView);
        var c = Vector2.Transform(new Vector2(cr.xMin, cr.yMax), toView);
        var d = Vector2.Transform(new Vector2(cr.xMax, cr.yMin), toView);
        cMin = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        cMax = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must go back to cover the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !GetBounds(out var cMin, out var cMax, out var vMin, out var vMax))
            return Vector2.Zero;
        cMin += delta;
        cMax += delta;
        var pivot = content!.pivot;
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(cMin.X, cMax.X, vMin.X, vMax.X, pivot.X);
        if (vertical) offset.Y = AxisOffset(cMin.Y, cMax.Y, vMin.Y, vMax.Y, pivot.Y);
        return offset;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, float pivot)
    {
        // Content smaller than the view rests where its pivot puts it (a short list stays at the top).
        var extra = (vMax - vMin) - (cMax - cMin);
        if (extra > 0)
        {
            cMin -= extra * pivot;
            cMax += extra * (1 - pivot);
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 pos)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        if (pos != cur) content.anchoredPosition = pos;
    }

    private Vector2 PointerInContentParent(Vector2 world)
    {
        var space = content!.parent ?? View;
        return space.InverseTransformPoint(world);
    }

    // ---- events ---------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null || !EngineObject.Exists(content)) return;
        _dragging = true;
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        _pointerStart = PointerInContentParent(e.pressPosition);
        _contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null || !EngineObject.Exists(content)) return;
        var pos = _contentStart + (PointerInContentParent(e.position) - _pointerStart);
        var offset = CalculateOffset(pos - content.anchoredPosition);
        pos += offset;
        if (movementType == MovementType.Elastic && GetBounds(out _, out _, out var vMin, out var vMax))
        {
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, vMax.X - vMin.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, vMax.Y - vMin.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null || !EngineObject.Exists(content)) return;
        var d = e.scrollDelta;
        // A wheel has one axis: a one-way list takes either wheel direction as its own.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0;
        }
        var pos = content.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) pos += CalculateOffset(pos - content.anchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    // ---- per frame ------------------------------------------------------------------------------

    internal static void StepAll()
    {
        for (var i = 0; i < Active.Count; i++)
        {
            var s = Active[i];
            try { s.Step(Time.unscaledDeltaTime); }
            catch (Exception e) { Log.Exception(e, $"Scroll view '{s.gameObject.name}'"); }
        }
    }

    private void Step(float dt)
    {
        if (content is null || !EngineObject.Exists(content) || !isActiveAndEnabled) return;
        if (dt > 0)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var v = velocity;
            if (!_dragging && (offset != Vector2.Zero || v != Vector2.Zero))
            {
                var pos = content.anchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var p = axis == 0 ? pos.X : pos.Y;
                    var speed = axis == 0 ? v.X : v.Y;
                    if (movementType == MovementType.Elastic && off != 0)
                    {
                        if (MathF.Abs(off) < 0.05f)
                        {
                            p += off;
                            speed = 0;
                        }
                        else
                        {
                            p = Mathf.SmoothDamp(p, p + off, ref speed, elasticity, dt);
                            if (MathF.Abs(speed) < 1) speed = 0;
                        }
                    }
                    else if (inertia)
                    {
                        speed *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        p += speed * dt;
                    }
                    else speed = 0;
                    if (axis == 0)
                    {
                        pos.X = p;
                        v.X = horizontal ? speed : 0;
                    }
                    else
                    {
                        pos.Y = p;
                        v.Y = vertical ? speed : 0;
                    }
                }
                if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
                velocity = v;
                SetContentPosition(pos);
            }
            if (_dragging && inertia && _hasPrevious)
            {
                var fresh = (content.anchoredPosition - _previous) / dt;
                velocity = Vector2.Lerp(velocity, fresh, Mathf.Clamp01(dt * 10));
            }
        }
        var now = content.anchoredPosition;
        if (_hasPrevious && now != _previous) onValueChanged.Invoke(normalizedPosition);
        _previous = now;
        _hasPrevious = true;
    }

    // ---- normalised position -----------------------------------------------------------------

    /// <summary>0..1 per axis: (0, 0) shows the bottom-left of the content, (1, 1) the top-right.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(out var cMin, out var cMax, out var vMin, out var vMax)) return 0;
        var c0 = axis == 0 ? cMin.X : cMin.Y;
        var c1 = axis == 0 ? cMax.X : cMax.Y;
        var v0 = axis == 0 ? vMin.X : vMin.Y;
        var v1 = axis == 0 ? vMax.X : vMax.Y;
        var hidden = (c1 - c0) - (v1 - v0);
        if (hidden <= 0.001f) return v0 > c0 + 0.001f ? 1 : 0;
        return (v0 - c0) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (float.IsNaN(value) || !GetBounds(out var cMin, out var cMax, out var vMin, out var vMax)) return;
        var c0 = axis == 0 ? cMin.X : cMin.Y;
        var c1 = axis == 0 ? cMax.X : cMax.Y;
        var v0 = axis == 0 ? vMin.X : vMin.Y;
        var v1 = axis == 0 ? vMax.X : vMax.Y;
        var hidden = (c1 - c0) - (v1 - v0);
        if (hidden <= 0) return;
        var delta = (v0 - Mathf.Clamp01(value) * hidden) - c0;
        if (MathF.Abs(delta) < 0.0001f) return;
        var pos = content!.anchoredPosition;
        if (axis == 0) pos.X += delta;
        else pos.Y += delta;
        content.anchoredPosition = pos;
    }

    internal static void ResetAll() => Active.Clear();
}
