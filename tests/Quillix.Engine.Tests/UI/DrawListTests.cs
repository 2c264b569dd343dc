/*
 * Tests the flat list of draw commands that UIDrawList.Build makes from the canvases in the scene.
 * The tests set up canvases and widgets through Ui, build the list and check the order of the
 * commands along with their rectangles, colours, clips and transforms. Build gives the current
 * state whenever it is called, so some tests need no frame, while layout and pointer changes are
 * stepped through the host first. Coordinates start at the bottom left, with y pointing up.
 */
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class DrawListTests : EngineTest
{
    private static string Describe(DrawList list)
    {
        var parts = new List<string>();
        // Clip commands are written by kind alone, without reading their Source. The others are
        // expected to have one, and its name shows which widget they came from.
        foreach (var c in list.Commands)
            parts.Add(c.Kind is DrawKind.PushClip or DrawKind.PopClip ? c.Kind.ToString() : $"{c.Source!.name}:{c.Kind}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void Commands_follow_sorting_layers_then_tree_order_with_clips_and_group_alpha()
    {
        // Made first but put on another sorting layer, so its image coming last in the list shows
        // that the layer outranks the order of creation.
        var front = Ui.Canvas("front", "UI2");
        Ui.Image("top", front.transform, 0, 0, 100, 100).shape = ImageShape.RoundedRectangle;
        var back = Ui.Canvas("back");
        back.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var bg = Ui.Image("bg", back.transform, 0, 0, 1080, 1920);
        bg.color = new Color(1, 1, 1, 0.8f);
        var view = Ui.Image("view", back.transform, 100, 200, 300, 300);
        view.shape = ImageShape.Outline;
        // The mask clips the children and not its own image, so view is drawn before PushClip.
        view.gameObject.AddComponent<RectMask>();
        Ui.Image("inside", view.transform, 0, 0, 50, 50).shape = ImageShape.Ellipse;
        var label = Ui.Rect("label", view.transform, 0, 0, 300, 100).AddComponent<Text>();
        // The bold tag splits the label into two runs, each with its own Text command.
        label.text = "hi <b>there</b>";
        // A fully transparent image must leave no command at all.
        Ui.Image("invisible", back.transform, 0, 0, 10, 10).color = Color.Clear;
        Host.Step();

        var list = UIDrawList.Build();
        Assert.Equal("bg:Rectangle view:Outline PushClip inside:Ellipse label:Text label:Text PopClip top:RoundedRectangle", Describe(list));
        // The group's alpha multiplies the image's own: 0.5 * 0.8.
        Assert.Equal(0.4f, list[0].Color.a, 4);
        Assert.Equal(new Rect(100, 200, 300, 300), list[2].Clip);
        Assert.True(list[3].HasClip);
        // Number 6 is the PopClip, which already carries the state after the clip has ended.
        Assert.False(list[6].HasClip);
        Assert.Equal(("hi ", "there"), (list[4].Text, list[5].Text));
        Assert.True(list[5].Bold);
        Assert.Equal(new Vector2(100, 200), list[1].Transform.Translation);
        Assert.False(list[7].HasClip);
    }

    /// <summary>
    /// The sprite area is cropped by the same fractions as the rectangle, so the picture is cut off
    /// and not squeezed. Filling a quarter from the right keeps x from 75 to 100 and u from 0.75 to
    /// 1, and half from the top keeps y from 50 to 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 25, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75, 0, 25, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0, 50, 100, 50, 0, 0.5f, 1, 0.5f)]
    public void Linear_fills_crop_the_rectangle_and_the_sprite(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var img = Ui.Image("img", Ui.Canvas("c").transform, 0, 0, 100, 100);
        img.sprite = new Sprite("test", null, null, 64, 32, null);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var cmd = UIDrawList.Build()[0];
        Assert.Equal(DrawKind.Sprite, cmd.Kind);
        Assert.Equal(new Rect(x, y, w, h), cmd.Rect);
        Assert.Equal(new Rect(u, v, uw, vh), cmd.Uv);
    }

    [Fact]
    public void A_radial_fill_gives_its_sector_and_an_empty_fill_draws_nothing()
    {
        var img = Ui.Image("timer", Ui.Canvas("c").transform, 0, 0, 100, 100);
        img.shape = ImageShape.Ellipse;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = FillOrigin.RadialTop;
        img.fillAmount = 0.25f;
        var cmd = UIDrawList.Build()[0];
        Assert.True(cmd.Radial);
        Assert.Equal((90f, -90f), (cmd.StartAngle, cmd.SweepAngle)); // clockwise from twelve o'clock

        var fan = new List<Vector2>();
        // The fan starts with the centre, then follows the edge of the rectangle: from the top
        // middle past the corner (100, 100) to the right middle. The corner has to be a point of
        // its own, or the edge would cut straight across it.
        RadialFill.Fan(cmd.Rect, cmd.StartAngle, cmd.SweepAngle, fan);
        Assert.Equal([new(50, 50), new(50, 100), new(100, 100), new(100, 50)], fan.Select(p => Vector2.Round(p)));

        // The same list is passed again and must hold just the new points. Starting at 270, the
        // bottom middle, the fan goes clockwise and repeats its first edge point at the end to
        // close the turn.
        RadialFill.Fan(new Rect(0, 0, 100, 100), 270, -360, fan); // a full turn passes all four corners
        Assert.Equal([new(50, 50), new(50, 0), new(0, 0), new(0, 100), new(100, 100), new(100, 0), new(50, 0)],
            fan.Select(p => Vector2.Round(p)));

        // An amount of zero removes the command altogether, so nothing has to handle an empty
        // sector.
        img.fillAmount = 0;
        Assert.Equal(0, UIDrawList.Build().Count);
    }

    [Fact]
    public void A_pressed_button_draws_tinted_and_shrunk_around_its_pivot_while_its_touch_area_stays()
    {
        var b = Ui.Button("b", Ui.Canvas("c").transform, 100, 100, 200, 200);
        b.transition = Transition.ColorTintAndScale;
        b.pressedScale = 0.5f;
        // With no fade time the tint is at its final colour after a single step.
        b.colors = ColorBlock.Default with { fadeDuration = 0 };
        Host.Step();
        Host.PointerDown(new Vector2(200, 200));
        Host.Step();
        var cmd = UIDrawList.Build()[0];
        Assert.Equal(ColorBlock.Default.pressedColor, cmd.Color);
        // The command's rectangle is in the button's own space, and its transform carries the
        // pressed scale and the position on screen.
        var corner = Vector2.Transform(cmd.Rect.min, cmd.Transform);
        Assert.Equal(new Vector2(100, 100), corner); // pivot at the bottom-left: the corner stays
        var far = Vector2.Transform(cmd.Rect.max, cmd.Transform);
        // The far corner moves from 300 to 100 + 200 * 0.5 = 200.
        Assert.Equal(new Vector2(200, 200), far);
        // (290, 290) is outside the shrunken picture but inside the full 200 by 200 area, which
        // still takes the touch. Otherwise a press near the edge would lose its button as it
        // shrinks.
        Assert.Equal("b", EventSystem.Raycast(new Vector2(290, 290))!.name);
        Host.PointerUp();
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState); // the pointer is still over it
        // No step lies between the release and this build, so the highlight colour must apply at
        // once.
        Assert.Equal(ColorBlock.Default.highlightedColor, UIDrawList.Build()[0].Color);
        Host.MovePointer(new Vector2(900, 900));
        Host.Step();
        Assert.Equal(Color.White, UIDrawList.Build()[0].Color);
    }
}
