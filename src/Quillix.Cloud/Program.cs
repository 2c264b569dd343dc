// The standalone server ("--urls", "--data", "--postgres", "--seed-demo N") and its admin commands ("admin …").
namespace Quillix.Cloud;

/// <summary>
/// Starts the server from command-line options, or hands the rest of the line to AdminCli when the
/// first word is "admin" and returns its result as the exit code. Options are parsed into locals
/// first, then gathered into CloudOptions, so a bad one ends the process before a server starts.
/// After that the server starts, demo players are added if asked for, and Main waits for shutdown.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Usage: Quillix.Cloud [--urls URL] [--data DIR] [--postgres CONNECTION] [--seed-demo N]
               Quillix.Cloud admin COMMAND …   (admin help for the list)
          --urls URL          where to listen (default http://127.0.0.1:8787)
          --data DIR          the data folder (default ./cloud-data)
          --postgres CONN     store in PostgreSQL (else $QUILLIX_CLOUD_POSTGRES, else SQLite in the data folder)
          --period SECONDS    the leaderboard period (default one week)
          --seed-demo N       fill the leaderboard with N demo players at start
          --dashboard-anywhere  let the operator's dashboard (/admin) answer other machines too (default: this one only)
        """;

    private static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin") return await Admin.AdminCli.RunAsync(args[1..], Console.Out, Console.Error);
        string? data = null, urls = null, postgres = null;
        int? seed = null;
        var dashboardAnywhere = false;
        double? period = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own step then skips it. A missing value
            // throws the ArgumentException caught below, like every other bad option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--data": data = Value(); break;
                    case "--urls": urls = Value(); break;
                    case "--postgres": postgres = Value(); break;
                    case "--seed-demo": seed = int.TryParse(Value(), out var n) && n is >= 1 and <= 100_000 ? n : throw new ArgumentException("--seed-demo takes 1 to 100000"); break;
                    // Parsed with the invariant culture, so "1.5" means the same on every machine.
                    // The leaderboard's NextEnd cuts the length to whole seconds, so 1.5 counts as
                    // 1.
                    case "--period": period = double.TryParse(Value(), System.Globalization.CultureInfo.InvariantCulture, out var p) && p >= 1 ? p : throw new ArgumentException("--period takes seconds, at least 1"); break;
                    case "--dashboard-anywhere": dashboardAnywhere = true; break;
                    case "--help" or "-h":
                        // Ends at once with success, so options after it are not looked at, though
                        // a bad one before it has already failed.
                        Console.WriteLine(Usage);
                        return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (ArgumentException e)
            {
                await Console.Error.WriteLineAsync(e.Message);
                await Console.Error.WriteLineAsync(Usage);
                // 64 is the customary exit code for wrong usage, which lets a script tell it from
                // other failures.
                return 64;
            }
        }
        // The command line wins over the environment, and the defaults fill in last. The data
        // folder is made absolute, so the line printed below shows where it really is.
        var options = new CloudOptions
        {
            DataDir = Path.GetFullPath(data ?? "cloud-data"),
            Urls = urls ?? "http://127.0.0.1:8787",
            Postgres = postgres ?? Environment.GetEnvironmentVariable("QUILLIX_CLOUD_POSTGRES"),
            PeriodLength = period is { } s ? TimeSpan.FromSeconds(s) : TimeSpan.FromDays(7),
            ConsoleLog = true,
            DashboardFromAnywhere = dashboardAnywhere,
        };
        // Disposed whenever Main leaves, also when seeding throws.
        await using var server = await CloudServer.StartAsync(options);
        // Seeding needs the running server's services and finishes before the listening line is
        // printed, so whoever waits for that line finds the demo players in place.
        if (seed is { } count) await Admin.DemoSeed.FillAsync(server.Services, count);
        Console.WriteLine($"Quillix cloud listening on {server.BaseAddress} (data in {options.DataDir})");
        await server.WaitForShutdownAsync(CancellationToken.None);
        return 0;
    }
}
