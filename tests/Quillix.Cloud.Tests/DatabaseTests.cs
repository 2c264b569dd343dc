// The database protocol over real HTTP, on both storages: reads and writes, ordered queries against the
// protocol's sort order, ETag transactions, and the protocol's error answers.
using System.Net;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Each test starts its own server and reaches the database through TestServer.Db with the admin
/// token, so what is tested is the protocol and not the access rules. Most answers are compared as
/// exact text or as a list of keys in the order received, because clients depend on both. Canonical
/// sorts object keys where the order does not matter. Transaction is a small client for the ETag
/// protocol and reads its tags through Headers.ETag.
/// </summary>
public sealed class DatabaseTests
{
    private static readonly HttpMethod Patch = HttpMethod.Patch;

    [Theory, OnSqlite, OnPostgres]
    public async Task Writes_read_back_as_the_protocol_answers(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var admin = s.AdminToken;

        // The null child is dropped on writing, and the array comes back as an object with the
        // keys "0" and "1".
        var put = await s.Db(HttpMethod.Put, "a/b", admin, new JsonObject { ["x"] = 1, ["y"] = new JsonArray("p", "q"), ["z"] = null });
        Assert.True(put.StatusCode == HttpStatusCode.OK, await put.Content.ReadAsStringAsync());
        Assert.Equal("""{"x":1,"y":{"0":"p","1":"q"}}""", (await TestServer.Body(await s.Db(HttpMethod.Get, "a/b", admin)))!.ToJsonString());

        // A multi-path update merges; a plain value higher up gives way to an object below it.
        await s.Db(HttpMethod.Put, "a/plain", admin, 5);
        // The keys of the body are paths below "a". "b/x" changes only x and keeps its sibling y,
        // "c/d/e" creates the levels between, and "plain/k" replaces the 5 stored just before.
        var patch = await s.Db(Patch, "a", admin, new JsonObject { ["b/x"] = 2, ["c/d/e"] = true, ["plain/k"] = "v" });
        Assert.Equal(HttpStatusCode.OK, patch.StatusCode);
        Assert.Equal("""{"b":{"x":2,"y":{"0":"p","1":"q"}},"c":{"d":{"e":true}},"plain":{"k":"v"}}""",
            Canonical(await TestServer.Body(await s.Db(HttpMethod.Get, "a", admin))));
        // A shallow read stops one level down and gives true in place of each of these three
        // objects.
        Assert.Equal("""{"b":true,"c":true,"plain":true}""", Canonical(await TestServer.Body(await s.Db(HttpMethod.Get, "a", admin, query: "shallow=true"))));
        // A missing path is no error: the answer is the JSON text null, at any depth.
        Assert.Equal("null", await (await s.Db(HttpMethod.Get, "a/missing/deeper", admin)).Content.ReadAsStringAsync());

        // POST keys sort in the order they were made.
        var names = new List<string>();
        // The posts are awaited one by one, so the order of the list is the order of creation, and
        // sorting the names must not change it.
        for (var i = 0; i < 5; i++)
            names.Add((await TestServer.Body(await s.Db(HttpMethod.Post, "log", admin, i)))!["name"]!.GetValue<string>());
        Assert.Equal(names.Order(StringComparer.Ordinal), names);

        var silent = await s.Db(HttpMethod.Put, "a/b/x", admin, 3, "print=silent");
        Assert.Equal(HttpStatusCode.NoContent, silent.StatusCode);
        Assert.Equal("", await silent.Content.ReadAsStringAsync());

        // A delete answers null, and the shallow read after it shows that the siblings "c" and
        // "plain" stayed.
        var deleted = await s.Db(HttpMethod.Delete, "a/b", admin);
        Assert.Equal("null", await deleted.Content.ReadAsStringAsync());
        Assert.Equal("""{"c":true,"plain":true}""", Canonical(await TestServer.Body(await s.Db(HttpMethod.Get, "a", admin, query: "shallow=true"))));
        // Deleting the last child removes the parent too: no empty objects.
        await s.Db(HttpMethod.Delete, "a/c", admin);
        await s.Db(HttpMethod.Delete, "a/plain", admin);
        Assert.Equal("null", await (await s.Db(HttpMethod.Get, "a", admin)).Content.ReadAsStringAsync());
    }

    // The leaderboard location has "score" and "user_id" indexes; records without the child come first,
    // then false, true, numbers, strings, objects; ties by key.
    private static readonly (string key, JsonNode? score)[] Mixed =
    [
        ("k01", 10), ("k02", null), ("k03", "abc"), ("k04", false), ("k05", true), ("k06", -2.5),
        ("k07", new JsonObject { ["o"] = 1 }), ("k08", 10), ("k09", "Abc"), ("k10", 1e6), ("2", 3), ("10", 3),
    ];

    /// <summary>
    /// k02 has no score, then come false, true and -2.5. "2" and "10" tie at 3, and integer keys
    /// are compared as numbers, so 2 comes first. k01 and k08 tie at 10 and go by key. "Abc"
    /// precedes "abc" because capitals sort first, and the object in k07 ends the list.
    /// </summary>
    private static readonly string[] ExpectedOrder = ["k02", "k04", "k05", "k06", "2", "10", "k01", "k08", "k10", "k09", "k03", "k07"];

    /// <summary>
    /// take mirrors the limit in the query: null keeps the whole list, a positive number the first
    /// entries and a negative one the last. -4 expects k10, k09, k03, k07, still in ascending
    /// order.
    /// </summary>
    [Theory]
    [OnSqlite("", null), OnSqlite("limitToFirst=3", 3), OnSqlite("limitToLast=4", -4)]
    [OnPostgres("", null), OnPostgres("limitToLast=4", -4)]
    public async Task Ordered_queries_follow_the_protocols_sort_order(string storage, string limit, int? take)
    {
        await using var s = await TestServer.StartAsync(storage);
        var admin = s.AdminToken;
        var records = new JsonObject();
        foreach (var (key, score) in Mixed)
        {
            var r = new JsonObject { ["user_id"] = key, ["n"] = 1 };
            // A JsonNode can have only one parent, and Mixed is static and shared by all rows of
            // the theory, so a copy is added. Without it the second run would throw. A null score
            // is left out, to give a record with no such child.
            if (score is not null) r["score"] = score.DeepClone();
            records[key] = r;
        }
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Put, "weekly_leaderboard", admin, records)).StatusCode);

        var answer = await TestServer.Body(await s.Db(HttpMethod.Get, "weekly_leaderboard", admin, query: "orderBy=%22score%22" + (limit.Length > 0 ? "&" + limit : "")));
        var expected = take switch { null => ExpectedOrder, > 0 => ExpectedOrder.Take(take.Value), _ => ExpectedOrder.TakeLast(-take!.Value) };
        // JsonObject keeps the order in which the properties arrived, so this compares the
        // server's own order and not just the set of keys.
        Assert.Equal(expected, ((JsonObject)answer!).Select(p => p.Key));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Ranges_keys_and_values_select_as_the_protocol_does(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var admin = s.AdminToken;
        var board = new JsonObject();
        // Scores repeat every ten players, so each value from 0 to 9 belongs to three of them: 0
        // to u10, u20 and u30, and 9 to u9, u19 and u29.
        for (var i = 1; i <= 30; i++) board["u" + i] = new JsonObject { ["user_id"] = "u" + i, ["score"] = i % 10 };
        await s.Db(HttpMethod.Put, "weekly_leaderboard", admin, board);

        // Returns the keys in the order of the answer; a caller that only cares about membership
        // has to sort them itself.
        async Task<string[]> Keys(string path, string q) =>
            ((JsonObject)(await TestServer.Body(await s.Db(HttpMethod.Get, path, admin, query: q)))!).Select(p => p.Key).ToArray();

        Assert.Equal(["u10", "u20", "u30"], await Keys("weekly_leaderboard", "orderBy=%22score%22&equalTo=0"));
        // Both sides are sorted here, so only the selection is tested: the six players with a
        // score of 8 or 9.
        Assert.Equal(new[] { "u8", "u18", "u28", "u9", "u19", "u29" }.Order(StringComparer.Ordinal).ToArray(),
            (await Keys("weekly_leaderboard", "orderBy=%22score%22&startAt=8")).Order(StringComparer.Ordinal).ToArray());
        // All three have the score 9, so the key decides, and as text "u9" comes after "u29".
        Assert.Equal(["u19", "u29", "u9"], await Keys("weekly_leaderboard", "orderBy=%22score%22&limitToLast=3"));
        // Both bounds are inclusive, so 0 to 0 selects three players before the limit cuts them to
        // two.
        Assert.Equal(["u10", "u20"], await Keys("weekly_leaderboard", "orderBy=%22score%22&startAt=0&endAt=0&limitToFirst=2"));
        Assert.Equal(["u7"], await Keys("weekly_leaderboard", "orderBy=%22user_id%22&equalTo=%22u7%22"));

        // $key: integer keys first, by number; $value: the protocol's value order.
        await s.Db(HttpMethod.Put, "misc", admin, new JsonObject { ["b"] = 3, ["10"] = "x", ["9"] = true, ["a"] = 1, ["-1"] = null, ["c"] = 2 });
        Assert.Equal(["9", "10", "a", "b", "c"], await Keys("misc", "orderBy=%22$key%22"));
        Assert.Equal(["9", "a", "c", "b", "10"], await Keys("misc", "orderBy=%22$value%22"));
        Assert.Equal(["c", "b"], await Keys("misc", "orderBy=%22$value%22&startAt=2&endAt=3"));
    }

    /// <summary>
    /// The messages are compared in full, so their wording is part of the contract. A field that
    /// has an index in one location may lack it in another: "score" works for weekly_leaderboard
    /// but not for user_progress. The unquoted orderBy fails because the value must be a JSON
    /// string.
    /// </summary>
    [Theory]
    [InlineData("weekly_leaderboard", "limitToFirst=2", "orderBy must be defined when other query parameters are defined")]
    [InlineData("weekly_leaderboard", "startAt=1", "orderBy must be defined when other query parameters are defined")]
    [InlineData("weekly_leaderboard", "orderBy=%22levels%22&limitToLast=2", "Index not defined, add \".indexOn\": \"levels\", for path \"/weekly_leaderboard\", to the rules")]
    [InlineData("user_progress", "orderBy=%22score%22", "Index not defined, add \".indexOn\": \"score\", for path \"/user_progress\", to the rules")]
    [InlineData("weekly_leaderboard", "orderBy=score", "orderBy must be a valid JSON encoded path")]
    [InlineData("weekly_leaderboard", "orderBy=%22score%22&limitToFirst=0", "limitToFirst must be a positive integer")]
    [InlineData("weekly_leaderboard", "orderBy=%22score%22&startAt=%7B%7D", "startAt: Constraint index field must be a JSON primitive")]
    [InlineData("weekly_leaderboard", "shallow=true&orderBy=%22score%22", "Mixing 'shallow' and querying parameters is not supported")]
    public async Task Bad_queries_answer_the_protocols_400(string path, string query, string error)
    {
        await using var s = await TestServer.StartAsync();
        var r = await s.Db(HttpMethod.Get, path, s.AdminToken, query: query);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(error, (await TestServer.Body(r))!["error"]!.GetValue<string>());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task ETag_writes_succeed_only_on_the_current_tag_and_412_carries_the_value(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var admin = s.AdminToken;
        await s.Db(HttpMethod.Put, "counter", admin, 1);
        // The tag is requested with this header, and the later writes send it back in if-match.
        var get = await s.Db(HttpMethod.Get, "counter", admin, headers: ("X-Firebase-ETag", "true"));
        var tag = get.ETag();

        var ok = await s.Db(HttpMethod.Put, "counter", admin, 2, headers: ("if-match", tag));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // The tag belongs to the value 1, but 2 is stored by now, so the write is refused. The 412
        // carries the current value and its tag, and a client can try again without another read.
        var stale = await s.Db(HttpMethod.Put, "counter", admin, 3, headers: ("if-match", tag));
        Assert.Equal(HttpStatusCode.PreconditionFailed, stale.StatusCode);
        Assert.Equal("2", await stale.Content.ReadAsStringAsync());
        var fresh = stale.ETag();
        Assert.NotEqual(tag, fresh);
        // Deletes obey the same rule: the old tag is refused, and the tag from the 412 is
        // accepted.
        Assert.Equal(HttpStatusCode.PreconditionFailed, (await s.Db(HttpMethod.Delete, "counter", admin, headers: ("if-match", tag))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Delete, "counter", admin, headers: ("if-match", fresh))).StatusCode);
        // The tag of nothing also guards the creation of a value.
        var absent = (await s.Db(HttpMethod.Get, "counter", admin, headers: ("X-Firebase-ETag", "true"))).ETag();
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Put, "counter", admin, 7, headers: ("if-match", absent))).StatusCode);

        // if-match is for writes, so a read that carries it gets a 400. So does a PATCH that asks
        // for a tag.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Db(HttpMethod.Get, "counter", admin, headers: ("if-match", fresh))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Db(Patch, "", admin, new JsonObject { ["counter"] = 1 }, headers: ("X-Firebase-ETag", "true"))).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Two_concurrent_writers_lose_no_increment_through_the_transaction_loop(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var admin = s.AdminToken;
        // Two writers make 25 increments each, so the counter has to end at 50; a single lost
        // update would leave it lower.
        const int each = 25;
        var retries = 0;
        async Task Writer()
        {
            for (var i = 0; i < each; i++)
                retries += await Transaction.IncrementAsync(s.Http, "db/shared/count.json?auth=" + admin);
        }
        await Task.WhenAll(Writer(), Writer());
        Assert.Equal(2 * each, (await TestServer.Body(await s.Db(HttpMethod.Get, "shared/count", admin)))!.GetValue<long>());
    }

    /// <summary>
    /// Attribute arguments must be constants, so words such as DEEP, BIG and PATH33 stand for long
    /// input that the test builds below.
    /// </summary>
    [Theory]
    [InlineData("PUT", "a/b.c", "1", 400, "Invalid path")]
    [InlineData("PUT", "a/$x", "1", 400, "Invalid path")]
    [InlineData("PUT", "a", "{\"x#y\": 1}", 400, "couldn't parse key")]
    [InlineData("PUT", "a", "{\"ok\": {\"bad]\": 1}}", 400, "couldn't parse key")]
    [InlineData("PUT", "a", "{\"x\": ", 400, "couldn't parse JSON")]
    [InlineData("PUT", "a", "tru", 400, "couldn't parse JSON")]
    [InlineData("PATCH", "a", "5", 400, "couldn't parse JSON object")]
    [InlineData("PATCH", "", "{\"a\": 1, \"a/b\": 2}", 400, "is an ancestor of")]
    [InlineData("PUT", "deep", "DEEP", 400, "deeper than 32")]
    [InlineData("PUT", "", "DEEPER", 400, "deeper than 32")]
    [InlineData("PATCH", "deep", "DEEP_PATCH", 400, "deeper than 32")]
    [InlineData("PUT", "PATH33", "1", 400, "Path is too deep")]
    [InlineData("PUT", "a", "BIG", 413, "Payload too large")]
    public async Task Hostile_writes_are_refused_with_the_protocols_errors_and_the_server_keeps_serving(
        string method, string path, string body, int status, string error)
    {
        // Lowers the body limit to 64 KiB, so that a 100 KiB string is enough to go over it.
        // Options not copied here take their defaults.
        await using var s = await TestServer.StartAsync(tweak: o => new CloudOptions
        {
            DataDir = o.DataDir, Time = o.Time, PasswordIterations = o.PasswordIterations, RunPeriodJob = false, MaxBodyBytes = 64 * 1024,
        });
        var admin = s.AdminToken;
        // Gives the segments p0 to p32, which is 33 levels and one more than the 32 allowed.
        if (path == "PATH33") path = string.Join('/', Enumerable.Range(0, 33).Select(i => "p" + i));
        // The path "deep" is one level and the body adds 32, so path and body together reach 33.
        // Neither is over the limit alone.
        if (body == "DEEP") body = string.Concat(Enumerable.Repeat("{\"d\":", 32)) + "1" + new string('}', 32);
        if (body == "DEEPER") body = string.Concat(Enumerable.Repeat("{\"d\":", 40)) + "1" + new string('}', 40);
        // In a PATCH the path inside the key counts too: 1 for "deep", 3 for "a/b/c" and 29 in the
        // value make 33.
        if (body == "DEEP_PATCH") body = "{\"a/b/c\": " + string.Concat(Enumerable.Repeat("{\"d\":", 29)) + "1" + new string('}', 29) + "}";
        if (body == "BIG") body = "\"" + new string('x', 100 * 1024) + "\"";
        // The request is built by hand because some of the bodies are not valid JSON and must go
        // out exactly as written.
        var req = new HttpRequestMessage(new HttpMethod(method), $"db/{path}.json?auth={admin}") { Content = TestServer.Raw(body) };
        var r = await s.Http.SendAsync(req);
        Assert.Equal(status, (int)r.StatusCode);
        Assert.Contains(error, (await TestServer.Body(r))!["error"]!.GetValue<string>(), StringComparison.Ordinal);

        var still = await s.Db(HttpMethod.Put, "still", admin, 1);
        Assert.True(still.StatusCode == HttpStatusCode.OK, await still.Content.ReadAsStringAsync());
        // Many rows write to "a", and one holds a valid key beside a bad one. Reading null shows
        // that a refused write stores nothing, not even its valid part.
        Assert.Equal("null", await (await s.Db(HttpMethod.Get, "a", admin)).Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_client_that_never_finishes_its_headers_is_cut_off_while_others_are_served()
    {
        await using var s = await TestServer.StartAsync(tweak: o => new CloudOptions
        {
            DataDir = o.DataDir, Time = o.Time, PasswordIterations = o.PasswordIterations, RunPeriodJob = false,
            HeadersTimeout = TimeSpan.FromSeconds(2),
        });
        // A raw socket is needed, since HttpClient sends its headers complete.
        using var slow = new System.Net.Sockets.TcpClient();
        await slow.ConnectAsync(s.Server.BaseAddress.Host, s.Server.BaseAddress.Port);
        var stream = slow.GetStream();
        // The blank line that ends the headers is missing, so the server keeps waiting for more
        // until its 2 second limit.
        await stream.WriteAsync("GET /db/x.json HTTP/1.1\r\nHost: a\r\n"u8.ToArray());

        // Sent while the slow connection is still open, to show that it does not hold up others.
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Put, "x", s.AdminToken, 1)).StatusCode);

        var buffer = new byte[1024];
        // A read returns 0 once the server closes the connection. If that never happened, the
        // token would end the read with an exception after 20 seconds and the test would fail, not
        // hang.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        int n;
        var total = 0;
        while ((n = await stream.ReadAsync(buffer, cancel.Token)) > 0) total += n; // the server answers 408 or just closes
        Assert.True(total >= 0);
        Assert.False(cancel.IsCancellationRequested);
        Assert.Equal("1", await (await s.Db(HttpMethod.Get, "x", s.AdminToken)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Writes a node with its object keys sorted at every level of nested objects. Names are not
    /// escaped, which is enough for the plain keys used here, and objects inside arrays keep their
    /// order.
    /// </summary>
    private static string Canonical(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(",", o.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"\"{p.Key}\":{Canonical(p.Value)}")) + "}",
        null => "null",
        _ => node.ToJsonString(),
    };
}

/// <summary>
/// Both steps of the lookup are strict: a response with no ETag header, or with more than one
/// value, throws and fails the test.
/// </summary>
public static class Headers
{
    /// <summary>The protocol's ETag is a bare token, not a quoted HTTP entity tag, so it is read as text.</summary>
    public static string ETag(this HttpResponseMessage r) => r.Headers.GetValues("ETag").Single();
}

/// <summary>The client side of a transaction: GET with the tag, compute, PUT with if-match, retry from the 412.</summary>
public static class Transaction
{
    /// <summary>
    /// Returns how many writes were refused before one succeeded, so 0 means that the first try
    /// worked. maxRetries limits the writes, and running out of them throws. A status other than
    /// 200 or 412 fails the test at once.
    /// </summary>
    public static async Task<int> IncrementAsync(HttpClient http, string url, int maxRetries = 200)
    {
        var get = new HttpRequestMessage(HttpMethod.Get, url);
        get.Headers.TryAddWithoutValidation("X-Firebase-ETag", "true");
        var r = await http.SendAsync(get);
        var tag = r.ETag();
        // An absent value reads as the text null, which parses to a null node and counts as 0, so
        // the first increment writes 1.
        var value = JsonNode.Parse(await r.Content.ReadAsStringAsync())?.GetValue<long>() ?? 0;
        for (var attempt = 0; attempt < maxRetries; attempt++)
        {
            var put = new HttpRequestMessage(HttpMethod.Put, url) { Content = TestServer.Raw((value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) };
            // The tag has no quotes, and the typed header check would reject it, so it is added
            // without validation.
            put.Headers.TryAddWithoutValidation("if-match", tag);
            var w = await http.SendAsync(put);
            if (w.StatusCode == HttpStatusCode.OK) return attempt;
            Assert.Equal(HttpStatusCode.PreconditionFailed, w.StatusCode);
            // Tag and value must both come from the same 412. A new tag with the old value would
            // pass the server's check and overwrite the other writer's increment.
            tag = w.ETag();
            value = JsonNode.Parse(await w.Content.ReadAsStringAsync())?.GetValue<long>() ?? 0;
        }
        throw new InvalidOperationException("the transaction did not converge");
    }
}
