// The cloud sign-in: exchanges the provider's access token for an ID token and a refresh token, and
// refreshes the ID token shortly before it runs out. The refresh token lives only in the encrypted store.
using Quillix.Engine;

namespace Quillix.Game.Online;

public sealed class FirebaseAuthenticator
{
    public const string RefreshTokenKey = "cloud_refresh_token";
    /// <summary>An ID token this close to its end is refreshed before use.</summary>
    public static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

    private string _idToken = "";
    private DateTime _expiresUtc = DateTime.MinValue;
    private readonly List<Action<CloudResult<string>>> _waiting = new();

    public event Action<CloudUser>? signinSuccess;
    public event Action<string>? signinFailed;
    /// <summary>The server refused the refresh token (the account was deleted or its sign-in revoked): signed out here.</summary>
    public event Action? sessionEnded;

    /// <summary>The signed-in cloud user, or none.</summary>
    public CloudUser? user { get; private set; }

    public bool isLoggedIn => user is not null;

    /// <summary>Takes the stored refresh token as the current user, if there is one.</summary>
    public void Initialize(UserController? controller)
    {
        _ = controller;
        var refresh = EncryptedPrefs.GetString(RefreshTokenKey, "");
        user = refresh.Length > 0 && Prefs.Player_ID.Length > 0 ? new CloudUser(Prefs.Player_ID, Prefs.User_Name, Prefs.Player_EMail) : null;
        if (user is null) _idToken = "";
    }

    public void SignInFacebook(string accessToken)
    {
        CloudServices.OnMain(CloudServices.Identity.SignInWithProviderAsync(accessToken), r =>
        {
            if (!r.Ok || r.Value is null)
            {
                SafeRaise.Raise(signinFailed, Describe(r.Error, r.Message), nameof(signinFailed));
                return;
            }
            Keep(r.Value);
            user = new CloudUser(r.Value.UserId, r.Value.DisplayName, r.Value.Email);
            SafeRaise.Raise(signinSuccess, user, nameof(signinSuccess));
        });
    }

    /// <summary>Answers a usable ID token on the frame loop, refreshing it first when it is near its end.</summary>
    public void GetIdToken(Action<CloudResult<string>> then)
    {
        if (_idToken.Length > 0 && Clock.UtcNow + RefreshMargin < _expiresUtc)
        {
            then(CloudResult<string>.Success(_idToken));
            return;
        }
        var refresh = EncryptedPrefs.GetString(RefreshTokenKey, "");
        if (refresh.Length == 0)
        {
            then(CloudResult<string>.Fail(CloudError.NotAuthorised, "not signed in"));
            return;
        }
        _waiting.Add(then);
        if (_waiting.Count > 1) return; // one refresh serves every caller waiting for it
        CloudServices.OnMain(CloudServices.Identity.RefreshAsync(refresh), r =>
        {
            CloudResult<string> answer;
            if (r.Ok && r.Value is not null)
            {
                Keep(r.Value);
                answer = CloudResult<string>.Success(_idToken);
            }
            else
            {
                answer = CloudResult<string>.Fail(r.Error, r.Message);
                Log.Warning($"[Auth] the token refresh failed: {r.Error}");
            }
            var waiting = _waiting.ToArray();
            _waiting.Clear();
            foreach (var w in waiting)
            {
                try { w(answer); }
                catch (Exception e) { Log.Exception(e, "[Auth] a token listener failed"); }
            }
            // Only a refusal ends the session; no connection keeps the token for the next try.
            if (r.Error == CloudError.NotAuthorised && user is not null)
            {
                SignOut();
                SafeRaise.Raise(sessionEnded, nameof(sessionEnded));
            }
        });
    }

    /// <summary>Forgets the ID token, so the next call refreshes it (after the server refused it).</summary>
    public void Invalidate() => _idToken = "";

    /// <summary>Runs <paramref name="work"/> with a usable ID token, or <paramref name="fail"/> with why there is none.</summary>
    public void WithIdToken(Action<string> work, Action<string> fail) =>
        GetIdToken(t =>
        {
            if (t.Ok && t.Value is { Length: > 0 } token) work(token);
            else fail(Describe(t.Error, t.Message));
        });

    /// <summary>Describes a failed call; a refused ID token is not used again, so the next call refreshes it first.</summary>
    public string Failure<T>(CloudResult<T> r)
    {
        if (r.Error == CloudError.NotAuthorised) Invalidate();
        return Describe(r.Error, r.Message);
    }

    public void SignOut()
    {
        _idToken = "";
        _expiresUtc = DateTime.MinValue;
        user = null;
        EncryptedPrefs.DeleteKey(RefreshTokenKey);
    }

    private void Keep(CloudSession session)
    {
        _idToken = session.IdToken;
        _expiresUtc = Clock.UtcNow.AddSeconds(session.ExpiresInSeconds);
        if (session.RefreshToken.Length > 0) EncryptedPrefs.SetString(RefreshTokenKey, session.RefreshToken);
    }

    internal static string Describe(CloudError error, string message) => error == CloudError.None ? message : $"{error}: {message}";
}
