// The real backend on an ephemeral loopback port with its own temp data folder, as the game embeds it,
// and two stand-ins for a backend that is not there: a closed port, and one that accepts and never replies.
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Quillix.Cloud;

namespace Quillix.Platform.Tests;

/// <summary>
/// Owns both the running server and its data folder, so each test that starts one must dispose it.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    public CloudServer Server { get; }
    public string DataDir { get; }

    private TestBackend(CloudServer server, string dataDir) => (Server, DataDir) = (server, dataDir);

    public Uri Address => Server.BaseAddress;

    /// <summary>
    /// A factory, because a constructor cannot await the server's start. The low iteration count
    /// keeps password hashing quick, and the period job is off so nothing changes the data behind a
    /// test.
    /// </summary>
    public static async Task<TestBackend> StartAsync()
    {
        var dir = Directory.CreateTempSubdirectory("quillix-backend-").FullName;
        var server = await CloudServer.StartAsync(new CloudOptions { DataDir = dir, PasswordIterations = 1000, RunPeriodJob = false });
        return new TestBackend(server, dir);
    }

    /// <summary>The admin's analytics summary.</summary>
    public async Task<JsonObject> SummaryAsync()
    {
        using var http = new HttpClient { BaseAddress = Address };
        // The admin token is read from the server's data folder on each call. It is trimmed
        // because a line end is not valid in a header.
        var token = (await File.ReadAllTextAsync(Path.Combine(DataDir, CloudServices.AdminTokenFile))).Trim();
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return (JsonObject)JsonNode.Parse(await http.GetStringAsync("admin/analytics/summary"))!;
    }

    /// <summary>
    /// Adds up all days, because events count under more than one date when their timestamps
    /// differ: days of 100 and 25 give 125.
    /// </summary>
    public async Task<long> EventCountAsync() =>
        ((JsonObject)(await SummaryAsync())["events_per_day"]!).Sum(kv => kv.Value!.GetValue<long>());

    /// <summary>Replaces the ad units.</summary>
    public async Task SetAdUnitsAsync(JsonObject units)
    {
        // Needs the same admin token as the summary. A refused update throws, so a test cannot go
        // on with the old units.
        using var http = new HttpClient { BaseAddress = Address };
        var token = (await File.ReadAllTextAsync(Path.Combine(DataDir, CloudServices.AdminTokenFile))).Trim();
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        (await http.PutAsync("admin/ads", new StringContent(units.ToJsonString(), System.Text.Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The server stops first, since it may still hold files open in the folder.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    /// <summary>An address where nothing listens.</summary>
    public static Uri ClosedPort()
    {
        // Port 0 lets the system pick a free port, and the number is known only after Start.
        // Stopping the listener then leaves nobody on it, so a connection is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}

/// <summary>Accepts connections and reads what comes, but never answers.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps each accepted connection open, so the caller waits for a reply instead of seeing a
    /// close. Locked because the accept loop and Dispose run on different threads.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// The listener starts before the loop is handed to the pool, so Address has its real port as
    /// soon as the constructor returns.
    /// </summary>
    public SilentServer()
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                // Cancelling or stopping the listener makes the accept throw, and that is how the
                // loop ends. Nobody awaits this task, so the exception is dropped here.
                try
                {
                    var c = await _listener.AcceptTcpClientAsync(_stop.Token);
                    lock (_held) _held.Add(c);
                    Accepted++;
                }
                catch (Exception) { return; }
            }
        });
    }

    /// <summary>
    /// Counts connections, not requests; the accept loop writes it.
    /// </summary>
    public int Accepted;

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    /// <summary>
    /// The accept loop is ended before the held connections are closed.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
