// The game played with the keyboard alone, in the real window: no mouse event anywhere (only --keys).
namespace Quillix.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    // Where things land in the 540 x 960 window (pixels, y down).
    private static readonly Box PlayButton = new(110, 598, 430, 692);
    private static readonly Box NextButton = new(140, 505, 400, 575);
    private static readonly Box FirstHintCard = new(131, 460, 213, 572);
    private static readonly Box BackButton = new(25, 13, 83, 71);
    private static readonly Box DailyButton = new(83, 763, 157, 837);
    private static readonly Box DailyDialogPanel = new(40, 205, 500, 755);
    private static readonly Box CoinBalance = new(440, 25, 500, 60);
    private static readonly Box WorldCardLine = new(170, 498, 370, 517);

    private readonly record struct Box(int X0, int Y0, int X1, int Y1);

    // Home → Play (Tab to the first, Down to Play, Enter) → the answer typed and checked with Enter.
    private static readonly string[] ToSolved = ["--keys", "tab+down+enter@2", "--keys", "14+enter@6"];

    // Then the win panel's first button (Next) by Space, and Escape back through the level and world maps to home.
    private static readonly string[] BackHome =
        [.. ToSolved, "--keys", "space@12", "--keys", "escape@14", "--keys", "escape@15.5", "--keys", "escape@17"];

    private static string ShotsDir { get; } = Directory.CreateTempSubdirectory("quillix-keyboard-").FullName;

    private static PngImage Shot(string name, double exitAfter, params string[] args)
    {
        var file = Path.Combine(ShotsDir, name + ".png");
        var run = GameProcess.Run(["--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file, .. args],
            dataDir: ReturningPlayer());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        return PngImage.Load(file);
    }

    // A data folder whose privacy notice and tutorial are behind the player: the keys go where the walk expects.
    private static string ReturningPlayer()
    {
        var dir = Directory.CreateTempSubdirectory("quillix-keys-").FullName;
        var store = Quillix.Game.EncryptedPreferenceStore.InFolder(dir);
        store.SetBool("is_gdpr_appeared", true);
        store.SetBool("is_howto_shown", true);
        store.Save();
        return dir;
    }

    // The ring's light amber band (its dark edges blend into the indigo around it).
    private static bool IsRing((byte R, byte G, byte B, byte A) px) =>
        Math.Abs(px.R - 0xFC) <= 24 && Math.Abs(px.G - 0xD3) <= 24 && Math.Abs(px.B - 0x4D) <= 40;

    /// <summary>Ring pixels in the band just outside a box.</summary>
    private static int RingAround(PngImage img, Box b, int band = 18)
    {
        var n = 0;
        for (var x = Math.Max(0, b.X0 - band); x < Math.Min(img.Width, b.X1 + band); x++)
            for (var y = Math.Max(0, b.Y0 - band); y < Math.Min(img.Height, b.Y1 + band); y++)
                if ((x < b.X0 || x >= b.X1 || y < b.Y0 || y >= b.Y1) && IsRing(img[x, y])) n++;
        return n;
    }

    private static int RingWithin(PngImage img, Box b)
    {
        var n = 0;
        for (var x = b.X0; x < b.X1; x++)
            for (var y = b.Y0; y < b.Y1; y++)
                if (IsRing(img[x, y])) n++;
        return n;
    }

    private static int Differing(PngImage a, PngImage b, Box box)
    {
        var n = 0;
        for (var x = box.X0; x < box.X1; x++)
            for (var y = box.Y0; y < box.Y1; y++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    private static int Amber(PngImage img, Box b)
    {
        var n = 0;
        for (var x = b.X0; x < b.X1; x++)
            for (var y = b.Y0; y < b.Y1; y++)
                if (img[x, y] is { R: > 220, G: > 130 and < 180, B: < 60 }) n++;
        return n;
    }

    [WindowFact]
    public void Keyboard_alone_goes_from_home_to_a_solved_puzzle_through_its_win_panel_and_back_home()
    {
        var fresh = Shot("fresh-home", 2);
        Assert.True(RingAround(fresh, PlayButton) < 50, "a ring shows before any key");

        var onPlay = Shot("home-ring-on-play", 3, "--keys", "tab+down@2");
        Assert.True(RingAround(onPlay, PlayButton) > 800, $"no ring around Play ({RingAround(onPlay, PlayButton)} ring pixels)");

        // On the puzzle screen Down goes from the header's Back to the first hint card: the ring shows over the screen's panel.
        var onCard = Shot("puzzle-ring-on-hint-card", 7, "--keys", "tab+down+enter@2", "--keys", "down@6");
        Assert.True(RingAround(onCard, FirstHintCard, band: 14) > 400, $"no ring around the hint card ({RingAround(onCard, FirstHintCard, 14)})");

        // The win panel is a dialog: the focus is inside it, on its first button, and only its buttons can have it.
        var win = Shot("win-panel-ring-on-next", 11.5, ToSolved);
        Assert.True(Amber(win, NextButton) > 3000, "the win panel's Next button is not on screen");
        Assert.True(RingAround(win, NextButton, band: 14) > 600, $"no ring around Next ({RingAround(win, NextButton, 14)})");

        var home = Shot("home-after-the-walk", 19, BackHome);
        Assert.True(Amber(home, PlayButton) > 3000, "not back on the home screen");
        Assert.True(RingAround(home, BackButton, band: 14) > 200, "the ring did not follow to the home screen");
        // Solved and paid: the balance and the current-world line are not a fresh install's.
        Assert.True(Differing(home, fresh, CoinBalance) > 30, "the coin balance did not change");
        Assert.True(Differing(home, fresh, WorldCardLine) > 30, "the current puzzle did not move on");
    }

    [WindowFact]
    public void A_dialog_opened_from_the_keyboard_holds_the_focus_and_gives_it_back_when_escape_closes_it()
    {
        // Tab to Back, Down to Play, Down to Ranking, Left to Daily, Space opens the daily puzzle's dialog.
        string[] open = ["--keys", "tab+down+down+left+space@2"];
        var inside = Shot("daily-dialog-ring-inside", 4, [.. open, "--keys", "tab+tab+tab@3.5"]);
        Assert.True(RingWithin(inside, DailyDialogPanel) > 300, "no ring inside the dialog");
        Assert.True(RingAround(inside, DailyButton, band: 14) < 50, "the ring stayed on the screen under the dialog");

        var closed = Shot("daily-dialog-closed-ring-back-on-daily", 6, [.. open, "--keys", "escape@4"]);
        Assert.True(RingAround(closed, DailyButton, band: 14) > 400, $"the focus did not go back to Daily ({RingAround(closed, DailyButton, 14)})");
    }

    [WindowFact]
    public void F11_toggles_full_screen_and_the_next_start_comes_back_the_same()
    {
        var dir = Directory.CreateTempSubdirectory("quillix-f11-").FullName;
        PngImage Run(string name, params string[] keys)
        {
            var file = Path.Combine(ShotsDir, name + ".png");
            var run = GameProcess.Run(["--exit-after", "2", "--screenshot", file, .. keys], dataDir: dir);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            return PngImage.Load(file);
        }
        var full = Run("f11-full-screen", "--keys", "f11@1");
        Assert.Equal((1280, 1024), (full.Width, full.Height)); // the whole virtual screen
        var again = Run("f11-restored-full-screen");
        Assert.Equal((1280, 1024), (again.Width, again.Height));
        var windowed = Run("f11-back-to-window", "--keys", "f11@1");
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        Assert.Contains("\"FullScreen\":false", File.ReadAllText(Path.Combine(dir, "window.json")));
    }

    [WindowFact]
    public void The_window_size_is_kept_and_a_place_off_the_screens_is_brought_back_onto_them()
    {
        var dir = Directory.CreateTempSubdirectory("quillix-place-").FullName;
        var geometry = Path.Combine(dir, "window.json");
        PngImage Run(string name, params string[] extra)
        {
            var file = Path.Combine(ShotsDir, name + ".png");
            var run = GameProcess.Run(["--exit-after", "1.5", "--screenshot", file, .. extra], dataDir: dir);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            return PngImage.Load(file);
        }
        Run("place-sized", "--size", "600x800");
        var kept = Run("place-kept");
        Assert.Equal((600, 800), (kept.Width, kept.Height));

        // Kept while a larger screen was plugged in, far to the right: held to the screen there is now.
        File.WriteAllText(geometry, """{"X":5000,"Y":-300,"Width":3000,"Height":700,"FullScreen":false}""");
        var held = Run("place-held");
        Assert.Equal((1280, 700), (held.Width, held.Height));
        Assert.Equal("""{"X":0,"Y":0,"Width":1280,"Height":700,"FullScreen":false}""", File.ReadAllText(geometry));
    }
}
