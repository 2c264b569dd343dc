/*
 * Opens dialogs through DialogController on the headless host and checks, at chosen moments of
 * simulated time, which dialog is current, what the stack holds and which objects still live. A
 * test shows a ProbeDialog, advances time with Host.RunFor or Settle, and then asserts. What is
 * asserted directly after a call must have happened inside that call, while what follows a wait
 * belongs to the animation or its end. Opened, Closed and Logged come from the base class, which
 * fills them from static events.
 */
using System.Numerics;
using Quillix.Engine;

namespace Quillix.Game.Tests.Dialogs;

public sealed class DialogControllerTests : DialogTest
{
    /// <summary>
    /// Must lie on the overlay and outside the panel, or the tap in the overlay test would say
    /// nothing about closing.
    /// </summary>
    private static readonly Vector2 OffPanel = new(40, 40);

    [Fact]
    public void A_dialog_opens_over_its_overlay_in_half_a_second_and_closes_the_same_way()
    {
        var a = Show(DialogType.Settings);
        Assert.True(DialogController.IsDialogShowing(DialogType.Settings));
        Assert.Equal(Dialog.OverlayName, a.transform.GetChild(0).name);
        Assert.Equal("UI2", a.GetComponent<Engine.UI.Canvas>()!.sortingLayerName);
        // Halfway through the 0.5 s slide the panel is still off its place and isShowing is false.
        // The further 0.35 s make 0.6 s, just past the end.
        Host.RunFor(0.25);
        Assert.False(a.isShowing);
        Assert.NotEqual(Vector2.Zero, a.anim!.transform.anchoredPosition);
        Host.RunFor(0.35);
        Assert.True(a.isShowing);
        Assert.Equal(Vector2.Zero, a.anim.transform.anchoredPosition);
        Assert.Equal(1, Opened);

        a.Close();
        // At 0.3 s the closing slide still runs, so the object lives and no closed event has come.
        // At 0.6 s both have changed.
        Host.RunFor(0.3);
        Assert.True(Exists(a));
        Assert.Equal(0, Closed);
        Host.RunFor(0.3);
        Assert.False(Exists(a));
        Assert.Equal(1, Closed);
        Assert.False(DialogController.IsDialogShowing());
        Assert.Empty(Controller.dialogs);
    }

    [Fact]
    public void Dont_show_if_others_showing_leaves_screen_current_and_stack_as_they_were()
    {
        var a = Show(DialogType.Settings);
        Settle();
        Assert.Null(Controller.ShowDialog(DialogType.Skip, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING));
        // This overload is given no mode, and it too must open nothing over a showing dialog.
        // Revive has a template, so a missing template cannot be the reason.
        Controller.ShowDialog((int)DialogType.Revive);
        Host.Step();
        Assert.Same(a, DialogController.current);
        Assert.Equal([a], Controller.dialogs);
        Assert.Equal(1, LiveDialogs());
        Assert.True(a.isShowing);
    }

    [Fact]
    public void Replace_current_animates_both_and_the_old_ones_close_is_heard_while_the_new_one_is_current()
    {
        var a = Show(DialogType.Settings);
        Settle();
        var b = Show(DialogType.Skip, DialogShow.REPLACE_CURRENT);
        Assert.Same(b, DialogController.current);
        // The old dialog's close hook has already run inside the Show call, before any frame. The
        // filter drops the "show" entry that Events also holds.
        Assert.Equal(["close"], a.Events.Where(e => e == "close"));
        Host.RunFor(0.25);
        Assert.True(Exists(a) && Exists(b));
        Settle();
        Assert.False(Exists(a));
        Assert.Equal(1, Closed);
        // The end of the old dialog's closing must not clear current, which has belonged to the
        // new one since the request.
        Assert.Same(b, DialogController.current);
        Assert.True(b.isShowing);

        b.Close();
        Settle();
        Assert.False(DialogController.IsDialogShowing());
        Assert.Equal(0, LiveDialogs());
    }

    [Fact]
    public void Stack_hides_the_current_one_and_shows_it_again_when_the_one_above_closes()
    {
        var a = Show(DialogType.Settings);
        Settle();
        var b = Show(DialogType.Skip, DialogShow.STACK);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(a.isShowing);
        // The top of the stack is the first element, so the hidden dialog comes second.
        Assert.Equal([b, a], Controller.dialogs);
        Settle();

        b.Close();
        Settle();
        Assert.False(Exists(b));
        Assert.Same(a, DialogController.current);
        Assert.True(a.gameObject.activeSelf);
        Settle(); // it slides in again
        Assert.True(a.isShowing);
        Assert.Equal(Vector2.Zero, a.anim!.transform.anchoredPosition);
        // Being shown a second time must not give the dialog a second overlay.
        Assert.Equal(1, a.transform.GetComponentsInChildren<Engine.UI.Image>().Count(i => i.name == Dialog.OverlayName));

        a.Close();
        Settle();
        Assert.False(DialogController.IsDialogShowing());
        Assert.Empty(Controller.dialogs);
    }

    [Fact]
    public void A_stacked_dialog_comes_back_even_when_the_one_above_it_was_replaced()
    {
        var a = Show(DialogType.Settings);
        Settle();
        Show(DialogType.Skip, DialogShow.STACK);
        Settle();
        // Replacing swaps just the top: Skip over Settings becomes Revive over Settings, so
        // Settings is still there to return to.
        var c = Show(DialogType.Revive, DialogShow.REPLACE_CURRENT);
        Settle();
        c.Close();
        // The first wait covers the closing of the top dialog, the second the slide of the one
        // that returns.
        Settle();
        Settle();
        Assert.Same(a, DialogController.current);
        Assert.True(a.isShowing);
    }

    [Fact]
    public void The_close_action_runs_once_closed_after_the_manager_heard_of_it_and_can_open_a_follow_up()
    {
        var a = Show(DialogType.Settings);
        Settle();
        ProbeDialog? followUp = null;
        var seen = new List<string>();
        a.Close(() =>
        {
            // Records the state at the moment the action runs, because the follow-up opened on the
            // next line changes it.
            seen.Add($"closed={a.isClosed} current={DialogController.IsDialogShowing()} stack={Controller.dialogs.Count} closedEvents={Closed}");
            followUp = Show(DialogType.Skip, DialogShow.REPLACE_CURRENT);
        });
        Host.RunFor(0.3);
        Assert.Empty(seen);
        Settle();
        // The action runs between two steps: the dialog has already left the stack, but
        // onDialogsClosed has not been raised yet. The count reaches 1 only afterwards.
        Assert.Equal(["closed=True current=False stack=0 closedEvents=0"], seen);
        Assert.Equal(1, a.Events.Count(e => e == "close"));
        Assert.NotNull(followUp);
        Assert.Same(followUp, DialogController.current);
        Settle();
        Assert.True(followUp.isShowing);
        Assert.Equal(1, Closed);
    }

    [Fact]
    public void Closing_during_the_opening_animation_finishes_at_once_and_still_runs_the_action()
    {
        var a = Show(DialogType.Settings);
        // 0.2 s is inside the 0.5 s opening, so Close skips the closing slide and runs the action
        // before it returns. The object itself is gone by the next frame.
        Host.RunFor(0.2);
        var ran = 0;
        a.Close(() => ran++);
        Assert.Equal(1, ran);
        Assert.True(a.isClosed);
        Assert.False(DialogController.IsDialogShowing());
        Host.Step();
        Assert.False(Exists(a));
        Settle();
        // The opened event belongs to a completed opening, so an interrupted one raises only the
        // closed event.
        Assert.Equal(0, Opened);
        Assert.Equal(1, Closed);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlay_and_the_back_key_close_only_a_closable_dialog(bool closable)
    {
        var a = Show(DialogType.Settings);
        // Set once the dialog is already open, so the flag must still take effect at that point.
        a.isClosable = closable;
        Settle();
        Host.Tap(OffPanel);
        Settle();
        Assert.Equal(!closable, Exists(a));

        // If the first dialog was not closable it is still open here, and the default mode
        // replaces it, so Escape meets the new one.
        var b = Show(DialogType.Skip);
        b.isClosable = closable;
        Settle();
        Host.PressKey(KeyCode.Escape);
        Settle();
        Assert.Equal(!closable, Exists(b));
    }

    [Fact]
    public void A_tap_on_the_panel_does_not_close_and_its_button_does()
    {
        var a = Show(DialogType.Settings);
        Settle();
        // The offset from the centre keeps the tap off the Ok button, whose click would close the
        // dialog.
        Host.Tap(a.anim!.transform.WorldRect().center + new Vector2(0, 200));
        Settle();
        Assert.True(a.isShowing);
        Host.Click(a.anim.transform.Find("Ok")!.gameObject);
        Settle();
        Assert.False(Exists(a));
    }

    [Fact]
    public void A_kind_without_a_template_is_logged_and_nothing_opens()
    {
        var shown = Controller.ShowDialog(DialogType.Medals, DialogShow.REPLACE_CURRENT);
        Assert.Null(shown);
        Assert.Contains(Logged, m => m.Contains("No template for dialog kind Medals (6)", StringComparison.Ordinal));
        Assert.False(DialogController.IsDialogShowing());
        // A number outside the enum gets the same null answer instead of an exception.
        Assert.Null(Controller.ShowDialog((DialogType)99, DialogShow.STACK));
    }

    /// <summary>
    /// A request passes when no celebration is open or the puzzle is the daily one, so of these
    /// rows only the first is refused.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void Requests_wait_while_the_solve_celebration_is_open_except_in_the_daily_puzzle(bool winOpen, bool daily, bool opens)
    {
        Const.Is_WinDialogOpen = winOpen;
        Const.IS_Daily_PuzzlePress = daily;
        Assert.Equal(opens, Controller.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT) is not null);
        Assert.Equal(opens, Controller.ShowGenericDialog("b", "OK", "t", null, DialogShow.REPLACE_CURRENT) is not null);
    }

    [Fact]
    public void The_generic_dialog_shows_its_texts_and_closes_on_ok()
    {
        // The arguments run body, button text, title. With null as the fourth, the icon object
        // ends up inactive.
        var d = Controller.ShowGenericDialog("No connection.", "Retry", "Oops", null, DialogShow.REPLACE_CURRENT)!;
        Settle();
        Assert.Equal("Oops", d.title!.text);
        Assert.Equal("No connection.", d.body!.text);
        Assert.Equal("Retry", d.ok!.text);
        Assert.False(d.icon!.gameObject.activeSelf);
        Host.Click(d.okButton!.gameObject);
        Settle();
        Assert.False(DialogController.IsDialogShowing(DialogType.Generic));
    }

    [Fact]
    public void Dialogs_survive_a_scene_change()
    {
        SceneManager.Register(1, "Home", static () => _ = new GameObject("HomeRoot"));
        SceneManager.Register(2, "Main", static () => _ = new GameObject("MainRoot"));
        Host.StartScene(1);
        var a = Show(DialogType.Settings);
        Settle();
        SceneManager.LoadScene(2);
        Host.Step(2);
        Assert.True(Exists(a));
        Assert.True(a.isShowing);
        Assert.NotNull(HeadlessHostFindController());
    }

    /// <summary>
    /// Searches the live objects, since a static reference could outlast an object destroyed with
    /// its scene.
    /// </summary>
    private static DialogController? HeadlessHostFindController() => EngineObject.FindObjectOfType<DialogController>();

    /// <summary>
    /// A destroyed engine object can still be a non-null C# reference, so the engine is asked.
    /// </summary>
    private static bool Exists(EngineObject? o) => EngineObject.Exists(o);
}
