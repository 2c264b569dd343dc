// The privacy notice: closing it without the button leaves it unanswered, so it comes back at the next
// home visit until the player accepts it.
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class GDPRDialog : Dialog
{
    public Text? privacyText;
    public Button? submitButton;
    public Button? policyButton;

    protected override void OnAwake()
    {
        submitButton?.onClick.AddListener(btnSubmit);
        policyButton?.onClick.AddListener(PolicyUrl);
    }

    protected override void OnStart()
    {
        if (privacyText is not null && !string.IsNullOrEmpty(Const.PrivacyText)) privacyText.text = Const.PrivacyText;
    }

    public void btnSubmit()
    {
        Prefs.isGDPRAppeared = true;
        PlayButton();
        Close();
    }

    public void PolicyUrl()
    {
        PlayButton();
        CUtils.OpenUrl(ShellConfig.PrivacyPolicyUrl);
    }
}
