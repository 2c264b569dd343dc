// The window's place between runs: kept in the data folder, and held to the screens there are at the
// next start (a screen unplugged since, a smaller screen, a file edited by hand).
using System.Text.Json;
using Quillix.Engine;
using Quillix.Engine.RaylibBackend;

namespace Quillix.Desktop;

internal static class WindowGeometry
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the host allows.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    internal sealed record Stored(int X, int Y, int Width, int Height, bool FullScreen);

    /// <summary>The place kept in <paramref name="path"/>; none when there is no file or it cannot be read as one.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var s = JsonSerializer.Deserialize(File.ReadAllText(path), WindowGeometryJson.Default.Stored);
            return s is null ? null : new WindowPlacement(s.X, s.Y, s.Width, s.Height, s.FullScreen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"The window's place in {path} could not be read ({e.Message}); the window opens at its default place");
            return null;
        }
    }

    /// <summary>Writes the place whole or not at all (a new file moved over the old one).</summary>
    public static void Save(string path, WindowPlacement p)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored(p.X, p.Y, p.Width, p.Height, p.FullScreen), WindowGeometryJson.Default.Stored));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be kept in {path}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The place held to the screens: on the screen it overlaps most (the first screen when it overlaps
    /// none), no larger than that screen and wholly on it. Sizes outside what a window can be (a hand-made
    /// file) come back to the nearest size allowed. With no screen known, the place is not used.
    /// </summary>
    public static WindowPlacement? Clamp(WindowPlacement? saved, IReadOnlyList<ScreenArea> screens)
    {
        if (saved is not { } p || screens.Count == 0) return null;
        var screen = screens[0];
        long best = 0;
        foreach (var s in screens)
        {
            var overlap = Overlap(p, s);
            if (overlap > best)
            {
                best = overlap;
                screen = s;
            }
        }
        var w = Math.Clamp(p.Width, Math.Min(MinWidth, screen.Width), screen.Width);
        var h = Math.Clamp(p.Height, Math.Min(MinHeight, screen.Height), screen.Height);
        var x = Math.Clamp(p.X, screen.X, screen.X + screen.Width - w);
        var y = Math.Clamp(p.Y, screen.Y, screen.Y + screen.Height - h);
        return new WindowPlacement(x, y, w, h, p.FullScreen);
    }

    private static long Overlap(WindowPlacement p, ScreenArea s)
    {
        // In long: a hand-made file may hold numbers near the ends of int.
        var w = Math.Min((long)p.X + p.Width, (long)s.X + s.Width) - Math.Max(p.X, s.X);
        var h = Math.Min((long)p.Y + p.Height, (long)s.Y + s.Height) - Math.Max(p.Y, s.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(WindowGeometry.Stored))]
internal sealed partial class WindowGeometryJson : System.Text.Json.Serialization.JsonSerializerContext;
