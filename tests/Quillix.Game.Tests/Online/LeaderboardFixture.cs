// The weekly board against the real backend: a signed-in player, other players seeded with the server's own
// token, and the functions' client watched (who called what with whose token, and an answer lost on purpose).
using System.Text;
using System.Text.Json.Nodes;
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Game.Online;
using ServerServices = Quillix.Cloud.CloudServices;

namespace Quillix.Game.Tests.Online;

public abstract class LeaderboardTest : CloudAccountTest
{
    protected static readonly (int, int, int) Frontier = (0, 0, 1);
    protected WatchedFunctions Functions = null!;

    protected static LeaderboardController Board => Users.leaderboard!;

    protected string AdminToken => File.ReadAllText(Path.Combine(Backend.DataDir, ServerServices.AdminTokenFile)).Trim();

    /// <summary>Signs in on the sheet and waits until the board's gate has opened and the start-up has read the own score.</summary>
    protected void SignInToBoard(string name, bool create = true)
    {
        Functions = new WatchedFunctions(Backend.Client);
        CloudServices.Functions = Functions;
        Enter(Frontier);
        SignIn(name, create);
        Await(() => LeaderboardController.isInitialized && Board.userScoreArgs is not null, "the board's gate and the own score");
    }

    protected static JsonObject Record(string userId, long score, string? name = null) => new()
    {
        ["user_id"] = userId,
        ["username"] = name ?? userId,
        ["fbid"] = "",
        ["score"] = score,
        ["levels"] = "3",
    };

    protected async Task PutAsAdmin(string path, JsonNode value)
    {
        var r = await Backend.Client.PutAsync(path, value, AdminToken);
        Assert.True(r.Ok, r.Message);
    }

    protected async Task<JsonNode?> GetAsAdmin(string path)
    {
        var r = await Backend.Client.GetAsync(path, AdminToken);
        Assert.True(r.Ok, r.Message);
        return r.Value!.Value;
    }

    /// <summary>Sets the first period end (the server's first look), or closes the period once it is over.</summary>
    protected Task<bool> PeriodJob() => Backend.Server.Services.Leaderboard.RunDueAsync();

    /// <summary>Moves the server's and the game's clocks past the period's end.</summary>
    protected void PassTheWeek(ManualClock clock)
    {
        var week = TimeSpan.FromDays(8);
        Backend.Time.Advance(week);
        clock.Advance(week);
    }

    /// <summary>The top list as the board delivers it, with the failure text it reported on the way.</summary>
    protected (OrderedDictionary<string, UserScore> Scores, List<string> Failures) TopList()
    {
        OrderedDictionary<string, UserScore>? got = null;
        var failures = new List<string>();
        Board.RefreshScores(m => got = m, failures.Add);
        Await(() => got is not null, "the top list");
        return (got!, failures);
    }

    /// <summary>
    /// A kill and a new launch on the same data folder: what the store had not saved is gone, the account
    /// service and the board are made anew, and the functions' client answers again.
    /// </summary>
    protected void Restart()
    {
        EncryptedPrefs.Folder = EncryptedPrefs.Folder is null ? DataDir : null;
        EngineObject.Destroy(Users.gameObject);
        Host.Step();
        LeaderboardController.ResetForTests();
        FirebaseInitializer.Reset();
        RemoteActions.LBRewardJson = "";
        Functions.LoseAnswerOf = null;
        Functions.DropAnswerOf = null;
    }

    /// <summary>The real functions' client, noting each call with the player its token names.</summary>
    protected sealed class WatchedFunctions(ICloudFunctions inner) : ICloudFunctions
    {
        private readonly List<(string Name, string TokenUser)> _calls = new();

        /// <summary>This function's call reaches the server, but its answer never comes back.</summary>
        public string? LoseAnswerOf;

        /// <summary>This function's call reaches the server, and the connection drops before its answer.</summary>
        public string? DropAnswerOf;

        public List<(string Name, string TokenUser)> Calls
        {
            get { lock (_calls) return _calls.ToList(); }
        }

        public int CountOf(string name) => Calls.Count(c => c.Name == name);

        public async Task<CloudResult<FunctionAnswer>> CallAsync(string? baseUrl, string name, string? jsonBody, string idToken)
        {
            lock (_calls) _calls.Add((name, Subject(idToken)));
            var answer = await inner.CallAsync(baseUrl, name, jsonBody, idToken);
            if (name == LoseAnswerOf) await new TaskCompletionSource().Task; // the game is gone before the answer
            if (name == DropAnswerOf) return CloudResult<FunctionAnswer>.Fail(CloudError.NoConnection, "the connection dropped");
            return answer;
        }

        private static string Subject(string jwt)
        {
            var parts = jwt.Split('.');
            if (parts.Length != 3) return "";
            var b64 = parts[1].Replace('-', '+').Replace('_', '/');
            b64 = b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '=');
            return JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(b64)))?["sub"]?.GetValue<string>() ?? "";
        }
    }
}
