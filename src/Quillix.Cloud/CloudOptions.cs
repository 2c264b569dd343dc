// How one server instance runs: where it listens and stores, and the tunables tests shorten.
namespace Quillix.Cloud;

public sealed class CloudOptions
{
    /// <summary>The data folder: the SQLite file, the admin token, the content sets.</summary>
    public required string DataDir { get; init; }

    /// <summary>A PostgreSQL connection string; null keeps everything in SQLite in the data folder.</summary>
    public string? Postgres { get; init; }

    /// <summary>Where Kestrel listens; port 0 picks a free one.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    public TimeProvider Time { get; init; } = TimeProvider.System;

    public string ProjectId { get; init; } = "quillix";

    /// <summary>The leaderboard period; the first end is the next <see cref="PeriodAnchor"/> plus whole periods.</summary>
    public TimeSpan PeriodLength { get; init; } = TimeSpan.FromDays(7);

    /// <summary>A moment periods are counted from; the default is a Monday, 00:00 UTC.</summary>
    public DateTimeOffset PeriodAnchor { get; init; } = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>How often an instance looks whether the period has ended.</summary>
    public TimeSpan PeriodCheckInterval { get; init; } = TimeSpan.FromSeconds(1);

    public int MaxBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>A client that has not sent its request headers by then is disconnected.</summary>
    public TimeSpan HeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public int PasswordIterations { get; init; } = 100_000;

    /// <summary>Failed logins of one account before each further attempt must wait (doubling up to a minute).</summary>
    public int FreeLoginFailures { get; init; } = 3;

    public int ReferralCoins { get; init; } = 100;

    /// <summary>Writes Kestrel's and the server's log lines to the console (standalone runs).</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>The operator's dashboard answers only callers on this machine unless this is set.</summary>
    public bool DashboardFromAnywhere { get; init; }

    /// <summary>How long a wrong admin token at the dashboard's login waits before its answer (doubling while wrong ones follow).</summary>
    public TimeSpan AdminLoginDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Runs the period job in this instance (off for tests that drive it themselves).</summary>
    public bool RunPeriodJob { get; init; } = true;
}
