/*
 * Checks which UI object takes a pointer press when several overlap, and when a press turns into a
 * click. The tests build canvases and buttons through Ui, step the host, then tap, click or
 * raycast and look at who was hit. Buttons add their name to the shared _clicks list, so it shows
 * both who was clicked and how often. xUnit makes a new instance for each test case, so the list
 * starts empty every time, but within one test it keeps growing and later asserts include earlier
 * clicks.
 */
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class HitTestTests : EngineTest
{
    private readonly List<string> _clicks = new();
    /// <summary>
    /// Lies at the centre of a 200 by 200 button placed at (200, 200), which is where the
    /// overlapping buttons in these tests sit.
    /// </summary>
    private static readonly Vector2 Spot = new(300, 300);

    /// <summary>
    /// The layer is compared before the order: UI3 at -5 beats UI2 at 100, while 3 beats 2 only
    /// because both are on Default.
    /// </summary>
    [Theory]
    [InlineData("Default", 0, "Default", 0, "B")] // same layer and order: later in the tree is on top
    [InlineData("UI2", 0, "Default", 9, "A")]
    [InlineData("Default", 3, "Default", 2, "A")]
    [InlineData("UI3", -5, "UI2", 100, "A")]
    [InlineData("UI2", 1, "UI3", 0, "B")]
    public void The_topmost_drawn_canvas_takes_the_touch(string layerA, int orderA, string layerB, int orderB, string winner)
    {
        var a = Ui.Canvas("A", layerA, orderA);
        var b = Ui.Canvas("B", layerB, orderB);
        Ui.Button("A", a.transform, 200, 200, 200, 200, _clicks);
        Ui.Button("B", b.transform, 200, 200, 200, 200, _clicks);
        Host.Step();
        Host.Tap(Spot);
        Assert.Equal([winner], _clicks);
    }

    [Fact]
    public void Later_siblings_and_children_are_above_earlier_ones_and_nested_canvases_can_sort_up()
    {
        var low = Ui.Canvas("low", "UI2");
        var high = Ui.Canvas("high", "UI2", 1);
        Ui.Button("covered", high.transform, 200, 200, 200, 200, _clicks);
        var parent = Ui.Button("parent", low.transform, 200, 200, 200, 200, _clicks);
        Host.Step();
        Assert.Equal("covered", EventSystem.Raycast(Spot)!.name);

        // Overriding the sorting moves the child to UI3, above "high", although the button it
        // hangs from is itself covered. Its (0, 0) is relative to that parent, so it spans the
        // same 200 to 400 square and contains Spot.
        var nested = Ui.Canvas("nested", "UI3", 0, parent.transform);
        nested.overrideSorting = true;
        Ui.Button("child", nested.transform, 0, 0, 200, 200, _clicks);
        Ui.Button("sibling", low.transform, 200, 200, 200, 200, _clicks);
        Assert.Equal("child", EventSystem.Raycast(Spot)!.name);

        nested.overrideSorting = false; // now drawn with "low": after its parent, before the later sibling
        Assert.Equal("covered", EventSystem.Raycast(Spot)!.name);
        // With "high" gone, the parent, its child and the sibling all lie under Spot in one stack,
        // and the last one drawn wins.
        high.gameObject.SetActive(false);
        Assert.Equal("sibling", EventSystem.Raycast(Spot)!.name);
    }

    [Fact]
    public void A_dim_overlay_stops_touches_to_the_button_beneath_unless_it_is_not_a_target()
    {
        var canvas = Ui.Canvas("c");
        var button = Ui.Button("ok", canvas.transform, 200, 200, 200, 200, _clicks);
        var dim = Ui.Image("dim", canvas.transform, 0, 0, 1080, 1920);
        dim.color = new Color(0, 0, 0, 0.5f);
        Host.Step();
        // The click comes to nothing because of the overlay, so Host.Click goes through hit
        // testing and does not call the button directly.
        Host.Click(button.gameObject);
        Assert.Empty(_clicks);

        dim.raycastTarget = false;
        Host.Click(button.gameObject);
        Assert.Equal(["ok"], _clicks);

        dim.raycastTarget = true;
        dim.enabled = false; // a disabled graphic is not there at all
        Host.Click(button.gameObject);
        Assert.Equal(["ok", "ok"], _clicks);
    }

    [Fact]
    public void Canvas_groups_let_touches_through_or_hold_them_without_acting()
    {
        var canvas = Ui.Canvas("c");
        Ui.Button("under", canvas.transform, 200, 200, 200, 200, _clicks);
        var dialog = Ui.Rect("dialog", canvas.transform, 0, 0, 1080, 1920);
        var group = dialog.AddComponent<CanvasGroup>();
        var over = Ui.Button("over", dialog.transform, 200, 200, 200, 200, _clicks);
        Host.Step();

        group.interactable = false; // still in the way, but does nothing
        Host.Tap(Spot);
        Assert.Empty(_clicks);
        Assert.Equal(SelectionState.Disabled, over.currentSelectionState);

        group.blocksRaycasts = false; // touches fall through to what is beneath
        Host.Tap(Spot);
        Assert.Equal(["under"], _clicks);

        group.blocksRaycasts = true;
        group.interactable = true;
        // Now only the button itself is off. It swallows the first tap, and the second reaches
        // "under" once the dialog is inactive, so two taps add one entry.
        over.interactable = false;
        Host.Tap(Spot);
        dialog.SetActive(false);
        Host.Tap(Spot);
        Assert.Equal(["under", "under"], _clicks);
    }

    [Fact]
    public void A_click_fires_only_on_release_over_the_button_that_was_pressed()
    {
        var canvas = Ui.Canvas("c");
        var a = Ui.Button("a", canvas.transform, 100, 100, 200, 200, _clicks);
        var b = Ui.Button("b", canvas.transform, 500, 100, 200, 200, _clicks);
        Host.Step();

        Host.PointerDown(Ui.Center(a));
        Assert.Equal(SelectionState.Pressed, a.currentSelectionState);
        Assert.Empty(_clicks); // nothing on press
        // The release happens over "b", which was never pressed, so neither button clicks.
        Host.MovePointer(Ui.Center(b));
        Host.PointerUp();
        Assert.Empty(_clicks);

        Host.PointerDown(Ui.Center(a));
        // Leaving the button during a press does not cancel it: the pointer comes back to 50 right
        // of the centre, still within the half width of 100, and the release clicks.
        Host.MovePointer(new Vector2(900, 900));
        Host.Step();
        Host.MovePointer(Ui.Center(a) + new Vector2(50, 0));
        Host.PointerUp();
        Assert.Equal(["a"], _clicks);
        Assert.NotEqual(SelectionState.Pressed, a.currentSelectionState);
    }

    [Fact]
    public void A_label_on_a_button_passes_its_tap_up_to_the_button()
    {
        var canvas = Ui.Canvas("c");
        var button = Ui.Button("ok", canvas.transform, 100, 100, 300, 120, _clicks);
        var label = Ui.Rect("label", button.transform, 0, 0, 300, 120).AddComponent<Text>();
        label.text = "OK";
        Host.Step();
        // The label fills the button and is the object actually hit, so the click has to travel up
        // to its parent to count.
        Assert.Equal("label", EventSystem.Raycast(Ui.Center(button))!.name);
        Host.Click(button.gameObject);
        Assert.Equal(["ok"], _clicks);
    }

    [Fact]
    public void The_event_system_stays_wired_through_an_engine_reset()
    {
        Ui.Canvas("c");
        GameEngine.Reset();
        // The registration is checked before the click, so a lost event system shows up here and
        // not as a missing click further down.
        Assert.Contains(EventSystem.current, Input.Processors);
        var canvas = Ui.Canvas("again");
        var b = Ui.Button("b", canvas.transform, 0, 0, 100, 100, _clicks);
        Host.Step();
        Host.Click(b.gameObject);
        Assert.Equal(["b"], _clicks);
    }
}
