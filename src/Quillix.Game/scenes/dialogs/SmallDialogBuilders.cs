// Templates of the rating request, the privacy notice, the invite dialog and the rules in short.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Builds four small dialogs, each by its own Build method, which a Prefab template holds as a
/// delegate. A Build method sets up root and panel, adds the parts, stores those the dialog's
/// component works with in its fields, and returns the root. The privacy, invite and rules dialogs
/// share Heading for icon, title and body, and the invite dialog also uses CodeField. The y values
/// count from the panel's centre.
/// </summary>
public static class SmallDialogBuilders
{
    /// <summary>
    /// The rules stand here as plain words, so a change to the number of hearts, the pad or the
    /// hint cards has to be repeated in this text. It must also keep fitting the 460 high body box
    /// in BuildHowToPlay.
    /// </summary>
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
            // Index 2 is the middle star at x = 0; the others land at -270, -135, 135 and 270.
            // With stars 120 wide, a step of 135 leaves gaps of 15.
            DialogLayout.Place(star.transform, (i - 2) * 135, 270, 120, 120);
        }
        DialogLayout.Title(panel, "Enjoying Quillix?", 130);
        DialogLayout.Body(panel, "A rating on the store helps other riddle fans find us.", 10, 150);
        var (rate, _) = DialogLayout.PrimaryButton(panel, "Rate", "Rate us", -230);
        dialog.rateButton = rate;
        return dialog.gameObject;
    }

    /// <summary>
    /// Unlike the rating and invite dialogs, this one is given no close button, so the policy and
    /// consent buttons are the ones the template offers.
    /// </summary>
    public static GameObject BuildGdpr()
    {
        const float height = 1200f;
        var (dialog, panel) = DialogLayout.Root<GDPRDialog>("GDPRDialog", DialogType.GDPR, height);
        dialog.privacyText = Heading(panel, "Sprites/Icons/lock", 440, "Your privacy", 310, Const.PrivacyText, 30, 420);
        var (policy, _) = GameDialogs.QuietButton(panel, "Policy", "Read the policy", -310);
        dialog.policyButton = policy;
        var (yes, _) = GameDialogs.GreenButton(panel, "Submit", "Yes, I agree", -470);
        dialog.submitButton = yes;
        return dialog.gameObject;
    }

    public static GameObject BuildInvite()
    {
        const float height = 1220f;
        var (dialog, panel) = DialogLayout.Root<InviteFriends>("InviteFriends", DialogType.InviteFriends, height);
        dialog.closeButton = GameDialogs.CloseButton(panel, height);
        // Body text and button caption both start in the signed-out wording; the component keeps a
        // reference to each, so they can be changed together when the state does.
        dialog.bodyText = Heading(panel, "Sprites/Icons/user", 440, "Invite friends", 300, InviteFriends.SignedOutText, 180, 150);
        var (share, label) = GameDialogs.GreenButton(panel, "Share", "Sign in to invite", 0);
        dialog.shareButton = share;
        dialog.btnText = label;
        DialogLayout.Label(panel, "CodeTitle", "Invited by a friend? Enter the code.", Palette.SmallSize, -150, 70);
        dialog.codeField = CodeField(panel, -270);
        var (use, _) = GameDialogs.QuietButton(panel, "UseCode", "Use code", -430);
        dialog.useCodeButton = use;
        return dialog.gameObject;
    }

    /// <summary>One line for an invite code or a pasted link.</summary>
    private static InputField CodeField(Transform panel, float y)
    {
        // A constant expression, so the Palette values used here must stay constants themselves.
        const float width = Palette.DialogWidth - 2 * Palette.DialogPadding, lineHeight = 120f;
        var box = DialogLayout.NewImage(panel, "Code", Palette.PanelSunken, ImageShape.RoundedRectangle);
        box.cornerRadius = Palette.CornerSmall;
        DialogLayout.Place(box.transform, 0, y, width, lineHeight);
        var field = box.gameObject.AddComponent<InputField>();
        var text = Scenes.UiKit.Label(box.transform, "Text", "", Palette.BodySize);
        var hint = Scenes.UiKit.Label(box.transform, "Placeholder", "Invite code", Palette.BodySize);
        hint.color = Palette.TextMuted;
        foreach (var line in new[] { text, hint })
        {
            line.alignment = TextAnchor.MiddleLeft;
            // Both lines get the same box, so the hint sits exactly where typed text will appear;
            // taking 60 off the width leaves 30 free at each end.
            DialogLayout.Place(line.transform, 0, 0, width - 60, lineHeight);
        }
        field.textComponent = text;
        field.placeholder = hint;
        // A whole link fits; an id alone is much shorter.
        field.characterLimit = 200;
        return field;
    }

    public static GameObject BuildHowToPlay()
    {
        const float height = 1100f;
        var (dialog, panel) = DialogLayout.Root<HowToPlayDialog>("HowToPlayDialog", DialogType.HowToPlay, height);
        // The body that Heading returns is not kept, as the component is given no reference to the
        // rules text.
        Heading(panel, "Sprites/QuestionMark", 400, "How to play", 270, HowToPlayText, -20, 460);
        var (ok, _) = DialogLayout.PrimaryButton(panel, "Ok", "Got it", -420);
        dialog.okButton = ok;
        return dialog.gameObject;
    }

    /// <summary>An icon over the title over the body text; answers the body.</summary>
    private static Text Heading(Transform panel, string icon, float iconY, string title, float titleY, string body, float bodyY, float bodyHeight)
    {
        var image = GameDialogs.Sprite(panel, "Icon", icon, 140);
        DialogLayout.Place(image.transform, 0, iconY, 140, 140);
        DialogLayout.Title(panel, title, titleY);
        return DialogLayout.Body(panel, body, bodyY, bodyHeight);
    }
}
