// The backend intake's sink for the Firebase, Facebook and attribution streams. The frame only puts an
// event on a queue; a worker keeps the queue on disk (so events survive a restart while offline), caps
// it (the oldest go first), and sends it in batches, one stream per batch. A batch leaves the disk only
// once the intake accepted it; a failed send waits longer each time, up to a minute.
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Quillix.Engine;
using Quillix.Engine.Net;
using Quillix.Game;

namespace Quillix.Platform.Analytics;

public sealed class AnalyticsIntakeOptions
{
    public const string QueueFileName = "analytics-queue.jsonl";

    /// <summary>The intake takes at most 500 events a batch.</summary>
    public int BatchSize { get; init; } = 200;

    public int MaxQueued { get; init; } = 5000;

    public TimeSpan SendInterval { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(1);

    public double RequestTimeoutSeconds { get; init; } = 10;
}

public sealed class AnalyticsIntakeClient : IAnalyticsSink, IAsyncDisposable
{
    private readonly string _queuePath;
    private readonly Task<Uri?> _address;
    private readonly string _deviceId;
    private readonly AnalyticsIntakeOptions _options;
    private readonly ConcurrentQueue<AnalyticsEvent> _incoming = new();
    private readonly ConcurrentQueue<TaskCompletionSource> _flushes = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<AnalyticsEvent> _queue = new();
    private readonly Task _worker;
    private TimeSpan _backoff;
    private bool _diskWarned;

    public AnalyticsIntakeClient(string queueFolder, Task<Uri?> backendAddress, string deviceId, AnalyticsIntakeOptions? options = null)
    {
        _queuePath = Path.Combine(queueFolder, AnalyticsIntakeOptions.QueueFileName);
        _address = backendAddress;
        _deviceId = deviceId;
        _options = options ?? new AnalyticsIntakeOptions();
        _worker = Task.Run(RunAsync);
    }

    /// <summary>Events waiting to be accepted by the intake (read by tests after a flush).</summary>
    public int QueuedCount { get; private set; }

    /// <summary>Batches the intake accepted in this run.</summary>
    public int SentBatches { get; private set; }

    public void Record(AnalyticsEvent e)
    {
        _incoming.Enqueue(e);
        if (_incoming.Count >= _options.BatchSize) _signal.Release();
    }

    /// <summary>Queues on disk what was recorded and tries one send round; resolves when that is done.</summary>
    public async Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _flushes.Enqueue(done);
        _signal.Release();
        await done.Task.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        Load();
        while (!_stop.IsCancellationRequested)
        {
            var wait = _backoff > TimeSpan.Zero ? _backoff : _options.SendInterval;
            try { await _signal.WaitAsync(wait, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            var forced = !_flushes.IsEmpty;
            Take();
            await SendAllAsync(forced).ConfigureAwait(false);
            while (_flushes.TryDequeue(out var f)) f.TrySetResult();
        }
        Take();
        while (_flushes.TryDequeue(out var f)) f.TrySetResult();
    }

    private void Take()
    {
        var took = false;
        while (_incoming.TryDequeue(out var e)) { _queue.Add(e); took = true; }
        if (!took) return;
        if (_queue.Count > _options.MaxQueued) _queue.RemoveRange(0, _queue.Count - _options.MaxQueued);
        Save();
    }

    private async Task SendAllAsync(bool forced)
    {
        if (_queue.Count == 0) return;
        if (!_address.IsCompleted && !forced) return;
        var address = await _address.ConfigureAwait(false);
        if (address is null) return;
        while (_queue.Count > 0 && !_stop.IsCancellationRequested)
        {
            var stream = _queue[0].Stream;
            var batch = _queue.TakeWhile(e => e.Stream == stream).Take(_options.BatchSize).ToList();
            var outcome = await PostAsync(address, stream, batch).ConfigureAwait(false);
            if (outcome == Outcome.Retry)
            {
                _backoff = _backoff <= TimeSpan.Zero ? TimeSpan.FromSeconds(1) : TimeSpan.FromTicks(Math.Min(_backoff.Ticks * 2, _options.MaxBackoff.Ticks));
                return;
            }
            _backoff = TimeSpan.Zero;
            _queue.RemoveRange(0, batch.Count);
            if (outcome == Outcome.Sent) SentBatches++;
            Save();
        }
    }

    private enum Outcome { Sent, Refused, Retry }

    private async Task<Outcome> PostAsync(Uri address, string stream, List<AnalyticsEvent> batch)
    {
        var request = WebRequest.Post(new Uri(address, "analytics/batch").ToString(), Body(stream, batch), WebBody.Json);
        request.timeout = _options.RequestTimeoutSeconds;
        request.maxResponseBytes = 64 * 1024;
        var response = await request.SendAsync(_stop.Token).ConfigureAwait(false);
        if (response.result == WebRequestResult.Success) return Outcome.Sent;
        if (response.result == WebRequestResult.ProtocolError && response.responseCode is >= 400 and < 500 and not 408 and not 429)
        {
            // The intake will never take this batch; keeping it would block every later one.
            Log.Warning($"[Analytics] the intake refused a batch of {batch.Count} {stream} events ({response.responseCode})");
            return Outcome.Refused;
        }
        Log.Info($"[Analytics] the intake did not take a batch ({response.result} {response.responseCode}); sent again later");
        return Outcome.Retry;
    }

    private string Body(string stream, List<AnalyticsEvent> batch)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("device_id", _deviceId);
            w.WriteString("stream", stream);
            w.WriteStartArray("events");
            foreach (var e in batch) EventLines.Write(w, e, withStream: false);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(_queuePath)) return;
            foreach (var line in File.ReadLines(_queuePath))
                if (line.Length > 0 && EventLines.Parse(line) is { } e) _queue.Add(e);
            if (_queue.Count > _options.MaxQueued) _queue.RemoveRange(0, _queue.Count - _options.MaxQueued);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Analytics] the queued events could not be read: " + e.Message);
        }
        QueuedCount = _queue.Count;
    }

    // The whole queue is small (capped), so it is rewritten beside and moved over the old one.
    private void Save()
    {
        QueuedCount = _queue.Count;
        try
        {
            var temp = _queuePath + ".tmp";
            using (var writer = new StreamWriter(temp, false, new UTF8Encoding(false)))
                foreach (var e in _queue) writer.Write(EventLines.Line(e) + "\n");
            File.Move(temp, _queuePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_diskWarned) Log.Warning("[Analytics] the event queue could not be saved: " + e.Message);
            _diskWarned = true;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await _worker.ConfigureAwait(false);
        _stop.Dispose();
    }
}
