// Shared set-up of the backend benchmarks: a real server on loopback, on SQLite or on the PostgreSQL
// named by $QUILLIX_BENCH_POSTGRES (a maintenance connection; each run makes its own database).
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Npgsql;
using Quillix.Cloud;

namespace Quillix.Benchmarks.Cloud;

internal static class CloudBench
{
    public const string PostgresVariable = "QUILLIX_BENCH_POSTGRES";

    /// <summary>"sqlite", and "postgres" when a server is configured.</summary>
    public static IEnumerable<string> Storages()
    {
        yield return "sqlite";
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable))) yield return "postgres";
    }

    /// <summary>
    /// Starts a server on a new data folder. The folder is returned too, because the caller needs
    /// it to read the admin token and to delete it afterwards.
    /// </summary>
    public static async Task<(CloudServer server, string dataDir)> StartAsync(string storage)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillix-bench-" + Guid.NewGuid().ToString("N"));
        string? postgres = null;
        if (storage == "postgres")
        {
            var admin = Environment.GetEnvironmentVariable(PostgresVariable)!;
            // A letter prefix and ten hex digits form a plain identifier, which can stand unquoted
            // in CREATE DATABASE, where a parameter is not accepted.
            var name = "bench_" + Guid.NewGuid().ToString("N")[..10];
            await using (var conn = new NpgsqlConnection(admin))
            {
                await conn.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn);
                await cmd.ExecuteNonQueryAsync();
            }
            // Keeps the host and login of the maintenance connection and changes only the database
            // and pool size.
            postgres = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 100 }.ToString();
        }
        var server = await CloudServer.StartAsync(new CloudOptions { DataDir = dataDir, Postgres = postgres, RunPeriodJob = false });
        return (server, dataDir);
    }

    /// <summary>
    /// Works only once the server has started on this folder, as the token is read from a file in
    /// it.
    /// </summary>
    public static string AdminToken(string dataDir) => File.ReadAllText(Path.Combine(dataDir, CloudServices.AdminTokenFile)).Trim();

    public static async Task StopAsync(CloudServer server, string dataDir)
    {
        // The server goes first, so it no longer uses the folder when that is deleted. A folder
        // that can't be removed doesn't fail the run.
        await server.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    public static StringContent Json(JsonNode node) => new(node.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
}

/// <summary>A benchmark against one running server, on each storage there is.</summary>
public abstract class ServerBenchmark
{
    protected CloudServer Server { get; private set; } = null!;
    protected HttpClient Http { get; private set; } = null!;
    protected string AdminToken { get; private set; } = "";
    private string _dir = "";

    [ParamsSource(nameof(Storages))]
    public string Storage { get; set; } = "sqlite";

    /// <summary>
    /// ParamsSource looks for the named member on the benchmark class, so the shared list is passed
    /// on here.
    /// </summary>
    public static IEnumerable<string> Storages() => CloudBench.Storages();

    /// <summary>
    /// Call from the global setup, when Storage has its value. The connection limit should match
    /// the number of concurrent clients, or requests queue in the handler and the wait counts as
    /// latency.
    /// </summary>
    protected void StartServer(int connections = 10)
    {
        (Server, _dir) = CloudBench.StartAsync(Storage).GetAwaiter().GetResult();
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = Server.BaseAddress };
        AdminToken = CloudBench.AdminToken(_dir);
    }

    protected void StopServer()
    {
        // Closes the client's pooled connections before the server shuts down.
        Http.Dispose();
        CloudBench.StopAsync(Server, _dir).GetAwaiter().GetResult();
    }
}
