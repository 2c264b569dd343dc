// The cloud account's long-lived service: sign-in and sign-out, the changed progress fields, the upload at
// each checkpoint, the check for newer cloud progress and its restore. Every cloud answer arrives on the
// frame loop; every path of a cloud flow ends the processing panel and clears the fetch guard.
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Engine;

namespace Quillix.Game.Online;

public sealed partial class UserController : Singleton<UserController>
{
    public const string SigningInText = "Signing in with Facebook";
    public const string SetProgressText = "Set Progress";
    public const string SavingText = "Saving progress";
    public const string NoUpdatesText = "No Updates to Sync";
    public const string SyncFailedText = "Failed to sync.";
    public const string NotAnsweringText = "The cloud is not answering. Try again later.";
    public const string SessionEndedText = "Signed out. Sign in again to keep saving your progress.";
    /// <summary>The blocking panel gives up after this long, so a silent server never holds the game.</summary>
    public const float PanelTimeoutSeconds = 15f;
    /// <summary>Fields changed but not uploaded when the game last quit, uploaded at the next checkpoint.</summary>
    public const string UnsentFieldsKey = "cloud_unsent_fields";

    public static readonly string[] _profile_keys = ["18|n", "18|fi", "3|fbl"];

    private static readonly HashSet<string> UnknownKeysReported = new(StringComparer.Ordinal);

    static UserController() => GameState.Register(static () =>
    {
        UnknownKeysReported.Clear();
        initEnd = null;
        initStart = null;
        firebaseInitializationComplete = null;
    });

    /// <summary>Cloud start-up or a cloud flow has finished, on success and on failure.</summary>
    public static event Action? initEnd;
    /// <summary>Cloud work started; the header shows a blocking panel with the text until <see cref="initEnd"/>.</summary>
    public static event Action<string>? initStart;
    public static event Action<bool>? firebaseInitializationComplete;

    /// <summary>
    /// Cloud key to the value last written locally. Never cleared while the app runs, so every upload
    /// carries every field changed since launch.
    /// </summary>
    internal readonly Dictionary<string, object> _modifiedValues = new(StringComparer.Ordinal);
    /// <summary>Changed fields no upload has carried yet.</summary>
    private readonly HashSet<string> _unsent = new(StringComparer.Ordinal);

    private readonly User _user = new();
    private FirebaseAuthenticator? _auth;
    private FirebaseRemoteDB? _db;
    private FacebookController? _facebook;
    private bool _initialized;
    private bool _isFetching;
    private bool _saving;
    private bool _saveAgain;
    private bool _wonHooked;
    private Action<bool>? _afterSave;
    private Coroutine? _panelWatch;

    public int remote_wn = -1;
    public int remote_coins = -1;
    internal Dictionary<string, object>? _remote_db_progress;

    /// <summary>The fields changed since launch, by cloud key.</summary>
    public IReadOnlyDictionary<string, object> modifiedValues => _modifiedValues;
    public IUser user => _user;
    public bool isFirebaseReady => _initialized;
    public bool isFetching => _isFetching;
    /// <summary>An upload is on its way.</summary>
    public bool isSaving => _saving;
    public FirebaseAuthenticator? authenticator => _auth;
    public FirebaseRemoteDB? remoteDB => _db;
    public FacebookController facebook => _facebook ??= NewFacebook();

    /// <summary>Raised when sign-out could not upload the unsent progress; the player chooses what happens.</summary>
    public event Action? signOutUploadFailed;

    protected override void OnSingletonAwake()
    {
        _ = facebook;
        CurrencyController.onBalanceChanged += OnBalanceChanged;
        initStart += ShowPanel;
        initEnd += HidePanel;
    }

    protected override void OnDestroy()
    {
        CurrencyController.onBalanceChanged -= OnBalanceChanged;
        initStart -= ShowPanel;
        initEnd -= HidePanel;
        if (_wonHooked) WinDialog.win -= GameCounter;
        if (leaderboard is not null) WinDialog.win -= leaderboard.SaveLeaderboard;
    }

    protected override void OnApplicationQuit()
    {
        GameCounter();
        KeepUnsent();
    }

    /// <summary>Records a local change of a mapped preference under its cloud key.</summary>
    public void ModifyingField(string localKey, object value)
    {
        ArgumentNullException.ThrowIfNull(localKey);
        ArgumentNullException.ThrowIfNull(value);
        if (!map_local_to_server.TryGetValue(localKey, out var cloudKey))
        {
            // Every caller should pass a key of the record layout; a stray one is dropped, not a crash.
            lock (UnknownKeysReported)
                if (UnknownKeysReported.Add(localKey)) Log.Warning($"'{localKey}' has no field in the cloud progress record; not synced");
            return;
        }
        _modifiedValues[cloudKey] = value;
        _unsent.Add(cloudKey);
    }

    // ---- start-up -------------------------------------------------------------------------------

    public void Initialize()
    {
        CUtils.ReloadGame -= RaiseInitEnd;
        CUtils.ReloadGame += RaiseInitEnd;
        _user.LoadProfile();
        _initialized = false;
        TakeUnsentFromLastRun();
        InitFirebase();
    }

    private void InitFirebase()
    {
        InitAuth();
        if (Prefs.enableDB) InitDB();
        gameObject.GetOrAddComponent<InviteController>().Init();
        if (!_user.isFacebookLoggedIn) return; // a player who never signed in plays locally; start-up stays unfinished
        if (_auth!.user is { } cloudUser)
        {
            _user.UpdateDetails(cloudUser);
            InitAuthDependent();
            InitializationComplete();
        }
        else
        {
            AnalyticsScript.SendEvent("UserController", "Event", "Re_authenticating");
            ForgetProviderSignIn();
            InitializationFailed();
        }
    }

    private void InitAuth()
    {
        if (_auth is null)
        {
            _auth = new FirebaseAuthenticator();
            _auth.signinSuccess += OnSignInSuccess;
            _auth.signinFailed += OnSignInFailed;
            _auth.sessionEnded += OnSessionEnded;
        }
        _auth.Initialize(this);
    }

    private void InitDB()
    {
        if (_db is null)
        {
            _db = new FirebaseRemoteDB();
            _db.saveSuccess += OnSaveSuccess;
            _db.saveError += OnSaveFail;
            _db.fetchSuccess += OnFetchDone;
            _db.fetchError += OnFetchFail;
            _db.syncCheckSuccess += OnSyncCheckSuccess;
            _db.syncCheckError += OnSyncCheckFail;
        }
        if (!_wonHooked)
        {
            WinDialog.win += GameCounter;
            _wonHooked = true;
        }
        _db.Initialize(Prefs.Player_ID, _auth!);
    }

    private void InitAuthDependent()
    {
        if (Prefs.enableDB) InitDB();
        InitLB();
    }

    /// <summary>The weekly board's service, made once per run and set up again after every sign-in.</summary>
    public Firebase.Leaderboard.LeaderboardController? leaderboard { get; private set; }

    private void InitLB()
    {
        if (leaderboard is null)
        {
            leaderboard = new Firebase.Leaderboard.LeaderboardController();
            WinDialog.win += leaderboard.SaveLeaderboard;
        }
        RemoteActions.FetchLeaderboardPrizes = leaderboard.GetRewards;
        leaderboard.Initialize(Prefs.Player_ID, this);
    }

    /// <summary>The weekly points as the board holds them replace the local total; a missing record keeps it.</summary>
    private void FetchUserScore()
    {
        if (leaderboard is not { } board) return;
        board.UserScoreUpdated -= RestoreScore;
        board.UserScoreUpdated += RestoreScore;
        board.GetUserScore(_user.userID);
    }

    private void RestoreScore(Firebase.Leaderboard.UserScoreArgs args)
    {
        if (leaderboard is { } board) board.UserScoreUpdated -= RestoreScore;
        if (args.Score is { } score) Prefs.WeeklyLBPoints = unchecked((int)score.Score);
    }

    private void InitializationComplete()
    {
        Prefs.LoginDateTime = Clock.UtcNow.ToString("yyyy-MM-dd,HH:mm:ss", CultureInfo.InvariantCulture);
        _modifiedValues[OldRecordField] = false;
        _initialized = true;
        RaiseInitEnd();
        SafeRaise.Raise(firebaseInitializationComplete, true, nameof(firebaseInitializationComplete));
        FetchUserScore();
        // What the last run could not send (its quit does not wait for the network) goes up now.
        if (_unsentFromLastRun)
        {
            _unsentFromLastRun = false;
            SaveProgressToRemote();
        }
    }

    private bool _unsentFromLastRun;

    private void InitializationFailed()
    {
        Prefs.LoginDateTime = Clock.UtcNow.ToString("yyyy-MM-dd,HH:mm:ss", CultureInfo.InvariantCulture);
        _user.LoadProfile();
        RaiseInitEnd();
        SafeRaise.Raise(firebaseInitializationComplete, false, nameof(firebaseInitializationComplete));
    }

    // ---- sign-in --------------------------------------------------------------------------------

    /// <summary>Opens the sign-in sheet; the account it answers signs in to the cloud.</summary>
    public void FacebookLogin()
    {
        _initialized = false;
        facebook.SignIn();
    }

    private FacebookController NewFacebook()
    {
        var f = new FacebookController(this);
        f.signinSuccess += OnProviderSignIn;
        f.signinFailed += e => Log.Info($"[UserController] provider sign-in ended: {e}");
        f.profilePicFetchSuccess += png =>
        {
            if (Prefs.isFacebookLoggedIn) _user.UpdateProfilePicture(png);
        };
        f.profilePicFetchFailed += e => Log.Info($"[UserController] no profile picture: {e}");
        return f;
    }

    private void OnProviderSignIn(ProviderToken token)
    {
        Prefs.isFacebookLoggedIn = true;
        Prefs.facebookUserID = token.UserId;
        _user.FacebookLoginStatusChanged(true);
        facebook.FetchProfilePicture(token.UserId);
        RaiseInitStart(SigningInText);
        InitAuth();
        _auth!.SignInFacebook(token.AccessToken);
    }

    private void OnSignInSuccess(CloudUser cloudUser)
    {
        _user.UpdateDetails(cloudUser);
        if (string.IsNullOrWhiteSpace(_user.name))
            _user.UpdateName("Guest_" + cloudUser.UserId[..Math.Min(6, cloudUser.UserId.Length)]);
        _user.Save();
        InitAuthDependent();
        CheckRemoteProgress();
        if (Prefs.Is_SingIn_Clicked_by_Invite) { Prefs.Is_SingIn_Clicked_by_Invite = false; InviteController.Share(); }
    }

    private void OnSignInFailed(string error)
    {
        Log.Warning($"[UserController] cloud sign-in failed: {error}");
        ForgetProviderSignIn();
        _user.LoadProfile();
        InitializationFailed();
    }

    // The server no longer takes this account's sign-in: the player is signed out, but nothing local is
    // wiped, and what was not uploaded is kept for the account signed in next.
    private void OnSessionEnded()
    {
        Log.Warning("[UserController] the cloud refused the account's sign-in; signed out, local progress kept");
        KeepUnsent();
        _initialized = false;
        facebook.SignOut();
        ForgetProviderSignIn();
        _user.LoadProfile();
        Prefs.Save();
        SafeRaise.Raise(firebaseInitializationComplete, false, nameof(firebaseInitializationComplete));
        Toast.ShowMessage(SessionEndedText, 3f);
    }

    private static void ForgetProviderSignIn()
    {
        Prefs.isFacebookLoggedIn = false;
        Prefs.facebookUserID = "";
        User.DeleteProfilePicture();
    }

    // ---- newer cloud progress -------------------------------------------------------------------

    public void CheckRemoteProgress()
    {
        if (Prefs.enableDB && Prefs.Player_ID.Length > 0 && !_isFetching && _auth?.user is not null)
        {
            _isFetching = true;
            if (_db is null) InitDB();
            if (Prefs.completeSyncDone) _db!.FetchSyncStatus();
            else _db!.Fetch();
        }
        else if (!_initialized && !_isFetching) InitializationComplete();
    }

    private void OnSyncCheckSuccess(bool cloudAhead)
    {
        if (cloudAhead)
        {
            _db!.Fetch();
            return;
        }
        EndSync(NoUpdatesText);
    }

    private void OnSyncCheckFail(string error)
    {
        Log.Warning($"[UserController] sync check failed: {error}");
        EndSync(SyncFailedText);
    }

    private void EndSync(string toast)
    {
        _isFetching = false;
        if (!_initialized) InitializationComplete();
        else RaiseInitEnd();
        RestoreCompleteStep();
        Toast.ShowMessage(toast, 2f);
    }

    private void OnFetchDone(JsonObject data)
    {
        _isFetching = false;
        try
        {
            if (!CloudRecord.TryConvert(data, out var values, out var problem))
            {
                // Outside input that does not convert changes nothing here.
                Log.Warning($"[UserController] the cloud record was refused: {problem}");
                _remote_db_progress = null;
                RestoreCompleteStep();
                return;
            }
            _remote_db_progress = values;
            if (values.Count == 0)
            {
                RestoreCompleteStep();
                return;
            }
            SaveProfileData(values);
            var remoteWords = values.TryGetValue(FirebaseRemoteDB.WordNumberField, out var w) ? (int)w : -1;
            var remoteCoins = values.TryGetValue("9|cn", out var c) ? (int)c : -1;
            if (Prefs.WordNumber < remoteWords)
            {
                remote_wn = remoteWords;
                remote_coins = remoteCoins;
                DialogController.instance?.ShowDialog(DialogType.retrieveData, DialogShow.REPLACE_CURRENT);
            }
            else
            {
                RestoreCompleteStep();
                Toast.ShowMessage(NoUpdatesText, 2f);
            }
            Prefs.completeSyncDone = true;
        }
        finally
        {
            if (!_initialized) InitializationComplete();
            else RaiseInitEnd();
        }
    }

    private void OnFetchFail(string error)
    {
        Log.Info($"[UserController] no cloud record fetched: {error}");
        _isFetching = false;
        RestoreCompleteStep();
        if (!_initialized) InitializationComplete();
        else RaiseInitEnd();
    }

    /// <summary>The display name and the sign-in reward flag always come from the cloud (the ids never do).</summary>
    private static void SaveProfileData(Dictionary<string, object> values)
    {
        foreach (var key in _profile_keys)
        {
            if (CloudRecord.IdentityFields.Contains(key) || !values.TryGetValue(key, out var v)) continue;
            WriteLocal(map_server_to_local[key], v);
        }
        Prefs.Save();
    }

    /// <summary>Takes the fetched cloud progress: every mapped field but the account's own ids, coins through the wallet.</summary>
    public void SaveRemoteProgressToLocal()
    {
        if (_remote_db_progress is not { Count: > 0 } record)
        {
            RaiseInitEnd();
            return;
        }
        foreach (var (cloudKey, value) in record)
        {
            // The referral coins are the server's to credit and the invite controller's to clear.
            if (CloudRecord.IdentityFields.Contains(cloudKey) || cloudKey == ReferralCoins.CoinsField) continue;
            var local = map_server_to_local[cloudKey];
            if (local == CurrencyController.CoinsKey) CurrencyController.SetBalance((int)value);
            else WriteLocal(local, value);
            _modifiedValues[cloudKey] = value;
            _unsent.Add(cloudKey);
        }
        // A record from a longer catalogue still names a puzzle there is.
        var (c, l, p) = CUtils.ClampCursor(Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word);
        EncryptedPrefs.SetInt("unlocked_world", c);
        EncryptedPrefs.SetInt("unlocked_sub_world", l);
        EncryptedPrefs.SetInt("unlocked_level", p);
        Prefs.Save();
        Timer.Schedule(this, 2f, RestoreCompleteStep);
        RaiseInitEnd();
        CUtils.ResetGame();
    }

    private static void WriteLocal(string localKey, object value)
    {
        switch (value)
        {
            case bool b: EncryptedPrefs.SetBool(localKey, b); break;
            case int i: EncryptedPrefs.SetInt(localKey, i); break;
            case string s: EncryptedPrefs.SetString(localKey, s); break;
        }
    }

    private static void RestoreCompleteStep()
    {
        if (EngineObject.Exists(HeaderManager.instance)) HeaderManager.instance.RestoreComplete();
    }

    // ---- upload ---------------------------------------------------------------------------------

    public void SaveProgressToRemote()
    {
        if (!_initialized || !Prefs.enableDB || Prefs.Player_ID.Length == 0 || _modifiedValues.Count == 0 || _db is null) return;
        if (_saving)
        {
            _saveAgain = true;
            return;
        }
        StartSave();
    }

    private Dictionary<string, object>? _sentInFlight;

    private void StartSave()
    {
        _saving = true;
        _sentInFlight = new Dictionary<string, object>(_modifiedValues, StringComparer.Ordinal);
        _db!.Save(_sentInFlight);
    }

    private void OnSaveSuccess()
    {
        if (_sentInFlight is not null)
            foreach (var (key, value) in _sentInFlight)
                if (_modifiedValues.TryGetValue(key, out var now) && Equals(now, value)) _unsent.Remove(key);
        if (_unsent.Count == 0) EncryptedPrefs.DeleteKey(UnsentFieldsKey);
        FinishSave(true);
    }

    private void OnSaveFail(string error)
    {
        // Every change stays in the map, so the next checkpoint sends it again.
        Log.Warning($"[UserController] upload failed: {error}");
        FinishSave(false);
    }

    private void FinishSave(bool ok)
    {
        _saving = false;
        _sentInFlight = null;
        var after = _afterSave;
        _afterSave = null;
        if (after is not null)
        {
            after(ok);
            return;
        }
        if (_saveAgain)
        {
            _saveAgain = false;
            SaveProgressToRemote();
        }
    }

    /// <summary>The progress checkpoint: after each won puzzle, at quit, and on sign-in reward coins.</summary>
    public void GameCounter()
    {
        if (Prefs.WordNumber > 9 && Prefs.Referedby.Length > 0 && !Prefs.IsReferalAchieved) InviteController.RewardTheRefferWithCoins();
        if (Prefs.isFacebookLoggedIn && Prefs.Active_Category == Prefs.Unlocked_Category && Prefs.Active_Level == Prefs.Unlocked_Level
            && Prefs.Active_Word == Prefs.Unlocked_Word)
            SaveProgressToRemote();
    }

    private void OnBalanceChanged()
    {
        if (Const._2xheader is Const.FB2xLoginHeader or "categoryup" or "levelup") GameCounter();
    }

    private void KeepUnsent()
    {
        if (_unsent.Count == 0 || !Prefs.isFacebookLoggedIn) return;
        EncryptedPrefs.SetString(UnsentFieldsKey, string.Join(',', _unsent.Order(StringComparer.Ordinal)));
        EncryptedPrefs.Save();
    }

    private void TakeUnsentFromLastRun()
    {
        var kept = EncryptedPrefs.GetString(UnsentFieldsKey, "");
        if (kept.Length == 0) return;
        foreach (var key in kept.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!map_server_to_local.TryGetValue(key, out var local) || !TryGetTypeCode(key, out var code) || !EncryptedPrefs.HasKey(local)) continue;
            object value = code switch
            {
                TypeCodeBool => EncryptedPrefs.GetBool(local),
                TypeCodeInt => EncryptedPrefs.GetInt(local),
                _ => EncryptedPrefs.GetString(local),
            };
            _modifiedValues.TryAdd(key, value);
            _unsent.Add(key);
            _unsentFromLastRun = true;
        }
    }

    // ---- sign-out -------------------------------------------------------------------------------

    /// <summary>Uploads the unsent progress, then signs out and wipes the local data; when the upload fails the player is asked.</summary>
    public void FacebookLogout()
    {
        // Prize claims still written down are answered first: the wipe would drop one the server may have taken.
        if (_initialized && leaderboard is { } board && Firebase.Leaderboard.PrizeClaimBook.Pending.Count > 0)
        {
            RaiseInitStart(SavingText);
            var settled = false;
            void Go()
            {
                if (settled) return;
                settled = true;
                RaiseInitEnd();
                LogoutAfterClaims();
            }
            board.SettleClaims(Go);
            // A claim whose request never ends does not hold the sign-out for good.
            Timer.Schedule(this, ClaimWaitSeconds, Go);
            return;
        }
        LogoutAfterClaims();
    }

    /// <summary>How long sign-out waits for prize claims still on their way (inside the panel's own limit).</summary>
    public const float ClaimWaitSeconds = 12f;

    private void LogoutAfterClaims()
    {
        // Coins still owed (a flight not landed) are credited now, so the upload carries them instead of the wipe losing them.
        if (RewardLedger.PayAll() > 0) Prefs.Save();
        if (_initialized && _unsent.Count > 0 && _db is not null && Prefs.Player_ID.Length > 0)
        {
            RaiseInitStart(SavingText);
            _afterSave = AfterSignOutUpload;
            // An upload already on its way reports here when it ends.
            if (!_saving) StartSave();
            return;
        }
        SignOutNow();
    }

    private bool _signOutResent;

    private void AfterSignOutUpload(bool ok)
    {
        // Fields changed while the upload was out go up once more before the wipe.
        if (ok && _unsent.Count > 0 && !_signOutResent)
        {
            _signOutResent = true;
            _afterSave = AfterSignOutUpload;
            StartSave();
            return;
        }
        _signOutResent = false;
        RaiseInitEnd();
        if (ok && _unsent.Count == 0)
        {
            SignOutNow();
            return;
        }
        Log.Warning("[UserController] sign-out held: the progress could not be uploaded");
        SafeRaise.Raise(signOutUploadFailed, nameof(signOutUploadFailed));
        LogoutDialog.AskAfterFailedUpload();
    }

    /// <summary>Signs out and wipes the local data, whatever was not uploaded.</summary>
    public void SignOutNow()
    {
        _initialized = false;
        facebook.SignOut();
        _auth?.SignOut();
        User.DeleteProfilePicture();
        Game.instance.Reset();
        Prefs.facebook_firstLogin = false;
        // Values of the account that left must never reach the next one's record.
        _modifiedValues.Clear();
        _unsent.Clear();
        _remote_db_progress = null;
        remote_wn = remote_coins = -1;
        Prefs.Save();
        CUtils.ResetGame();
        Initialize();
    }

    // ---- the processing panel -------------------------------------------------------------------

    private void RaiseInitStart(string text) => SafeRaise.Raise(initStart, text, nameof(initStart));

    internal static void RaiseInitStartFromDialog(string text) => SafeRaise.Raise(initStart, text, nameof(initStart));

    private static void RaiseInitEnd() => SafeRaise.Raise(initEnd, nameof(initEnd));

    private void ShowPanel(string text)
    {
        if (EngineObject.Exists(HeaderManager.instance)) HeaderManager.instance.FirebaseInitStart(text);
        if (_panelWatch is not null) StopCoroutine(_panelWatch);
        _panelWatch = StartCoroutine(PanelWatch());
    }

    private void HidePanel()
    {
        if (_panelWatch is not null) StopCoroutine(_panelWatch);
        _panelWatch = null;
        if (EngineObject.Exists(HeaderManager.instance)) HeaderManager.instance.FirebaseInitEnd();
    }

    private IEnumerator PanelWatch()
    {
        yield return new WaitForSeconds(PanelTimeoutSeconds);
        _panelWatch = null;
        Log.Warning("[UserController] the cloud did not answer in time");
        _isFetching = false;
        RaiseInitEnd();
        Toast.ShowMessage(NotAnsweringText, 2f);
    }
}
