/*
 * Checks the font metrics read from the real font files in the repository's assets. Ranges are
 * used where the exact number depends on the font, and exact comparisons where a rule must hold,
 * such as widths growing in step with size.
 */
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class TrueTypeMetricsTests
{
    private static readonly TrueTypeMetrics Metrics = TrueTypeMetrics.ForAssets(RepoPaths.Assets);

    [Fact]
    public void The_shipped_fonts_give_proportional_advances_bold_wider_and_sensible_line_heights()
    {
        // Measured at size 100, so a result reads as a percentage of the font size.
        float Adv(char c, bool bold = false) => Metrics.GetAdvance("Quicksand", c, 100, bold);
        Assert.InRange(Adv('i'), 15, 35);
        Assert.InRange(Adv('W'), 70, 110);
        Assert.True(Adv('8', bold: true) >= Adv('8'));
        Assert.InRange(Metrics.GetLineHeight("Quicksand", 100), 100, 130);
        Assert.Equal(2 * Adv('x'), Metrics.GetAdvance("Quicksand", 'x', 200, false), 3);
        // Unknown font names fall back to the text font.
        Assert.Equal(Adv('a'), Metrics.GetAdvance("NoSuchFont", 'a', 100, false));
    }

    [Fact]
    public void The_icon_font_maps_its_private_code_points()
    {
        var icons = Metrics.Faces(TrueTypeMetrics.IconFont).Regular;
        Assert.True(icons.HasGlyph(0xF178)); // coin
        Assert.True(icons.HasGlyph(0xF2D1)); // heart
        Assert.False(Metrics.Faces("Quicksand").Regular.HasGlyph(0xF178));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_a_clear_error()
    {
        // The bytes are 64 zeros and no file is opened; the name is passed so that the error can
        // mention it.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(new byte[64], "junk.ttf"));
        Assert.Contains("junk.ttf", e.Message);
    }
}
