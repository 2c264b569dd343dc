// Keyboard focus: which selectable the keys act on, how Tab and the arrows move it, and the ring that
// shows it. The keyboard reaches what the pointer could reach: the selectables drawn above the topmost
// full-screen touch target (a dialog's overlay), visible, interactable and taking touches.
using System.Numerics;

namespace Quillix.Engine.UI;

/// <summary>How the focus ring looks: a band of <see cref="Color"/> edged both sides with <see cref="Edge"/>, so it reads on light and dark alike.</summary>
public readonly record struct FocusRingStyle(Color Color, Color Edge, float Thickness = 12f, float Gap = 8f, float EdgeWidth = 3f);

/// <summary>Told when Enter or Space presses the focused object.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }

/// <summary>
/// Something that takes keys of its own (a digit pad and its Enter). While a selectable under
/// <see cref="KeyScope"/> is on top and visible (even while it waits to take input), the focus keys
/// leave those keys to it.
/// </summary>
public interface IKeyboardKeyOwner
{
    Transform? KeyScope { get; }
    bool OwnsKey(KeyCode key);
}

public enum MoveDirection { Left, Right, Up, Down }

public static class KeyboardFocus
{
    private const int HistorySize = 8;

    private static readonly List<Selectable> Found = new();
    private static readonly List<Rect> FoundClip = new();
    private static readonly List<bool> FoundHasClip = new();
    private static readonly List<byte> FoundFlags = new();
    private static readonly Dictionary<Selectable, int> FoundIndex = new();
    private static readonly List<Selectable> Ordered = new();
    private static readonly List<Selectable> InLayer = new();
    private static readonly List<Selectable> History = new();
    private static readonly List<IKeyboardKeyOwner> Owners = new();
    private static bool _keyboardMode;

    private const byte Hit = 1, Visible = 2;

    /// <summary>Reference pixels a selectable must measure each way to take the focus.</summary>
    private const float MinSide = 16f;

    /// <summary>The ring's look; none draws no ring. The game passes one from its palette.</summary>
    public static FocusRingStyle? ringStyle { get; set; }

    /// <summary>Whether the player is moving with the keys (the ring shows); a press of the pointer ends it.</summary>
    public static bool keyboardMode => _keyboardMode;

    /// <summary>The focused selectable, reachable or not.</summary>
    public static Selectable? focused =>
        EventSystem.current.currentSelectedGameObject?.GetComponent<Selectable>() is { } s && EngineObject.Exists(s) ? s : null;

    /// <summary>Whether the ring is on screen this frame.</summary>
    public static bool ringVisible => _keyboardMode && ringStyle is not null && focused is { } f && IsReachable(f);

    /// <summary>Focuses <paramref name="target"/> as a key would: the ring shows and a scroll view around it brings it into view.</summary>
    public static void Focus(Selectable? target)
    {
        _keyboardMode = true;
        if (target is null)
        {
            EventSystem.current.SetSelectedGameObject(null);
            return;
        }
        EventSystem.current.SetSelectedGameObject(target.gameObject);
        History.Remove(target);
        History.Add(target);
        if (History.Count > HistorySize) History.RemoveAt(0);
        ScrollRect.BringIntoView(target.transform);
        // What the ring is drawn from until the next frame's check.
        IsReachable(target);
    }

    /// <summary>The selectables the keys can reach now, in reading order (top to bottom, each row left to right). Valid until the next call.</summary>
    public static IReadOnlyList<Selectable> Reachable()
    {
        UILayout.Run();
        UITraversal.Build();
        Collect(UITraversal.Items);
        Order();
        return Ordered;
    }

    // The frame's check against what was drawn last frame (the walk the drawing made), so a frame with
    // the ring costs one walk, not two; without drawing (headless) it walks itself.
    private static bool IsReachableAsDrawn(Selectable s)
    {
        var last = Time.frameCount - 1;
        if (UIDrawList.BuiltFrame < last || UITraversal.BuiltFrame < last) return IsReachable(s);
        Collect(UITraversal.Items);
        return FoundIndex.ContainsKey(s);
    }

    /// <summary>
    /// Whether a selectable under <paramref name="scope"/> is on top and visible, even while it waits to
    /// take input: keys meant for it are not typed into something a dialog covers.
    /// </summary>
    public static bool IsOnTop(Transform scope)
    {
        var last = Time.frameCount - 1;
        if (UIDrawList.BuiltFrame < last || UITraversal.BuiltFrame < last)
        {
            UILayout.Run();
            UITraversal.Build();
        }
        Collect(UITraversal.Items);
        return AnyUnder(scope);
    }

    private static bool AnyUnder(Transform scope)
    {
        foreach (var s in InLayer)
            if (s.transform == scope || s.transform.IsChildOf(scope)) return true;
        return false;
    }

    public static bool IsReachable(Selectable s)
    {
        UILayout.Run();
        UITraversal.Build();
        Collect(UITraversal.Items);
        return FoundIndex.ContainsKey(s);
    }

    /// <summary>Tab (or Shift+Tab): the next reachable selectable in reading order, round to the first (or last).</summary>
    public static Selectable? Next(bool backwards)
    {
        var list = Reachable();
        if (list.Count == 0) return null;
        var at = focused is { } f ? IndexOf(list, f) : -1;
        Selectable pick;
        if (at < 0) pick = Restore() ?? (backwards ? list[^1] : list[0]);
        else pick = list[(at + (backwards ? list.Count - 1 : 1)) % list.Count];
        Focus(pick);
        return pick;
    }

    /// <summary>An arrow: the nearest reachable selectable that way; none there leaves the focus where it is.</summary>
    public static Selectable? Move(MoveDirection direction)
    {
        var list = Reachable();
        if (list.Count == 0) return null;
        if (focused is not { } from || IndexOf(list, from) < 0)
        {
            var start = Restore() ?? list[0];
            Focus(start);
            return start;
        }
        var best = Nearest(from, direction, list);
        if (best is not null) Focus(best);
        return best ?? from;
    }

    /// <summary>Enter or Space: presses the focused selectable when it is reachable; answers whether something was pressed.</summary>
    public static bool Submit()
    {
        if (focused is not { } f) return false;
        if (!IsReachable(f))
        {
            Restore(focusFirst: true);
            return false;
        }
        var handlers = f.gameObject.GetComponents<ISubmitHandler>();
        foreach (var h in handlers)
        {
            try { h.OnSubmit(); }
            catch (Exception e) { Log.Exception(e, $"Submit on '{f.name}'"); }
        }
        return handlers.Count > 0;
    }

    // ---- the frame --------------------------------------------------------------------------------

    internal static void Process()
    {
        // A press of the pointer hands control back to it; the ring goes until the next key.
        if (Input.GetMouseButtonDown(0)) _keyboardMode = false;
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var f = focused;
        if (Free(KeyCode.Tab, f)) Next(shift);
        else if (Free(KeyCode.LeftArrow, f)) Move(MoveDirection.Left);
        else if (Free(KeyCode.RightArrow, f)) Move(MoveDirection.Right);
        else if (Free(KeyCode.UpArrow, f)) Move(MoveDirection.Up);
        else if (Free(KeyCode.DownArrow, f)) Move(MoveDirection.Down);
        else if (Free(KeyCode.Space, f)) SubmitKey(KeyCode.Space);
        else if (Free(KeyCode.Return, f)) SubmitKey(KeyCode.Return);
        else if (Free(KeyCode.KeypadEnter, f)) SubmitKey(KeyCode.KeypadEnter);
        else if (_keyboardMode && (f is null || !IsReachableAsDrawn(f)))
            // The focused one went away (a dialog opened or closed, the screen changed): the last one
            // focused that can be reached again takes it, else the first of what is now on top.
            Restore(focusFirst: true);
    }

    // An input field being edited keeps its caret keys, its text's spaces and its Enter.
    private static bool Free(KeyCode key, Selectable? focused) => Input.GetKeyDown(key) && (focused is null || !focused.TakesKey(key));

    private static void SubmitKey(KeyCode key)
    {
        if (!_keyboardMode || focused is null)
        {
            // The first key shows where the focus is; it presses nothing yet.
            if (!OwnedByReachable(key)) Restore(focusFirst: true);
            return;
        }
        if (OwnedByReachable(key)) return;
        Submit();
    }

    private static Selectable? Restore(bool focusFirst = false)
    {
        var list = Reachable();
        for (var i = History.Count - 1; i >= 0; i--)
        {
            var h = History[i];
            if (!EngineObject.Exists(h)) { History.RemoveAt(i); continue; }
            if (IndexOf(list, h) < 0) continue;
            if (focusFirst) Focus(h);
            return h;
        }
        if (!focusFirst) return null;
        var first = list.Count > 0 ? list[0] : null;
        if (first is not null) Focus(first);
        else _keyboardMode = true;
        return first;
    }

    private static bool OwnedByReachable(KeyCode key)
    {
        Owners.Clear();
        Owners.AddRange(EngineObject.FindObjectsOfType<IKeyboardKeyOwner>());
        if (Owners.Count == 0) return false;
        Reachable();
        foreach (var owner in Owners)
        {
            if (owner is Behaviour { isActiveAndEnabled: false } || !owner.OwnsKey(key)) continue;
            var scope = owner.KeyScope;
            if (scope is not null && EngineObject.Exists(scope) && AnyUnder(scope)) return true;
        }
        return false;
    }

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], s)) return i;
        return -1;
    }

    // ---- what is reachable --------------------------------------------------------------------------

    private static void Collect(ReadOnlySpan<UIItem> items)
    {
        Found.Clear();
        FoundClip.Clear();
        FoundHasClip.Clear();
        FoundFlags.Clear();
        FoundIndex.Clear();
        var screen = new Rect(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight);
        var floor = -1;
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != ItemKind.Graphic || !item.State.Raycast || !item.Graphic!.raycastTarget) continue;
            if (item.Graphic.IsDestroyed || !item.Graphic.isActiveAndEnabled) continue;
            if (!Covers(item.Graphic.transform.WorldRect(), screen) || !HitsEverywhere(item.Graphic, screen)) continue;
            if (item.State.HasClip && !Covers(item.State.Clip, screen)) continue;
            floor = i;
            break;
        }
        for (var i = floor + 1; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != ItemKind.Graphic) continue;
            var g = item.Graphic!;
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue; // gone since the walk
            var owner = OwnerOf(g);
            if (owner is null) continue;
            if (!FoundIndex.TryGetValue(owner, out var at))
            {
                at = Found.Count;
                FoundIndex[owner] = at;
                Found.Add(owner);
                FoundClip.Add(item.State.Clip);
                FoundHasClip.Add(item.State.HasClip);
                FoundFlags.Add(0);
            }
            var flags = FoundFlags[at];
            if (item.State.Raycast && g.raycastTarget) flags |= Hit;
            if (item.State.Alpha * g.drawColor.a > 0.01f) flags |= Visible;
            FoundFlags[at] = flags;
        }
        // Keep only what a player could see and press; a pad that is merely waiting (the screen still
        // arriving) keeps its keys all the same.
        InLayer.Clear();
        for (var i = 0; i < Found.Count; i++)
            if ((FoundFlags[i] & Visible) != 0) InLayer.Add(Found[i]);
        for (var i = Found.Count - 1; i >= 0; i--)
        {
            var s = Found[i];
            if ((FoundFlags[i] & (Hit | Visible)) == (Hit | Visible) && s.navigable && s.IsInteractable() && OnScreen(s, i, screen)) continue;
            FoundIndex.Remove(s);
            Found.RemoveAt(i);
            FoundClip.RemoveAt(i);
            FoundHasClip.RemoveAt(i);
            FoundFlags.RemoveAt(i);
        }
        for (var i = 0; i < Found.Count; i++) FoundIndex[Found[i]] = i;
    }

    // On screen, and not clipped away, unless a scroll view can bring it into view. Something still
    // growing from nothing (a button popping in) is not there yet.
    private static bool OnScreen(Selectable s, int at, Rect screen)
    {
        var r = s.transform.WorldRect();
        if (r.width < MinSide || r.height < MinSide) return false;
        if (ScrollRect.Around(s.transform) is not null) return true;
        if (!Overlaps(r, screen)) return false;
        return !FoundHasClip[at] || Overlaps(r, FoundClip[at]);
    }

    private static Selectable? OwnerOf(Graphic g)
    {
        for (var t = g.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && !s.IsDestroyed && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    // A graphic can span the screen and still take no touches (particles): it must take them at the middle and the corners.
    private static bool HitsEverywhere(Graphic g, Rect screen) =>
        g.Raycast(screen.center) && g.Raycast(new Vector2(screen.xMin + 2, screen.yMin + 2)) && g.Raycast(new Vector2(screen.xMax - 2, screen.yMax - 2))
        && g.Raycast(new Vector2(screen.xMin + 2, screen.yMax - 2)) && g.Raycast(new Vector2(screen.xMax - 2, screen.yMin + 2));

    private static bool Covers(Rect r, Rect screen) =>
        r.xMin <= screen.xMin + 1 && r.yMin <= screen.yMin + 1 && r.xMax >= screen.xMax - 1 && r.yMax >= screen.yMax - 1;

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && a.xMax > b.xMin && a.yMin < b.yMax && a.yMax > b.yMin;

    // Rows from the top; a selectable whose middle lies within the first of a row's height joins that row.
    private static void Order()
    {
        Ordered.Clear();
        Ordered.AddRange(Found);
        // Insertion sort: stable, so equal heights keep drawing order.
        for (var i = 1; i < Ordered.Count; i++)
        {
            var s = Ordered[i];
            var y = s.transform.WorldRect().center.Y;
            var j = i - 1;
            while (j >= 0 && Ordered[j].transform.WorldRect().center.Y < y)
            {
                Ordered[j + 1] = Ordered[j];
                j--;
            }
            Ordered[j + 1] = s;
        }
        var start = 0;
        while (start < Ordered.Count)
        {
            var first = Ordered[start].transform.WorldRect();
            var end = start + 1;
            while (end < Ordered.Count && Ordered[end].transform.WorldRect().center.Y >= first.yMin) end++;
            for (var i = start + 1; i < end; i++)
            {
                var s = Ordered[i];
                var x = s.transform.WorldRect().center.X;
                var j = i - 1;
                while (j >= start && Ordered[j].transform.WorldRect().center.X > x)
                {
                    Ordered[j + 1] = Ordered[j];
                    j--;
                }
                Ordered[j + 1] = s;
            }
            start = end;
        }
    }

    /// <summary>
    /// The nearest one whose middle lies that way: the gap along the arrow counts once, the distance
    /// across it three times, so a neighbour in line wins over a closer one off to the side.
    /// </summary>
    private static Selectable? Nearest(Selectable from, MoveDirection direction, IReadOnlyList<Selectable> among)
    {
        var a = from.transform.WorldRect();
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in among)
        {
            if (ReferenceEquals(s, from)) continue;
            var b = s.transform.WorldRect();
            var along = Vector2.Dot(b.center - a.center, dir);
            if (along <= 1f) continue;
            float gap, across;
            if (dir.X != 0)
            {
                gap = MathF.Max(0, dir.X > 0 ? b.xMin - a.xMax : a.xMin - b.xMax);
                across = MathF.Max(0, MathF.Max(b.yMin - a.yMax, a.yMin - b.yMax));
            }
            else
            {
                gap = MathF.Max(0, dir.Y > 0 ? b.yMin - a.yMax : a.yMin - b.yMax);
                across = MathF.Max(0, MathF.Max(b.xMin - a.xMax, a.xMin - b.xMax));
            }
            // Ties (a row of equal gaps) go to the one nearest middle to middle.
            var score = gap + 3 * across + 0.001f * Vector2.Distance(a.center, b.center);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    // ---- the ring ---------------------------------------------------------------------------------

    /// <summary>
    /// Adds the ring around the focused selectable on top of everything, clipped as it is. Whether it is
    /// reachable comes from this frame's check (input processing); where it is, from now.
    /// </summary>
    internal static void EmitRing(DrawList list)
    {
        if (!_keyboardMode || ringStyle is not { } style || focused is not { } f) return;
        if (!FoundIndex.TryGetValue(f, out var at)) return;
        var r = f.transform.WorldRect();
        var scale = f.transform.rect.width > 0 ? r.width / f.transform.rect.width : 1f;
        var radius = f.targetGraphic is Image img && EngineObject.Exists(img)
            ? img.shape switch
            {
                ImageShape.Ellipse when img.sprite is null => MathF.Min(r.width, r.height) * 0.5f,
                ImageShape.RoundedRectangle or ImageShape.Outline => img.cornerRadius * scale,
                _ => 0f,
            }
            : 0f;
        var hasClip = FoundHasClip[at];
        if (hasClip) list.AddRaw(new DrawCommand { Kind = DrawKind.PushClip, Transform = Matrix3x2.Identity, Clip = FoundClip[at], HasClip = true, Rect = FoundClip[at] });
        var outer = style.Gap + style.Thickness;
        list.AddRaw(RingBand(r, outer, radius, style.Thickness, style.Edge, hasClip, FoundClip[at]));
        list.AddRaw(RingBand(r, outer - style.EdgeWidth, radius, MathF.Max(1f, style.Thickness - 2 * style.EdgeWidth), style.Color, hasClip, FoundClip[at]));
        if (hasClip) list.AddRaw(new DrawCommand { Kind = DrawKind.PopClip, Transform = Matrix3x2.Identity });
    }

    private static DrawCommand RingBand(Rect r, float grow, float radius, float thickness, Color color, bool hasClip, Rect clip) => new()
    {
        Kind = DrawKind.Outline,
        Transform = Matrix3x2.Identity,
        Rect = new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow),
        CornerRadius = radius > 0 ? radius + grow : grow,
        Thickness = thickness,
        Color = color,
        HasClip = hasClip,
        Clip = clip,
    };

    internal static void Reset()
    {
        _keyboardMode = false;
        ringStyle = null;
        Found.Clear();
        FoundClip.Clear();
        FoundHasClip.Clear();
        FoundFlags.Clear();
        FoundIndex.Clear();
        Ordered.Clear();
        InLayer.Clear();
        History.Clear();
        Owners.Clear();
    }
}

/// <summary>The focus keys as an input processor, after the pointer's.</summary>
internal sealed class KeyboardNavigator : IInputProcessor
{
    public static readonly KeyboardNavigator Instance = new();

    public void Process() => KeyboardFocus.Process();
}
