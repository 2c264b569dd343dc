// The account's dialogs: the sign-in sheet, the sign-in invitation, the signed-in profile with sign-out,
// and the choice between this device's progress and the cloud's.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game.Online;

/// <summary>Player name and password; create an account or sign in; errors shown in place.</summary>
public sealed class SignInSheet : Dialog
{
    public InputField? nameField;
    public InputField? passwordField;
    public Text? errorText;
    public Button? createButton;
    public Button? signInButton;
    public Button? closeButton;
    /// <summary>
    /// Set on success just before the sheet closes and reset at each showing, so that
    /// OnCloseStarted can tell a completed sign-in from a dismissal.
    /// </summary>
    private bool _signedIn;

    protected override void OnAwake()
    {
        createButton?.onClick.AddListener(() => Submit(create: true));
        signInButton?.onClick.AddListener(() => Submit(create: false));
        closeButton?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
        // Enter moves from the name to the password, and from the password signs in.
        nameField?.onEndEdit.AddListener(_ =>
        {
            // Next frame: the password field must not see this same Enter.
            if (EnterPressed) MainThread.Post(() => passwordField?.ActivateInputField());
        });
        passwordField?.onEndEdit.AddListener(_ =>
        {
            // Enter here takes the sign-in path; creating an account needs its own button.
            if (EnterPressed) Submit(create: false);
        });
    }

    /// <summary>
    /// The end-of-edit handlers ask this so that they act only when Enter went down in the current
    /// frame; editing that ends in another way moves and submits nothing.
    /// </summary>
    private static bool EnterPressed => Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);

    protected override void OnShow()
    {
        _signedIn = false;
        passwordField?.SetTextWithoutNotify("");
        ShowError(null);
        SetBusy(false);
        // Once the sheet has come in (its fields take no focus while it moves), typing goes to the name.
        Timer.Schedule(this, AnimationSeconds, () =>
        {
            // The timer fires later, so the field is checked again, and focus is taken only while
            // nothing is selected: a player who has already picked a control keeps it.
            if (EngineObject.Exists(nameField) && nameField.isActiveAndEnabled && EventSystem.current.currentSelectedGameObject is null)
                nameField.ActivateInputField();
        });
    }

    /// <summary>
    /// Shared by both buttons and the Enter key. The buttons stay locked until the callback brings
    /// the answer: a null error means success and closes the sheet, any other text is shown and
    /// leaves the sheet open for another try. A missing field counts as empty text.
    /// </summary>
    public void Submit(bool create)
    {
        PlayButton();
        SetBusy(true);
        UserController.instance.facebook.Submit(nameField?.text ?? "", passwordField?.text ?? "", create, error =>
        {
            // The answer can arrive after the sheet is gone; then none of its controls may be
            // touched.
            if (!EngineObject.Exists(this)) return;
            SetBusy(false);
            if (error is null)
            {
                // Must come before Close: OnCloseStarted reads it, and would otherwise report a
                // successful sign-in as cancelled.
                _signedIn = true;
                passwordField?.SetTextWithoutNotify("");
                Close();
            }
            else ShowError(error);
        });
    }

    /// <summary>
    /// Runs for every way of closing, so the password does not stay in the field, and a close
    /// without a sign-in is reported through Cancelled.
    /// </summary>
    protected override void OnCloseStarted()
    {
        passwordField?.SetTextWithoutNotify("");
        if (!_signedIn) UserController.instance.facebook.Cancelled();
    }

    private void ShowError(string? text)
    {
        // Null or empty text hides the label as well as clearing it, which is how OnShow removes
        // the error of an earlier attempt.
        if (errorText is null) return;
        errorText.text = text ?? "";
        errorText.gameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>
    /// Locks only the two submitting buttons; the close button stays usable while a request is
    /// running.
    /// </summary>
    private void SetBusy(bool busy)
    {
        if (createButton is not null) createButton.interactable = !busy;
        if (signInButton is not null) signInButton.interactable = !busy;
    }
}

/// <summary>The invitation to sign in for a coin reward.</summary>
public sealed class loginDialog : Dialog
{
    public Button? _login;
    public Button? _close;
    public Text? txtFBCoins;
    public Text? txtMsg;
    /// <summary>
    /// The reward, Const.FbCoins, is the only argument given to this format, so a changed text may
    /// use {0} but no higher index.
    /// </summary>
    public string msgFormat = "Sign in to keep your progress in the cloud and get {0} coins.";

    protected override void OnAwake()
    {
        _login?.onClick.AddListener(Login);
        _close?.onClick.AddListener(CancelLogin);
    }

    protected override void OnShow()
    {
        // Both switches must be on. Otherwise the invitation closes before the line that records
        // its first appearance, so this showing does not count as one.
        if (!Prefs.enableDB || !Prefs.enableFB)
        {
            Close();
            return;
        }
        Prefs._1stTimeFBLoginAppearance = true;
        if (txtFBCoins is not null) txtFBCoins.text = string.Format(CultureInfo.InvariantCulture, "+{0}", Const.FbCoins);
        if (txtMsg is not null) txtMsg.text = string.Format(CultureInfo.InvariantCulture, msgFormat, Const.FbCoins);
    }

    public void Login()
    {
        if (!Prefs.enableDB || !Prefs.enableFB) return;
        PlayButton();
        // The login is handed to Close as its follow-up instead of being started here while the
        // invitation is still up.
        Close(UserController.instance.FacebookLogin);
    }

    public void CancelLogin()
    {
        PlayButton();
        Close();
    }
}

/// <summary>The signed-in profile and sign-out; after a failed upload it asks whether to sign out anyway.</summary>
public sealed class LogoutDialog : Dialog
{
    public const string LostProgressText = "Your latest progress could not be saved to the cloud. Signing out now loses it on this computer.";
    public const string SignOutAnywayText = "Sign out anyway";
    public const string StayText = "Stay signed in";
    public const string SignOutText = "Sign out";
    public const string KeepText = "Keep signed in";

    public Button? _logout;
    public Button? _keepLoggedin;
    public Button? _close;
    public Image? _ProfilePic;
    public Text? _name;
    public Text? _level;
    public Text? txtDate;
    public Text? txtCat;
    public Text? txtWarning;
    public Text? logoutLabel;
    public Text? keepLabel;
    public Image? _levelscroll;
    public IUser? _user;

    /// <summary>Set while the dialog asks after an upload that failed at sign-out.</summary>
    public bool askingAfterFailedUpload;

    /// <summary>
    /// Carries the request from AskAfterFailedUpload to the OnShow of the dialog it opens. It is
    /// static because the caller has no instance yet, and it is registered with GameState to be
    /// reset to false.
    /// </summary>
    private static bool _askNext;

    static LogoutDialog() => GameState.Register(static () => _askNext = false);

    /// <summary>Opens the dialog in its asking form.</summary>
    public static void AskAfterFailedUpload()
    {
        // Set before ShowDialog so that the value is there whenever OnShow runs. If no dialog
        // comes up, nothing would consume it, so it is cleared; a later ordinary opening would
        // otherwise ask about a failed upload.
        _askNext = true;
        if (DialogController.instance?.ShowDialog(DialogType.Logout, DialogShow.REPLACE_CURRENT) is null) _askNext = false;
    }

    protected override void OnAwake()
    {
        _logout?.onClick.AddListener(Logout);
        _keepLoggedin?.onClick.AddListener(Keep);
        _close?.onClick.AddListener(Keep);
    }

    protected override void OnShow()
    {
        // Taken over and cleared at once, so the asking form lasts for one showing only.
        askingAfterFailedUpload = _askNext;
        _askNext = false;
        _user ??= UserController.instance.user;
        Fill();
    }

    private void Fill()
    {
        if (_name is not null) _name.text = Prefs.User_Name;
        var categories = GameData_Deserialize.Total_Categories();
        // Unlocked_Category can equal the number of categories once all are done, so it is held to
        // the last index. With 5 categories and a value of 5, cat is 4 and the level shown is that
        // category's total; with a value of 2 and Unlocked_Level 3, it shows level 4.
        var cat = categories == 0 ? 0 : Math.Min(Prefs.Unlocked_Category, categories - 1);
        var allUnlocked = categories > 0 && Prefs.Unlocked_Category >= categories;
        var level = allUnlocked ? GameData_Deserialize.Total_Levels(cat) : Prefs.Unlocked_Level + 1;
        if (_level is not null) _level.text = string.Format(CultureInfo.InvariantCulture, "Level: {0}", level);
        if (txtDate is not null) txtDate.text = Clock.Now.ToString("MMMM dd yyyy", CultureInfo.InvariantCulture);
        if (txtCat is not null) txtCat.text = categories == 0 ? "" : GameData_Deserialize.Get_Category_Name(cat);
        if (_levelscroll is not null)
        {
            // The level index is held to the category's last level, and to 0 when the category has
            // no levels, so it never becomes -1.
            var words = categories == 0 ? 0 : GameData_Deserialize.Total_Words(cat, Math.Min(Prefs.Unlocked_Level, Math.Max(0, GameData_Deserialize.Total_Levels(cat) - 1)));
            // Share of the level's words found: 3 of 12 fills 0.25. A champion gets a full bar, a
            // level without words an empty one, which also avoids dividing by zero, and the result
            // is capped at 1.
            var to = Prefs.AreYouChampion ? 1f : Prefs.Unlocked_Word > 0 && words > 0 ? Math.Min(1f, Prefs.Unlocked_Word / (float)words) : 0f;
            _levelscroll.fillAmount = 0;
            _levelscroll.TweenFill(to, 1f).SetDelay(0.5f);
        }
        if (_ProfilePic is not null && _user?.profilePic is { } pic) _ProfilePic.sprite = pic;
        if (txtWarning is not null)
        {
            txtWarning.text = askingAfterFailedUpload ? LostProgressText : "";
            txtWarning.gameObject.SetActive(askingAfterFailedUpload);
        }
        if (logoutLabel is not null) logoutLabel.text = askingAfterFailedUpload ? SignOutAnywayText : SignOutText;
        if (keepLabel is not null) keepLabel.text = askingAfterFailedUpload ? StayText : KeepText;
    }

    public void Logout()
    {
        PlayButton();
        var anyway = askingAfterFailedUpload;
        // In the asking form the player has accepted the loss, so the sign-out goes straight to
        // SignOutNow; the ordinary form goes through FacebookLogout.
        Close(anyway ? UserController.instance.SignOutNow : UserController.instance.FacebookLogout);
    }

    /// <summary>
    /// Serves both the keep button and the close button: dismissing the dialog leaves the player
    /// signed in.
    /// </summary>
    private void Keep()
    {
        PlayButton();
        Close();
    }
}

/// <summary>The cloud holds more progress than this device: take it, or keep the local progress.</summary>
public sealed class RetrieveDataDialog : Dialog
{
    public Text? current_words;
    public Text? current_coins;
    public Text? available_words;
    public Text? available_coins;
    public GameObject? _loading;
    public Button? loadButton;
    public Button? keepButton;

    protected override void OnAwake()
    {
        loadButton?.onClick.AddListener(Load);
        // Binds to this class's own Close, which also tells the header that the restore is over.
        keepButton?.onClick.AddListener(Close);
    }

    protected override void OnShow()
    {
        var users = UserController.instance;
        Set(current_words, Prefs.WordNumber);
        Set(current_coins, CurrencyController.GetBalance());
        Set(available_words, users.remote_wn);
        Set(available_coins, users.remote_coins);
        _loading?.SetActive(false);
    }

    private static void Set(Text? t, int n)
    {
        // A negative count is shown as "-" instead of a number.
        if (t is not null) t.text = n < 0 ? "-" : n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the cloud progress.</summary>
    public void Load()
    {
        PlayButton();
        // The start is announced first and the restore follows half a second later. The dialog
        // closes through base.Close because this class's Close would call RestoreComplete, which
        // belongs to keeping the local progress.
        SafeRaiseStart();
        Timer.Schedule(this, 0.5f, UserController.instance.SaveRemoteProgressToLocal);
        base.Close();
    }

    /// <summary>Keeps this device's progress; it goes up at the next checkpoint.</summary>
    public new void Close()
    {
        // This method hides the base Close and does not override it: a call through a Dialog
        // reference runs the base version and skips RestoreComplete.
        PlayButton();
        _loading?.SetActive(false);
        base.Close(() =>
        {
            if (EngineObject.Exists(HeaderManager.instance)) HeaderManager.instance.RestoreComplete();
        });
    }

    private static void SafeRaiseStart() => UserController.RaiseInitStartFromDialog(UserController.SetProgressText);
}
