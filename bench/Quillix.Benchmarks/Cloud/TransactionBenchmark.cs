// ETag transactions (GET with the tag, PUT with if-match, retry on 412) from 50 concurrent loopback
// clients, each on its own record as players are (goal: at least 2,000 per second, p99 under 50 ms).
// One invocation is 50 clients × 20 transactions; the p99 of single transactions is printed at the end.
using System.Diagnostics;
using System.Globalization;
using System.Net;
using BenchmarkDotNet.Attributes;

namespace Quillix.Benchmarks.Cloud;

public class TransactionBenchmark : ServerBenchmark
{
    public const int Clients = 50;
    public const int PerClient = 20;
    /// <summary>
    /// Filled by each invocation, warm-up ones included, and read only in Cleanup.
    /// </summary>
    private readonly List<double> _latencies = [];

    [GlobalSetup]
    public void Setup() => StartServer(Clients);

    /// <summary>
    /// One invocation does 50 × 20 = 1,000 transactions, and the reported time is divided by that.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Clients * PerClient)]
    public async Task Transactions()
    {
        // Select is lazy: the clients start when WhenAll enumerates them, and then run side by
        // side.
        var clients = Enumerable.Range(0, Clients).Select(async c =>
        {
            var url = $"db/user_progress/bench{c}/9|wn.json?auth={AdminToken}";
            var times = new double[PerClient];
            for (var i = 0; i < PerClient; i++)
            {
                // The time covers the GET, the PUT and any retries, so a conflict shows up as a
                // slower transaction.
                var watch = Stopwatch.StartNew();
                await IncrementAsync(url);
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            return times;
        });
        foreach (var t in await Task.WhenAll(clients))
            lock (_latencies) _latencies.AddRange(t);
    }

    /// <summary>
    /// Adds one to the record at the URL. An absent record reads as "null" and counts as 0, so its
    /// first PUT writes 1.
    /// </summary>
    private async Task IncrementAsync(string url)
    {
        var get = new HttpRequestMessage(HttpMethod.Get, url);
        // Asks the server to send the record's ETag, which the PUT below depends on.
        get.Headers.TryAddWithoutValidation("X-Firebase-ETag", "true");
        using var r = await Http.SendAsync(get);
        var tag = r.Headers.GetValues("ETag").Single();
        var text = await r.Content.ReadAsStringAsync();
        var value = text == "null" ? 0 : long.Parse(text, CultureInfo.InvariantCulture);
        while (true)
        {
            var put = new HttpRequestMessage(HttpMethod.Put, url) { Content = new StringContent((value + 1).ToString(CultureInfo.InvariantCulture)) };
            put.Headers.TryAddWithoutValidation("if-match", tag);
            using var w = await Http.SendAsync(put);
            if (w.StatusCode == HttpStatusCode.OK) return;
            // A refused PUT carries the current tag and value, so the retry needs no second GET. A
            // reply without an ETag throws here and ends the run.
            tag = w.Headers.GetValues("ETag").Single();
            value = long.Parse(await w.Content.ReadAsStringAsync(), CultureInfo.InvariantCulture);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The percentiles are picked by position, so the list must be sorted: of 1,000 times, p50
        // is index 500 and p99 index 990.
        _latencies.Sort();
        if (_latencies.Count > 0)
            Console.WriteLine($"// {Storage}: {_latencies.Count} transactions, p50 {_latencies[_latencies.Count / 2]:F2} ms, p99 {_latencies[(int)(_latencies.Count * 0.99)]:F2} ms");
        StopServer();
    }
}
