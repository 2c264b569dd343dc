/*
 * Drives keyboard focus across a UI: Tab order, arrow moves, pressing, dialogs, components that
 * own keys, the focus ring, scroll views and text fields. The tests build a screen, with Grid or
 * by hand, step the host, send keys, then read the focus through Focused and the presses through
 * _clicks. _screen is null until Grid or the test assigns it, so that has to come before anything
 * is parented to it. The ring is checked through the commands that UIDrawList.Build returns, where
 * position in the list is drawing order.
 */
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class KeyboardFocusTests : EngineTest
{
    private static readonly FocusRingStyle Style = new(Color.Hex("#FCD34D"), Color.Hex("#1E1B4B"));
    private readonly List<string> _clicks = new();
    private Canvas _screen = null!;

    // A 3 × 3 grid of 200 × 150 buttons, "r0c0" top left, gaps of 100, over a full-screen backdrop that takes touches.
    private Dictionary<string, Button> Grid()
    {
        _screen = Ui.Canvas("screen");
        Ui.Image("backdrop", _screen.transform, 0, 0, 1080, 1920);
        var grid = new Dictionary<string, Button>();
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
            {
                var name = $"r{r}c{c}";
                // Y grows upwards, so each row goes down by 250, the height of 150 plus the gap of
                // 100. For example, r2c1 sits at (400, 1000).
                grid[name] = Ui.Button(name, _screen.transform, 100 + c * 300, 1500 - r * 250, 200, 150, _clicks);
            }
        Host.Step();
        return grid;
    }

    private string? Focused => KeyboardFocus.focused?.name;

    /// <summary>
    /// Shift goes down before the key and comes up after it. Left held, it would turn the next key
    /// of the same test into a shifted one too.
    /// </summary>
    private void Shifted(KeyCode key)
    {
        Host.KeyDown(KeyCode.LeftShift);
        Host.PressKey(key);
        Host.KeyUp(KeyCode.LeftShift);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_round_and_shift_tab_walks_back()
    {
        Grid();
        var seen = new List<string?>();
        // Ten presses for nine buttons: the first gives focus to r0c0 and the tenth shows the wrap
        // back to it. The backdrop takes touches but is not a stop.
        for (var i = 0; i < 10; i++)
        {
            Host.PressKey(KeyCode.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["r0c0", "r0c1", "r0c2", "r1c0", "r1c1", "r1c2", "r2c0", "r2c1", "r2c2", "r0c0"], seen);
        // The walk ended on r0c0, so going back one wraps to the last button.
        Shifted(KeyCode.Tab);
        Assert.Equal("r2c2", Focused);
        Shifted(KeyCode.Tab);
        Assert.Equal("r2c1", Focused);
        Assert.Empty(_clicks); // moving presses nothing
    }

    [Fact]
    public void Shift_tab_with_nothing_focused_starts_from_the_last()
    {
        Grid();
        Shifted(KeyCode.Tab);
        Assert.Equal("r2c2", Focused);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("group invisible")]
    [InlineData("group lets touches through")]
    [InlineData("not navigable")]
    [InlineData("off screen")]
    [InlineData("clipped away")]
    [InlineData("covered by a later full-screen target")]
    [InlineData("still growing from nothing")]
    public void Tab_skips_what_a_player_could_not_see_or_press(string how)
    {
        var grid = Grid();
        var middle = grid["r0c1"];
        // Each case spoils only r0c1, the second stop in reading order, in a different way.
        switch (how)
        {
            case "inactive": middle.gameObject.SetActive(false); break;
            case "not interactable": middle.interactable = false; break;
            case "group not interactable": middle.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "group invisible": middle.gameObject.AddComponent<CanvasGroup>().alpha = 0; break;
            case "group lets touches through": middle.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "not navigable": middle.navigable = false; break;
            // The canvas is 1080 wide, so x = 1200 puts the whole button beyond its right edge.
            case "off screen": middle.transform.anchoredPosition = new Vector2(1200, 1500); break;
            case "clipped away":
                var box = Ui.Rect("box", _screen.transform, 0, 0, 300, 300);
                box.AddComponent<RectMask>();
                // The position is set after the move because it is relative to the parent. The box
                // starts at the origin, so (400, 1500) is still on screen but outside the 300 by
                // 300 mask.
                middle.transform.SetParent(box.transform);
                middle.transform.anchoredPosition = new Vector2(400, 1500);
                break;
            // The button shrinks to 10 by 7.5, still active and interactable but too small to
            // count.
            case "still growing from nothing": middle.transform.localScale = new System.Numerics.Vector3(0.05f, 0.05f, 1); break;
            case "covered by a later full-screen target":
                // Everything drawn under it is out of reach; only what comes after it in drawing order remains.
                var sheet = Ui.Image("sheet", _screen.transform, 0, 0, 1080, 1920);
                // A fully transparent image is still a touch target, so it covers what lies below
                // it.
                sheet.color = Color.Clear;
                // The other eight are moved after the sheet and so are drawn above it, which
                // leaves only the middle one covered.
                foreach (var b in grid.Values)
                    if (b != middle) b.transform.SetAsLastSibling();
                break;
        }
        Host.Step();
        // Without the skip two Tabs would end on r0c1; with it they go r0c0, then r0c2.
        Host.PressKey(KeyCode.Tab);
        Host.PressKey(KeyCode.Tab);
        Assert.Equal("r0c2", Focused);
        Assert.DoesNotContain(middle, KeyboardFocus.Reachable());
    }

    [Fact]
    public void A_full_screen_graphic_that_takes_no_touches_blocks_nothing()
    {
        Grid();
        // Left a touch target, yet its hit test says no everywhere.
        Ui.Rect("sparkles", _screen.transform, 0, 0, 1080, 1920).AddComponent<Quillix.Engine.Effects.ParticleSystem>().raycastTarget = true;
        Host.Step();
        // All nine buttons stay reachable, so covering is decided by what the graphic's hit test
        // answers and not by its raycastTarget flag alone.
        Assert.Equal(9, KeyboardFocus.Reachable().Count);
    }

    [Theory]
    [InlineData("r1c1", KeyCode.UpArrow, "r0c1")]
    [InlineData("r1c1", KeyCode.DownArrow, "r2c1")]
    [InlineData("r1c1", KeyCode.LeftArrow, "r1c0")]
    [InlineData("r1c1", KeyCode.RightArrow, "r1c2")]
    [InlineData("r0c0", KeyCode.UpArrow, "r0c0")]    // nothing that way: it stays, no wrap
    [InlineData("r1c2", KeyCode.RightArrow, "r1c2")]
    [InlineData("r2c0", KeyCode.RightArrow, "r2c1")]
    public void Arrows_go_to_the_neighbour_that_way(string from, KeyCode key, string to)
    {
        var grid = Grid();
        // Focus is set directly, so each row checks one arrow press from a known button.
        KeyboardFocus.Focus(grid[from]);
        Host.PressKey(key);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void An_arrow_prefers_the_one_in_line_over_a_nearer_one_off_to_the_side()
    {
        _screen = Ui.Canvas("screen");
        var from = Ui.Button("from", _screen.transform, 100, 1000, 200, 150);
        Ui.Button("aside", _screen.transform, 400, 1300, 200, 150); // up and to the right, near
        Ui.Button("above", _screen.transform, 100, 1500, 200, 150); // straight up, further
        Host.Step();
        KeyboardFocus.Focus(from);
        // Measured between centres, "aside" is 300 across and 300 up, about 424 away, while
        // "above" is 500 straight up. Plain distance would choose the wrong one.
        Host.PressKey(KeyCode.UpArrow);
        Assert.Equal("above", Focused);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Space)]
    public void Enter_or_space_presses_the_focused_button_once_the_ring_shows(KeyCode key)
    {
        Grid();
        KeyboardFocus.ringStyle = Style;
        Host.PressKey(key); // nothing focused yet: the first key only shows where the focus is
        Assert.Equal("r0c0", Focused);
        Assert.True(KeyboardFocus.ringVisible);
        Assert.Empty(_clicks);
        // Focus moves on from r0c0, so the single click recorded belongs to r0c1 and proves that
        // the first key pressed nothing.
        Host.PressKey(KeyCode.Tab);
        Host.PressKey(key);
        Assert.Equal(["r0c1"], _clicks);
    }

    [Fact]
    public void Space_turns_a_focused_toggle_and_a_disabled_one_stays()
    {
        _screen = Ui.Canvas("screen");
        var go = Ui.Rect("t", _screen.transform, 100, 100, 200, 200);
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        Host.Step();
        KeyboardFocus.Focus(toggle);
        Host.PressKey(KeyCode.Space);
        Assert.True(toggle.isOn);
        Host.PressKey(KeyCode.Return);
        Assert.False(toggle.isOn);
        // The toggle was switched on and off again above, so staying off means that this Space had
        // no effect.
        toggle.interactable = false;
        Host.PressKey(KeyCode.Space);
        Assert.False(toggle.isOn);
    }

    // A dialog: a full-screen overlay that takes touches, then a panel with two buttons.
    private (Canvas Dialog, Button Ok, Button Cancel) OpenDialog()
    {
        // UI2 puts the dialog above the grid's canvas, and its full-screen overlay then covers all
        // nine buttons.
        var dialog = Ui.Canvas("dialog", "UI2");
        var overlay = Ui.Button("overlay", dialog.transform, 0, 0, 1080, 1920, _clicks);
        overlay.transition = Transition.None;
        var ok = Ui.Button("ok", dialog.transform, 200, 800, 300, 140, _clicks);
        var cancel = Ui.Button("cancel", dialog.transform, 580, 800, 300, 140, _clicks);
        // Callers read the focus as soon as this returns, so the frame that lets it settle runs
        // here.
        Host.Step();
        return (dialog, ok, cancel);
    }

    [Fact]
    public void A_dialog_traps_the_focus_and_closing_it_gives_the_focus_back()
    {
        var grid = Grid();
        KeyboardFocus.Focus(grid["r1c1"]);
        var (dialog, _, _) = OpenDialog();
        // Focus moves into the dialog at once: the screen's buttons are under its overlay.
        Assert.Equal("ok", Focused);
        var seen = new List<string?>();
        // Four presses go round the two buttons twice. The overlay is a Button as well, yet it
        // never appears as a stop.
        for (var i = 0; i < 4; i++)
        {
            Host.PressKey(KeyCode.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["cancel", "ok", "cancel", "ok"], seen);
        // Grid buttons lie higher on the screen, at 1250 and 1500 against 800, but they are
        // covered, so the arrow finds nothing and the focus stays.
        Host.PressKey(KeyCode.UpArrow);
        Assert.Equal("ok", Focused);
        Host.PressKey(KeyCode.Return);
        Assert.Equal(["ok"], _clicks);

        // With the dialog gone, the focus returns to the button that held it before the dialog
        // opened, not to the first in reading order.
        EngineObject.Destroy(dialog.gameObject);
        Host.Step(2);
        Assert.Equal("r1c1", Focused);
    }

    [Fact]
    public void Enter_is_left_to_a_pad_on_screen_but_presses_a_dialog_over_it()
    {
        Grid();
        var pad = _screen.gameObject.AddComponent<PadKeys>();
        pad.KeyScope = _screen.transform;
        KeyboardFocus.Focus(KeyboardFocus.Reachable()[0]);
        // The focused button r0c0 lies inside the pad's scope, so Return is kept for the pad and
        // does not press it.
        Host.PressKey(KeyCode.Return);
        Assert.Empty(_clicks);
        Host.PressKey(KeyCode.Space); // the pad takes no space: it presses the focused one
        Assert.Equal(["r0c0"], _clicks);

        Assert.True(KeyboardFocus.IsOnTop(_screen.transform));
        OpenDialog();
        Assert.False(KeyboardFocus.IsOnTop(_screen.transform)); // what the pad's own keys ask before acting
        // The focus has moved to "ok", on a canvas above the pad's scope, so the pad's claim on
        // Return no longer holds it back.
        Host.PressKey(KeyCode.Return);
        Assert.Equal(["r0c0", "ok"], _clicks);

        pad.enabled = false; // a pad switched off (the calculator took the keys) owns nothing
        // OwnsKey looks only at the key and still answers true here. The enabled state is a
        // separate condition, and whoever asks has to check both.
        Assert.False(pad.OwnsKey(KeyCode.Return) && pad.isActiveAndEnabled);
    }

    [Fact]
    public void A_pad_waiting_to_take_input_still_keeps_enter_from_the_header()
    {
        var grid = Grid();
        var header = Ui.Canvas("header", order: 1);
        // The header is above the screen in order, but this small button does not cover the pad.
        // That is the difference from the dialog case, where Return does press.
        var back = Ui.Button("back", header.transform, 20, 1800, 100, 100, _clicks);
        var padRoot = Ui.Rect("pad", _screen.transform, 0, 0, 1080, 1000);
        // World positions are kept, so the grid stays where it was and only its parent changes.
        foreach (var b in grid.Values) b.transform.SetParent(padRoot.transform, worldPositionStays: true);
        // The group stops the pad's buttons from being pressed, but the pad's claim on Return must
        // hold all the same: "back" ignores Return and answers only to Space.
        padRoot.AddComponent<CanvasGroup>().interactable = false; // the screen still arriving
        _screen.gameObject.AddComponent<PadKeys>().KeyScope = padRoot.transform;
        Host.Step();
        KeyboardFocus.Focus(back);
        Host.PressKey(KeyCode.Return);
        Assert.Empty(_clicks);
        Host.PressKey(KeyCode.Space);
        Assert.Equal(["back"], _clicks);
    }

    private sealed class PadKeys : Behaviour, IKeyboardKeyOwner
    {
        public Transform? KeyScope { get; set; }
        /// <summary>
        /// Claims both Enter keys whatever the scope or enabled state; every other key, Space
        /// included, is left to the focused control.
        /// </summary>
        public bool OwnsKey(KeyCode key) => key is KeyCode.Return or KeyCode.KeypadEnter;
    }

    [Fact]
    public void The_ring_is_drawn_last_around_the_focused_one_and_a_pointer_press_hides_it()
    {
        var grid = Grid();
        KeyboardFocus.ringStyle = Style;
        KeyboardFocus.Focus(grid["r1c1"]);
        var list = UIDrawList.Build().Commands.ToArray();
        // The ring is two outlines at the very end of the list, the edge first and the band over
        // it.
        var ring = list[^2..];
        Assert.All(ring, c => Assert.Equal(DrawKind.Outline, c.Kind));
        Assert.Equal(Style.Edge, ring[0].Color);
        Assert.Equal(Style.Color, ring[1].Color);
        var button = grid["r1c1"].transform.WorldRect();
        var grow = Style.Gap + Style.Thickness;
        // The outer outline adds the gap and the thickness on each side, so width and height grow
        // by twice that sum.
        Assert.Equal(new Rect(button.x - grow, button.y - grow, button.width + 2 * grow, button.height + 2 * grow), ring[0].Rect);
        Assert.True(ring[1].Rect.width < ring[0].Rect.width); // the bright band sits inside the dark edges

        Host.Tap(new Vector2(50, 50)); // on the backdrop
        Assert.False(KeyboardFocus.ringVisible);
        Assert.DoesNotContain(UIDrawList.Build().Commands.ToArray(), c => c.Kind == DrawKind.Outline);
        // With no style set, focusing a button draws no outline.
        KeyboardFocus.ringStyle = null;
        KeyboardFocus.Focus(grid["r1c1"]);
        Assert.DoesNotContain(UIDrawList.Build().Commands.ToArray(), c => c.Kind == DrawKind.Outline);
    }

    [Fact]
    public void A_scroll_view_brings_the_focused_row_into_view_and_the_ring_is_clipped_to_it()
    {
        var canvas = Ui.Canvas("c");
        var view = Ui.Image("view", canvas.transform, 100, 100, 400, 400);
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect("content", view.transform, 0, 0, 400, 2000).transform;
        // Content hangs from the top edge of the view. The view is 400 high and rows are 200, so
        // two of the ten rows show at a time, beginning with row0.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        for (var i = 0; i < 10; i++) Ui.Button($"row{i}", content, 0, 1800 - i * 200, 400, 200);
        Host.Step();
        KeyboardFocus.ringStyle = Style;
        var viewRect = view.transform.WorldRect();
        // The first pass uses Tab to get from no focus to row0, so pass i lands on row i - 1 and
        // the loop ends on row8.
        for (var i = 1; i < 10; i++)
        {
            Host.PressKey(i == 1 ? KeyCode.Tab : KeyCode.DownArrow);
            Host.Step(30); // nothing springs it back out
            var row = KeyboardFocus.focused!.transform.WorldRect();
            Assert.Equal($"row{i - 1}", Focused);
            // Half a unit of slack allows for rounding in the scroll position.
            Assert.True(row.yMin >= viewRect.yMin - 0.5f && row.yMax <= viewRect.yMax + 0.5f, $"row{i - 1} at {row} outside {viewRect}");
        }
        var list = UIDrawList.Build().Commands.ToArray();
        // The last four commands are a clip to the view, the two outlines and the end of the clip,
        // so the ring cannot spill outside the list.
        Assert.Equal(DrawKind.PushClip, list[^4].Kind);
        Assert.Equal(viewRect, list[^4].Clip);
        Assert.Equal(DrawKind.PopClip, list[^1].Kind);
    }

    [Fact]
    public void A_field_being_edited_keeps_its_caret_keys_and_spaces_and_tab_moves_on()
    {
        _screen = Ui.Canvas("screen");
        var go = Ui.Rect("field", _screen.transform, 100, 1500, 600, 120);
        go.AddComponent<Image>();
        var text = Ui.Rect("text", go.transform, 0, 0, 600, 120).AddComponent<Text>();
        var field = go.AddComponent<InputField>();
        field.textComponent = text;
        Ui.Button("right", _screen.transform, 800, 1500, 200, 120, _clicks);
        Ui.Button("below", _screen.transform, 100, 1200, 200, 120, _clicks);
        Host.Step();
        Host.PressKey(KeyCode.Tab);
        Assert.True(field.isFocused); // tabbing in starts editing
        Host.Type("ab");
        // The space goes into the text as a character and is not taken as a press of the focused
        // control.
        Host.PressKey(KeyCode.Space, ' ');
        Host.PressKey(KeyCode.LeftArrow);
        Assert.Equal("field", Focused);
        Assert.Equal("ab ", field.text);
        // The text is three characters long, so the left arrow moved the caret from 3 to 2 and did
        // not move the focus.
        Assert.Equal(2, field.caretPosition);
        // Down is not kept by the field: it moves the focus to the button underneath, which ends
        // the editing without pressing that button.
        Host.PressKey(KeyCode.DownArrow);
        Assert.Equal("below", Focused);
        Assert.False(field.isFocused);
        Assert.Empty(_clicks);
    }
}
