// The templates of the account's dialogs: the sign-in sheet, the sign-in invitation, the profile with
// sign-out, and the restore choice.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Online;

namespace Quillix.Game;

/// <summary>
/// Builds the four account dialogs in code and registers them by dialog type. Register must run
/// before a dialog is requested through PreGeneratedDialogs; it pairs the static templates with
/// their types. Each template wraps a private builder that creates a root and panel through
/// DialogLayout, adds the controls and stores them in the dialog component's fields. The builders
/// only lay things out: texts that depend on the account start empty, and no button gets a handler
/// here. Field and Pair build the repeated pieces.
/// </summary>
public static class AccountDialogBuilders
{
    /// <summary>
    /// Height of an input box and of the text inside it. The sign-in sheet sets its two fields 160
    /// apart, which leaves 30 between them; a taller field needs new offsets there.
    /// </summary>
    public const float FieldHeight = 130f;

    /// <summary>
    /// The templates share the type Prefab&lt;Dialog&gt;, although each builder puts its own
    /// component on the root. That lets them all go through the same registration call.
    /// </summary>
    public static readonly Prefab<Dialog> SignInTemplate = new("SignInSheet", BuildSignIn);
    public static readonly Prefab<Dialog> LoginTemplate = new("loginDialog", BuildLogin);
    public static readonly Prefab<Dialog> LogoutTemplate = new("LogoutDialog", BuildLogout);
    public static readonly Prefab<Dialog> RetrieveTemplate = new("RetrieveDataDialog", BuildRetrieve);

    /// <summary>
    /// The dialog type is given here and again in the builder's call to Root. The two must agree,
    /// or a dialog would be registered under one type and carry another.
    /// </summary>
    public static void Register()
    {
        PreGeneratedDialogs.Register(DialogType.SignIn, SignInTemplate);
        PreGeneratedDialogs.Register(DialogType.Login, LoginTemplate);
        PreGeneratedDialogs.Register(DialogType.Logout, LogoutTemplate);
        PreGeneratedDialogs.Register(DialogType.retrieveData, RetrieveTemplate);
    }

    /// <summary>
    /// The height 1240 is passed both to Root and to CloseButton; change them together, and then
    /// check the fixed vertical offsets between them.
    /// </summary>
    private static GameObject BuildSignIn()
    {
        var (dialog, panel) = DialogLayout.Root<SignInSheet>("SignInSheet", DialogType.SignIn, 1240);
        DialogLayout.Title(panel, "Your account", 520);
        DialogLayout.Body(panel, "Sign in to keep your progress and coins in the cloud.", 400, 120);
        dialog.nameField = Field(panel, "Name", "Player name", 250, password: false);
        dialog.passwordField = Field(panel, "Password", "Password", 90, password: true);
        // The error line lies between the password field and the sign-in button. Its space is
        // reserved in the fixed layout, so showing it moves nothing; it starts empty and inactive.
        var error = DialogLayout.Body(panel, "", -60, 140);
        error.name = "Error";
        error.color = Palette.Coral;
        error.gameObject.SetActive(false);
        dialog.errorText = error;
        dialog.signInButton = DialogLayout.PrimaryButton(panel, "SignIn", "Sign in", -230).Button;
        dialog.createButton = DialogLayout.NewButton(panel, "Create", "Create account", Palette.Green, -400).Button;
        dialog.closeButton = GameDialogs.CloseButton(panel, 1240);
        return dialog.gameObject;
    }

    /// <summary>
    /// Makes a box with an InputField and two labels over the same area: the typed text and the
    /// hint. Both are left-aligned at the same place, so the hint stands where the typing will
    /// begin. Labels take no touches, so a press reaches the box.
    /// </summary>
    private static InputField Field(Transform panel, string name, string hint, float y, bool password)
    {
        var box = DialogLayout.NewImage(panel, name, Palette.PanelSunken, ImageShape.RoundedRectangle);
        box.cornerRadius = Palette.CornerSmall;
        DialogLayout.Place(box.transform, 0, y, Palette.DialogWidth - 2 * Palette.DialogPadding, FieldHeight);
        var field = box.gameObject.AddComponent<InputField>();
        var text = Scenes.UiKit.Label(box.transform, "Text", "", Palette.BodySize);
        text.alignment = TextAnchor.MiddleLeft;
        // 60 narrower than the box and centred in it, which keeps the text 30 away from either
        // side.
        DialogLayout.Place(text.transform, 0, 0, Palette.DialogWidth - 2 * Palette.DialogPadding - 60, FieldHeight);
        var placeholder = Scenes.UiKit.Label(box.transform, "Placeholder", hint, Palette.BodySize);
        placeholder.alignment = TextAnchor.MiddleLeft;
        placeholder.color = Palette.TextMuted;
        DialogLayout.Place(placeholder.transform, 0, 0, Palette.DialogWidth - 2 * Palette.DialogPadding - 60, FieldHeight);
        field.textComponent = text;
        field.placeholder = placeholder;
        // A password may have 256 characters, a player name 32. The limit follows the same flag as
        // the masking, so a new kind of field needs its own choice here.
        field.characterLimit = password ? 256 : 32;
        field.isPassword = password;
        field.asteriskChar = '•';
        return field;
    }

    /// <summary>
    /// Invitation to sign in. The reward amount and the message are stored in fields for the dialog
    /// to fill, and the message has no text until then.
    /// </summary>
    private static GameObject BuildLogin()
    {
        var (dialog, panel) = DialogLayout.Root<loginDialog>("loginDialog", DialogType.Login, 900);
        DialogLayout.Title(panel, "Sign in", 330);
        dialog.txtFBCoins = GameDialogs.CoinAmount(panel, "Reward", 160);
        dialog.txtMsg = DialogLayout.Body(panel, "", -20, 200);
        dialog._login = DialogLayout.PrimaryButton(panel, "Login", "Sign in", -300).Button;
        dialog._close = GameDialogs.CloseButton(panel, 900);
        return dialog.gameObject;
    }

    /// <summary>
    /// Profile and sign-out in one dialog. Name, category, level and date are created empty and
    /// kept in fields, so the layout is fixed before any account data is known.
    /// </summary>
    private static GameObject BuildLogout()
    {
        var (dialog, panel) = DialogLayout.Root<LogoutDialog>("LogoutDialog", DialogType.Logout, 1200);
        var pic = DialogLayout.NewImage(panel, "ProfilePic", Color.White, ImageShape.Ellipse);
        // No picture yet: the image is a plain white ellipse until a sprite is set, and
        // preserveAspect then keeps that sprite from being stretched.
        pic.sprite = null;
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        DialogLayout.Place(pic.transform, 0, 420, 200, 200);
        dialog._ProfilePic = pic;
        dialog._name = DialogLayout.Title(panel, "", 250);
        dialog.txtCat = DialogLayout.Label(panel, "Category", "", Palette.BodySize, 150, 70);
        dialog._level = DialogLayout.Label(panel, "Level", "", Palette.BodySize, 80, 70);
        dialog._levelscroll = GameDialogs.ProgressBar(panel, "LevelBar", 0, 10, 600);
        dialog.txtDate = DialogLayout.Label(panel, "Date", "", Palette.SmallSize, -60, 60);
        dialog.txtDate.color = Palette.TextMuted;
        // Hidden and empty at first. It has its own space above the two buttons, so they do not
        // move when it appears. The buttons' labels are stored along with them, which lets the
        // dialog change their wording; the first wording comes from constants on LogoutDialog.
        var warning = DialogLayout.Body(panel, "", -180, 160);
        warning.name = "Warning";
        warning.color = Palette.Coral;
        warning.gameObject.SetActive(false);
        dialog.txtWarning = warning;
        (dialog._logout, dialog.logoutLabel) = DialogLayout.NewButton(panel, "Logout", LogoutDialog.SignOutText, Palette.Coral, -340);
        (dialog._keepLoggedin, dialog.keepLabel) = DialogLayout.PrimaryButton(panel, "Keep", LogoutDialog.KeepText, -500);
        dialog._close = GameDialogs.CloseButton(panel, 1200);
        return dialog.gameObject;
    }

    private static GameObject BuildRetrieve()
    {
        var (dialog, panel) = DialogLayout.Root<RetrieveDataDialog>("RetrieveDataDialog", DialogType.retrieveData, 1240);
        // The choice has to be made: the dialog is marked as not closable and, unlike the other
        // three, gets no close button, so the template offers only its load and keep buttons.
        dialog.isClosable = false;
        DialogLayout.Title(panel, "Progress in the cloud", 500);
        DialogLayout.Body(panel, "The cloud has more progress than this computer. Take it?", 320, 140);
        DialogLayout.Label(panel, "HereHeading", "This computer", Palette.SubtitleSize, 190, 60, bold: true);
        // The two blocks mirror each other, this computer above and the cloud below. Pair returns
        // just the number, so the unit beside it stays fixed while the dialog writes the value.
        dialog.current_words = Pair(panel, "HereWords", "puzzles", 120);
        dialog.current_coins = Pair(panel, "HereCoins", "coins", 60);
        DialogLayout.Label(panel, "CloudHeading", "In the cloud", Palette.SubtitleSize, -30, 60, bold: true);
        dialog.available_words = Pair(panel, "CloudWords", "puzzles", -100);
        dialog.available_coins = Pair(panel, "CloudCoins", "coins", -160);
        dialog.loadButton = DialogLayout.PrimaryButton(panel, "Load", "Take the cloud's", -300).Button;
        var (keep, keepLabel) = DialogLayout.NewButton(panel, "Keep", "Keep this computer's", Palette.PanelRaised, -470);
        // This button has the raised panel colour instead of a bright one, so its label is set to
        // the normal text colour.
        keepLabel.color = Palette.Text;
        dialog.keepButton = keep;
        // Sits between the two buttons, at -380 between -300 and -470, and starts inactive. The
        // dialog receives the object rather than the text, since only its visibility has to
        // change.
        var loading = DialogLayout.Label(panel, "Loading", "…", Palette.BodySize, -380, 60);
        loading.gameObject.SetActive(false);
        dialog._loading = loading.gameObject;
        return dialog.gameObject;
    }

    /// <summary>A number and its unit on one row; answers the number.</summary>
    private static Text Pair(Transform panel, string name, string unit, float y)
    {
        var number = DialogLayout.Label(panel, name, "", Palette.BodySize, y, 60, bold: true);
        number.alignment = TextAnchor.MiddleRight;
        // Replaces the placement Label gave. The number's box spans -320 to -20 and is
        // right-aligned, the unit's spans 20 to 320 and is left-aligned, so they meet around the
        // middle with a gap of 40 however many digits there are.
        DialogLayout.Place(number.transform, -170, y, 300, 60);
        var label = DialogLayout.Label(panel, name + "Unit", unit, Palette.BodySize, y, 60);
        label.alignment = TextAnchor.MiddleLeft;
        label.color = Palette.TextMuted;
        DialogLayout.Place(label.transform, 170, y, 300, 60);
        return number;
    }
}
