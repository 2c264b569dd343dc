// Templates of the rating request, the privacy notice, the invite dialog and the rules in short.
using KORVANE.THEMES;
using Quillix.Engine;

namespace Quillix.Game;

public static class SmallDialogBuilders
{
    public const string HowToPlayText =
        "Each picture is a riddle with one whole-number answer.\n"
        + "Work out what every symbol stands for, then type the answer on the pad and press the tick.\n"
        + "A wrong answer costs one of your three hearts. Stuck? Buy a hint card to see one symbol's value, "
        + "or use the calculator.";

    public static readonly Prefab<Dialog> RateUsTemplate = new("RateUs", BuildRateUs);
    public static readonly Prefab<Dialog> GdprTemplate = new("GDPRDialog", BuildGdpr);
    public static readonly Prefab<Dialog> InviteTemplate = new("InviteFriends", BuildInvite);
    public static readonly Prefab<Dialog> HowToPlayTemplate = new("HowToPlayDialog", BuildHowToPlay);

    public static GameObject BuildRateUs()
    {
        const float height = 900f;
        var (dialog, panel) = DialogLayout.Root<RateUs>("RateUs", DialogType.RateUs, height);
        dialog.closeButton = GameDialogs.CloseButton(panel, height);
        for (var i = 0; i < 5; i++)
        {
            var star = GameDialogs.Sprite(panel, "Star" + i, "Sprites/Star", 120);
            DialogLayout.Place(star.transform, (i - 2) * 135, 270, 120, 120);
        }
        DialogLayout.Title(panel, "Enjoying Quillix?", 130);
        DialogLayout.Body(panel, "A rating on the store helps other riddle fans find us.", 10, 150);
        var (rate, _) = DialogLayout.PrimaryButton(panel, "Rate", "Rate us", -230);
        dialog.rateButton = rate;
        return dialog.gameObject;
    }

    public static GameObject BuildGdpr()
    {
        const float height = 1200f;
        var (dialog, panel) = DialogLayout.Root<GDPRDialog>("GDPRDialog", DialogType.GDPR, height);
        var icon = GameDialogs.Sprite(panel, "Icon", "Sprites/Icons/lock", 140);
        DialogLayout.Place(icon.transform, 0, 440, 140, 140);
        DialogLayout.Title(panel, "Your privacy", 310);
        dialog.privacyText = DialogLayout.Body(panel, Const.PrivacyText, 30, 420);
        var (policy, _) = GameDialogs.QuietButton(panel, "Policy", "Read the policy", -310);
        dialog.policyButton = policy;
        var (yes, _) = GameDialogs.GreenButton(panel, "Submit", "Yes, I agree", -470);
        dialog.submitButton = yes;
        return dialog.gameObject;
    }

    public static GameObject BuildInvite()
    {
        const float height = 860f;
        var (dialog, panel) = DialogLayout.Root<InviteFriends>("InviteFriends", DialogType.InviteFriends, height);
        dialog.closeButton = GameDialogs.CloseButton(panel, height);
        var icon = GameDialogs.Sprite(panel, "Icon", "Sprites/Icons/user", 150);
        DialogLayout.Place(icon.transform, 0, 260, 150, 150);
        DialogLayout.Title(panel, "Invite friends", 120);
        DialogLayout.Body(panel, "Sign in to invite your friends and earn coins when they join.", 0, 150);
        var (share, label) = GameDialogs.GreenButton(panel, "Share", "Sign in to invite", -230);
        dialog.shareButton = share;
        dialog.btnText = label;
        return dialog.gameObject;
    }

    public static GameObject BuildHowToPlay()
    {
        const float height = 1100f;
        var (dialog, panel) = DialogLayout.Root<HowToPlayDialog>("HowToPlayDialog", DialogType.HowToPlay, height);
        var icon = GameDialogs.Sprite(panel, "Icon", "Sprites/QuestionMark", 140);
        DialogLayout.Place(icon.transform, 0, 400, 140, 140);
        DialogLayout.Title(panel, "How to play", 270);
        DialogLayout.Body(panel, HowToPlayText, -20, 460);
        var (ok, _) = DialogLayout.PrimaryButton(panel, "Ok", "Got it", -420);
        dialog.okButton = ok;
        return dialog.gameObject;
    }
}
