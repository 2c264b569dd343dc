// The shipped rules enforced over HTTP: owner-only progress, validated score records, server-only
// period and prizes; and the evaluator's refusal of anything outside its subset.
using System.Net;
using System.Text.Json.Nodes;
using Quillix.Cloud.Rules;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Checks who may read and write each part of the database, and which rule documents the parser
/// accepts. The HTTP tests each start their own server, sign players in and send requests with a
/// chosen token through the server's Db helper, where a refusal by the rules shows as 401. The last
/// two tests need no server: they call RulesDocument directly. Some tests run once per storage
/// kind, because a refused write must leave the stored data untouched on both.
/// </summary>
public sealed class RulesTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_reads_and_writes_only_his_own_progress(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var ann = await s.NewPlayerAsync("ann");
        var bob = await s.NewPlayerAsync("bob");
        // The bar is part of the key, not a path separator, so `9|cn` is addressed below as one
        // path segment.
        var record = new JsonObject { ["9|wn"] = 12, ["9|cn"] = 300, ["18|n"] = "ann" };

        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Put, "user_progress/" + ann.Uid, ann.IdToken, record)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Patch, "user_progress/" + ann.Uid, ann.IdToken, new JsonObject { ["9|cn"] = 310 })).StatusCode);
        // The patch changed 300 to 310 in place; this value is the baseline that the refused
        // writes below must leave alone.
        Assert.Equal("310", await (await s.Db(HttpMethod.Get, $"user_progress/{ann.Uid}/9|cn", ann.IdToken)).Content.ReadAsStringAsync());

        foreach (var (method, path, token) in new[]
        {
            (HttpMethod.Get, "user_progress/" + ann.Uid, bob.IdToken),
            (HttpMethod.Get, $"user_progress/{ann.Uid}/9|cn", bob.IdToken),
            (HttpMethod.Put, $"user_progress/{ann.Uid}/9|cn", bob.IdToken),
            (HttpMethod.Delete, "user_progress/" + ann.Uid, bob.IdToken),
            (HttpMethod.Get, "user_progress", ann.IdToken), // rules are not filters: the parent is refused whole
            (HttpMethod.Get, "user_progress/" + ann.Uid, null),
            (HttpMethod.Put, "user_progress/" + ann.Uid, null),
        })
        {
            // Each row is sent with the same body, 1, so the path, method and token alone decide
            // the outcome. A missing token and a wrong player get the same status and message.
            var r = await s.Db(method, path, token, 1);
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
            Assert.Equal("Permission denied", (await TestServer.Body(r))!["error"]!.GetValue<string>());
        }
        // A multi-path update that touches someone else's record is refused as a whole.
        var mixed = await s.Db(HttpMethod.Patch, "user_progress", bob.IdToken, new JsonObject { [bob.Uid + "/9|cn"] = 1, [ann.Uid + "/9|cn"] = 0 });
        Assert.Equal(HttpStatusCode.Unauthorized, mixed.StatusCode);
        // Bob could have written his own half of the update alone, so `null` here proves that
        // nothing was applied in part. The next line proves the same for ann, whose 310 was not
        // overwritten with 0.
        Assert.Equal("null", await (await s.Db(HttpMethod.Get, "user_progress/" + bob.Uid, bob.IdToken)).Content.ReadAsStringAsync());
        Assert.Equal("310", await (await s.Db(HttpMethod.Get, $"user_progress/{ann.Uid}/9|cn", ann.IdToken)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Uids exist only once a server has made the players, so the rows hold the markers `$me`,
    /// `$other` and `NAME65`, which the test swaps for real values before parsing.
    /// </summary>
    public static TheoryData<string, string, int> ScoreWrites => new()
    {
        { "own record", """{"user_id": "$me", "username": "ann", "score": 40, "fbid": "", "levels": "2"}""", 200 },
        { "another's record", """{"user_id": "$me", "username": "ann", "score": 40}""", 401 },
        { "another's id inside", """{"user_id": "$other", "username": "ann", "score": 40}""", 401 },
        { "score as text", """{"user_id": "$me", "username": "ann", "score": "40"}""", 401 },
        { "no score", """{"user_id": "$me", "username": "ann"}""", 401 },
        { "name too long", """{"user_id": "$me", "username": "NAME65", "score": 1}""", 401 },
        { "name a number", """{"user_id": "$me", "username": 7, "score": 1}""", 401 },
    };

    [Theory, MemberData(nameof(ScoreWrites))]
    public async Task Score_records_are_written_only_by_their_owner_and_validated(string what, string record, int status)
    {
        await using var s = await TestServer.StartAsync();
        var ann = await s.NewPlayerAsync("ann");
        var bob = await s.NewPlayerAsync("bob");
        var body = record.Replace("$me", ann.Uid).Replace("$other", bob.Uid).Replace("NAME65", new string('n', 65));
        // The row's label selects the path, so renaming "another's record" here or in the table
        // would quietly send that write to ann's own record. Its body is valid for ann, which
        // leaves the path as the reason for the 401.
        var target = what == "another's record" ? bob.Uid : ann.Uid;
        var r = await s.Db(HttpMethod.Put, "weekly_leaderboard/" + target, ann.IdToken, JsonNode.Parse(body));
        Assert.Equal(status, (int)r.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_deeper_write_is_validated_against_the_whole_record_it_leaves(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var ann = await s.NewPlayerAsync("ann");
        var bob = await s.NewPlayerAsync("bob");
        // A complete, valid record has to be stored first: the writes below touch just `score`,
        // and are judged by the record that would result.
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Put, "weekly_leaderboard/" + ann.Uid, ann.IdToken, TestServer.Score(ann, 5))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Put, $"weekly_leaderboard/{ann.Uid}/score", ann.IdToken, 9)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Db(HttpMethod.Put, $"weekly_leaderboard/{ann.Uid}/score", ann.IdToken, "9")).StatusCode);
        // Deleting the score would leave a record without one, the same state that the "no score"
        // row above is refused for. Deleting the whole record, further down, leaves nothing to
        // validate.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Db(HttpMethod.Delete, $"weekly_leaderboard/{ann.Uid}/score", ann.IdToken)).StatusCode);
        // 99 is a valid score, so this refusal comes from ownership and not from validation.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Db(HttpMethod.Put, $"weekly_leaderboard/{ann.Uid}/score", bob.IdToken, 99)).StatusCode);
        // Any signed-in player reads the board; nobody else does.
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Get, "weekly_leaderboard", bob.IdToken, query: "orderBy=%22score%22&limitToLast=20")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Db(HttpMethod.Get, "weekly_leaderboard", null)).StatusCode);
        // The owner may remove his record as a whole (deletes are not validated).
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Delete, "weekly_leaderboard/" + ann.Uid, ann.IdToken)).StatusCode);
    }

    [Theory]
    [InlineData("PUT", "lb_endtime")]
    [InlineData("DELETE", "lb_endtime")]
    [InlineData("PUT", "weekly_rewards/0")]
    [InlineData("DELETE", "weekly_rewards/0")]
    [InlineData("GET", "weekly_rewards")]
    [InlineData("PUT", "somewhere_else")]
    [InlineData("GET", "")]
    public async Task Server_only_locations_refuse_players(string method, string path)
    {
        await using var s = await TestServer.StartAsync();
        // Seeded with the admin token so that the read and delete rows for the rewards are aimed
        // at data that exists.
        await s.Db(HttpMethod.Put, "weekly_rewards/0", s.AdminToken, new JsonObject { ["user_id"] = "x", ["amount"] = 5 });
        var ann = await s.NewPlayerAsync("ann");
        var r = await s.Db(new HttpMethod(method), path, ann.IdToken, 1);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        // Ann may read the end time although she may not write it. This also shows that her token
        // is valid, so the refusal above is about the location.
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Get, "lb_endtime", ann.IdToken)).StatusCode);
    }

    /// <summary>
    /// Each row is well-formed JSON with one thing the loader must reject: an unsupported call or
    /// property, an unfinished expression, a `$uid` that no path segment declares, an index under a
    /// wildcard, an unknown dot-key, a rule that is a number or a string, or two wildcards at one
    /// level. Throwing at load time keeps such a rule from ever being evaluated.
    /// </summary>
    [Theory]
    [InlineData("""{"rules": {"a": {".read": "root.child('x').exists()"}}}""")]
    [InlineData("""{"rules": {"a": {".read": "auth.token.admin === true"}}}""")]
    [InlineData("""{"rules": {"a": {".write": "newData.val().matches(/x/)"}}}""")]
    [InlineData("""{"rules": {"a": {".read": "auth != null &&"}}}""")]
    [InlineData("""{"rules": {"a": {".read": "$uid === 'x'"}}}""")]
    [InlineData("""{"rules": {"a": {".read": "data.exists()"}}}""")]
    [InlineData("""{"rules": {"a": {".write": "newData.exists()"}}}""")]
    [InlineData("""{"rules": {"a": {"$x": {".indexOn": "score"}}}}""")]
    [InlineData("""{"rules": {"a": {".indexOnly": true}}}""")]
    [InlineData("""{"rules": {"a": {".read": 5}}}""")]
    [InlineData("""{"rules": {"a": {".read": "'x'"}}}""")]
    [InlineData("""{"rules": {"a": {"$x": {}, "$y": {}}}}""")]
    public void Expressions_outside_the_understood_subset_refuse_to_load(string document) =>
        Assert.Throws<RuleSyntaxException>(() => RulesDocument.Parse(document));

    /// <summary>
    /// The comparison covers the order as well as the names, so reordering the indexes in the
    /// shipped document can fail this test.
    /// </summary>
    [Fact]
    public void The_shipped_document_loads_with_its_indexes() =>
        Assert.Equal(["score", "user_id"], RulesDocument.Shipped().Indexes.For("weekly_leaderboard"));
}
