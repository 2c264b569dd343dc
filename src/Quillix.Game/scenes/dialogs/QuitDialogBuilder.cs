// The quit dialog's template: the question, a card for a promoted app, quit and stay.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Lays out the quit dialog and wires it to a QuitDialog component. Build puts a heading, a promo
/// card and two buttons on the panel, and stores in the dialog's fields the parts it fills, shows
/// or listens to. The card's texts start empty, and Left places the two that stand beside the icon.
/// Positions inside the card count from the card's centre, not the panel's.
/// </summary>
public static class QuitDialogBuilder
{
    public const float Height = 1180f;

    public static readonly Prefab<Dialog> Template = new("QuitDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<QuitDialog>("QuitDialog", DialogType.Quit, Height);
        DialogLayout.Title(panel, "Leave Quillix?", Height / 2 - 110);
        DialogLayout.Body(panel, "Your progress is saved.", Height / 2 - 210, 70);

        var card = DialogLayout.NewImage(panel, "LocalPromo", Palette.PanelSunken, ImageShape.RoundedRectangle);
        card.cornerRadius = 30;
        // Room for the card's texts at the largest text size.
        DialogLayout.Place(card.transform, 0, 40, 800, 500);
        // The card's contents are its children, so switching this one object hides or shows the
        // whole promo.
        dialog.LocalPromo = card.gameObject;
        var icon = GameDialogs.Sprite(card.transform, "Icon", "Sprites/AppIcon", 150);
        DialogLayout.Place(icon.transform, -290, 120, 150, 150);
        dialog.iconImage = icon;
        dialog.advertiserName = Left(card.transform, "Title", 56, 160, 100, bold: true);
        dialog.socialContext = Left(card.transform, "Subtitle", 40, 72, 76, bold: false);
        dialog.socialContext.color = Palette.TextMuted;
        dialog.bodyContext = DialogLayout.Label(card.transform, "Body", "", 40, -55, 150);
        dialog.bodyContext.wrap = true;
        // Label takes no width, so the box is narrowed here to 720, leaving 40 on each side of the
        // card.
        DialogLayout.Place(dialog.bodyContext.transform, 0, -55, 720, 150);
        var (get, _) = GameDialogs.GreenButton(card.transform, "Get", "Get it", -185);
        // Spans -129 to -241: it starts where the body's box ends and stops 9 above the card's
        // bottom edge at -250, so neither can grow without moving the other.
        get.transform.sizeDelta = new System.Numerics.Vector2(320, 112);
        dialog.callToActionButton = get;

        var champ = new GameObject("ChampionContainer", panel);
        dialog.ChampionContainer = champ;
        var notChamp = new GameObject("NotChampionContainer", panel);
        dialog.NotChampionContainer = notChamp;

        var (quit, _) = DialogLayout.PrimaryButton(panel, "Quit", "Quit", -300);
        dialog.quitButton = quit;
        var (stay, _) = GameDialogs.QuietButton(panel, "No", "Keep playing", -460);
        dialog.noButton = stay;
        return dialog.gameObject;
    }

    private static Text Left(Transform card, string name, float size, float y, float height, bool bold)
    {
        var t = DialogLayout.Label(card, name, "", size, y, height, bold);
        t.alignment = TextAnchor.MiddleLeft;
        // Covers -180 to 360, which clears the icon's right edge at -215 by 35 and leaves 40 to
        // the card's edge.
        DialogLayout.Place(t.transform, 90, y, 540, height);
        return t;
    }
}
