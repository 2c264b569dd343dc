/*
 * Checks a ScrollRect by driving it with simulated pointer, wheel and time. A test calls Build
 * first, which fills _scroll and _content; it then feeds input through Host or Wheel and reads the
 * result from Y, the content's offset. Content 1200 high in a 400 high view leaves 800 of travel,
 * so Y runs from 0 at the top to 800 at the far end.
 */
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class ScrollRectTests : EngineTest
{
    /// <summary>
    /// Names of the rows that were clicked, in order; Build hands this list to the row buttons.
    /// </summary>
    private readonly List<string> _clicks = new();
    private ScrollRect _scroll = null!;
    private Transform _content = null!;

    // A 400 × 400 viewport at (100, 100) with a 400 × 1200 list hanging from its top.
    private void Build(MovementType movement = MovementType.Elastic, bool inertia = true)
    {
        var canvas = Ui.Canvas("c");
        var view = Ui.Image("view", canvas.transform, 100, 100, 400, 400);
        view.gameObject.AddComponent<RectMask>();
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        _scroll.horizontal = false;
        _scroll.movementType = movement;
        _scroll.inertia = inertia;
        var content = Ui.Rect("content", view.transform, 0, 0, 400, 1200);
        _content = content.transform;
        // Anchor and pivot both sit at the top centre, so an anchored position of zero lines the
        // content's top up with the viewport's. The rows are added after this.
        _content.anchorMin = _content.anchorMax = new Vector2(0.5f, 1);
        _content.pivot = new Vector2(0.5f, 1);
        _content.anchoredPosition = Vector2.Zero;
        _scroll.content = _content;
        // Row 0 is the topmost: its bottom edge is at 1000 of 1200, and each later row sits 200
        // lower.
        for (var i = 0; i < 6; i++) Ui.Button($"row{i}", _content, 0, 1000 - i * 200, 400, 200, _clicks);
        Host.Step();
    }

    /// <summary>
    /// Grows as the content moves up, which brings lower rows into view.
    /// </summary>
    private float Y => _content.anchoredPosition.Y;

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_it_coasts_to_a_stop()
    {
        Build();
        Assert.Equal(1f, _scroll.verticalNormalizedPosition);
        var from = new Vector2(300, 150);
        Host.PointerDown(from);
        for (var i = 1; i <= 10; i++)
        {
            Host.MovePointer(from + new Vector2(0, 30 * i));
            Host.Step();
        }
        // Ten moves of 30 make 300, matched one to one because the content is still inside its
        // range.
        Assert.Equal(300, Y, 2);
        Host.PointerUp();
        Assert.True(_scroll.velocity.Y > 500, $"velocity {_scroll.velocity.Y}");
        var coasting = Y;
        Host.Step(10);
        Assert.True(Y > coasting + 50, $"at {Y}");
        Host.RunFor(5);
        Assert.Equal(0, _scroll.velocity.Y);
        Assert.InRange(Y, 300, 800); // stopped, at most at the far end
        Assert.Empty(_clicks); // the drag cancelled the press on the row
    }

    [Fact]
    public void Pulling_past_the_edge_stretches_less_than_the_finger_and_springs_back()
    {
        Build();
        Host.Drag(new Vector2(300, 450), new Vector2(300, 250), 10); // pull down at the top
        Assert.InRange(Y, -100, -30); // 200 px of pull shows as about 86, plus a little carried speed
        Host.RunFor(1);
        Assert.Equal(0, Y, 1);

        // Clamped content never passes the edge.
        GameEngine.Reset();
        // The second Build replaces _scroll and _content, so Y now reads the clamped content.
        Build(MovementType.Clamped);
        Host.Drag(new Vector2(300, 450), new Vector2(300, 250), 10);
        Assert.Equal(0, Y);
    }

    [Fact]
    public void Normalized_position_and_the_wheel_scroll_within_the_content()
    {
        Build(inertia: false);
        var seen = new List<Vector2>();
        _scroll.onValueChanged.AddListener(seen.Add);
        _scroll.verticalNormalizedPosition = 0;
        // Normalized position counts from the bottom: Y is (1 - n) * 800, giving 800 for 0 and 400
        // for 0.5.
        Assert.Equal(800, Y, 2);
        _scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(400, Y, 2);
        Host.Step();
        Assert.Equal(0.5f, seen[^1].Y, 3);

        Wheel(new Vector2(300, 300), 1); // wheel up shows what is above
        Assert.Equal(400 - _scroll.scrollSensitivity, Y, 2);
        Wheel(new Vector2(300, 300), 100);
        Assert.Equal(0, Y, 2);
        Wheel(new Vector2(700, 300), -3); // outside the view: nothing scrolls
        Assert.Equal(0, Y, 2);
    }

    /// <summary>
    /// Runs one frame of a sixtieth of a second with the pointer at the given place and the wheel
    /// turned.
    /// </summary>
    private static void Wheel(Vector2 at, float notches) =>
        GameEngine.RunFrame(1 / 60.0, new InputFrame { PointerPosition = at, Scroll = new Vector2(0, notches) });

    [Fact]
    public void Rows_outside_the_viewport_take_no_touches()
    {
        Build();
        // row3 spans y 0..200 of the content: below the viewport's bottom at y = 100.
        var row3 = HostFind("row3");
        // With the content's top at 500, row3 lies at world y -300 to -100, wholly under the
        // viewport. Row0 lies at 300 to 500, so the later tap at 450 reaches it.
        Assert.True(row3.WorldRect().yMax < 100);
        Host.Tap(row3.WorldRect().center);
        Assert.Empty(_clicks);
        Host.Tap(new Vector2(300, 450));
        Assert.Equal(["row0"], _clicks);
    }

    private static Transform HostFind(string name) => Quillix.Engine.Hosting.HeadlessHost.Get(name).transform;
}
