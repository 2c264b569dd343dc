/*
 * Checks the answer pad in two layers. InputKitTests takes the bare pieces, with no screen or
 * host: a text buffer with a length limit, the digit and function inputs that write to it, and the
 * output that spreads its text over boxes. AnswerPadTests works on a whole screen built by
 * PadScene, tapping keys or pressing physical ones and reading back the boxes, the check button,
 * the status text and the sounds. Its tests must call OpenPreview first, since that loads the
 * screen which the inherited helpers look things up on.
 */
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game.Scenes;
using Quillix.GamePlay;

namespace Quillix.Game.Tests.GamePlay;

/// <summary>
/// Does not derive from GameTest, so no reset of the static game state stands behind these tests;
/// keep them to objects they create themselves.
/// </summary>
public sealed class InputKitTests
{
    [Fact]
    public void Buffer_refuses_text_longer_than_its_limit_without_telling_listeners()
    {
        var buffer = new InputHandler(2);
        var heard = new List<string>();
        buffer.ValueUpdate += heard.Add;
        var digits = new DigitInput(buffer);
        digits.OnInput(DIGITINPUT.FOUR);
        digits.OnInput(DIGITINPUT.TWO);
        // This would make 427, three characters against a limit of 2, so the text stays 42.
        digits.OnInput(DIGITINPUT.SEVEN);
        // A null is refused just as silently: the text is kept and no entry is added to heard.
        buffer.CurrentInput = null!;
        Assert.Equal("42", buffer.CurrentInput);
        // The leading empty entry comes from subscribing, which hands a new listener the present
        // text at once.
        Assert.Equal(["", "4", "42"], heard);
    }

    [Theory]
    [InlineData("42", FUNCTIONINPUT.REMOVELAST, "4")]
    [InlineData("42", FUNCTIONINPUT.CLEAR, "")]
    [InlineData("", FUNCTIONINPUT.REMOVELAST, "")]
    public void Function_keys_edit_and_always_write_back(string start, FUNCTIONINPUT key, string expected)
    {
        // The start text is set before anyone listens, so that write is not among the calls
        // counted below.
        var buffer = new InputHandler(2) { CurrentInput = start };
        var calls = 0;
        buffer.ValueUpdate += _ => calls++;
        new FunctionInput(buffer).OnInput(key);
        Assert.Equal(expected, buffer.CurrentInput);
        Assert.Equal(2, calls); // once on subscribing, once for the press even when nothing changed
    }

    [Fact]
    public void A_new_output_shows_the_buffer_at_once_and_blanks_boxes_past_its_end()
    {
        var buffer = new InputHandler(3) { CurrentInput = "12" };
        var boxes = Enumerable.Range(0, 3).Select(_ => new Box()).ToArray();
        // No write follows, so the boxes can only be filled by the act of subscribing.
        buffer.ValueUpdate += new GamePlayOutput(boxes).Update;
        Assert.Equal(["1", "2", ""], boxes.Select(b => b.Shown));
    }

    private sealed class Box : IOutputObject
    {
        /// <summary>
        /// Starts as a mark that the buffer never holds here, so an empty string proves that Set
        /// was called to blank the box.
        /// </summary>
        public string Shown = "?";
        public void Set(string t) => Shown = t;
    }
}

public sealed class AnswerPadTests : PadTest
{
    [Fact]
    public void Answer_42_fills_two_boxes_and_refuses_a_third_digit()
    {
        OpenPreview("42", Hint(4));
        Assert.Equal(["", ""], Boxes());
        Assert.False(Check.IsUsable);

        // The check needs as many digits as the answer has: 4 is one of two and leaves it off, 42
        // turns it on and starts the pulse.
        TapDigit(4);
        Assert.False(Check.IsUsable);
        TapDigit(2);
        Assert.True(Check.IsUsable);
        Assert.True(Check.Pulse!.IsPlaying);

        // Both boxes are taken, so the 7 is dropped rather than replacing the 2.
        TapDigit(7);
        Assert.Equal(["4", "2"], Boxes());
        Assert.Equal("42", Game.currentAnswer);
    }

    [Fact]
    public void Deleting_makes_the_check_unusable_and_its_pulse_stops()
    {
        OpenPreview("42");
        TapDigit(4);
        TapDigit(2);
        TapRemoveLast();
        Assert.Equal(["4", ""], Boxes());
        Assert.False(Check.IsUsable);
        Assert.False(Check.Pulse!.IsPlaying);
        // One digit is still there after the deletion, so clearing has something to remove.
        TapClear();
        Assert.Equal(["", ""], Boxes());
    }

    [Fact]
    public void A_leading_zero_takes_a_box_so_07_never_fits_a_one_box_answer()
    {
        // One box means a limit of one digit: the 0 takes it, the 7 is refused, and the check
        // judges 0 against 7.
        OpenPreview("7");
        TapDigit(0);
        TapDigit(7);
        Assert.Equal(["0"], Boxes());
        TapCheck();
        Assert.Equal(PadScene.WrongText, Status);
    }

    [Fact]
    public void Checking_compares_with_the_answer_and_a_tap_on_an_unusable_check_does_nothing()
    {
        OpenPreview("42");
        TapDigit(4);
        // Only one of two digits is in, so this tap must not be judged and the status stays empty.
        TapCheck();
        Assert.Equal("", Status);
        TapDigit(1);
        TapCheck();
        Assert.Equal(PadScene.WrongText, Status);
        Assert.Equal(["", ""], Boxes()); // a wrong answer clears the boxes with the lost heart
        TapDigit(4);
        TapDigit(2);
        TapCheck();
        Assert.Equal(PadScene.CorrectText, Status);
    }

    [Fact]
    public void Physical_keys_reach_the_same_keys()
    {
        OpenPreview("42");
        // The typed character comes along with the key code, yet only one 4 may be entered; a
        // doubled one would fill both boxes and shut out the 2.
        Host.PressKey(KeyCode.Alpha4, '4');
        // No character is given here, so the key code alone has to be enough.
        Host.PressKey(KeyCode.Keypad2);
        Host.PressKey(KeyCode.Alpha9);
        Assert.Equal(["4", "2"], Boxes());
        Host.PressKey(KeyCode.Backspace);
        Assert.Equal(["4", ""], Boxes());
        Host.PressKey(KeyCode.Return); // not usable yet: ignored
        Assert.Equal("", Status);
        // Completes 41, which is long enough to be judged but wrong, so Enter now has a visible
        // effect.
        Host.PressKey(KeyCode.Alpha1);
        Host.PressKey(KeyCode.KeypadEnter);
        Assert.Equal(PadScene.WrongText, Status);
        // The wrong answer has emptied the boxes, so a digit is typed again to give Delete
        // something to clear.
        Host.PressKey(KeyCode.Alpha3);
        Host.PressKey(KeyCode.Delete);
        Assert.Equal(["", ""], Boxes());
    }

    [Fact]
    public void SetEnter_holds_the_check_off_until_released_and_SetAnswer_keeps_the_length_rule()
    {
        OpenPreview("42");
        // The length is right, but enterEnable holds the check off until SetEnter releases it.
        Game.SetAnswer("42", enterEnable: false);
        Assert.False(Check.IsUsable);
        Game.SetEnter(true);
        Assert.True(Check.IsUsable);
        // Three characters do not fit two boxes, so the call leaves the earlier 42 in place.
        Game.SetAnswer("123", enterEnable: true);
        Assert.Equal("42", Game.currentAnswer);
        // A short text is accepted, but enterEnable cannot make up for the missing digit.
        Game.SetAnswer("1", enterEnable: true);
        Assert.False(Check.IsUsable);
    }

    [Fact]
    public void A_new_puzzle_drops_the_old_bindings_and_starts_empty()
    {
        OpenPreview("4242");
        TapDigit(4);
        string? entered = null;
        // Sets up the same screen again with a three-digit answer and another callback; the 4
        // typed before must not carry over.
        Game.InitGamePlay("315", s => entered = s);
        Assert.Equal(["", "", ""], Boxes()); // the fourth box is hidden
        TapDigit(3);
        TapDigit(1);
        TapDigit(5);
        Host.Click(HeadlessHost.Get("Check"));
        Assert.Equal("315", entered);
        Assert.Equal("", Status); // the preview's own check is no longer bound
    }

    [Fact]
    public void The_solved_set_up_shows_one_card_with_the_answer_and_no_hearts()
    {
        OpenPreview("42", Hint(1), Hint(2), Hint(3));
        // Called without hints or lives, this is the set-up for a solved puzzle. Three cards were
        // built, and only the first stays, turned into a display of the answer.
        Game.InitGamePlay("42", _ => { });
        Host.Step();
        var cards = Game.hintObjects;
        Assert.Equal([true, false, false], cards.Select(c => c.gameObject.activeSelf));
        Assert.True(cards[0].IsPurchased);
        Assert.Same(Game.questionMark, cards[0].hintSprite!.sprite);
        Assert.Equal("42", cards[0].hintAnswerText!.text);
        Assert.False(Game.livesContainer!.gameObject.activeSelf);
        Assert.True(Game.solvedObject!.activeSelf);
    }

    [Fact]
    public void Every_tap_clicks_at_a_quarter_volume_but_the_check_button_is_silent()
    {
        OpenPreview("42", Hint(5));
        var player = Sound.Live!;
        TapDigit(4);
        TapDigit(2);
        TapCheck();
        Host.Click(Game.hintObjects[0].gameObject);
        Host.Click(HeadlessHost.Get("SoundToggle"));
        // Counted once the toggle has switched sound off, so the key pressed next must not raise
        // it.
        var heardBefore = Audio.Played.Count;
        Host.PressKey(KeyCode.Alpha1);

        // History belongs to the channel and records a click even when muted, while Audio.Played
        // holds just what got through to the backend. Other clips are filtered out to compare the
        // clicks in order.
        var clicks = player.audioSource!.History.Where(h => h.Clip is "Button" or "Default").ToList();
        // Keys 4 and 2, (check: silent), the hint card, the sound toggle, then the keyboard's 1.
        Assert.Equal(["Button", "Button", "Default", "Default", "Button"], clicks.Select(c => c.Clip));
        // Muting must not alter the recorded volume, so the last, unheard click is held to the
        // same value.
        Assert.All(clicks, c => Assert.Equal(Sound.BUTTON_VOL, c.Volume));
        // The toggle switched sound off: the key's click is played on the channel but never heard.
        Assert.False(Prefs.IsSoundOn);
        Assert.Equal(heardBefore, Audio.Played.Count);
    }
}
