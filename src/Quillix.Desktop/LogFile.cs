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
        Log.Sink = Write;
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

    private void Write(LogEntry entry)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{Clock.Now:HH:mm:ss.fff} {entry.Level,-7} {entry.Message}");
        lock (_gate) _writer?.WriteLine(line);
        if (entry.Level != LogLevel.Info) Console.Error.WriteLine(line);
    }

    public void Dispose()
    {
        Log.Sink = null;
        lock (_gate) _writer?.Dispose();
    }
}
