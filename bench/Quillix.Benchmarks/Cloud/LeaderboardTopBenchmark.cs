// The top 20 of 100,000 leaderboard records over HTTP, answered from the score index (goal: under 10 ms).
using BenchmarkDotNet.Attributes;
using Quillix.Cloud.Admin;

namespace Quillix.Benchmarks.Cloud;

[MemoryDiagnoser]
public class LeaderboardTopBenchmark : ServerBenchmark
{
    private string _url = "";

    [GlobalSetup]
    public void Setup()
    {
        StartServer();
        DemoSeed.FillAsync(Server.Services, 100_000).GetAwaiter().GetResult();
        _url = $"db/weekly_leaderboard.json?auth={AdminToken}&orderBy=%22score%22&limitToLast=20";
    }

    [Benchmark]
    public async Task<int> Top20() => (await Http.GetStringAsync(_url)).Length;

    [GlobalCleanup]
    public void Cleanup() => StopServer();
}
