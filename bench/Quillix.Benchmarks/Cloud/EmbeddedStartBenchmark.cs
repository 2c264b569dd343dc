// The embedded server from the start call to its first answered request (goal: under 300 ms), on a
// first run (a new data folder: schema, signing key, admin token) and on a returning one.
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillix.Cloud;

namespace Quillix.Benchmarks.Cloud;

[SimpleJob(RunStrategy.ColdStart, iterationCount: 10)]
public class EmbeddedStartBenchmark
{
    private string _dir = "";
    private CloudServer? _server;

    [Params(true, false)]
    public bool FirstRun { get; set; }

    [IterationSetup]
    public void Prepare()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quillix-bench-start-" + Guid.NewGuid().ToString("N"));
        if (!FirstRun)
        {
            Start().GetAwaiter().GetResult();
            Stop();
        }
    }

    [Benchmark]
    public Task<int> StartToFirstAnswer() => Start();

    private async Task<int> Start()
    {
        _server = await CloudServer.StartAsync(new CloudOptions { DataDir = _dir });
        using var http = new HttpClient { BaseAddress = _server.BaseAddress };
        return (await http.GetStringAsync("")).Length;
    }

    // Stopping (which also waits for a first run's signing key) is not part of the start.
    private void Stop()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
