// The board's entry (home screen and side menu): offline or switched off it says so, signed in it opens the board,
// a player who signed in before is offered the sign-in dialog, and one who never did is taken to the sign-in.
namespace Quillix.Game.Tests.Leaderboard;

public sealed class OpeningTests : BoardTest
{
    public enum Outcome { Toast, Board, LoginDialog, SignInStarted }

    public OpeningTests() => GameDialogs.RegisterAll();

    [Theory]
    [InlineData(true, true, true, false, Outcome.Board)]
    [InlineData(false, true, true, false, Outcome.Toast)]
    [InlineData(true, false, true, false, Outcome.Toast)]
    [InlineData(true, true, false, true, Outcome.LoginDialog)]
    [InlineData(true, true, false, false, Outcome.SignInStarted)]
    public void Ranking_goes_where_the_players_state_allows(bool online, bool boardOn, bool signedIn, bool signedInBefore, Outcome expected)
    {
        KvInternet.ForceOffline = false;
        KvInternet.ProbeOverride = () => online;
        Prefs.enableLB = boardOn;
        Prefs.isFacebookLoggedIn = signedIn;
        Prefs.facebook_firstLogin = signedInBefore;
        var signIns = 0;
        ShellConfig.StartFacebookLogin = () => signIns++;

        CUtils.CheckAndShowLeaderboard();
        var shown = DialogController.current?.dialogType;

        var outcome = Toasts.Count > 0 ? Outcome.Toast
            : signIns > 0 ? Outcome.SignInStarted
            : shown == DialogType.CustomLeaderboard ? Outcome.Board
            : shown == DialogType.Login ? Outcome.LoginDialog
            : (Outcome)(-1);
        Assert.Equal(expected, outcome);
    }
}
