// The privacy notice: shown at home until the player accepts it.
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class GDPRDialog : Dialog
{
    public Text? privacyText;
    public Button? submitButton;
    public Button? policyButton;

    // Only its button answers it.
    protected override bool CanCloseByOverlay => false;

    protected override void OnAwake()
    {
        isClosable = false;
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
