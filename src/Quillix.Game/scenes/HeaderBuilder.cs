// The persistent header's layout: a band across the top with the back button, the titles and the coin balance.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static class HeaderBuilder
{
    public const string IconArrowLeft = "\uF04D";

    /// <summary>Above the scenes' own canvases, below the toast and the dialogs.</summary>
    public const int SortingOrder = 10;

    public const float Height = 170f;
    public const float CentreY = Palette.ScreenHeight / 2 - Height / 2;

    /// <summary>The live header, or a new one (its content hidden until the first scene after boot).</summary>
    public static HeaderManager Ensure()
    {
        if (EngineObject.Exists(HeaderManager.instance) && !HeaderManager.instance.IsDestroyPending) return HeaderManager.instance;
        return Construction.Build(Build);
    }

    private static HeaderManager Build()
    {
        var root = new GameObject("Header");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var header = root.AddComponent<HeaderManager>();

        var container = new GameObject("Container", root.transform);
        container.transform.StretchToParent();
        header.container = container;
        var c = container.transform;

        var band = PadWidgets.NewImage(c, "Band", Palette.PanelSunken.WithAlpha(0.6f));
        band.raycastTarget = false;
        PadWidgets.Place(band.transform, 0, CentreY, Palette.ScreenWidth, Height);
        var line = PadWidgets.NewImage(c, "Line", Palette.Outline);
        line.raycastTarget = false;
        PadWidgets.Place(line.transform, 0, CentreY - Height / 2, Palette.ScreenWidth, 3);

        header.backButton = RoundButton(c, "Back", IconArrowLeft, -Palette.ScreenWidth / 2 + Palette.Margin + 60, CentreY);

        header.txtTitle = PadWidgets.Label(c, "Title", "", 60, bold: true);
        PadWidgets.Place(header.txtTitle.transform, 0, CentreY + 28, 560, 76);
        header.txtSubTitle = PadWidgets.Label(c, "SubTitle", "", 40, bold: false);
        header.txtSubTitle.color = Palette.TextMuted;
        PadWidgets.Place(header.txtSubTitle.transform, 0, CentreY - 36, 560, 54);

        const float pillW = 240, pillH = 96;
        var pill = PadWidgets.NewImage(c, "Coins", Palette.Panel, ImageShape.RoundedRectangle);
        pill.cornerRadius = pillH / 2;
        pill.raycastTarget = false;
        PadWidgets.Place(pill.transform, Palette.ScreenWidth / 2 - Palette.Margin - pillW / 2, CentreY, pillW, pillH);
        var coinSprite = Resources.Load<Sprite>("Sprites/Coin");
        var coin = PadWidgets.NewImage(pill.transform, "CoinIcon", coinSprite is null ? Palette.Amber : Color.White,
            coinSprite is null ? ImageShape.Ellipse : ImageShape.Rectangle);
        coin.sprite = coinSprite;
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        PadWidgets.Place(coin.transform, -pillW / 2 + 50, 0, 72, 72);
        header.coinPosition = coin.transform;
        header.txtCoins = PadWidgets.Label(pill.transform, "Balance", "", 52, bold: true);
        header.txtCoins.color = Palette.AmberLight;
        PadWidgets.Place(header.txtCoins.transform, 36, 0, pillW - 100, pillH);

        var sparkle = new GameObject("Sparkle", coin.transform).AddComponent<ParticleSystem>();
        sparkle.playOnAwake = false;
        sparkle.loop = false;
        header.PS = sparkle;

        container.SetActive(false);
        return header;
    }

    internal static Button RoundButton(Transform parent, string name, string icon, float x, float y, float size = 120)
    {
        var bg = PadWidgets.NewImage(parent, name, Palette.Panel, ImageShape.Ellipse);
        PadWidgets.Place(bg.transform, x, y, size, size);
        var glyph = PadWidgets.Label(bg.transform, "Icon", icon, Palette.KeyIconSize * size / 120, bold: false);
        glyph.font = PadWidgets.IconFont;
        glyph.transform.StretchToParent();
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.transition = Transition.ColorTintAndScale;
        return b;
    }
}
