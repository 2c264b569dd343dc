// Friend invites: a signed-in player copies an invitation link carrying his player id; a new player who
// arrives with a code (the command line or the invite dialog) records his inviter once the backend confirms
// it; the referral counts after the invitee's tenth puzzle, and the inviter's game pays the coins the server
// credited him in a bonus dialog at its next start.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Engine.Net;

namespace Quillix.Game.Online;

public sealed class InviteController : Behaviour
{
    /// <summary>A value of the build: the invite page, whose query ends in "id=", followed by the player id.</summary>
    public const string DefaultInviteBaseUrl = "https://quillix.example/invite?id=";
    public const string ShareSubject = "Solve if you are a Genius!! Download Now & Play";
    public const string ShareMessage = "Are you Genius, Solve these puzzles!!! Click Here ";
    public const string ShareImageResource = "_BundledAssets/Share";
    public const string ShareImageFile = "Share.png";
    public const string BonusTitle = "Referal Bonus";
    public const string BonusLabel = "Bonus";
    public const string CheckFunction = "CheckReferrer";

    /// <summary>A received code waiting for the backend's word.</summary>
    public const string PendingKey = "invite_pending_referrer";
    /// <summary>Referral coins being taken from the record (see <see cref="ReferralCoins"/>): "claim:amount".</summary>
    public const string TakeKey = "referral_coins_take";

    public const string CopiedText = "Invitation copied. Paste it to your friends.";
    public const string RecordedText = "Invite code accepted!";
    public const string WaitingText = "Code kept. It is checked once you are signed in and online.";
    public const string AlreadyInvitedText = "You have already been invited.";
    public const string NotValidText = "That invite code is not valid.";
    public const string OwnIdText = "That is your own invite code.";

    public static string InviteBaseUrl = DefaultInviteBaseUrl;

    /// <summary>A code the game was started with, taken when the controller starts.</summary>
    public static string? ReceivedAtStart;

    /// <summary>Every judgement of a received code: at once, and again when the backend has confirmed or refused it.</summary>
    public static event Action<InviteOutcome>? received;
    /// <summary>Every end of a look for referral coins.</summary>
    public static event Action<ReferralOutcome>? collected;

    private static Task<bool>? _shareImage;

    static InviteController() => GameState.Register(static () =>
    {
        InviteBaseUrl = DefaultInviteBaseUrl;
        ReceivedAtStart = null;
        received = null;
        collected = null;
        _shareImage = null;
        instance = null;
    });

    public static InviteController? instance { get; private set; }

    /// <summary>The last referral coins found waiting.</summary>
    public int referralAmount;

    private bool _listening;
    private bool _collecting;
    private bool _checking;

    /// <summary>Ends when "Share.png" has been written to the data folder (false when it could not be).</summary>
    public static Task<bool> ShareImageWritten => _shareImage ?? Task.FromResult(false);

    private static string Pending => EncryptedPrefs.GetString(PendingKey, "");

    private FirebaseAuthenticator? Auth => GetComponent<UserController>()?.authenticator;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (_listening) UserController.firebaseInitializationComplete -= OnCloudReady;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes a code the game was started with, looks for referral coins and confirms a waiting code.</summary>
    public void Init()
    {
        if (!_listening)
        {
            UserController.firebaseInitializationComplete += OnCloudReady;
            _listening = true;
        }
        if (ReceivedAtStart is { } code)
        {
            ReceivedAtStart = null;
            Receive(code);
        }
        CheckIfReferralCoins();
        VerifyPending();
        WriteShareImage();
    }

    private void OnCloudReady(bool ok)
    {
        if (!ok) return;
        VerifyPending();
        CheckIfReferralCoins();
    }

    // ---- sharing --------------------------------------------------------------------------------

    /// <summary>The invitation link of <paramref name="playerId"/>.</summary>
    public static string LinkOf(string playerId) => InviteBaseUrl + Uri.EscapeDataString(playerId);

    /// <summary>Copies the invitation with the player's link to the clipboard (the desktop's share sheet).</summary>
    public static void Share()
    {
        AnalyticsScript.SendEvent("Progress", "Invite", "Invite_Clicked");
        if (Prefs.Player_ID.Length == 0)
        {
            Log.Warning("[Invite] link is empty");
            return;
        }
        ShareDialog.ShareText(ShareSubject, ShareMessage + "\n\n" + LinkOf(Prefs.Player_ID));
        Toast.ShowMessage(CopiedText, 2f);
    }

    /// <summary>Writes the share picture once per run, off the frame loop.</summary>
    private static void WriteShareImage()
    {
        if (_shareImage is not null) return;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _shareImage = done.Task;
        var path = Path.Combine(DataFolder.Path, ShareImageFile);
        var request = Resources.LoadAsync<Sprite>(ShareImageResource);
        request.completed += _ =>
        {
            if (RgbaPicture.FromSprite(request.asset as Sprite) is not { } picture)
            {
                Log.Warning("[Invite] The share picture is missing; the invitation goes without it");
                done.SetResult(false);
                return;
            }
            Task.Run(() =>
            {
                try { done.SetResult(ShareDialog.WritePng(path, picture.ToPng())); }
                catch (Exception e)
                {
                    Log.Exception(e, "[Invite] The share picture could not be written");
                    done.TrySetResult(false);
                }
            });
        };
    }

    // ---- receiving ------------------------------------------------------------------------------

    /// <summary>Judges a received code or link; a code that may be the inviter's waits for the backend's word.</summary>
    public static InviteOutcome Receive(string? codeOrLink)
    {
        var (outcome, id) = InviteCode.Judge(codeOrLink, Prefs.Referedby, Pending, Prefs.Player_ID);
        Log.Info(outcome == InviteOutcome.AlreadyInvited ? "[Invite] Already Invited" : "[Invite] A received invite code: " + outcome);
        if (outcome == InviteOutcome.Waiting)
        {
            EncryptedPrefs.SetString(PendingKey, id);
            Prefs.Save();
            // Signed in, the backend's answer says the rest.
            if (instance is { } live && live.VerifyPending()) return outcome;
        }
        Announce(outcome);
        return outcome;
    }

    /// <summary>Asks the backend about the waiting code when the player is signed in; true when asked.</summary>
    public bool VerifyPending()
    {
        var id = Pending;
        if (_checking || id.Length == 0) return false;
        if (Prefs.Referedby.Length > 0 || id == Prefs.Player_ID)
        {
            Forget();
            if (id == Prefs.Player_ID) Announce(InviteOutcome.OwnId);
            return false;
        }
        if (Auth is not { user: not null } auth || BackendLink.Address is null) return false;
        _checking = true;
        auth.WithIdToken(token =>
        {
            if (Exists(this)) Check(id, token, auth);
            else _checking = false;
        }, _ => _checking = false);
        return true;
    }

    private void Check(string id, string idToken, FirebaseAuthenticator auth)
    {
        var body = new JsonObject { ["referrer"] = id }.ToJsonString();
        CloudServices.OnMain(CloudServices.Functions.CallAsync(null, CheckFunction, body, idToken), r =>
        {
            _checking = false;
            if (r.Value?.Status == 401) auth.Invalidate();
            if (!r.Ok || r.Value is not { Status: 200 } answer || Known(answer.Text) is not { } known)
            {
                // No answer: the code waits for the next start or sign-in.
                Log.Info($"[Invite] The invite code could not be checked now ({r.Value?.Status ?? 0})");
                return;
            }
            Settle(id, known);
        });
    }

    private void Settle(string id, bool known)
    {
        if (Pending != id || Prefs.Referedby.Length > 0)
        {
            Forget();
            return;
        }
        if (known)
        {
            Prefs.Referedby = id;
            Prefs.IsReferalAchieved = false;
        }
        Forget();
        Announce(known ? InviteOutcome.Recorded : InviteOutcome.Unknown);
    }

    private static bool? Known(string body)
    {
        try { return JsonNode.Parse(body) is JsonObject o && o["known"] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null; }
        catch (JsonException) { return null; }
    }

    private static void Forget()
    {
        EncryptedPrefs.DeleteKey(PendingKey);
        Prefs.Save();
    }

    private static void Announce(InviteOutcome outcome)
    {
        Toast.ShowMessage(outcome switch
        {
            InviteOutcome.Recorded => RecordedText,
            InviteOutcome.Waiting => WaitingText,
            InviteOutcome.AlreadyInvited => AlreadyInvitedText,
            InviteOutcome.OwnId => OwnIdText,
            _ => NotValidText,
        }, 2f);
        SafeRaise.Raise(received, outcome, nameof(received));
    }

    // ---- achieving ------------------------------------------------------------------------------

    /// <summary>Marks the referral achieved; the next upload carries it, with the inviter, to the record.</summary>
    public static void RewardTheRefferWithCoins()
    {
        if (Prefs.IsReferalAchieved || Prefs.Referedby.Length == 0) return;
        Prefs.IsReferalAchieved = true;
        // Set again so the same upload names the inviter, whenever he was recorded.
        Prefs.Referedby = Prefs.Referedby;
        Prefs.Save();
    }

    // ---- collecting -----------------------------------------------------------------------------

    /// <summary>Pays the referral coins waiting in the player's record, with the bonus dialog.</summary>
    public void CheckIfReferralCoins()
    {
        var uid = Prefs.Player_ID;
        if (_collecting || uid.Length == 0 || !Prefs.enableDB || Auth is not { user: not null } auth) return;
        _collecting = true;
        new ReferralCoins(new StoredTake(), new RecordOf(auth, FirebaseRemoteDB.ProgressRoot + uid)).Collect(outcome =>
        {
            _collecting = false;
            switch (outcome.Kind)
            {
                case ReferralOutcomeKind.Paid:
                    referralAmount = outcome.Amount;
                    ShowBonus(outcome.Owed, outcome.Amount);
                    break;
                case ReferralOutcomeKind.Failed:
                    Log.Warning("[Invite] Can't fetch referal amount task issue: " + outcome.Message);
                    break;
                case ReferralOutcomeKind.Unreadable:
                    Log.Warning("[Invite] Can't fetch referal amount " + outcome.Message);
                    break;
            }
            SafeRaise.Raise(collected, outcome, nameof(collected));
        });
    }

    private static void ShowBonus(RewardLedger.Owed? owed, int amount)
    {
        UnaskedOffers.Show(DialogType._2XCoinCommon, dialog =>
        {
            Const._2xCoinFor = BonusLabel;
            if (dialog is _2xCommonDialog common)
                common.Load2xDialog(BonusTitle, amount, DialogType.Settings, false, true, null, null, owed);
            else
                CoinReward.Pay(owed, null);
        });
    }

    /// <summary>The take kept in the encrypted store; the owe and the forgetting reach the disk in one save.</summary>
    internal sealed class StoredTake : ReferralCoins.ILocal
    {
        public ReferralTake? Take
        {
            get
            {
                var text = EncryptedPrefs.GetString(TakeKey, "");
                var colon = text.LastIndexOf(':');
                return colon > 0 && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount > 0
                    ? new ReferralTake(text[..colon], amount) : null;
            }
        }

        public void Keep(ReferralTake? take)
        {
            if (take is { } t) EncryptedPrefs.SetString(TakeKey, t.Claim + ":" + t.Amount.ToString(CultureInfo.InvariantCulture));
            else EncryptedPrefs.DeleteKey(TakeKey);
            Prefs.Save();
        }

        public RewardLedger.Owed? OweAndForget(int amount)
        {
            var owed = RewardLedger.Owe(amount);
            EncryptedPrefs.DeleteKey(TakeKey);
            Prefs.Save();
            return owed;
        }
    }

    /// <summary>The player's record through the realtime database, answered on the frame loop.</summary>
    private sealed class RecordOf(FirebaseAuthenticator auth, string path) : ReferralCoins.IRemote
    {
        public void Read(Action<CloudResult<TaggedValue>> then) =>
            WithToken(then, token => CloudServices.Database.GetAsync(path, token));

        public void Write(JsonNode record, string etag, Action<CloudResult<TaggedValue>> then) =>
            WithToken(then, token => CloudServices.Database.PutIfMatchAsync(path, record, etag, token));

        private void WithToken(Action<CloudResult<TaggedValue>> then, Func<string, Task<CloudResult<TaggedValue>>> call) =>
            auth.GetIdToken(t =>
            {
                if (!t.Ok || t.Value is null)
                {
                    then(CloudResult<TaggedValue>.Fail(t.Error, FirebaseAuthenticator.Describe(t.Error, t.Message)));
                    return;
                }
                CloudServices.OnMain(call(t.Value), r =>
                {
                    if (r.Error == CloudError.NotAuthorised) auth.Invalidate();
                    then(r);
                });
            });
    }
}
