// The standalone server and its admin commands.
namespace Quillix.Cloud;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        string? data = null, urls = null, postgres = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Length: data = args[++i]; break;
                case "--urls" when i + 1 < args.Length: urls = args[++i]; break;
                case "--postgres" when i + 1 < args.Length: postgres = args[++i]; break;
                default:
                    await Console.Error.WriteLineAsync($"unknown option '{args[i]}'");
                    return 64;
            }
        }
        var options = new CloudOptions
        {
            DataDir = Path.GetFullPath(data ?? "cloud-data"),
            Urls = urls ?? "http://127.0.0.1:8787",
            Postgres = postgres ?? Environment.GetEnvironmentVariable("QUILLIX_CLOUD_POSTGRES"),
            ConsoleLog = true,
        };
        await using var server = await CloudServer.StartAsync(options);
        Console.WriteLine($"Quillix cloud listening on {server.BaseAddress}");
        await server.WaitForShutdownAsync(CancellationToken.None);
        return 0;
    }
}
