// One request on the wire, run on a worker: every failure becomes a WebResponse, never an exception.
using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Quillix.Engine.Net;

/// <summary>
/// Carries one request snapshot through sending, redirects and body transfer, and folds success,
/// failure, time-out and cancellation into a single WebResponse. RunAsync registers the exchange
/// and calls ExchangeAsync, which gets a response from SendAsync and streams its body through
/// CopyAsync into memory or a temporary file. Inner steps stop early by throwing Failure, which
/// ExchangeAsync turns into a result. The byte counters and the abort reason are read and written
/// from different threads, so they go through Interlocked or Volatile. ProgressChanged must be set
/// before RunAsync starts if the first chunks are to be reported.
/// </summary>
internal sealed class Exchange
{
    private const int AbortNone = 0, AbortByUser = 1, AbortByReset = 2;
    private const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// Shared by the whole process; together with the process id it keeps two downloads to the same
    /// path from using one temporary file.
    /// </summary>
    private static long _tempCounter;

    private readonly RequestSnapshot _s;
    private readonly CancellationTokenSource _abort = new();
    /// <summary>
    /// Leaves AbortNone at most once and never returns to it, so the first reason given is the one
    /// reported.
    /// </summary>
    private int _abortReason;
    /// <summary>
    /// Bytes already written to the target, counted after decompression; CopyAsync alone writes it.
    /// </summary>
    private long _downloaded;
    /// <summary>
    /// Stays -1 until headers arrive, and afterwards when no Content-Length is known. Automatic
    /// decompression drops that header, so a compressed reply has an unknown length.
    /// </summary>
    private long _expected = -1;
    private long _uploaded;

    internal Exchange(RequestSnapshot snapshot)
    {
        _s = snapshot;
        // Must be set before TryAdd, which compares it with the current generation. If a reset
        // falls in between, TryAdd refuses here and again in RunAsync, which then aborts.
        Generation = WebRequests.Generation;
        UploadTotal = snapshot.Body?.LongLength ?? 0;
        // Counted as running from the moment it is made, before a worker picks it up, so a host
        // waiting for background work never races past a request that has not started yet.
        WebRequests.TryAdd(this);
    }

    internal int Generation { get; }

    /// <summary>Called on the worker after each chunk moves; must be cheap.</summary>
    internal Action? ProgressChanged { get; set; }

    /// <summary>
    /// Interlocked.Read keeps a 64-bit value whole on 32-bit platforms, where a plain read could
    /// mix two writes.
    /// </summary>
    internal long Downloaded => Interlocked.Read(ref _downloaded);
    internal long Expected => Interlocked.Read(ref _expected);
    internal long Uploaded => Interlocked.Read(ref _uploaded);
    internal long UploadTotal { get; }

    /// <summary>
    /// True for a user abort or an engine reset, but not for a time-out or the caller's own
    /// cancellation token.
    /// </summary>
    internal bool AbortRequested => Volatile.Read(ref _abortReason) != AbortNone;

    internal void Abort(bool byReset)
    {
        // The reason is stored before the token is cancelled, so CancelReason already finds it
        // when the worker wakes. Later calls return without effect.
        if (Interlocked.CompareExchange(ref _abortReason, byReset ? AbortByReset : AbortByUser, AbortNone) != AbortNone) return;
        // Cancel runs registered callbacks on this thread and gathers their exceptions. Logging
        // them lets WebRequests.Reset go on to the next exchange.
        try { _abort.Cancel(); }
        catch (AggregateException e) { Log.Exception(e, "Cancelling a web request failed"); }
    }

    /// <summary>Posts to the main thread unless the engine was reset since this exchange began.</summary>
    internal void PostIfCurrent(Action work)
    {
        // Saves queueing work that is already stale. The check is repeated on the main thread
        // because a reset can happen while the work waits in the queue.
        if (Generation != WebRequests.Generation) return;
        MainThread.Post(() =>
        {
            if (Generation == WebRequests.Generation) work();
        });
    }

    internal async Task<WebResponse> RunAsync(CancellationToken external)
    {
        // Adding again changes nothing while the generation still matches, since Running is a set.
        // After a reset the token is cancelled first, so the send ends through the normal
        // cancellation path.
        if (!WebRequests.TryAdd(this)) Abort(byReset: true);
        try
        {
            return await ExchangeAsync(external).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Only a fault in this code itself gets here; still no exception for the caller.
            Log.Exception(e, $"Web request {_s.Method} {WithoutQuery(_s.Url)} failed unexpectedly");
            return new WebResponse(WebRequestResult.DataProcessingError, "Unexpected failure: " + e.Message);
        }
        finally
        {
            // Balances the add in the constructor; it does nothing when Reset has already emptied
            // the set.
            WebRequests.Remove(this);
        }
    }

    private async Task<WebResponse> ExchangeAsync(CancellationToken external)
    {
        if (!TryParseUrl(_s.Url, out var uri, out var urlError))
            return new WebResponse(WebRequestResult.ConnectionError, urlError);

        using var timeoutCts = new CancellationTokenSource();
        // One timer covers connecting, redirects and the body. CancelAfter takes a limited number
        // of milliseconds, so a time-out of 1e9 s, or infinity, is cut to 2,147,483.647 s, about
        // 24.8 days.
        if (_s.TimeoutSeconds > 0) timeoutCts.CancelAfter(TimeSpan.FromSeconds(Math.Min(_s.TimeoutSeconds, int.MaxValue / 1000.0)));
        // The linked token shows that something cancelled, not what; CancelReason looks at the
        // sources to find out.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, external, timeoutCts.Token);
        var token = linked.Token;

        // Declared outside the try so that a failure during the body still reports the status and
        // headers already received.
        long code = 0;
        IReadOnlyDictionary<string, string>? headers = null;
        string? tempPath = null;
        try
        {
            using var response = await SendAsync(uri, token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            headers = CollectHeaders(response);
            var charset = response.Content.Headers.ContentType?.CharSet;
            var expected = response.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref _expected, expected);
            // Refuses an announced oversize before reading any of the body. A length of -1 passes
            // here and is held to the limit chunk by chunk in CopyAsync; a body of exactly the
            // limit is accepted.
            if (expected > _s.MaxResponseBytes)
                return new WebResponse(WebRequestResult.DataProcessingError, TooLarge(), code, headers, expectedBytes: expected);

            var ok = code is >= 200 and <= 299;
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);

            // Only a 2xx body goes to the file. An error page is read into memory instead, so it
            // stays readable and a file already at the path is left alone.
            if (ok && _s.DownloadPath is { } path)
            {
                var full = Path.GetFullPath(path);
                // Placed beside the target so the final rename stays in one directory, for example
                // "map.bin.4120-7.part". Set before the file is opened so the finally block can
                // clean up after any later failure.
                tempPath = $"{full}.{Environment.ProcessId}-{Interlocked.Increment(ref _tempCounter)}.part";
                await DownloadToFileAsync(body, full, tempPath, token).ConfigureAwait(false);
                tempPath = null; // renamed into place: nothing to clean up
                return new WebResponse(WebRequestResult.Success, null, code, headers, null, charset, Downloaded, expected, full);
            }

            // The announced length is only a hint, so at most 1 MiB is reserved up front: a 20 MiB
            // reply starts at 1 MiB and grows, an unknown length starts at 0.
            using var memory = new MemoryStream(expected > 0 ? (int)Math.Min(expected, 1 << 20) : 0);
            await CopyAsync(body, memory, null, token).ConfigureAwait(false);
            var data = memory.ToArray();
            return ok
                ? new WebResponse(WebRequestResult.Success, null, code, headers, data, charset, data.Length, expected)
                : new WebResponse(WebRequestResult.ProtocolError, StatusLine(response), code, headers, data, charset, data.Length, expected);
        }
        catch (Failure f)
        {
            return new WebResponse(f.Result, f.Message, code, headers, downloadedBytes: Downloaded, expectedBytes: Expected);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // This catch stands before the HttpRequestException and IOException ones because
            // cancellation can surface as either; otherwise a time-out would be reported as a lost
            // connection.
            var (result, text) = CancelReason(external, timeoutCts);
            return new WebResponse(result, text, code, headers, downloadedBytes: Downloaded, expectedBytes: Expected);
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(WebRequestResult.ConnectionError, Describe(e, uri), code, headers, downloadedBytes: Downloaded, expectedBytes: Expected);
        }
        catch (IOException e)
        {
            // CopyAsync has already turned file write errors into Failure, so the text here can
            // speak of the connection.
            return new WebResponse(WebRequestResult.ConnectionError, "Connection lost while receiving: " + e.Message, code, headers, downloadedBytes: Downloaded, expectedBytes: Expected);
        }
        finally
        {
            if (tempPath is not null) TryDelete(tempPath);
        }
    }

    private (WebRequestResult, string) CancelReason(CancellationToken external, CancellationTokenSource timeoutCts)
    {
        // Order decides when several sources have fired: an explicit abort wins over the caller's
        // token, and that over the time-out.
        return Volatile.Read(ref _abortReason) switch
        {
            AbortByUser => (WebRequestResult.Aborted, "Request aborted"),
            AbortByReset => (WebRequestResult.Aborted, "Request cancelled by engine reset"),
            _ when external.IsCancellationRequested => (WebRequestResult.Aborted, "Request cancelled"),
            _ when timeoutCts.IsCancellationRequested => (WebRequestResult.TimedOut, $"Request timed out after {_s.TimeoutSeconds:0.###} s"),
            _ => (WebRequestResult.Aborted, "Request cancelled"),
        };
    }

    private async Task<HttpResponseMessage> SendAsync(Uri uri, CancellationToken token)
    {
        // Without the same-origin rule the shared client follows redirects by itself; with it, the
        // loop below checks each target before anything is sent there.
        if (!_s.SameOriginRedirectsOnly)
        {
            using var request = BuildRequest(uri);
            return await WebRequests.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        // Moves with each hop while uri stays at the first address, so the origin check always
        // compares with where the request began.
        var at = uri;
        for (var hop = 0; ; hop++)
        {
            HttpResponseMessage response;
            // A request message can be sent only once, so each hop builds a new one.
            using (var request = BuildRequest(at))
                response = await WebRequests.ManualRedirectClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            // A redirect status without a Location is handed back as it is and ends as a
            // ProtocolError. The caller owns and disposes the returned response.
            if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return response;
            response.Dispose();
            // A relative target is resolved against the current hop: "../b" seen at path /x/y/z
            // leads to /x/b.
            var next = location.IsAbsoluteUri ? location : new Uri(at, location);
            // Compares scheme, host and port together, so a move from http to https on the same
            // host is refused too.
            if (Uri.Compare(next, uri, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
                throw new Failure(WebRequestResult.ProtocolError, $"Redirect from {uri.GetLeftPart(UriPartial.Authority)} to another origin ({next.GetLeftPart(UriPartial.Authority)}) refused");
            if (hop + 1 >= WebRequests.MaxRedirects) throw new Failure(WebRequestResult.ProtocolError, $"More than {WebRequests.MaxRedirects} redirects");
            at = next;
        }
    }

    private HttpRequestMessage BuildRequest(Uri uri)
    {
        var request = new HttpRequestMessage(new HttpMethod(_s.Method), uri);
        if (_s.Body is { } bytes)
        {
            request.Content = new UploadContent(this, bytes);
            // Set before the header loop so that a Content-Type in the snapshot's headers can
            // replace it.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", _s.ContentType ?? WebBody.OctetStream);
        }
        foreach (var (name, value) in _s.Headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type, Content-Language …) live on the body.
            if (request.Content is not null)
            {
                // Adding alone would append a second value to the one already on the body, so the
                // old one goes first.
                request.Content.Headers.Remove(name);
                if (request.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            Log.Warning($"Header '{name}' was not sent with {_s.Method} {WithoutQuery(_s.Url)}: it needs a body or is not allowed");
        }
        return request;
    }

    private async Task DownloadToFileAsync(Stream body, string fullPath, string tempPath, CancellationToken token)
    {
        FileStream file;
        try
        {
            var dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // CreateNew fails rather than writing into an existing file, and FileShare.None keeps
            // others from opening it half written.
            file = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, ChunkBytes, FileOptions.Asynchronous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Wrapped as Failure because a bare IOException would be reported by ExchangeAsync as
            // a lost connection.
            throw new Failure(WebRequestResult.DataProcessingError, $"Cannot write '{fullPath}': {e.Message}");
        }
        // The file must be closed before the move below, since Windows will not rename one held
        // open without sharing.
        await using (file.ConfigureAwait(false))
        {
            await CopyAsync(body, file, fullPath, token).ConfigureAwait(false);
            try { await file.FlushAsync(token).ConfigureAwait(false); }
            catch (IOException e) { throw new Failure(WebRequestResult.DataProcessingError, $"Cannot write '{fullPath}': {e.Message}"); }
        }
        // Last point at which cancellation counts; once the move starts, the download ends as a
        // success or a move error.
        token.ThrowIfCancellationRequested();
        try { File.Move(tempPath, fullPath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Failure(WebRequestResult.DataProcessingError, $"Cannot move the download into '{fullPath}': {e.Message}");
        }
    }

    /// <param name="filePath">Named in the error when writing fails; null when copying to memory.</param>
    private async Task CopyAsync(Stream from, Stream to, string? filePath, CancellationToken token)
    {
        // The pool may hand out a larger array, so reads are limited to ChunkBytes explicitly.
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            while (true)
            {
                var n = await from.ReadAsync(buffer.AsMemory(0, ChunkBytes), token).ConfigureAwait(false);
                if (n == 0) return;
                var total = Downloaded + n;
                // Checked before the write, so the excess never reaches the target. With a limit
                // of 100,000 and 65,536 bytes stored, a read of 40,000 makes 105,536 and fails,
                // leaving Downloaded at 65,536.
                if (total > _s.MaxResponseBytes) throw new Failure(WebRequestResult.DataProcessingError, TooLarge());
                try { await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false); }
                catch (IOException e) when (filePath is not null)
                {
                    throw new Failure(WebRequestResult.DataProcessingError, $"Cannot write '{filePath}': {e.Message}");
                }
                Interlocked.Exchange(ref _downloaded, total);
                ProgressChanged?.Invoke();
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private string TooLarge() => $"Response is larger than the limit of {_s.MaxResponseBytes} bytes";

    /// <summary>An address for a log line: the query may carry a token, so it is left out.</summary>
    internal static string WithoutQuery(string url)
    {
        // Cuts at the first '?' or '#', so "/a?k=1#x" becomes "/a?…"; a lone fragment gets the
        // same ending.
        var q = url.IndexOfAny(['?', '#']);
        return q < 0 ? url : url[..q] + "?…";
    }

    private static bool TryParseUrl(string url, out Uri uri, out string error)
    {
        // Surrounding spaces are tolerated, and a null url simply fails to parse.
        if (Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var parsed) &&
            (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) &&
            !string.IsNullOrEmpty(parsed.Host))
        {
            uri = parsed;
            error = "";
            return true;
        }
        // Null only together with a false return, so callers must test the result before using
        // uri.
        uri = null!;
        error = $"Invalid URL '{WithoutQuery(url ?? "")}': an absolute http or https address is needed";
        return false;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders from)
        {
            // NonValidated yields values as received, without parsing them, so malformed ones are
            // kept.
            foreach (var (name, values) in from.NonValidated)
            {
                var joined = string.Join(", ", values);
                headers[name] = headers.TryGetValue(name, out var before) ? before + ", " + joined : joined;
            }
        }
    }

    private static string StatusLine(HttpResponseMessage r)
    {
        // A status with neither a phrase nor a known name falls back to its number: 599 reads
        // "HTTP/1.1 599 599".
        var reason = string.IsNullOrWhiteSpace(r.ReasonPhrase) ? r.StatusCode.ToString() : r.ReasonPhrase;
        return $"HTTP/{r.Version.Major}.{r.Version.Minor} {(int)r.StatusCode} {reason}";
    }

    private static string Describe(HttpRequestException e, Uri uri)
    {
        // A socket error's own text states the cause; the cases below add the host or port where
        // it helps.
        var detail = e.InnerException is SocketException s ? s.Message : e.Message;
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"Cannot resolve host '{uri.Host}': {detail}",
            HttpRequestError.ConnectionError => $"Cannot connect to {uri.Host}:{uri.Port}: {detail}",
            HttpRequestError.SecureConnectionError => $"Secure connection to {uri.Host} failed: {detail}",
            HttpRequestError.ResponseEnded => $"Connection closed before the response was complete: {detail}",
            _ => detail,
        };
    }

    private static void TryDelete(string path)
    {
        // Runs from a finally block, where a thrown exception would replace the result already
        // chosen, so a failed delete is only logged.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove partial download '{path}': {e.Message}");
        }
    }

    /// <summary>Ends the exchange with a given result and text.</summary>
    private sealed class Failure(WebRequestResult result, string message) : Exception(message)
    {
        public WebRequestResult Result { get; } = result;
    }

    /// <summary>The request body, written in chunks so upload progress can be read.</summary>
    private sealed class UploadContent(Exchange owner, byte[] bytes) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            // A retried request writes the body again from the start.
            Interlocked.Exchange(ref owner._uploaded, 0);
            // A body of 150,000 bytes goes out as 65,536, 65,536 and 18,928, with three progress
            // reports; an empty one writes and reports nothing.
            for (var at = 0; at < bytes.Length; at += ChunkBytes)
            {
                var n = Math.Min(ChunkBytes, bytes.Length - at);
                await stream.WriteAsync(bytes.AsMemory(at, n), cancellationToken).ConfigureAwait(false);
                // Counts bytes handed to the stream, which may run ahead of what the server has
                // received.
                Interlocked.Add(ref owner._uploaded, n);
                owner.ProgressChanged?.Invoke();
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            // Knowing the length lets the client send Content-Length; it must equal what the loop
            // above writes.
            length = bytes.LongLength;
            return true;
        }
    }
}
