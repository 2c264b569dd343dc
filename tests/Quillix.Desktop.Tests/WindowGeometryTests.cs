using Quillix.Engine.RaylibBackend;

namespace Quillix.Desktop.Tests;

public sealed class WindowGeometryTests
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    [Theory]
    // x, y, w, h saved → x, y, w, h placed, on the two screens side by side
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]          // fits: kept
    [InlineData(2000, 10, 540, 960, 2000, 10, 540, 960)]        // on the second screen: kept there
    [InlineData(1700, 100, 540, 960, 1920, 64, 540, 960)]       // mostly on the second: moved wholly onto it
    [InlineData(1800, 0, 540, 1400, 1920, 0, 540, 1024)]        // taller than the screen it is on: held to it
    [InlineData(9000, 9000, 540, 960, 1380, 120, 540, 960)]     // on no screen (one unplugged): the first screen
    [InlineData(-5000, -200, 4000, 3000, 0, 0, 1920, 1080)]     // larger than any screen, off to the left
    [InlineData(10, 10, 20, 5, 10, 10, 270, 480)]               // a hand-made size below the smallest window
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue, int.MaxValue, 0, 0, 1920, 1080)]
    public void A_kept_place_is_held_to_the_screens_there_are(int x, int y, int w, int h, int px, int py, int pw, int ph)
    {
        var placed = WindowGeometry.Clamp(new WindowPlacement(x, y, w, h, FullScreen: true), [Left, Right]);
        Assert.Equal(new WindowPlacement(px, py, pw, ph, true), placed);
    }

    [Fact]
    public void No_screen_known_or_no_place_kept_leaves_the_window_where_it_opens()
    {
        Assert.Null(WindowGeometry.Clamp(new WindowPlacement(0, 0, 540, 960, false), []));
        Assert.Null(WindowGeometry.Clamp(null, [Left]));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"X\": 1, \"Y\":")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"X\": \"left\"}")]
    public void A_missing_or_damaged_file_is_no_place(string? text)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("quillix-geometry-").FullName, WindowGeometry.FileName);
        if (text is not null) File.WriteAllText(path, text);
        Assert.Null(WindowGeometry.Load(path));
    }

    [Fact]
    public void A_saved_place_reads_back_and_a_save_that_fails_leaves_the_last_file()
    {
        var dir = Directory.CreateTempSubdirectory("quillix-geometry-").FullName;
        var path = Path.Combine(dir, WindowGeometry.FileName);
        var p = new WindowPlacement(-40, 25, 800, 900, true);
        WindowGeometry.Save(path, p);
        Assert.Equal(p, WindowGeometry.Load(path));

        // The temporary file's name taken by a folder: the write fails, the last good file stays.
        Directory.CreateDirectory(path + ".tmp");
        WindowGeometry.Save(path, p with { X = 5 });
        Assert.Equal(p, WindowGeometry.Load(path));
    }
}
