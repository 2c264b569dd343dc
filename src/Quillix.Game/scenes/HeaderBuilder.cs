// The persistent header's layout: a band across the top with the back and menu buttons (the menu carries
// the mission badge), the titles, the spin button and the coin balance; the cloud panel under the band.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static class HeaderBuilder
{
    public const string IconArrowLeft = "\uF04D";
    public const string IconMenu = "\uF35C";
    public const string IconSpin = "\uF104";
    public const string IconCloudSync = "\uF63F";

    public const float BackX = -Palette.ScreenWidth / 2 + Palette.Margin + 60;
    public const float MenuX = BackX + 135;
    public const float SpinX = 178;

    /// <summary>Above the scenes' own canvases, below the toast and the dialogs.</summary>
    public const int SortingOrder = 10;

    public const float Height = 170f;
    /// <summary>The most the text size enlarges the band's texts.</summary>
    public const float BandTextScale = 1.25f;
    public const float CentreY = Palette.ScreenHeight / 2 - Height / 2;

    /// <summary>The live header, or a new one (its content hidden until the first scene after boot).</summary>
    public static HeaderManager Ensure()
    {
        VeskLocalization.Ensure();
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

        var band = UiKit.NewImage(c, "Band", Palette.PanelSunken.WithAlpha(0.6f));
        band.raycastTarget = false;
        UiKit.Place(band.transform, 0, CentreY, Palette.ScreenWidth, Height);
        var line = UiKit.NewImage(c, "Line", Palette.Outline);
        line.raycastTarget = false;
        UiKit.Place(line.transform, 0, CentreY - Height / 2, Palette.ScreenWidth, 3);

        header.backButton = RoundButton(c, "Back", IconArrowLeft, BackX, CentreY);
        // One icon size for every header button: they share one rasterised icon font.
        header.menuButton = RoundButton(c, "Menu", IconMenu, MenuX, CentreY, 110, Palette.KeyIconSize);
        // The badge is its own button: a tap on it opens the missions.
        var badge = UiKit.NewImage(header.menuButton.transform, "MissionBadge", Palette.Coral, ImageShape.Ellipse);
        UiKit.Place(badge.transform, 40, 40, 64, 64);
        badge.gameObject.AddComponent<Button>().targetGraphic = badge;
        header.txtMission = UiKit.Label(badge.transform, "Count", "0", 32, bold: true);
        header.txtMission.transform.StretchToParent();
        header.missionBadge = badge.gameObject;
        header.spinButton = RoundButton(c, "Spin", IconSpin, SpinX, CentreY, 110, Palette.KeyIconSize);
        header.spinButton.GetComponent<Image>()!.color = Palette.PanelRaised;
        var spinGlyph = header.spinButton.transform.Find("Icon")?.GetComponent<Text>();
        if (spinGlyph is not null) spinGlyph.color = Palette.AmberLight;
        // The turns left, on a badge that pulses briefly while any remain.
        var spinBadge = UiKit.NewImage(header.spinButton.transform, "SpinBadge", Palette.Amber, ImageShape.Ellipse);
        spinBadge.raycastTarget = false;
        UiKit.Place(spinBadge.transform, 40, 40, 64, 64);
        var spinCount = UiKit.Label(spinBadge.transform, "Count", "0", 32, bold: true);
        spinCount.color = Palette.Ink;
        spinCount.transform.StretchToParent();
        var spinNotification = header.spinButton.gameObject.AddComponent<SpinNotification>();
        spinNotification.txtSpin = spinCount;
        spinNotification.root = spinBadge.transform;

        // The band keeps its height on every screen: its texts grow with the text size only as far as it holds them.
        header.txtTitle = UiKit.Label(c, "Title", "", 60, bold: true);
        header.txtTitle.textScaleLimit = BandTextScale;
        // Between the menu and the spin buttons; a long world name is set smaller there rather than under them.
        header.txtTitle.resizeTextForBestFit = true;
        header.txtTitle.resizeTextMinSize = 30;
        header.txtTitle.resizeTextMaxSize = 60;
        UiKit.Place(header.txtTitle.transform, 0, CentreY + 34, 236, 96);
        header.txtSubTitle = UiKit.Label(c, "SubTitle", "", 40, bold: false);
        header.txtSubTitle.color = Palette.TextMuted;
        header.txtSubTitle.textScaleLimit = BandTextScale;
        UiKit.Place(header.txtSubTitle.transform, 0, CentreY - 48, 380, 64);

        const float pillW = 240, pillH = 96;
        var pill = UiKit.NewImage(c, "Coins", Palette.Panel, ImageShape.RoundedRectangle);
        pill.cornerRadius = pillH / 2;
        pill.raycastTarget = false;
        UiKit.Place(pill.transform, Palette.ScreenWidth / 2 - Palette.Margin - pillW / 2, CentreY, pillW, pillH);
        var coinSprite = Resources.Load<Sprite>("Sprites/Coin");
        var coin = UiKit.NewImage(pill.transform, "CoinIcon", coinSprite is null ? Palette.Amber : Color.White,
            coinSprite is null ? ImageShape.Ellipse : ImageShape.Rectangle);
        coin.sprite = coinSprite;
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        UiKit.Place(coin.transform, -pillW / 2 + 50, 0, 72, 72);
        header.coinPosition = coin.transform;
        header.txtCoins = UiKit.Label(pill.transform, "Balance", "", 52, bold: true);
        header.txtCoins.textScaleLimit = BandTextScale;
        header.txtCoins.resizeTextForBestFit = true; // a five-figure balance shrinks to stay in the pill
        header.txtCoins.resizeTextMinSize = 30;
        header.txtCoins.resizeTextMaxSize = 52;
        header.txtCoins.color = Palette.AmberLight;
        UiKit.Place(header.txtCoins.transform, 36, 0, pillW - 100, pillH);
        var shop = pill.gameObject.AddComponent<Button>();
        shop.targetGraphic = pill;
        shop.transition = Transition.None;
        header.shopButton = shop;

        // The cloud panel: a strip under the band while the account works.
        var panel = UiKit.NewImage(c, "FirebaseProcessing", Palette.ToastBackground, ImageShape.RoundedRectangle);
        panel.cornerRadius = 40;
        UiKit.Place(panel.transform, 0, CentreY - Height / 2 - 70, 760, 96);
        var cloud = UiKit.Label(panel.transform, "Icon", IconCloudSync, Palette.KeyIconSize, bold: false);
        cloud.font = UiKit.IconFont;
        cloud.color = Palette.AmberLight;
        UiKit.Place(cloud.transform, -330, 0, 70, 70);
        header.txtProcessing = UiKit.Label(panel.transform, "Text", "", 40, bold: false);
        UiKit.Place(header.txtProcessing.transform, 30, 0, 640, 90);
        header.firebase_processing = panel.gameObject;
        panel.gameObject.SetActive(false);

        var sparkle = new GameObject("Sparkle", coin.transform).AddComponent<ParticleSystem>();
        sparkle.playOnAwake = false;
        sparkle.loop = false;
        header.PS = sparkle;

        container.SetActive(false);
        GameServices.SideMenu = SideMenuBuilder.Build(root.transform);
        return header;
    }

    internal static Button RoundButton(Transform parent, string name, string icon, float x, float y, float size = 120, float? iconSize = null)
    {
        var bg = UiKit.NewImage(parent, name, Palette.Panel, ImageShape.Ellipse);
        UiKit.Place(bg.transform, x, y, size, size);
        var glyph = UiKit.Label(bg.transform, "Icon", icon, iconSize ?? Palette.KeyIconSize * size / 120, bold: false);
        glyph.font = UiKit.IconFont;
        glyph.transform.StretchToParent();
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.transition = Transition.ColorTintAndScale;
        return b;
    }
}
