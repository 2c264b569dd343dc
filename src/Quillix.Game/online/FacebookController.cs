// The provider side of signing in: the in-window sign-in sheet asks for a player name and password, the
// provider answers an access token, and the profile picture comes from its graph.
using Quillix.Engine;

namespace Quillix.Game.Online;

/// <summary>
/// Answers travel on two channels: errors the player can correct go to the sheet through showError,
/// while signinFailed is raised only when the module is disabled, the sheet cannot be shown or it
/// is closed.
/// </summary>
public sealed class FacebookController
{
    public const string DisabledText = "Module disabled from server.";
    public const string CancelledText = "User cancelled";

    public const string WrongPasswordText = "Wrong player name or password.";
    public const string NameTakenText = "That player name is taken. Choose another, or sign in.";
    public const string NoConnectionText = "No connection. Check the network and try again.";
    public const string TooManyText = "Too many attempts. Wait a minute and try again.";
    public const string BadInputText = "A player name has 3 to 32 letters, digits, spaces or _ - . and a password 8 to 256 characters.";
    public const string ServerText = "The server could not sign you in. Try again later.";
    public const string EmptyText = "Enter a player name and a password.";

    private readonly Behaviour _mono;
    /// <summary>
    /// True from an accepted Submit until its log-in has answered or its account creation has
    /// failed; it stays set between the two calls of a create.
    /// </summary>
    private bool _busy;

    public FacebookController(Behaviour mono) => _mono = mono;

    public event Action<ProviderToken>? signinSuccess;
    public event Action<string>? signinFailed;
    public event Action<byte[]>? profilePicFetchSuccess;
    public event Action<string>? profilePicFetchFailed;

    /// <summary>The access token of the last sign-in, kept in memory only.</summary>
    public ProviderToken? accessToken { get; private set; }

    /// <summary>
    /// Drops a token left from an earlier sign-in first, then only opens the sheet; the sign-in
    /// itself runs when the sheet calls Submit or Cancelled. When either preference is off,
    /// signinFailed follows half a second later instead of inside this call.
    /// </summary>
    public void SignIn()
    {
        if (accessToken is not null) SignOut();
        if (Prefs.enableDB && Prefs.enableFB)
        {
            AnalyticsScript.SendEvent("Progress", "Facebook", "Login_Started");
            if (DialogController.instance?.ShowDialog(DialogType.SignIn, DialogShow.REPLACE_CURRENT) is null)
                Fail(CancelledText);
        }
        else Timer.Schedule(_mono, 0.5f, () => Fail(DisabledText));
    }

    /// <summary>The sheet's answer: creates the account first when asked, then logs in. <paramref name="showError"/>
    /// gets the text to show, or null once the sign-in went through.</summary>
    public void Submit(string name, string password, bool create, Action<string?> showError)
    {
        // A second press while a call is running is dropped without calling showError, so one
        // account creation or log-in runs at a time.
        if (_busy) return;
        // Only the name is trimmed; spaces in a password count, so a password of blanks passes the
        // check below.
        name = (name ?? "").Trim();
        if (name.Length == 0 || string.IsNullOrEmpty(password))
        {
            showError(EmptyText);
            return;
        }
        _busy = true;
        if (create)
        {
            CloudServices.OnMain(CloudServices.Provider.CreateAccountAsync(name, password), r =>
            {
                // The new account gives no token by itself, so the same name and password log in
                // next, and _busy is left set for LogIn to clear.
                if (r.Ok) LogIn(name, password, showError);
                else
                {
                    _busy = false;
                    showError(TextFor(r.Error));
                }
            });
        }
        else LogIn(name, password, showError);
    }

    private void LogIn(string name, string password, Action<string?> showError)
    {
        CloudServices.OnMain(CloudServices.Provider.LogInAsync(name, password), r =>
        {
            // Cleared before either outcome, so the sheet can submit again as soon as it shows an
            // error.
            _busy = false;
            if (!r.Ok || r.Value is null)
            {
                AnalyticsScript.SendEvent("Progress", "Facebook", "Login_Failed");
                showError(TextFor(r.Error));
                return;
            }
            accessToken = r.Value;
            showError(null);
            // The local copy fixes which token the delayed event carries, even if SignOut clears
            // the property within the half second. By then showError(null) has already told the
            // sheet that the sign-in went through.
            var token = r.Value;
            Timer.Schedule(_mono, 0.5f, () => SafeRaise.Raise(signinSuccess, token, nameof(signinSuccess)));
        });
    }

    /// <summary>The sheet closed without a sign-in.</summary>
    public void Cancelled()
    {
        AnalyticsScript.SendEvent("Progress", "Facebook", "Login_Failed");
        Fail(CancelledText);
    }

    public void FetchProfilePicture(string userId)
    {
        CloudServices.OnMain(CloudServices.Provider.PictureAsync(userId), r =>
        {
            // An empty picture counts as a failure even when the call itself succeeded, so success
            // handlers get at least one byte.
            if (r.Ok && r.Value is { Length: > 0 } png) SafeRaise.Raise(profilePicFetchSuccess, png, nameof(profilePicFetchSuccess));
            else SafeRaise.Raise(profilePicFetchFailed, r.Message, nameof(profilePicFetchFailed));
        });
    }

    /// <summary>
    /// Clears only the token held in memory and sends no request to the provider.
    /// </summary>
    public void SignOut()
    {
        accessToken = null;
        AnalyticsScript.SendEvent("Progress", "Facebook", "Logged_Out");
    }

    /// <summary>
    /// Errors without a text of their own, including an Ok answer that lacks a token, fall to the
    /// general server text.
    /// </summary>
    public static string TextFor(CloudError error) => error switch
    {
        CloudError.WrongPassword => WrongPasswordText,
        CloudError.NameTaken => NameTakenText,
        CloudError.NoConnection => NoConnectionText,
        CloudError.TooManyAttempts => TooManyText,
        CloudError.BadInput => BadInputText,
        _ => ServerText,
    };

    private void Fail(string text) => SafeRaise.Raise(signinFailed, text, nameof(signinFailed));
}
