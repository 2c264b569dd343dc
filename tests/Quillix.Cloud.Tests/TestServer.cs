// A real server on an ephemeral loopback port with its own temp data folder (or its own PostgreSQL
// database), and a client that speaks to it like the game would.
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Tests;

/// <summary>
/// A clock that stands still until `Advance` is called, for tests that hand it to `StartAsync` as
/// `time`. It overrides `GetUtcNow` alone, so timers and timestamps taken from this provider still
/// run on the system's clock.
/// </summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

public sealed class TestServer : IAsyncDisposable
{
    public CloudServer Server { get; }
    public HttpClient Http { get; }
    public string DataDir { get; }
    public string? Postgres { get; }
    /// <summary>
    /// True when `StartAsync` made up the folder name itself; only then does disposal delete the
    /// folder.
    /// </summary>
    private readonly bool _ownsDir;

    private TestServer(CloudServer server, string dataDir, string? postgres, bool ownsDir)
    {
        Server = server;
        DataDir = dataDir;
        Postgres = postgres;
        _ownsDir = ownsDir;
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>
    /// Read from the data folder at each access, so it needs a started server that has written the
    /// file. The trim drops a line end that would not belong in the header.
    /// </summary>
    public string AdminToken => File.ReadAllText(Path.Combine(DataDir, CloudServices.AdminTokenFile)).Trim();

    public static async Task<TestServer> StartAsync(string storage = "sqlite", TimeProvider? time = null,
        Func<CloudOptions, CloudOptions>? tweak = null, string? postgres = null, string? dataDir = null)
    {
        // Has to be worked out before the next line fills in `dataDir`, after which it could no
        // longer be null.
        var ownsDir = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "quillix-cloud-" + Guid.NewGuid().ToString("N"));
        // A new database is made only when the caller passes none, so two servers can share one by
        // passing the same connection string. With any other storage the `postgres` argument is
        // ignored.
        if (storage == "postgres") postgres ??= await Tests.Postgres.NewDatabaseAsync();
        var options = new CloudOptions
        {
            DataDir = dataDir,
            Postgres = storage == "postgres" ? postgres : null,
            Time = time ?? TimeProvider.System,
            PasswordIterations = 1000,
            RunPeriodJob = false,
        };
        // The tweak runs last and can override the defaults above. `Postgres` is read back from
        // its result, but the folder is not: choose that with the `dataDir` argument, or
        // `AdminToken` and the cleanup will look elsewhere.
        if (tweak is not null) options = tweak(options);
        return new TestServer(await CloudServer.StartAsync(options), dataDir, options.Postgres, ownsDir);
    }

    /// <summary>
    /// The server stops before the folder goes, so that its files are closed by then. A folder
    /// passed in by the caller stays, which lets a test start a second server on the same data.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (_ownsDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// `Uid` is the identity service's `localId`, while `AccountId` is the provider's `user_id`;
    /// the database helpers use `Uid`.
    /// </summary>
    public sealed record Player(string Name, string Uid, string IdToken, string RefreshToken, string ProviderToken, string AccountId);

    /// <summary>Creates an account with the provider, logs in and signs in to the identity service.</summary>
    public async Task<Player> NewPlayerAsync(string name, string password = "correct horse")
    {
        var created = await Http.PostAsync("graph/accounts", Json(new JsonObject { ["name"] = name, ["password"] = password }));
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        return await SignInAsync(name, password);
    }

    /// <summary>
    /// Signs in in two steps: name and password buy a provider token, and that token, form-encoded
    /// inside the JSON field `postBody`, buys the identity tokens. Both replies are asserted, so a
    /// test of a refused login has to post the request itself.
    /// </summary>
    public async Task<Player> SignInAsync(string name, string password)
    {
        var login = await Http.PostAsync("graph/oauth/access_token", Json(new JsonObject { ["name"] = name, ["password"] = password }));
        var lj = await Body(login);
        Assert.True(login.IsSuccessStatusCode, lj?.ToJsonString());
        var providerToken = lj!["access_token"]!.GetValue<string>();
        var signIn = await Http.PostAsync("identity/v1/accounts:signInWithIdp?key=test", Json(new JsonObject
        {
            ["postBody"] = $"access_token={providerToken}&providerId=quillix.app",
            ["requestUri"] = "http://localhost",
            ["returnIdpCredential"] = true,
            ["returnSecureToken"] = true,
        }));
        var sj = await Body(signIn);
        Assert.True(signIn.IsSuccessStatusCode, sj?.ToJsonString());
        return new Player(name, sj!["localId"]!.GetValue<string>(), sj["idToken"]!.GetValue<string>(), sj["refreshToken"]!.GetValue<string>(),
            providerToken, lj["user_id"]!.GetValue<string>());
    }

    /// <summary>
    /// A null node is sent as the JSON literal `null`, not as an empty body.
    /// </summary>
    public static StringContent Json(JsonNode? node) => new(node?.ToJsonString() ?? "null", Encoding.UTF8, "application/json");
    /// <summary>
    /// Sends the text unchanged under the JSON content type, so a test can also post text that is
    /// not valid JSON.
    /// </summary>
    public static StringContent Raw(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Gives null for an empty body and also for the JSON literal `null`; a test that must tell
    /// them apart has to read the content itself.
    /// </summary>
    public static async Task<JsonNode?> Body(HttpResponseMessage r)
    {
        var text = await r.Content.ReadAsStringAsync();
        return text.Length == 0 ? null : JsonNode.Parse(text);
    }

    /// <summary>
    /// Path `a/b`, token `t` and query `x=1` give `db/a/b.json?auth=t&amp;x=1`. The token is
    /// escaped here, but path and query go in as they are, so the caller escapes those. The reply
    /// is returned without a check, which lets tests look at refusals.
    /// </summary>
    public Task<HttpResponseMessage> Db(HttpMethod method, string path, string? token, JsonNode? body = null, string query = "", params (string, string)[] headers)
    {
        var url = "db/" + path + ".json?" + (token is null ? "" : "auth=" + Uri.EscapeDataString(token)) + (query.Length > 0 ? "&" + query : "");
        var req = new HttpRequestMessage(method, url);
        // With the other methods a missing body goes out as JSON `null`.
        if (method != HttpMethod.Get && method != HttpMethod.Delete) req.Content = Json(body);
        foreach (var (k, v) in headers) req.Headers.TryAddWithoutValidation(k, v);
        return Http.SendAsync(req);
    }

    public static JsonObject Score(Player p, long score, string? name = null) => new()
    {
        ["user_id"] = p.Uid, ["username"] = name ?? p.Name, ["fbid"] = "", ["score"] = score, ["levels"] = "3",
    };

    /// <summary>
    /// Asserts success, so it does not suit a test that expects the admin interface to refuse. The
    /// body is read before the assertion so that the server's answer shows in the failure message.
    /// </summary>
    public async Task<JsonNode?> Admin(HttpMethod method, string path, JsonNode? body = null)
    {
        var req = new HttpRequestMessage(method, "admin/" + path);
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", AdminToken);
        if (body is not null) req.Content = Json(body);
        var r = await Http.SendAsync(req);
        var j = await Body(r);
        Assert.True(r.IsSuccessStatusCode, $"{r.StatusCode} {j?.ToJsonString()}");
        return j;
    }
}
