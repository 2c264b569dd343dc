// Pad keys: each hands its value to whatever input is bound to it; the label lights up while pressed.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game;

namespace Quillix.GamePlay;

/// <summary>
/// A key's value reaches onClick by two routes: a tap fires the engine button's click listener, and
/// Press does the same for the keyboard. The pointer handlers deal only with sound and label
/// colour, never with the value. Start finds the button and label and then calls OnStarted, where
/// digit keys write their label, so Value has to be set before that.
/// </summary>
public interface IInputButton<T>
{
    Action<T>? OnClick { get; set; }
}

public abstract class InputButton<T> : Behaviour, IInputButton<T>, IPointerDownHandler, IPointerUpHandler
{
    public T Value = default!;
    public Graphic? _Text;
    public Color _DefaultColor = Color.White;
    public Action<T>? onClick;
    private Button? _button;
    private bool _live;

    public Action<T>? OnClick
    {
        get => onClick;
        set => onClick = value;
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Clicked);
        _Text = transform.childCount > 0 ? transform.GetChild(0).GetComponent<Graphic>() : null;
        // Kept for OnPointerUp to restore; a colour given to the label later is overwritten on
        // release unless this field changes too.
        if (_Text is not null) _DefaultColor = _Text.color;
        _live = true;
        OnStarted();
    }

    protected virtual void OnStarted() { }

    private void Clicked() => onClick?.Invoke(Value);

    /// <summary>A press from the keyboard: the same sound and the same input as a tap.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || (_button is not null && !_button.IsInteractable())) return;
        Sound.Live?.Play(Sound.Others.Button, Sound.BUTTON_VOL);
        // Clicked is attached to the button only in Start, so until then the callback is invoked
        // directly or the press would be lost.
        if (_live && _button is not null) _button.Press();
        else Clicked();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (_button is not null && !_button.IsInteractable()) return;
        if (_Text is not null) _Text.color = Color.White;
        Sound.Live?.Play(Sound.Others.Button, Sound.BUTTON_VOL);
    }

    /// <summary>
    /// Has no interactable check, so a key disabled while held down still gets its normal colour
    /// back.
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (_Text is not null) _Text.color = _DefaultColor;
    }
}

public class DigitButton : InputButton<DIGITINPUT>
{
    protected override void OnStarted()
    {
        var label = GetComponentInChildren<Text>(includeInactive: true);
        // The text comes from the enum's number, so SEVEN shows 7.
        if (label is not null) label.text = ((int)Value).ToString(CultureInfo.InvariantCulture);
    }
}

public class FunctionButton : InputButton<FUNCTIONINPUT>
{
}
