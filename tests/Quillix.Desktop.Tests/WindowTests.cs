// The real executable in a real window (under a virtual X display when there is no display).
namespace Quillix.Desktop.Tests;

/// <summary>
/// Each test starts the game as its own process and judges it from outside, by the screenshot, the
/// exit code and the printed text. In one collection, the tests do not run side by side.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    // Reference points (1080 x 1920, y up) of gallery widgets, and where they land in a 540 x 960 window.
    private static (int X, int Y) Window(float refX, float refY) => ((int)(refX / 2), (int)((1920 - refY) / 2));

    /// <summary>
    /// Reference (210, 1550) lands on window pixel (105, 185): x is halved, y is flipped and then
    /// halved.
    /// </summary>
    private static readonly (int X, int Y) PlayButton = Window(540 - 330, 960 + 590);
    private static readonly (int X, int Y) ClaimButton = Window(540, 960 + 590);
    private static readonly (int X, int Y) Title = Window(540, 960 + 820);

    /// <summary>
    /// Runs the gallery for a second and a half in a fresh folder, so a screenshot from an earlier
    /// run can never be mistaken for this one.
    /// </summary>
    private static PngImage Shot(params string[] extra)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("quillix-shot-").FullName, "shot.png");
        var run = GameProcess.Run(["--gallery", "--exit-after", "1.5", "--screenshot", file, .. extra]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(file), "no screenshot was written: " + run.StdErr);
        return PngImage.Load(file);
    }

    /// <summary>
    /// Expects #RRGGBB and skips the leading sign. Each channel may be off by the tolerance, and
    /// alpha is ignored: #F59E0B is 245, 158, 11, so a red of 227 still passes and 226 does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) px, string hex, int tolerance = 18)
    {
        var r = Convert.ToInt32(hex.Substring(1, 2), 16);
        var g = Convert.ToInt32(hex.Substring(3, 2), 16);
        var b = Convert.ToInt32(hex.Substring(5, 2), 16);
        return Math.Abs(px.R - r) <= tolerance && Math.Abs(px.G - g) <= tolerance && Math.Abs(px.B - b) <= tolerance;
    }

    [WindowFact]
    public void The_gallery_draws_its_widgets_in_the_palette_with_text()
    {
        var img = Shot();
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.True(Near(img[PlayButton.X + 40, PlayButton.Y + 20], "#F59E0B"), $"play button is {img[PlayButton.X + 40, PlayButton.Y + 20]}");
        Assert.True(Near(img[ClaimButton.X + 40, ClaimButton.Y + 20], "#22C55E"), $"claim button is {img[ClaimButton.X + 40, ClaimButton.Y + 20]}");
        // The title is drawn: white glyph pixels within its box, none outside the text.
        var white = 0;
        for (var x = Title.X - 80; x < Title.X + 80; x++)
            for (var y = Title.Y - 25; y < Title.Y + 25; y++)
                if (img[x, y] is { R: > 230, G: > 230, B: > 230 }) white++;
        // The box holds 160 * 50 = 8000 pixels. The lower bound catches a missing title, the upper
        // one a box flooded with white.
        Assert.InRange(white, 400, 6000);
        // Corners are the indigo backdrop.
        Assert.True(img[5, 950] is { B: > 50 } px && px.R < 80, $"backdrop is {img[5, 950]}");
    }

    [WindowFact]
    public void A_held_press_darkens_the_button_and_a_tap_changes_the_counter()
    {
        // The option takes reference points with y up, not window pixels, so the centre is given
        // unconverted, followed by the time of the press.
        var play = $"{540 - 330},{960 + 590}@0.5";
        var held = Shot("--hold", play);
        var px = held[PlayButton.X + 40, PlayButton.Y + 20];
        // A tighter tolerance than the default, so that a modest darkening already counts as a
        // change.
        Assert.False(Near(px, "#F59E0B", 10), $"pressed button still shows {px}");
        Assert.True(px.R > px.B, "still amber-ish while pressed");

        var before = Shot();
        // The tap is compared with an untouched run of the same length, over a 400 x 30 strip
        // around the counter, so the new text need not be read.
        var tapped = Shot("--tap", play);
        var counter = Window(540, 960 + 470);
        var differing = 0;
        for (var x = counter.X - 200; x < counter.X + 200; x++)
            for (var y = counter.Y - 15; y < counter.Y + 15; y++)
                if (before[x, y] != tapped[x, y]) differing++;
        Assert.True(differing > 50, "the counter text did not change after the tap");
    }

    [WindowFact]
    public void A_catalogue_puzzle_is_answered_from_the_keyboard_and_says_correct()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("quillix-shot-").FullName, "puzzle.png");
        // Puzzle 1's answer is 14: type it and press Enter.
        var run = GameProcess.Run(["--puzzle", "1", "--keys", "14+enter@0.8", "--exit-after", "1.6", "--screenshot", file]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var img = PngImage.Load(file);
        var status = Window(540, 960 - 172);
        var green = 0;
        // Green must stand out against red and blue in the same pixel, not just be bright, or
        // white text would count too.
        for (var x = status.X - 60; x < status.X + 60; x++)
            for (var y = status.Y - 12; y < status.Y + 12; y++)
                if (img[x, y] is { G: > 150 } p && p.G > p.R + 60 && p.G > p.B + 40) green++;
        Assert.True(green > 40, $"no green \"Correct!\" under the hint cards ({green} green pixels)");
    }

    [Fact]
    public void Bad_options_are_refused_with_the_usage_text()
    {
        // The word is not a number, so the option is refused. A plain Fact is enough, as the run
        // is headless.
        var run = GameProcess.RunHeadless(["--exit-after", "soon"]);
        Assert.Equal(64, run.ExitCode);
        Assert.Contains("--exit-after takes a number of seconds", run.StdErr);
        Assert.Contains("Usage:", run.StdErr);
    }
}

/// <summary>
/// Classes naming this collection run their tests in turn, and with parallel running disabled no
/// other collection runs beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    public const string Name = "window";
}
