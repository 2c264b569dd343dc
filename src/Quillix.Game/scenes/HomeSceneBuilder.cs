// Scene 1: the home screen. The title over the app icon, a card with the world in play and the place of
// the next puzzle, the big play button, and a row of round buttons (daily puzzle, leaderboard, invite).
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static class HomeSceneBuilder
{
    public const string PlayText = "Play";
    public const string Tagline = "Math riddles for sharp minds";
    public const string DailyText = "Daily";
    public const string LeaderboardText = "Ranking";
    public const string InviteText = "Invite";

    public const string IconPlay = "\uF40A";
    public const string IconTrophy = "\uF538";
    public const string IconInvite = "\uF014";
    public const string IconDaily = "\uF0EF";
    public const string IconCrown = "\uF1A5";

    public const float PlayY = -330f;
    /// <summary>One icon size for the screen and the header, so they share one rasterised icon font.</summary>
    public const float IconSize = 72f;
    public const string IconPrimerText = IconPlay + IconTrophy + IconInvite + IconDaily + IconCrown
        + HeaderBuilder.IconArrowLeft + HeaderBuilder.IconMenu + HeaderBuilder.IconSpin + HeaderBuilder.IconCloudSync;
    public const float RowY = -640f;
    public const float RoundSize = 150f;

    /// <summary>Where the play button sits (reference pixels from the screen's centre, y up).</summary>
    public static (float X, float Y) PlayButtonAt => (0, PlayY);

    public static FirstSceneController Build()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        // Every icon of this screen and the header in one text, drawn first and covered by the backdrop:
        // the icon font is rasterised once for them all instead of again for each new icon.
        var primer = UiKit.Label(canvas, "IconPrimer", IconPrimerText, IconSize);
        primer.font = UiKit.IconFont;
        UiKit.Place(primer.transform, 0, 0, 900, 120);
        UiKit.Backdrop(canvas);
        Glow(canvas);

        const float iconSize = 280f;
        var icon = StartSceneBuilder.AppIcon(canvas, 520, iconSize);

        var title = UiKit.Label(canvas, "Title", StartSceneBuilder.Title, Palette.TitleSize * 1.5f, bold: true);
        UiKit.Place(title.transform, 0, 290, 900, 150);
        var tagline = UiKit.Label(canvas, "Tagline", Tagline, Palette.SubtitleSize, bold: false);
        tagline.color = Palette.TextMuted;
        UiKit.Place(tagline.transform, 0, 195, 900, 84);

        var controller = new GameObject("FirstSceneController", canvas).AddComponent<FirstSceneController>();

        // The card: the world in play, the next puzzle's place and the world's progress.
        // Tall enough for its three lines at the largest text size.
        const float cardW = 860f, cardH = 320f, cardY = -10f;
        var cardShadow = UiKit.NewImage(canvas, "CardShadow", Palette.Shadow, ImageShape.RoundedRectangle);
        cardShadow.cornerRadius = 48;
        cardShadow.raycastTarget = false;
        UiKit.Place(cardShadow.transform, 0, cardY - Palette.ShadowOffset, cardW, cardH);
        var card = UiKit.NewImage(canvas, "WorldCard", Palette.Panel, ImageShape.RoundedRectangle);
        card.cornerRadius = 48;
        card.raycastTarget = false;
        UiKit.Place(card.transform, 0, cardY, cardW, cardH);
        var heading = UiKit.Label(card.transform, "Heading", "CURRENT WORLD", 38, bold: true);
        heading.color = Palette.AmberLight;
        UiKit.Place(heading.transform, 0, 115, cardW - 80, 72);
        controller.txtWorld = UiKit.Label(card.transform, "World", "", 68, bold: true);
        controller.txtWorld.textScaleLimit = 1.25f;
        UiKit.Place(controller.txtWorld.transform, 0, 40, cardW - 80, 108);
        controller.txtProgress = UiKit.Label(card.transform, "Progress", "", 38, bold: false);
        controller.txtProgress.color = Palette.TextMuted;
        UiKit.Place(controller.txtProgress.transform, 0, -42, cardW - 80, 72);
        var track = UiKit.NewImage(card.transform, "Track", Palette.PanelSunken, ImageShape.RoundedRectangle);
        track.cornerRadius = 12;
        track.raycastTarget = false;
        UiKit.Place(track.transform, 0, -120, cardW - 140, 24);
        var fill = UiKit.NewImage(track.transform, "Fill", Palette.Green, ImageShape.RoundedRectangle);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.transform.StretchToParent();
        controller.progressFill = fill;

        controller.PlayButton = PlayButton(canvas);

        controller.DailyPuzzleButton = RoundButton(canvas, "DailyPuzzle", IconDaily, DailyText, -300, Palette.Green);
        controller.DailyPuzzleButton.gameObject.SetActive(false);
        controller.LBButton = RoundButton(canvas, "Leaderboard", IconTrophy, LeaderboardText, 0, Palette.Amber);
        controller.InviteButton = RoundButton(canvas, "Invite", IconInvite, InviteText, 300, Palette.Coral);

        var stamp = UiKit.NewImage(canvas, "Stamp", Palette.Amber, ImageShape.Ellipse);
        UiKit.Place(stamp.transform, 170, 640, 120, 120);
        stamp.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, -12);
        var crown = UiKit.Label(stamp.transform, "Icon", IconCrown, IconSize);
        crown.font = UiKit.IconFont;
        crown.color = Palette.Ink;
        crown.transform.StretchToParent();
        var stampButton = stamp.gameObject.AddComponent<Button>();
        stampButton.targetGraphic = stamp;
        stampButton.transition = Transition.ColorTintAndScale;
        controller.Stamp = stampButton;
        stamp.gameObject.SetActive(false);

        new GameObject("Stickers", canvas).AddComponent<Stickers>();
        return controller;
    }

    // A soft light behind the title so the icon does not sit on a flat field.
    private static void Glow(Transform canvas)
    {
        for (var i = 0; i < 3; i++)
        {
            var size = 760f - i * 190f;
            var ring = UiKit.NewImage(canvas, "Glow" + i, Palette.PanelRaised.WithAlpha(0.10f + 0.05f * i), ImageShape.Ellipse);
            ring.raycastTarget = false;
            UiKit.Place(ring.transform, 0, 470, size, size);
        }
    }

    private static Button PlayButton(Transform canvas)
    {
        const float w = 640f, h = 176f, lip = 14f;
        // An invisible root takes the touches and carries the lip and the face together.
        var root = UiKit.NewImage(canvas, "Play", Color.White.WithAlpha(0f));
        UiKit.Place(root.transform, 0, PlayY, w, h + lip);
        var shadow = UiKit.NewImage(root.transform, "Lip", AmberDeep, ImageShape.RoundedRectangle);
        shadow.cornerRadius = h / 2;
        shadow.raycastTarget = false;
        UiKit.Place(shadow.transform, 0, -lip / 2, w, h);
        var face = UiKit.NewImage(root.transform, "Face", Palette.Amber, ImageShape.RoundedRectangle);
        face.cornerRadius = h / 2;
        face.raycastTarget = false;
        UiKit.Place(face.transform, 0, lip / 2, w, h);
        var glyph = UiKit.Label(face.transform, "Icon", IconPlay, IconSize * 1.25f);
        glyph.font = UiKit.IconFont;
        glyph.color = Palette.Ink;
        UiKit.Place(glyph.transform, -110, 0, 110, 110);
        var label = UiKit.Label(face.transform, "Label", PlayText, 76, bold: true);
        label.color = Palette.Ink;
        UiKit.Place(label.transform, 40, 0, 260, h);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.transition = Transition.ColorTintAndScale;
        // Shown by the home set-up, so a tap never lands before the scene's work has started.
        root.gameObject.SetActive(false);
        return button;
    }

    private static readonly Color AmberDeep = Color.Hex("#B45309");

    private static Button RoundButton(Transform canvas, string name, string icon, string caption, float x, Color accent)
    {
        var bg = UiKit.NewImage(canvas, name, Palette.Panel, ImageShape.Ellipse);
        UiKit.Place(bg.transform, x, RowY, RoundSize, RoundSize);
        var ring = UiKit.NewImage(bg.transform, "Ring", accent.WithAlpha(0.8f), ImageShape.Outline);
        ring.cornerRadius = RoundSize / 2;
        ring.outlineThickness = 6;
        ring.raycastTarget = false;
        ring.transform.StretchToParent();
        var glyph = UiKit.Label(bg.transform, "Icon", icon, IconSize);
        glyph.font = UiKit.IconFont;
        glyph.color = accent;
        glyph.transform.StretchToParent();
        var text = UiKit.Label(bg.transform, "Caption", caption, 38, bold: true);
        text.color = Palette.TextMuted;
        UiKit.Place(text.transform, 0, -RoundSize / 2 - 48, 260, 76);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.transition = Transition.ColorTintAndScale;
        return b;
    }
}
