// The one walk over all canvases in drawing order. Drawing and hit testing both read it, so what is
// on top to the eye is on top to the finger.
using System.Numerics;

namespace Quillix.Engine.UI;

/// <summary>What the walk has gathered on the way down to a node.</summary>
public struct DrawState
{
    /// <summary>Product of the canvas-group alphas above and at the node.</summary>
    public float Alpha;

    /// <summary>False under a canvas group that lets touches through.</summary>
    public bool Raycast;

    /// <summary>The clip rectangle in force, in world space.</summary>
    public Rect Clip;
    /// <summary>
    /// While this is false, Clip holds no meaningful rectangle, so readers test this flag before
    /// they use Clip.
    /// </summary>
    public bool HasClip;

    /// <summary>Visual-only transform from selectable transitions (a pressed button shrinking), applied after the world matrix.</summary>
    public Matrix3x2 Extra;
    /// <summary>
    /// Set by the first scaled selectable on the way down; until then Extra is the identity.
    /// </summary>
    public bool HasExtra;

    /// <summary>
    /// A default DrawState would be invisible and deaf to touches (alpha 0, Raycast false), so a
    /// walk has to start from this value.
    /// </summary>
    public static DrawState Initial => new() { Alpha = 1f, Raycast = true, Extra = Matrix3x2.Identity };
}

/// <summary>
/// PushClip and PopClip come in pairs around the children of a masked node, and pairs nest like
/// brackets.
/// </summary>
internal enum ItemKind : byte { Graphic, PushClip, PopClip }

internal struct UIItem
{
    public ItemKind Kind;
    /// <summary>
    /// Null for PushClip and PopClip, set for Graphic.
    /// </summary>
    public Graphic? Graphic;
    /// <summary>
    /// For PushClip the clip is already narrowed by the mask; for PopClip it is the state from
    /// outside the mask.
    /// </summary>
    public DrawState State;
}

/// <summary>
/// Build collects the canvases that sort on their own, orders them, and walks each into one flat
/// list from back to front; Raycast reads that list from its end. The buffers are static and
/// reused, so calls must not overlap.
/// </summary>
internal static class UITraversal
{
    private static readonly List<Canvas> Canvases = new();
    /// <summary>
    /// Doubles when full and is kept between walks; entries from _count onward are leftovers and
    /// must not be read.
    /// </summary>
    private static UIItem[] _items = new UIItem[256];
    private static int _count;
    private static int _treeIndex;

    /// <summary>
    /// A view of the reused buffer: the next Build overwrites it, so don't keep the span across a
    /// Build or Raycast.
    /// </summary>
    internal static ReadOnlySpan<UIItem> Items => _items.AsSpan(0, _count);

    /// <summary>The frame of the last walk; -1 for none since the reset.</summary>
    internal static int BuiltFrame { get; private set; } = -1;

    /// <summary>
    /// Collect has to finish over all roots before the first Walk, because Walk relies on the
    /// IsSortingRoot flags that Collect sets.
    /// </summary>
    internal static void Build()
    {
        BuiltFrame = Time.frameCount;
        _count = 0;
        _treeIndex = 0;
        Canvases.Clear();
        var roots = World.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], false);
        SortCanvases();
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            // Starts at the parent, because Walk applies the groups and mask on the canvas's own
            // object; starting at the canvas itself would count them twice.
            Walk(c.gameObject, c, Inherited(c.transform.parent));
        }
    }

    private static void Collect(GameObject go, bool underCanvas)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Canvas c || c.IsDestroyed) continue;
            // A disabled canvas hides its whole subtree, nested canvases with overrideSorting
            // included, since the children are not visited.
            if (!c.enabled) return;
            // The topmost canvas on a branch is a sorting root whatever its settings; one below it
            // must ask for that with overrideSorting.
            c.IsSortingRoot = !underCanvas || c.overrideSorting;
            c.TreeIndex = _treeIndex++;
            if (c.IsSortingRoot) Canvases.Add(c);
            underCanvas = true;
            break;
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, underCanvas);
    }

    // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
    private static void SortCanvases()
    {
        for (var i = 1; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(Canvases[j], c) > 0)
            {
                Canvases[j + 1] = Canvases[j];
                j--;
            }
            Canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Layer decides first, then order, then depth-first position in the tree. Order 10 in layer 0
    /// is still drawn beneath order -5 in layer 1.
    /// </summary>
    private static int Compare(Canvas a, Canvas b)
    {
        var d = a.sortingLayerIndex.CompareTo(b.sortingLayerIndex);
        if (d != 0) return d;
        d = a.sortingOrder.CompareTo(b.sortingOrder);
        return d != 0 ? d : a.TreeIndex.CompareTo(b.TreeIndex);
    }

    // A canvas that sorts on its own still fades, blocks and clips with what is above it.
    private static DrawState Inherited(Transform? from)
    {
        var state = DrawState.Initial;
        var groupsDone = false;
        // Goes from the nearest ancestor outwards; for a top-level canvas the parent is null and
        // the initial state comes back unchanged.
        for (var t = from; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case CanvasGroup g when !groupsDone && g.enabled && !g.IsDestroyed:
                        state.Alpha *= g.alpha;
                        if (!g.blocksRaycasts) state.Raycast = false;
                        // The group that ignores its parents still counts itself, and those
                        // further out are skipped. Masks further out go on clipping.
                        if (g.ignoreParentGroups) groupsDone = true;
                        break;
                    case RectMask m when m.enabled && !m.IsDestroyed:
                        var r = m.clipRect;
                        state.Clip = state.HasClip ? state.Clip.Intersect(r) : r;
                        state.HasClip = true;
                        break;
                }
            }
        }
        return state;
    }

    /// <summary>
    /// The state is passed by value, so what a node changes reaches its descendants but not its
    /// siblings.
    /// </summary>
    private static void Walk(GameObject go, Canvas current, DrawState state)
    {
        if (!go.activeInHierarchy) return;
        Graphic? graphic = null;
        RectMask? mask = null;
        Selectable? selectable = null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            switch (comp)
            {
                case Canvas c when c != current:
                    // A nested sorting root gets its own walk from Build, so going on here would
                    // list it twice. Nothing has been added for this node yet, so returning leaves
                    // no unmatched PushClip.
                    if (!c.enabled || c.IsSortingRoot) return;
                    break;
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups)
                    {
                        // Replaces what came from above instead of multiplying: under a group at
                        // 0.2, a group at 0.5 gives 0.5 here and 0.1 in the other branch.
                        state.Alpha = g.alpha;
                        state.Raycast = g.blocksRaycasts;
                    }
                    else
                    {
                        state.Alpha *= g.alpha;
                        if (!g.blocksRaycasts) state.Raycast = false;
                    }
                    break;
                case Graphic gr when gr.enabled:
                    // The first enabled graphic on a node is the one drawn; for masks and scaled
                    // selectables the last one found wins.
                    graphic ??= gr;
                    break;
                case RectMask m when m.enabled:
                    mask = m;
                    break;
                case Selectable s when s.enabled && s.VisualScale != 1f:
                    selectable = s;
                    break;
            }
        }
        if (selectable is not null)
        {
            // Scaling about the node's own position makes it shrink in place rather than towards
            // the world origin.
            var scale = Matrix3x2.CreateScale(selectable.VisualScale, go.transform.position);
            // With row vectors the left factor acts first, so the inner scale applies before the
            // one inherited from above.
            state.Extra = state.HasExtra ? scale * state.Extra : scale;
            state.HasExtra = true;
        }
        // Added before the children, so it lies beneath them, and before the node's own mask,
        // which therefore does not clip it.
        if (graphic is not null) Add(ItemKind.Graphic, graphic, state);

        var children = go.transform.Children;
        if (mask is null)
        {
            for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, current, state);
            return;
        }
        var outer = state;
        var r = mask.clipRect;
        // Intersecting means a nested mask can narrow the visible area but not widen it.
        state.Clip = state.HasClip ? state.Clip.Intersect(r) : r;
        state.HasClip = true;
        Add(ItemKind.PushClip, null, state);
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, current, state);
        Add(ItemKind.PopClip, null, outer);
    }

    private static void Add(ItemKind kind, Graphic? graphic, in DrawState state)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_count++];
        item.Kind = kind;
        item.Graphic = graphic;
        item.State = state;
    }

    /// <summary>The topmost graphic that takes touches at the world point, or none.</summary>
    internal static Graphic? Raycast(Vector2 point)
    {
        // Walks afresh on each call, so the hit test sees the tree as it is now and not as it was
        // last drawn.
        Build();
        var items = Items;
        // The last item drawn is on top, so the search runs backwards. A graphic that fails a test
        // is passed over and the one beneath gets its chance.
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != ItemKind.Graphic) continue;
            var g = item.Graphic!;
            if (!item.State.Raycast || !g.raycastTarget) continue;
            if (item.State.HasClip && !item.State.Clip.Contains(point)) continue;
            if (g.Raycast(point)) return g;
        }
        return null;
    }

    internal static void Reset()
    {
        BuiltFrame = -1;
        Canvases.Clear();
        // Drops the references to graphics, so the buffer doesn't keep a finished scene's objects
        // alive; the grown array itself stays.
        Array.Clear(_items);
        _count = 0;
    }
}
