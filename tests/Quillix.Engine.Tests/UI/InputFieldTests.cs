/*
 * Takes a text field through focus, typing, editing keys, paste and the end of editing. Build
 * creates the field with its label and placeholder and hooks _changes and _ended to its events, so
 * those lists hold the history of values in order. Typed input needs focus first, which the tests
 * give by clicking the field; setting text directly does not. Host sends ordinary keys, while
 * Chord builds its own frames because Ctrl and the key must go down together.
 */
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class InputFieldTests : EngineTest
{
    private readonly List<string> _changes = new();
    private readonly List<string> _ended = new();

    private InputField Build(ContentType type = ContentType.Standard)
    {
        var canvas = Ui.Canvas("c");
        var box = Ui.Image("field", canvas.transform, 100, 100, 600, 120);
        var field = box.gameObject.AddComponent<InputField>();
        var label = Ui.Rect("text", box.transform, 10, 0, 580, 120).AddComponent<Text>();
        var hint = Ui.Rect("hint", box.transform, 10, 0, 580, 120).AddComponent<Text>();
        hint.text = "Your answer";
        field.textComponent = label;
        field.placeholder = hint;
        field.contentType = type;
        field.onValueChanged.AddListener(_changes.Add);
        field.onEndEdit.AddListener(_ended.Add);
        Host.Step();
        return field;
    }

    /// <summary>One frame with a key pressed while Ctrl is held, then one with both released.</summary>
    private static void Chord(KeyCode key)
    {
        // Both frames carry the present pointer position, so that the chord does not move the
        // pointer as well.
        var at = Input.mousePosition;
        var down = new InputFrame { PointerPosition = at };
        down.KeysPressed.AddRange([KeyCode.LeftControl, key]);
        GameEngine.RunFrame(1 / 60.0, down);
        var up = new InputFrame { PointerPosition = at };
        up.KeysReleased.AddRange([KeyCode.LeftControl, key]);
        GameEngine.RunFrame(1 / 60.0, up);
    }

    [Fact]
    public void Typing_editing_keys_paste_and_the_limit_work_at_the_caret()
    {
        var f = Build(ContentType.IntegerNumber);
        Assert.False(f.isFocused);
        Host.Type("7");
        Assert.Equal("", f.text); // not focused: typing goes nowhere

        Host.Click(f.gameObject);
        Assert.True(f.isFocused);
        // The letter is dropped and raises no change event, which is why _changes goes straight
        // from "12" to "123".
        Host.Type("12a3");
        Assert.Equal("123", f.text);
        Assert.False(f.placeholder!.enabled);
        Host.PressKey(KeyCode.Backspace);
        Assert.Equal("12", f.text);
        // The caret steps back between 1 and 2, so the 9 lands in the middle.
        Host.PressKey(KeyCode.LeftArrow);
        Host.Type("9");
        Assert.Equal("192", f.text);
        // Delete at the start removes the 1 and leaves "92". The minus is accepted because the
        // caret is still at the front, and the 5 then leaves the caret at 2.
        Host.PressKey(KeyCode.Home);
        Host.PressKey(KeyCode.Delete);
        Host.Type("-5");
        Assert.Equal("-592", f.text);
        Assert.Equal(2, f.caretPosition);

        f.characterLimit = 6;
        Clipboard.Text = "12345";
        // Four characters are present and six allowed, so only "12" of the clipboard fits. It goes
        // in at caret 2: "-5", "12", "92".
        Chord(KeyCode.V);
        Assert.Equal("-51292", f.text);
        Host.PressKey(KeyCode.End);
        Host.PressKey(KeyCode.Alpha0, '0');
        Assert.Equal("-51292", f.text);

        Host.PressKey(KeyCode.Return);
        Assert.False(f.isFocused);
        Assert.Equal(["-51292"], _ended);
        // Each accepted character is one entry and the whole paste is one. Caret moves, the
        // refused letter and the 0 typed at the limit add none.
        Assert.Equal(["1", "12", "123", "12", "192", "92", "-92", "-592", "-51292"], _changes);
    }

    [Fact]
    public void Focus_comes_with_a_tap_and_goes_with_a_tap_elsewhere_and_the_caret_blinks()
    {
        var f = Build();
        f.text = "abc";
        Host.Click(f.gameObject);
        Assert.True(f.isFocused);
        Assert.True(f.caretVisible);
        var caret = f.textComponent!.transform.Find("Caret")!;
        Host.Step();
        var (x, _, _) = f.textComponent.GetCaretPosition(3);
        Assert.Equal(x, caret.localPosition.X, 3);
        // Only two points of the blink are pinned down: off after roughly 0.7 seconds and on again
        // after roughly 1.3.
        Host.RunFor(0.7f);
        Assert.False(f.caretVisible);
        Host.RunFor(0.6f);
        Assert.True(f.caretVisible);

        // The point is well outside the field, which spans 100 to 700 across and 100 to 220 up.
        // Losing focus reports the end of editing even though the text did not change.
        Host.Tap(new Vector2(900, 1500));
        Assert.False(f.isFocused);
        Assert.Equal(["abc"], _ended);
        Host.Step();
        Assert.False(caret.gameObject.GetComponent<Image>()!.enabled);
    }

    /// <summary>
    /// A minus counts only at the front and a point only once, so "1-2.5" as an integer becomes 125
    /// and "1.2.3" becomes 1.23. A comma is turned into a point, not dropped.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, "a b!", "a b!")]
    [InlineData(ContentType.IntegerNumber, "--12", "-12")]
    [InlineData(ContentType.IntegerNumber, "1-2.5", "125")]
    [InlineData(ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(ContentType.DecimalNumber, "-1,5", "-1.5")]
    [InlineData(ContentType.Standard, "line\nbreak\t", "linebreak")]
    public void Content_types_keep_only_what_they_allow(ContentType type, string input, string expected)
    {
        var f = Build(type);
        f.text = input;
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void A_password_field_shows_only_masks_and_does_not_copy_its_text_out()
    {
        var f = Build();
        f.isPassword = true;
        Host.Click(f.gameObject);
        Host.Type("open sesame");
        Assert.Equal("open sesame", f.text);
        Assert.Equal(new string('*', 11), f.textComponent!.text);
        // The clipboard is filled beforehand, so finding the same value afterwards shows that the
        // copy wrote nothing.
        Clipboard.Text = "before";
        Chord(KeyCode.C);
        Assert.Equal("before", Clipboard.Text);

        // The label must show the real text as soon as the flag changes, with no frame in between.
        f.isPassword = false;
        Assert.Equal("open sesame", f.textComponent.text);
    }
}
