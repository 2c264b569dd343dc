// Resolves the one data folder: an explicit choice, then QUILLIX_DATA_DIR, then XDG_DATA_HOME/quillix.
namespace Quillix.Engine;

public static class DataFolder
{
    private static string? _path;

    public static string Path
    {
        get
        {
            _path ??= Resolve(null);
            Directory.CreateDirectory(_path);
            return _path;
        }
    }

    /// <summary>Chooses the folder; null falls back to the environment and then the XDG default.</summary>
    public static void Use(string? explicitDir) => _path = Resolve(explicitDir);

    public static string Resolve(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return System.IO.Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable("QUILLIX_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "quillix");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "quillix");
    }

    internal static void Reset() => _path = null;
}
