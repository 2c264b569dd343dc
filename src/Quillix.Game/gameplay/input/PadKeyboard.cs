// Physical keys on the pad: digits (top row and keypad), Backspace, Delete and Enter press the pad's own buttons.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.GamePlay;

public class PadKeyboard : Behaviour, IKeyboardKeyOwner
{
    /// <summary>Where the pad's keys are (inactive ones included).</summary>
    public Transform? keysContainer;

    /// <summary>Pressed by Enter while it is usable.</summary>
    public AnswerCheckButton? checkButton;

    private static readonly KeyCode[] Editing = [KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.KeypadEnter];

    // Enter checks the answer even while the focus ring is on another button of the screen.
    Transform? IKeyboardKeyOwner.KeyScope => keysContainer;

    bool IKeyboardKeyOwner.OwnsKey(KeyCode key) => Array.IndexOf(Editing, key) >= 0 || Quillix.Engine.Input.DigitOf(key) >= 0;

    protected override void Update()
    {
        if (keysContainer is null) return;
        if (!Quillix.Engine.Input.anyKeyDown && Quillix.Engine.Input.inputString.Length == 0) return;
        // Keys typed while a dialog covers the pad are the dialog's, not the hidden answer's.
        if (!KeyboardFocus.IsOnTop(keysContainer)) return;
        PressTyped(Quillix.Engine.Input.inputString);
        foreach (var key in Pressed())
        {
            var digit = Quillix.Engine.Input.DigitOf(key);
            if (digit >= 0) PressDigit((DIGITINPUT)digit);
            else if (key == KeyCode.Backspace) PressFunction(FUNCTIONINPUT.REMOVELAST);
            else if (key == KeyCode.Delete) PressFunction(FUNCTIONINPUT.CLEAR);
            else if (key is KeyCode.Return or KeyCode.KeypadEnter) checkButton?.Press();
        }
    }

    private static IEnumerable<KeyCode> Pressed()
    {
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
            if (Quillix.Engine.Input.GetKeyDown(k)) yield return k;
        for (var k = KeyCode.Keypad0; k <= KeyCode.Keypad9; k++)
            if (Quillix.Engine.Input.GetKeyDown(k)) yield return k;
        foreach (var k in Editing)
            if (Quillix.Engine.Input.GetKeyDown(k)) yield return k;
    }

    /// <summary>Characters typed this frame that are keys of this pad beyond digits; the answer pad has none.</summary>
    protected virtual void PressTyped(string typed) { }

    private void PressDigit(DIGITINPUT value)
    {
        foreach (var b in keysContainer!.GetComponentsInChildren<DigitButton>())
            if (b.Value == value) { b.Press(); return; }
    }

    private void PressFunction(FUNCTIONINPUT value)
    {
        foreach (var b in keysContainer!.GetComponentsInChildren<FunctionButton>())
            if (b.Value == value) { b.Press(); return; }
    }
}
