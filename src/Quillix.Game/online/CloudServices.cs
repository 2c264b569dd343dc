// The cloud account's outside services, each behind a small interface: the sign-in provider with its graph,
// the identity service, the realtime database and the leaderboard's cloud functions. The desktop wires in the HTTP clients; a fresh install
// (and every test that does not start a server) has the offline versions, which answer "no connection".
using System.Text.Json.Nodes;

namespace Quillix.Game.Online;

public enum CloudError
{
    None,
    NoConnection,
    /// <summary>The provider refused the name and password.</summary>
    WrongPassword,
    NameTaken,
    /// <summary>The provider refused the name or password as malformed (length, characters).</summary>
    BadInput,
    TooManyAttempts,
    /// <summary>The ID or refresh token was refused; signing in again is needed.</summary>
    NotAuthorised,
    /// <summary>An ETag-conditional write found the value changed.</summary>
    Changed,
    Server,
}

/// <summary>The outcome of one call: a value, or an error kind with a short description (never a token or body).</summary>
public readonly record struct CloudResult<T>(T? Value, CloudError Error, string Message)
{
    public bool Ok => Error == CloudError.None;
    public static CloudResult<T> Success(T value) => new(value, CloudError.None, "");
    public static CloudResult<T> Fail(CloudError error, string message) => new(default, error, message);
}

/// <summary>A provider access token and the provider's id of the player it stands for.</summary>
public sealed record ProviderToken(string AccessToken, string UserId);

public sealed record GraphProfile(string Id, string Name);

/// <summary>A signed-in cloud user: ID token (about an hour), refresh token and the user id.</summary>
public sealed record CloudSession(string IdToken, string RefreshToken, string UserId, int ExpiresInSeconds, string DisplayName, string Email);

/// <summary>A value read with its ETag; <see cref="Value"/> is null where nothing is stored.</summary>
public sealed record TaggedValue(JsonNode? Value, string ETag);

public interface ISignInProvider
{
    Task<CloudResult<bool>> CreateAccountAsync(string name, string password);
    Task<CloudResult<ProviderToken>> LogInAsync(string name, string password);
    Task<CloudResult<GraphProfile>> MeAsync(string accessToken);
    /// <summary>The large profile picture as PNG bytes.</summary>
    Task<CloudResult<byte[]>> PictureAsync(string userId);
}

public interface IIdentityService
{
    Task<CloudResult<CloudSession>> SignInWithProviderAsync(string providerAccessToken);
    Task<CloudResult<CloudSession>> RefreshAsync(string refreshToken);
}

public interface IRealtimeDatabase
{
    Task<CloudResult<TaggedValue>> GetAsync(string path, string idToken);
    /// <summary>Writes <paramref name="value"/> when the stored value still has <paramref name="ifMatch"/>;
    /// a mismatch answers <see cref="CloudError.Changed"/> with the current value and tag.</summary>
    Task<CloudResult<TaggedValue>> PutIfMatchAsync(string path, JsonNode value, string ifMatch, string idToken);

    /// <summary>Replaces the value at <paramref name="path"/> whatever is stored there.</summary>
    Task<CloudResult<JsonNode?>> PutAsync(string path, JsonNode value, string idToken) =>
        Task.FromResult(CloudResult<JsonNode?>.Fail(CloudError.NoConnection, "no plain writes here"));

    /// <summary>The children of <paramref name="path"/> that <paramref name="query"/> selects, in no promised order (empty when none).</summary>
    Task<CloudResult<JsonObject>> QueryAsync(string path, DbQuery query, string idToken) =>
        Task.FromResult(CloudResult<JsonObject>.Fail(CloudError.NoConnection, "no queries here"));
}

/// <summary>An ordered query: children ordered by their child <see cref="OrderBy"/>, bounds inclusive, at most one limit.</summary>
public sealed record DbQuery(string OrderBy, JsonNode? StartAt = null, JsonNode? EndAt = null, JsonNode? EqualTo = null,
    int? LimitToFirst = null, int? LimitToLast = null);

/// <summary>A cloud function's answer: its HTTP status and its text (empty when it sent none).</summary>
public sealed record FunctionAnswer(int Status, string Text)
{
    public bool Ok => Status is >= 200 and < 300;
}

public interface ICloudFunctions
{
    /// <summary>
    /// Calls <paramref name="name"/> under <paramref name="baseUrl"/> (ending in "/"; null: the backend's own
    /// functions) with the player's ID token as the bearer; a null body is a GET. Any HTTP answer is a success
    /// carrying its status; only a call that got no answer fails.
    /// </summary>
    Task<CloudResult<FunctionAnswer>> CallAsync(string? baseUrl, string name, string? jsonBody, string idToken);
}

public sealed class OfflineCloud : ISignInProvider, IIdentityService, IRealtimeDatabase, ICloudFunctions
{
    public const string NoBackend = "no backend";

    private static Task<CloudResult<T>> None<T>() => Task.FromResult(CloudResult<T>.Fail(CloudError.NoConnection, NoBackend));

    public Task<CloudResult<bool>> CreateAccountAsync(string name, string password) => None<bool>();
    public Task<CloudResult<ProviderToken>> LogInAsync(string name, string password) => None<ProviderToken>();
    public Task<CloudResult<GraphProfile>> MeAsync(string accessToken) => None<GraphProfile>();
    public Task<CloudResult<byte[]>> PictureAsync(string userId) => None<byte[]>();
    public Task<CloudResult<CloudSession>> SignInWithProviderAsync(string providerAccessToken) => None<CloudSession>();
    public Task<CloudResult<CloudSession>> RefreshAsync(string refreshToken) => None<CloudSession>();
    public Task<CloudResult<TaggedValue>> GetAsync(string path, string idToken) => None<TaggedValue>();
    public Task<CloudResult<TaggedValue>> PutIfMatchAsync(string path, JsonNode value, string ifMatch, string idToken) => None<TaggedValue>();
    public Task<CloudResult<JsonNode?>> PutAsync(string path, JsonNode value, string idToken) => None<JsonNode?>();
    public Task<CloudResult<JsonObject>> QueryAsync(string path, DbQuery query, string idToken) => None<JsonObject>();
    public Task<CloudResult<FunctionAnswer>> CallAsync(string? baseUrl, string name, string? jsonBody, string idToken) => None<FunctionAnswer>();
}

public static class CloudServices
{
    public static ISignInProvider Provider { get; set; } = new OfflineCloud();
    public static IIdentityService Identity { get; set; } = new OfflineCloud();
    public static IRealtimeDatabase Database { get; set; } = new OfflineCloud();
    public static ICloudFunctions Functions { get; set; } = new OfflineCloud();

    static CloudServices() => GameState.Register(static () =>
    {
        var offline = new OfflineCloud();
        Provider = offline;
        Identity = offline;
        Database = offline;
        Functions = offline;
    });

    /// <summary>Runs <paramref name="then"/> on the frame loop once <paramref name="task"/> ends; a faulted task
    /// counts as no connection, so every path reaches its handler.</summary>
    public static void OnMain<T>(Task<CloudResult<T>> task, Action<CloudResult<T>> then)
    {
        static CloudResult<T> Outcome(Task<CloudResult<T>> t) => t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult()
            : CloudResult<T>.Fail(CloudError.NoConnection, t.Exception?.GetBaseException().Message ?? "cancelled");
        // An answer already there is queued at once, not after a hop through a busy thread pool.
        if (task.IsCompleted)
        {
            var done = Outcome(task);
            Quillix.Engine.MainThread.Post(() => then(done));
            return;
        }
        task.ContinueWith(t =>
        {
            var result = Outcome(t);
            Quillix.Engine.MainThread.Post(() => then(result));
        }, TaskScheduler.Default);
    }
}
