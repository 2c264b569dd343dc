// Automatic layout: layout groups place their children, content-size fitters size their object.
// Both run once per frame, before drawing (and before hit testing when the pointer acts).
namespace Quillix.Engine.UI;

/// <summary>Sizes an object offers to layout; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    /// <summary>
    /// A weight rather than a length: a horizontal or vertical group divides spare room in
    /// proportion to these values, so 2 beside 1 gets two thirds of it.
    /// </summary>
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>
    /// Compared separately for each size: the highest priority that has an opinion on that size
    /// decides it.
    /// </summary>
    int layoutPriority { get; }
}

/// <summary>Overrides the sizes an object offers, or takes it out of its group's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Read through LayoutUtility.IgnoresLayout, so it counts only while this component is enabled.
    /// </summary>
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    /// <summary>
    /// One above the 0 that a LayoutGroup reports, so on a shared object the sizes set here win and
    /// those left at -1 still come from the group.
    /// </summary>
    public int layoutPriority { get; set; } = 1;
}

/// <summary>
/// A mutable class, so two groups given the same instance share later changes to it.
/// </summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public float left { get; set; }
    public float right { get; set; }
    public float top { get; set; }
    public float bottom { get; set; }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

public static class LayoutUtility
{
    /// <summary>
    /// Axis is 0 for x and 1 for y; the result is 0 when no component has an opinion.
    /// </summary>
    public static float GetMinSize(Transform t, int axis) => Get(t, axis, 0);

    /// <summary>Preferred size along an axis (0 = x, 1 = y), never below the minimum.</summary>
    public static float GetPreferredSize(Transform t, int axis) => Math.Max(Get(t, axis, 0), Get(t, axis, 1));

    public static float GetFlexibleSize(Transform t, int axis) => Get(t, axis, 2);

    /// <summary>
    /// Resolves one size (which: 0 minimum, 1 preferred, otherwise flexible) over the components of
    /// the object. Example: a group offers a preferred width of 300 at priority 0 and a
    /// LayoutElement 120 at priority 1, giving 120; were the LayoutElement at -1, the result would
    /// be 300.
    /// </summary>
    private static float Get(Transform t, int axis, int which)
    {
        var result = 0f;
        var priority = int.MinValue;
        var comps = t.gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].IsDestroyed) continue;
            // Only a Behaviour can be switched off; a component of another kind that offers sizes
            // counts as it is.
            if (comps[i] is Behaviour { enabled: false }) continue;
            var v = (axis, which) switch
            {
                (0, 0) => e.minWidth,
                (0, 1) => e.preferredWidth,
                (0, _) => e.flexibleWidth,
                (_, 0) => e.minHeight,
                (_, 1) => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // This must come before the priority test, or a high-priority element without an
            // opinion would hide a lower one that has a value.
            if (v < 0) continue;
            if (e.layoutPriority > priority)
            {
                priority = e.layoutPriority;
                result = v;
            }
            else if (e.layoutPriority == priority && v > result) result = v;
        }
        return result;
    }

    internal static bool IgnoresLayout(Transform t)
    {
        var le = t.gameObject.GetComponent<LayoutElement>();
        return le is not null && le.enabled && le.ignoreLayout;
    }

    /// <summary>Sets the size along one axis whatever the anchors.</summary>
    public static void SetSize(Transform t, int axis, float size)
    {
        // An object without a parent is measured against the screen.
        var parentSize = t.parent?.rectSize ?? new System.Numerics.Vector2(Screen.width, Screen.height);
        var d = t.sizeDelta;
        if (axis == 0)
        {
            // An object's size is its anchor span times the parent's size, plus sizeDelta, so this
            // solves for sizeDelta. With a parent 400 wide, anchors 0 to 1 and a wanted size of
            // 300, it is 300 - 400 = -100.
            var v = size - parentSize.X * (t.anchorMax.X - t.anchorMin.X);
            if (d.X != v) t.sizeDelta = d with { X = v };
        }
        else
        {
            var v = size - parentSize.Y * (t.anchorMax.Y - t.anchorMin.Y);
            if (d.Y != v) t.sizeDelta = d with { Y = v };
        }
    }

    /// <summary>Puts a child at <paramref name="pos"/> from its parent's top-left corner (x right, y down)
    /// with <paramref name="size"/> along the axis, by anchoring it to that corner.</summary>
    internal static void PlaceChild(Transform child, int axis, float pos, float size)
    {
        // Anchor y runs upwards, so (0, 1) is the top-left. With both anchors on one point the
        // span is zero and sizeDelta is the size itself. Both axes are re-anchored even though a
        // call places only one, so callers place the other axis too.
        var corner = new System.Numerics.Vector2(0, 1);
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        var sd = child.sizeDelta;
        var ap = child.anchoredPosition;
        if (axis == 0)
        {
            if (sd.X != size) child.sizeDelta = sd with { X = size };
            // anchoredPosition locates the pivot, not the edge: pos 10, size 100 and pivot 0.5
            // give x = 60.
            var x = pos + size * child.pivot.X;
            if (ap.X != x) child.anchoredPosition = ap with { X = x };
        }
        else
        {
            if (sd.Y != size) child.sizeDelta = sd with { Y = size };
            // The position is measured down while y grows upwards, hence the minus sign and the 1
            // - pivot: pos 10, size 40 and pivot 0.5 give -(10 + 20) = -30.
            var y = -(pos + size * (1 - child.pivot.Y));
            if (ap.Y != y) child.anchoredPosition = ap with { Y = y };
        }
    }
}

public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    /// <summary>
    /// One list per group, refilled by each CollectChildren call and handed out without copying.
    /// Reading this group's own sizes refills it too, so don't keep the result across such a read.
    /// </summary>
    private protected readonly List<Transform> Kids = new();

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The children that take part, in order.</summary>
    private protected List<Transform> CollectChildren()
    {
        Kids.Clear();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // Children skipped here take no room and no spacing, and Arrange leaves them where
            // they are.
            if (!c.gameObject.activeInHierarchy || c.IsDestroyed || LayoutUtility.IgnoresLayout(c)) continue;
            Kids.Add(c);
        }
        return Kids;
    }

    /// <summary>0, 0.5 or 1 along an axis: left/centre/right, or top/middle/bottom (measured downwards).</summary>
    private protected float AlignmentFraction(int axis) =>
        (axis == 0 ? (int)childAlignment % 3 : (int)childAlignment / 3) * 0.5f;

    private protected float PaddingStart(int axis) => axis == 0 ? padding.left : padding.top;
    private protected float PaddingTotal(int axis) => axis == 0 ? padding.horizontal : padding.vertical;
    private protected float Extent(int axis) => axis == 0 ? transform.rectSize.X : transform.rectSize.Y;

    /// <summary>
    /// Places the children inside this object's current size, so that size must be settled first;
    /// UILayout.Run sees to this by arranging outer groups before inner ones.
    /// </summary>
    internal abstract void Arrange();

    public abstract float minWidth { get; }
    public abstract float preferredWidth { get; }
    public virtual float flexibleWidth => -1;
    public abstract float minHeight { get; }
    public abstract float preferredHeight { get; }
    public virtual float flexibleHeight => -1;
    /// <summary>
    /// Below LayoutElement's default of 1, so a LayoutElement on the same object can override what
    /// the group computes.
    /// </summary>
    public int layoutPriority => 0;

    protected internal override void OnEnable()
    {
        UISystem.EnsureInstalled();
        UILayout.Add(this);
    }

    protected internal override void OnDisable() => UILayout.Remove(this);
}

public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    /// <summary>The group sets its children's widths (from their layout sizes) instead of reading them.</summary>
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }

    /// <summary>Children share the spare room along this axis (grow, when the group controls their size).</summary>
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }

    /// <summary>
    /// The axis the children are lined up along, 0 for x or 1 for y; the other is the cross axis,
    /// where each child is placed on its own.
    /// </summary>
    private protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// Gives the sizes this group uses for a child on one axis. An uncontrolled child reports its
    /// current size as both minimum and preferred, so it can't shrink.
    /// </summary>
    private void ChildSizes(Transform c, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(c, axis);
            pref = LayoutUtility.GetPreferredSize(c, axis);
            flex = LayoutUtility.GetFlexibleSize(c, axis);
        }
        else
        {
            min = pref = axis == 0 ? c.rectSize.X : c.rectSize.Y;
            flex = 0;
        }
        // Forced expansion raises the weight to at least 1 and leaves a larger one alone. For an
        // uncontrolled child this widens its slot, not the child.
        if (Expands(axis)) flex = Math.Max(flex, 1);
    }

    /// <summary>
    /// Sums the children along the main axis and takes the largest across it. Widths 100 and 50
    /// with spacing 10 and 16 of padding make 176 in a horizontal group and 116 in a vertical one.
    /// Nothing is cached: each read walks the children again, including nested groups whose sizes
    /// are asked for.
    /// </summary>
    private float Total(int axis, bool preferred)
    {
        var kids = CollectChildren();
        var along = axis == MainAxis;
        var total = 0f;
        for (var i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out var min, out var pref, out _);
            var v = preferred ? pref : min;
            total = along ? total + v : Math.Max(total, v);
        }
        if (along && kids.Count > 1) total += spacing * (kids.Count - 1);
        return total + PaddingTotal(axis);
    }

    public override float minWidth => Total(0, false);
    public override float preferredWidth => Total(0, true);
    public override float minHeight => Total(1, false);
    public override float preferredHeight => Total(1, true);

    internal override void Arrange()
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        ArrangeMain(kids, MainAxis);
        ArrangeCross(kids, 1 - MainAxis);
    }

    /// <summary>
    /// Takes two passes: the first adds up what the children want, the second hands out slots. With
    /// 400 available, preferred sizes 100 and 200, spacing 20 and weights of 1 each, the spare is
    /// 80 and the slots become 140 and 240.
    /// </summary>
    private void ArrangeMain(List<Transform> kids, int axis)
    {
        var available = Extent(axis) - PaddingTotal(axis);
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out var min, out var pref, out var flex);
            sumMin += min;
            sumPref += pref;
            sumFlex += flex;
        }
        var gaps = spacing * (kids.Count - 1);
        var spare = available - sumPref - gaps;
        // Short of room, controlled children shrink from preferred towards minimum.
        var shrink = spare < 0 && sumPref > sumMin ? Mathf.Clamp01((available - gaps - sumMin) / (sumPref - sumMin)) : 1f;
        var pos = PaddingStart(axis);
        // Alignment shifts the children only when no weight takes the spare room. When they don't
        // fit, Math.Max keeps the start at the padding, so the overflow runs past the far end.
        if (sumFlex <= 0 || spare <= 0) pos += Math.Max(0, spare) * AlignmentFraction(axis);
        for (var i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            // With 260 available, spacing 20, minimums 50 and 50 and preferred sizes 100 and 200,
            // shrink is (260 - 20 - 100) / 200 = 0.7 and the slots are 85 and 155. Below the sum
            // of the minimums shrink stops at 0 and the children overflow.
            var slot = shrink < 1f ? Mathf.LerpUnclamped(min, pref, shrink) : pref;
            if (spare > 0 && sumFlex > 0) slot += spare * flex / sumFlex;
            if (Controls(axis)) LayoutUtility.PlaceChild(c, axis, pos, slot);
            else
            {
                // The child keeps its size and is aligned within its slot: 100 in a slot of 140,
                // centred, moves in by 20.
                var size = axis == 0 ? c.rectSize.X : c.rectSize.Y;
                LayoutUtility.PlaceChild(c, axis, pos + (slot - size) * AlignmentFraction(axis), size);
            }
            // Advances by the slot rather than the child's size, so room around an uncontrolled
            // child is kept.
            pos += slot + spacing;
        }
    }

    private void ArrangeCross(List<Transform> kids, int axis)
    {
        var available = Extent(axis) - PaddingTotal(axis);
        for (var i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            // With 200 available, a controlled child preferring 120 gets 120, or 200 if it has a
            // flexible weight; a minimum of 250 wins over both.
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            // Controlled: preferred size, or all the room when flexible, never below the minimum.
            var size = Controls(axis) ? Math.Max(min, Math.Min(available, flex > 0 ? available : pref)) : pref;
            // The leftover may be negative here: a child of 250 in 200, centred, starts 25 before
            // the padding edge and sticks out equally at both ends.
            LayoutUtility.PlaceChild(c, axis, PaddingStart(axis) + (available - size) * AlignmentFraction(axis), size);
        }
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// PlaceChild measures y downwards from the top, so the first child ends up topmost.
    /// </summary>
    private protected override int MainAxis => 1;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum GridAxis { Horizontal, Vertical }

/// <summary>Cells of one size, filled row by row (or column by column) from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Imposed on every child that takes part; the grid doesn't read the children's own layout
    /// sizes.
    /// </summary>
    public System.Numerics.Vector2 cellSize { get; set; } = new(100, 100);
    public System.Numerics.Vector2 spacing { get; set; }
    public GridAxis startAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;

    private int _constraintCount = 2;

    public int constraintCount
    {
        get => _constraintCount;
        // Held at 1 or more because Shape divides by it.
        set => _constraintCount = Math.Max(1, value);
    }

    /// <summary>
    /// Turns a child count into columns and rows, rounding the derived one up: 7 children in 3
    /// fixed columns need (7 + 2) / 3 = 3 rows.
    /// </summary>
    private (int cols, int rows) Shape(int n)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                // With fewer children than the constraint, only the columns in use count, so
                // alignment works on the block that is really filled.
                cols = Math.Min(_constraintCount, n);
                rows = (n + _constraintCount - 1) / _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(_constraintCount, n);
                cols = (n + _constraintCount - 1) / _constraintCount;
                break;
            default:
                var width = Extent(0) - padding.horizontal;
                // The last cell has no gap after it, so one spacing is added before dividing:
                // width 320, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                // rounding from losing a column that just fits. The clamp needs n of at least 1,
                // which the early return ensures.
                cols = Math.Clamp((int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)), 1, n);
                rows = (n + cols - 1) / cols;
                break;
        }
        return (cols, rows);
    }

    /// <summary>
    /// Length of a run of cells with gaps only between them: three cells of 100 with spacing 10
    /// take 320.
    /// </summary>
    private float Span(int count, int axis) =>
        count <= 0 ? 0 : count * (axis == 0 ? cellSize.X : cellSize.Y) + (count - 1) * (axis == 0 ? spacing.X : spacing.Y);

    /// <summary>
    /// A fixed column count can't get narrower than its columns; otherwise a single column is the
    /// least.
    /// </summary>
    public override float minWidth => padding.horizontal + Span(constraint == GridConstraint.FixedColumnCount ? Shape(CollectChildren().Count).cols : 1, 0);
    /// <summary>
    /// In Flexible mode this aims at a roughly square grid (7 children give 3 columns) instead of
    /// asking Shape, whose answer there depends on the current width.
    /// </summary>
    public override float preferredWidth => padding.horizontal + Span(constraint == GridConstraint.Flexible
        ? (int)MathF.Ceiling(MathF.Sqrt(CollectChildren().Count))
        : Shape(CollectChildren().Count).cols, 0);
    public override float minHeight => preferredHeight;
    /// <summary>
    /// In Flexible mode the row count follows from the current width, so the width has to be set
    /// before this is read.
    /// </summary>
    public override float preferredHeight => padding.vertical + Span(Shape(CollectChildren().Count).rows, 1);

    internal override void Arrange()
    {
        var kids = CollectChildren();
        var (cols, rows) = Shape(kids.Count);
        // Zero columns means no children.
        if (cols == 0) return;
        var blockW = Span(cols, 0);
        var blockH = Span(rows, 1);
        // The block of cells is aligned as a whole, so a last row that is only partly filled still
        // starts at the block's left edge.
        var x0 = padding.left + (Extent(0) - padding.horizontal - blockW) * AlignmentFraction(0);
        var y0 = padding.top + (Extent(1) - padding.vertical - blockH) * AlignmentFraction(1);
        for (var i = 0; i < kids.Count; i++)
        {
            int col, row;
            // With 3 columns and 3 rows, child 5 (counting from 0) goes to column 2, row 1 when
            // filling by rows, and to column 1, row 2 when filling by columns.
            if (startAxis == GridAxis.Horizontal)
            {
                col = i % cols;
                row = i / cols;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }
            LayoutUtility.PlaceChild(kids[i], 0, x0 + col * (cellSize.X + spacing.X), cellSize.X);
            LayoutUtility.PlaceChild(kids[i], 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own object to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    internal void Fit()
    {
        // Width goes first because a height can depend on it, as a flexible grid's row count does.
        Fit(0, horizontalFit);
        Fit(1, verticalFit);
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        // The sizes come from components on this same object, typically a layout group that
        // answers for its children. If none has an opinion the size is 0 and the object collapses
        // along this axis.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(transform, axis) : LayoutUtility.GetPreferredSize(transform, axis);
        LayoutUtility.SetSize(transform, axis, size);
    }

    protected internal override void OnEnable()
    {
        UISystem.EnsureInstalled();
        UILayout.Add(this);
    }

    protected internal override void OnDisable() => UILayout.Remove(this);
}

/// <summary>Runs fitters (deepest first, so a parent fits around fitted children) and then groups (outermost first).</summary>
public static class UILayout
{
    /// <summary>
    /// Scratch lists, refilled by each Run. Nothing called from Run may call it again, since that
    /// would change them while they are being looped over.
    /// </summary>
    private static readonly List<(int depth, ContentSizeFitter fitter)> Fitters = new();
    private static readonly List<(int depth, LayoutGroup group)> Groups = new();
    /// <summary>
    /// The enabled groups and fitters, in the order they registered; OnEnable adds them and
    /// OnDisable takes them out.
    /// </summary>
    private static readonly List<Behaviour> Members = new();

    internal static void Add(Behaviour b)
    {
        if (Members.Contains(b)) return;
        Members.Add(b);
    }

    internal static void Remove(Behaviour b)
    {
        Members.Remove(b);
    }

    /// <summary>Lays out every live group and fitter now.</summary>
    public static void Run()
    {
        if (Members.Count == 0) return;
        // Depths are recomputed every run: objects may have moved in the tree.
        Fitters.Clear();
        Groups.Clear();
        for (var i = 0; i < Members.Count; i++)
        {
            var m = Members[i];
            // Checked again here, so a member that is registered but not active is passed over.
            if (!m.isActiveAndEnabled) continue;
            var depth = Depth(m.transform);
            if (m is ContentSizeFitter f) Fitters.Add((depth, f));
            else if (m is LayoutGroup g) Groups.Add((depth, g));
        }
        // List.Sort isn't stable, so members at the same depth run in no guaranteed order.
        Fitters.Sort(DeepestFirst.Instance);
        Groups.Sort(OutermostFirst.Instance);
        // Fitters run before any group has placed children in this run, so they measure
        // uncontrolled children at the size those have on entry.
        foreach (var (_, f) in Fitters)
        {
            // Caught one by one, so a failing object is logged and the rest still get laid out.
            try { f.Fit(); }
            catch (Exception e) { Log.Exception(e, $"Fitting '{f.gameObject.name}'"); }
        }
        // A group may resize a child that is itself a group, and the inner one needs that new size
        // before it divides its own room.
        foreach (var (_, g) in Groups)
        {
            try { g.Arrange(); }
            catch (Exception e) { Log.Exception(e, $"Layout of '{g.gameObject.name}'"); }
        }
    }

    /// <summary>
    /// Counts the ancestors, so a root has depth 0.
    /// </summary>
    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    private sealed class DeepestFirst : IComparer<(int depth, ContentSizeFitter fitter)>
    {
        public static readonly DeepestFirst Instance = new();
        /// <summary>
        /// The operands are swapped to sort by descending depth.
        /// </summary>
        public int Compare((int depth, ContentSizeFitter fitter) x, (int depth, ContentSizeFitter fitter) y) => y.depth.CompareTo(x.depth);
    }

    private sealed class OutermostFirst : IComparer<(int depth, LayoutGroup group)>
    {
        public static readonly OutermostFirst Instance = new();
        public int Compare((int depth, LayoutGroup group) x, (int depth, LayoutGroup group) y) => x.depth.CompareTo(y.depth);
    }

    /// <summary>
    /// Also forgets the registrations: a group or fitter that is still alive is laid out again only
    /// after its next OnEnable.
    /// </summary>
    internal static void Reset()
    {
        Members.Clear();
        Fitters.Clear();
        Groups.Clear();
    }
}
