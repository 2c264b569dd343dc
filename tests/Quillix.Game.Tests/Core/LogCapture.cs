/*
 * Listens to Log.Logged from construction to Dispose and sorts what it heard by level on request.
 * The event outlives the instance, so a capture that is not disposed keeps collecting.
 */
using Quillix.Engine;

namespace Quillix.Game.Tests.Core;

/// <summary>Collects the log lines raised while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.Logged += OnLogged;

    public IReadOnlyList<string> Warnings => Lines(LogLevel.Warning);

    public IReadOnlyList<string> Infos => Lines(LogLevel.Info);

    public IReadOnlyList<string> Errors => Lines(LogLevel.Error);

    private List<string> Lines(LogLevel level)
    {
        // Copied under the lock, so entries arriving from another thread cannot disturb the
        // caller's list.
        lock (_entries) return _entries.Where(e => e.Level == level).Select(e => e.Message).ToList();
    }

    private void OnLogged(LogEntry e)
    {
        lock (_entries) _entries.Add(e);
    }

    public void Dispose() => Log.Logged -= OnLogged;
}
