// Pictures named by the catalogue. A name from a catalogue file is only ever a plain resource name:
// anything that could reach another folder yields no picture.
using Quillix.Engine;

namespace Quillix.Game;

public static class AssetsDatabase
{
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    static AssetsDatabase() => GameState.Register(static () => Refused.Clear());

    public static Sprite? GetGameDataImage(string name) => Lookup("_BundledAssets/GameData/Puzzles/", name);

    public static Sprite? GetGameDataHintImage(string name) => Lookup("_BundledAssets/GameData/Hints/", name);

    public static Sprite? GetGameDataCategoryImage(string name) => Lookup("_BundledAssets/GameData/CategoryImages/", name);

    public static Sprite? GetDailyPuzzleImage(string name) => Lookup("_BundledAssets/DailyPuzzleData/Puzzles/", name);

    /// <summary>Daily hint cards carry no picture, whatever the catalogue names.</summary>
    public static Sprite? GetDailyPuzzleHintImage(string name)
    {
        _ = name;
        return null;
    }

    /// <summary>A name with no folder part, no climbing, no root and no control characters.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || name.Contains(':'))
            return false;
        if (Path.IsPathRooted(name)) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        return true;
    }

    private static Sprite? Lookup(string folder, string? name)
    {
        if (!IsPlainName(name))
        {
            lock (Refused)
                if (Refused.Add(folder + "\n" + name))
                    Log.Warning($"Picture name '{name}' is not a plain resource name; no picture is shown");
            return null;
        }
        return Resources.Load<Sprite>(folder + name);
    }
}
