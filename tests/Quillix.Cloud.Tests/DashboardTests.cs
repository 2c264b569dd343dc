// The operator's dashboard over real HTTP: the gate (cookie, anti-forgery, slowed wrong tokens, loopback),
// and each page's action reaching what the game sees (settings, push inbox, content, passwords, prizes).
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Quillix.Cloud.Admin.Dashboard;
using Quillix.Game;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Every test starts its own server through StartAsync, talks to it with a DashboardClient that
/// keeps the cookies between requests, and then checks the effect from the other side: over the
/// game's HTTP routes, in the store, or on another page. Tests of a page's action first call
/// LoggedInAsync, since the gate would otherwise redirect or refuse them. Archive builds the zips
/// for the content test. No state is shared between tests apart from LoginDelay, so they can run in
/// any order.
/// </summary>
public sealed class DashboardTests
{
    /// <summary>
    /// Base wait that StartAsync gives the server for wrong admin tokens. The login test expects at
    /// least this long for the first wrong try and twice as long for the second, 200 ms and then
    /// 400 ms.
    /// </summary>
    public static readonly TimeSpan LoginDelay = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The tweak builds a new CloudOptions and copies the test server's values by hand, so an
    /// option that is not listed here falls back to its default. Whoever makes TestServer set
    /// another option must copy it here too; without Postgres in the list, for example, the choice
    /// of storage would be lost.
    /// </summary>
    public static Task<TestServer> StartAsync(bool fromAnywhere = false, string storage = "sqlite") => TestServer.StartAsync(storage, tweak: o => new CloudOptions
    {
        DataDir = o.DataDir, Postgres = o.Postgres, Time = o.Time, PasswordIterations = o.PasswordIterations, RunPeriodJob = o.RunPeriodJob,
        AdminLoginDelay = LoginDelay, DashboardFromAnywhere = fromAnywhere,
    });

    /// <summary>
    /// Logs in with the server's admin token and returns the client with its session cookie. The
    /// 303 is asserted here, so a broken login fails at this point and not later as a puzzling
    /// redirect. The caller disposes the client.
    /// </summary>
    public static async Task<DashboardClient> LoggedInAsync(TestServer s)
    {
        var client = new DashboardClient(s.Server.BaseAddress);
        var (status, _, _) = await client.LoginAsync(s.AdminToken);
        Assert.Equal(HttpStatusCode.SeeOther, status);
        return client;
    }

    /// <summary>A zip of the shipped content files with version <paramref name="ver"/>, changed by <paramref name="edit"/> (name → text, null drops it).</summary>
    public static byte[] Archive(double ver, Action<Dictionary<string, string?>>? edit = null)
    {
        // Entry names get a "set/" folder in front, so a caller's edit has to use keys such as
        // "set/game_data.json". The values are nullable only so that an edit can mark a file to be
        // left out.
        var files = Directory.GetFiles(Path.Combine(RepoPaths.Assets, "GameData"), "*.json")
            .ToDictionary(f => "set/" + Path.GetFileName(f), f => (string?)File.ReadAllText(f), StringComparer.Ordinal);
        // Replaces the shipped version file, so the caller alone decides whether the archive
        // counts as newer. Archive(2) gives {"ver": 2, "appver": 1}.
        files["set/version_config.json"] = $"{{\"ver\": {ver}, \"appver\": 1}}";
        // Runs after the version is set and before anything is zipped, so an edit sees the final
        // texts and may change, add or drop any entry.
        edit?.Invoke(files);
        using var buffer = new MemoryStream();
        // The zip's directory is written when the ZipArchive is disposed, so this block has to end
        // before the buffer is read. leaveOpen keeps that disposal from closing the buffer.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in files)
            {
                if (text is null) continue;
                // A ZipArchive in Create mode allows one open entry at a time; the using closes
                // this one before the loop creates the next.
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
        return buffer.ToArray();
    }

    /// <summary>
    /// The list holds a page that does not exist and a player nobody created, because the gate must
    /// answer before any lookup: without a session they redirect exactly as real pages do.
    /// </summary>
    [Theory]
    [InlineData("admin")]
    [InlineData("admin/ui/players")]
    [InlineData("admin/ui/players/someone")]
    [InlineData("admin/ui/leaderboard")]
    [InlineData("admin/ui/periods")]
    [InlineData("admin/ui/content")]
    [InlineData("admin/ui/settings")]
    [InlineData("admin/ui/gifts")]
    [InlineData("admin/ui/reports")]
    [InlineData("admin/ui/pictures/puzzle_0001.png")]
    [InlineData("admin/ui/analytics")]
    [InlineData("admin/ui/no-such-page")]
    public async Task Without_the_cookie_every_page_leads_to_the_login(string path)
    {
        await using var s = await StartAsync();
        using var client = new DashboardClient(s.Server.BaseAddress);
        var (status, _, response) = await client.GetAsync(path);
        Assert.Equal(HttpStatusCode.SeeOther, status);
        // A path may redirect to another dashboard address before it reaches the login, so one
        // further hop is followed. A longer chain fails the next assertion. The slash is trimmed
        // to give GetAsync the same relative form as the test's own paths.
        if (response.Headers.Location!.OriginalString != "/admin/login")
            (status, _, response) = await client.GetAsync(response.Headers.Location.OriginalString.TrimStart('/'));
        Assert.Equal("/admin/login", response.Headers.Location!.OriginalString);
        var (loginStatus, login, _) = await client.GetAsync("admin/login");
        Assert.Equal(HttpStatusCode.OK, loginStatus);
        Assert.Contains("name=\"token\"", login, StringComparison.Ordinal);

        // A cookie the server never gave is no better than none.
        client.Cookies[DashboardAuth.Cookie] = "made-up";
        Assert.Equal(HttpStatusCode.SeeOther, (await client.GetAsync("admin/ui/players")).status);
    }

    /// <summary>
    /// Three kinds of change are tried without a session: saving a setting, sending a gift and
    /// closing a leaderboard period.
    /// </summary>
    [Theory]
    [InlineData("admin/ui/settings", "s:enable_lb", "false")]
    [InlineData("admin/ui/gifts", "action", "send")]
    [InlineData("admin/ui/leaderboard/close", "x", "")]
    public async Task Without_the_cookie_no_form_changes_anything(string action, string field, string value)
    {
        await using var s = await StartAsync();
        // Registers a device, so that a gift to "all" would have somebody to reach. With no
        // device, an empty push_messages table would prove nothing.
        await s.Http.PostAsync("push/devices", TestServer.Json(new JsonObject()));
        using var client = new DashboardClient(s.Server.BaseAddress);
        // The gift fields go along with every row, so the gift form is refused for the missing
        // login and not for being incomplete. The 401 also sets this case apart from the 403 for a
        // bad anti-forgery field.
        var (status, body, _) = await client.PostAsync(action, [new(field, value), new("audience", "all"), new("kind", "Extra_Coins"), new("amount", "5"), new("message", "hi")]);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Contains("Log in first", body, StringComparison.Ordinal);
        // All three places are checked whichever form was posted: the settings are still empty, no
        // period end is stored and no push message exists.
        Assert.Equal("{}", await s.Http.GetStringAsync("settings.json"));
        Assert.Null(await s.Server.Services.Database.ReadAsync(Database.DbPath.Parse("lb_endtime")));
        // The count arrives as a plain object whose integer type depends on the storage driver, so
        // it is converted before it is compared.
        Assert.Equal(0L, Convert.ToInt64(await s.Server.Services.Store.ReadAsync(x => x.ScalarAsync("SELECT COUNT(*) FROM push_messages")), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_wrong_token_is_refused_after_a_growing_wait_and_the_right_one_opens_a_guarded_session(string storage)
    {
        await using var s = await StartAsync(storage: storage);
        using var client = new DashboardClient(s.Server.BaseAddress);
        // Two wrong tries in a row must take at least 200 ms and then 400 ms. Only the lower bound
        // is tested, so a slow machine cannot fail it, and 15 ms are allowed for timers that fire
        // a little early.
        foreach (var least in new[] { LoginDelay, LoginDelay * 2 })
        {
            var watch = Stopwatch.StartNew();
            var (status, body, _) = await client.LoginAsync("not-the-token");
            Assert.True(watch.Elapsed >= least - TimeSpan.FromMilliseconds(15), $"answered after {watch.Elapsed}, expected at least {least}");
            Assert.Equal(HttpStatusCode.Unauthorized, status);
            Assert.Contains("not the admin token", body, StringComparison.Ordinal);
            Assert.False(client.Cookies.ContainsKey(DashboardAuth.Cookie));
        }

        // The right token, but without the login form's own anti-forgery value: refused.
        var bare = await client.PostAsync("admin/login", [new("_csrf", "guess"), new("token", s.AdminToken)]);
        // Forbidden and not Unauthorized: the token is right here, so the refusal can only come
        // from the guessed anti-forgery value.
        Assert.Equal(HttpStatusCode.Forbidden, bare.status);

        // The refused tries before this one must not lock out the right token; they may only slow
        // it down.
        var (ok, _, response) = await client.LoginAsync(s.AdminToken);
        Assert.Equal(HttpStatusCode.SeeOther, ok);
        Assert.Equal("/admin/ui/players", response.Headers.Location!.OriginalString);
        // The client collects Set-Cookie lines from all its responses, so the last one for this
        // cookie belongs to the successful login. It is lowercased because attribute names may be
        // written in any case.
        var cookie = client.SetCookieLines.Last(l => l.StartsWith(DashboardAuth.Cookie + "=", StringComparison.Ordinal)).ToLowerInvariant();
        foreach (var attribute in new[] { "secure", "httponly", "samesite=strict", "path=/admin" }) Assert.Contains(attribute, cookie, StringComparison.Ordinal);
        // The token is lowercased as well. Compared in its own case against the lowercased cookie
        // line, a token with capitals would never be found and the check would pass without
        // meaning.
        Assert.DoesNotContain(s.AdminToken.ToLowerInvariant(), cookie, StringComparison.Ordinal);
        var (pageStatus, page, pageResponse) = await client.GetAsync("admin/ui/players");
        Assert.Equal(HttpStatusCode.OK, pageStatus);
        Assert.Contains("<h1>Players</h1>", page, StringComparison.Ordinal);
        Assert.Contains("no-store", pageResponse.Headers.CacheControl!.ToString(), StringComparison.Ordinal);

        // Logging out ends the session on the server: the old cookie opens nothing.
        var session = client.Cookies[DashboardAuth.Cookie];
        Assert.Equal(HttpStatusCode.SeeOther, (await client.SubmitAsync("admin/ui/players", "admin/logout")).status);
        // The saved value is put back in case the logout cleared the client's copy. The redirect
        // that follows then shows that the server itself no longer accepts the session.
        client.Cookies[DashboardAuth.Cookie] = session;
        Assert.Equal(HttpStatusCode.SeeOther, (await client.GetAsync("admin/ui/players")).status);
    }

    /// <summary>
    /// Only the last row has both the right field and the right origin, and only it may save. The
    /// third row pairs a valid field with a foreign origin, so the field alone must not be enough.
    /// </summary>
    [Theory]
    [InlineData("none", null, false)]
    [InlineData("wrong", null, false)]
    [InlineData("right", "http://elsewhere.example", false)]
    [InlineData("right", null, true)]
    public async Task A_form_needs_its_anti_forgery_field_and_our_origin(string field, string? origin, bool saved)
    {
        await using var s = await StartAsync();
        using var client = await LoggedInAsync(s);
        var (_, page, _) = await client.GetAsync("admin/ui/settings");
        var fields = new List<KeyValuePair<string, string>> { new("s:enable_lb", "false") };
        // The wrong value keeps the real one's length and start and differs only in its last two
        // characters, so a check of the length or of a prefix would not catch it.
        if (field != "none") fields.Add(new("_csrf", field == "right" ? DashboardClient.Csrf(page)! : DashboardClient.Csrf(page)![..^2] + "xx"));
        // An Origin header holds scheme, host and port with no trailing slash, which is what
        // GetLeftPart returns for the server's base address. The first two rows go out with no
        // origin given.
        if (origin is null && field == "right") origin = s.Server.BaseAddress.GetLeftPart(UriPartial.Authority);
        var (status, _, _) = await client.PostAsync("admin/ui/settings", fields, origin);
        Assert.Equal(saved ? HttpStatusCode.OK : HttpStatusCode.Forbidden, status);
        // The status alone could hide a write that happened before the refusal, so the settings
        // the game receives are compared too.
        Assert.Equal(saved ? "{\"enable_lb\":false}" : "{}", await s.Http.GetStringAsync("settings.json"));
    }

    /// <summary>
    /// A null in the last column means that the value must be refused. The refused rows cover a
    /// word that is no boolean, a number above the range, text in a number field, a link with the
    /// wrong scheme and a line break inside a text value.
    /// </summary>
    [Theory]
    [InlineData("s:enable_lb", "false", "{\"enable_lb\":false}")]
    [InlineData("s:ads_interval", "45.5", "{\"ads_interval\":45.5}")]
    [InlineData("s:baselblink", "https://example.org/lb", "{\"baselblink\":\"https://example.org/lb\"}")]
    [InlineData("s:enable_lb", "maybe", null)]
    [InlineData("s:ads_interval", "99999", null)]
    [InlineData("s:ads_interval", "soon", null)]
    [InlineData("s:baselblink", "ftp://example.org/lb", null)]
    [InlineData("s:adex_interestial_id", "two\nlines", null)]
    public async Task Settings_are_saved_only_when_every_key_has_its_type_and_range(string field, string value, string? served)
    {
        await using var s = await StartAsync();
        using var client = await LoggedInAsync(s);
        var (status, page, _) = await client.SubmitAsync("admin/ui/settings", "admin/ui/settings", (field, value));
        Assert.Equal(served is null ? HttpStatusCode.BadRequest : HttpStatusCode.OK, status);
        // The whole served text is compared, so a saved form may add its one changed key and
        // nothing else, although the other settings of the page are submitted with it. After a
        // refusal the game still gets an empty object.
        Assert.Equal(served ?? "{}", await s.Http.GetStringAsync("settings.json"));
        if (served is null) Assert.Contains("Nothing was saved", page, StringComparison.Ordinal);

        // The admin command's path checks the same rules.
        var direct = await new Admin.AdminActions(s.Server.Services).WriteSettingsAsync(new JsonObject { ["ads_interval"] = -1 }, merge: true);
        // -1 has the right type and lies below the range, so it is the range rule that has to
        // refuse it on this path.
        Assert.NotNull(direct.error);
    }

    [Fact]
    public async Task The_admin_commands_run_the_same_actions_and_rules_as_the_pages()
    {
        await using var s = await StartAsync();
        var ann = await s.NewPlayerAsync("Annika");
        // Runs the command in the test's own process and catches both output streams. The address
        // and data directory are added to each call, so that the command works on this test's
        // server.
        async Task<(int code, string output, string error)> Admin(params string[] args)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var code = await Cloud.Admin.AdminCli.RunAsync([.. args, "--url", s.Server.BaseAddress.ToString(), "--data", s.DataDir], output, error);
            return (code, output.ToString(), error.ToString());
        }
        // "nik" stands in the middle of "Annika", so the search has to match any part of a name
        // and not only its start.
        var (found, list, _) = await Admin("users", "search", "nik");
        Assert.Equal(0, found);
        Assert.Contains(ann.Uid, list, StringComparison.Ordinal);
        Assert.Contains("\"account\":\"Annika\"", (await Admin("users", "show", ann.Uid)).output, StringComparison.Ordinal);
        var (reset, answer, _) = await Admin("users", "reset-password", ann.Uid);
        Assert.Equal(0, reset);
        // Signing in with the printed password and getting the same uid back proves that the reset
        // changed this account and made no new one.
        Assert.Equal(ann.Uid, (await s.SignInAsync("Annika", JsonNode.Parse(answer)!["password"]!.GetValue<string>())).Uid);
        var (refused, _, why) = await Admin("settings", "set", "ads_interval", "99999");
        // A refused value ends with exit code 1 and the allowed range on the error stream, so
        // scripts can tell it from success.
        Assert.Equal(1, refused);
        Assert.Contains("0 to 3600", why, StringComparison.Ordinal);
        Assert.Equal(0, (await Admin("leaderboard", "periods")).code);
    }

    [Fact]
    public async Task A_gift_from_the_page_is_previewed_then_reaches_only_the_tagged_devices_inbox()
    {
        await using var s = await StartAsync();
        // Registers a device with one level tag and returns the id and secret that Inbox needs to
        // read its messages.
        async Task<(string id, string secret)> Device(string level)
        {
            var r = await TestServer.Body(await s.Http.PostAsync("push/devices", TestServer.Json(new JsonObject { ["tags"] = new JsonObject { ["level"] = level } })));
            return (r!["device_id"]!.GetValue<string>(), r["device_secret"]!.GetValue<string>());
        }
        async Task<JsonArray> Inbox((string id, string secret) d)
        {
            var req = new HttpRequestMessage(HttpMethod.Get, $"push/devices/{d.id}/messages");
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", d.secret);
            return (JsonArray)(await TestServer.Body(await s.Http.SendAsync(req)))!["messages"]!;
        }
        // The two devices differ only in their level, so the count of 1 in the preview shows that
        // the tag filter was applied.
        var tagged = await Device("12");
        var other = await Device("3");
        using var client = await LoggedInAsync(s);
        (string, string)[] Form(string action, string amount = "150", string message = "Merry puzzling") =>
        [
            ("action", action), ("audience", "tag"), ("tag_key", "level"), ("tag_value", "12"), ("kind", "Extra_Coins"),
            ("amount", amount), ("message", message), ("title", "A gift"), ("body", "Open the game"),
        ];

        var (previewStatus, preview, _) = await client.SubmitAsync("admin/ui/gifts", "admin/ui/gifts", Form("preview"));
        Assert.Equal(HttpStatusCode.OK, previewStatus);
        Assert.Contains("would reach 1 device", preview, StringComparison.Ordinal);
        Assert.Contains("Special Gift", preview, StringComparison.Ordinal);
        Assert.Contains("+150", preview, StringComparison.Ordinal);
        // A preview must only count and draw the gift; nothing may reach the inbox before the
        // "send" action.
        Assert.Empty(await Inbox(tagged));

        // Each pair spoils one field of an otherwise valid gift: an amount that is no number, a
        // negative amount, a message with a bar in it, and an empty message. That none of them was
        // sent shows further down, where the inbox holds a single message.
        foreach (var (amount, message) in new[] { ("lots", "hi"), ("-5", "hi"), ("150", "a|b"), ("150", "") })
            Assert.Equal(HttpStatusCode.BadRequest, (await client.SubmitAsync("admin/ui/gifts", "admin/ui/gifts", Form("send", amount, message))).status);

        var (sendStatus, sent, _) = await client.SubmitAsync("admin/ui/gifts", "admin/ui/gifts", Form("send"));
        Assert.Equal(HttpStatusCode.OK, sendStatus);
        Assert.Contains("Sent to 1 device.", sent, StringComparison.Ordinal);
        var inbox = await Inbox(tagged);
        var only = Assert.Single(inbox);
        Assert.Equal("A gift", only!["title"]!.GetValue<string>());
        // The string is read with the game's own parser, so the server's way of writing
        // special_gifts has to stay in step with CUtils.
        Assert.True(CUtils.TryParseSpecialGift(only["data"]!["special_gifts"]!.GetValue<string>(), out var gift));
        Assert.Equal(new SpecialGift("Extra_Coins", "Merry puzzling", 150), gift);
        Assert.Empty(await Inbox(other));
    }

    [Fact]
    public async Task A_content_archive_is_published_only_when_the_games_rules_accept_every_file()
    {
        await using var s = await StartAsync();
        using var client = await LoggedInAsync(s);
        var (status, page, _) = await client.UploadAsync("admin/ui/content", "admin/ui/content", "set.zip", Archive(2));
        Assert.Equal(HttpStatusCode.OK, status);
        // The set number counts publications and is separate from the version in the file: version
        // 2 becomes set 1 here, and version 4 becomes set 2 at the end.
        Assert.Contains("Published as set 1", page, StringComparison.Ordinal);
        Assert.Equal(2, JsonNode.Parse(await s.Http.GetStringAsync("content/version_config.json"))!["ver"]!.GetValue<double>());

        // The first row repeats the published version 2. The rows with a zip after it carry
        // version 3, which is new enough, so they must be refused for their files and not for
        // their version.
        var refused = new (string why, byte[] archive)[]
        {
            ("same version", Archive(2)),
            ("broken catalogue", Archive(3, f => f["set/game_data.json"] = "{\"cat\": []}")),
            ("missing file", Archive(3, f => f["set/mission_data.json"] = null)),
            ("unknown file", Archive(3, f => f["set/../../escape.json"] = "{}")),
            ("not a zip", "just text"u8.ToArray()),
        };
        foreach (var (why, archive) in refused)
        {
            var (_, answer, _) = await client.UploadAsync("admin/ui/content", "admin/ui/content", "set.zip", archive);
            // The wording depends on the step that refuses the archive, so any of three phrases
            // will do. The label is put in front of the answer to show which row failed.
            Assert.True(answer.Contains("not published", StringComparison.Ordinal) || answer.Contains("not a readable zip", StringComparison.Ordinal)
                || answer.Contains("is not a file of a content set", StringComparison.Ordinal), why + ": " + answer);
            // After each refusal the game must still be served version 2, so a failed upload
            // leaves no half-replaced set behind.
            Assert.Equal(2, JsonNode.Parse(await s.Http.GetStringAsync("content/version_config.json"))!["ver"]!.GetValue<double>());
        }
        // An archive above the server's usual body limit still arrives whole.
        var big = Archive(4, f =>
        {
            var data = JsonNode.Parse(f["set/game_data.json"]!)!;
            // Random bytes keep the zip from shrinking the padding away. 1,572,864 bytes become
            // 2,097,152 Base64 characters, and compression can only win back about that quarter,
            // so the archive stays near 1.5 MiB.
            data["padding"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(1536 * 1024));
            f["set/game_data.json"] = data.ToJsonString();
        });
        // Guards the test itself: if the usual body limit were raised above the size of this
        // archive, the upload would no longer prove anything, and this line fails first.
        Assert.True(big.Length > s.Server.Services.Options.MaxBodyBytes + 256 * 1024);
        Assert.Contains("Published as set 2", (await client.UploadAsync("admin/ui/content", "admin/ui/content", "set.zip", big)).body, StringComparison.Ordinal);
        // The entry "set/../../escape.json" was refused above; these two checks make sure that it
        // was not unpacked into the data or content directory on the way.
        Assert.False(File.Exists(Path.Combine(s.DataDir, "escape.json")));
        Assert.False(File.Exists(Path.Combine(s.DataDir, "content", "escape.json")));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Players_are_found_by_name_shown_read_only_and_a_reset_password_replaces_the_old_one(string storage)
    {
        await using var s = await StartAsync(storage: storage);
        var ann = await s.NewPlayerAsync("Annika");
        await s.NewPlayerAsync("bob");
        // Stores some progress, so that the player's page has a record to show.
        await s.Db(HttpMethod.Put, "user_progress/" + ann.Uid, ann.IdToken, new JsonObject { ["9|wn"] = 4 });
        using var client = await LoggedInAsync(s);

        // Capitals from the middle of "Annika" must find her, so the search ignores case and
        // matches inside the name.
        var (_, found, _) = await client.GetAsync("admin/ui/players?q=NNIK");
        Assert.Contains("Annika", found, StringComparison.Ordinal);
        Assert.DoesNotContain(">bob<", found, StringComparison.Ordinal);
        // %25 is an encoded percent sign, a wildcard in SQL's LIKE. It has to be taken as plain
        // text, and as no name contains one, nobody is found; as a wildcard it would list both
        // players.
        var (_, wild, _) = await client.GetAsync("admin/ui/players?q=%25");
        Assert.Contains("0 players", wild, StringComparison.Ordinal);

        var (_, record, _) = await client.GetAsync("admin/ui/players/" + ann.Uid);
        Assert.Contains("9|wn", record, StringComparison.Ordinal);
        var (resetStatus, reset, _) = await client.SubmitAsync("admin/ui/players/" + ann.Uid, $"admin/ui/players/{ann.Uid}/password");
        Assert.Equal(HttpStatusCode.OK, resetStatus);
        // The new password is read from the page by the element's id, so renaming that id breaks
        // this test. Without a match the group is an empty string, which the next line reports.
        var password = System.Text.RegularExpressions.Regex.Match(reset, "<code id=\"new-password\">([^<]+)</code>").Groups[1].Value;
        Assert.NotEmpty(password);

        // This password has to be the one NewPlayerAsync sets; with any other the refusal would
        // say nothing about the reset.
        var old = await s.Http.PostAsync("graph/oauth/access_token", TestServer.Json(new JsonObject { ["name"] = "Annika", ["password"] = "correct horse" }));
        Assert.False(old.IsSuccessStatusCode);
        Assert.Equal(ann.Uid, (await s.SignInAsync("Annika", password)).Uid);
        // A reset also ends what was issued before it: the provider token from the first sign-in
        // no longer opens the profile.
        Assert.False((await s.Http.GetAsync("graph/me?access_token=" + ann.ProviderToken)).IsSuccessStatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Past_periods_show_each_prize_and_whether_it_was_claimed(string storage)
    {
        await using var s = await StartAsync(storage: storage);
        var ann = await s.NewPlayerAsync("ann");
        var bob = await s.NewPlayerAsync("bob");
        await s.Server.Services.Leaderboard.RunDueAsync(); // sets the first end
        // 300 against 100 puts ann first and bob second, which fixes both the rank she claims and
        // the order of the prizes checked at the end.
        await s.Db(HttpMethod.Put, "weekly_leaderboard/" + ann.Uid, ann.IdToken, TestServer.Score(ann, 300));
        // Bob's name carries markup, so the board has to show it escaped, as the next page request
        // checks.
        await s.Db(HttpMethod.Put, "weekly_leaderboard/" + bob.Uid, bob.IdToken, TestServer.Score(bob, 100, "<b>bob</b>"));
        using var client = await LoggedInAsync(s);

        var (_, board, _) = await client.GetAsync("admin/ui/leaderboard");
        Assert.Contains("&lt;b&gt;bob&lt;/b&gt;", board, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>bob</b>", board, StringComparison.Ordinal);
        Assert.Contains("id=\"countdown\"", board, StringComparison.Ordinal);
        Assert.Contains("closed and its prizes given", (await client.SubmitAsync("admin/ui/leaderboard", "admin/ui/leaderboard/close")).body, StringComparison.Ordinal);

        // Only ann claims, with her own id token, so the history has one claimed and one open
        // prize to tell apart.
        var claim = new HttpRequestMessage(HttpMethod.Post, "functions/ClaimLBReward") { Content = TestServer.Json(new JsonObject { ["rank"] = 1 }) };
        claim.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ann.IdToken);
        Assert.Equal(HttpStatusCode.OK, (await s.Http.SendAsync(claim)).StatusCode);
        var (_, open, _) = await client.GetAsync("admin/ui/periods");
        // The closing tag ties the match to the status label, as the bare word could stand
        // elsewhere on the page.
        Assert.Contains("claimed</span>", open, StringComparison.Ordinal);
        Assert.Contains("not yet", open, StringComparison.Ordinal);

        // The next close replaces those prizes; the history keeps who claimed and who never did.
        await client.SubmitAsync("admin/ui/leaderboard", "admin/ui/leaderboard/close");
        var (_, closed, _) = await client.GetAsync("admin/ui/periods");
        Assert.Contains("claimed</span>", closed, StringComparison.Ordinal);
        Assert.Contains("never", closed, StringComparison.Ordinal);
        var periods = await s.Admin(HttpMethod.Get, "leaderboard/periods");
        // Two closes still leave a single period in the list. Its claims are over, because the
        // second close replaced its prizes.
        var last = Assert.Single((JsonArray)periods!["periods"]!);
        Assert.False(last!["claims_open"]!.GetValue<bool>());
        // The prizes come in rank order: ann at rank 1 claimed hers, bob at rank 2 did not.
        Assert.Equal([true, false], last["prizes"]!.AsArray().Select(p => p!["claimed"]!.GetValue<bool>()));
    }

    [Fact]
    public async Task Reports_show_the_puzzles_picture_and_answer_and_the_players_words_as_text()
    {
        await using var s = await StartAsync();
        // The report names only the puzzle number and holds neither picture nor answer, so the
        // page has to look both up. The text is markup on purpose.
        var report = await s.Http.PostAsync("reports", TestServer.Json(new JsonObject
        {
            ["device_id"] = "dev-1", ["pn"] = "1", ["content_version"] = "1", ["kind"] = "two_answers", ["text"] = "<script>alert(1)</script>",
        }));
        Assert.True(report.IsSuccessStatusCode);
        using var client = await LoggedInAsync(s);
        var (_, page, _) = await client.GetAsync("admin/ui/reports");
        Assert.Contains("Answer: <strong>14</strong>", page, StringComparison.Ordinal);
        Assert.Contains("src=\"/admin/ui/pictures/puzzle_0001.png\"", page, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;", page, StringComparison.Ordinal);
        // Searches the whole page and not just the report, so adding a bare script tag to the
        // page's own markup would fail here as well.
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);

        var (pictureStatus, _, picture) = await client.GetAsync("admin/ui/pictures/puzzle_0001.png");
        Assert.Equal(HttpStatusCode.OK, pictureStatus);
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
        // The slashes are encoded so that the client does not resolve the dots before sending. The
        // client is logged in, so the 404 comes from the picture route and not from the gate.
        foreach (var bad in new[] { "..%2F..%2Fcloud.db", "puzzle_0001.json", "..png", "%2Fetc%2Fpasswd.png" })
            Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("admin/ui/pictures/" + bad)).status);
    }

    [Fact]
    public async Task Analytics_draws_the_days_and_the_funnel_as_svg()
    {
        await using var s = await StartAsync();
        // One device reports one finished word with the value "0", and the funnel has to show it
        // as puzzle 1: the value counts from zero, the page from one.
        var batch = new JsonObject
        {
            ["device_id"] = "d1", ["stream"] = "engine",
            ["events"] = new JsonArray((JsonNode)new JsonObject { ["name"] = "Progress", ["param"] = "Word_Complete", ["value"] = "0" }),
        };
        Assert.True((await s.Http.PostAsync("analytics/batch", TestServer.Json(batch))).IsSuccessStatusCode);
        using var client = await LoggedInAsync(s);
        var (_, page, _) = await client.GetAsync("admin/ui/analytics");
        Assert.Contains("aria-label=\"events per day\"", page, StringComparison.Ordinal);
        Assert.Contains("aria-label=\"first level funnel\"", page, StringComparison.Ordinal);
        Assert.Contains("puzzle 1 solved: 1 devices", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// Loopback counts in its three forms: IPv4, IPv6 and IPv4 mapped into IPv6. Private network
    /// addresses are remote like any other and pass only when the option is set.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("::1", false, true)]
    [InlineData("::ffff:127.0.0.1", false, true)]
    [InlineData("192.168.1.20", false, false)]
    [InlineData("10.0.0.7", false, false)]
    [InlineData("192.168.1.20", true, true)]
    public async Task The_dashboard_answers_only_this_machine_unless_told(string remote, bool fromAnywhere, bool reachable)
    {
        await using var s = await StartAsync(fromAnywhere);
        // A test client always connects from this machine, so a remote caller is imitated with a
        // hand-made context, and the gate's check is called directly.
        var ctx = new DefaultHttpContext();
        ctx.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        Assert.Equal(reachable, new DashboardAuth(s.Server.Services).Reachable(ctx));
    }
}
