// The settings dialog's template: three switch rows, the account row, a grid of actions, version and player id.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public static class SettingsDialogBuilder
{
    public const float Height = 1600f;
    public const float RowWidth = 800f;
    public const float SmallButtonWidth = 380f;
    public const float SmallButtonHeight = 120f;

    public static readonly Prefab<Dialog> Template = new("SettingDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<SettingDialog>("SettingDialog", DialogType.Settings, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);
        DialogLayout.Title(panel, "Settings", Height / 2 - 110);

        dialog.soundSwitch = SwitchRow(panel, "Sound", "Sound", "Sprites/Icons/sound_on", 560);
        dialog.soundSwitch.onIcon = Resources.Load<Sprite>("Sprites/Icons/sound_on");
        dialog.soundSwitch.offIcon = Resources.Load<Sprite>("Sprites/Icons/sound_off");
        dialog.notificationSwitch = SwitchRow(panel, "Reminders", "Reminders", "Sprites/Icons/daily", 430);
        dialog.contrastSwitch = SwitchRow(panel, "HighContrast", "High contrast", "Sprites/Icons/star", 300);

        // The account: sign in, or signed in with a way out. Both hidden while the online switches are off.
        var (login, loginLabel) = GameDialogs.QuietButton(panel, "Login", "Sign in with Facebook", 160);
        login.transform.sizeDelta = new Vector2(RowWidth, SmallButtonHeight);
        GameDialogs.WithIcon(login, loginLabel, "Sprites/Icons/user");
        dialog.loginButton = login;
        dialog.fb_login_logout = login.gameObject;
        var signedIn = new GameObject("SignedIn", panel);
        DialogLayout.Place(signedIn.transform, 0, 160, RowWidth, SmallButtonHeight);
        var who = DialogLayout.Label(signedIn.transform, "Name", "Signed in", Palette.SmallSize, 0, SmallButtonHeight);
        who.alignment = TextAnchor.MiddleLeft;
        DialogLayout.Place(who.transform, -150, 0, 500, SmallButtonHeight);
        var (logout, _) = GameDialogs.QuietButton(signedIn.transform, "Logout", "Sign out", 0);
        DialogLayout.Place(logout.transform, 220, 0, 340, SmallButtonHeight);
        dialog.logoutButton = logout;
        dialog.fbLoggedIn = signedIn;

        dialog.rateButton = Small(panel, "RateUs", "Rate us", "Sprites/Icons/star", 0, 10);
        dialog.shareButton = Small(panel, "Share", "Share", "Sprites/Icons/share", 1, 10);
        dialog.mailButton = Small(panel, "Support", "Support", "Sprites/Icons/info", 0, -140);
        dialog.helpButton = Small(panel, "Help", "Help", "Sprites/Icons/play", 1, -140);
        dialog.syncButton = Small(panel, "Sync", "Cloud sync", "Sprites/Icons/refresh", 0, -290);
        dialog.likeButton = Small(panel, "LikeUs", "Like us", "Sprites/Icons/user", 1, -290);
        dialog.privacyButton = Small(panel, "Privacy", "Privacy", "Sprites/Icons/lock", 0, -440);
        dialog.privacy = dialog.privacyButton.gameObject;
        dialog.promoButton = Small(panel, "MoreGames", "More games", "Sprites/Icons/gift", 1, -440);
        dialog._otherapp = dialog.promoButton.gameObject;

        dialog.versionText = DialogLayout.Label(panel, "Version", SettingDialog.VersionFormat, Palette.SmallSize, -590, 60);
        dialog.versionText.color = Palette.TextMuted;
        dialog.playerIdText = DialogLayout.Label(panel, "PlayerId", SettingDialog.PlayerIdFormat, Palette.SmallSize, -660, 60);
        dialog.playerIdText.color = Palette.TextMuted;
        return dialog.gameObject;
    }

    /// <summary>An icon, a label at the left and an on/off switch at the right; the whole row takes the tap.</summary>
    public static SettingSwitch SwitchRow(Transform panel, string name, string label, string icon, float y)
    {
        var row = DialogLayout.NewImage(panel, name, Palette.PanelRaised, ImageShape.RoundedRectangle);
        row.cornerRadius = 30;
        DialogLayout.Place(row.transform, 0, y, RowWidth, 110);
        var glyph = GameDialogs.Sprite(row.transform, "Icon", icon, 64);
        DialogLayout.Place(glyph.transform, -RowWidth / 2 + 60, 0, 64, 64);
        var text = DialogLayout.Label(row.transform, "Label", label, Palette.BodySize, 0, 100);
        text.alignment = TextAnchor.MiddleLeft;
        DialogLayout.Place(text.transform, -60, 0, 440, 100);

        var sw = row.gameObject.AddComponent<SettingSwitch>();
        var track = DialogLayout.NewImage(row.transform, "Track", Palette.PanelSunken, ImageShape.RoundedRectangle);
        track.cornerRadius = 36;
        track.raycastTarget = false;
        DialogLayout.Place(track.transform, RowWidth / 2 - 200, 0, 164, 72);
        var knob = DialogLayout.NewImage(track.transform, "Knob", Palette.Text, ImageShape.Ellipse);
        knob.raycastTarget = false;
        DialogLayout.Place(knob.transform, -SettingSwitch.KnobTravel, 0, 60, 60);
        var state = DialogLayout.Label(row.transform, "State", "Off", Palette.SmallSize, 0, 100, bold: true);
        DialogLayout.Place(state.transform, RowWidth / 2 - 60, 0, 100, 100);
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        button.transition = Transition.ColorTintAndScale;
        sw.button = button;
        sw.track = track;
        sw.knob = knob;
        sw.state = state;
        sw.icon = glyph;
        return sw;
    }

    private static Button Small(Transform panel, string name, string label, string icon, int column, float y)
    {
        var (button, text) = GameDialogs.QuietButton(panel, name, label, y);
        button.transform.sizeDelta = new Vector2(SmallButtonWidth, SmallButtonHeight);
        button.transform.anchoredPosition = new Vector2(column == 0 ? -(SmallButtonWidth / 2 + 20) : SmallButtonWidth / 2 + 20, y);
        text.fontSize = Palette.SmallSize;
        GameDialogs.WithIcon(button, text, icon);
        return button;
    }
}
