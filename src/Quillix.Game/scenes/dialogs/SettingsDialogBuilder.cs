// The settings dialog's template: a scrolling list of the switches, the text size, the account and the
// actions, under the title; the version and player id below it.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Builds the settings dialog in code: Template hands Build to a Prefab, and Build lays out a fixed
/// title, a scrolling list and two fixed lines at the bottom. SwitchRow, TextSizeRow and Action
/// each make one kind of row, and Build stores the results in fields of the SettingDialog
/// component. Rows appear in the order in which they are created, and the list's layout group sets
/// their positions. Each row therefore states its height through a LayoutElement, either fixed or
/// kept up to date by RowFitsText. No click listeners are attached here.
/// </summary>
public static class SettingsDialogBuilder
{
    public const float Height = 1700f;
    public const float RowWidth = 800f;
    public const float RowHeight = 110f;
    public const float RowGap = 16f;
    public const float TextSizeRowHeight = 210f;

    public static readonly Prefab<Dialog> Template = new("SettingDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<SettingDialog>("SettingDialog", DialogType.Settings, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);
        DialogLayout.Title(panel, "Settings", Height / 2 - 110);

        // The rows scroll between the title and the version, so that any text size has room.
        var (scroll, rows) = Scenes.MapScroll.Build(panel, "Rows", 200, 200);
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowGap;
        // The group takes each row's height from its LayoutElement and, with forced expansion off,
        // does not stretch rows to fill spare room. The fitter below then makes the content as
        // tall as all rows and gaps, which gives the scroll its range.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        rows.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        dialog.rows = scroll;

        // The last argument, y, is 0 for these rows because the layout group places them.
        dialog.soundSwitch = SwitchRow(rows, "Sound", "Sound", "Sprites/Icons/sound_on", 0);
        // The sound row is the one that gets a pair of icons; the other switches keep the icon
        // they were built with.
        dialog.soundSwitch.onIcon = Resources.Load<Sprite>("Sprites/Icons/sound_on");
        dialog.soundSwitch.offIcon = Resources.Load<Sprite>("Sprites/Icons/sound_off");
        dialog.notificationSwitch = SwitchRow(rows, "Reminders", "Reminders", "Sprites/Icons/daily", 0);
        dialog.contrastSwitch = SwitchRow(rows, "HighContrast", "High contrast", "Sprites/Icons/star", 0);
        dialog.motionSwitch = SwitchRow(rows, "ReducedMotion", "Reduced motion", "Sprites/Icons/play", 0);
        dialog.textSizeButtons = TextSizeRow(rows);

        // The account: sign in, or signed in with a way out. Both hidden while the online switches are off.
        var login = Action(rows, "Login", "Sign in with Facebook", "Sprites/Icons/user");
        dialog.loginButton = login;
        // The button and its object are both kept: one for the tap, the other for hiding the whole
        // row. The privacy and more-games rows do the same.
        dialog.fb_login_logout = login.gameObject;
        var signedIn = new GameObject("SignedIn", rows);
        // This row is a bare object without RowFitsText, so its height stays at RowHeight.
        signedIn.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var who = DialogLayout.Label(signedIn.transform, "Name", "Signed in", Palette.BodySize, 0, RowHeight);
        who.alignment = TextAnchor.MiddleLeft;
        // Label and button share the row's 800: the label runs from -400 to 20, the button from 20
        // to 400.
        DialogLayout.Place(who.transform, -190, 0, 420, RowHeight);
        var (logout, _) = GameDialogs.QuietButton(signedIn.transform, "Logout", "Sign out", 0);
        DialogLayout.Place(logout.transform, 210, 0, 380, RowHeight);
        dialog.logoutButton = logout;
        dialog.fbLoggedIn = signedIn;

        dialog.rateButton = Action(rows, "RateUs", "Rate us", "Sprites/Icons/star");
        dialog.shareButton = Action(rows, "Share", "Share", "Sprites/Icons/share");
        dialog.mailButton = Action(rows, "Support", "Support", "Sprites/Icons/info");
        dialog.helpButton = Action(rows, "Help", "Help", "Sprites/Icons/play");
        dialog.syncButton = Action(rows, "Sync", "Cloud sync", "Sprites/Icons/refresh");
        dialog.likeButton = Action(rows, "LikeUs", "Like us", "Sprites/Icons/user");
        dialog.privacyButton = Action(rows, "Privacy", "Privacy", "Sprites/Icons/lock");
        dialog.privacy = dialog.privacyButton.gameObject;
        dialog.promoButton = Action(rows, "MoreGames", "More games", "Sprites/Icons/gift");
        dialog._otherapp = dialog.promoButton.gameObject;

        // Both lines hang on the panel and not on the list, so they do not scroll. Their centres
        // are at -850 + 140 = -710 and -850 + 60 = -790.
        dialog.versionText = DialogLayout.Label(panel, "Version", SettingDialog.VersionFormat, Palette.SmallSize, -Height / 2 + 140, 84);
        dialog.versionText.color = Palette.TextMuted;
        dialog.playerIdText = DialogLayout.Label(panel, "PlayerId", SettingDialog.PlayerIdFormat, Palette.SmallSize, -Height / 2 + 60, 84);
        dialog.playerIdText.color = Palette.TextMuted;
        return dialog.gameObject;
    }

    /// <summary>"Text size" over one button per offered size; the chosen one is filled and bold.</summary>
    private static TextSizeButton[] TextSizeRow(Transform rows)
    {
        // The height is fixed at 210, split in two: the label covers 5 to 95 above the row's
        // centre, the buttons 2 to 98 below it. The row's face ignores taps; the buttons take
        // them.
        var row = DialogLayout.NewImage(rows, "TextSize", Palette.PanelRaised, ImageShape.RoundedRectangle);
        row.cornerRadius = 30;
        row.raycastTarget = false;
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = TextSizeRowHeight;
        var label = DialogLayout.Label(row.transform, "Label", "Text size", Palette.BodySize, 0, 90);
        label.alignment = TextAnchor.MiddleLeft;
        label.transform.anchorMin = label.transform.anchorMax = new Vector2(0.5f, 1);
        DialogLayout.Place(label.transform, 0, 0, RowWidth - 80, 90);
        // The position is read relative to the anchors, so it comes last: anchored to the top
        // edge, -55 puts the label's centre 55 below it.
        label.transform.anchorMin = label.transform.anchorMax = new Vector2(0.5f, 1);
        label.transform.anchoredPosition = new Vector2(0, -55);

        var sizes = Accessibility.TextSizes;
        const float gap = 16f;
        // Shares the inner width of 720 among the buttons after taking off the gaps. Four sizes
        // give (720 - 48) / 4 = 168, with centres at -276, -92, 92 and 276. An empty list yields
        // an empty array, as the float division does not throw and the loop does not run.
        var width = (RowWidth - 80 - gap * (sizes.Count - 1)) / sizes.Count;
        var buttons = new TextSizeButton[sizes.Count];
        for (var i = 0; i < sizes.Count; i++)
        {
            var percent = sizes[i];
            var (button, text) = DialogLayout.NewButton(row.transform, "Size" + percent, percent + " %", Palette.PanelSunken, 0);
            DialogLayout.Place(button.transform, -(RowWidth - 80) / 2 + width / 2 + i * (width + gap), -50, width, 96);
            button.transform.anchorMin = button.transform.anchorMax = new Vector2(0.5f, 0.5f);
            text.fontSize = Palette.SmallSize;
            var choice = button.gameObject.AddComponent<TextSizeButton>();
            choice.percent = percent;
            choice.button = button;
            choice.face = button.GetComponent<Image>();
            choice.label = text;
            buttons[i] = choice;
        }
        return buttons;
    }

    /// <summary>A full-width quiet button with its icon at the left, one row of the list.</summary>
    private static Button Action(Transform rows, string name, string label, string icon)
    {
        var (button, text) = GameDialogs.QuietButton(rows, name, label, 0);
        text.fontSize = Palette.BodySize;
        GameDialogs.WithIcon(button, text, icon);
        // The row is at least 110 high and otherwise the label's preferred height plus 20: a label
        // of 130 gives 150. The label's own box is left alone here.
        RowFitsText.Attach(button.gameObject, text, RowHeight, sizeLabel: false);
        return button;
    }

    /// <summary>An icon, a label at the left and an on/off switch at the right; the whole row takes the tap.</summary>
    public static SettingSwitch SwitchRow(Transform panel, string name, string label, string icon, float y)
    {
        // The face keeps its raycasts because it is the button's graphic; track and knob give
        // theirs up so that a tap on them reaches the row.
        var row = DialogLayout.NewImage(panel, name, Palette.PanelRaised, ImageShape.RoundedRectangle);
        row.cornerRadius = 30;
        DialogLayout.Place(row.transform, 0, y, RowWidth, RowHeight);
        var glyph = GameDialogs.Sprite(row.transform, "Icon", icon, 64);
        DialogLayout.Place(glyph.transform, -RowWidth / 2 + 60, 0, 64, 64);
        var text = DialogLayout.Label(row.transform, "Label", label, Palette.BodySize, 0, 100);
        text.alignment = TextAnchor.MiddleLeft;
        // The label stops short of the switch's track; a long one wraps and the row grows.
        DialogLayout.Place(text.transform, -100, 0, 400, 100);
        // The label's box follows the row here: at the minimum height of 110 it becomes 110 - 20 =
        // 90 high.
        RowFitsText.Attach(row.gameObject, text, RowHeight, sizeLabel: true);

        var sw = row.gameObject.AddComponent<SettingSwitch>();
        var track = DialogLayout.NewImage(row.transform, "Track", Palette.PanelSunken, ImageShape.RoundedRectangle);
        track.cornerRadius = 36;
        track.raycastTarget = false;
        // Across the row, the label ends at x = 100, the track covers 118 to 282 and the state
        // text 290 to 390, so widening one means moving the others.
        DialogLayout.Place(track.transform, RowWidth / 2 - 200, 0, 164, 72);
        var knob = DialogLayout.NewImage(track.transform, "Knob", Palette.Text, ImageShape.Ellipse);
        knob.raycastTarget = false;
        // The knob starts at the left and the state text reads "Off", so the template shows one
        // consistent state until the switch is set.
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
}
