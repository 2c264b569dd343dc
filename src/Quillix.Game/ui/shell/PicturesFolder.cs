// Where a shared picture goes: the user's pictures folder as `xdg-user-dir PICTURES` names it (run
// with an argument list, never through a shell), else the data folder.
using System.Diagnostics;
using Quillix.Engine;

namespace Quillix.Game;

public static class PicturesFolder
{
    public const int TimeoutMilliseconds = 2000;

    /// <summary>Answers the pictures folder, or none; replaced in tests.</summary>
    public static Func<string?> Resolver = AskXdgUserDir;

    static PicturesFolder() => GameState.Register(static () => Resolver = AskXdgUserDir);

    /// <summary>An existing, absolute pictures folder; else the data folder.</summary>
    public static string Find()
    {
        string? folder = null;
        try { folder = Resolver(); }
        catch (Exception e) { Log.Exception(e, "[Share] Asking for the pictures folder failed"); }
        folder = folder?.Trim();
        if (!string.IsNullOrEmpty(folder) && Path.IsPathFullyQualified(folder) && Directory.Exists(folder)) return folder;
        return Application.persistentDataPath;
    }

    private static string? AskXdgUserDir()
    {
        var start = new ProcessStartInfo("xdg-user-dir")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("PICTURES");
        try
        {
            using var p = Process.Start(start);
            if (p is null) return null;
            if (!p.WaitForExit(TimeoutMilliseconds))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            // One short line: it waits in the pipe until read.
            var folder = p.StandardOutput.ReadToEnd().Trim();
            if (p.ExitCode != 0) return null;
            // Without a configured pictures folder it names the home folder itself: not a pictures folder.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.Equals(Path.TrimEndingDirectorySeparator(folder), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal) ? null : folder;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
