// The database's rules document: ".read" and ".write" grant downwards (the first grant on the way down
// wins), ".validate" must hold at every written level that keeps a value, ".indexOn" names the indexes.
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Rules;

/// <summary>
/// One level of the rules tree. Parsing sets Wildcard (the key with its leading $) and WildcardNode
/// together, so a test of WildcardNode is enough to know that both are there.
/// </summary>
public sealed class RuleNode
{
    /// <summary>
    /// Null means the level has no such rule: a missing Read or Write grants nothing, a missing
    /// Validate restricts nothing.
    /// </summary>
    public RuleExpression? Read, Write, Validate;
    public List<string> IndexOn = [];
    public Dictionary<string, RuleNode> Children = new(StringComparer.Ordinal);
    public string? Wildcard;
    public RuleNode? WildcardNode;

    /// <summary>
    /// Steps one key down. A named child wins over the wildcard, so with children "a" and "$x" the
    /// key "a" leaves vars untouched, while "b" sets vars["$x"] = "b". Null means the rules say
    /// nothing about that key. The method writes into the caller's dictionary, so a caller that
    /// visits siblings must pass a copy for each.
    /// </summary>
    public RuleNode? Next(string key, Dictionary<string, string> vars)
    {
        if (Children.TryGetValue(key, out var named)) return named;
        if (WildcardNode is null) return null;
        vars[Wildcard!] = key;
        return WildcardNode;
    }
}

public sealed class RulesDocument
{
    public RuleNode Root { get; }
    public IndexSpec Indexes { get; }

    private RulesDocument(RuleNode root, IndexSpec indexes)
    {
        Root = root;
        Indexes = indexes;
    }

    public static RulesDocument Shipped()
    {
        using var s = typeof(RulesDocument).Assembly.GetManifestResourceStream("Quillix.Cloud.rules.json")
            ?? throw new InvalidOperationException("the rules document is not in the build");
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd());
    }

    /// <summary>Reads the document; anything outside the understood subset throws <see cref="RuleSyntaxException"/>.</summary>
    public static RulesDocument Parse(string json)
    {
        JsonNode? doc;
        // Comments are allowed in the document and skipped. A JSON error is rethrown as
        // RuleSyntaxException, so callers see one exception type for bad text and bad rules.
        try { doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new RuleSyntaxException("the rules document is not JSON: " + e.Message); }
        if (doc is not JsonObject top || top.Count != 1 || top["rules"] is not JsonObject rules)
            throw new RuleSyntaxException("the rules document is {\"rules\": {...}}");
        // Filled by Node during the recursion, one entry for each location that has ".indexOn",
        // and then handed to the IndexSpec that the storage uses.
        var indexes = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var root = Node(rules, DbPath.Root, new HashSet<string>(StringComparer.Ordinal), indexes);
        return new RulesDocument(root, new IndexSpec(indexes));
    }

    /// <summary>
    /// Builds the node for one object and recurses into its children. Here at is the location
    /// reached so far, used for depth checks and messages, and vars holds the $ names that
    /// expressions at this level may use. The first problem throws, so no half-read tree gets out.
    /// </summary>
    private static RuleNode Node(JsonObject obj, DbPath at, HashSet<string> vars, Dictionary<string, IReadOnlyList<string>> indexes)
    {
        var node = new RuleNode();
        foreach (var (key, value) in obj)
        {
            switch (key)
            {
                case ".read":
                    // CanRead evaluates read rules without snapshots, so an expression that needs
                    // data is refused here rather than when a request arrives.
                    node.Read = Expression(value, key, at, vars, dataAllowed: false);
                    break;
                case ".write":
                    // Data is accepted from depth 2 on, where a whole record is at hand. At
                    // "weekly_leaderboard" (depth 1) an expression with newData is refused; one
                    // level below it is accepted.
                    node.Write = Expression(value, key, at, vars, dataAllowed: at.Depth >= Session.RecordDepth);
                    break;
                case ".validate":
                    node.Validate = Expression(value, key, at, vars, dataAllowed: at.Depth >= Session.RecordDepth);
                    break;
                case ".indexOn":
                    node.IndexOn = value switch
                    {
                        JsonValue v when v.GetValueKind() == JsonValueKind.String => [v.GetValue<string>()],
                        JsonArray a when a.All(x => x is JsonValue xv && xv.GetValueKind() == JsonValueKind.String) =>
                            a.Select(x => x!.GetValue<string>()).ToList(),
                        _ => throw new RuleSyntaxException($"{at}: .indexOn takes a name or a list of names"),
                    };
                    // Indexes are kept for locations one level down, where the records are.
                    if (at.Depth != 1 || vars.Count > 0) throw new RuleSyntaxException($"{at}: .indexOn is understood one level below the root only");
                    // Each name is parsed as a path inside the record and needs at least one
                    // segment, because the storage looks the child up with that path when it
                    // writes index rows.
                    foreach (var indexed in node.IndexOn)
                        if (DbPath.TryParse(indexed, out _) is not { Depth: > 0 }) throw new RuleSyntaxException($"{at}: cannot index '{indexed}'");
                    // The key is the location's text, the same form Session gets from a record's
                    // parent path when it looks up the indexed children.
                    indexes[at.Text] = node.IndexOn;
                    break;
                default:
                    if (key.StartsWith('.')) throw new RuleSyntaxException($"{at}: '{key}' is not understood");
                    if (value is not JsonObject child) throw new RuleSyntaxException($"{at}/{key}: a rule level must be an object");
                    if (key.StartsWith('$'))
                    {
                        if (node.Wildcard is not null) throw new RuleSyntaxException($"{at}: only one $ key per level");
                        node.Wildcard = key;
                        // The new name goes into a copy, so it is known below this wildcard but
                        // not in the sibling branches, which still use the outer set.
                        var inner = new HashSet<string>(vars, StringComparer.Ordinal) { key };
                        // The real key is unknown while parsing, so "_" stands in to keep the
                        // depth right. It can't end up in the indexes, because ".indexOn" is
                        // refused wherever a $ name is in scope.
                        node.WildcardNode = Node(child, at.Child("_"), inner, indexes);
                    }
                    else
                    {
                        if (DbPath.KeyProblem(key) is { } p) throw new RuleSyntaxException($"{at}/{key}: {p}");
                        node.Children[key] = Node(child, at.Child(key), vars, indexes);
                    }
                    break;
            }
        }
        return node;
    }

    private static RuleExpression Expression(JsonNode? value, string kind, DbPath at, HashSet<string> vars, bool dataAllowed)
    {
        RuleExpression e;
        // A JSON true or false becomes a constant. A string is parsed with the names in scope;
        // null, numbers, arrays and objects throw.
        if (value is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) e = RuleExpression.Constant(v.GetValue<bool>());
        else if (value is JsonValue s && s.GetValueKind() == JsonValueKind.String) e = RuleExpression.Parse(s.GetValue<string>(), vars);
        else throw new RuleSyntaxException($"{at}: {kind} takes true, false or an expression");
        if (e.UsesData && !dataAllowed) throw new RuleSyntaxException($"{at}: {kind} may use data and newData only on records (two levels down)");
        return e;
    }

    /// <summary>Whether the reader may read <paramref name="path"/> as a whole.</summary>
    public bool CanRead(DbPath path, string? uid, double now)
    {
        var vars = new Dictionary<string, string>(StringComparer.Ordinal);
        var node = Root;
        // Visits depth 0 up to path.Depth, at most Depth + 1 nodes. For "a/b" these are the root,
        // "a" and "b"; a read rule further down can't help, because the whole value is asked for.
        for (var i = 0; ; i++)
        {
            if (node.Read is { } r && r.Allows(new RuleContext { Uid = uid, Now = now, Variables = vars })) return true;
            if (i == path.Depth) return false;
            // A location without a rule level can't gain a grant any more, so the answer is no.
            node = node.Next(path.Segments[i], vars)!;
            if (node is null) return false;
        }
    }

    /// <summary>
    /// Whether the write of <paramref name="newBase"/> over <paramref name="oldBase"/> (both the values at
    /// <paramref name="basePath"/>, an ancestor-or-self of <paramref name="path"/>) is allowed and valid.
    /// </summary>
    public bool CanWrite(DbPath path, DbPath basePath, JsonNode? oldBase, JsonNode? newBase, string? uid, double now)
    {
        var vars = new Dictionary<string, string>(StringComparer.Ordinal);
        var node = Root;
        var granted = false;
        // The base may lie above the path, so only the rest of the path is followed inside it: a
        // base at depth 2 and a path at depth 3 leave one segment.
        var newAtPath = Tree.Get(newBase, path.Skip(basePath.Depth));
        for (var i = 0; node is not null; i++)
        {
            var here = path.Take(i);
            var ctx = Context(here, basePath, oldBase, newBase, uid, now, vars);
            // After the first grant the write rules further down are not evaluated, so they can't
            // take it back. The walk still goes on, because the validate rules on the way can
            // refuse the write.
            if (!granted && node.Write is { } w && w.Allows(ctx)) granted = true;
            // A level is validated while it keeps a value after the write (a delete below it still leaves it).
            var keepsValue = basePath.IsAncestorOrSelfOf(here) ? ctx.NewData!.Value is not null : newAtPath is not null;
            // Levels above the base have no snapshot to look at. They count as keeping a value
            // when the path itself gets one, since a stored value implies its ancestors.
            if (keepsValue && node.Validate is { } v && !v.Allows(ctx)) return false;
            if (i == path.Depth)
            {
                if (!granted) return false;
                // The path's own validate rule has just run, so only its descendants are left. A
                // delete has none.
                return newAtPath is null || ValidateBelow(node, here, basePath, oldBase, newBase, newAtPath, uid, now, vars);
            }
            node = node.Next(path.Segments[i], vars);
        }
        // The rules ended above the path, so no validate rule is left to ask and the grant
        // collected so far decides.
        return granted;
    }

    /// <summary>
    /// Checks the validate rules of everything inside the new value, depth first, and stops at the
    /// first refusal. Write rules are not asked here. A plain value has no children and passes.
    /// </summary>
    private static bool ValidateBelow(RuleNode node, DbPath at, DbPath basePath, JsonNode? oldBase, JsonNode? newBase, JsonNode value,
        string? uid, double now, Dictionary<string, string> vars)
    {
        if (value is not JsonObject obj) return true;
        foreach (var (key, child) in obj)
        {
            if (child is null) continue;
            // Each child gets its own copy, so the key bound to a $ name for one sibling isn't
            // seen by the next.
            var inner = new Dictionary<string, string>(vars, StringComparer.Ordinal);
            var next = node.Next(key, inner);
            // A child without a rule level is accepted together with all that lies below it.
            if (next is null) continue;
            var here = at.Child(key);
            if (next.Validate is { } v && !v.Allows(Context(here, basePath, oldBase, newBase, uid, now, inner))) return false;
            if (!ValidateBelow(next, here, basePath, oldBase, newBase, child, uid, now, inner)) return false;
        }
        return true;
    }

    private static RuleContext Context(DbPath here, DbPath basePath, JsonNode? oldBase, JsonNode? newBase, string? uid, double now,
        Dictionary<string, string> vars)
    {
        // Snapshots exist only from the base downwards; above it both stay null. Rules that use
        // data start at depth 2, so a base no deeper than that gives each of them its snapshots.
        var known = basePath.IsAncestorOrSelfOf(here);
        return new RuleContext
        {
            Uid = uid,
            Now = now,
            Variables = new Dictionary<string, string>(vars, StringComparer.Ordinal),
            Data = known ? new Snapshot(Tree.Get(oldBase, here.Skip(basePath.Depth))) : null,
            NewData = known ? new Snapshot(Tree.Get(newBase, here.Skip(basePath.Depth))) : null,
        };
    }
}
