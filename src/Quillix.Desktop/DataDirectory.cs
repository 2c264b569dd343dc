// The data folder of the desktop game: which one (option, variable, the XDG default), whether it can
// be used at all, and the one-copy lock on it.
using Quillix.Engine.Storage;

namespace Quillix.Desktop;

/// <summary>A data folder that cannot be used; the message says which and why.</summary>
internal sealed class DataDirectoryException(string message) : Exception(message);

internal static class DataDirectory
{
    public const string FolderName = "quillix";
    public const string Variable = "QUILLIX_DATA_DIR";
    public const string LockFileName = "quillix.lock";

    /// <summary>The folder asked for: the option, else the variable, else $XDG_DATA_HOME/quillix, else ~/.local/share/quillix.</summary>
    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (option is not null) return Full(option, "--data-dir");
        var variable = environment(Variable);
        if (!string.IsNullOrWhiteSpace(variable)) return Full(variable, "$" + Variable);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) throw new DataDirectoryException("No data folder: neither --data-dir, $" + Variable + ", $XDG_DATA_HOME nor a home folder is set");
        return Path.Combine(home, ".local", "share", FolderName);
    }

    private static string Full(string path, string from)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new DataDirectoryException($"{from} names no folder");
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataDirectoryException($"{from} '{path}' is not a usable path: {e.Message}");
        }
    }

    /// <summary>Makes the folder when it is missing; throws with a plain reason when that cannot be.</summary>
    public static void Prepare(string path)
    {
        if (File.Exists(path)) throw new DataDirectoryException($"The data folder '{path}' is a file, not a folder");
        for (var up = Path.GetDirectoryName(path); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) throw new DataDirectoryException($"The data folder '{path}' cannot be made: '{up}' is a file");
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException($"The data folder '{path}' cannot be made: {e.Message}");
        }
    }

    /// <summary>
    /// Holds the folder for this run. Null when another copy holds it (<paramref name="problem"/> says so);
    /// a folder where no lock file can be made is played without one (nothing can be saved there either).
    /// </summary>
    public static FolderLock? Lock(string path, out string? problem, out bool heldElsewhere)
    {
        problem = null;
        heldElsewhere = false;
        switch (FolderLock.TryAcquire(path, LockFileName, out var held, out var why))
        {
            case FolderLock.Outcome.Acquired:
                return held;
            case FolderLock.Outcome.HeldElsewhere:
                heldElsewhere = true;
                problem = $"Quillix is already running on the data folder '{path}'. Close that copy first, or start this one with --data-dir and another folder.";
                return null;
            default:
                problem = $"No lock can be taken on the data folder '{path}' ({why}); two copies on it would not be noticed";
                return null;
        }
    }
}
