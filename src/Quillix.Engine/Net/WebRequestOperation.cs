// The frame-loop face of a request: a yieldable operation whose state only changes on the main thread.
namespace Quillix.Engine.Net;

public sealed class WebRequestOperation : AsyncOperation
{
    private readonly Exchange _exchange;
    private WebResponse? _response;
    private int _progressPosted;

    internal WebRequestOperation(WebRequest request, Exchange exchange)
    {
        webRequest = request;
        _exchange = exchange;
    }

    public WebRequest webRequest { get; }

    /// <summary>The full outcome once done, null before.</summary>
    public WebResponse? response => _response;

    public WebRequestResult result => _response?.result ?? WebRequestResult.InProgress;

    public string? error => _response?.error;

    public long responseCode => _response?.responseCode ?? 0;

    public IReadOnlyDictionary<string, string> responseHeaders => _response?.responseHeaders ?? EmptyHeaders;

    public string text => _response?.text ?? "";

    public byte[] data => _response?.data ?? [];

    public long downloadedBytes { get; private set; }

    /// <summary>0..1 while the length is known; without a length it stays 0 until the request succeeds.</summary>
    public float downloadProgress { get; private set; }

    public float uploadProgress { get; private set; }

    public string? GetResponseHeader(string name) => _response?.GetResponseHeader(name);

    public void Abort() => webRequest.Abort();

    /// <summary>Ends once the worker has finished and posted its completion (tests wait on it).</summary>
    internal Task Worker { get; private set; } = Task.CompletedTask;

    private static readonly IReadOnlyDictionary<string, string> EmptyHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    internal void Run()
    {
        _exchange.ProgressChanged = OnWorkerProgress;
        Worker = Task.Run(async () =>
        {
            var response = await _exchange.RunAsync(CancellationToken.None).ConfigureAwait(false);
            _exchange.PostIfCurrent(() => Finish(response));
        });
    }

    // Worker thread: at most one progress update waits in the queue at a time.
    private void OnWorkerProgress()
    {
        if (Interlocked.CompareExchange(ref _progressPosted, 1, 0) != 0) return;
        _exchange.PostIfCurrent(() =>
        {
            Volatile.Write(ref _progressPosted, 0);
            if (!isDone) TakeProgress(_exchange.Downloaded, _exchange.Expected);
        });
    }

    private void TakeProgress(long downloaded, long expected)
    {
        downloadedBytes = downloaded;
        downloadProgress = expected > 0 ? (float)Math.Min(1.0, downloaded / (double)expected) : 0f;
        var upTotal = _exchange.UploadTotal;
        uploadProgress = upTotal > 0 ? (float)Math.Min(1.0, _exchange.Uploaded / (double)upTotal) : 0f;
        progress = downloadProgress;
    }

    private void Finish(WebResponse response)
    {
        _response = response;
        TakeProgress(response.downloadedBytes, response.expectedBytes);
        if (response.result == WebRequestResult.Success)
        {
            downloadProgress = 1f;
            uploadProgress = 1f;
        }
        Complete();
    }
}
