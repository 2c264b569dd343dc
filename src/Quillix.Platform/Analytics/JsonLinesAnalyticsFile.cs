// The engine stream's sink: one JSON line per event in a file of the data folder, appended by a worker
// so the frame that sent the event never touches the disk. The file is capped: past the limit it is
// rolled to "<name>.1" (the one before is dropped).
using System.Collections.Concurrent;
using System.Text;
using Quillix.Engine;
using Quillix.Game;

namespace Quillix.Platform.Analytics;

public sealed class JsonLinesAnalyticsFile : IAnalyticsSink, IAsyncDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly ConcurrentQueue<AnalyticsEvent> _pending = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private bool _warned;

    public JsonLinesAnalyticsFile(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        _worker = Task.Run(RunAsync);
    }

    public string Path => _path;

    public void Record(AnalyticsEvent e)
    {
        _pending.Enqueue(e);
        _signal.Release();
    }

    /// <summary>Resolves once every event recorded before the call is on disk (or was refused by it).</summary>
    public async Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _flushes.Enqueue(done);
        _signal.Release();
        await done.Task.ConfigureAwait(false);
    }

    private readonly ConcurrentQueue<TaskCompletionSource> _flushes = new();

    private async Task RunAsync()
    {
        while (true)
        {
            try { await _signal.WaitAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { Drain(); return; }
            Drain();
        }
    }

    private void Drain()
    {
        var text = new StringBuilder();
        while (_pending.TryDequeue(out var e)) text.Append(EventLines.Line(e)).Append('\n');
        if (text.Length > 0) Append(text.ToString());
        while (_flushes.TryDequeue(out var f)) f.TrySetResult();
    }

    private void Append(string lines)
    {
        try
        {
            var info = new FileInfo(_path);
            if (info.Exists && info.Length + lines.Length > _maxBytes) File.Move(_path, _path + ".1", overwrite: true);
            File.AppendAllText(_path, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A disk that refuses the line loses the line, never the game; said once per run.
            if (!_warned) Log.Warning("[Analytics] the events file could not be written: " + e.Message);
            _warned = true;
        }
    }

    /// <summary>Writes what is still pending and stops the worker.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await _worker.ConfigureAwait(false);
        _stop.Dispose();
    }
}
