// The realtime database's REST protocol under /db: GET/PUT/PATCH/POST/DELETE of "<path>.json".
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Cloud.Identity;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Database;

/// <summary>
/// Translates REST requests on database paths into calls on DatabaseService and its results back
/// into status codes. Handle does what all methods share, in order: path, caller, then options. A
/// GET goes on to Get, which reads a value or runs an ordered query. The other methods become a
/// list of (path, value) pairs handed over in a single WriteAsync call, where the write rules and
/// the if-match condition are applied. Each refusal sends its own answer and returns at once.
/// </summary>
internal static class DatabaseEndpoints
{
    public const string Prefix = "/db";

    public static void Map(WebApplication app, CloudServices cloud)
    {
        app.MapMethods(Prefix + "/{**path}", ["GET", "PUT", "PATCH", "POST", "DELETE"], ctx => Handle(ctx, cloud));
        app.MapMethods(Prefix, ["GET", "PUT", "PATCH", "POST", "DELETE"], ctx => Handle(ctx, cloud));
    }

    private static async Task Handle(HttpContext ctx, CloudServices cloud)
    {
        // For "/db/users/u1.json" this leaves "/users/u1.json", and dropping the last five
        // characters gives the segments users and u1. "/db/.json" addresses the root, while a bare
        // "/db" leaves nothing and gets the 404.
        var raw = ctx.Request.Path.Value![Prefix.Length..];
        if (!raw.EndsWith(".json", StringComparison.Ordinal))
        {
            await Http.Error(ctx, 404, "Not found: database addresses end in .json");
            return;
        }
        var path = DbPath.TryParse(raw[..^5], out var pathError);
        if (path is null)
        {
            await Http.Error(ctx, 400, pathError!);
            return;
        }
        var q = ctx.Request.Query;
        var caller = Caller.Anonymous;
        // A missing or empty auth means an anonymous caller, but a token that fails the check ends
        // in 401 rather than falling back to anonymous.
        if (q.TryGetValue("auth", out var auth) && !string.IsNullOrEmpty(auth))
        {
            var who = await cloud.AuthenticateAsync(auth.ToString());
            if (who.error is not null)
            {
                await Http.Error(ctx, 401, who.error);
                return;
            }
            caller = who.caller;
        }
        var pretty = q["print"] == "pretty";
        var silent = q["print"] == "silent";
        if (q.TryGetValue("writeSizeLimit", out var wsl) && wsl.ToString() is not ("tiny" or "small" or "medium" or "large" or "unlimited"))
        {
            await Http.Error(ctx, 400, "writeSizeLimit must be tiny, small, medium, large or unlimited");
            return;
        }
        var ifMatch = ctx.Request.Headers["if-match"].ToString();
        var wantsETag = string.Equals(ctx.Request.Headers["X-Firebase-ETag"], "true", StringComparison.OrdinalIgnoreCase);
        var method = ctx.Request.Method;

        if (method == "GET")
        {
            await Get(ctx, cloud, path, caller, pretty, silent, wantsETag, ifMatch);
            return;
        }
        // && binds tighter than ||, so this refuses PATCH or POST with if-match, and also PATCH
        // asking for an ETag. Get refuses if-match itself, which leaves the condition to PUT and
        // DELETE.
        if (method is "PATCH" or "POST" && ifMatch.Length > 0 || method == "PATCH" && wantsETag)
        {
            await Http.Error(ctx, 400, "ETags and if-match are supported for GET, PUT and DELETE only");
            return;
        }
        JsonNode? value = null;
        if (method != "DELETE")
        {
            var body = await Http.ReadBodyAsync(ctx, cloud.Options.MaxBodyBytes);
            if (body is null)
            {
                ctx.Response.Headers.Connection = "close"; // the rest of the body is never read
                await Http.Error(ctx, 413, $"Payload too large: the limit is {cloud.Options.MaxBodyBytes} bytes");
                return;
            }
            // The path's depth is passed along because the body's levels come on top of it. A POST
            // adds one for the generated key, so a POST to /a/b passes 3. Member names may be
            // whole paths only in a PATCH.
            value = Tree.ParseBody(body, path.Depth + (method == "POST" ? 1 : 0), out var bodyError, memberPaths: method == "PATCH");
            if (bodyError is not null)
            {
                await Http.Error(ctx, 400, bodyError);
                return;
            }
        }

        List<(DbPath, JsonNode?)> writes;
        JsonNode? answer;
        switch (method)
        {
            case "PUT":
                writes = [(path, value)];
                answer = value;
                break;
            case "DELETE":
                writes = [(path, null)];
                answer = null;
                break;
            case "POST":
            {
                // The value goes under a key made here from the current time, and the client
                // learns that key only from the "name" in the answer.
                var key = Secrets.PushKey(cloud.Time.GetUtcNow().ToUnixTimeMilliseconds());
                writes = [(path.Child(key), value)];
                answer = new JsonObject { ["name"] = key };
                break;
            }
            default: // PATCH
            {
                if (value is not JsonObject members)
                {
                    await Http.Error(ctx, 400, "Invalid data; couldn't parse JSON object. An update takes an object of paths and values.");
                    return;
                }
                writes = [];
                // Each member name is a path relative to the request: a PATCH of /users/u1 with
                // {"stats/wins": 3} writes /users/u1/stats/wins and leaves its siblings alone.
                foreach (var (k, v) in members)
                {
                    var rel = DbPath.TryParse(k, out var relError);
                    // TryParse limits only the relative part and Append checks nothing, so the sum
                    // is tested here: 30 levels plus 3 exceeds 32. A root or too deep path has no
                    // relError, hence the fallback text.
                    if (rel is null || rel.IsRoot || path.Depth + rel.Depth > DbPath.MaxDepth)
                    {
                        await Http.Error(ctx, 400, relError ?? $"Invalid path in update: '{k}'");
                        return;
                    }
                    writes.Add((path.Append(rel), Tree.Normalize(v)));
                }
                // Writes are applied one after another, so overlapping paths would make the result
                // depend on member order. Both orders of each pair are tried, since the ancestor
                // may come second. Equal paths are caught too: "a/b" and "a//b" are different
                // members but the same location.
                for (var i = 0; i < writes.Count; i++)
                    for (var j = 0; j < writes.Count; j++)
                        if (i != j && writes[i].Item1.IsAncestorOrSelfOf(writes[j].Item1))
                        {
                            await Http.Error(ctx, 400, $"Invalid data; path {writes[i].Item1} is an ancestor of {writes[j].Item1} in the same update");
                            return;
                        }
                answer = value;
                break;
            }
        }

        // All pairs go in one call, so a PATCH is written as a whole or not at all. An empty
        // if-match becomes null, meaning no condition.
        var result = await cloud.Database.WriteAsync(caller, writes, ifMatch.Length > 0 ? ifMatch : null);
        switch (result.Outcome)
        {
            case WriteOutcome.Denied:
                await Http.Error(ctx, 401, "Permission denied");
                return;
            case WriteOutcome.Conflict:
                // The client gets the value now stored together with its tag, so it can redo its
                // change and retry with that tag.
                ctx.Response.Headers.ETag = Tree.ETag(result.Current);
                await Http.Json(ctx, 412, result.Current, pretty);
                return;
        }
        // After a PUT the tag is that of the value sent; after a DELETE it is that of null, since
        // nothing is left at the path.
        if (wantsETag) ctx.Response.Headers.ETag = Tree.ETag(method == "PUT" ? value : null);
        if (silent)
        {
            ctx.Response.StatusCode = 204;
            return;
        }
        await Http.Json(ctx, 200, answer, pretty);
    }

    private static async Task Get(HttpContext ctx, CloudServices cloud, DbPath path, Caller caller, bool pretty, bool silent, bool wantsETag, string ifMatch)
    {
        var q = ctx.Request.Query;
        if (ifMatch.Length > 0)
        {
            await Http.Error(ctx, 400, "if-match is not supported for GET");
            return;
        }
        string[] filters = ["startAt", "endAt", "equalTo", "limitToFirst", "limitToLast"];
        var hasFilter = filters.Any(q.ContainsKey);
        var hasOrder = q.ContainsKey("orderBy");
        var shallow = q["shallow"] == "true";
        if (hasFilter && !hasOrder)
        {
            await Http.Error(ctx, 400, "orderBy must be defined when other query parameters are defined");
            return;
        }
        if (shallow && (hasFilter || hasOrder))
        {
            await Http.Error(ctx, 400, "Mixing 'shallow' and querying parameters is not supported");
            return;
        }
        // This one check on the queried path covers all the children returned, as neither
        // ReadAsync nor QueryAsync looks at the caller.
        if (!cloud.Database.CanRead(caller, path))
        {
            await Http.Error(ctx, 401, "Permission denied");
            return;
        }
        if (!hasOrder)
        {
            var value = await cloud.Database.ReadAsync(path);
            // Done before the tag is computed, so a shallow read's ETag belongs to the shallow
            // form and not to the full value.
            if (shallow) value = Tree.Shallow(value);
            if (wantsETag) ctx.Response.Headers.ETag = Tree.ETag(value);
            if (silent)
            {
                ctx.Response.StatusCode = 204;
                return;
            }
            await Http.Json(ctx, 200, value, pretty);
            return;
        }

        // The parameter is JSON, so the quotes are part of it: orderBy="score" works, while a bare
        // score does not parse and is refused.
        if (JsonString(q["orderBy"]) is not { } orderBy || orderBy.Length == 0)
        {
            await Http.Error(ctx, 400, "orderBy must be a valid JSON encoded path");
            return;
        }
        // The three special names skip path parsing, which would reject their '$', and need no
        // index. Any other order is a child path that must be indexed for this location.
        if (orderBy is not ("$key" or "$value" or "$priority"))
        {
            var child = DbPath.TryParse(orderBy, out _);
            if (child is null || child.IsRoot)
            {
                await Http.Error(ctx, 400, "orderBy must be a valid JSON encoded path");
                return;
            }
            if (!cloud.Database.Store.Indexes.Has(path.Text, child.Text))
            {
                await Http.Error(ctx, 400, $"Index not defined, add \".indexOn\": \"{child.Text}\", for path \"/{path.Text}\", to the rules");
                return;
            }
            // The parsed text replaces the raw one, so "a//b" is passed on as "a/b", the same form
            // the index was looked up by.
            orderBy = child.Text;
        }
        var range = new IndexRange();
        // Each bound sets a flag beside its value because null is a valid bound: startAt=null
        // gives HasStart with a null StartAt, which differs from no startAt at all.
        foreach (var (name, apply) in new (string, Func<IndexRange, JsonNode?, IndexRange>)[]
        {
            ("startAt", (r, v) => r with { HasStart = true, StartAt = v }),
            ("endAt", (r, v) => r with { HasEnd = true, EndAt = v }),
            ("equalTo", (r, v) => r with { HasEqual = true, EqualTo = v }),
        })
        {
            if (!q.TryGetValue(name, out var text)) continue;
            if (!TryPrimitive(text.ToString(), out var bound))
            {
                await Http.Error(ctx, 400, $"{name}: Constraint index field must be a JSON primitive");
                return;
            }
            range = apply(range, bound);
        }
        if (range.HasEqual && (range.HasStart || range.HasEnd))
        {
            await Http.Error(ctx, 400, "equalTo cannot be combined with startAt or endAt");
            return;
        }
        int? limit = null;
        var last = false;
        if (q.ContainsKey("limitToFirst") && q.ContainsKey("limitToLast"))
        {
            await Http.Error(ctx, 400, "limitToFirst and limitToLast cannot both be defined");
            return;
        }
        foreach (var name in new[] { "limitToFirst", "limitToLast" })
        {
            if (!q.TryGetValue(name, out var text)) continue;
            // NumberStyles.None takes digits only, so signs and spaces fail, as do 0 and numbers
            // too big for an int.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                await Http.Error(ctx, 400, $"{name} must be a positive integer");
                return;
            }
            limit = n;
            // At most one of the two names is present by now, so the loop sets limit and last no
            // more than once.
            last = name == "limitToLast";
        }
        var rows = await cloud.Database.QueryAsync(path, orderBy, range, limit, last);
        var result = new JsonObject();
        // A JsonNode can have only one parent and a row may still belong to the tree it was read
        // from, so it is copied before being attached. JsonObject keeps insertion order, which
        // preserves the ascending order of the rows.
        foreach (var (key, v) in rows) result[key] = v?.DeepClone();
        if (silent)
        {
            ctx.Response.StatusCode = 204;
            return;
        }
        await Http.Json(ctx, 200, result, pretty);
    }

    /// <summary>
    /// Gives null for a missing parameter, malformed JSON and JSON that is not a string, so the
    /// caller needs only one refusal.
    /// </summary>
    private static string? JsonString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonNode.Parse(text) is JsonValue v && v.TryGetValue<string>(out var s) ? s : null; }
        catch (JsonException) { return null; }
    }

    private static bool TryPrimitive(string text, out JsonNode? value)
    {
        value = null;
        try
        {
            // The text "null" parses to a null node and passes as a bound; only objects, arrays
            // and malformed text are refused.
            var node = JsonNode.Parse(text);
            if (node is JsonObject or JsonArray) return false;
            value = Tree.Normalize(node);
            return true;
        }
        catch (JsonException) { return false; }
    }
}
