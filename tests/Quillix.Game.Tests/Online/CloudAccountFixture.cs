// The real puzzle screen with the cloud account wired to a real backend on loopback, and the steps the
// account tests are written in: sign in on the sheet, wait for the cloud, read the record on the server.
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Game.Online;
using Quillix.Game.Tests.PuzzleScreen;
using Quillix.Platform.Cloud;
using Quillix.Platform.Tests.Cloud;

namespace Quillix.Game.Tests.Online;

public abstract class CloudAccountTest : PuzzleScreenTest, IAsyncLifetime
{
    protected const string Password = "correct horse";
    protected LoopbackBackend Backend = null!;
    protected readonly List<string> Logged = new();
    protected int InitEnds;

    protected CloudAccountTest()
    {
        Log.Logged += e => Logged.Add(e.Message);
        // The sign-in reward (its dialog and coins) is the rewards' business, not the sync's.
        Prefs.rewardClaimed_FacebookLogin = true;
    }

    public async Task InitializeAsync()
    {
        Backend = await LoopbackBackend.StartAsync();
        UseClient(Backend.Client);
        UserController.initEnd += () => InitEnds++;
    }

    public async Task DisposeAsync() => await Backend.DisposeAsync();

    protected static void UseClient(BackendCloudClient client)
    {
        CloudServices.Provider = client;
        CloudServices.Identity = client;
        CloudServices.Database = client;
        CloudServices.Functions = client;
    }

    protected static UserController Users => UserController.instance;

    /// <summary>Steps frames until the condition holds, giving the loopback server real time to answer.</summary>
    protected void Await(Func<bool> condition, string what, double wallSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) throw new TimeoutException("not reached: " + what);
            Host.Step();
            if (MainThread.PendingCount == 0) SpinWait.SpinUntil(static () => MainThread.PendingCount > 0, 5);
        }
    }

    protected SignInSheet OpenSheet()
    {
        Users.Initialize();
        Users.FacebookLogin();
        Host.RunFor(0.6);
        var sheet = Assert.IsType<SignInSheet>(DialogController.current);
        Assert.True(sheet.passwordField!.isPassword);
        return sheet;
    }

    /// <summary>Types into the sheet's fields with the keyboard and presses one of its buttons.</summary>
    protected void Fill(SignInSheet sheet, string name, string password, bool create)
    {
        Host.Click(sheet.nameField!.gameObject);
        sheet.nameField.text = "";
        Host.Type(name);
        Host.Click(sheet.passwordField!.gameObject);
        sheet.passwordField.text = "";
        Host.Type(password);
        Host.Click((create ? sheet.createButton : sheet.signInButton)!.gameObject);
    }

    /// <summary>Signs in on the sheet (creating the account first when asked) and waits for the cloud start-up.</summary>
    protected void SignIn(string name, bool create = true)
    {
        var sheet = OpenSheet();
        Fill(sheet, name, Password, create);
        Await(() => Users.isFirebaseReady && !Users.isFetching, "signed in");
        Host.RunFor(0.6);
    }

    protected async Task<JsonObject?> RecordOnServer()
    {
        var token = await Backend.Client.RefreshAsync(EncryptedPrefs.GetString(FirebaseAuthenticator.RefreshTokenKey));
        Assert.True(token.Ok, token.Message);
        var r = await Backend.Client.GetAsync(FirebaseRemoteDB.ProgressRoot + Prefs.Player_ID, token.Value!.IdToken);
        Assert.True(r.Ok, r.Message);
        return r.Value!.Value as JsonObject;
    }

    /// <summary>The cloud record of the account <paramref name="name"/>, read as that player after signing in afresh (after a sign-out too).</summary>
    protected async Task<JsonObject?> RecordOf(string name)
    {
        var login = await Backend.Client.LogInAsync(name, Password);
        Assert.True(login.Ok, login.Message);
        var session = await Backend.Client.SignInWithProviderAsync(login.Value!.AccessToken);
        var r = await Backend.Client.GetAsync(FirebaseRemoteDB.ProgressRoot + session.Value!.UserId, session.Value.IdToken);
        Assert.True(r.Ok, r.Message);
        return r.Value!.Value as JsonObject;
    }

    protected async Task PutOnServer(JsonObject record)
    {
        var token = await Backend.Client.RefreshAsync(EncryptedPrefs.GetString(FirebaseAuthenticator.RefreshTokenKey));
        var path = FirebaseRemoteDB.ProgressRoot + Prefs.Player_ID;
        var now = await Backend.Client.GetAsync(path, token.Value!.IdToken);
        var put = await Backend.Client.PutIfMatchAsync(path, record, now.Value!.ETag, token.Value.IdToken);
        Assert.True(put.Ok, put.Message);
    }

    /// <summary>The real client, counting the conditional writes and letting a test act just before the first one.</summary>
    protected sealed class WatchedDatabase(IRealtimeDatabase inner) : IRealtimeDatabase
    {
        public int Puts;
        public Func<Task>? BeforeFirstPut;

        public Task<CloudResult<TaggedValue>> GetAsync(string path, string idToken) => inner.GetAsync(path, idToken);

        public async Task<CloudResult<TaggedValue>> PutIfMatchAsync(string path, JsonNode value, string ifMatch, string idToken)
        {
            if (Interlocked.Increment(ref Puts) == 1 && BeforeFirstPut is { } rival) await rival();
            return await inner.PutIfMatchAsync(path, value, ifMatch, idToken);
        }
    }
}
