// Opens web pages, store pages and mail addresses with the desktop's opener, never through a shell.
using System.Diagnostics;
using Quillix.Engine;

namespace Quillix.Desktop;

/// <summary>
/// Hands an address to xdg-open as a separate process. Open checks the scheme, searches PATH for
/// the program and starts it without waiting; a refusal, a missing opener or a failed start is only
/// logged, so callers get no result.
/// </summary>
internal static class DesktopOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && AllowedSchemes.Contains(uri.Scheme);

    public static void Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning("Not opening an address that is not a web or mail address: " + url);
            return;
        }
        var opener = FindOnPath("xdg-open");
        if (opener is null)
        {
            Log.Warning("No desktop opener (xdg-open) found; cannot open " + url);
            return;
        }
        try
        {
            // ArgumentList passes the address as one argument, so characters such as "&" need no
            // quoting. Disposing the Process below releases the handle and leaves the opener
            // running.
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(url);
            using var p = Process.Start(start);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Opening " + url + " failed");
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would combine to the bare name, which File.Exists resolves against
            // the working directory.
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
