// Where the log goes on the desktop: a file in the data folder, and warnings and errors to stderr.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Desktop;

internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();

    private LogFile(StreamWriter? writer)
    {
        _writer = writer;
        // The file takes every message, also once the game has switched its logger off; the console
        // shows warnings and errors only while the logger is on.
        Log.Logged += WriteFile;
        Log.Sink = WriteConsole;
    }

    public static LogFile Open(string path)
    {
        StreamWriter? writer = null;
        try
        {
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
        }
        return new LogFile(writer);
    }

    private static string Line(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{Clock.Now:HH:mm:ss.fff} {entry.Level,-7} {entry.Message}");

    private void WriteFile(LogEntry entry)
    {
        lock (_gate) _writer?.WriteLine(Line(entry));
    }

    private static void WriteConsole(LogEntry entry)
    {
        if (entry.Level != LogLevel.Info) Console.Error.WriteLine(Line(entry));
    }

    public void Dispose()
    {
        Log.Logged -= WriteFile;
        Log.Sink = null;
        lock (_gate) _writer?.Dispose();
    }
}
