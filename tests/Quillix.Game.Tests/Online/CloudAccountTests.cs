// The cloud account end to end against a real backend on loopback: the sign-in sheet, uploads at the
// checkpoints, the race of two writers on one record, the restore offer, hostile records and sign-out.
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Game.Online;
using Quillix.Platform.Tests.Cloud;

namespace Quillix.Game.Tests.Online;

/// <summary>
/// Each test swaps shared static services (CloudServices, Clock.Provider, the client behind
/// UseClient) for the part it needs. When it swaps matters: a client or database replaced after
/// SignIn touches only the calls that follow, so the sign-in itself runs against the working
/// backend.
/// </summary>
public sealed class CloudAccountTests : CloudAccountTest
{
    /// <summary>
    /// Enter and CataloguePuzzle must get the same triple, because Answer types the solution looked
    /// up for it into the puzzle that Enter opened.
    /// </summary>
    private static readonly (int, int, int) Frontier = (0, 0, 1);

    [Fact]
    public void Creating_an_account_signs_in_keeps_the_refresh_token_encrypted_and_logs_no_secret()
    {
        Enter(Frontier);
        SignIn("ann");

        Assert.True(Prefs.isFacebookLoggedIn);
        Assert.Equal("ann", Users.user.name);
        Assert.NotEmpty(Prefs.Player_ID);
        Assert.Equal(Prefs.Player_ID, Users.user.userID);
        Assert.False(Const.IS_Firebase_Processing_Open);
        Assert.True(InitEnds > 0);
        var refresh = EncryptedPrefs.GetString(FirebaseAuthenticator.RefreshTokenKey);
        Assert.NotEmpty(refresh);
        // Writes the store out first, so the files scanned next hold the state after sign-in and
        // not an earlier one that could not contain the token anyway.
        Prefs.Save();
        foreach (var file in Directory.GetFiles(DataDir, "*.json"))
            Assert.DoesNotContain(refresh, File.ReadAllText(file));
        Assert.DoesNotContain(Logged, line => line.Contains(refresh, StringComparison.Ordinal) || line.Contains(Password, StringComparison.Ordinal));
        Assert.Null(DialogController.current); // the sheet closed itself
    }

    [Theory]
    [InlineData("wrong password", FacebookController.WrongPasswordText)]
    [InlineData("taken name", FacebookController.NameTakenText)]
    [InlineData("no connection", FacebookController.NoConnectionText)]
    public async Task The_sheet_says_what_went_wrong_and_the_game_stays_playable(string fault, string shown)
    {
        // The account "bea" exists before the sheet opens. Creating it again gives the taken name,
        // and signing in to it with another password gives the wrong one. It is made through the
        // working client, so this has to come before the swap to the unreachable one.
        Assert.True((await Backend.Client.CreateAccountAsync("bea", Password)).Ok);
        if (fault == "no connection") UseClient(LoopbackBackend.Unreachable());
        Enter(Frontier);
        var sheet = OpenSheet();
        // Only the wrong-password row signs in to the existing account; the other two ask for a
        // new one. Without a connection the request never reaches the server, so it does not
        // matter that the name is taken.
        Fill(sheet, "bea", fault == "wrong password" ? "not my password" : Password, create: fault != "wrong password");
        Await(() => sheet.errorText!.text.Length > 0, "an error on the sheet");

        Assert.Equal(shown, sheet.errorText!.text);
        Assert.Same(sheet, DialogController.current);
        Assert.False(Prefs.isFacebookLoggedIn);
        // The button must work again after a failure, or the player could not correct the entry
        // and retry on the same sheet.
        Assert.True(sheet.signInButton!.interactable);
        Host.Click(sheet.closeButton!.gameObject);
        Host.RunFor(0.8);
        Assert.Null(DialogController.current);
        Assert.False(Const.IS_Firebase_Processing_Open);
        // Solving the open puzzle through to its win dialog is the proof that the failed sign-in
        // left the game playable.
        Answer(CataloguePuzzle(Frontier).ans);
        Assert.True(Const.Is_WinDialogOpen);
    }

    [Fact]
    public async Task A_solve_uploads_the_changed_fields_in_one_transaction()
    {
        Enter(Frontier);
        SignIn("cyd");
        // The counting wrapper goes in after sign-in, so writes made through the earlier database
        // are not in Puts and the count of one below belongs to the solve.
        var db = new WatchedDatabase(Backend.Client);
        CloudServices.Database = db;

        Answer(CataloguePuzzle(Frontier).ans);
        Host.RunFor(6); // past the celebration: Next has popped in
        Host.Click(WinDialog.instance!.NextButton!);
        // Both halves are needed: without Puts > 0 the wait could end in the idle moment before
        // the upload starts, and without the idle check it could end while the save is still
        // finishing.
        Await(() => db.Puts > 0 && !SavingOrPending(), "the upload");

        Assert.Equal(1, db.Puts);
        Assert.Equal(1, Users.remoteDB!.lastSaveAttempts);
        var record = (await RecordOnServer())!;
        Assert.Equal(Prefs.WordNumber, record["9|wn"]!.GetValue<int>());
        Assert.Equal(Prefs.Unlocked_Word, record["9|ul"]!.GetValue<int>());
        Assert.Equal(CurrencyController.GetBalance(), record["9|cn"]!.GetValue<int>());
        Assert.Equal("cyd", record["18|n"]!.GetValue<string>());
        Assert.False(record["3|old"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Two_writers_on_one_record_race_and_neither_loses_a_field()
    {
        Enter(Frontier);
        SignIn("dov");
        // The other computer writes its own field between this one's read and its write.
        var db = new WatchedDatabase(Backend.Client)
        {
            BeforeFirstPut = async () =>
            {
                // PutOnServer replaces the whole record, so the other writer starts from what is
                // stored and adds to it; an empty object serves when nothing is there yet.
                var other = (await RecordOnServer()) ?? new JsonObject();
                other["9|tsv"] = 9;
                other["9|wn"] = 1;
                await PutOnServer(other);
            },
        };
        CloudServices.Database = db;
        // The local side changes 9|wn, which the other writer also sets (to 1), and 3|ayc, which
        // it does not. It leaves 9|tsv alone, so the three assertions at the end cover a field on
        // both sides and one on either side only.
        Prefs.WordNumber = 5;
        Prefs.AreYouChampion = true;

        Users.SaveProgressToRemote();
        // The first put meets a record that changed after it was read, so it cannot be accepted;
        // the transaction reads again, merges and puts a second time. Waiting for one put would
        // stop before the merged record is stored.
        Await(() => db.Puts >= 2 && !SavingOrPending(), "the retried transaction");

        Assert.Equal(2, Users.remoteDB!.lastSaveAttempts);
        var record = (await RecordOnServer())!;
        Assert.Equal(9, record["9|tsv"]!.GetValue<int>());          // the other writer's field stays
        Assert.Equal(5, record["9|wn"]!.GetValue<int>());           // a field on both sides takes this side's value
        Assert.True(record["3|ayc"]!.GetValue<bool>());
    }

    [Fact]
    public async Task A_cloud_record_ahead_offers_the_restore_which_takes_exactly_the_mapped_fields_and_keeps_the_account()
    {
        Enter(Frontier);
        SignIn("eve");
        // Kept for comparison, since the record below names another player under 18|p and the
        // restore must not take it over.
        var me = Prefs.Player_ID;
        // The record mixes three kinds of field: progress to be restored, account fields (18|p,
        // 18|fi, 18|m) that belong to someone else, and the unmapped 9|zz. The position is spread
        // over 9|uw, 9|usw and 9|ul, so 0, 1 and 2 must come back as category 0, level 1, word 2.
        await PutOnServer(new JsonObject
        {
            ["9|wn"] = 7, ["9|cn"] = 420, ["9|uw"] = 0, ["9|usw"] = 1, ["9|ul"] = 2, ["3|ayc"] = true, ["9|tsv"] = 3,
            ["18|sdw"] = "1,2", ["18|p"] = "someone-else", ["18|fi"] = "other-provider-id", ["18|m"] = "x@example.org",
            ["18|n"] = "eve", ["9|zz"] = 99, ["3|old"] = false,
        });

        Users.CheckRemoteProgress(); // the settings' sync button
        Await(() => DialogController.current is RetrieveDataDialog, "the restore offer");
        Host.RunFor(0.6);
        var offer = (RetrieveDataDialog)DialogController.current!;
        Assert.Equal(("7", "420"), (offer.available_words!.text, offer.available_coins!.text));
        Assert.Equal(Prefs.WordNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.current_words!.text);

        Host.Click(offer.loadButton!.gameObject);
        Await(() => Prefs.WordNumber == 7, "the restore");
        // The wait above ends as soon as the puzzle count has landed; the extra time lets the rest
        // of the restore settle before the other values are read.
        Host.RunFor(2.5);

        Assert.Equal(420, CurrencyController.GetBalance());
        Assert.Equal((0, 1, 2), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));
        // The active position has to move with the unlocked one, or the player would carry on at
        // the old puzzle after the restore.
        Assert.Equal((0, 1, 2), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
        Assert.True(Prefs.AreYouChampion);
        Assert.Equal(3, Prefs.TotalSkip);
        Assert.Equal("1,2", EncryptedPrefs.GetString("Solved_DailyPuzzle_Words"));
        Assert.Equal(me, Prefs.Player_ID);
        Assert.NotEqual("other-provider-id", Prefs.facebookUserID);
        Assert.NotEqual("x@example.org", Prefs.Player_EMail);
        Assert.False(EncryptedPrefs.HasKey("9|zz"));
        Assert.Equal(7, Users.modifiedValues["9|wn"]);               // marked for the next upload
        // The field may be missing or hold this player's own id; ContainsKey comes first because
        // the indexer would throw on a missing key.
        Assert.False(Users.modifiedValues.ContainsKey("18|p") && (string)Users.modifiedValues["18|p"] == "someone-else");
        Assert.False(Const.IS_Firebase_Processing_Open);
    }

    /// <summary>
    /// The first check runs as a full fetch and sets completeSyncDone; the second is the one under
    /// test. In the "count missing" row the record still has its coins, yet the check fails,
    /// because the puzzle count is the value it depends on.
    /// </summary>
    [Theory]
    [InlineData("cloud ahead")]
    [InlineData("count missing")]
    public async Task After_the_first_full_fetch_a_check_reads_only_the_puzzle_count(string situation)
    {
        Enter(Frontier);
        SignIn("lea");
        // The cloud count equals the local one, so this first fetch finds no progress ahead and
        // serves only to get completeSyncDone set.
        await PutOnServer(new JsonObject { ["9|wn"] = Prefs.WordNumber, ["9|cn"] = 10 });
        Users.CheckRemoteProgress();
        Await(() => !Users.isFetching, "the full fetch");
        Assert.True(Prefs.completeSyncDone);
        // Cleared so that the toast awaited below can come only from the second check.
        Toasts.Clear();

        await PutOnServer(situation == "cloud ahead" ? new JsonObject { ["9|wn"] = 6, ["9|cn"] = 10 } : new JsonObject { ["9|cn"] = 10 });
        Users.CheckRemoteProgress();
        if (situation == "cloud ahead") Await(() => DialogController.current is RetrieveDataDialog, "the restore offer");
        else Await(() => Toasts.Contains(UserController.SyncFailedText), "the failed-sync toast");
        Assert.False(Users.isFetching);
        Assert.False(Const.IS_Firebase_Processing_Open);
    }

    [Theory]
    [InlineData("declined")]
    [InlineData("cloud behind")]
    public async Task Local_progress_is_never_overwritten_unasked(string situation)
    {
        Enter(Frontier);
        SignIn("fay");
        Prefs.WordNumber = 4;
        CurrencyController.SetBalance(77);
        // Against the local count of 4, a cloud count of 9 is ahead and leads to the offer, while
        // 3 is behind and leads to the no-update toast. The 900 coins exceed the local 77 in both
        // rows, so a larger balance alone must not bring anything over.
        await PutOnServer(new JsonObject { ["9|wn"] = situation == "declined" ? 9 : 3, ["9|cn"] = 900 });
        Toasts.Clear();

        Users.CheckRemoteProgress();
        if (situation == "declined")
        {
            Await(() => DialogController.current is RetrieveDataDialog, "the restore offer");
            Host.RunFor(0.6);
            Host.Click(((RetrieveDataDialog)DialogController.current!).keepButton!.gameObject);
            Host.RunFor(1);
        }
        else Await(() => Toasts.Contains(UserController.NoUpdatesText), "the no-update toast");

        Assert.Equal((4, 77), (Prefs.WordNumber, CurrencyController.GetBalance()));
        Assert.False(Users.isFetching);
        // Kept local progress goes up at the next checkpoint.
        Users.SaveProgressToRemote();
        Await(() => !SavingOrPending(), "the upload");
        // In the declined row this replaces a 9 with a 4: once the player has kept the local
        // progress, it wins even over a higher cloud count.
        Assert.Equal(4, (await RecordOnServer())!["9|wn"]!.GetValue<int>());
    }

    /// <summary>
    /// Each refused row spoils one field: text or a fraction where a whole number belongs, a
    /// balance too large or negative, a number for a flag, a name too long or with a line break.
    /// Where 9|wn is 50 it is well ahead of the local 2, so only the refusal of the whole record
    /// can hold back the offer.
    /// </summary>
    [Theory]
    [InlineData("{\"9|wn\": 50, \"9|cn\": 500, \"18|n\": \"gus\"}", false)] // the same shape, fitting: offered
    [InlineData("{\"9|wn\": \"lots\", \"9|cn\": 500}", true)]
    [InlineData("{\"9|wn\": 50, \"9|cn\": 1000000000000}", true)]
    [InlineData("{\"9|wn\": 50, \"9|cn\": -5}", true)]
    [InlineData("{\"9|wn\": 50, \"3|ayc\": 7}", true)]
    [InlineData("{\"9|wn\": 50, \"9|ul\": 2.5}", true)]
    [InlineData("{\"9|wn\": 50, \"18|n\": \"LONG\"}", true)]
    [InlineData("{\"9|wn\": 50, \"18|n\": \"line\\nbreak\"}", true)]
    public async Task A_hostile_record_changes_nothing(string json, bool hostile)
    {
        Enter(Frontier);
        SignIn("gus");
        Prefs.WordNumber = 2;
        CurrencyController.SetBalance(60);
        var before = (Prefs.User_Name, Prefs.Player_ID, Prefs.AreYouChampion, Prefs.Unlocked_Word);
        Prefs.completeSyncDone = false; // the full fetch, which reads every field
        // The LONG marker becomes a name of 100,000 letters n, which is why the log is searched
        // for a run of ten of them at the end.
        await PutOnServer((JsonObject)JsonNode.Parse(json.Replace("LONG", new string('n', 100_000), StringComparison.Ordinal))!);
        Logged.Clear();

        Users.CheckRemoteProgress();
        Await(() => !Users.isFetching, "the fetch");
        Host.RunFor(1);

        Assert.Equal(hostile, DialogController.current is not RetrieveDataDialog);
        // This holds for the fitting row too: an offer on screen changes nothing until its load
        // button is clicked.
        Assert.Equal((2, 60), (Prefs.WordNumber, CurrencyController.GetBalance()));
        Assert.Equal(before, (Prefs.User_Name, Prefs.Player_ID, Prefs.AreYouChampion, Prefs.Unlocked_Word));
        // A refused record is not kept in memory either, so no later step can restore from it.
        Assert.Equal(hostile, Users._remote_db_progress is null);
        Assert.DoesNotContain(Logged, l => l.Contains("nnnnnnnnnn", StringComparison.Ordinal));
        Assert.False(Const.IS_Firebase_Processing_Open);
    }

    [Fact]
    public async Task Sign_out_uploads_first_and_then_wipes_the_local_data()
    {
        Enter(Frontier);
        SignIn("hal");
        // No save is requested after this change, so the 6 found on the server at the end must
        // have been sent by the sign-out itself.
        Prefs.WordNumber = 6;

        Users.FacebookLogout();
        Await(() => !Prefs.isFacebookLoggedIn, "signed out");
        Host.RunFor(1);

        Assert.Equal(0, Prefs.WordNumber);
        Assert.Equal("", Prefs.Player_ID);
        Assert.False(EncryptedPrefs.HasKey(FirebaseAuthenticator.RefreshTokenKey));
        Assert.Empty(Users.modifiedValues);
        // Looked up by name, because Player_ID is already empty after the wipe.
        Assert.Equal(6, (await RecordOf("hal"))!["9|wn"]!.GetValue<int>());
    }

    [Fact]
    public async Task Coins_still_owed_at_sign_out_go_up_with_the_progress_instead_of_being_wiped()
    {
        Enter(Frontier);
        SignIn("olga");
        // Read before the debt is made, so the record must show this balance plus the 40. A
        // sign-out that uploaded only the landed coins would lose the 40, as the wipe clears the
        // local store.
        var before = CurrencyController.GetBalance();
        RewardLedger.Owe(40); // a reward whose flight has not landed
        Prefs.Save();

        Users.FacebookLogout();
        Await(() => !Prefs.isFacebookLoggedIn, "signed out");

        Assert.Equal(before + 40, (await RecordOf("olga"))!["9|cn"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("stay signed in")]
    [InlineData("sign out anyway")]
    public void Sign_out_with_the_backend_down_keeps_the_local_data_until_the_player_chooses(string choice)
    {
        Enter(Frontier);
        SignIn("ida");
        Prefs.WordNumber = 8;
        // The connection goes only after sign-in, so the sign-out starts from a valid session and
        // fails at its upload.
        UseClient(LoopbackBackend.Unreachable());

        Users.FacebookLogout();
        // The pattern waits for the logout dialog in its second role, asked after a failed upload;
        // the dialog type alone would not tell the two apart.
        Await(() => DialogController.current is LogoutDialog { askingAfterFailedUpload: true }, "the question");
        Host.RunFor(0.6);
        Assert.Equal(8, Prefs.WordNumber);
        Assert.True(Prefs.isFacebookLoggedIn);
        Assert.False(Const.IS_Firebase_Processing_Open);

        var ask = (LogoutDialog)DialogController.current!;
        Assert.Equal(LogoutDialog.SignOutAnywayText, ask.logoutLabel!.text);
        Host.Click((choice == "stay signed in" ? ask._keepLoggedin : ask._logout)!.gameObject);
        Host.RunFor(1);
        // Signing out anyway wipes as an ordinary sign-out does, so 8 becomes 0 although the
        // server never received it. Staying keeps both the count and the session.
        Assert.Equal(choice == "stay signed in" ? 8 : 0, Prefs.WordNumber);
        Assert.Equal(choice == "stay signed in", Prefs.isFacebookLoggedIn);
    }

    [Fact]
    public async Task What_a_quit_could_not_send_goes_up_at_the_next_start()
    {
        Enter(Frontier);
        SignIn("max");
        UseClient(LoopbackBackend.Unreachable());
        Prefs.WordNumber = 9;
        Host.Quit();
        Host.Step(5);

        // The next launch: a fresh account service on the same data folder.
        EngineObject.Destroy(Users.gameObject);
        Host.Step();
        UseClient(Backend.Client);
        // The new service starts with no changed fields in memory, so the 9 that reaches the
        // server must come from what the quit stored under UnsentFieldsKey. That key has to be
        // gone after the upload, or the same fields would be sent again at later starts.
        Assert.Empty(Users.modifiedValues);
        Users.Initialize();
        Await(() => Users.isFirebaseReady && !SavingOrPending(), "the start-up and its upload");

        Assert.Equal(9, (await RecordOnServer())!["9|wn"]!.GetValue<int>());
        Assert.False(EncryptedPrefs.HasKey(UserController.UnsentFieldsKey));
    }

    [Fact]
    public async Task An_expired_id_token_is_refreshed_silently_before_the_upload()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        Clock.Provider = clock;
        Enter(Frontier);
        SignIn("jon");
        // Two hours outlast the ID token. Both clocks must move: the game's so that it sees the
        // token as expired, and the server's so that it would refuse the old one.
        clock.Advance(TimeSpan.FromHours(2));
        Backend.Time.Advance(TimeSpan.FromHours(2));
        Prefs.WordNumber = 3;

        Users.SaveProgressToRemote();
        Await(() => !SavingOrPending(), "the upload");

        Assert.Equal(3, (await RecordOnServer())!["9|wn"]!.GetValue<int>());
        // A single attempt shows that the token was renewed before the write and not after a
        // refused one.
        Assert.Equal(1, Users.remoteDB!.lastSaveAttempts);
    }

    // The account deleted on the server, seen while the game runs (the hour's ID token ends) or at the next
    // start (the first call of the run refreshes): the refresh is refused, the player is signed out without
    // losing anything local, and the next account signed in carries the progress.
    [Theory]
    [InlineData("while running")]
    [InlineData("next start")]
    public async Task An_account_the_server_no_longer_knows_signs_out_keeping_the_local_progress(string when)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        Clock.Provider = clock;
        Enter(Frontier);
        SignIn("lea");
        var coins = CurrencyController.GetBalance();
        // Deletes the account over the backend's admin route, with the token it keeps in its data
        // folder. The game is not told, and it can find out only when its next refresh is refused.
        using (var admin = new HttpClient { BaseAddress = Backend.Server.BaseAddress })
        {
            var token = File.ReadAllText(Path.Combine(Backend.DataDir, "admin.token")).Trim();
            using var delete = new HttpRequestMessage(HttpMethod.Delete, "admin/users/" + Prefs.Player_ID);
            delete.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            Assert.True((await admin.SendAsync(delete)).IsSuccessStatusCode);
        }
        // Set after the deletion, so this 7 exists only on this computer; if the forced sign-out
        // wiped like a chosen one, it would be lost.
        Prefs.WordNumber = 7;
        if (when == "while running")
        {
            clock.Advance(TimeSpan.FromHours(2));
            Backend.Time.Advance(TimeSpan.FromHours(2));
        }
        else
        {
            Host.Quit();
            Host.Step(5);
            EngineObject.Destroy(Users.gameObject);
            Host.Step();
            UseClient(Backend.Client);
            Users.Initialize();
        }

        // While running, this save is what needs a fresh token and so brings on the refused
        // refresh.
        Users.SaveProgressToRemote();
        Await(() => !Prefs.isFacebookLoggedIn, "signed out");
        Host.RunFor(0.5);

        Assert.Contains(UserController.SessionEndedText, Toasts);
        Assert.False(EncryptedPrefs.HasKey(FirebaseAuthenticator.RefreshTokenKey));
        // Unlike a sign-out the player asks for, which sets the count to 0, a session ended by the
        // server leaves progress and coins in place for the next account.
        Assert.Equal(7, Prefs.WordNumber);
        Assert.Equal(coins, CurrencyController.GetBalance());
        Assert.False(Const.IS_Firebase_Processing_Open);

        SignIn("max");
        Users.SaveProgressToRemote();
        Await(() => !SavingOrPending(), "the upload");
        Assert.Equal(7, (await RecordOf("max"))!["9|wn"]!.GetValue<int>());
    }

    [Fact]
    public void A_silent_server_never_holds_the_game_behind_the_cloud_panel()
    {
        CloudServices.Identity = new SilentIdentity();
        Enter(Frontier);
        var sheet = OpenSheet();
        Fill(sheet, "kim", Password, create: true);
        Await(() => Const.IS_Firebase_Processing_Open, "the cloud panel");
        // Taken once the panel is up, so the check below counts just the one end that the timeout
        // reports.
        var ends = InitEnds;

        // The checks sit on either side of the limit: one second before it the panel is still
        // open, and 1.1 seconds later, 0.1 past the limit, it is closed.
        Host.RunFor(UserController.PanelTimeoutSeconds - 1);
        Assert.True(Const.IS_Firebase_Processing_Open);
        Host.RunFor(1.1);
        Assert.False(Const.IS_Firebase_Processing_Open);
        Assert.Equal(ends + 1, InitEnds);
        Assert.Contains(UserController.NotAnsweringText, Toasts);
    }

    /// <summary>
    /// An upload is over only when both are clear: isSaving covers the save in progress, and
    /// PendingCount covers work still queued for the main thread, which may yet start or finish
    /// one.
    /// </summary>
    private bool SavingOrPending() => MainThread.PendingCount > 0 || Users.isSaving;

    /// <summary>
    /// Returns tasks that nothing ever completes, so the caller gets neither a result nor an error.
    /// An unreachable client fails instead, and would not exercise the timeout.
    /// </summary>
    private sealed class SilentIdentity : IIdentityService
    {
        public Task<CloudResult<CloudSession>> SignInWithProviderAsync(string providerAccessToken) => new TaskCompletionSource<CloudResult<CloudSession>>().Task;
        public Task<CloudResult<CloudSession>> RefreshAsync(string refreshToken) => new TaskCompletionSource<CloudResult<CloudSession>>().Task;
    }
}
