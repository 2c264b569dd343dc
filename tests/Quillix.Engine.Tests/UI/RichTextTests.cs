/*
 * Tests the rich text parser by turning its runs into one readable string with Describe and
 * comparing that with the expected text. Parsing needs no running engine, so the class has no
 * engine base class.
 */
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class RichTextTests
{
    // Each run as text{style}: b = bold, a number = size, #RRGGBBAA = colour.
    private static string Describe(string input) =>
        string.Join(" | ", RichText.Parse(input).Select(r =>
        {
            var style = new List<string>();
            if (r.bold) style.Add("b");
            // The invariant culture keeps a point as the decimal sign on every machine.
            if (r.size is { } s) style.Add(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (r.color is { } c) style.Add(c.ToHex());
            return style.Count == 0 ? r.text : $"{r.text}{{{string.Join(",", style)}}}";
        }));

    /// <summary>
    /// Tags may close in a different order from the one they opened in, an inner bold end leaves
    /// the outer bold on, neighbouring runs of equal style are joined, and six-digit colours get
    /// full alpha.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>b</b>c", "a | b{b} | c")]
    [InlineData("<b>x<size=50>y</size>z</b>", "x{b} | y{b,50} | z{b}")]
    [InlineData("<b>x<b>y</b>z</b>w", "xyz{b} | w")]
    [InlineData("<B>x</B>", "x{b}")]
    [InlineData("<color=#FF0000>r</COLOR>", "r{#FF0000FF}")]
    [InlineData("<Size=40>s</SIZE>", "s{40}")]
    [InlineData("<color=#00FF0080>g</color>", "g{#00FF0080}")]
    [InlineData("<b><size=40>x</b>y</size>", "x{b,40} | y{40}")]
    [InlineData("<color=#FFFFFF>a<color=#000000>b</color>c</color>", "a{#FFFFFFFF} | b{#000000FF} | c{#FFFFFFFF}")]
    [InlineData("<b>never closed", "never closed{b}")]
    public void Well_formed_tags_style_their_runs(string input, string expected) =>
        Assert.Equal(expected, Describe(input));

    /// <summary>
    /// Describe gives back the input only if it stays one run without style, so a match shows that
    /// nothing was removed or styled.
    /// </summary>
    [Theory]
    [InlineData("3 < 5 and 6 > 2")]
    [InlineData("</b>x")]
    [InlineData("<i>x</i>")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=-4>x")]
    [InlineData("<size=>x")]
    [InlineData("<color=red>x</color>")]
    [InlineData("<color=#12345>x</color>")]
    [InlineData("<color=#GGGGGG>x</color>")]
    [InlineData("a<b")]
    [InlineData("<b >x")]
    public void Malformed_or_unknown_tags_show_as_typed(string input) =>
        Assert.Equal(input, Describe(input));

    [Fact]
    public void A_stray_angle_bracket_before_a_tag_stays_and_the_tag_still_works()
    {
        // The first bracket becomes plain text of its own, and parsing picks up again at the
        // second.
        Assert.Equal("< | x{b}", Describe("<<b>x"));
        Assert.Equal("Hello world", RichText.Strip("<b>Hello</b> <color=#FFCC00>world</color>"));
    }
}
