// The one storage of the server: SQLite (WAL) in the data folder, or PostgreSQL when a connection string
// is given. The same SQL serves both; only the schema, the connection and the write locks differ.
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quillix.Cloud.Storage;

public enum Dialect { Sqlite, Postgres }

/// <summary>
/// Instances come from the two Open methods, which return once the schema exists. Database work
/// then goes through ReadAsync or WriteAsync, which lend the body a Session for as long as it runs.
/// </summary>
public sealed class SqlStore : IAsyncDisposable
{
    private readonly string _sqliteConnection = "";
    /// <summary>
    /// Null when the store runs on SQLite; OpenAsync and DisposeAsync choose the driver by this.
    /// </summary>
    private readonly NpgsqlDataSource? _postgres;
    // One writer at a time in this process; SQLite allows only one anyway and queueing here is cheaper than its busy loop.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    public Dialect Dialect { get; }
    public IndexSpec Indexes { get; }

    private SqlStore(Dialect dialect, IndexSpec indexes, string sqlite, NpgsqlDataSource? postgres)
    {
        Dialect = dialect;
        Indexes = indexes;
        _sqliteConnection = sqlite;
        _postgres = postgres;
    }

    public static async Task<SqlStore> OpenSqliteAsync(string file, IndexSpec indexes)
    {
        // Asked before the connection opens, because opening creates the file. An existing file
        // keeps the permissions it has.
        var existed = File.Exists(file);
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString();
        var store = new SqlStore(Dialect.Sqlite, indexes, cs, null);
        await using (var conn = new SqliteConnection(cs))
        {
            await conn.OpenAsync();
            // The journal mode is stored in the database file, so setting it once here also holds
            // for connections opened later.
            await Exec(conn, null, "PRAGMA journal_mode=WAL;");
        }
        if (!existed) OwnerOnly.Restrict(file);
        await store.CreateSchemaAsync();
        return store;
    }

    public static async Task<SqlStore> OpenPostgresAsync(string connectionString, IndexSpec indexes)
    {
        // The data source owns the connection pool, lives as long as the store and is closed in
        // DisposeAsync.
        var source = NpgsqlDataSource.Create(connectionString);
        var store = new SqlStore(Dialect.Postgres, indexes, "", source);
        await store.CreateSchemaAsync();
        return store;
    }

    private async Task CreateSchemaAsync()
    {
        // PostgreSQL would otherwise sort text by the database's locale. With "C" it compares
        // bytes, as SQLite does by default, and the path ranges in Session and the order of keys
        // depend on that.
        var c = Dialect == Dialect.Postgres ? " COLLATE \"C\"" : "";
        var serial = Dialect == Dialect.Postgres ? "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";
        // This runs at each start, so the statements must do nothing when their object exists. For
        // the same reason a column added to a CREATE TABLE here doesn't reach a database that
        // already has the table.
        var ddl = $"""
            CREATE TABLE IF NOT EXISTS nodes (path TEXT{c} PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS idx (loc TEXT{c} NOT NULL, child TEXT{c} NOT NULL, key TEXT{c} NOT NULL,
                cls INTEGER NOT NULL, num DOUBLE PRECISION, str TEXT{c}, kcls INTEGER NOT NULL, kint BIGINT,
                PRIMARY KEY (loc, child, key));
            CREATE INDEX IF NOT EXISTS idx_order ON idx (loc, child, cls, num, str, kcls, kint, key);
            CREATE TABLE IF NOT EXISTS kv (name TEXT{c} PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (id TEXT{c} PRIMARY KEY, name TEXT NOT NULL, name_key TEXT{c} NOT NULL UNIQUE,
                pw_hash TEXT NOT NULL, created BIGINT NOT NULL, failures INTEGER NOT NULL DEFAULT 0, last_failure BIGINT NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS provider_tokens (hash TEXT{c} PRIMARY KEY, account_id TEXT NOT NULL, expires BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS users (uid TEXT{c} PRIMARY KEY, federated_id TEXT{c} NOT NULL UNIQUE, provider TEXT NOT NULL,
                display_name TEXT NOT NULL, email TEXT NOT NULL, created BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS refresh_tokens (hash TEXT{c} PRIMARY KEY, uid TEXT NOT NULL, created BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS referral_credits (invitee TEXT{c} PRIMARY KEY, inviter TEXT NOT NULL, amount INTEGER NOT NULL, at BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS push_devices (id TEXT{c} PRIMARY KEY, secret_hash TEXT NOT NULL, tags TEXT NOT NULL,
                topics TEXT NOT NULL, created BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS push_messages (id {serial}, device_id TEXT{c} NOT NULL, payload TEXT NOT NULL,
                created BIGINT NOT NULL, delivered BIGINT);
            CREATE INDEX IF NOT EXISTS push_pending ON push_messages (device_id, delivered);
            CREATE TABLE IF NOT EXISTS analytics_events (id {serial}, device_id TEXT{c} NOT NULL, stream TEXT{c} NOT NULL,
                name TEXT{c} NOT NULL, param TEXT NOT NULL, value TEXT NOT NULL, ts BIGINT NOT NULL, day TEXT{c} NOT NULL);
            CREATE INDEX IF NOT EXISTS analytics_day ON analytics_events (day);
            CREATE TABLE IF NOT EXISTS riddle_reports (id {serial}, device_id TEXT{c} NOT NULL, pn TEXT{c} NOT NULL,
                content_version TEXT NOT NULL, kind TEXT NOT NULL, text TEXT NOT NULL, at BIGINT NOT NULL, day TEXT{c} NOT NULL);
            CREATE INDEX IF NOT EXISTS reports_device_day ON riddle_reports (device_id, day);
            CREATE TABLE IF NOT EXISTS ad_views (id TEXT{c} PRIMARY KEY, unit TEXT NOT NULL, kind TEXT NOT NULL, device_id TEXT NOT NULL,
                served BIGINT NOT NULL, duration_ms BIGINT NOT NULL, completed BIGINT);
            """;
        // Several instances may start together on one PostgreSQL: one creates, the others wait for it.
        await WriteAsync([new("schema")], async s =>
        {
            // The statements are run one at a time, cut at each semicolon, so the text must not
            // contain one inside a literal or a comment.
            foreach (var statement in ddl.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                await s.ExecAsync(statement);
            // WriteAsync needs a result; this one is not used.
            return 0;
        });
    }

    public async Task<T> ReadAsync<T>(Func<Session, Task<T>> body)
    {
        // There is no transaction here, so two queries in one body may see a commit that fell
        // between them. A body that needs both to agree, or that writes, belongs in WriteAsync.
        await using var conn = await OpenAsync();
        return await body(new Session(this, conn, null));
    }

    /// <summary>
    /// Runs <paramref name="body"/> in one transaction that holds the locks of <paramref name="locks"/>: every
    /// writer of a location waits for the writers of its ancestors and descendants, so a read-compute-write
    /// inside is never interleaved with another instance's write of the same data.
    /// </summary>
    public async Task<T> WriteAsync<T>(IReadOnlyList<LockKey> locks, Func<Session, Task<T>> body)
    {
        // The lock list isn't used for SQLite, as the semaphore already lets one writer through at
        // a time, whatever it writes.
        if (Dialect == Dialect.Sqlite)
        {
            // The semaphore can't be entered twice, so a body that calls WriteAsync again would
            // wait for itself forever. The wait stands before the try so that a failed wait
            // doesn't release a turn it never got.
            await _sqliteWriter.WaitAsync();
            try
            {
                var conn = await WriterAsync();
                // If the body throws, the transaction is disposed without a commit and so rolled
                // back. That happens at the end of the try block, before the next writer gets the
                // shared connection.
                await using var tx = await conn.BeginTransactionAsync();
                var result = await body(new Session(this, conn, tx));
                await tx.CommitAsync();
                return result;
            }
            finally { _sqliteWriter.Release(); }
        }
        // The body can run up to six times: failures of attempts 0 to 4 are retried and the sixth
        // goes to the caller. It should therefore have no effects outside the session that can't
        // be repeated.
        for (var attempt = 0; ; attempt++)
        {
            await using var conn = await OpenAsync();
            await using var tx = await conn.BeginTransactionAsync();
            var session = new Session(this, conn, tx);
            try
            {
                // The locks are taken before the body reads anything. They belong to the
                // transaction, so commit or rollback frees them and no unlock is needed.
                foreach (var (key, exclusive) in LockKey.Plan(locks))
                    await session.ExecAsync(exclusive ? "SELECT pg_advisory_xact_lock(@k)" : "SELECT pg_advisory_xact_lock_shared(@k)", ("k", key));
                var result = await body(session);
                await tx.CommitAsync();
                return result;
            }
            catch (PostgresException e) when (attempt < 5 && e.SqlState is "40001" or "40P01" or "23505")
            {
                // These are PostgreSQL's codes for a serialization failure, a deadlock and a
                // duplicate key. The last can come from another instance inserting the same row
                // first, which the next run will then find. The rollback frees the locks before
                // that run starts.
                await tx.RollbackAsync();
            }
        }
    }

    /// <summary>
    /// Gives a connection that the caller must dispose, which returns it to the driver's pool.
    /// </summary>
    private async Task<DbConnection> OpenAsync()
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync();
        // Readers: WAL lets them run beside the writer; the driver retries a busy database by itself.
        var conn = new SqliteConnection(_sqliteConnection);
        await conn.OpenAsync();
        return conn;
    }

    // SQLite has one writer at a time anyway: one connection, set up once, used under the writer lock.
    private SqliteConnection? _writer;

    /// <summary>
    /// Call this only while holding _sqliteWriter; the check and the assignment are not protected
    /// otherwise.
    /// </summary>
    private async Task<SqliteConnection> WriterAsync()
    {
        if (_writer is not null) return _writer;
        var conn = new SqliteConnection(_sqliteConnection);
        await conn.OpenAsync();
        // Unlike the journal mode, these settings belong to the connection and are lost with it,
        // so they are made on the one that is kept.
        await Exec(conn, null, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;");
        // Stored only after the setup went through, so after a failure the next writer starts
        // again with a new connection.
        return _writer = conn;
    }

    /// <summary>
    /// Static, so that it also works on a connection that has no session yet, as when the store is
    /// being opened. Answers the number of rows changed.
    /// </summary>
    internal static async Task<int> Exec(DbConnection conn, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    internal static DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, (string name, object? value)[] args)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        // While a transaction is open on the connection, the SQLite driver refuses a command that
        // doesn't carry it.
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET takes a plain null as a parameter without a value, so SQL NULL has to be
            // passed as DBNull.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await _postgres.DisposeAsync();
        else
        {
            // The writer goes back to the pool first; clearing the pools then closes the file
            // handles. ClearAllPools acts on the SQLite pools of the whole process, not only on
            // this store's.
            if (_writer is not null) await _writer.DisposeAsync();
            SqliteConnection.ClearAllPools();
        }
        _sqliteWriter.Dispose();
    }
}

/// <summary>A lock on a database location (or a named job); ancestors are taken shared, the location itself exclusive.</summary>
public readonly record struct LockKey(string Name, IReadOnlyList<string>? Segments = null)
{
    /// <summary>
    /// The name stays empty because Plan looks only at the segments when there are some.
    /// </summary>
    public static LockKey ForPath(Database.DbPath path) => new("", path.Segments);

    // In a fixed order (level by level, names sorted) so two transactions never wait for each other in a circle.
    internal static IEnumerable<(long key, bool exclusive)> Plan(IReadOnlyList<LockKey> locks)
    {
        // Keyed by level and name, so a lock wanted by several entries is taken once, and
        // exclusively if one of them needs that. Writing "a" and "a/b" together asks for "a" both
        // ways and gets it exclusive.
        var wanted = new Dictionary<(int level, string name), bool>();
        void Want(int level, string name, bool exclusive) =>
            wanted[(level, name)] = exclusive || (wanted.TryGetValue((level, name), out var e) && e);
        foreach (var l in locks)
        {
            if (l.Segments is null)
            {
                // Named jobs get a level of their own behind the locations, so they are taken last
                // and a job called "a" is not the same lock as the location "a".
                Want(99, l.Name, true);
                continue;
            }
            // A record is one row, so paths inside it share its lock. "a/b/c" takes the root and
            // "a" shared and "a/b" exclusive; a writer of "a/d" can run beside it, a writer of "a"
            // has to wait.
            var depth = Math.Min(l.Segments.Count, 2);
            for (var i = 0; i < depth; i++) Want(i, string.Join('/', l.Segments.Take(i)), false);
            Want(depth, string.Join('/', l.Segments.Take(depth)), true);
        }
        foreach (var ((level, name), exclusive) in wanted.OrderBy(w => w.Key.level).ThenBy(w => w.Key.name, StringComparer.Ordinal))
            yield return (Hash(level + ":" + name), exclusive);
    }

    /// <summary>
    /// PostgreSQL's advisory locks take a 64-bit number, so the first eight bytes of the hash serve
    /// as one. All instances must get the same number for a name, which string.GetHashCode doesn't
    /// give across processes. Two names with the same number would only wait for each other
    /// needlessly.
    /// </summary>
    private static long Hash(string text) => BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0);
}

/// <summary>The indexed children of each location (from the rules' ".indexOn").</summary>
public sealed class IndexSpec(IReadOnlyDictionary<string, IReadOnlyList<string>> byLocation)
{
    public static readonly IndexSpec None = new(new Dictionary<string, IReadOnlyList<string>>());
    public IReadOnlyDictionary<string, IReadOnlyList<string>> ByLocation { get; } = byLocation;
    /// <summary>
    /// Answers an empty list for a location without indexes, so callers can loop or count without a
    /// null check.
    /// </summary>
    public IReadOnlyList<string> For(string location) => ByLocation.TryGetValue(location, out var c) ? c : [];
    public bool Has(string location, string child) => For(location).Contains(child, StringComparer.Ordinal);
}

internal static class OwnerOnly
{
    public static void Restrict(string file)
    {
        // Does nothing on Windows, which has no Unix file modes, or when the file is missing.
        if (!OperatingSystem.IsWindows() && File.Exists(file))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>Writes a secret file readable only by its owner, from the first byte on.</summary>
    public static void WriteSecret(string file, string text)
    {
        // The path must have a directory part, as CreateDirectory doesn't accept an empty name.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The text goes to a neighbouring file first, in the same folder, so the final move is a
        // rename and the real name never shows half of it.
        var tmp = file + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // The mode is applied as the file is created, which leaves no moment with wider
        // permissions. The option may not be set on Windows.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Both must be closed before the move, as closing the writer is what flushes the last of
        // the text.
        using (var fs = new FileStream(tmp, options))
        using (var w = new StreamWriter(fs)) w.Write(text);
        File.Move(tmp, file, overwrite: true);
    }
}
