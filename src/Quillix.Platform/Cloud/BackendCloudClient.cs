// The HTTP client of the backend's sign-in provider (graph), identity service, realtime database and the
// leaderboard's cloud functions.
// It speaks the public REST shapes, so another server of the same protocols could stand in. Every call
// answers a result and never throws; no token, password or record body goes into a message or log line.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Engine.Net;
using Quillix.Game.Online;

namespace Quillix.Platform.Cloud;

/// <summary>
/// Turns each operation into one HTTP exchange: the public method builds a path and body, SendAsync
/// sends them and hands back an Answer, and the method maps that to a CloudResult through the error
/// helpers of its service. The calls build on one another. LogInAsync yields a provider token,
/// SignInWithProviderAsync trades it for a session, and that session's id token goes into the
/// database and function calls, while RefreshAsync trades a refresh token for a new session. No
/// session is kept here, so callers pass the tokens in each time; the fields hold only the address
/// source and the API key.
/// </summary>
public sealed class BackendCloudClient : ISignInProvider, IIdentityService, IRealtimeDatabase, ICloudFunctions
{
    /// <summary>Where the backend's own functions answer, under its address.</summary>
    public const string FunctionsPath = "functions/";

    /// <summary>
    /// Joined unescaped into the form text of SignInWithProviderAsync, so it must stay free of
    /// characters such as "&amp;" and "=".
    /// </summary>
    public const string ProviderId = "quillix.app";
    public const string DefaultApiKey = "quillix";
    public const double RequestTimeoutSeconds = 15;

    /// <summary>
    /// Asked again for each request with a relative target, not once at construction, so an address
    /// that turns up later or changes is picked up by the next call.
    /// </summary>
    private readonly Func<Task<Uri?>> _address;
    private readonly string _apiKey;

    /// <param name="address">The backend's base address (ending in "/"), or null while there is none.</param>
    public BackendCloudClient(Func<Task<Uri?>> address, string apiKey = DefaultApiKey)
    {
        _address = address ?? throw new ArgumentNullException(nameof(address));
        _apiKey = apiKey;
    }

    // ---- provider and graph ---------------------------------------------------------------------

    public async Task<CloudResult<bool>> CreateAccountAsync(string name, string password)
    {
        var body = new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString();
        var r = await SendAsync("graph/accounts", "POST", body, WebBody.Json).ConfigureAwait(false);
        // A failed exchange has status 0, so Error must be tested before Status; otherwise a lost
        // connection would fall into the default arm and be reported as a refusal by the server.
        // The other calls keep the same order.
        if (r.Error is { } e) return CloudResult<bool>.Fail(e.Error, e.Message);
        return r.Status switch
        {
            >= 200 and < 300 => CloudResult<bool>.Success(true),
            409 => CloudResult<bool>.Fail(CloudError.NameTaken, "name taken"),
            _ => CloudResult<bool>.Fail(GraphError(r), GraphMessage(r)),
        };
    }

    public async Task<CloudResult<ProviderToken>> LogInAsync(string name, string password)
    {
        var body = new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString();
        var r = await SendAsync("graph/oauth/access_token", "POST", body, WebBody.Json).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<ProviderToken>.Fail(e.Error, e.Message);
        if (r.Status is < 200 or >= 300) return CloudResult<ProviderToken>.Fail(GraphError(r), GraphMessage(r));
        var token = Text(r.Json, "access_token");
        var user = Text(r.Json, "user_id");
        // The token is required, while a missing user id passes through as an empty text.
        return token.Length == 0 ? Malformed<ProviderToken>() : CloudResult<ProviderToken>.Success(new ProviderToken(token, user));
    }

    public async Task<CloudResult<GraphProfile>> MeAsync(string accessToken)
    {
        var r = await SendAsync("graph/me?fields=id,name,email&access_token=" + Uri.EscapeDataString(accessToken), "GET").ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<GraphProfile>.Fail(e.Error, e.Message);
        if (r.Status is < 200 or >= 300) return CloudResult<GraphProfile>.Fail(GraphError(r), GraphMessage(r));
        return CloudResult<GraphProfile>.Success(new GraphProfile(Text(r.Json, "id"), Text(r.Json, "name")));
    }

    public async Task<CloudResult<byte[]>> PictureAsync(string userId)
    {
        // The body is image bytes, so JSON parsing is switched off; with it on, SendAsync would
        // turn a good picture into an "unreadable answer" failure.
        var r = await SendAsync("graph/" + Uri.EscapeDataString(userId) + "/picture?type=large", "GET", parseJson: false).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<byte[]>.Fail(e.Error, e.Message);
        // With the body unparsed there is no error code to read, so every refusal becomes Server.
        // An empty body counts as a failure even with status 200, so a success has at least one
        // byte.
        if (r.Status is < 200 or >= 300 || r.Data.Length == 0) return CloudResult<byte[]>.Fail(CloudError.Server, $"picture answered {r.Status}");
        return CloudResult<byte[]>.Success(r.Data);
    }

    // ---- identity -------------------------------------------------------------------------------

    public async Task<CloudResult<CloudSession>> SignInWithProviderAsync(string providerAccessToken)
    {
        // postBody is form text carried inside a JSON string, so the token needs form escaping of
        // its own besides the JSON quoting: a token "a&b" becomes
        // "access_token=a%26b&providerId=quillix.app". Unescaped, the "&" would cut the token
        // short.
        var body = new JsonObject
        {
            ["postBody"] = "access_token=" + Uri.EscapeDataString(providerAccessToken) + "&providerId=" + ProviderId,
            ["requestUri"] = "http://localhost",
            ["returnIdpCredential"] = true,
            ["returnSecureToken"] = true,
        }.ToJsonString();
        var r = await SendAsync("identity/v1/accounts:signInWithIdp?key=" + Uri.EscapeDataString(_apiKey), "POST", body, WebBody.Json).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<CloudSession>.Fail(e.Error, e.Message);
        if (r.Status is < 200 or >= 300) return CloudResult<CloudSession>.Fail(IdentityError(r), IdentityMessage(r));
        var session = new CloudSession(Text(r.Json, "idToken"), Text(r.Json, "refreshToken"), Text(r.Json, "localId"),
            Seconds(Text(r.Json, "expiresIn")), Text(r.Json, "displayName"), Text(r.Json, "email"));
        // Both the id token and the user id must be there for a 2xx answer to count as a sign-in.
        return session.IdToken.Length == 0 || session.UserId.Length == 0 ? Malformed<CloudSession>() : CloudResult<CloudSession>.Success(session);
    }

    public async Task<CloudResult<CloudSession>> RefreshAsync(string refreshToken)
    {
        // This endpoint takes form text, not JSON, and its answer uses snake_case names (id_token)
        // where the sign-in answer uses camelCase (idToken), so the two readers cannot be merged
        // as they stand.
        var body = "grant_type=refresh_token&refresh_token=" + Uri.EscapeDataString(refreshToken);
        var r = await SendAsync("securetoken/v1/token?key=" + Uri.EscapeDataString(_apiKey), "POST", body, WebBody.Form).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<CloudSession>.Fail(e.Error, e.Message);
        if (r.Status is < 200 or >= 300) return CloudResult<CloudSession>.Fail(IdentityError(r), IdentityMessage(r));
        // Display name and email are left empty here. A caller that replaces its session with this
        // one has to carry them over if it still needs them.
        var session = new CloudSession(Text(r.Json, "id_token"), Text(r.Json, "refresh_token"), Text(r.Json, "user_id"),
            Seconds(Text(r.Json, "expires_in")), "", "");
        return session.IdToken.Length == 0 ? Malformed<CloudSession>() : CloudResult<CloudSession>.Success(session);
    }

    // ---- database -------------------------------------------------------------------------------

    public async Task<CloudResult<TaggedValue>> GetAsync(string path, string idToken)
    {
        // Asking for the ETag gives the caller the tag to pass to PutIfMatchAsync later. If the
        // response has no such header the tag is empty, and a JSON null in the body arrives as a
        // null value within a success.
        var r = await SendAsync(DbUrl(path, idToken), "GET", etag: true).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<TaggedValue>.Fail(e.Error, e.Message);
        if (r.Status is < 200 or >= 300) return CloudResult<TaggedValue>.Fail(DbError(r), DbMessage(r));
        return CloudResult<TaggedValue>.Success(new TaggedValue(r.Json, r.ETag));
    }

    public async Task<CloudResult<TaggedValue>> PutIfMatchAsync(string path, JsonNode value, string ifMatch, string idToken)
    {
        var r = await SendAsync(DbUrl(path, idToken), "PUT", value.ToJsonString(), WebBody.Json, etag: true, ifMatch: ifMatch).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<TaggedValue>.Fail(e.Error, e.Message);
        // The one failure here that also carries a value: the body and ETag of the 412 answer
        // travel with the Changed error, so the caller can merge and try again without another
        // read. It must come before the general status check, which would turn 412 into BadInput
        // and drop both.
        if (r.Status == 412) return new CloudResult<TaggedValue>(new TaggedValue(r.Json, r.ETag), CloudError.Changed, "changed meanwhile");
        if (r.Status is < 200 or >= 300) return CloudResult<TaggedValue>.Fail(DbError(r), DbMessage(r));
        return CloudResult<TaggedValue>.Success(new TaggedValue(r.Json, r.ETag));
    }

    public async Task<CloudResult<JsonNode?>> PutAsync(string path, JsonNode value, string idToken)
    {
        // Sends no if-match header, so it overwrites whatever is stored; use PutIfMatchAsync where
        // another writer's change must not be lost.
        var r = await SendAsync(DbUrl(path, idToken), "PUT", value.ToJsonString(), WebBody.Json).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<JsonNode?>.Fail(e.Error, e.Message);
        if (r.Status is < 200 or >= 300) return CloudResult<JsonNode?>.Fail(DbError(r), DbMessage(r));
        return CloudResult<JsonNode?>.Success(r.Json);
    }

    public async Task<CloudResult<JsonObject>> QueryAsync(string path, DbQuery query, string idToken)
    {
        var r = await SendAsync(DbUrl(path, idToken) + QueryText(query), "GET").ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<JsonObject>.Fail(e.Error, e.Message);
        if (r.Status is < 200 or >= 300) return CloudResult<JsonObject>.Fail(DbError(r), DbMessage(r));
        // A JSON null means nothing matched and becomes an empty object, so callers can loop over
        // a success without a null check. An array or a plain value is refused, because it has no
        // named children.
        return r.Json switch
        {
            JsonObject o => CloudResult<JsonObject>.Success(o),
            null => CloudResult<JsonObject>.Success(new JsonObject()),
            _ => CloudResult<JsonObject>.Fail(CloudError.Server, "the query answered no children"),
        };
    }

    private static string QueryText(DbQuery q)
    {
        // Starts with "&" because DbUrl has already opened the query with "?auth=". The field name
        // is sent as a JSON string, quotes included: score becomes orderBy=%22score%22.
        var sb = new System.Text.StringBuilder("&orderBy=").Append(Uri.EscapeDataString(JsonValue.Create(q.OrderBy).ToJsonString()));
        void Bound(string name, JsonNode? value)
        {
            // Writing the bound as JSON keeps types apart: the number 5 goes out as 5, the text
            // "5" as %225%22. A null bound is left out altogether.
            if (value is not null) sb.Append('&').Append(name).Append('=').Append(Uri.EscapeDataString(value.ToJsonString()));
        }
        Bound("startAt", q.StartAt);
        Bound("endAt", q.EndAt);
        Bound("equalTo", q.EqualTo);
        if (q.LimitToFirst is { } first) sb.Append("&limitToFirst=").Append(first.ToString(CultureInfo.InvariantCulture));
        if (q.LimitToLast is { } last) sb.Append("&limitToLast=").Append(last.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    private static string DbUrl(string path, string idToken)
    {
        // Each segment is escaped: record keys carry "|". An empty segment ("a//b") names nothing and is dropped.
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString);
        // The ".json" suffix follows the last segment: "scores/a|b" gives
        // "db/scores/a%7Cb.json?auth=...", and an empty path gives "db/.json?auth=...", the root.
        return "db/" + string.Join('/', segments) + ".json?auth=" + Uri.EscapeDataString(idToken);
    }

    // ---- cloud functions ------------------------------------------------------------------------

    public async Task<CloudResult<FunctionAnswer>> CallAsync(string? baseUrl, string name, string? jsonBody, string idToken)
    {
        string target;
        // A relative target is resolved against the backend's address in SendAsync. With a base
        // URL the target is absolute, and the backend's address is not asked for at all.
        if (string.IsNullOrEmpty(baseUrl)) target = FunctionsPath + Uri.EscapeDataString(name);
        // A base without its closing "/" still names the folder the functions are in.
        else if (Uri.TryCreate(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/", UriKind.Absolute, out var b) && b.Scheme is "http" or "https")
            target = new Uri(b, Uri.EscapeDataString(name)).ToString();
        else return CloudResult<FunctionAnswer>.Fail(CloudError.BadInput, "the functions' address is not an http(s) address");
        // Only a null body makes this a GET; an empty string is still a POST.
        var r = await SendAsync(target, jsonBody is null ? "GET" : "POST", jsonBody, WebBody.Json, parseJson: false, bearer: idToken).ConfigureAwait(false);
        if (r.Error is { } e) return CloudResult<FunctionAnswer>.Fail(e.Error, e.Message);
        // Any HTTP status is a success here, 404 and 500 included, so the caller must look at the
        // status in the FunctionAnswer. A failure means that no usable exchange took place.
        return CloudResult<FunctionAnswer>.Success(new FunctionAnswer((int)r.Status, System.Text.Encoding.UTF8.GetString(r.Data)));
    }

    // ---- plumbing -------------------------------------------------------------------------------

    private sealed record Answer(long Status, JsonNode? Json, byte[] Data, string ETag, CloudResult<bool>? Failure)
    {
        /// <summary>
        /// Non-null only for answers made by Failed, whose status is 0 and whose body is empty.
        /// </summary>
        public (CloudError Error, string Message)? Error => Failure is { } f ? (f.Error, f.Message) : null;
    }

    private async Task<Answer> SendAsync(string relative, string method, string? body = null, string contentType = WebBody.Json,
        bool etag = false, string? ifMatch = null, bool parseJson = true, string? bearer = null)
    {
        Uri url;
        // The scheme is checked as well because a rooted path can parse as an absolute file
        // address on some platforms.
        if (Uri.TryCreate(relative, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") url = absolute;
        else
        {
            Uri? baseAddress;
            // A failing address lookup is treated like having no address, so callers see
            // NoConnection instead of an exception.
            try { baseAddress = await _address().ConfigureAwait(false); }
            catch (Exception e) when (e is not OutOfMemoryException) { baseAddress = null; }
            if (baseAddress is null) return Failed(CloudError.NoConnection, "no backend address");
            url = new Uri(baseAddress, relative);
        }

        var request = new WebRequest(url.ToString(), method) { timeout = RequestTimeoutSeconds, maxResponseBytes = 4 * 1024 * 1024 };
        if (body is not null) request.SetBody(body, contentType);
        if (bearer is not null) request.SetRequestHeader("Authorization", "Bearer " + bearer);
        if (etag) request.SetRequestHeader("X-Firebase-ETag", "true");
        if (ifMatch is not null) request.SetRequestHeader("if-match", ifMatch);
        var response = await request.SendAsync().ConfigureAwait(false);
        // ProtocolError passes through with Success because the callers read meaning from error
        // statuses, such as 409 for a taken name and 412 for a changed record.
        switch (response.result)
        {
            case WebRequestResult.Success:
            case WebRequestResult.ProtocolError:
                break;
            case WebRequestResult.TimedOut:
                return Failed(CloudError.NoConnection, "timed out");
            default:
                return Failed(CloudError.NoConnection, response.result.ToString());
        }
        // Stays null for an unparsed body, an empty body and a literal JSON null alike.
        JsonNode? json = null;
        if (parseJson && response.data.Length > 0)
        {
            // Unreadable JSON becomes Server whatever the status was: a 502 with an HTML page ends
            // here, and the caller's own status mapping is not reached.
            try { json = JsonNode.Parse(response.data); }
            catch (JsonException) { return Failed(CloudError.Server, $"unreadable answer ({response.responseCode})"); }
        }
        return new Answer(response.responseCode, json, response.data, response.GetResponseHeader("ETag") ?? "", null);
    }

    private static Answer Failed(CloudError error, string message) => new(0, null, [], "", CloudResult<bool>.Fail(error, message));

    private static CloudResult<T> Malformed<T>() => CloudResult<T>.Fail(CloudError.Server, "incomplete answer");

    /// <summary>
    /// Answers "" for a missing field and for one that is not a string, so callers test for length
    /// instead of null.
    /// </summary>
    private static string Text(JsonNode? json, string name) =>
        json is JsonObject o && o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>
    /// Only plain digits above zero are taken: "1800" gives 1800, while "", "0", "-5" and a number
    /// too large for an int all give 3600.
    /// </summary>
    private static int Seconds(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 3600;

    private static CloudError GraphError(Answer r)
    {
        // Status 429 wins over any code in the body. After that the body's code decides before the
        // status, so 190 is WrongPassword even on a 500; an absent code counts as 0 and leaves the
        // choice to the status.
        if (r.Status == 429) return CloudError.TooManyAttempts;
        var code = r.Json?["error"]?["code"] is JsonValue v && v.TryGetValue<int>(out var c) ? c : 0;
        return code switch
        {
            190 => CloudError.WrongPassword,
            4 => CloudError.TooManyAttempts,
            100 => CloudError.BadInput,
            _ => r.Status >= 500 ? CloudError.Server : CloudError.BadInput,
        };
    }

    private static string GraphMessage(Answer r) =>
        r.Json?["error"]?["message"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : $"answered {r.Status}";

    private static CloudError IdentityError(Answer r)
    {
        var code = IdentityMessage(r);
        // Prefixes are compared because the service may add detail after the code. When the body
        // has no message, the text is "answered 503" or the like, which matches no prefix, so the
        // status decides.
        return code.StartsWith("INVALID_REFRESH_TOKEN", StringComparison.Ordinal) || code.StartsWith("TOKEN_EXPIRED", StringComparison.Ordinal)
            || code.StartsWith("INVALID_IDP_RESPONSE", StringComparison.Ordinal) || code.StartsWith("USER_", StringComparison.Ordinal)
            ? CloudError.NotAuthorised
            : r.Status >= 500 ? CloudError.Server : CloudError.BadInput;
    }

    private static string IdentityMessage(Answer r) =>
        r.Json?["error"]?["message"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : $"answered {r.Status}";

    /// <summary>
    /// Works from the status alone; a 404, for example, becomes BadInput.
    /// </summary>
    private static CloudError DbError(Answer r) => r.Status switch
    {
        401 or 403 => CloudError.NotAuthorised,
        >= 500 => CloudError.Server,
        _ => CloudError.BadInput,
    };

    /// <summary>
    /// The database puts its text directly under "error", not in a nested "message" as the graph
    /// and identity answers do.
    /// </summary>
    private static string DbMessage(Answer r) =>
        r.Json?["error"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : $"answered {r.Status}";
}
