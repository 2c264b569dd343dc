// The top 20 of 100,000 leaderboard records over HTTP, answered from the score index (goal: under 10 ms).
using BenchmarkDotNet.Attributes;
using Quillix.Cloud;
using Quillix.Cloud.Admin;

namespace Quillix.Benchmarks.Cloud;

[MemoryDiagnoser]
public class LeaderboardTopBenchmark
{
    private CloudServer _server = null!;
    private string _dir = "";
    private HttpClient _http = null!;
    private string _url = "";

    [ParamsSource(nameof(Storages))]
    public string Storage { get; set; } = "sqlite";

    public static IEnumerable<string> Storages() => CloudBench.Storages();

    [GlobalSetup]
    public void Setup()
    {
        (_server, _dir) = CloudBench.StartAsync(Storage).GetAwaiter().GetResult();
        DemoSeed.FillAsync(_server.Services, 100_000).GetAwaiter().GetResult();
        _http = new HttpClient { BaseAddress = _server.BaseAddress };
        _url = $"db/weekly_leaderboard.json?auth={CloudBench.AdminToken(_dir)}&orderBy=%22score%22&limitToLast=20";
    }

    [Benchmark]
    public async Task<int> Top20() => (await _http.GetStringAsync(_url)).Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        CloudBench.StopAsync(_server, _dir).GetAwaiter().GetResult();
    }
}
