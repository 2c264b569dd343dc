namespace Quillix.Game.Tests.Solutions;

// Plain layout arithmetic: every character is 10 wide, a symbol 30.
public class SolutionTextTests
{
    private static List<List<SolutionText.Run>> Lay(string step, float width) => SolutionText.Lines(step, width, 30, t => t.Length * 10);

    private static string Show(List<List<SolutionText.Run>> lines) =>
        string.Join(" | ", lines.Select(l => string.Join(" ", l.Select(r => r.IsSymbol ? $"<{r.Text}@{r.X}>" : $"[{r.Text}@{r.X}]"))));

    [Theory]
    // Words on one line join into one run; symbols sit between runs.
    [InlineData("3 {star} make 12", 400, "[3@0] <star@20> [make 12@60]")]
    // Wrapping at a space.
    [InlineData("so one {star} is 4.", 90, "[so one@0] | <star@0> [is 4.@40]")]
    // Copies of a symbol sit close together (their pictures have margins).
    [InlineData("{star}{star} = 8", 400, "<star@0> <star@25.2> [= 8@65.2]")]
    // A quote or a colon stays with its symbol, and a no-break space keeps "4 × {star}" whole.
    [InlineData("from \u201C{star} = 2\u201D: 4\u00A0\u00D7\u00A0{star}", 120, "[from \u201C@0] <star@60> [=@100] | [2\u201D: 4 \u00D7 @0] <star@80>")]
    // Braces that are no symbol name are plain text.
    [InlineData("{Star} {x1}", 400, "[{Star} {x1}@0]")]
    public void Steps_flow_and_wrap_with_their_symbols_inline(string step, float width, string expected)
    {
        Assert.Equal(expected, Show(Lay(step, width)));
    }

    [Fact]
    public void No_run_crosses_the_width_unless_it_alone_is_wider()
    {
        const string step = "{diamond} + {star} + {star} = 12: with {star} = 4 that is {diamond} + 8 = 12, so {diamond} is 4. Averyveryverylongword";
        var lines = Lay(step, 160);
        Assert.All(lines, l => Assert.All(l, r => Assert.True(r.X + r.Width <= 160 || (r.X == 0 && l.Count == 1), $"{r.Text} at {r.X}")));
        Assert.Equal(step.Count(c => c == '{'), lines.Sum(l => l.Count(r => r.IsSymbol)));
    }
}
