// Widgets that take presses: the shared states and transitions, buttons, toggles and toggle groups.
using System.Numerics;

namespace Quillix.Engine.UI;

[Flags]
public enum Transition
{
    None = 0,
    ColorTint = 1,
    Scale = 2,
    ColorTintAndScale = ColorTint | Scale,
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor, float fadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.1f);
}

/// <summary>Base of everything that can be pressed: interactable flag, visual states and their transitions.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _inside;
    private float _scaleVelocity;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
        }
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    /// <summary>The graphic tinted by the colour transition; the first graphic on this object when unset.</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    /// <summary>Visual scale while pressed, for the scale transition.</summary>
    public float pressedScale { get; set; } = 0.94f;

    /// <summary>The current visual scale (drawing only; touches use the real transform).</summary>
    public float VisualScale { get; private set; } = 1f;

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed && _inside ? SelectionState.Pressed
        : _inside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Whether Tab and the arrows may stop here (a tap-anywhere catcher says no).</summary>
    public bool navigable { get; set; } = true;

    /// <summary>Whether this selectable, while focused, keeps <paramref name="key"/> for itself instead of the focus keys.</summary>
    public virtual bool TakesKey(KeyCode key) => false;

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected bool isPressed => _pressed;

    protected internal override void Awake()
    {
        UISystem.EnsureInstalled();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        _pressed = false;
        _inside = false;
        VisualScale = 1f;
        if (targetGraphic is not null) targetGraphic.Tint = Color.White;
    }

    protected internal override void Update() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var state = currentSelectionState;
        var dt = Time.unscaledDeltaTime;
        var fade = colors.fadeDuration;
        if ((transition & Transition.ColorTint) != 0 && targetGraphic is not null && EngineObject.Exists(targetGraphic))
        {
            var target = state switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            };
            targetGraphic.Tint = instant || fade <= 0 ? target : Color.Lerp(targetGraphic.Tint, target, dt / fade);
            if (Near(targetGraphic.Tint, target)) targetGraphic.Tint = target;
        }
        var scaleTarget = (transition & Transition.Scale) != 0 && state == SelectionState.Pressed ? pressedScale : 1f;
        VisualScale = instant || fade <= 0 ? scaleTarget : Mathf.SmoothDamp(VisualScale, scaleTarget, ref _scaleVelocity, fade * 0.5f, dt);
        if (MathF.Abs(VisualScale - scaleTarget) < 0.001f) VisualScale = scaleTarget;
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a) < 0.004f;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        _inside = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => _inside = true;
    public virtual void OnPointerExit(PointerEventData e) => _inside = false;
}

public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit() => Press();

    /// <summary>Clicks from code or the keyboard, with the same rules as a tap.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic { get; set; }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value is null) return;
            value.Register(this);
            if (_isOn) value.NotifyToggleOn(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && _group.enabled) return;
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphic is not null && EngineObject.Exists(graphic)) graphic.enabled = _isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    public void OnPointerClick(PointerEventData e) => OnSubmit();

    public void OnSubmit()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, exactly one once any is.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var other in _toggles)
            if (other != t && other.isOn && EngineObject.Exists(other)) return false;
        return t.isOn;
    }

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            // The new one is already on, so the others may go off even when switching off is not allowed.
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles)
            if (t.isOn && EngineObject.Exists(t)) yield return t;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.isOn && EngineObject.Exists(t)) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles)
            if (t.isOn && EngineObject.Exists(t)) return t;
        return null;
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = keep;
    }

    protected internal override void Start()
    {
        // More than one on at start: the first one wins.
        var first = GetFirstActiveToggle();
        if (first is not null) NotifyToggleOn(first);
    }
}
