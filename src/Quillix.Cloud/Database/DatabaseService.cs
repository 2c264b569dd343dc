// Reads, ordered queries and transactional writes of the JSON tree, with the rules applied for players
// (the server's own jobs write as admin).
using System.Text.Json.Nodes;
using Quillix.Cloud.Rules;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Database;

public enum WriteOutcome { Written, Denied, Conflict }

public sealed record WriteResult(WriteOutcome Outcome, JsonNode? Current = null);

/// <summary>Who is asking: a signed-in player, the server itself, or nobody.</summary>
public readonly record struct Caller(string? Uid, bool Admin)
{
    public static readonly Caller Anonymous = new(null, false);
    public static readonly Caller Server = new(null, true);
    public static Caller Player(string uid) => new(uid, false);
}

public sealed class DatabaseService(SqlStore store, RulesDocument rules, TimeProvider time)
{
    /// <summary>Raised after a commit that wrote a player's progress record, with the record's owner.</summary>
    public event Func<string, JsonNode?, Task>? ProgressWritten;

    public SqlStore Store => store;
    public RulesDocument Rules => rules;
    private double NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public bool CanRead(Caller caller, DbPath path) => caller.Admin || rules.CanRead(path, caller.Uid, NowMs);

    public Task<JsonNode?> ReadAsync(DbPath path) => store.ReadAsync(s => s.ReadTreeAsync(path));

    /// <summary>
    /// Writes every (path, value) pair at once: the rules judge the state after all of them, and either all
    /// are written or none. With <paramref name="ifMatch"/> (one path only) the write happens only while the
    /// current value still has that tag.
    /// </summary>
    public async Task<WriteResult> WriteAsync(Caller caller, IReadOnlyList<(DbPath path, JsonNode? value)> writes, string? ifMatch = null)
    {
        var now = NowMs;
        var result = await store.WriteAsync(writes.Select(w => LockKey.ForPath(w.path)).ToList(), async s =>
        {
            var groups = writes.GroupBy(w => w.path.Take(Session.RecordDepth)).ToList();
            var prepared = new List<(DbPath basePath, JsonNode? oldBase, JsonNode? newBase, List<DbPath> paths)>();
            foreach (var g in groups)
            {
                var basePath = g.Key;
                var oldBase = await s.ReadTreeAsync(basePath);
                if (ifMatch is not null)
                {
                    var current = Tree.Get(oldBase, writes[0].path.Skip(basePath.Depth));
                    if (!string.Equals(Tree.ETag(current), ifMatch, StringComparison.Ordinal))
                        return new WriteResult(WriteOutcome.Conflict, current);
                }
                var newBase = oldBase;
                foreach (var (path, value) in g) newBase = Tree.Set(newBase, path.Skip(basePath.Depth), value);
                if (!caller.Admin)
                    foreach (var (path, _) in g)
                        if (!rules.CanWrite(path, basePath, oldBase, newBase, caller.Uid, now))
                            return new WriteResult(WriteOutcome.Denied);
                prepared.Add((basePath, oldBase, newBase, g.Select(w => w.path).ToList()));
            }
            foreach (var (basePath, _, newBase, _) in prepared) await s.WriteTreeAsync(basePath, newBase);
            return new WriteResult(WriteOutcome.Written, new JsonArray(prepared
                .Where(p => p.basePath.Depth == Session.RecordDepth && p.basePath.Segments[0] == "user_progress")
                .Select(p => (JsonNode?)new JsonObject { ["uid"] = p.basePath.Last, ["record"] = p.newBase?.DeepClone() }).ToArray()));
        });
        if (result.Outcome != WriteOutcome.Written) return result;
        if (ProgressWritten is { } hook && result.Current is JsonArray records)
            foreach (var r in records)
                await hook(r!["uid"]!.GetValue<string>(), r["record"]);
        return new WriteResult(WriteOutcome.Written);
    }

    public Task<WriteResult> WriteAsync(Caller caller, DbPath path, JsonNode? value, string? ifMatch = null) =>
        WriteAsync(caller, [(path, value)], ifMatch);

    /// <summary>An ordered query at <paramref name="path"/>; the matching children in ascending order.</summary>
    public async Task<List<(string key, JsonNode? value)>> QueryAsync(DbPath path, string orderBy, IndexRange range, int? limit, bool last)
    {
        if (orderBy is not ("$key" or "$value" or "$priority") && path.Depth == 1 && store.Indexes.Has(path.Text, orderBy))
            return await store.ReadAsync(s => s.QueryIndexAsync(path.Text, orderBy, range, limit, last));
        var node = await ReadAsync(path);
        var children = node is JsonObject obj ? obj.Select(p => (p.Key, p.Value)).ToList() : [];
        Func<(string key, JsonNode? value), JsonNode?> sortValue = orderBy switch
        {
            "$key" => c => JsonValue.Create(c.key),
            "$value" => c => c.value,
            "$priority" => _ => null,
            _ => c => Tree.Get(c.value, DbPath.Parse(orderBy)),
        };
        var sorted = children.Where(c => range.Contains(sortValue(c)))
            .Order(Comparer<(string key, JsonNode? value)>.Create((a, b) =>
            {
                var byValue = orderBy == "$key" ? 0 : Tree.CompareValues(sortValue(a), sortValue(b));
                return byValue != 0 ? byValue : Tree.CompareKeys(a.key, b.key);
            })).ToList();
        if (limit is { } n) sorted = last ? sorted.TakeLast(n).ToList() : sorted.Take(n).ToList();
        return sorted;
    }
}
