// The push inbox: devices register with tags and topics and get a secret; an admin send puts one
// message into the inbox of every device it reaches; a device fetches only its own pending messages and
// acknowledges each once it has opened it.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Cloud.Admin;
using Quillix.Cloud.Identity;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Push;

/// <summary>
/// Maps the inbox routes onto two tables, push_devices and push_messages. Device routes other than
/// registration go through Device, which checks the bearer secret against the stored hash before it
/// hands the id to the handler. Tags and topics are kept as JSON text: Merge and Topics check them
/// on the way in, and Audience turns the target of a send into a predicate that SendAsync runs over
/// the device rows. Changes to a device and its acknowledgements share the lock "device:" plus id,
/// while sends share "push-send". A message is pending as long as its delivered column is NULL.
/// </summary>
internal static class PushInbox
{
    public const int MaxTags = 100;
    /// <summary>
    /// Bounds both a fetch and an acknowledgement, so one fetched batch can be acknowledged in one
    /// request; keep the two limits equal.
    /// </summary>
    public const int MaxFetch = 100;

    public static void Map(WebApplication app, CloudServices cloud)
    {
        app.MapPost("/push/devices", ctx => RegisterAsync(ctx, cloud));

        // Tags are merged key by key but topics are replaced as a whole. The read, the merge and
        // the update sit under the device's lock, so two patches of one device cannot overwrite
        // each other's tags.
        app.MapMethods("/push/devices/{id}", ["PATCH"], ctx => Device(ctx, cloud, async id =>
        {
            var body = await Http.ReadObjectAsync(ctx, 64 * 1024) ?? new JsonObject();
            var result = await cloud.Store.WriteAsync([new LockKey("device:" + id)], async s =>
            {
                // The index relies on Device having found this row before the handler ran.
                var row = (await s.QueryAsync("SELECT tags, topics FROM push_devices WHERE id = @i", ("i", id)))[0];
                var tags = (JsonObject)JsonNode.Parse((string)row[0]!)!;
                var topics = (JsonArray)JsonNode.Parse((string)row[1]!)!;
                // Merge may have applied some changes before it reports an error. Leaving here
                // skips the UPDATE, so a half-merged object is not stored.
                if (Merge(tags, body["tags"]) is { } e) return (JsonNode?)JsonValue.Create(e);
                // An absent "topics" keeps the stored list, while an explicit null reaches Topics,
                // comes back as an empty list and clears it.
                if (body.ContainsKey("topics"))
                {
                    if (Topics(body["topics"]) is not { } t) return JsonValue.Create("topics is a list of names");
                    topics = t;
                }
                await s.ExecAsync("UPDATE push_devices SET tags = @t, topics = @p WHERE id = @i", ("t", tags.ToJsonString()), ("p", topics.ToJsonString()), ("i", id));
                return new JsonObject { ["tags"] = tags.DeepClone(), ["topics"] = topics.DeepClone() };
            });
            // The write answers both outcomes as one JsonNode: a JsonValue carries the error text,
            // an object the new state.
            if (result is JsonValue error) await Http.Error(ctx, 400, error.GetValue<string>());
            else await Http.Json(ctx, 200, result);
        }));

        // Fetching leaves a message pending: only the device's acknowledgement, sent once the message is
        // opened, takes it out, so a message fetched by a run that ends before opening it comes again.
        app.MapGet("/push/devices/{id}/messages", ctx => Device(ctx, cloud, async id =>
        {
            // The lowest ids come first and nothing is marked here, so with 150 pending the same
            // first 100 return until some of them are acknowledged.
            var rows = await cloud.Store.ReadAsync(s => s.QueryAsync(
                $"SELECT id, payload, created FROM push_messages WHERE device_id = @d AND delivered IS NULL ORDER BY id LIMIT {MaxFetch}", ("d", id)));
            var list = new JsonArray();
            foreach (var r in rows)
            {
                // The stored payload is an object of title, body and data; id and created come
                // from their own columns and are added beside them.
                var m = (JsonObject)JsonNode.Parse((string)r[1]!)!;
                m["id"] = Convert.ToInt64(r[0], CultureInfo.InvariantCulture);
                m["created"] = Convert.ToInt64(r[2], CultureInfo.InvariantCulture);
                list.Add((JsonNode)m);
            }
            await Http.Json(ctx, 200, new JsonObject { ["messages"] = list });
        }));

        app.MapPost("/push/devices/{id}/messages/ack", ctx => Device(ctx, cloud, async id =>
        {
            var body = await Http.ReadObjectAsync(ctx, 64 * 1024);
            var ids = new List<long>();
            // A missing body ends here too, because body?["ids"] is then null.
            if (body?["ids"] is not JsonArray given || given.Count > MaxFetch) { await Http.Error(ctx, 400, $"ids is a list of at most {MaxFetch} message ids"); return; }
            foreach (var n in given)
            {
                // One bad id, such as 1.5 or a text, refuses the whole request before anything is
                // written.
                if (n is not JsonValue v || !v.TryGetValue<long>(out var mid)) { await Http.Error(ctx, 400, "a message id is a whole number"); return; }
                ids.Add(mid);
            }
            var acknowledged = await cloud.Store.WriteAsync([new LockKey("device:" + id)], async s =>
            {
                var n = 0;
                // The device_id condition keeps a device from acknowledging another's messages,
                // and the NULL condition keeps the first delivery time and makes a repeat count
                // zero. With ids [5, 5, 9], where 5 is pending and 9 already acknowledged, the
                // answer is 1.
                foreach (var mid in ids.Distinct())
                    n += await s.ExecAsync("UPDATE push_messages SET delivered = @t WHERE id = @i AND device_id = @d AND delivered IS NULL",
                        ("t", cloud.NowSeconds), ("i", mid), ("d", id));
                return n;
            });
            await Http.Json(ctx, 200, new JsonObject { ["acknowledged"] = acknowledged });
        }));

        app.MapPost("/admin/push", AdminAuth.Only(cloud, async ctx =>
        {
            var body = await Http.ReadObjectAsync(ctx, 64 * 1024);
            var (sent, error) = body is null ? (0, "the body is a message") : await SendAsync(cloud, body, preview: false);
            if (error is not null) await Http.Error(ctx, 400, error);
            else await Http.Json(ctx, 200, new JsonObject { ["sent"] = sent });
        }));
    }

    /// <summary>
    /// Puts the message into the inbox of every matching device (or, as a preview, only counts them); the
    /// number reached, or why the message was refused.
    /// </summary>
    public static async Task<(int sent, string? error)> SendAsync(CloudServices cloud, JsonObject body, bool preview)
    {
        // Anything but an object under "data" becomes an empty object. The clone is needed because
        // a JsonNode can have only one parent, and data already belongs to body.
        var payload = new JsonObject
        {
            ["title"] = Http.Str(body, "title") ?? "",
            ["body"] = Http.Str(body, "body") ?? "",
            ["data"] = body["data"] is JsonObject data ? data.DeepClone() : new JsonObject(),
        };
        // A top-level special_gifts is moved into data and replaces an entry of that name there.
        // It happens before the check below, so the check sees the final map.
        if (Http.Str(body, "special_gifts") is { } gift) payload["data"]!["special_gifts"] = gift;
        // Numbers, nulls and nested values are refused: {"n": "1"} passes, {"n": 1} does not.
        if (payload["data"] is JsonObject d && d.Any(p => p.Value is not JsonValue v || v.GetValueKind() != JsonValueKind.String))
            return (0, "data is a map of texts");
        // The audience is settled before the write starts, so a filter that is not understood
        // reaches no device.
        if (Audience(body) is not { } matches)
            return (0, "audience is \"all\", {\"topic\": name} or {\"tags\": [{\"key\", \"relation\", \"value\"}, ...]}");
        // Each device is matched in memory against its parsed tags and topics. A preview takes the
        // same path and lock and skips just the INSERT, so its count follows the same matching as
        // a real send.
        var sent = await cloud.Store.WriteAsync([new LockKey("push-send")], async s =>
        {
            var devices = await s.QueryAsync("SELECT id, tags, topics FROM push_devices");
            var n = 0;
            foreach (var dev in devices)
            {
                if (!matches((JsonObject)JsonNode.Parse((string)dev[1]!)!, (JsonArray)JsonNode.Parse((string)dev[2]!)!)) continue;
                if (!preview)
                    await s.ExecAsync("INSERT INTO push_messages (device_id, payload, created) VALUES (@d, @p, @c)",
                        ("d", dev[0]), ("p", payload.ToJsonString()), ("c", cloud.NowSeconds));
                n++;
            }
            return n;
        });
        return (sent, null);
    }

    private static async Task RegisterAsync(HttpContext ctx, CloudServices cloud)
    {
        var body = await Http.ReadObjectAsync(ctx, 64 * 1024) ?? new JsonObject();
        var tags = new JsonObject();
        // Merging into an empty object applies the same limits as a later patch; a tag given as
        // null is simply left out.
        if (Merge(tags, body["tags"]) is { } tagError) { await Http.Error(ctx, 400, tagError); return; }
        // Absent topics give an empty list, so null here means the list was refused.
        if (Topics(body["topics"]) is not { } topics) { await Http.Error(ctx, 400, "topics is a list of names"); return; }
        var id = Secrets.NewToken(16);
        var secret = Secrets.NewToken();
        // No lock is named, as the id was generated just above and no other request can be working
        // on it yet.
        await cloud.Store.WriteAsync([], s => s.ExecAsync(
            "INSERT INTO push_devices (id, secret_hash, tags, topics, created) VALUES (@i, @h, @t, @p, @c)",
            ("i", id), ("h", Secrets.Hash(secret)), ("t", tags.ToJsonString()), ("p", topics.ToJsonString()), ("c", cloud.NowSeconds)));
        // The plain secret leaves in this answer alone; the table holds its hash, so a device that
        // loses the secret cannot get it again from here.
        await Http.Json(ctx, 201, new JsonObject { ["device_id"] = id, ["device_secret"] = secret, ["tags"] = tags, ["topics"] = topics });
    }

    // The device named in the address, if the request carries its secret.
    private static async Task Device(HttpContext ctx, CloudServices cloud, Func<string, Task> body)
    {
        var id = (string)ctx.Request.RouteValues["id"]!;
        var secret = Http.Bearer(ctx);
        var hash = (string?)await cloud.Store.ReadAsync(s => s.ScalarAsync("SELECT secret_hash FROM push_devices WHERE id = @i", ("i", id)));
        // An unknown id, a missing secret and a wrong one get the same answer, which therefore
        // does not tell whether the device exists.
        if (hash is null || secret is null || !Secrets.SameHash(secret, hash))
        {
            await Http.Error(ctx, 401, "Permission denied");
            return;
        }
        await body(id);
    }

    /// <summary>
    /// Applies changes to tags in place and returns null, or the reason for a refusal. Earlier keys
    /// stay applied when a later one is refused, so a caller must drop tags on an error.
    /// </summary>
    private static string? Merge(JsonObject tags, JsonNode? changes)
    {
        if (changes is null) return null;
        if (changes is not JsonObject o) return "tags is an object of texts";
        foreach (var (k, v) in o)
        {
            if (k.Length is 0 or > 128) return "a tag name has 1 to 128 characters";
            // Removing first lets a null value delete the tag: {"a": null, "b": "2"} drops a and
            // sets b.
            tags.Remove(k);
            if (v is null) continue;
            // Tags are stored as text only, so numbers are written in the invariant culture and
            // true becomes "True". Objects and arrays give null and are refused below.
            var text = v is JsonValue jv ? jv.GetValueKind() switch
            {
                JsonValueKind.String => jv.GetValue<string>(),
                JsonValueKind.Number => Database.Tree.Num(jv).ToString(CultureInfo.InvariantCulture),
                JsonValueKind.True => "True",
                JsonValueKind.False => "False",
                _ => null,
            } : null;
            if (text is null || text.Length > 256) return "a tag value is a text of at most 256 characters";
            tags[k] = text;
        }
        // The limit is checked after all changes, so a device with 100 tags may add one and remove
        // another in one request, in either order.
        return tags.Count > MaxTags ? $"a device has at most {MaxTags} tags" : null;
    }

    /// <summary>
    /// Null means refused, an empty list means none were given. Accepts up to 20 names of 1 to 64
    /// characters, copied into a new array because the given nodes already belong to the request
    /// body.
    /// </summary>
    private static JsonArray? Topics(JsonNode? node)
    {
        if (node is null) return [];
        if (node is not JsonArray a || a.Count > 20) return null;
        var names = new JsonArray();
        foreach (var t in a)
        {
            if (t is not JsonValue v || !v.TryGetValue<string>(out var s) || s.Length is 0 or > 64) return null;
            names.Add((JsonNode)JsonValue.Create(s));
        }
        return names;
    }

    /// <summary>
    /// Builds a test over a device's tags and topics, or returns null when the audience is not
    /// understood. A missing audience means every device. The topic case comes first, so an object
    /// holding both a topic and tags is matched by topic alone.
    /// </summary>
    private static Func<JsonObject, JsonArray, bool>? Audience(JsonObject body)
    {
        switch (body["audience"])
        {
            case null:
            case JsonValue all when all.TryGetValue<string>(out var a) && a == "all":
                return (_, _) => true;
            case JsonObject o when Http.Str(o, "topic") is { Length: > 0 } topic:
                return (_, topics) => topics.Any(t => t?.GetValue<string>() == topic);
            case JsonObject o when o["tags"] is JsonArray filters && filters.Count > 0:
            {
                var tests = new List<Func<JsonObject, bool>>();
                foreach (var f in filters)
                {
                    var key = Http.Str(f as JsonObject, "key");
                    var relation = Http.Str(f as JsonObject, "relation") ?? "=";
                    var value = Http.Str(f as JsonObject, "value") ?? "";
                    if (string.IsNullOrEmpty(key)) return null;
                    // A device without the tag passes "!=" and fails "=", even against an empty
                    // value, because null differs from any text. The order relations compare
                    // numbers, so "10" is above "9", and they fail when either side does not
                    // parse.
                    Func<JsonObject, bool>? test = relation switch
                    {
                        "=" => t => Tag(t, key) == value,
                        "!=" => t => Tag(t, key) != value,
                        "exists" => t => Tag(t, key) is not null,
                        "not_exists" => t => Tag(t, key) is null,
                        ">" or "<" => t => double.TryParse(Tag(t, key), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                            && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && (relation == ">" ? x > y : x < y),
                        _ => null,
                    };
                    if (test is null) return null;
                    tests.Add(test);
                }
                // Filters are joined by "and": a device must pass each of them.
                return (tags, _) => tests.All(t => t(tags));
            }
            default:
                return null;
        }
    }

    private static string? Tag(JsonObject tags, string key) => Http.Str(tags, key);
}
