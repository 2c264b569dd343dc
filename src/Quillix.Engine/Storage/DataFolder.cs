// The folder everything the game writes lives under. Which folder that is (its name, the variable that
// moves it, the platform's default) is the host's choice: the engine only keeps the answer.
namespace Quillix.Engine;

public static class DataFolder
{
    private static string? _path;

    /// <summary>The chosen folder, created when missing; a host that chose none is a programming error.</summary>
    public static string Path
    {
        get
        {
            var path = _path ?? throw new InvalidOperationException("No data folder chosen: the host calls DataFolder.Use before anything is stored");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>True once a folder has been chosen.</summary>
    public static bool IsChosen => _path is not null;

    /// <summary>Chooses the folder (made absolute).</summary>
    public static void Use(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _path = System.IO.Path.GetFullPath(folder);
    }

    internal static void Reset() => _path = null;
}
