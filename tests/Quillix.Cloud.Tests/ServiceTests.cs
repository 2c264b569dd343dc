// The content server, remote settings, push inbox, analytics intake, house ads and the admin commands,
// each over real HTTP (the admin commands through their own client).
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Quillix.Cloud.Admin;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Runs the server's side services end to end: content publishing, settings, push messages,
/// analytics, ads and the admin commands. Each test starts its own server, changes its state
/// through the Admin helper or the server's own admin call, then reads the effect back through the
/// public HTTP endpoints. Steps within a test build on each other, since message counts, set
/// numbers and versions depend on what came before. Tests that depend on time pass in a ManualTime
/// and advance it by hand.
/// </summary>
public sealed class ServiceTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until it finds the one holding the solution file.
    /// Running the tests from a copy outside the repository ends at the drive root, where the
    /// parent is null, and throws.
    /// </summary>
    private static string Repo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quillix.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository is not above the tests");
    }

    /// <summary>
    /// Runs the command client in this process, pointed at the test server's address and data
    /// folder, and returns its exit code with the captured text. The two options go after the
    /// caller's arguments, so a test passes just the command itself.
    /// </summary>
    private static async Task<(int code, string output, string error)> Admin(TestServer s, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await AdminCli.RunAsync([.. args, "--url", s.Server.BaseAddress.ToString(), "--data", s.DataDir], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Builds a publishable folder from the repository's own game data under a fresh random name,
    /// so several can sit side by side in one parent.
    /// </summary>
    private static string ContentFolder(string parent, double ver, Action<string>? spoil = null)
    {
        var dir = Path.Combine(parent, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Path.Combine(Repo(), "assets", "GameData"), "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        // Replaces the copied version file, so the caller's `ver` counts and not the one in the
        // repository.
        File.WriteAllText(Path.Combine(dir, "version_config.json"), $"{{\"ver\": {ver}, \"appver\": 1}}");
        // Runs last so that it can overwrite or delete a file that has already been copied; run
        // earlier, its damage would be undone by the copying.
        spoil?.Invoke(dir);
        return dir;
    }

    [Fact]
    public async Task Content_sets_are_checked_published_and_served_with_the_version_last()
    {
        await using var s = await TestServer.StartAsync();
        // Nothing has been published yet, so even the version file is missing.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("content/version_config.json")).StatusCode);
        var folders = Path.Combine(s.DataDir, "uploads"); // removed with the server's folder
        // Hides the static method of the same name and fixes its parent folder, which is why the
        // call inside has to name the class.
        string ContentFolder(double ver, Action<string>? spoil = null) => ServiceTests.ContentFolder(folders, ver, spoil);

        var good = ContentFolder(2);
        var (code, output, error) = await Admin(s, "publish-content", good);
        // Passing the captured error text as the message makes a failed publish show its cause.
        Assert.True(code == 0, error);
        Assert.Equal(1, JsonNode.Parse(output)!["set"]!.GetValue<int>());

        Assert.Equal(2, JsonNode.Parse(await s.Http.GetStringAsync("content/version_config.json"))!["ver"]!.GetValue<double>());
        var main = JsonNode.Parse(await s.Http.GetStringAsync("content/main_config.json"))!;
        foreach (var (member, file) in new[] { ("MissionUrl", "mission_data.json"), ("GameConfigUrl", "game_config.json"), ("GameDataJson", "game_data.json"), ("DailyChallengeJson", "daily_puzzle_data.json") })
        {
            // Clients find the files through the links in the main config, so the test follows
            // each link and compares the served text with the source file.
            var url = main[member]!.GetValue<string>();
            Assert.EndsWith("/" + file, url, StringComparison.Ordinal);
            Assert.Equal(await File.ReadAllTextAsync(Path.Combine(good, file)), await s.Http.GetStringAsync(url));
        }

        // A set that breaks a format rule, lacks a file or does not move the version on changes nothing.
        foreach (var bad in new[]
        {
            ContentFolder(3, d => File.WriteAllText(Path.Combine(d, "game_data.json"), "{\"categories\": 5}")),
            ContentFolder(3, d => File.WriteAllText(Path.Combine(d, "mission_data.json"), "[]")),
            ContentFolder(3, d => File.Delete(Path.Combine(d, "game_config.json"))),
            ContentFolder(2),
        })
        {
            // The fourth folder is intact but repeats version 2, the one already live, so an equal
            // version is refused just as a broken file is.
            var (badCode, _, badError) = await Admin(s, "publish-content", bad);
            Assert.Equal(1, badCode);
            Assert.Contains("not published", badError, StringComparison.Ordinal);
        }
        // Still 2 after four refusals, three of which carried version 3.
        Assert.Equal(2, JsonNode.Parse(await s.Http.GetStringAsync("content/version_config.json"))!["ver"]!.GetValue<double>());

        Assert.Equal(0, (await Admin(s, "publish-content", ContentFolder(3))).code);
        Assert.Equal(3, JsonNode.Parse(await s.Http.GetStringAsync("content/version_config.json"))!["ver"]!.GetValue<double>());
        // Set numbers and content versions are separate counts: version 3 is in set 2. The four
        // refused folders came between the two publishes, so a refusal uses up no set number.
        Assert.Contains("/content/sets/2/", await s.Http.GetStringAsync("content/main_config.json"), StringComparison.Ordinal);
        // `%2F` is an encoded slash, so this asks for a path that climbs out of the set's folder.
        // The next line asks for a plain name that is not in the set.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("content/sets/2/..%2Fcurrent")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("content/sets/2/other.json")).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Remote_settings_are_set_by_the_admin_and_fetched_by_anyone(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        Assert.Equal("{}", await s.Http.GetStringAsync("settings.json"));
        // Command-line values arrive as text, and the checks below show what they turn into:
        // `false` a boolean, `45.5` a number, and the gift string, which is not valid JSON, a
        // plain string.
        Assert.Equal(0, (await Admin(s, "settings", "set", "enable_lb", "false")).code);
        Assert.Equal(0, (await Admin(s, "settings", "set", "special_gifts", "1|Extra_Coins|150|true")).code);
        Assert.Equal(0, (await Admin(s, "settings", "set", "ads_interval", "45.5")).code);
        var settings = JsonNode.Parse(await s.Http.GetStringAsync("settings.json"))!;
        Assert.False(settings["enable_lb"]!.GetValue<bool>());
        Assert.Equal("1|Extra_Coins|150|true", settings["special_gifts"]!.GetValue<string>());
        Assert.Equal(45.5, settings["ads_interval"]!.GetValue<double>());
        // The word `null` clears a setting; afterwards looking up the key gives null.
        Assert.Equal(0, (await Admin(s, "settings", "set", "special_gifts", "null")).code);
        Assert.Null(JsonNode.Parse(await s.Http.GetStringAsync("settings.json"))!["special_gifts"]);

        // Writing needs the admin token; a player's token is not enough.
        var ann = await s.NewPlayerAsync("ann");
        var req = new HttpRequestMessage(HttpMethod.Put, "admin/settings") { Content = TestServer.Json(new JsonObject { ["enable_db"] = false }) };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ann.IdToken);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Http.SendAsync(req)).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Push_messages_reach_everyone_a_topic_or_matching_tags_and_each_device_reads_only_its_own(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        // Registering needs no token. The answer carries the id and secret that the device must
        // present in each later call.
        async Task<(string id, string secret)> Register(JsonObject tags, params string[] topics)
        {
            var r = await TestServer.Body(await s.Http.PostAsync("push/devices", TestServer.Json(new JsonObject
            {
                ["tags"] = tags, ["topics"] = new JsonArray(topics.Select(t => (JsonNode?)t).ToArray()),
            })));
            return (r!["device_id"]!.GetValue<string>(), r["device_secret"]!.GetValue<string>());
        }
        // Turns any status other than 200 into an exception, so the refusals further down can be
        // checked with ThrowsAsync. The optional secret lets a test pair one device's id with
        // another's secret.
        async Task<JsonArray> Inbox((string id, string secret) d, string? secret = null)
        {
            var req = new HttpRequestMessage(HttpMethod.Get, $"push/devices/{d.id}/messages");
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret ?? d.secret);
            var r = await s.Http.SendAsync(req);
            return r.StatusCode == HttpStatusCode.OK ? (JsonArray)(await TestServer.Body(r))!["messages"]! : throw new UnauthorizedAccessException();
        }

        // The three devices differ in what can reach them: both fb and guest have the topic, fb
        // alone has `isfb=True`, and quiet has neither tags nor topics.
        var fb = await Register(new JsonObject { ["isfb"] = "True", ["Coins"] = 500 }, "lumetra_all");
        var guest = await Register(new JsonObject { ["isfb"] = "False", ["Coins"] = 20 }, "lumetra_all");
        var quiet = await Register(new JsonObject());

        // With no audience given, the first push goes to all three devices. The second reaches the
        // topic's two and the third just fb, which gives inboxes of 3, 2 and 1.
        Assert.Equal(0, (await Admin(s, "push", "--gift", "1|Extra_Coins|50", "--title", "A gift")).code);
        Assert.Equal(0, (await Admin(s, "push", "--topic", "lumetra_all", "--body", "hello")).code);
        Assert.Equal(0, (await Admin(s, "push", "--tag", "isfb=True", "--gift", "2|Free_Spins|3")).code);

        var fbMessages = await Inbox(fb);
        Assert.Equal(3, fbMessages.Count);
        // Messages come back in sending order, so index 0 is the gift to everyone and index 2 the
        // tagged one.
        Assert.Equal("1|Extra_Coins|50", fbMessages[0]!["data"]!["special_gifts"]!.GetValue<string>());
        Assert.Equal("2|Free_Spins|3", fbMessages[2]!["data"]!["special_gifts"]!.GetValue<string>());
        Assert.Equal(2, (await Inbox(guest)).Count);
        Assert.Single(await Inbox(quiet));
        // A fetched message stays pending until its device acknowledges it; another device's ack takes nothing.
        async Task<HttpResponseMessage> Ack((string id, string secret) d, params long[] ids)
        {
            var req = new HttpRequestMessage(HttpMethod.Post, $"push/devices/{d.id}/messages/ack")
            {
                Content = TestServer.Json(new JsonObject { ["ids"] = new JsonArray(ids.Select(i => (JsonNode?)i).ToArray()) }),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", d.secret);
            return await s.Http.SendAsync(req);
        }
        var fbIds = fbMessages.Select(m => m!["id"]!.GetValue<long>()).ToArray();
        Assert.Equal(3, (await Inbox(fb)).Count);
        // Guest's credentials are valid, so the call succeeds but counts 0. This id is fb's copy
        // of the topic message; guest received that push too, yet its own inbox stays at 2, so ids
        // belong to a device's copy and not to the push.
        var foreign = await TestServer.Body(await Ack(guest, fbIds[1]));
        Assert.Equal(0, foreign!["acknowledged"]!.GetValue<int>());
        Assert.Equal(2, (await Inbox(guest)).Count);
        // Four ids are sent, the first of them twice, and 3 are counted: a repeated id is harmless
        // and adds nothing.
        var acked = await TestServer.Body(await Ack(fb, [.. fbIds, fbIds[0]]));
        Assert.Equal(3, acked!["acknowledged"]!.GetValue<int>());
        Assert.Empty(await Inbox(fb));
        // The id and secret match here, so the 400 is about `ids` being a string and not an array.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Http.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"push/devices/{fb.id}/messages/ack")
        {
            Content = TestServer.Json(new JsonObject { ["ids"] = "all" }),
            Headers = { Authorization = new AuthenticationHeaderValue("Bearer", fb.secret) },
        })).StatusCode);
        // The secret has to belong to the device named in the path; another registered device's
        // secret does not do.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Ack((fb.id, guest.secret), fbIds[0])).StatusCode);
        // Only the server's admin puts messages in: a device's own secret does not.
        var forged = new HttpRequestMessage(HttpMethod.Post, "admin/push") { Content = TestServer.Json(new JsonObject { ["special_gifts"] = "Extra_Coins|x|1000" }) };
        forged.Headers.Authorization = new AuthenticationHeaderValue("Bearer", fb.secret);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Http.SendAsync(forged)).StatusCode);
        Assert.Empty(await Inbox(fb));

        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => Inbox(fb, guest.secret));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => Inbox((fb.id, "")));

        // Tags change with the game; a numeric filter reads the tag as a number.
        var patch = new HttpRequestMessage(HttpMethod.Patch, $"push/devices/{guest.id}") { Content = TestServer.Json(new JsonObject { ["tags"] = new JsonObject { ["Coins"] = 900 } }) };
        patch.Headers.Authorization = new AuthenticationHeaderValue("Bearer", guest.secret);
        Assert.Equal(HttpStatusCode.OK, (await s.Http.SendAsync(patch)).StatusCode);
        // Fb has 500 coins and guest now has 900, so two match `> 100`. Quiet has no such tag and
        // is left out. Had the patch not been stored, guest would still have 20 and the count
        // would be 1.
        var rich = await s.Admin(HttpMethod.Post, "push", new JsonObject
        {
            ["audience"] = new JsonObject { ["tags"] = new JsonArray(new JsonObject { ["key"] = "Coins", ["relation"] = ">", ["value"] = "100" }) },
            ["body"] = "big spender",
        });
        Assert.Equal(2, rich!["sent"]!.GetValue<int>());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Analytics_batches_are_bounded_and_summarised_per_day_and_along_the_first_level(string storage)
    {
        // A fixed start at noon keeps the first batches within one day, and advancing by a day
        // then puts the next one on the following date.
        var time = new ManualTime(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(storage, time);
        async Task<HttpResponseMessage> Send(string device, params (string name, string param, string value)[] events) =>
            await s.Http.PostAsync("analytics/batch", TestServer.Json(new JsonObject
            {
                ["device_id"] = device, ["stream"] = "engine",
                ["events"] = new JsonArray(events.Select(e => (JsonNode?)new JsonObject { ["name"] = e.name, ["param"] = e.param, ["value"] = e.value }).ToArray()),
            }));

        Assert.Equal(HttpStatusCode.OK, (await Send("d1", ("Progress", "Word_Complete", "0"), ("Progress", "Word_Complete", "1"), ("Activity", "Event", "Level_Complete"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Send("d2", ("Progress", "Word_Complete", "0"))).StatusCode);
        time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.OK, (await Send("d3", ("Activity", "Event", "DailyPuzzle"))).StatusCode);

        // Each of these breaks one limit: no events, an id with a space and a punctuation mark,
        // 501 events, and a name of 65 characters. The oversized body after them gets its own
        // status, 413.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send("d4")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Send("bad id!", ("a", "b", "c"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Send("d4", Enumerable.Repeat(("a", "b", "c"), 501).ToArray())).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Send("d4", (new string('n', 65), "b", "c"))).StatusCode);
        var huge = await s.Http.PostAsync("analytics/batch", TestServer.Raw("{\"device_id\": \"d5\", \"pad\": \"" + new string('x', 300_000) + "\"}"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);

        var (code, output, _) = await Admin(s, "analytics");
        Assert.Equal(0, code);
        var summary = JsonNode.Parse(output)!;
        // The first day has three events from d1 and one from d2, the second just d3's. The
        // refused batches were sent on the second day, so anything kept from them would push its
        // count above 1.
        Assert.Equal("""{"2026-03-02":4,"2026-03-03":1}""", summary["events_per_day"]!.ToJsonString());
        // The steps count devices, not events. Three devices were seen; d1 and d2 sent word 0, d1
        // alone sent word 1, nobody sent a further word, and d1 sent Level_Complete. The last step
        // is 1 after a 0, so a device can count for a step without having reached the one before.
        Assert.Equal([3L, 2, 1, 0, 1], ((JsonArray)summary["first_level_funnel"]!).Select(st => st!["devices"]!.GetValue<long>()));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_rewarded_view_is_confirmed_only_when_watched_to_the_end_and_only_once(string storage)
    {
        var time = new ManualTime(DateTimeOffset.UtcNow);
        await using var s = await TestServer.StartAsync(storage, time);
        // Fill rates of 1 and 0 take chance out of the test: one unit has an ad for each request,
        // the other for none.
        await s.Admin(HttpMethod.Put, "ads", new JsonObject
        {
            ["reward_unit"] = new JsonObject { ["kind"] = "rewarded", ["fill_rate"] = 1.0, ["load_delay_ms"] = 0, ["duration_ms"] = 5000 },
            ["never"] = new JsonObject { ["kind"] = "interstitial", ["fill_rate"] = 0.0, ["load_delay_ms"] = 0 },
            ["banner_unit"] = new JsonObject { ["kind"] = "banner", ["fill_rate"] = 1.0, ["load_delay_ms"] = 300 },
        });
        // A known unit with no ad to give answers 204, while an unknown unit answers 404.
        Assert.Equal(HttpStatusCode.NoContent, (await s.Http.GetAsync("ads/never/request?device_id=d1")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("ads/nothing/request?device_id=d1")).StatusCode);

        // Measures real time, because the load delay is a true wait that the manual clock does not
        // shorten. The limit of 250 ms sits below the configured 300 to leave room for timer
        // inaccuracy.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var banner = (await TestServer.Body(await s.Http.GetAsync("ads/banner_unit/request?device_id=d1")))!;
        Assert.True(watch.ElapsedMilliseconds >= 250, "the unit's load delay comes before the answer");
        var png = await s.Http.GetByteArrayAsync(banner["creative"]!["url"]!.GetValue<string>());
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]);

        var ad = (await TestServer.Body(await s.Http.GetAsync("ads/reward_unit/request?device_id=d1")))!;
        var id = ad["ad_id"]!.GetValue<string>();
        // All five calls below report on the same view, whose id is captured from outside. The
        // body is read whatever the status, so a refusal must carry a `rewarded` field as well.
        async Task<(HttpStatusCode, bool)> Complete(long watched, string device = "d1")
        {
            var r = await s.Http.PostAsync($"ads/views/{id}/complete", TestServer.Json(new JsonObject { ["device_id"] = device, ["watched_ms"] = watched }));
            return (r.StatusCode, (await TestServer.Body(r))!["rewarded"]!.GetValue<bool>());
        }
        Assert.Equal((HttpStatusCode.OK, false), await Complete(5000)); // no time has passed on the server
        time.Advance(TimeSpan.FromSeconds(5));
        // The server's clock now allows the full 5000 ms, so the reported 3000 is what falls
        // short. Both the reported time and the elapsed time have to cover the duration.
        Assert.Equal((HttpStatusCode.OK, false), await Complete(3000)); // closed early
        Assert.Equal((HttpStatusCode.Forbidden, false), await Complete(5000, "d2"));
        // Succeeds after three failed attempts, so neither an early report nor one from another
        // device uses up the view. Just the rewarded completion does, and repeating it gives 409.
        Assert.Equal((HttpStatusCode.OK, true), await Complete(5000));
        Assert.Equal((HttpStatusCode.Conflict, false), await Complete(5000));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Admin_commands_need_the_owner_only_token_and_answer_for_users_and_the_board(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var ann = await s.NewPlayerAsync("ann");
        // Ann gets a score and some progress first, so that the board below holds a real player
        // and the later deletion has something to remove.
        await s.Db(HttpMethod.Put, "weekly_leaderboard/" + ann.Uid, ann.IdToken, TestServer.Score(ann, 7));
        await s.Db(HttpMethod.Put, "user_progress/" + ann.Uid, ann.IdToken, new JsonObject { ["9|wn"] = 3 });

        var (code, output, _) = await Admin(s, "seed-demo", "50");
        Assert.Equal(0, code);
        // Asks for 60 entries, more than exist, so the limit cuts nothing: 50 demo players and ann
        // make 51.
        var board = JsonNode.Parse((await Admin(s, "leaderboard", "60")).output)!;
        Assert.Equal(51, ((JsonArray)board["top"]!).Count);
        var scores = ((JsonArray)board["top"]!).Select(t => t!["score"]!.GetValue<double>()).ToList();
        // Comparing the list with its own sorted copy proves the highest score comes first,
        // whatever the demo scores are.
        Assert.Equal(scores.OrderDescending(), scores);
        Assert.True(scores.Distinct().Count() > 20, "demo players have a spread of scores");

        var users = JsonNode.Parse((await Admin(s, "users")).output)!;
        // Just ann is counted: the 50 demo players have places on the board but no accounts.
        Assert.Equal(1, users["count"]!.GetValue<long>());
        Assert.Equal(0, (await Admin(s, "users", "delete", ann.Uid)).code);
        // The added `x` makes the token wrong even when it has no `a` to replace.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Db(HttpMethod.Get, "lb_endtime", s.AdminToken.Replace('a', 'b') + "x")).StatusCode);
        // Read with the admin token, since ann's account is gone; `null` shows that deleting the
        // user removed her progress as well.
        Assert.Equal("null", await (await s.Db(HttpMethod.Get, "user_progress/" + ann.Uid, s.AdminToken)).Content.ReadAsStringAsync());
        // The refresh token was issued before the deletion and must no longer buy a new session.
        var refresh = await s.Http.PostAsync("securetoken/v1/token?key=k", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token", ["refresh_token"] = ann.RefreshToken,
        }));
        Assert.Equal(HttpStatusCode.BadRequest, refresh.StatusCode);

        Assert.Equal(0, (await Admin(s, "leaderboard", "close")).code);
        // An unknown command must exit with 64, which the conditional turns into 1; any other code
        // becomes 0 and fails the check.
        Assert.Equal(1, (await Admin(s, "frobnicate")).code is 64 ? 1 : 0);
        var wrongToken = Path.Combine(s.DataDir, "wrong.token");
        await File.WriteAllTextAsync(wrongToken, "not-the-token");
        var output2 = new StringWriter();
        // Calls the client directly because the Admin helper would add the data folder option.
        // Here the token comes from the file just written, and a wrong one must end in exit code
        // 1.
        Assert.Equal(1, await AdminCli.RunAsync(["users", "--url", s.Server.BaseAddress.ToString(), "--token-file", wrongToken], output2, new StringWriter()));
        _ = output;
    }
}
