// Starts the real executable, under a virtual X display when there is no display, and waits for it.
using System.Diagnostics;
using System.Reflection;

namespace Quillix.Desktop.Tests;

public sealed record GameRun(int ExitCode, string StdOut, string StdErr, string DataDir);

public static class GameProcess
{
    public static string OutputDir =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "DesktopOutput").Value!;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun =>
        new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public static bool CanOpenWindow => HasDisplay || XvfbRun is not null;

    /// <summary>A published native executable to test in place of the build output ($QUILLIX_EXECUTABLE), or null.</summary>
    public static string? NativeExecutable =>
        Environment.GetEnvironmentVariable("QUILLIX_EXECUTABLE") is { Length: > 0 } exe ? Path.GetFullPath(exe) : null;

    // The program and the arguments that start the game: the native executable, or the dotnet host and the entry file.
    private static (string File, string[] Args) Launcher() =>
        NativeExecutable is { } exe ? (exe, []) : ("dotnet", [Path.Combine(OutputDir, "Quillix.dll")]);

    /// <summary>Runs the executable without any display (for options that never open the window).</summary>
    public static GameRun RunHeadless(IEnumerable<string> args, Dictionary<string, string?>? environment = null)
    {
        var (file, prefix) = Launcher();
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? [])
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult(), "");
    }

    /// <summary>Runs the game with the given options and a fresh data folder; kills it after the time-out.</summary>
    public static GameRun Run(IEnumerable<string> args, TimeSpan? timeout = null, string? dataDir = null)
    {
        dataDir ??= Directory.CreateTempSubdirectory("quillix-test-").FullName;
        var (file, prefix) = Launcher();
        var entry = prefix.Length > 0 ? prefix[0] : file;
        if (!File.Exists(entry)) throw new FileNotFoundException("The desktop executable is not built", entry);
        var start = HasDisplay ? new ProcessStartInfo(file) : new ProcessStartInfo(XvfbRun!);
        if (!HasDisplay)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add(file);
        }
        foreach (var a in prefix) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = NativeExecutable is { } native ? Path.GetDirectoryName(native)! : OutputDir;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit in time: " + stderr.GetAwaiter().GetResult());
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult(), dataDir);
    }
}

/// <summary>A test that needs a window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.CanOpenWindow) Skip = "No display and no xvfb-run: install Debian's xvfb to run the window tests";
    }
}
