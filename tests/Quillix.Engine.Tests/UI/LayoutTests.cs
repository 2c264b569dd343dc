/*
 * Checks the rectangles that layout groups and size fitters produce against values worked out by
 * hand. Each test builds a container with children under a canvas, adds the layout component, and
 * steps the host before measuring, because results are read after a frame; a changed setting or
 * text needs another step. Rectangles give the lower left corner with y growing upwards, so
 * anything stacked from the top is counted down from the container's upper edge.
 */
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class LayoutTests : EngineTest
{
    private static Rect World(GameObject go) => go.transform.WorldRect();

    /// <summary>
    /// Children all start at (0, 0), so any other position in a result comes from the layout.
    /// ToArray runs the lazy query once, so each object is created a single time.
    /// </summary>
    private static GameObject[] Children(Transform parent, params (float w, float h)[] sizes) =>
        sizes.Select((s, i) => Ui.Rect($"c{i}", parent, 0, 0, s.w, s.h)).ToArray();

    [Fact]
    public void A_vertical_group_stacks_from_the_top_with_padding_spacing_and_alignment()
    {
        var canvas = Ui.Canvas("c");
        var panel = Ui.Rect("panel", canvas.transform, 100, 100, 400, 1000);
        var g = panel.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: 400 - 10 - 20 leaves the width of 370, and the
        // first child begins 30 below the top.
        g.padding = new RectOffset(10, 20, 30, 40);
        g.spacing = 5;
        g.childAlignment = TextAnchor.UpperCenter;
        var kids = Children(panel.transform, (100, 50), (200, 60));
        kids[1].transform.pivot = new Vector2(0.5f, 0.5f); // pivots don't move the boxes
        var hidden = Ui.Rect("hidden", panel.transform, 0, 0, 10, 10);
        hidden.SetActive(false);
        Host.Step();

        // Panel top is y = 1100; content width 370 starts at x = 110.
        Assert.Equal(new Rect(245, 1020, 100, 50), World(kids[0]));
        // Centred, x is 110 + (370 - 200) / 2 = 195. The bottom edge is 1020 - 5 - 60 = 955.
        Assert.Equal(new Rect(195, 955, 200, 60), World(kids[1]));
        // The inactive child adds neither its height nor a second spacing, so the sum is 185.
        Assert.Equal(30 + 50 + 5 + 60 + 40, g.preferredHeight);
    }

    [Fact]
    public void A_horizontal_group_that_controls_and_expands_shares_the_width()
    {
        var canvas = Ui.Canvas("c");
        var bar = Ui.Rect("bar", canvas.transform, 0, 0, 1000, 200);
        var g = bar.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 20;
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandWidth = g.childForceExpandHeight = true;
        var kids = Children(bar.transform, (1, 1), (1, 1), (1, 1), (1, 1));
        kids[0].AddComponent<LayoutElement>().preferredWidth = 100;
        Host.Step();

        // 1000 - 3 gaps = 940; preferred 100 + 0 + 0 + 0, the 840 left shared by four.
        Assert.Equal(new Rect(0, 0, 310, 200), World(kids[0]));
        // Each child gets 210 of the spare width, so the first is 310 wide and the second starts
        // at 310 + 20 = 330.
        Assert.Equal(new Rect(330, 0, 210, 200), World(kids[1]));
        Assert.Equal(new Rect(790, 0, 210, 200), World(kids[3]));
    }

    [Fact]
    public void A_grid_fills_rows_and_a_fitter_sizes_the_content_around_them()
    {
        var canvas = Ui.Canvas("c");
        var content = Ui.Rect("content", canvas.transform, 0, 0, 700, 10);
        content.transform.anchorMin = content.transform.anchorMax = new Vector2(0, 1);
        content.transform.pivot = new Vector2(0, 1);
        content.transform.anchoredPosition = Vector2.Zero; // hangs from the top of the screen
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 100);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new RectOffset(5, 5, 5, 5);
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        var kids = Children(content.transform, (1, 1), (1, 1), (1, 1), (1, 1), (1, 1));
        Host.Step();

        // 700 wide fits three 200-wide columns: rows of 3 and 2.
        Assert.Equal(5 + 100 + 20 + 100 + 5, content.transform.rectSize.Y);
        // The screen is 1920 high, so the first row's lower edge is 5 of padding and 100 of cell
        // below that.
        Assert.Equal(new Rect(5, 1920 - 105, 200, 100), World(kids[0]));
        Assert.Equal(new Rect(425, 1920 - 105, 200, 100), World(kids[2]));
        // The fifth child is the second in row two: x = 5 + 200 + 10, and y is one cell and one
        // gap of 20 lower than the first row.
        Assert.Equal(new Rect(215, 1920 - 225, 200, 100), World(kids[4]));

        // Two fixed columns put five children in three rows, although the width has room for three
        // columns. The third child moves to the start of row two.
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        Host.Step();
        Assert.Equal(5 + 3 * 100 + 2 * 20 + 5, content.transform.rectSize.Y);
        Assert.Equal(new Rect(5, 1920 - 225, 200, 100), World(kids[2]));
    }

    [Fact]
    public void A_fitter_on_a_label_follows_its_text()
    {
        var canvas = Ui.Canvas("c");
        var label = Ui.Rect("label", canvas.transform, 0, 0, 10, 10).AddComponent<Text>();
        // Without wrapping the text stays on one line, so the preferred width depends on the
        // characters and not on the 10 wide box.
        label.wrap = false;
        label.text = "12345";
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        Host.Step();
        Assert.Equal(label.preferredWidth, label.transform.rectSize.X);
        var before = label.transform.rectSize.X;
        label.text = "1234567890";
        Host.Step();
        // Twice as many digits give twice the width, which relies on the font's digits being
        // equally wide.
        Assert.Equal(before * 2, label.transform.rectSize.X, 3);
    }
}
