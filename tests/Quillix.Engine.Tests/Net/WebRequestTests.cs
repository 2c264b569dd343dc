/*
 * Runs web requests end to end against a local HTTP server and checks their results, error texts,
 * progress, size and time limits, downloads and cancellation. Most tests go through Run, which
 * sends a request and then pumps frames until the operation is done: a worker does the transfer,
 * but its completion is posted and takes effect only when a frame runs. The task form is awaited
 * instead and needs no frames. Every test has its own server and temporary directory, which are
 * removed before the base class resets the engine.
 */
using System.Collections;
using System.Diagnostics;
using Quillix.Engine.Net;

namespace Quillix.Engine.Tests.Net;

public sealed class WebRequestTests : EngineTest
{
    private readonly TestServer _server = new();
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillix-net-");

    /// <summary>
    /// The server goes first so that routes still holding a request are let go; the engine reset in
    /// the base class comes last.
    /// </summary>
    public override void Dispose()
    {
        _server.Dispose();
        _dir.Delete(recursive: true);
        base.Dispose();
    }

    /// <summary>Runs frames in real time until <paramref name="done"/>: the network does not move with game time.</summary>
    private void Pump(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The condition is tested before the deadline, so one that already holds returns
            // without running a frame. The short sleep below leaves the worker time to move on
            // between frames.
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Request did not finish in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// On return the operation is done, so callers can read its result, text and data without
    /// running more frames. A request that takes over 10 seconds fails the test with a
    /// TimeoutException.
    /// </summary>
    private WebRequestOperation Run(WebRequest request)
    {
        var op = request.Send();
        Pump(() => op.isDone);
        return op;
    }

    [Theory]
    [InlineData("GET", null)]
    [InlineData("POST", "{\"a\":1}")]
    [InlineData("PUT", "ünïcode body")]
    [InlineData("PATCH", "")]
    [InlineData("DELETE", null)]
    public void Methods_send_their_headers_and_body(string method, string? body)
    {
        var request = new WebRequest(_server.Url("/echo"), method);
        request.SetRequestHeader("X-Test", "hello");
        if (body is not null) request.SetBody(body, "application/json");

        var op = Run(request);

        Assert.Equal(WebRequestResult.Success, op.result);
        Assert.Null(op.error);
        Assert.Equal(200, op.responseCode);
        // The echo shows what reached the server, for example POST|hello|application/json|{"a":1}.
        // The PATCH case tells an empty body from none: it still carries a content type, while a
        // null body leaves both last fields empty.
        Assert.Equal($"{method}|hello|{(body is null ? "" : "application/json")}|{body}", op.text);
        // The server sent this name as X-Echo, so the lookup has to ignore case, as does the
        // dictionary below.
        Assert.Equal("yes", op.GetResponseHeader("x-ECHO"));
        Assert.StartsWith("text/plain", op.responseHeaders["content-type"]);
        Assert.Equal(op.data.Length, op.downloadedBytes);
        Assert.Equal(1f, op.downloadProgress);
        Assert.Equal(1f, op.uploadProgress);
    }

    [Fact]
    public void A_compressed_body_arrives_unpacked()
    {
        var op = Run(WebRequest.Get(_server.Url("/gzip")));

        Assert.Equal(WebRequestResult.Success, op.result);
        // The text is the full 9000 characters (9 times 1000), though the server sent them packed.
        Assert.Equal(string.Concat(Enumerable.Repeat("squeezed ", 1000)), op.text);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void A_status_outside_2xx_is_a_protocol_error_whose_body_is_still_readable(int status, string error)
    {
        var op = Run(WebRequest.Get(_server.Url($"/status/{status}")));

        // An answer did arrive, so this is not a connection error, and the status code and body
        // stay available next to the error text.
        Assert.Equal(WebRequestResult.ProtocolError, op.result);
        Assert.Equal(error, op.error);
        Assert.Equal(status, op.responseCode);
        Assert.Equal($"{{\"error\":{status}}}", op.text);
    }

    /// <summary>
    /// The first address is well formed but points at a port just probed as free, so connecting is
    /// refused. The others fail on the address itself: no scheme, a scheme that is not HTTP, and an
    /// empty string.
    /// </summary>
    public static TheoryData<string, string> BadDestinations => new()
    {
        { $"http://127.0.0.1:{TestServer.FreePort()}/", "refused" },
        { "not a url", "Invalid URL" },
        { "ftp://127.0.0.1/file", "Invalid URL" },
        { "", "Invalid URL" },
    };

    [Theory]
    [MemberData(nameof(BadDestinations))]
    public void Unreachable_or_invalid_addresses_are_connection_errors_not_exceptions(string url, string errorPart)
    {
        var op = Run(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Contains(errorPart, op.error, StringComparison.OrdinalIgnoreCase);
        // With no answer the code is 0 and the text is empty rather than null.
        Assert.Equal(0, op.responseCode);
        Assert.Equal("", op.text);
    }

    [Fact]
    public void An_invalid_address_is_described_without_its_query_which_may_carry_a_token()
    {
        // The ftp scheme makes the address invalid, so the message is built while the query is
        // still part of the input.
        var op = Run(WebRequest.Get("ftp://127.0.0.1/db/x.json?auth=secret-token"));

        Assert.Contains("Invalid URL", op.error, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-token", op.error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_answer_times_out()
    {
        // The server would answer after 5 s, so the 0.3 s limit is reached first.
        var op = Run(new WebRequest(_server.Url("/slow?ms=5000")) { timeout = 0.3 });

        Assert.Equal(WebRequestResult.TimedOut, op.result);
        Assert.Equal("Request timed out after 0.3 s", op.error);
    }

    [Theory]
    [InlineData(false)] // announced length is refused before reading
    [InlineData(true)] // unknown length: reading stops at the limit
    public void A_body_over_the_size_limit_fails_and_reading_stops(bool chunked)
    {
        var op = Run(new WebRequest(_server.Url($"/bytes/300000?chunked={(chunked ? 1 : 0)}")) { maxResponseBytes = 100_000 });

        Assert.Equal(WebRequestResult.DataProcessingError, op.result);
        Assert.Contains("limit of 100000 bytes", op.error);
        // The count stays within the limit in both cases, and whatever was read before the failure
        // is dropped rather than handed out as data.
        Assert.InRange(op.downloadedBytes, 0, 100_000);
        Assert.Empty(op.data);
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0f)] // no length: no partial progress to report
    public void Progress_follows_the_body_and_abort_ends_a_running_request(bool chunked, float partial)
    {
        // The route sends 100 bytes and then hangs, which holds the progress still while it is
        // checked: 100 of 1000 announced bytes is 0.1, and with no announced length it stays at 0.
        var op = WebRequest.Get(_server.Url($"/stall?chunked={(chunked ? 1 : 0)}")).Send();
        Pump(() => op.downloadedBytes > 0);
        Assert.Equal(100, op.downloadedBytes);
        Assert.Equal(partial, op.downloadProgress, 3);
        Assert.Equal(partial, op.progress, 3);
        Assert.False(op.isDone);

        op.Abort();
        // Abort does not finish the operation on the spot; the end arrives through a frame, hence
        // the second pump.
        Pump(() => op.isDone, seconds: 2);

        Assert.Equal(WebRequestResult.Aborted, op.result);
        Assert.Equal("Request aborted", op.error);
        Assert.Equal(200, op.responseCode); // the headers had arrived
    }

    [Fact]
    public void A_request_aborted_before_sending_completes_as_aborted_without_connecting()
    {
        var request = WebRequest.Get(_server.Url("/slow?ms=5000"));
        request.Abort();
        var op = Run(request);

        Assert.Equal(WebRequestResult.Aborted, op.result);
        // A request can be sent once, and Run has used that up, even though the request was
        // aborted beforehand.
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void Completion_is_posted_and_seen_on_a_later_frame_with_progress_at_one()
    {
        var sentFrame = Time.frameCount;
        var op = WebRequest.Get(_server.Url("/bytes/200000")).Send();
        var seen = new List<float>();
        var completedFrame = -1;
        op.completed += _ => completedFrame = Time.frameCount;

        // This waits without running a frame, so the transfer is over while isDone must still be
        // false. The steps in the loop below then carry the completion across.
        Assert.True(SpinWait.SpinUntil(() => op.Worker.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.False(op.isDone); // finished on the worker, not yet on the main thread
        while (!op.isDone)
        {
            seen.Add(op.downloadProgress);
            Host.Step();
        }

        Assert.True(completedFrame > sentFrame);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1f, op.downloadProgress);
        Assert.Equal(TestServer.Pattern(200000), op.data);
        // Sorting the samples must change nothing, which means that progress never went backwards.
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        // The routine yields the operation itself and goes on once it is done, so Text stays null
        // until then and the pump can use it as the end signal.
        fetcher.StartCoroutine(fetcher.Fetch(_server.Url("/echo")));

        Pump(() => fetcher.Text is not null);

        Assert.Equal("GET|||", fetcher.Text);
    }

    private sealed class Fetcher : Behaviour
    {
        public string? Text;

        public IEnumerator Fetch(string url)
        {
            var op = WebRequest.Get(url).Send();
            yield return op;
            Text = op.text;
        }
    }

    [Fact]
    public void A_download_is_renamed_into_place_only_when_complete()
    {
        var target = Path.Combine(_dir.FullName, "sub", "file.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The target exists beforehand, so the test covers replacing a file and not just creating
        // one.
        File.WriteAllText(target, "old");

        var op = Run(new WebRequest(_server.Url("/bytes/150000")) { downloadPath = target });

        Assert.Equal(WebRequestResult.Success, op.result);
        Assert.Equal(target, op.response!.filePath);
        Assert.Equal(TestServer.Pattern(150000), File.ReadAllBytes(target));
        // With a download path the body goes to the file and data stays empty. The listing below
        // covers subfolders, so a leftover temporary file would show up.
        Assert.Empty(op.data);
        Assert.Equal([target], Directory.GetFiles(_dir.FullName, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The failures come at different points: an error status, a body that passes the 100000-byte
    /// limit while it is read, and a stall cut off after 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("/status/404", WebRequestResult.ProtocolError)]
    [InlineData("/bytes/300000?chunked=1", WebRequestResult.DataProcessingError)]
    [InlineData("/stall", WebRequestResult.TimedOut)]
    public void A_failed_download_leaves_nothing_behind_and_keeps_the_old_file(string path, WebRequestResult expected)
    {
        var target = Path.Combine(_dir.FullName, "file.bin");
        File.WriteAllText(target, "old");

        var op = Run(new WebRequest(_server.Url(path)) { downloadPath = target, maxResponseBytes = 100_000, timeout = 0.5 });

        Assert.Equal(expected, op.result);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(_dir.FullName));
    }

    [Fact]
    public async Task The_task_form_needs_no_frames_and_cancels_through_its_token()
    {
        // No frame is stepped in this test. Cancellation and an error status come back as results
        // to inspect, not as exceptions, and the last check shows that nothing was posted for a
        // frame to pick up.
        var ok = await WebRequest.Post(_server.Url("/echo"), "x=1", WebBody.Form).SendAsync();
        Assert.Equal(WebRequestResult.Success, ok.result);
        Assert.Equal("POST||application/x-www-form-urlencoded|x=1", ok.text);

        using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        var cancelled = await WebRequest.Get(_server.Url("/slow?ms=5000")).SendAsync(cts.Token);
        Assert.Equal(WebRequestResult.Aborted, cancelled.result);

        var notFound = await WebRequest.Get(_server.Url("/status/404")).SendAsync();
        Assert.Equal(WebRequestResult.ProtocolError, notFound.result);
        Assert.Equal("{\"error\":404}", notFound.text);
        Assert.Equal(0, MainThread.PendingCount);
    }

    [Fact]
    public async Task Reset_cancels_running_requests_and_drops_their_completions()
    {
        // Both forms are running when the engine resets, and they end differently: the task
        // completes as aborted, so its awaiter is not left hanging, while the operation never
        // reports done.
        var op = WebRequest.Get(_server.Url("/slow?ms=5000")).Send();
        var task = WebRequest.Get(_server.Url("/slow?ms=5000")).SendAsync();
        Host.Step();

        GameEngine.Reset();

        var r = await task.WaitAsync(TimeSpan.FromSeconds(2));
        Assert.Equal(WebRequestResult.Aborted, r.result);
        Assert.Equal("Request cancelled by engine reset", r.error);
        // The worker must have ended before the two frames run; otherwise a completion posted late
        // could slip past the checks.
        Assert.True(SpinWait.SpinUntil(() => op.Worker.IsCompleted, TimeSpan.FromSeconds(2)));
        Host.Step(2);
        Assert.False(op.isDone);
        Assert.Equal(0, MainThread.PendingCount);
        Assert.Equal(0, WebRequests.RunningCount);
    }

    /// <summary>
    /// The constructor throws, so no server is contacted.
    /// </summary>
    [Theory]
    [InlineData("TRACE")]
    [InlineData("")]
    public void Unsupported_methods_are_refused_when_the_request_is_made(string method) =>
        Assert.Throws<ArgumentException>(() => new WebRequest("http://127.0.0.1/", method));
}
