// Turns the frame's pointer into UI events: hit test in drawing order, then press, release, click,
// drag and scroll delivered to the nearest handler up the parent chain.
using System.Numerics;

namespace Quillix.Engine.UI;

public sealed class PointerEventData
{
    /// <summary>Pointer position in reference pixels (y up).</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>The object hit under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object hit when the pointer went down.</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerEnter;
    public bool dragging;
    public bool eligibleForClick;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told at the press, before any drag starts (a scroll view stops coasting here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

public sealed class EventSystem : IInputProcessor
{
    public static readonly EventSystem current = new();

    private readonly PointerEventData _data = new();
    private GameObject? _downHandler;
    private GameObject? _clickHandler;
    private GameObject? _dragHandler;
    private GameObject? _hover;
    private GameObject? _selected;
    private bool _pressed;

    private EventSystem() { }

    /// <summary>How far the pointer moves, in reference pixels, before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 12f;

    /// <summary>The object that has keyboard focus (a focused input field).</summary>
    public GameObject? currentSelectedGameObject => EngineObject.Exists(_selected) ? _selected : null;

    /// <summary>The pointer state as last seen.</summary>
    public PointerEventData pointer => _data;

    /// <summary>The object hit at a point: the topmost drawn touch target, or none.</summary>
    public static GameObject? Raycast(Vector2 point) => UITraversal.Raycast(point)?.gameObject;

    /// <summary>Whether the pointer is over something that takes touches.</summary>
    public bool IsPointerOverGameObject() => Raycast(Input.mousePosition) is not null;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (!EngineObject.Exists(go)) go = null;
        if (_selected == go) return;
        var old = _selected;
        _selected = go;
        if (EngineObject.Exists(old)) Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (go is not null) Send<ISelectHandler>(go, static h => h.OnSelect());
    }

    public void Process()
    {
        var pos = Input.mousePosition;
        var down = Input.GetMouseButtonDown(0);
        var up = Input.GetMouseButtonUp(0);
        var scroll = Input.mouseScrollDelta;
        var held = Input.GetMouseButton(0) || up;
        if (!down && !up && !Input.pointerMoved && scroll == Vector2.Zero && !_pressed) return;

        // Layout normally runs after input; run it now so hits match what will be drawn.
        UILayout.Run();
        var hit = Raycast(pos);
        _data.delta = pos - _data.position;
        _data.position = pos;
        _data.pointerCurrentRaycast = hit;

        UpdateHover(hit);
        if (down) Press(hit, pos);
        if (_pressed && held && !down) Move(pos);
        if (up && _pressed) Release(hit);
        if (scroll != Vector2.Zero && hit is not null)
        {
            _data.scrollDelta = scroll;
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e), _data);
        }
        _data.scrollDelta = Vector2.Zero;
    }

    private void UpdateHover(GameObject? hit)
    {
        var enter = hit is null ? null : FindHandler<IPointerEnterHandler>(hit);
        var exit = hit is null ? null : FindHandler<IPointerExitHandler>(hit);
        var now = enter ?? exit;
        if (now == _hover) return;
        var old = _hover;
        _hover = now;
        _data.pointerEnter = now;
        if (EngineObject.Exists(old)) Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e), _data);
        if (now is not null) Send<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e), _data);
    }

    private void Press(GameObject? hit, Vector2 pos)
    {
        _pressed = true;
        _data.pressPosition = pos;
        _data.pointerPressRaycast = hit;
        _data.dragging = false;
        _data.eligibleForClick = true;
        _downHandler = hit is null ? null : FindHandler<IPointerDownHandler>(hit);
        _clickHandler = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        _dragHandler = hit is null ? null : FindHandler<IDragHandler>(hit);
        _data.pointerPress = _downHandler ?? _clickHandler;
        _data.pointerDrag = _dragHandler;

        // Focus follows the press: the selectable under it, or nothing when pressing elsewhere.
        SetSelectedGameObject(hit is null ? null : FindHandler<ISelectHandler>(hit));

        if (_downHandler is not null) Send<IPointerDownHandler>(_downHandler, static (h, e) => h.OnPointerDown(e), _data);
        if (_dragHandler is not null)
            Send<IInitializePotentialDragHandler>(_dragHandler, static (h, e) => h.OnInitializePotentialDrag(e), _data);
    }

    private void Move(Vector2 pos)
    {
        if (_dragHandler is null || !IsLive(_dragHandler)) return;
        var began = false;
        if (!_data.dragging)
        {
            began = true;
            if (Vector2.Distance(pos, _data.pressPosition) < dragThreshold) return;
            _data.dragging = true;
            Send<IBeginDragHandler>(_dragHandler, static (h, e) => h.OnBeginDrag(e), _data);
            // A drag taken by something else (a list scrolling under a button) cancels the press.
            if (_downHandler is not null && _downHandler != _dragHandler)
            {
                if (IsLive(_downHandler)) Send<IPointerUpHandler>(_downHandler, static (h, e) => h.OnPointerUp(e), _data);
                _downHandler = null;
            }
            if (_clickHandler != _dragHandler)
            {
                _clickHandler = null;
                _data.eligibleForClick = false;
            }
        }
        if (_data.delta != Vector2.Zero || began)
            Send<IDragHandler>(_dragHandler, static (h, e) => h.OnDrag(e), _data);
    }

    private void Release(GameObject? hit)
    {
        _pressed = false;
        if (_downHandler is not null && IsLive(_downHandler))
            Send<IPointerUpHandler>(_downHandler, static (h, e) => h.OnPointerUp(e), _data);
        // A click needs the release over the very handler that took the press.
        if (_clickHandler is not null && _data.eligibleForClick && hit is not null
            && FindHandler<IPointerClickHandler>(hit) == _clickHandler && IsLive(_clickHandler))
            Send<IPointerClickHandler>(_clickHandler, static (h, e) => h.OnPointerClick(e), _data);
        if (_data.dragging && _dragHandler is not null && IsLive(_dragHandler))
            Send<IEndDragHandler>(_dragHandler, static (h, e) => h.OnEndDrag(e), _data);
        _data.dragging = false;
        _data.eligibleForClick = false;
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _downHandler = _clickHandler = _dragHandler = null;
    }

    private static bool IsLive(GameObject go) => EngineObject.Exists(go) && go.activeInHierarchy;

    /// <summary>The nearest object, from <paramref name="from"/> up, with a live handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            if (GetHandler<T>(go) is not null) return go;
        }
        return null;
    }

    private static T? GetHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T h && !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return h;
        }
        return null;
    }

    private static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c.IsDestroyed || c is Behaviour { isActiveAndEnabled: false }) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{go.name}'"); }
        }
    }

    private static void Send<T>(GameObject go, Action<T, PointerEventData> call, PointerEventData data) where T : class
    {
        // Components may be added by a handler; iterate over the count seen at the start.
        var comps = go.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c.IsDestroyed || c is Behaviour { isActiveAndEnabled: false }) continue;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{go.name}'"); }
        }
    }

    internal void Reset()
    {
        _downHandler = _clickHandler = _dragHandler = _hover = _selected = null;
        _pressed = false;
        _data.position = _data.delta = _data.pressPosition = _data.scrollDelta = Vector2.Zero;
        _data.pointerCurrentRaycast = _data.pointerPressRaycast = _data.pointerPress = _data.pointerDrag = _data.pointerEnter = null;
        _data.dragging = _data.eligibleForClick = false;
        dragThreshold = 12f;
    }
}
