// The weekly board's service: the player's record written after each won puzzle, the top list with the
// player's rank, the period's end, the prize table and the prizes of an ended period.
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Game;
using Quillix.Game.Online;

namespace Firebase.Leaderboard;

/// <summary>How a prize claim ended: paid (the coins are owed in the save and fly from the dialog), or why not.</summary>
public sealed record PrizeClaim(bool Paid, RewardLedger.Owed? Owed, int Amount, string Message);

public sealed class LeaderboardController
{
    public const string AllScoreDataPath = "weekly_leaderboard/";
    public const int ScoresToRetrieve = 20;
    public const bool LowestFirst = false;
    public const string TimePath = "lb_endtime/";
    public const string RewardsPath = "weekly_rewards";
    public const string NoScoresText = "No scores left to retrieve";
    public const string NoTimeText = "Failed to retrieve time";
    public const string NoUserScoresText = "No scores for User {0}";
    public const string UserScoreUnreadText = "The score of User {0} could not be read";
    public const string StillWaitingText = "Still waiting for initialization...";

    public const string GetMyRankFunction = "GetMyRank";
    public const string GetLBRewardsFunction = "GetLBRewards";
    public const string GetRewardDistributionListFunction = "GetRewardDistributionList";
    public const string ClaimLBRewardFunction = "ClaimLBReward";

    private const string LogTag = "[Firebase Leaderboard] ";

    private static bool initialized;

    private UserController? _owner;
    /// <summary>The newest record waiting to be written (a write replaces the whole record, so only the newest counts).</summary>
    private UserScore? _unwritten;
    private bool _writing;
    /// <summary>The last prize the server offered, whose amount a claim writes down.</summary>
    private LBRewardInfo? _offer;
    /// <summary>Claims on their way, by rank, with everyone waiting for their outcome.</summary>
    private readonly Dictionary<int, List<Action<PrizeClaim>>> _claiming = new();

    /// <summary>The last top list: user ids in rank order, then at most one rank text for the player's own entry.</summary>
    public OrderedDictionary<string, UserScore> userScores { get; } = new(StringComparer.Ordinal);
    public UserScoreArgs? userScoreArgs { get; private set; }
    public event Action<UserScoreArgs>? UserScoreUpdated;

    /// <summary>Raised with the rank and the outcome whenever a claim has been answered (a resumed one too).</summary>
    public event Action<int, PrizeClaim>? prizeClaimFinished;

    public bool gettingTopScores { get; private set; }
    public bool gettingUserScore { get; private set; }
    public bool addingUserScore { get; private set; }
    public bool getUserScoreCallQueued { get; private set; }
    public static bool isInitialized => initialized;

    /// <summary>The functions' base address: the configured one, or null for the backend's own.</summary>
    public static string? FunctionsBase => string.IsNullOrEmpty(Const.BASE_LB_LINK_PRODUCTION) ? null : Const.BASE_LB_LINK_PRODUCTION;

    /// <summary>The address of one function under the configured base ("" when the backend's own serves).</summary>
    public static string GetLBUrl(string functionName) => (FunctionsBase ?? "") + functionName;

    public void Initialize(string userId, UserController owner)
    {
        _owner = owner;
        if (string.IsNullOrEmpty(userId) || !Prefs.enableDB || !Prefs.enableLB) return;
        FirebaseInitializer.Initialize(status =>
        {
            if (status != DependencyStatus.Available)
            {
                Log.Warning("Could not resolve all Firebase dependencies: " + status);
                return;
            }
            Log.Info("Firebase database ready.");
            // The period is looked at before anything reads or writes the points.
            ReadPeriod(() =>
            {
                initialized = true;
                WriteUnwritten();
                ResumeClaims();
            });
        });
    }

    /// <summary>Reads the board's period end and lets a new period start the weekly points again; then goes on, read or not.</summary>
    private void ReadPeriod(Action then)
    {
        WithToken(token => CloudServices.OnMain(CloudServices.Database.GetAsync(TimePath, token), r =>
        {
            if (r.Ok && BoardOrder.WholeNumber(r.Value?.Value) is { } end && WeeklyPeriod.Apply(end))
                Log.Info(LogTag + "a new period: the weekly points start again");
            then();
        }), _ => then());
    }

    // ---- the player's record --------------------------------------------------------------------

    /// <summary>Writes the player's record: after each won puzzle, once the account has started.</summary>
    public void SaveLeaderboard()
    {
        if (!EngineObject.Exists(_owner) || !_owner.isFirebaseReady || Prefs.Player_ID.Length == 0 || !Prefs.enableDB || !Prefs.enableLB) return;
        // The record is made when it goes out, after the period has been looked at.
        addingUserScore = true;
        _ownRecordDue = true;
        if (initialized) WriteUnwritten();
    }

    /// <summary>Replaces the record of <paramref name="score"/>'s player; before the gate opens it waits for it.</summary>
    public void AddScore(UserScore score)
    {
        ArgumentNullException.ThrowIfNull(score);
        addingUserScore = true;
        _unwritten = score;
        if (initialized) WriteUnwritten();
    }

    private bool _ownRecordDue;

    private void WriteUnwritten()
    {
        if (_writing) return;
        if (_ownRecordDue)
        {
            _ownRecordDue = false;
            _writing = true;
            ReadPeriod(() =>
            {
                _writing = false;
                _unwritten = OwnRecord(Prefs.User_Name);
                WriteUnwritten();
            });
            return;
        }
        if (_unwritten is not { } score)
        {
            addingUserScore = false;
            return;
        }
        _unwritten = null;
        _writing = true;
        void Done(string? error)
        {
            _writing = false;
            if (error is not null) Log.Warning("Exception adding score: " + error);
            else userScoreArgs = new UserScoreArgs(score, "");
            WriteUnwritten();
        }
        WithToken(token => CloudServices.OnMain(CloudServices.Database.PutAsync(AllScoreDataPath + "/" + score.UserID, score.ToJson(), token),
            r => Done(r.Ok ? null : Failure(r))), Done);
    }

    /// <summary>The player's own record as the local points and progress make it now.</summary>
    private UserScore OwnRecord(string name) => new(EngineObject.Exists(_owner) ? _owner.user.userID : Prefs.Player_ID, name, Prefs.facebookUserID,
        Prefs.WeeklyLBPoints, Prefs.TotalUnlockedLevelAdded.ToString(CultureInfo.InvariantCulture));

    // ---- the top list ---------------------------------------------------------------------------

    public void RefreshScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail) => GetTopLBScores(onSuccess, onFail);

    public void GetTopLBScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail)
    {
        if (!initialized) return;
        GetInitialTopScores(long.MaxValue, onSuccess, onFail);
    }

    private void GetInitialTopScores(long batchEnd, Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail)
    {
        gettingTopScores = true;
        var query = new DbQuery(UserScore.ScorePath, EndAt: JsonValue.Create(batchEnd), LimitToLast: ScoresToRetrieve);
        WithToken(token => CloudServices.OnMain(CloudServices.Database.QueryAsync(AllScoreDataPath, query, token), r =>
        {
            if (!r.Ok || r.Value is null)
            {
                Log.Warning(LogTag + "the top list could not be read: " + Failure(r));
                gettingTopScores = false;
                onFail(NoScoresText);
                return;
            }
            if (r.Value.Count == 0) onFail(NoScoresText);
            BuildTopList(r.Value, onSuccess);
        }), error =>
        {
            Log.Warning(LogTag + "the top list could not be read: " + error);
            gettingTopScores = false;
            onFail(NoScoresText);
        });
    }

    private void BuildTopList(JsonObject children, Action<OrderedDictionary<string, UserScore>> onSuccess)
    {
        var parsed = new List<UserScore>();
        foreach (var (_, record) in BoardOrder.ByChild(children, UserScore.ScorePath))
            if (UserScore.CreateScoreFromRecord(record) is { } score) parsed.Add(score);
        parsed.Reverse(); // highest first

        var map = new OrderedDictionary<string, UserScore>(StringComparer.Ordinal);
        var ownId = Prefs.Player_ID;
        for (var i = 0; i < parsed.Count; i++)
        {
            var score = parsed[i];
            if (map.TryGetValue(score.UserID, out var kept)) map[score.UserID] = UserScore.GetBestScore(kept, score);
            else map.Add(score.UserID, score);
            if (map.Count != ScoresToRetrieve) continue;
            if (map.ContainsKey(ownId))
            {
                Deliver(map, onSuccess);
                return;
            }
            // The player is below the 20: his own entry comes with his rank as its key.
            GetRank(unchecked((int)parsed[Math.Min(1, parsed.Count - 1)].Score), Prefs.WeeklyLBPoints, text =>
            {
                if (RewardInfo.Int(RewardInfo.Read(text), "rank") is { } rank)
                    map[rank.ToString(CultureInfo.InvariantCulture)] = OwnRecord(EngineObject.Exists(_owner) ? _owner.user.name : Prefs.User_Name);
                Deliver(map, onSuccess);
            });
            return;
        }
        Deliver(map, onSuccess);
    }

    private void Deliver(OrderedDictionary<string, UserScore> map, Action<OrderedDictionary<string, UserScore>> onSuccess)
    {
        userScores.Clear();
        foreach (var (key, score) in map) userScores.Add(key, score);
        gettingTopScores = false;
        onSuccess(map);
    }

    // ---- the period's end -----------------------------------------------------------------------

    public void GetEndTime(Action<long> onSuccess, Action<string> onFail)
    {
        if (!initialized) return;
        WithToken(token => CloudServices.OnMain(CloudServices.Database.GetAsync(TimePath, token), r =>
        {
            if (r.Ok && BoardOrder.WholeNumber(r.Value?.Value) is { } end) onSuccess(end);
            else
            {
                if (!r.Ok) Log.Warning(LogTag + "the period's end could not be read: " + Failure(r));
                onFail(NoTimeText);
            }
        }), _ => onFail(NoTimeText));
    }

    // ---- the player's own score -----------------------------------------------------------------

    /// <summary>Looks up the stored player's record (the argument is not used); the answer goes to <see cref="UserScoreUpdated"/>.</summary>
    public void GetUserScore(string userId)
    {
        _ = userId;
        if (!initialized)
        {
            if (getUserScoreCallQueued)
            {
                Log.Warning(StillWaitingText);
                return;
            }
            if (!EngineObject.Exists(_owner)) return;
            Log.Info("GetUserScore called before Firebase initialized. Waiting for initialization...");
            getUserScoreCallQueued = true;
            _owner.StartCoroutine(GetUserScoreOnceReady());
            return;
        }
        if (getUserScoreCallQueued)
        {
            Log.Info(StillWaitingText);
            return;
        }
        gettingUserScore = true;
        var id = Prefs.Player_ID;
        var query = new DbQuery(UserScore.UserIDPath, EqualTo: JsonValue.Create(id));
        WithToken(token => CloudServices.OnMain(CloudServices.Database.QueryAsync(AllScoreDataPath, query, token), r =>
        {
            if (!r.Ok || r.Value is null) OwnScoreRead(Unread(id, Failure(r)));
            else OwnScoreRead(OwnScoreOf(r.Value, id));
        }), error => OwnScoreRead(Unread(id, error)));
    }

    private IEnumerator GetUserScoreOnceReady()
    {
        yield return new WaitUntil(static () => initialized);
        getUserScoreCallQueued = false;
        GetUserScore(Prefs.Player_ID);
    }

    /// <summary>The player's best valid record among <paramref name="children"/>, or none with the message.</summary>
    private static UserScoreArgs OwnScoreOf(JsonObject children, string id)
    {
        UserScore? best = null;
        foreach (var (_, record) in children)
            if (UserScore.CreateScoreFromRecord(record) is { } score && (best is null || score.Score >= best.Score)) best = score;
        return best is null ? new UserScoreArgs(null, string.Format(CultureInfo.InvariantCulture, NoUserScoresText, id)) : new UserScoreArgs(best, "");
    }

    // A failed read changes nothing: the listener gets no score, so the local points stay.
    private static UserScoreArgs Unread(string id, string error)
    {
        Log.Warning(LogTag + "the own score could not be read: " + error);
        return new UserScoreArgs(null, string.Format(CultureInfo.InvariantCulture, UserScoreUnreadText, id));
    }

    private void OwnScoreRead(UserScoreArgs args)
    {
        userScoreArgs = args;
        gettingUserScore = false;
        SafeRaise.Raise(UserScoreUpdated, args, nameof(UserScoreUpdated));
        if (args.Score is not null) WeeklyPeriod.Checked();
    }

    // ---- the cloud functions --------------------------------------------------------------------

    /// <summary>Asks the server for the rank of <paramref name="myscore"/>; the answer's text, or none.</summary>
    public void GetRank(long highscore, long myscore, Action<string?> onFetchSuccess)
    {
        var body = new JsonObject { ["myscore"] = myscore, ["highscore"] = highscore };
        CallFunction(GetMyRankFunction, body, TextOrNone("Leaderboard fetch success", "Leaderboard fetch failed. ", onFetchSuccess));
    }

    /// <summary>The player's prize of an ended period, as the server's text, or none when there is no prize.</summary>
    public void GetRewards(Action<string?> onFetchRewards)
    {
        var body = new JsonObject { ["userId"] = Prefs.Player_ID };
        CallFunction(GetLBRewardsFunction, body, (answer, error) =>
        {
            if (answer is not { Ok: true })
            {
                Log.Info(LogTag + "Leaderboard fetch failed.onFetchRewards " + error);
                onFetchRewards(null);
                return;
            }
            Log.Info(LogTag + "Leaderboard fetch successon FetchRewards " + answer.Text);
            // An empty answer (or one that names no prize) offers nothing.
            _offer = LBRewardList.Parse(answer.Text)?.lbResult;
            onFetchRewards(_offer is null ? null : answer.Text);
        });
    }

    /// <summary>The prize table as the server's text, or none.</summary>
    public void GetPrizeDistribution(Action<string?> onFetchRewardsDistribution)
    {
        CallFunction(GetRewardDistributionListFunction, null,
            TextOrNone("Leaderboard Fetch Rewards Distribution List ", "Leaderboard fetch failed.Fetch Rewards Distribution List ", onFetchRewardsDistribution));
    }

    /// <summary>A function's answer handed on as its text when it succeeded, else as none; both logged.</summary>
    private static Action<FunctionAnswer?, string> TextOrNone(string success, string failure, Action<string?> then) => (answer, error) =>
    {
        if (answer is { Ok: true })
        {
            Log.Info(LogTag + success + answer.Text);
            then(answer.Text);
        }
        else
        {
            Log.Info(LogTag + failure + error);
            then(null);
        }
    };

    /// <summary>Claims the prize of <paramref name="rank"/>; coins are owed only once the server confirmed the claim.</summary>
    public void ClaimRewards(int rank, Action<PrizeClaim>? done = null)
    {
        if (rank < 1)
        {
            done?.Invoke(new PrizeClaim(false, null, 0, PrizeClaimBook.NoPrizeText));
            return;
        }
        // A second tap while the first claim is out waits for its outcome instead of claiming again.
        if (_claiming.TryGetValue(rank, out var waiting))
        {
            if (done is not null) waiting.Add(done);
            return;
        }
        var offered = _offer is { } o && o.rank == rank ? o.amount
            : LBRewardList.Parse(RemoteActions.LBRewardJson)?.lbResult is { } shown && shown.rank == rank ? shown.amount : 0;
        PrizeClaimBook.Begin(rank, offered);
        SendClaim(rank, done);
    }

    /// <summary>
    /// Sends every claim the save still holds (joining one already on its way) and calls <paramref name="done"/> once
    /// each has an answer, paid, refused or none; the coins of a paid one are owed before. Sign-out runs this first,
    /// because its wipe would drop a claim the server may have taken.
    /// </summary>
    public void SettleClaims(Action done)
    {
        var ranks = PrizeClaimBook.Pending.Select(p => p.Rank).ToList();
        if (ranks.Count == 0 || !initialized)
        {
            done();
            return;
        }
        var left = ranks.Count;
        foreach (var rank in ranks)
        {
            void One(PrizeClaim claim)
            {
                CoinReward.Pay(claim.Owed, null);
                if (--left == 0) done();
            }
            if (_claiming.TryGetValue(rank, out var waiting)) waiting.Add(One);
            else SendClaim(rank, One);
        }
    }

    /// <summary>Sends again every claim the save still holds (its answer was lost, or never came).</summary>
    private void ResumeClaims()
    {
        foreach (var (rank, _) in PrizeClaimBook.Pending)
        {
            if (_claiming.ContainsKey(rank)) continue;
            Log.Info(LogTag + "resuming the claim of rank " + rank.ToString(CultureInfo.InvariantCulture));
            // Nobody waits on a resumed claim: its coins fly to the balance from the middle of the screen.
            SendClaim(rank, claim => CoinReward.Pay(claim.Owed, null));
        }
    }

    private void SendClaim(int rank, Action<PrizeClaim>? done)
    {
        var waiting = new List<Action<PrizeClaim>>();
        if (done is not null) waiting.Add(done);
        _claiming[rank] = waiting;
        // Every attempt of one claim carries its id, so the server answers a retry as it answered the first time.
        CallFunction(ClaimLBRewardFunction, new JsonObject { ["rank"] = rank, ["claim_id"] = PrizeClaimBook.IdOf(rank) }, (answer, error) =>
        {
            _claiming.Remove(rank);
            if (answer is null) Log.Warning(LogTag + "the claim got no answer: " + error);
            var claim = PrizeClaimBook.Finish(rank, answer);
            SafeRaise.Raise(prizeClaimFinished, rank, claim, nameof(prizeClaimFinished));
            foreach (var w in waiting)
            {
                try { w(claim); }
                catch (Exception e) { Log.Exception(e, LogTag + "a claim listener failed"); }
            }
        });
    }

    /// <summary>Calls a function with the player's ID token; the answer (any status), or none with the reason.</summary>
    private void CallFunction(string name, JsonObject? body, Action<FunctionAnswer?, string> done)
    {
        var text = body?.ToJsonString();
        WithToken(token => CloudServices.OnMain(CloudServices.Functions.CallAsync(FunctionsBase, name, text, token), r =>
        {
            if (!r.Ok || r.Value is null)
            {
                done(null, FirebaseAuthenticator.Describe(r.Error, r.Message));
                return;
            }
            if (r.Value.Status == 401) Auth?.Invalidate();
            done(r.Value, r.Value.Ok ? "" : $"answered {r.Value.Status}");
        }), error => done(null, error));
    }

    // ---- plumbing -------------------------------------------------------------------------------

    private FirebaseAuthenticator? Auth => EngineObject.Exists(_owner) ? _owner.authenticator : null;

    /// <summary>Runs <paramref name="work"/> with an ID token that is not near its end.</summary>
    private void WithToken(Action<string> work, Action<string> fail)
    {
        if (Auth is { } auth) auth.WithIdToken(work, fail);
        else fail("not signed in");
    }

    private string Failure<T>(CloudResult<T> r) => Auth?.Failure(r) ?? FirebaseAuthenticator.Describe(r.Error, r.Message);

    internal static void ResetForTests() => initialized = false;

    static LeaderboardController() => GameState.Register(static () => initialized = false);
}
