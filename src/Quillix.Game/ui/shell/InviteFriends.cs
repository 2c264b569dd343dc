// The invite dialog: a signed-in player shares an invitation, anyone else signs in first.
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class InviteFriends : Dialog
{
    public const string SignedInLabel = "Invite";
    public Text? btnText;
    public Button? shareButton;
    public Button? closeButton;

    protected override void OnAwake()
    {
        shareButton?.onClick.AddListener(OnShare);
        closeButton?.onClick.AddListener(() => { PlayButton(); Close(); });
    }

    protected override void OnStart()
    {
        if (Prefs.isFacebookLoggedIn && btnText is not null)
        {
            btnText.text = SignedInLabel;
            btnText.fontSize = 50;
        }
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
}
