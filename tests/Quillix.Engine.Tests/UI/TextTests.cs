/*
 * Checks how Text breaks, sizes and places its lines, using fixed metrics in which a character is
 * half the font size wide and a line is as high as the font size. Label builds a text of known
 * size, the test changes its settings, and the layout is then read back through t.layout, Lines or
 * the preferred sizes. That makes the expected numbers plain arithmetic: at size 20, eleven
 * characters are 110 wide. TextScale is static, so the tests that change it affect every text.
 */
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class TextTests : FixedMetricsTest
{
    private static Text Label(string content, float w, float h, float size = 20)
    {
        var go = new GameObject("label");
        go.transform.sizeDelta = new Vector2(w, h);
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.text = content;
        return t;
    }

    /// <summary>
    /// Rebuilds the text of each line by joining its run of segments, since a line with size tags
    /// holds several. A blank line comes out as an empty string.
    /// </summary>
    private static string[] Lines(Text t) =>
        t.layout.lines.Select(l => string.Concat(t.layout.segments.Skip(l.firstSegment).Take(l.segmentCount).Select(s => s.text))).ToArray();

    // At size 20 every character is 10 wide.
    [Theory]
    [InlineData("hello world", 60, "hello|world")]
    [InlineData("hello world", 110, "hello world")]
    [InlineData("aaaaaaaa", 30, "aaa|aaa|aa")]
    [InlineData("a b\nc", 100, "a b|c")]
    [InlineData("ab   cd", 40, "ab|cd")]
    [InlineData("one two three", 65, "one|two|three")]
    [InlineData("x\n\ny", 100, "x||y")]
    [InlineData("", 100, "")]
    public void Words_wrap_at_the_width_and_long_words_split(string content, float width, string expected) =>
        Assert.Equal(expected, string.Join("|", Lines(Label(content, width, 500))));

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var t = Label("hello world\nok", 30, 500);
        t.wrap = false;
        Assert.Equal(["hello world", "ok"], Lines(t));
        // The longest line has 11 characters of 10 each; the 30 wide box plays no part.
        Assert.Equal(110, t.preferredWidth);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_whose_lines_and_words_fit()
    {
        // One line fits up to size 18; two lines fit up to 20 (two 20-high lines in 40).
        var t = Label("hello world", 100, 40);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        // Wrapping wins here: a single line would stop at 18, as 11 * 18 / 2 is 99.
        Assert.Equal(20, t.usedFontSize);
        Assert.Equal(["hello", "world"], Lines(t));

        t.text = "incomprehensibilities"; // 21 characters must fit whole on a line: 21 * s / 2 <= 100
        // At size 10 the word is 105 wide and overflows the 100 wide box, so the minimum holds
        // even when the text does not fit.
        Assert.Equal(10, t.usedFontSize); // nothing fits: the minimum
    }

    [Fact]
    public void Rich_sizes_scale_with_best_fit_and_set_line_height()
    {
        var t = Label("a<size=40>B</size>", 500, 500);
        var segs = t.layout.segments;
        Assert.Equal([20f, 40f], segs.Select(s => s.size));
        // The tallest segment sets the height of the line.
        Assert.Equal(40, t.layout.lines[0].height);
        // The second segment starts where the first ends, one character of 10 further on.
        Assert.Equal(10, segs[1].x - segs[0].x);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50, 50)]
    [InlineData(TextAnchor.MiddleCenter, -10, 10)]
    [InlineData(TextAnchor.LowerRight, 30, -30)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float x, float top)
    {
        // The block is 20 by 20 and positions count from the centre of the 100 by 100 box, with y
        // up. Lower right therefore starts at 50 - 20 = 30, with its top at -50 + 20 = -30.
        var t = Label("ab", 100, 100);
        t.alignment = anchor;
        Assert.Equal(x, t.layout.lines[0].x, 3);
        Assert.Equal(top, t.layout.lines[0].top, 3);
    }

    [Fact]
    public void Line_spacing_and_preferred_height_follow_the_wrapped_lines()
    {
        var t = Label("hello world", 60, 10);
        t.lineSpacing = 1.5f;
        // Two lines of 20 * 1.5 each; the box height of 10 does not limit the result.
        Assert.Equal(60, t.preferredHeight);
        var (x, top, bottom) = t.GetCaretPosition(8); // "wo|rld" on the second line
        // The line starts at the left edge, -30, and two characters of 10 precede the caret.
        Assert.Equal(-10, x, 3);
        Assert.Equal(30, top - bottom, 3);
    }

    // At factor 1: "hello " is 60 wide and the size-40 "w" 20, so the line is 80 in a 110 box.
    [Theory]
    [InlineData(1f, float.PositiveInfinity, float.PositiveInfinity, 20f, 1)]
    [InlineData(1.5f, float.PositiveInfinity, float.PositiveInfinity, 30f, 2)]
    [InlineData(1.5f, 1f, float.PositiveInfinity, 20f, 1)]
    [InlineData(1.5f, 1.25f, float.PositiveInfinity, 25f, 1)]
    [InlineData(1.5f, float.PositiveInfinity, 25f, 25f, 1)]
    [InlineData(1.5f, float.PositiveInfinity, 15f, 20f, 1)]
    public void The_players_text_size_enlarges_every_text_up_to_its_limits(float factor, float limit, float largest, float size, int lines)
    {
        // The size is 20 times the factor, with the factor capped by the text's own limit and the
        // result by the largest size. A cap of 15 lies below the set size and leaves it at 20
        // rather than shrinking it. At 30 the line needs 120 and wraps in the 110 wide box; at 25
        // it needs 100 and fits.
        var t = Label("hello <size=40>w</size>", 110, 500);
        t.textScaleLimit = limit;
        _ = t.layout; // laid out and cached before the change
        TextScale.LargestScaledSize = largest;
        TextScale.Factor = factor;

        Assert.Equal([size, size * 2], t.layout.segments.Select(s => s.size).Distinct());
        Assert.Equal(lines, t.layout.lines.Count);
        Assert.Equal(size, t.usedFontSize);
        Assert.Equal(size * 4, t.preferredWidth); // six characters of half the size and one of the full doubled size
        // The limit is static, so it is put back for the tests that follow.
        TextScale.LargestScaledSize = float.PositiveInfinity;
    }

    [Fact]
    public void Best_fit_limits_grow_with_the_text_size_and_the_engine_reset_restores_it()
    {
        var t = Label("ab", 500, 500);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 20;
        TextScale.Factor = 1.5f;
        // The maximum of 20 becomes 30; the box has ample room, so that limit alone decides.
        Assert.Equal(30, t.usedFontSize);

        GameEngine.Reset();
        Assert.Equal(1f, TextScale.Factor);
    }
}
