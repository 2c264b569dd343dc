// The identity service (sign-in with a provider token, token refresh) and the provider itself: account
// creation, login and the social graph's /me, picture and debug_token.
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.WebUtilities;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Identity;

/// <summary>
/// Serves two linked groups of routes: the graph routes create accounts, log players in and
/// describe them, and the identity routes turn a provider token into a user with an ID token and a
/// refresh token. A client normally creates an account, logs in for an access token, passes it to
/// SignIn, and later calls Refresh for new ID tokens. The handlers keep no state between requests;
/// accounts, users and token hashes live in the store. A handler that has written an error must
/// return at once, as the response is already sent.
/// </summary>
internal static class IdentityEndpoints
{
    public const string ProviderId = "quillix.app";
    /// <summary>
    /// Sign-in accepts either id, but both are checked against the same accounts. The chosen one is
    /// stored with a new user and goes into the issued ID token.
    /// </summary>
    public static readonly string[] ProviderIds = [ProviderId, "facebook.com"];

    public static void Map(WebApplication app, CloudServices cloud, Accounts accounts)
    {
        app.MapPost("/identity/v1/accounts:signInWithIdp", ctx => SignIn(ctx, cloud, accounts));
        app.MapPost("/securetoken/v1/token", ctx => Refresh(ctx, cloud));
        app.MapGet("/identity/jwks.json", async ctx => await Http.Json(ctx, 200, await cloud.Tokens.JwksAsync()));

        app.MapPost("/graph/accounts", ctx => CreateAccount(ctx, cloud, accounts));
        app.MapPost("/graph/oauth/access_token", ctx => Login(ctx, cloud, accounts));
        app.MapGet("/graph/me", ctx => Me(ctx, accounts));
        app.MapGet("/graph/debug_token", ctx => DebugToken(ctx, cloud, accounts));
        app.MapGet("/graph/{id}/picture", ctx => Picture(ctx, accounts));
        app.MapGet("/graph/{id}/picture.png", ctx => PictureFile(ctx));
    }

    // ---- identity service ----

    private static Task IdentityError(HttpContext ctx, string code, int status = 400) =>
        Http.Json(ctx, status, new JsonObject
        {
            ["error"] = new JsonObject
            {
                ["errors"] = new JsonArray(new JsonObject { ["domain"] = "global", ["reason"] = "invalid", ["message"] = code }),
                ["code"] = status,
                ["message"] = code,
            },
        });

    /// <summary>
    /// Expects a JSON object whose postBody member is itself a form-encoded string, for example
    /// "access_token=...&amp;providerId=quillix.app". The checks run from the cheapest to the
    /// account lookup, and nothing is written until the provider token has been accepted.
    /// </summary>
    private static async Task SignIn(HttpContext ctx, CloudServices cloud, Accounts accounts)
    {
        if (string.IsNullOrEmpty(ctx.Request.Query["key"])) { await IdentityError(ctx, "MISSING_API_KEY"); return; }
        var body = await Http.ReadObjectAsync(ctx, 64 * 1024);
        var postBody = Http.Str(body, "postBody");
        if (postBody is null) { await IdentityError(ctx, "INVALID_IDP_RESPONSE : postBody is missing"); return; }
        // The leading '?' is optional in postBody.
        var form = QueryHelpers.ParseQuery(postBody.StartsWith('?') ? postBody : "?" + postBody);
        var providerId = form.TryGetValue("providerId", out var p) ? p.ToString() : "";
        if (!ProviderIds.Contains(providerId)) { await IdentityError(ctx, "OPERATION_NOT_ALLOWED : the provider is not enabled"); return; }
        // A missing token becomes empty text, for which FromTokenAsync returns null, so it gets
        // the same answer as an expired or unknown one.
        var token = form.TryGetValue("access_token", out var t) ? t.ToString() : "";
        var account = await accounts.FromTokenAsync(token);
        if (account is null) { await IdentityError(ctx, "INVALID_IDP_RESPONSE : the provider token is not valid"); return; }

        // Built from the account id and not from providerId, so a player who signs in under either
        // provider id reaches the same user. Existing users are found by this text; changing the
        // prefix would give them new uids.
        var federatedId = "quillix-provider/" + account.Id;
        var now = cloud.NowSeconds;
        var refresh = Secrets.NewToken();
        // Lookup and insert share one write under a key for this identity, so that two first
        // sign-ins at the same time do not each create a user. The refresh token's hash is stored
        // in the same write, once the uid is known.
        var (uid, isNew) = await cloud.Store.WriteAsync([new LockKey("user:" + federatedId)], async s =>
        {
            var existing = (string?)await s.ScalarAsync("SELECT uid FROM users WHERE federated_id = @f", ("f", federatedId));
            // A known user keeps the uid; a new one is cut to 28 characters, and the slice would
            // throw if the token were shorter.
            var id = existing ?? Secrets.NewToken(21)[..28];
            if (existing is null)
                await s.ExecAsync("INSERT INTO users (uid, federated_id, provider, display_name, email, created) VALUES (@u, @f, @p, @n, '', @c)",
                    ("u", id), ("f", federatedId), ("p", providerId), ("n", account.Name), ("c", now));
            else await s.ExecAsync("UPDATE users SET display_name = @n WHERE uid = @u", ("n", account.Name), ("u", id));
            await s.ExecAsync("INSERT INTO refresh_tokens (hash, uid, created) VALUES (@h, @u, @c)", ("h", Secrets.Hash(refresh)), ("u", id), ("c", now));
            return (id, existing is null);
        });
        // Issued after the write, so the uid in the token already has its user row. The provider
        // here is the one named in this request, whereas Refresh uses the one stored at the first
        // sign-in.
        var idToken = await cloud.Tokens.IssueAsync(uid, "", providerId, now);
        // An absolute address made from the scheme and host the client used; type=large leads
        // Picture to a size of 200.
        var photo = $"{ctx.Request.Scheme}://{ctx.Request.Host}/graph/{account.Id}/picture?type=large";
        await Http.Json(ctx, 200, new JsonObject
        {
            ["kind"] = "identitytoolkit#VerifyAssertionResponse",
            ["federatedId"] = federatedId,
            ["providerId"] = providerId,
            ["localId"] = uid,
            ["email"] = "",
            ["emailVerified"] = false,
            ["displayName"] = account.Name,
            ["photoUrl"] = photo,
            ["idToken"] = idToken,
            ["refreshToken"] = refresh,
            ["expiresIn"] = TokenService.LifetimeSeconds.ToString(CultureInfo.InvariantCulture),
            ["oauthAccessToken"] = token,
            ["isNewUser"] = isNew,
        });
    }

    /// <summary>
    /// Looks the refresh token up by its hash and issues a new ID token for the uid and provider
    /// found in the store. The refresh token itself is answered back unchanged, so the client goes
    /// on using the same one.
    /// </summary>
    private static async Task Refresh(HttpContext ctx, CloudServices cloud)
    {
        if (string.IsNullOrEmpty(ctx.Request.Query["key"])) { await IdentityError(ctx, "MISSING_API_KEY"); return; }
        var fields = await Http.ReadFieldsAsync(ctx, 16 * 1024);
        var grant = fields.GetValueOrDefault("grant_type");
        // Both spellings are accepted, and refresh_token wins when both are sent.
        var refresh = fields.GetValueOrDefault("refresh_token") ?? fields.GetValueOrDefault("refreshToken");
        if (grant != "refresh_token") { await IdentityError(ctx, "INVALID_GRANT_TYPE"); return; }
        // Overlong text is turned away before hashing, with the same code as a missing token.
        if (string.IsNullOrEmpty(refresh) || refresh.Length > 512) { await IdentityError(ctx, "MISSING_REFRESH_TOKEN"); return; }
        // The join means a token whose user row is gone yields no rows and is answered like an
        // unknown token.
        var rows = await cloud.Store.ReadAsync(s => s.QueryAsync(
            "SELECT r.uid, u.provider FROM refresh_tokens r JOIN users u ON u.uid = r.uid WHERE r.hash = @h", ("h", Secrets.Hash(refresh))));
        if (rows.Count == 0) { await IdentityError(ctx, "INVALID_REFRESH_TOKEN"); return; }
        var uid = (string)rows[0][0]!;
        var idToken = await cloud.Tokens.IssueAsync(uid, "", (string)rows[0][1]!, cloud.NowSeconds);
        await Http.Json(ctx, 200, new JsonObject
        {
            ["expires_in"] = TokenService.LifetimeSeconds.ToString(CultureInfo.InvariantCulture),
            ["token_type"] = "Bearer",
            ["refresh_token"] = refresh,
            ["id_token"] = idToken,
            ["user_id"] = uid,
            ["project_id"] = cloud.Options.ProjectId,
        });
    }

    // ---- the provider and its graph ----

    private static Task GraphError(HttpContext ctx, int status, string message, int code, int? subcode = null) =>
        Http.Json(ctx, status, new JsonObject
        {
            ["error"] = new JsonObject
            {
                ["message"] = message,
                ["type"] = "OAuthException",
                ["code"] = code,
                ["error_subcode"] = subcode,
                ["fbtrace_id"] = Secrets.NewToken(8),
            },
        });

    /// <summary>
    /// Either part is null when its field is absent or not a string; an oversized or unreadable
    /// body makes both null. The callers must check before use.
    /// </summary>
    private static async Task<(string? name, string? password)> Credentials(HttpContext ctx)
    {
        var fields = await Http.ReadFieldsAsync(ctx, 16 * 1024);
        return (fields.GetValueOrDefault("name"), fields.GetValueOrDefault("password"));
    }

    private static async Task CreateAccount(HttpContext ctx, CloudServices cloud, Accounts accounts)
    {
        var (name, password) = await Credentials(ctx);
        // Both checks refuse null, which is what lets name and password be passed on as non-null
        // below.
        if (Accounts.NameProblem(name) is { } np) { await GraphError(ctx, 400, "Invalid parameter: " + np, 100); return; }
        if (Accounts.PasswordProblem(password) is { } pp) { await GraphError(ctx, 400, "Invalid parameter: " + pp, 100); return; }
        var id = await accounts.CreateAsync(name!, password!);
        // CreateAsync returns null just for a taken name, hence the conflict status. Two names
        // differing in case or outer spaces count as the same.
        if (id is null) { await GraphError(ctx, 409, "That player name is taken", 100, 2); return; }
        await Http.Json(ctx, 201, new JsonObject { ["id"] = id, ["name"] = name!.Trim() });
    }

    private static async Task Login(HttpContext ctx, CloudServices cloud, Accounts accounts)
    {
        var (name, password) = await Credentials(ctx);
        // Input that cannot match an account is answered with the same message as a wrong
        // password, but without hashing and without counting a failure.
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password) || password.Length > 256 || name.Length > Accounts.MaxNameLength)
        {
            await GraphError(ctx, 400, "Invalid player name or password", 190);
            return;
        }
        var login = await accounts.LoginAsync(name, password);
        switch (login.Outcome)
        {
            case Accounts.LoginOutcome.Wait:
                // Set before the body is written, because headers are fixed once the response has
                // started. The header takes whole seconds, and rounding up avoids inviting a retry
                // too early.
                ctx.Response.Headers.RetryAfter = Math.Ceiling(login.RetryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
                await GraphError(ctx, 429, "Too many failed attempts; try again later", 4);
                return;
            case Accounts.LoginOutcome.Wrong:
                await GraphError(ctx, 400, "Invalid player name or password", 190);
                return;
        }
        // Reached for Ok alone, the one outcome that carries a token and an account id.
        await Http.Json(ctx, 200, new JsonObject
        {
            ["access_token"] = login.AccessToken,
            ["token_type"] = "bearer",
            ["expires_in"] = Accounts.TokenLifetimeSeconds,
            ["user_id"] = login.AccountId,
        });
    }

    /// <summary>
    /// The token may come in the query or in a Bearer header, and the query wins. Fields are
    /// gathered first and sent at the end, so an unknown field can still turn the whole answer into
    /// an error.
    /// </summary>
    private static async Task Me(HttpContext ctx, Accounts accounts)
    {
        var account = await accounts.FromTokenAsync(ctx.Request.Query["access_token"].ToString() is { Length: > 0 } q ? q : Http.Bearer(ctx));
        if (account is null) { await GraphError(ctx, 400, "Invalid OAuth access token.", 190); return; }
        // Without a fields parameter the answer has id and name. "id, picture" works because
        // entries are trimmed, but "id," leaves an empty entry that the switch refuses as unknown.
        var fields = (ctx.Request.Query["fields"].ToString() is { Length: > 0 } f ? f : "id,name").Split(',', StringSplitOptions.TrimEntries);
        var result = new JsonObject();
        foreach (var field in fields)
        {
            switch (field)
            {
                case "id": result["id"] = account.Id; break;
                case "name": result["name"] = account.Name; break;
                case "email": break; // the provider keeps no address
                case "picture":
                    result["picture"] = PictureData(ctx, account.Id, 200);
                    break;
                default:
                    await GraphError(ctx, 400, $"(#100) Tried accessing nonexisting field ({field})", 100);
                    return;
            }
        }
        await Http.Json(ctx, 200, result);
    }

    /// <summary>
    /// Describes the picture without drawing it; Me embeds this object, and Picture answers it when
    /// the redirect is turned off.
    /// </summary>
    private static JsonObject PictureData(HttpContext ctx, string id, int size) => new()
    {
        ["data"] = new JsonObject
        {
            ["url"] = $"{ctx.Request.Scheme}://{ctx.Request.Host}/graph/{id}/picture.png?size={size}",
            ["is_silhouette"] = false,
            ["width"] = size,
            ["height"] = size,
        },
    };

    /// <summary>
    /// Resolves an account and a named size to the address of the PNG. "me" needs a valid provider
    /// token, while another id just has to belong to an account.
    /// </summary>
    private static async Task Picture(HttpContext ctx, Accounts accounts)
    {
        var id = (string)ctx.Request.RouteValues["id"]!;
        if (id == "me")
        {
            var account = await accounts.FromTokenAsync(ctx.Request.Query["access_token"].ToString() is { Length: > 0 } q ? q : Http.Bearer(ctx));
            if (account is null) { await GraphError(ctx, 400, "Invalid OAuth access token.", 190); return; }
            // The redirect target reads no token, so "me" has to be replaced by the real id here.
            id = account.Id;
        }
        else if (await accounts.NameOfAsync(id) is null) { await GraphError(ctx, 404, "Unsupported get request. Object does not exist", 100, 33); return; }
        // "large", an unknown type and no type give 200.
        var size = ctx.Request.Query["type"].ToString() switch { "small" => 50, "normal" => 100, "square" => 50, _ => 200 };
        // These two values ask for the address as JSON; anything else, or nothing, gets the
        // redirect.
        if (ctx.Request.Query["redirect"] == "false" || ctx.Request.Query["redirect"] == "0")
        {
            await Http.Json(ctx, 200, PictureData(ctx, id, size));
            return;
        }
        ctx.Response.Redirect($"/graph/{id}/picture.png?size={size}");
    }

    /// <summary>
    /// Draws from the id and size alone, without looking the account up, so an id that belongs to
    /// nobody also gets an image.
    /// </summary>
    private static Task PictureFile(HttpContext ctx)
    {
        var id = (string)ctx.Request.RouteValues["id"]!;
        // A size that is missing, unreadable or outside 16 to 512 falls back to 200 without an
        // error: 512 is kept, 600 becomes 200.
        var size = int.TryParse(ctx.Request.Query["size"], CultureInfo.InvariantCulture, out var s) && s is >= 16 and <= 512 ? s : 200;
        ctx.Response.ContentType = "image/png";
        // Lets browsers and shared caches keep the image for 86400 seconds, one day; a change to
        // the drawing may take that long to be seen.
        ctx.Response.Headers.CacheControl = "public, max-age=86400";
        return ctx.Response.Body.WriteAsync(Canvas.Avatar(id, size)).AsTask();
    }

    /// <summary>
    /// Two tokens are involved: access_token proves the caller, and input_token is the one being
    /// examined.
    /// </summary>
    private static async Task DebugToken(HttpContext ctx, CloudServices cloud, Accounts accounts)
    {
        var appToken = ctx.Request.Query["access_token"].ToString();
        // Done as a write under a lock key because the secret may have to be stored on first use.
        var appSecret = await cloud.Store.WriteAsync([new LockKey("app-secret")], s => s.GetOrAddKvAsync("provider_app_secret", Secrets.NewToken()));
        // The caller passes with the project id and the secret joined by '|', or with a token that
        // IsAdmin accepts.
        if (appToken != cloud.Options.ProjectId + "|" + appSecret && !cloud.IsAdmin(appToken))
        {
            await GraphError(ctx, 400, "Invalid OAuth access token signature.", 190);
            return;
        }
        // An expired, unknown or missing input_token is not an error here: the status stays 200
        // with is_valid false and no user details, so callers must read is_valid and not the
        // status.
        var account = await accounts.FromTokenAsync(ctx.Request.Query["input_token"]);
        var data = new JsonObject { ["app_id"] = cloud.Options.ProjectId, ["type"] = "USER", ["is_valid"] = account is not null };
        if (account is not null)
        {
            data["user_id"] = account.Id;
            data["expires_at"] = account.Expires;
            data["scopes"] = new JsonArray("public_profile");
        }
        await Http.Json(ctx, 200, new JsonObject { ["data"] = data });
    }
}
