// The engine's logger: every message is raised as an event; the sink writes it only while enabled.
namespace Quillix.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public static class Log
{
    private static readonly object Gate = new();

    /// <summary>When false, messages are still raised to listeners but written nowhere.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Where enabled messages go; the desktop host points this at a file and the console.</summary>
    public static Action<LogEntry>? Sink { get; set; }

    /// <summary>Raised for every message, enabled or not (tests listen here).</summary>
    public static event Action<LogEntry>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        Action<LogEntry>? logged;
        lock (Gate) logged = Logged;
        logged?.Invoke(entry);
        if (Enabled) Sink?.Invoke(entry);
    }

    internal static void Reset()
    {
        lock (Gate) Logged = null;
        Enabled = true;
    }
}
