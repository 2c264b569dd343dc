// The executable with no option: the boot splash, then the home screen, in the real window.
namespace Quillix.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class HomeWindowTests
{
    // The home screen's play button (reference 0,-330 from the centre, y up) in the 540 x 960 window.
    private static readonly (int X, int Y) Play = (270, (1920 - 630) / 2);

    private static (PngImage Shot, string Log) Boot(params string[] extra)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("quillix-home-").FullName, "home.png");
        var run = GameProcess.Run(["--exit-after", "2", "--screenshot", file, .. extra]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        return (PngImage.Load(file), File.ReadAllText(Path.Combine(run.DataDir, "quillix.log")));
    }

    private static int AmberAround(PngImage img, (int X, int Y) at)
    {
        var amber = 0;
        for (var x = at.X - 100; x < at.X + 100; x++)
            for (var y = at.Y - 20; y < at.Y + 20; y++)
                if (img[x, y] is { R: > 220, G: > 130 and < 180, B: < 60 }) amber++;
        return amber;
    }

    [WindowFact]
    public void With_no_option_the_game_boots_into_the_home_screen_and_play_leaves_it()
    {
        var (home, log) = Boot();
        Assert.Contains("home screen drawn", log);
        Assert.True(AmberAround(home, Play) > 3000, "no amber play button on the home screen");
        // The coin balance of a fresh install shows in the header (amber-light digits top right).
        var digits = 0;
        for (var x = 430; x < 500; x++)
            for (var y = 25; y < 60; y++)
                if (home[x, y] is { R: > 230, G: > 190, B: < 120 }) digits++;
        Assert.True(digits > 40, "no coin balance in the header");

        // A tap on play: the home screen gives way to the puzzle screen.
        var (played, playedLog) = Boot("--tap", "540,630@1");
        Assert.DoesNotContain("Error   [Scene", playedLog);
        Assert.True(AmberAround(played, Play) < 1500, "the play button is still on screen after the tap");
    }
}
