// A one-line text box: focus by tap, caret editing from the keyboard, paste, limits, number-only and password modes.
using System.Numerics;
using System.Text;

namespace Quillix.Engine.UI;

public enum ContentType
{
    /// <summary>
    /// Takes anything but control characters, which Accept drops for each content type.
    /// </summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,
}

/// <summary>
/// Text comes in by two paths that share the rules in Accept: SetText rebuilds the whole string,
/// while Insert edits at the caret and ends in Commit. Focus is owned by EventSystem; this class
/// only follows it through OnSelect and OnDeselect.
/// </summary>
public class InputField : Selectable, ITextTarget, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    /// <summary>
    /// Index of the gap the caret stands in, from 0 (before the first character) to _text.Length
    /// (after the last). Code that shortens _text must pull it back into that range.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Set in OnSelect and cleared in EndEdit, so onEndEdit is raised once for each spell of
    /// editing.
    /// </summary>
    private bool _focused;
    /// <summary>
    /// Unscaled time at which the current blink cycle began. Edits and caret moves reset it, so the
    /// caret shows at once after a key.
    /// </summary>
    private float _blinkStart;
    private Text? _textComponent;
    private Image? _caretImage;
    private int _characterLimit;

    /// <summary>Shows the text; rich text is turned off on it.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null) value.supportRichText = false;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public ContentType contentType { get; set; } = ContentType.Standard;

    /// <summary>Shows every character as <see cref="asteriskChar"/> and refuses to copy the text out.</summary>
    public bool isPassword
    {
        get => _isPassword;
        set
        {
            _isPassword = value;
            Refresh();
        }
    }

    private bool _isPassword;

    public char asteriskChar { get; set; } = '*';

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Trimming goes through the text property, so it also pulls the caret in and raises
            // onValueChanged: with a limit of 3, "hello" becomes "hel".
            if (_characterLimit > 0 && _text.Length > _characterLimit) text = _text[.._characterLimit];
        }
    }

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    public float caretWidth { get; set; } = 4f;
    public Color caretColor { get; set; } = Color.White;

    /// <summary>
    /// Raised after the text, caret and display are up to date, so a handler reads the new state.
    /// Input that leaves the text unchanged raises nothing.
    /// </summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends (Enter, or focus moving elsewhere).</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _blinkStart = Time.unscaledTime;
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // The cleaned value is what gets compared, so assigning "12a" to an integer field that
        // holds "12" changes nothing and raises no event.
        var clean = Sanitize(value ?? "");
        if (clean == _text) return;
        _text = clean;
        // The caret keeps its place and moves only when the new text is too short for it.
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    private string Sanitize(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            // The limit counts accepted characters, not those read: with a limit of 3, an integer
            // field turns "a1b2c3" into "123".
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            var ch = Accept(c, sb.Length, sb);
            if (ch != '\0') sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>The character to insert at <paramref name="at"/>, or '\0' when it is not allowed there.</summary>
    private char Accept(char c, int at, StringBuilder current)
    {
        // This keeps the text on one line, as a pasted line break is dropped. '\0' is itself a
        // control character, so it can stand for "refused" without clashing with real input.
        if (char.IsControl(c)) return '\0';
        if (contentType == ContentType.Standard) return c;
        var hasMinus = current.Length > 0 && current[0] == '-';
        // Nothing goes in front of a minus sign.
        if (hasMinus && at == 0) return '\0';
        if (char.IsAsciiDigit(c)) return c;
        // A minus is taken only at the very start, and once: "-" typed at the front of "12" gives
        // "-12", while "1-2" assigned as a whole becomes "12".
        if (c == '-') return at == 0 && !hasMinus ? c : '\0';
        // A comma counts as a decimal point and is stored as one, so "3,5" becomes "3.5". A second
        // separator of either kind is refused.
        if (contentType == ContentType.DecimalNumber && c is '.' or ',')
        {
            for (var i = 0; i < current.Length; i++)
                if (current[i] == '.') return '\0';
            return '.';
        }
        return '\0';
    }

    /// <summary>
    /// Scratch buffer, refilled from _text before each edit. Commit copies the result out before
    /// raising events, so a handler may start another edit.
    /// </summary>
    private readonly StringBuilder _edit = new();

    /// <summary>Inserts at the caret what the content type and limit allow.</summary>
    public void Insert(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        _edit.Clear().Append(_text);
        var caret = _caret;
        foreach (var c in s)
        {
            if (_characterLimit > 0 && _edit.Length >= _characterLimit) break;
            // Each character is judged against the text as edited so far. In an integer field
            // holding "12" with the caret at 1, inserting "a3" skips the "a" and gives "132" with
            // the caret at 2.
            var ch = Accept(c, caret, _edit);
            if (ch == '\0') continue;
            _edit.Insert(caret, ch);
            caret++;
        }
        Commit(caret);
    }

    private void Commit(int caret)
    {
        var now = _edit.ToString();
        _caret = Math.Clamp(caret, 0, now.Length);
        _blinkStart = Time.unscaledTime;
        if (now == _text) return;
        _text = now;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    // ---- focus --------------------------------------------------------------------------------

    public void ActivateInputField() => EventSystem.current.SetSelectedGameObject(gameObject);

    public void DeactivateInputField()
    {
        // Clearing the selection makes EventSystem call OnDeselect, which ends the edit. When
        // something else is selected, the edit is ended directly and that selection stays.
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        else EndEdit();
    }

    public void OnSelect()
    {
        if (!IsInteractable())
        {
            // A field that cannot be edited does not hold focus.
            MainThread.Post(() =>
            {
                // Posted because OnSelect runs inside SetSelectedGameObject. The check is repeated
                // because focus may have moved on by the time this runs.
                if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
            });
            return;
        }
        _focused = true;
        _caret = _text.Length;
        _blinkStart = Time.unscaledTime;
        Refresh();
    }

    public void OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!_focused) return;
        // Cleared before the event, so a handler that deactivates the field again stops at the
        // check above.
        _focused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // EventSystem selects the pressed object before sending the press, so a first tap arrives
        // here already focused, and the caret moves from the end to the tapped character.
        if (!_focused || _textComponent is null) return;
        var local = _textComponent.transform.InverseTransformPoint(e.position);
        caretPosition = _textComponent.GetCharacterIndexAt(local);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    // ---- keyboard -----------------------------------------------------------------------------

    // While editing, the caret keys, spaces and Enter are the text's; Tab and up and down still move on.
    public override bool TakesKey(KeyCode key) => _focused && key is KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.Home
        or KeyCode.End or KeyCode.Space or KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Backspace or KeyCode.Delete;

    protected internal override void Update()
    {
        base.Update();
        if (_focused)
        {
            // Checked every frame, so a field made non-interactable in the middle of an edit gives
            // up focus.
            if (!IsInteractable()) DeactivateInputField();
            else HandleKeys();
        }
        // Runs without focus too, since this is what hides the caret image after editing ends.
        UpdateCaret();
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Enter ends the edit, and any other key of the same frame is ignored.
            DeactivateInputField();
            return;
        }
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if (ctrl && Input.GetKeyDown(KeyCode.V)) Insert(Clipboard.Text);
        else if (ctrl && Input.GetKeyDown(KeyCode.C) && !_isPassword) Clipboard.Text = _text;
        // With Ctrl held the typed letters are shortcuts, not text (AltGr arrives as Ctrl+Alt).
        var typed = Input.inputString;
        if (typed.Length > 0 && (!ctrl || alt)) Insert(typed);

        // Typed text goes in first, so _caret and _text are read afresh here. The bounds matter,
        // as StringBuilder.Remove throws outside the text.
        if (Input.GetKeyDown(KeyCode.Backspace) && _caret > 0)
        {
            // Removes the character before the caret: "abcd" with the caret at 2 becomes "acd"
            // with the caret at 1. Delete, below, would give "abd" and leave the caret at 2.
            _edit.Clear().Append(_text).Remove(_caret - 1, 1);
            Commit(_caret - 1);
        }
        if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length)
        {
            _edit.Clear().Append(_text).Remove(_caret, 1);
            Commit(_caret);
        }
        // No bounds checks are needed, because the caretPosition setter clamps.
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = _caret - 1;
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = _caret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
    }

    // ---- showing ------------------------------------------------------------------------------

    private void Refresh()
    {
        if (_textComponent is not null && EngineObject.Exists(_textComponent))
            _textComponent.text = _isPassword ? new string(asteriskChar, _text.Length) : _text;
        if (placeholder is not null && EngineObject.Exists(placeholder)) placeholder.enabled = _text.Length == 0;
    }

    /// <summary>Whether the caret is drawn this frame (focused, and in the "on" half of its blink).</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused) return false;
            // Also keeps a zero rate out of the division below.
            if (caretBlinkRate <= 0) return true;
            var period = 1f / caretBlinkRate;
            var t = (Time.unscaledTime - _blinkStart) % period;
            // At the default rate of 0.85 a cycle lasts about 1.18 seconds, and the caret shows
            // for the first 0.59 of them.
            return t < period * 0.5f;
        }
    }

    private void UpdateCaret()
    {
        if (_textComponent is null || !EngineObject.Exists(_textComponent)) return;
        // The caret image is made on first focus and made again if it has been destroyed.
        if (_caretImage is null || !EngineObject.Exists(_caretImage))
        {
            if (!_focused) return;
            var go = new GameObject("Caret", _textComponent.transform);
            // Keeps a layout group from placing the caret, which is positioned by hand below.
            go.AddComponent<LayoutElement>().ignoreLayout = true;
            _caretImage = go.AddComponent<Image>();
            _caretImage.raycastTarget = false;
        }
        var visible = caretVisible;
        _caretImage.enabled = visible;
        if (!visible) return;
        _caretImage.color = caretColor;
        var (x, top, bottom) = _textComponent.GetCaretPosition(_caret);
        var ct = _caretImage.transform;
        // Y points up, so the height is top minus bottom and the centre is their mean: 10 and -20
        // give a height of 30 centred at -5.
        var size = new Vector2(caretWidth, top - bottom);
        if (ct.sizeDelta != size) ct.sizeDelta = size;
        var pos = new Vector2(x, (top + bottom) * 0.5f);
        if (ct.localPosition != pos) ct.localPosition = pos;
    }
}
