// The invite dialog: a signed-in player shares an invitation, anyone else signs in first; a friend's
// invite code can be typed here too.
using Quillix.Engine.UI;
using Quillix.Game.Online;

namespace Quillix.Game;

public sealed class InviteFriends : Dialog
{
    public const string SignedInLabel = "Invite";
    public const string SignedOutText = "Sign in to invite your friends and earn coins when they join.";
    public const string SignedInText = "Share your link: you earn coins when a friend who joins with it solves ten puzzles.";
    public Text? bodyText;
    public Text? btnText;
    public Button? shareButton;
    public Button? closeButton;
    public InputField? codeField;
    public Button? useCodeButton;

    protected override void OnAwake()
    {
        shareButton?.onClick.AddListener(OnShare);
        closeButton?.onClick.AddListener(() => { PlayButton(); Close(); });
        useCodeButton?.onClick.AddListener(OnUseCode);
    }

    protected override void OnStart()
    {
        if (!Prefs.isFacebookLoggedIn) return;
        if (btnText is not null)
        {
            btnText.text = SignedInLabel;
            btnText.fontSize = 50;
        }
        if (bodyText is not null) bodyText.text = SignedInText;
    }

    public void OnShare()
    {
        PlayButton();
        if (Prefs.isFacebookLoggedIn)
        {
            ShellConfig.ShareInvitation();
            return;
        }
        Prefs.Is_SingIn_Clicked_by_Invite = true;
        ShellConfig.StartFacebookLogin();
    }

    /// <summary>Hands the typed code to the invite service; a code it keeps leaves the field.</summary>
    public void OnUseCode()
    {
        PlayButton();
        if (codeField is null || codeField.text.Trim().Length == 0) return;
        if (InviteController.Receive(codeField.text) is InviteOutcome.Waiting or InviteOutcome.AlreadyInvited) codeField.text = "";
    }
}
