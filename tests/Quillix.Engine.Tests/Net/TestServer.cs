// A tiny HTTP server on 127.0.0.1 with a few routes that misbehave on purpose.
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillix.Engine.Tests.Net;

/// <summary>
/// Each accepted request runs in its own task, so a route that hangs does not hold up the next
/// request. The routes that wait and the body writes watch one stop token, which disposal cancels.
/// </summary>
internal sealed class TestServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public TestServer()
    {
        // Failures at attempts 0 to 4 lead to a new port and a new listener; a sixth failure, at
        // attempt 5, passes the filter and leaves the constructor as an exception.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close(); // someone took the port in between
            }
        }
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>A port with nothing listening on it.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system pick a free port. It is released again before returning, so
        // nothing reserves it for the caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The body the bytes routes send: a repeating pattern, so truncation or reordering shows.</summary>
    public static byte[] Pattern(int length)
    {
        var b = new byte[length];
        // The values run 0, 7, 14 and so on, wrap at index 36 (252 % 251 = 1) and repeat every 251
        // bytes. That period does not divide the 16 KB pieces Write sends, so two swapped pieces
        // would not match.
        for (var i = 0; i < length; i++) b[i] = (byte)(i * 7 % 251);
        return b;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this call throw, which ends a loop that is waiting for a
            // request; the token checked above would not wake it.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; } // stopped
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        try { await Route(ctx.Request, ctx.Response); }
        catch (Exception) { } // the client went away, or the server is stopping
        finally
        {
            // Closing completes the response whatever the route did. The 404 branch relies on it,
            // since it sets a status and writes nothing.
            try { ctx.Response.Close(); }
            catch (Exception) { }
        }
    }

    private async Task Route(HttpListenerRequest req, HttpListenerResponse res)
    {
        var path = req.Url!.AbsolutePath;
        var query = req.QueryString;
        var chunked = query["chunked"] == "1";
        if (path == "/echo")
        {
            using var reader = new StreamReader(req.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            res.AddHeader("X-Echo", "yes");
            // A missing header becomes an empty field, so a bare GET comes back as "GET|||".
            await Write(res, Encoding.UTF8.GetBytes($"{req.HttpMethod}|{req.Headers["X-Test"]}|{req.ContentType}|{body}"), "text/plain; charset=utf-8");
        }
        else if (path.StartsWith("/status/", StringComparison.Ordinal))
        {
            res.StatusCode = int.Parse(path["/status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
            await Write(res, Encoding.UTF8.GetBytes($"{{\"error\":{res.StatusCode}}}"), "application/json");
        }
        else if (path == "/slow")
        {
            await Task.Delay(int.Parse(query["ms"] ?? "5000", System.Globalization.CultureInfo.InvariantCulture), _stop.Token);
            await Write(res, "late"u8.ToArray(), "text/plain");
        }
        else if (path.StartsWith("/bytes/", StringComparison.Ordinal))
        {
            var n = int.Parse(path["/bytes/".Length..], System.Globalization.CultureInfo.InvariantCulture);
            await Write(res, Pattern(n), "application/octet-stream", chunked);
        }
        else if (path == "/gzip")
        {
            using var packed = new MemoryStream();
            // The inner block disposes the gzip stream before the bytes are taken, because the end
            // of the packed data is written only then; leaveOpen keeps the memory stream readable.
            using (var gz = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                gz.Write(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("squeezed ", 1000))));
            res.AddHeader("Content-Encoding", "gzip");
            await Write(res, packed.ToArray(), "text/plain; charset=utf-8");
        }
        else if (path == "/stall")
        {
            // Promises 1000 bytes (or an unknown length), sends 100, then hangs.
            if (chunked) res.SendChunked = true;
            else res.ContentLength64 = 1000;
            await res.OutputStream.WriteAsync(Pattern(100), _stop.Token);
            // Without the flush the 100 bytes could stay in a buffer, and the client would see no
            // progress while the route hangs.
            await res.OutputStream.FlushAsync(_stop.Token);
            await Task.Delay(Timeout.Infinite, _stop.Token);
        }
        else
        {
            res.StatusCode = 404;
        }
    }

    private async Task Write(HttpListenerResponse res, byte[] body, string contentType, bool chunked = false)
    {
        res.ContentType = contentType;
        // Chunked or fixed length has to be settled before the first write, which sends the
        // headers.
        if (chunked) res.SendChunked = true;
        else res.ContentLength64 = body.Length;
        // A body of 300000 bytes goes out as 18 full pieces and one of 5088; an empty body skips
        // the loop.
        for (var at = 0; at < body.Length; at += 16 * 1024)
            await res.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(16 * 1024, body.Length - at)), _stop.Token);
    }

    public void Dispose()
    {
        // Cancelling frees the waiting routes, and stopping the listener then ends the accept
        // loop. The token source is disposed after the wait because the loop reads it.
        _stop.Cancel();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(2));
        _stop.Dispose();
    }
}
