// One connection (and, for writes, one transaction): plain SQL helpers and the JSON tree kept as rows.
//
// The tree is stored in rows of whole records: a row holds the full value of a location two levels
// deep ("weekly_leaderboard/<uid>"), or a plain value at a shallower location ("lb_endtime"). No row
// lies under another. Children of indexed locations also have one index row per indexed child.
using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;

namespace Quillix.Cloud.Storage;

/// <summary>
/// The session borrows its connection and transaction from SqlStore, which closes them when the
/// body passed to ReadAsync or WriteAsync ends. It must not be kept beyond that.
/// </summary>
public sealed class Session(SqlStore store, DbConnection conn, DbTransaction? tx)
{
    /// <summary>
    /// Other code is built on this depth: the rules accept data expressions from here on and
    /// ".indexOn" one level above, and LockKey.Plan caps its locks at a literal 2. A change has to
    /// reach all of them.
    /// </summary>
    public const int RecordDepth = 2;

    public SqlStore Store => store;
    public Dialect Dialect => store.Dialect;

    public Task<int> ExecAsync(string sql, params (string name, object? value)[] args) => SqlStore.Exec(conn, tx, sql, args);

    /// <summary>
    /// Answers the first column of the first row. No row and an SQL NULL both come back as null, so
    /// a caller can't tell them apart.
    /// </summary>
    public async Task<object?> ScalarAsync(string sql, params (string name, object? value)[] args)
    {
        await using var cmd = SqlStore.Command(conn, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    public async Task<List<object?[]>> QueryAsync(string sql, params (string name, object? value)[] args)
    {
        await using var cmd = SqlStore.Command(conn, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        // The rows are read into memory and the reader is closed before returning, so the caller
        // can run its next command on the same connection.
        var rows = new List<object?[]>();
        while (await r.ReadAsync())
        {
            var row = new object?[r.FieldCount];
            for (var i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    public async Task<string?> GetKvAsync(string name) => (string?)await ScalarAsync("SELECT value FROM kv WHERE name = @n", ("n", name));

    public Task SetKvAsync(string name, string value) =>
        ExecAsync("INSERT INTO kv (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value", ("n", name), ("v", value));

    /// <summary>Inserts <paramref name="value"/> unless the name is taken; answers the value in force.</summary>
    public async Task<string> GetOrAddKvAsync(string name, string value)
    {
        await ExecAsync("INSERT INTO kv (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("n", name), ("v", value));
        // The insert does nothing when the name is taken, so reading back gives the right answer
        // in both cases: the new value, or the one that was there first.
        return (await GetKvAsync(name))!;
    }

    // ---- the tree ----

    private static string Text(DbPath p) => p.Text;
    /// <summary>
    /// Lo and Hi enclose the rows below a path in byte order. For "a" the range runs from "a/" up
    /// to but not including "a0", so "a/x" is inside and "ab" is not. This needs columns that
    /// compare by bytes. Callers treat the root separately, because its upper bound would cut rows
    /// off.
    /// </summary>
    private static string Lo(DbPath p) => p.IsRoot ? "" : p.Text + "/";
    private static string Hi(DbPath p) => p.Text + "0"; // '0' follows '/'

    public async Task<JsonNode?> ReadTreeAsync(DbPath path)
    {
        // From the record depth on, one row holds the answer: the record is fetched and the rest
        // of the path is followed inside its JSON.
        if (path.Depth >= RecordDepth)
        {
            var row = (string?)await ScalarAsync("SELECT value FROM nodes WHERE path = @p", ("p", Text(path.Take(RecordDepth))));
            return row is null ? null : Tree.Get(JsonNode.Parse(row), path.Skip(RecordDepth));
        }
        // Above the records the value is spread over rows: the path's own row if it is a plain
        // value, otherwise the rows below it.
        var rows = path.IsRoot
            ? await QueryAsync("SELECT path, value FROM nodes")
            : await QueryAsync("SELECT path, value FROM nodes WHERE path = @p OR (path >= @lo AND path < @hi)",
                ("p", Text(path)), ("lo", Lo(path)), ("hi", Hi(path)));
        return Assemble(path, rows.Select(r => ((string)r[0]!, (string)r[1]!)));
    }

    /// <summary>The value at <paramref name="path"/> built from its rows, without copying the tree once per row.</summary>
    internal static JsonNode? Assemble(DbPath path, IEnumerable<(string path, string value)> rows)
    {
        // Stays null when there are no rows, so an absent location reads as null and not as an
        // empty object.
        JsonObject? result = null;
        foreach (var (p, v) in rows)
        {
            var node = JsonNode.Parse(v);
            if (p == path.Text) return node; // a plain value has no rows under it
            var rel = DbPath.Parse(p).Skip(path.Depth);
            result ??= new JsonObject();
            var at = result;
            // Creates the objects between the path and the row. Reading the root with a row "a/b"
            // makes the object "a" and puts the value under "b"; reading "a" needs no step, as
            // only "b" is left.
            for (var i = 0; i < rel.Depth - 1; i++)
            {
                if (at[rel.Segments[i]] is not JsonObject next) at[rel.Segments[i]] = next = new JsonObject();
                at = next;
            }
            at[rel.Last] = node;
        }
        return result;
    }

    /// <summary>Replaces the value at <paramref name="path"/> (already normalised; null deletes) and keeps the index rows in step.</summary>
    public async Task WriteTreeAsync(DbPath path, JsonNode? value)
    {
        // A delete skips this, because a plain value at an ancestor means there was nothing below
        // it to remove.
        if (value is not null)
        {
            // A plain value above the new one gives way to the object that now holds it.
            if (path.Depth == 1) await ExecAsync("DELETE FROM nodes WHERE path = ''");
            else if (path.Depth > 1) await ExecAsync("DELETE FROM nodes WHERE path IN ('', @p)", ("p", Text(path.Take(1))));
        }
        if (path.Depth >= RecordDepth)
        {
            var record = path.Take(RecordDepth);
            JsonNode? old = null;
            // Only a write inside a record needs the old one, as the rest of it must survive. The
            // read and the later put belong together, so the caller must hold the write lock for
            // this path.
            if (path.Depth > RecordDepth)
            {
                var row = (string?)await ScalarAsync("SELECT value FROM nodes WHERE path = @p", ("p", Text(record)));
                old = row is null ? null : JsonNode.Parse(row);
            }
            // When nothing is left of the record, the null goes on to PutRecordAsync, which
            // removes the row and its index rows.
            var updated = path.Depth == RecordDepth ? value : Tree.Set(old, path.Skip(RecordDepth), value);
            await PutRecordAsync(record, updated);
            return;
        }
        // A write above the records replaces a whole subtree: first its rows go, then the index
        // rows, and then the new rows are inserted. The order matters, because the inserts write
        // index rows of their own.
        if (path.IsRoot) await ExecAsync("DELETE FROM nodes");
        else await ExecAsync("DELETE FROM nodes WHERE path = @p OR (path >= @lo AND path < @hi)", ("p", Text(path)), ("lo", Lo(path)), ("hi", Hi(path)));
        foreach (var loc in store.Indexes.ByLocation.Keys)
        {
            var l = DbPath.Parse(loc);
            // Clears the index of each location that the write covers. Writing the root clears
            // them all, writing "weekly_leaderboard" only its own.
            if (path.IsAncestorOrSelfOf(l)) await ExecAsync("DELETE FROM idx WHERE loc = @l", ("l", loc));
        }
        await InsertRowsAsync(path, value);
    }

    /// <summary>
    /// Splits a value into rows by going down to the record depth. Written at the root,
    /// {"a":{"b":1},"t":5} gives the rows "a/b" and "t". Nulls and empty objects above that depth
    /// leave no row.
    /// </summary>
    private async Task InsertRowsAsync(DbPath path, JsonNode? value)
    {
        if (value is null) return;
        if (path.Depth >= RecordDepth || value is not JsonObject obj)
        {
            await PutRecordAsync(path, value);
            return;
        }
        foreach (var (k, v) in obj) await InsertRowsAsync(path.Child(k), v);
    }

    private async Task PutRecordAsync(DbPath record, JsonNode? value)
    {
        if (value is null) await ExecAsync("DELETE FROM nodes WHERE path = @p", ("p", Text(record)));
        else await ExecAsync("INSERT INTO nodes (path, value) VALUES (@p, @v) ON CONFLICT (path) DO UPDATE SET value = excluded.value",
            ("p", Text(record)), ("v", Tree.ToJson(value)));
        // Plain values at shallower locations come through here too, but index rows exist for
        // records only.
        if (record.Depth != RecordDepth) return;
        var loc = record.Parent.Text;
        var children = store.Indexes.For(loc);
        if (children.Count == 0) return;
        var key = record.Last;
        if (value is null)
        {
            await ExecAsync("DELETE FROM idx WHERE loc = @l AND key = @k", ("l", loc), ("k", key));
            return;
        }
        // Integer keys get kcls 0 and their number in kint, other keys get kcls 1. Queries that
        // sort by these put "2" before "10", and both before a text key.
        var isInt = Tree.TryIntKey(key, out var kint);
        foreach (var child in children)
        {
            // A record without the indexed child still gets an index row, with the class of null.
            // Without that row, ordered queries would leave the record out.
            var v = Tree.Get(value, DbPath.Parse(child));
            var cls = Tree.SortClass(v);
            // On conflict only the value columns change; kcls and kint derive from the key, which
            // is part of the primary key and so the same.
            await ExecAsync("""
                INSERT INTO idx (loc, child, key, cls, num, str, kcls, kint) VALUES (@l, @c, @k, @cls, @num, @str, @kcls, @kint)
                ON CONFLICT (loc, child, key) DO UPDATE SET cls = excluded.cls, num = excluded.num, str = excluded.str
                """,
                ("l", loc), ("c", child), ("k", key), ("cls", cls),
                ("num", cls == Tree.ClassNumber ? Tree.Num(v!) : null),
                ("str", cls == Tree.ClassString ? v!.GetValue<string>() : null),
                ("kcls", isInt ? 0 : 1), ("kint", isInt ? (long?)kint : null));
        }
    }

    /// <summary>
    /// The records of <paramref name="location"/> ordered by an indexed child, within the range, the first or
    /// last <paramref name="limit"/> of them; answered from the index rows, in ascending order.
    /// </summary>
    public async Task<List<(string key, JsonNode? value)>> QueryIndexAsync(string location, string child, IndexRange range, int? limit, bool last)
    {
        var where = new List<string> { "i.loc = @loc", "i.child = @child" };
        var args = new List<(string, object?)> { ("loc", location), ("child", child) };
        if (range.HasEqual) where.Add(Condition(range.EqualTo, "=", "eq", args));
        if (range.HasStart) where.Add(Condition(range.StartAt, ">=", "s", args));
        if (range.HasEnd) where.Add(Condition(range.EndAt, "<=", "e", args));
        // For the last records all columns are sorted downwards, so LIMIT keeps the right end. The
        // rows are turned round afterwards to give ascending order.
        var dir = last ? " DESC" : "";
        // SQLite and PostgreSQL place NULLs differently, but it doesn't show here: within one cls
        // the num and str columns are either all set or all NULL, and so is kint within one kcls.
        var order = string.Join(", ", new[] { "i.cls", "i.num", "i.str", "i.kcls", "i.kint", "i.key" }.Select(c => c + dir));
        // Only fixed column and parameter names go into the text; the location, child and bounds
        // travel as parameters. The join rebuilds the record's path to fetch its value.
        var sql = $"SELECT i.key, n.value FROM idx i JOIN nodes n ON n.path = i.loc || '/' || i.key WHERE {string.Join(" AND ", where)} ORDER BY {order}";
        if (limit is { } n) sql += " LIMIT " + n.ToString(CultureInfo.InvariantCulture);
        var rows = await QueryAsync(sql, [.. args]);
        var result = rows.Select(r => ((string)r[0]!, (JsonNode?)JsonNode.Parse((string)r[1]!))).ToList();
        if (last) result.Reverse();
        return result;
    }

    private static string Condition(JsonNode? bound, string op, string name, List<(string, object?)> args)
    {
        var cls = Tree.SortClass(bound);
        args.Add((name + "c", cls));
        string column;
        switch (cls)
        {
            case Tree.ClassNumber:
                args.Add((name, Tree.Num(bound!)));
                column = "i.num";
                break;
            case Tree.ClassString:
                args.Add((name, bound!.GetValue<string>()));
                column = "i.str";
                break;
            default:
                // The remaining classes store no value in the index row, so the class alone
                // decides.
                return op == "=" ? $"i.cls = @{name}c" : $"i.cls {op} @{name}c";
        }
        if (op == "=") return $"(i.cls = @{name}c AND {column} = @{name})";
        var strict = op == ">=" ? ">" : "<";
        return $"(i.cls {strict} @{name}c OR (i.cls = @{name}c AND {column} {op} @{name}))";
    }

    /// <summary>How many records of <paramref name="location"/> have a number child above <paramref name="score"/>.</summary>
    public async Task<long> CountAboveAsync(string location, string child, double score) =>
        Convert.ToInt64(await ScalarAsync("SELECT COUNT(*) FROM idx WHERE loc = @l AND child = @c AND cls = 3 AND num > @s",
            ("l", location), ("c", child), ("s", score)), CultureInfo.InvariantCulture);
}

/// <summary>The bounds of an ordered query; a bound may be JSON null, so each has its own flag.</summary>
public sealed record IndexRange
{
    /// <summary>
    /// With all three flags off the range is unbounded. A bound counts only while its flag is set,
    /// so null in StartAt can mean "from null" as well as "no start".
    /// </summary>
    public bool HasStart { get; init; }
    public JsonNode? StartAt { get; init; }
    public bool HasEnd { get; init; }
    public JsonNode? EndAt { get; init; }
    public bool HasEqual { get; init; }
    public JsonNode? EqualTo { get; init; }

    /// <summary>
    /// The in-memory form of the conditions QueryIndexAsync puts into SQL: both ends are included,
    /// and the bounds that are set must all hold. The two have to stay in agreement.
    /// </summary>
    public bool Contains(JsonNode? v) =>
        (!HasEqual || Tree.CompareValues(v, EqualTo) == 0)
        && (!HasStart || Tree.CompareValues(v, StartAt) >= 0)
        && (!HasEnd || Tree.CompareValues(v, EndAt) <= 0);
}
