// Friend invites against a real backend on loopback: the inviter's link, the invitee who arrives with it,
// solves his tenth puzzle and uploads, and the inviter paid once at his next start; codes that are refused.
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Online;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.Online;

/// <summary>
/// Inviter and invitee are played in turn by one process: NewStart resets the game and points it at
/// another data folder, while the backend keeps running and carries the referral between them.
/// </summary>
public sealed class InviteTests : CloudAccountTest
{
    /// <summary>
    /// The puzzle that comes next when eight are solved, matching the WordNumber of 8 set before it
    /// is entered.
    /// </summary>
    private static readonly (int, int, int) Ninth = (0, 1, 0);
    private readonly List<InviteOutcome> _received = new();
    private readonly List<ReferralOutcome> _collected = new();
    private int _uploads;

    public InviteTests()
    {
        // A function and not a fixed address, so the backend is looked up at each use; until it
        // exists the link has no address.
        BackendLink.Use(() => Backend?.Server.BaseAddress);
        Listen();
    }

    private void Listen()
    {
        InviteController.received += _received.Add;
        InviteController.collected += _collected.Add;
    }

    /// <summary>The game quits and starts again on <paramref name="folder"/>: another run of the same or another install.</summary>
    private void NewStart(string folder)
    {
        // Saved before the reset, because the next start on the same folder has only the files to
        // go by.
        Prefs.Save();
        GameState.ResetAll();
        DataFolder.Use(folder);
        Resources.Root = RepoPaths.Assets;
        GameDialogs.RegisterAll();
        SceneManager.Register(CommonConst.GAMEPLAY_SCENE_NO, "Main", MainSceneBuilder.Build);
        UseClient(Backend.Client);
        BackendLink.Use(() => Backend.Server.BaseAddress);
        Prefs.rewardClaimed_FacebookLogin = true;
        _received.Clear();
        _collected.Clear();
        // Subscribes afresh after ResetAll. The single outcome expected at the last start relies
        // on the earlier handlers being gone, or each outcome would be recorded twice.
        Listen();
    }

    /// <summary>
    /// Solves the puzzle on screen and waits for its upload. The caller must first have subscribed
    /// _uploads to saveSuccess of the current remoteDB; otherwise the count never rises and the
    /// wait fails.
    /// </summary>
    private void Solve((int, int, int) at)
    {
        var before = _uploads;
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the puzzle set up");
        Host.RunFor(IntroSeconds);
        Answer(CataloguePuzzle(at).ans);
        Host.RunFor(6);
        Host.Click(WinDialog.instance!.NextButton!);
        Await(() => _uploads > before && !Users.isSaving && MainThread.PendingCount == 0, "the upload");
    }

    private InviteFriends OpenInviteDialog()
    {
        DialogController.instance!.ShowDialog(DialogType.InviteFriends, DialogShow.REPLACE_CURRENT);
        Host.RunFor(0.6);
        return Assert.IsType<InviteFriends>(DialogController.current);
    }

    [Fact]
    public async Task An_invitee_who_solves_his_tenth_puzzle_earns_the_inviter_one_bonus_at_his_next_start()
    {
        // The inviter signs in and copies his invitation; the share picture is written beside his saves.
        var inviterFolder = DataDir;
        Enter((0, 0, 1));
        SignIn("ivy");
        var inviter = Prefs.Player_ID;
        Host.Click(OpenInviteDialog().shareButton!.gameObject);
        Assert.Equal(InviteController.ShareMessage + "\n\n" + InviteController.DefaultInviteBaseUrl + inviter, Clipboard.Text);
        Await(() => InviteController.ShareImageWritten.IsCompleted, "the share picture");
        Assert.True(await InviteController.ShareImageWritten);
        Assert.True(File.Exists(Path.Combine(inviterFolder, InviteController.ShareImageFile)));
        // The link is the last line of the copied message, after the blank line.
        var link = Clipboard.Text.Split('\n')[^1];

        // A friend's new install starts with the link; the code waits until he has signed in.
        var inviteeFolder = Directory.CreateDirectory(Path.Combine(DataDir, "invitee")).FullName; // gone with the test's folder
        NewStart(inviteeFolder);
        // Set after NewStart, which resets the game's state, and before Initialize, which takes
        // the code up.
        InviteController.ReceivedAtStart = link;
        Prefs.WordNumber = 8;
        Enter(Ninth);
        Users.Initialize();
        Assert.Equal([InviteOutcome.Waiting], _received);
        SignIn("ned");
        Await(() => Prefs.Referedby.Length > 0, "the inviter recorded");
        Assert.Equal(inviter, Prefs.Referedby);
        // A well-formed second code is turned down, and the inviter already recorded stays.
        Assert.Equal(InviteOutcome.AlreadyInvited, InviteController.Receive(new string('B', InviteCode.IdLength)));
        Assert.Equal(inviter, Prefs.Referedby);

        // The ninth puzzle is not enough; the tenth marks the referral, and its upload credits the inviter.
        Users.remoteDB!.saveSuccess += () => _uploads++;
        Solve(Ninth);
        // The flag may be missing or false; both mean the ninth solve has not qualified the
        // invitee.
        Assert.False((await RecordOnServer())!["3|israh"]?.GetValue<bool>() ?? false);
        Solve((0, 1, 1));
        var invitee = (await RecordOnServer())!;
        Assert.True(invitee["3|israh"]!.GetValue<bool>());
        Assert.Equal(inviter, invitee["18|rby"]!.GetValue<string>());

        // The inviter's next start shows the bonus and pays it.
        NewStart(inviterFolder);
        Enter((0, 0, 1));
        // Read before Initialize, so the bonus cannot already be part of it.
        var before = CurrencyController.GetBalance();
        Users.Initialize();
        Await(() => _collected.Count > 0 && DialogController.current is _2xCommonDialog, "the bonus dialog");
        var bonus = (_2xCommonDialog)DialogController.current!;
        Assert.Equal(InviteController.BonusTitle, bonus.txtTitle!.text);
        Assert.Equal(100, bonus.coinValue);
        Host.Click(bonus.btnDirectClaim!.gameObject);
        Host.RunFor(3);
        Assert.Equal(before + 100, CurrencyController.GetBalance());
        // The server's count goes back to 0 with the payment, which is why the following start
        // finds nothing to pay.
        Assert.Equal(0, (await RecordOnServer())!["9|rbycn"]!.GetValue<int>());

        // Once: the start after that finds nothing waiting and shows nothing.
        NewStart(inviterFolder);
        Enter((0, 0, 1));
        Users.Initialize();
        Await(() => _collected.Count > 0, "the look for coins");
        Host.RunFor(1);
        Assert.Equal(ReferralOutcomeKind.Nothing, Assert.Single(_collected).Kind);
        Assert.False(DialogController.current is _2xCommonDialog);
        Assert.Equal(before + 100, CurrencyController.GetBalance());
    }

    [Fact]
    public async Task A_restored_record_never_uploads_its_referral_coins_over_those_credited_since()
    {
        Enter((0, 0, 1));
        SignIn("rae");
        await PutOnServer(new JsonObject { ["9|wn"] = 7, ["9|cn"] = 420, [ReferralCoins.CoinsField] = 100 });
        Users.CheckRemoteProgress();
        Await(() => DialogController.current is RetrieveDataDialog, "the restore offer");
        Host.RunFor(0.6);
        Host.Click(((RetrieveDataDialog)DialogController.current!).loadButton!.gameObject);
        Await(() => Prefs.WordNumber == 7, "the restore");
        Host.RunFor(2.5);

        var record = (await RecordOnServer())!;
        // The game still knows the 100 it restored. If the next save sent that value, the 200
        // would fall back and the second invitee's coins would be lost; 9|wn must go up while this
        // field is left out.
        record[ReferralCoins.CoinsField] = 200; // another invitee qualified meanwhile
        await PutOnServer(record);
        // Subscribed only now, so an upload belonging to the restore cannot satisfy the wait
        // below.
        Users.remoteDB!.saveSuccess += () => _uploads++;
        Users.SaveProgressToRemote();
        Await(() => _uploads > 0 && !Users.isSaving, "the upload");

        record = (await RecordOnServer())!;
        Assert.Equal(7, record["9|wn"]!.GetValue<int>());
        Assert.Equal(200, record[ReferralCoins.CoinsField]!.GetValue<int>());
    }

    [Fact]
    public void Inviting_before_signing_in_copies_the_invitation_once_signed_in()
    {
        ShellConfig.StartFacebookLogin = () => Users.FacebookLogin(); // as the desktop wires it
        Enter((0, 0, 1));
        Users.Initialize();
        Host.Click(OpenInviteDialog().shareButton!.gameObject);
        Host.RunFor(0.6);
        // The flag remembers that the sign-in came from the share button. It has to survive until
        // the account is ready, as the link needs the player's id, and is then cleared so a later
        // sign-in copies nothing.
        Assert.True(Prefs.Is_SingIn_Clicked_by_Invite);
        Fill(Assert.IsType<SignInSheet>(DialogController.current), "zed", Password, create: true);
        Await(() => Users.isFirebaseReady && !Users.isFetching, "signed in");

        Assert.Equal(InviteController.ShareMessage + "\n\n" + InviteController.LinkOf(Prefs.Player_ID), Clipboard.Text);
        Assert.Contains(InviteController.CopiedText, Toasts);
        Assert.False(Prefs.Is_SingIn_Clicked_by_Invite);
    }

    /// <summary>
    /// Attribute arguments must be constants, but the player's own link is known only after
    /// sign-in, so the rows name a kind of code and the test builds the text.
    /// </summary>
    public enum Code { Own, Unknown, NotAnId }

    [Theory]
    [InlineData(Code.Own, InviteOutcome.OwnId, InviteController.OwnIdText)]
    [InlineData(Code.Unknown, InviteOutcome.Unknown, InviteController.NotValidText)]
    [InlineData(Code.NotAnId, InviteOutcome.NotAnId, InviteController.NotValidText)]
    public void A_typed_code_that_names_no_other_player_is_refused(Code code, InviteOutcome outcome, string shown)
    {
        Enter((0, 0, 1));
        SignIn("ann");
        var dialog = OpenInviteDialog();
        Host.Click(dialog.codeField!.gameObject);
        // The unknown code has the right length and characters, so it passes the check of its form
        // and only the backend can turn it down; "my friend" fails on form alone.
        Host.Type(code switch
        {
            Code.Own => InviteController.LinkOf(Prefs.Player_ID),
            Code.Unknown => new string('Q', InviteCode.IdLength),
            _ => "my friend",
        });
        Host.Click(dialog.useCodeButton!.gameObject);
        Await(() => _received.Count > 0, "the code judged");

        Assert.Equal(outcome, Assert.Single(_received));
        Assert.Contains(shown, Toasts);
        Assert.Empty(Prefs.Referedby);
        // A refused code must not stay waiting either, or it would block a valid one entered later
        // as AlreadyInvited.
        Assert.Empty(EncryptedPrefs.GetString(InviteController.PendingKey));
    }
}
