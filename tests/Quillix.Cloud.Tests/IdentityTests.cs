// Sign-in through the provider, ID tokens checked on every request, expiry and refresh, slowed-down
// password guessing and the graph's answers.
using System.Net;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Exercises sign-in, token checks and account rules over HTTP, with a TestServer started afresh in
/// each test. Players come from NewPlayerAsync, which hands back the ids and tokens that the
/// requests then present, and the answers are judged by status code and error text. The tests on
/// expiry and on password guessing give the server a ManualTime and advance it, so the order of
/// requests and advances is part of what they check. The hash test also looks past HTTP, into the
/// store and at the files in the data folder.
/// </summary>
public sealed class IdentityTests
{
    /// <summary>
    /// OnSqlite and OnPostgres each supply the storage name as the argument, so the same steps run
    /// once on either database.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task An_expired_ID_token_is_refused_until_it_is_refreshed(string storage)
    {
        var time = new ManualTime(DateTimeOffset.UtcNow);
        await using var s = await TestServer.StartAsync(storage, time);
        var ann = await s.NewPlayerAsync("ann");
        var path = "user_progress/" + ann.Uid;
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Put, path, ann.IdToken, new JsonObject { ["9|wn"] = 1 })).StatusCode);

        // The token lives 3600 seconds, the figure the refresh answer below also gives. At 59
        // minutes it is still accepted; two minutes more make 61, and the same request is refused.
        time.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Get, path, ann.IdToken)).StatusCode);
        time.Advance(TimeSpan.FromMinutes(2));
        var expired = await s.Db(HttpMethod.Get, path, ann.IdToken);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        Assert.Equal("Auth token is expired", (await TestServer.Body(expired))!["error"]!.GetValue<string>());

        var refresh = await s.Http.PostAsync("securetoken/v1/token?key=test",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = ann.RefreshToken }));
        var body = (await TestServer.Body(refresh))!;
        Assert.Equal(HttpStatusCode.OK, refresh.StatusCode);
        Assert.Equal("Bearer", body["token_type"]!.GetValue<string>());
        Assert.Equal("3600", body["expires_in"]!.GetValue<string>());
        Assert.Equal(ann.Uid, body["user_id"]!.GetValue<string>());
        // The clock still stands at 61 minutes, where the old token was just refused, so this
        // passes only if the new token's lifetime counts from the refresh.
        Assert.Equal(HttpStatusCode.OK, (await s.Db(HttpMethod.Get, path, body["id_token"]!.GetValue<string>())).StatusCode);

        // An unknown refresh token gets a 400 with the text under error.message, while the
        // database path above puts its text straight into error.
        var bad = await s.Http.PostAsync("securetoken/v1/token?key=test",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = "nope" }));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal("INVALID_REFRESH_TOKEN", (await TestServer.Body(bad))!["error"]!["message"]!.GetValue<string>());
    }

    /// <summary>
    /// FORGED and OTHER_SERVER are markers, not tokens: the body swaps them for real ones, which
    /// exist only once a server is running. The other two values go out as they are. All four must
    /// end in the same 401 and the same text.
    /// </summary>
    [Theory]
    [InlineData("not.a.token")]
    [InlineData("garbage")]
    [InlineData("FORGED")]
    [InlineData("OTHER_SERVER")]
    public async Task Tokens_not_signed_by_this_server_are_refused(string token)
    {
        await using var s = await TestServer.StartAsync();
        var ann = await s.NewPlayerAsync("ann");
        if (token == "FORGED")
        {
            // The payload of ann's token with bob's id: the signature no longer matches.
            var parts = ann.IdToken.Split('.');
            var payload = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Pad(parts[1]))).Replace(ann.Uid, "bob");
            // Base64url is made from plain base64 by dropping the padding and swapping two
            // characters. The header and the signature stay as they were, so the token still has a
            // valid form and only the signature check can turn it down.
            token = parts[0] + "." + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(payload)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + "." + parts[2];
        }
        if (token == "OTHER_SERVER")
        {
            // This token is well formed and correctly signed, but by another server with a player
            // of the same name. The second server is gone once the block ends; only the token
            // string is needed after that.
            await using var other = await TestServer.StartAsync();
            token = (await other.NewPlayerAsync("ann")).IdToken;
        }
        var r = await s.Db(HttpMethod.Get, "lb_endtime", token);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.Equal("Could not parse auth token.", (await TestServer.Body(r))!["error"]!.GetValue<string>());
    }

    /// <summary>
    /// Turns base64url back into the form Convert.FromBase64String accepts, which needs a length
    /// divisible by four. A length of 10 leaves 2, so two '=' are added; a length of 8 gives 4 - 0
    /// = 4, which the outer % 4 makes 0, so nothing is added.
    /// </summary>
    private static string Pad(string b64)
    {
        var s = b64.Replace('-', '+').Replace('_', '/');
        return s + new string('=', (4 - s.Length % 4) % 4);
    }

    [Fact]
    public async Task Repeated_wrong_passwords_make_the_account_wait_even_for_the_right_one()
    {
        // The waits are whole seconds on this clock, so the outcome depends on the Advance calls
        // and not on how fast the test runs.
        var time = new ManualTime(DateTimeOffset.UtcNow);
        await using var s = await TestServer.StartAsync(time: time);
        await s.NewPlayerAsync("ann", "right password");
        async Task<HttpResponseMessage> Login(string password) =>
            await s.Http.PostAsync("graph/oauth/access_token", TestServer.Json(new JsonObject { ["name"] = "ann", ["password"] = password }));

        // Three failures in a row are still answered as plain wrong passwords. Only the attempt
        // after them is held back, before the correct password can help.
        for (var i = 0; i < 3; i++)
        {
            var wrong = await Login("wrong");
            Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
            Assert.Equal("OAuthException", (await TestServer.Body(wrong))!["error"]!["type"]!.GetValue<string>());
        }
        var held = await Login("right password");
        Assert.Equal(HttpStatusCode.TooManyRequests, held.StatusCode);
        Assert.Equal("1", held.Headers.GetValues("Retry-After").Single());

        time.Advance(TimeSpan.FromSeconds(1));
        // The one-second wait is over, so this attempt is judged again and gets 400, not 429.
        // Being wrong, it starts the next wait, now two seconds: the right password is held after
        // one of them and let in after both. The held attempt in between does not lengthen the
        // wait.
        Assert.Equal(HttpStatusCode.BadRequest, (await Login("wrong")).StatusCode);
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Login("right password")).StatusCode); // the wait has doubled
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await Login("right password")).StatusCode);
        // A success clears the count.
        Assert.Equal(HttpStatusCode.BadRequest, (await Login("wrong")).StatusCode);
        // No time passes between the wrong password and this one. Had the earlier failures still
        // counted, the answer would be 429.
        Assert.Equal(HttpStatusCode.OK, (await Login("right password")).StatusCode);
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_slow_salted_hashes()
    {
        await using var s = await TestServer.StartAsync();
        await s.NewPlayerAsync("ann", "right password");
        // Both accounts get the same password on purpose: without a salt of their own, their two
        // hashes would be equal.
        await s.NewPlayerAsync("bob", "right password");
        var hashes = await s.Server.Services.Store.ReadAsync(x => x.QueryAsync("SELECT pw_hash FROM accounts"));
        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$", (string)h[0]!, StringComparison.Ordinal));
        Assert.NotEqual(hashes[0][0], hashes[1][0]);
        // There is one row for each of the two sign-ins so far. The count has to be taken before
        // the next sign-in, which brings another refresh token.
        var refresh = await s.Server.Services.Store.ReadAsync(x => x.QueryAsync("SELECT hash FROM refresh_tokens"));
        Assert.Equal(2, refresh.Count);
        // This sign-in yields tokens in clear, which the search of the database file below needs
        // to look for.
        var ann = await s.SignInAsync("ann", "right password");
        await s.Server.DisposeAsync(); // everything on disk, the journal folded in
        // Most of the file is binary, but ASCII text comes through UTF-8 decoding unchanged, so a
        // secret stored in clear would still be found.
        var dbText = System.Text.Encoding.UTF8.GetString(await File.ReadAllBytesAsync(Path.Combine(s.DataDir, "cloud.db")));
        foreach (var secret in new[] { "right password", ann.RefreshToken, ann.ProviderToken, s.AdminToken })
            Assert.DoesNotContain(secret, dbText, StringComparison.Ordinal);
        // Unix file modes can't be read on Windows. Elsewhere the database and the admin token
        // file must be open to their owner alone (600 in octal), and the folder likewise (700).
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(s.DataDir, "cloud.db")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(s.DataDir, CloudServices.AdminTokenFile)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(s.DataDir));
        }
    }

    /// <summary>
    /// Each refused row differs from the accepted one in a single respect: a name of two
    /// characters, a password of five, a slash in the name. The last row shows that names are
    /// compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("ab", "long enough", 400)]
    [InlineData("ann", "short", 400)]
    [InlineData("a/b", "long enough", 400)]
    [InlineData("ann", "long enough", 201)]
    [InlineData("ANN", "long enough", 409)]
    public async Task Accounts_need_a_fair_name_and_password_and_names_are_unique(string name, string password, int status)
    {
        await using var s = await TestServer.StartAsync();
        // Only the 409 row needs an account to collide with. In the 201 row "ann" must still be
        // free.
        if (status == 409) await s.NewPlayerAsync("ann");
        var r = await s.Http.PostAsync("graph/accounts", TestServer.Json(new JsonObject { ["name"] = name, ["password"] = password }));
        Assert.Equal(status, (int)r.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Sign_in_answers_the_identity_shape_and_the_graph_answers_its_own(string storage)
    {
        await using var s = await TestServer.StartAsync(storage);
        var ann = await s.NewPlayerAsync("ann");
        // This is the password NewPlayerAsync gives an account when the caller names none.
        var again = await s.SignInAsync("ann", "correct horse");
        Assert.Equal(ann.Uid, again.Uid); // the same account is the same player

        var me = (await TestServer.Body(await s.Http.GetAsync($"graph/me?fields=id,name,email&access_token={ann.ProviderToken}")))!;
        Assert.Equal(ann.AccountId, me["id"]!.GetValue<string>());
        Assert.Equal("ann", me["name"]!.GetValue<string>());
        var badMe = await s.Http.GetAsync("graph/me?access_token=nope");
        Assert.Equal(190, (await TestServer.Body(badMe))!["error"]!["code"]!.GetValue<int>());

        // With redirect=false the picture is described in JSON, and its url is then fetched to see
        // that an image is really there. Without that parameter the answer is a redirect.
        var data = (await TestServer.Body(await s.Http.GetAsync($"graph/{ann.AccountId}/picture?type=large&redirect=false")))!["data"]!;
        Assert.Equal(200, data["width"]!.GetValue<int>());
        var png = await s.Http.GetByteArrayAsync(data["url"]!.GetValue<string>());
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]);
        // HttpClient follows redirects by default and would report the status of the final answer,
        // so the 302 is visible only to a client with that turned off.
        using var noRedirect = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = s.Server.BaseAddress };
        var redirect = await noRedirect.GetAsync($"graph/{ann.AccountId}/picture?type=square");
        Assert.Equal(HttpStatusCode.Redirect, redirect.StatusCode);

        var appSecret = await s.Server.Services.Store.ReadAsync(x => x.GetKvAsync("provider_app_secret"));
        // Two tokens are involved: input_token is the one asked about, access_token proves the
        // right to ask. The admin token is accepted for that; the same question with a wrong
        // access_token gets 400 although the token asked about is valid.
        var debug = (await TestServer.Body(await s.Http.GetAsync($"graph/debug_token?input_token={ann.ProviderToken}&access_token={s.AdminToken}")))!["data"]!;
        Assert.True(debug["is_valid"]!.GetValue<bool>());
        Assert.Equal(ann.AccountId, debug["user_id"]!.GetValue<string>());
        var refused = await s.Http.GetAsync($"graph/debug_token?input_token={ann.ProviderToken}&access_token=quillix|wrong");
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);

        var badIdp = await s.Http.PostAsync("identity/v1/accounts:signInWithIdp?key=test", TestServer.Json(new JsonObject
        {
            ["postBody"] = "access_token=nope&providerId=quillix.app", ["requestUri"] = "http://localhost", ["returnSecureToken"] = true,
        }));
        // Only the start of the message is compared, so text may follow the code.
        Assert.StartsWith("INVALID_IDP_RESPONSE", (await TestServer.Body(badIdp))!["error"]!["message"]!.GetValue<string>(), StringComparison.Ordinal);
        _ = appSecret;
    }
}
