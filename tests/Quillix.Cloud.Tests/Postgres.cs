// A throw-away PostgreSQL for the storage tests: the cluster .ci/run started ($QUILLIX_TEST_POSTGRES), or
// one this process starts itself from the installed binaries (its own folder and port, as a non-root
// user, stopped when the tests end). Without either the PostgreSQL cases report themselves skipped.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using Xunit.Sdk;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Provides the PostgreSQL cases with a server and each of them with a database of its own. The
/// first use of AdminConnection runs Start, which takes the given cluster or sets one up with
/// initdb and pg_ctl, and the outcome is kept for the whole process. Failure is a null connection
/// string plus a reason, not an exception, and OnPostgresAttribute turns it into a skip.
/// NewDatabaseAsync then creates databases on that cluster, and a cluster started here is stopped
/// and deleted when the process exits.
/// </summary>
public static class Postgres
{
    /// <summary>
    /// Start runs once even if several tests ask together; the others wait for its result. A null
    /// is kept as well, so a failed start is not tried again.
    /// </summary>
    private static readonly Lazy<string?> Server = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Filled by Fail while Start runs, so it means something only after AdminConnection has been
    /// read. SkipReason reads that first for this reason.
    /// </summary>
    private static string _why = "";

    /// <summary>A connection string to the maintenance database, or null when no PostgreSQL could start.</summary>
    public static string? AdminConnection => Server.Value;

    public static string SkipReason => AdminConnection is null ? "PostgreSQL could not start: " + _why : "";

    /// <summary>A fresh, empty database for one test.</summary>
    public static async Task<string> NewDatabaseAsync()
    {
        var admin = AdminConnection ?? throw new InvalidOperationException(SkipReason);
        // A database name can't be passed as a parameter and goes into the SQL text. "t_" and
        // twelve hex digits form a lower-case identifier that needs no quotes.
        var name = "t_" + Guid.NewGuid().ToString("N")[..12];
        await using (var conn = new NpgsqlConnection(admin))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    private static string? Start()
    {
        var given = Environment.GetEnvironmentVariable("QUILLIX_TEST_POSTGRES");
        // A given cluster that doesn't answer is a failure; no cluster is started in its place.
        if (!string.IsNullOrWhiteSpace(given)) return Reachable(given) ? given : Fail("$QUILLIX_TEST_POSTGRES does not answer");
        var bin = FindBin();
        if (bin is null) return Fail("no initdb found");
        // PostgreSQL refuses to run as root, so under root its programs are run as postgres, or as
        // nobody where that user doesn't exist. Otherwise runAs stays null and the current user is
        // kept.
        var root = Environment.UserName == "root";
        var runAs = root ? "postgres" : null;
        if (root && !UserExists("postgres")) runAs = "nobody";
        RemoveStale(bin, runAs);
        // The process id in the name is what RemoveStale later uses to tell a dead run's folder
        // from a live one.
        var dir = Path.Combine(Path.GetTempPath(), "quillix-pg-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, (UnixFileMode)0x1FF); // the server's own user writes here
        var data = Path.Combine(dir, "data");
        var port = FreePort();
        // Trust authentication is why the connection string below has no password, and its user
        // name must match the one created here.
        if (!Run(runAs, Path.Combine(bin, "initdb"), $"-D {data} -A trust -U quillix --locale=C -E UTF8", out var e1)) return Fail("initdb: " + e1);
        // With -w, pg_ctl returns only once the server is ready. The socket goes into the
        // cluster's own folder, and fsync is off for speed, as the data needn't survive a crash.
        if (!Run(runAs, Path.Combine(bin, "pg_ctl"), $"-D {data} -l {dir}/log -w -o \"-p {port} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300\" start", out var e2))
            return Fail("pg_ctl start: " + e2);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // An immediate stop skips the orderly shutdown, which is enough for data deleted on
            // the next line. If the deletion fails, a later run's RemoveStale can still clear the
            // folder.
            Run(runAs, Path.Combine(bin, "pg_ctl"), $"-D {data} -m immediate stop", out _);
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        var cs = $"Host=127.0.0.1;Port={port};Username=quillix;Database=postgres;Pooling=true;Maximum Pool Size=100";
        return Reachable(cs) ? cs : Fail("the started cluster does not answer");
    }

    // Clusters of test runs that ended without stopping theirs (a killed test host) are stopped and removed.
    private static void RemoveStale(string bin, string? runAs)
    {
        foreach (var stale in Directory.GetDirectories(Path.GetTempPath(), "quillix-pg-*"))
        {
            // A folder is left alone if its name doesn't end in a number or if that process still
            // exists, so parallel test runs don't stop each other's clusters.
            if (!int.TryParse(Path.GetFileName(stale)["quillix-pg-".Length..], out var pid) || Directory.Exists("/proc/" + pid)) continue;
            Run(runAs, Path.Combine(bin, "pg_ctl"), $"-D {stale}/data -m immediate stop", out _);
            try { Directory.Delete(stale, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? Fail(string why)
    {
        _why = why;
        return null;
    }

    private static string? FindBin()
    {
        foreach (var candidate in new[] { "/usr/lib/postgresql" })
        {
            if (!Directory.Exists(candidate)) continue;
            // Newest by text order of the version folders, so 16 comes before 15. A version
            // without initdb is passed over for the next one.
            var newest = Directory.GetDirectories(candidate).OrderByDescending(d => d, StringComparer.Ordinal)
                .Select(d => Path.Combine(d, "bin")).FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")));
            if (newest is not null) return newest;
        }
        return null;
    }

    /// <summary>
    /// The colon ends the name field in /etc/passwd, so "postgres" doesn't match a user such as
    /// "postgres2".
    /// </summary>
    private static bool UserExists(string user) => File.ReadAllLines("/etc/passwd").Any(l => l.StartsWith(user + ":", StringComparison.Ordinal));

    /// <summary>
    /// Returns true only for exit code 0. The error text holds stderr followed by stdout, whatever
    /// the outcome.
    /// </summary>
    private static bool Run(string? user, string exe, string args, out string error)
    {
        var psi = user is null
            ? new ProcessStartInfo(exe, args)
            : new ProcessStartInfo("runuser", $"-u {user} -- {exe} {args}");
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        psi.WorkingDirectory = "/tmp";
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes must be drained at the same time. If stdout were read only after stderr,
            // a program filling the stdout pipe would block and stderr would never end.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEnd();
            p.WaitForExit(60_000);
            error = stderr + stdout.GetAwaiter().GetResult();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program can't be started, for example because it
            // is missing; the caller sees an ordinary failure with that message.
            error = e.Message;
            return false;
        }
    }

    private static bool Reachable(string cs)
    {
        try
        {
            using var conn = new NpgsqlConnection(cs);
            conn.Open();
            return true;
        }
        catch (NpgsqlException) { return false; }
        catch (SocketException) { return false; }
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose an unused port. The listener is closed on return, which
        // frees the port for the server.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

/// <summary>A row on SQLite: the storage name first, then the given values.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OnSqliteAttribute(params object?[] values) : DataAttribute
{
    /// <summary>
    /// OnSqlite(5) gives the row "sqlite", 5, so a test method takes the storage name as its first
    /// parameter.
    /// </summary>
    public override IEnumerable<object?[]> GetData(System.Reflection.MethodInfo testMethod) => [["sqlite", .. values]];
}

/// <summary>The same row on PostgreSQL, skipped (and reported so) where no PostgreSQL could start.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OnPostgresAttribute : DataAttribute
{
    private readonly object?[] _values;

    public OnPostgresAttribute(params object?[] values)
    {
        _values = values;
        // Creating the attribute is what starts the cluster, since the skip has to be decided
        // before the test runs.
        if (Postgres.AdminConnection is null) Skip = Postgres.SkipReason;
    }

    public override IEnumerable<object?[]> GetData(System.Reflection.MethodInfo testMethod) => [["postgres", .. _values]];
}
