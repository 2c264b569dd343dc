// Where the log goes on the desktop: a file in the data folder, and warnings and errors to stderr.
// Logging never throws: a disk that refuses a line costs that line, not the game. The previous run's
// log is kept beside the new one as quillix.log.1.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Desktop;

internal sealed class LogFile : IDisposable
{
    public const string FileName = "quillix.log";
    public const string PreviousSuffix = ".1";

    // After a failed write the file is left alone this long before it is tried again.
    private const long RetryAfterMs = 5000;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly Func<string, FileMode, Stream> _open;
    private StreamWriter? _writer;
    private long _failedAt; // read only once a write has failed
    private bool _failing;

    private LogFile(string path, Func<string, FileMode, Stream> open)
    {
        _path = path;
        _open = open;
        // The file takes every message, also once the game has switched its logger off; the console
        // shows warnings and errors only while the logger is on.
        Log.Logged += WriteFile;
        Log.Sink = WriteConsole;
    }

    /// <summary>Starts the log at <paramref name="path"/>; <paramref name="open"/> stands in for the file system in tests.</summary>
    public static LogFile Open(string path, Func<string, FileMode, Stream>? open = null)
    {
        var log = new LogFile(path, open ?? OpenFile);
        KeepPrevious(path);
        lock (log._gate) log._writer = log.OpenWriter(FileMode.Create);
        return log;
    }

    /// <summary>The last run's log becomes quillix.log.1 (replacing the one before it).</summary>
    private static void KeepPrevious(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + PreviousSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Cannot keep the previous log as {path + PreviousSuffix}: {e.Message}");
        }
    }

    private StreamWriter? OpenWriter(FileMode mode)
    {
        try
        {
            return new StreamWriter(_open(_path, mode)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return null;
        }
    }

    private static FileStream OpenFile(string path, FileMode mode) => new(path, mode, FileAccess.Write, FileShare.Read);

    private static string Line(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{Clock.Now:HH:mm:ss.fff} {entry.Level,-7} {entry.Message}");

    private void WriteFile(LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                if (unchecked(Environment.TickCount64 - _failedAt) < RetryAfterMs) return;
                _writer = OpenWriter(FileMode.Append);
                if (_writer is null) return;
            }
            try
            {
                _writer.WriteLine(Line(entry));
                if (_failing)
                {
                    _failing = false;
                    Report($"The log file {_path} takes lines again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Close();
                Failed(e);
            }
        }
    }

    // Said once per stretch of failures, on stderr only: the log cannot report on itself.
    private void Failed(Exception e)
    {
        _failedAt = Environment.TickCount64;
        if (_failing) return;
        _failing = true;
        Report($"Cannot write the log file {_path}: {e.Message} (the game goes on; lines are dropped until it can)");
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Its last buffered line is lost with it.
        }
        _writer = null;
    }

    private static void WriteConsole(LogEntry entry)
    {
        if (entry.Level != LogLevel.Info) Report(Line(entry));
    }

    private static void Report(string text)
    {
        try { Console.Error.WriteLine(text); }
        catch (IOException)
        {
            // No stderr to speak of (a closed pipe): nowhere left to say it.
        }
    }

    public void Dispose()
    {
        Log.Logged -= WriteFile;
        Log.Sink = null;
        lock (_gate) Close();
    }
}
