// Everything one instance holds: the store, the rules, the token keys and the services built on them.
// None of it is state another instance could disagree on; the store is the one source of truth.
using Quillix.Cloud.Database;
using Quillix.Cloud.Identity;
using Quillix.Cloud.Rules;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud;

public sealed class CloudServices : IAsyncDisposable
{
    public required CloudOptions Options { get; init; }
    public required SqlStore Store { get; init; }
    public required RulesDocument Rules { get; init; }
    public required DatabaseService Database { get; init; }
    public required TokenService Tokens { get; init; }
    public required string AdminTokenHash { get; init; }
    public Leaderboard.LeaderboardService Leaderboard { get; private set; } = null!;
    public TimeProvider Time => Options.Time;
    public long NowSeconds => Time.GetUtcNow().ToUnixTimeSeconds();

    public const string AdminTokenFile = "admin.token";

    public static async Task<CloudServices> OpenAsync(CloudOptions options)
    {
        if (!Directory.Exists(options.DataDir))
        {
            // Owner-only from the start: the database, its journal files and the admin token live here.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(options.DataDir);
            else Directory.CreateDirectory(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var rules = RulesDocument.Shipped();
        var store = options.Postgres is { Length: > 0 } pg
            ? await SqlStore.OpenPostgresAsync(pg, rules.Indexes)
            : await SqlStore.OpenSqliteAsync(Path.Combine(options.DataDir, "cloud.db"), rules.Indexes);
        var tokens = await TokenService.LoadAsync(store, options.ProjectId, options.Time);
        var adminHash = await AdminTokenAsync(store, options.DataDir);
        var services = new CloudServices
        {
            Options = options,
            Store = store,
            Rules = rules,
            Database = new DatabaseService(store, rules, options.Time),
            Tokens = tokens,
            AdminTokenHash = adminHash,
        };
        services.Leaderboard = new Leaderboard.LeaderboardService(services);
        services.Database.ProgressWritten += services.Leaderboard.OnProgressWrittenAsync;
        return services;
    }

    // The admin token is made once; only its hash is stored, the token itself goes to an owner-only file.
    private static async Task<string> AdminTokenAsync(SqlStore store, string dataDir)
    {
        var token = Secrets.NewToken();
        var hash = await store.WriteAsync([new LockKey("admin-token")], s => s.GetOrAddKvAsync("admin_token_hash", Secrets.Hash(token)));
        if (hash == Secrets.Hash(token)) OwnerOnly.WriteSecret(Path.Combine(dataDir, AdminTokenFile), token + "\n");
        return hash;
    }

    private static readonly TimeSpan KeyWait = TimeSpan.FromSeconds(15);

    public bool IsAdmin(string? token) => !string.IsNullOrEmpty(token) && Secrets.SameHash(token, AdminTokenHash);

    /// <summary>The caller an "auth" token names, or the database's error text.</summary>
    public async Task<(Caller caller, string? error)> AuthenticateAsync(string token)
    {
        if (IsAdmin(token)) return (Caller.Server, null);
        // A token another instance signed can arrive while this one is still reading the shared key.
        if (!Tokens.Ready.IsCompleted) await Task.WhenAny(Tokens.Ready, Task.Delay(KeyWait));
        return Tokens.Verify(token, out var uid) switch
        {
            TokenService.Check.Valid => (Caller.Player(uid), null),
            TokenService.Check.Expired => (Caller.Anonymous, "Auth token is expired"),
            _ => (Caller.Anonymous, "Could not parse auth token."),
        };
    }

    public async ValueTask DisposeAsync()
    {
        await Task.WhenAny(Tokens.Ready); // a key still being made is stored before the store closes
        await Store.DisposeAsync();
    }
}
