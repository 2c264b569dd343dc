// A real backend on an ephemeral loopback port with its own temp data folder and a clock the test moves,
// and the game's HTTP client pointed at it.
using Quillix.Cloud;
using Quillix.Platform.Cloud;

namespace Quillix.Platform.Tests.Cloud;

/// <summary>
/// The server's clock in these tests. It stands still at its start time until a test calls Advance,
/// so token expiry does not depend on how long a test takes.
/// </summary>
public sealed class MovableTime(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Kept as plain UTC ticks so that server threads can read it while the test moves it, each as
    /// one atomic step.
    /// </summary>
    private long _ticks = start.UtcTicks;
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

public sealed class LoopbackBackend : IAsyncDisposable
{
    public CloudServer Server { get; }
    public string DataDir { get; }
    public MovableTime Time { get; }
    public BackendCloudClient Client { get; }

    private LoopbackBackend(CloudServer server, string dataDir, MovableTime time)
    {
        Server = server;
        DataDir = dataDir;
        Time = time;
        // One completed task serves every call of the client's address function, so the address
        // never changes during a test.
        var address = Task.FromResult<Uri?>(server.BaseAddress);
        Client = new BackendCloudClient(() => address);
    }

    public static async Task<LoopbackBackend> StartAsync()
    {
        // Only the path is made here, not the folder. The GUID keeps it apart from other backends.
        var dir = Path.Combine(Path.GetTempPath(), "quillix-backend-" + Guid.NewGuid().ToString("N"));
        var time = new MovableTime(DateTimeOffset.UtcNow);
        var server = await CloudServer.StartAsync(new CloudOptions
        {
            DataDir = dir,
            Time = time,
            PasswordIterations = 1000,
            RunPeriodJob = false,
        });
        return new LoopbackBackend(server, dir, time);
    }

    /// <summary>A client of an address where nothing listens.</summary>
    public static BackendCloudClient Unreachable()
    {
        // Binding to port 0 finds a free port; once the probe stops, nothing listens there and
        // connections are refused.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var address = Task.FromResult<Uri?>(new Uri($"http://127.0.0.1:{port}/"));
        return new BackendCloudClient(() => address);
    }

    /// <summary>
    /// The server is stopped before its folder is deleted. Leftover or locked files are ignored, so
    /// cleanup cannot fail a test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
