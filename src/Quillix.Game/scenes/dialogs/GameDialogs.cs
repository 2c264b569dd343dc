// Registers the puzzle screen's dialog templates, and the pieces their builders share.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public static class GameDialogs
{
    public const float CoinIconSize = 120f;
    public const float AmountSize = 110f;
    public const float CloseSize = 96f;

    /// <summary>Registers the puzzle screen's and the shell's templates; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        PreGeneratedDialogs.Register(DialogType.LevelUp, LevelUpDialogBuilder.Template);
        PreGeneratedDialogs.Register(DialogType.Revive, ReviveDialogBuilder.Template);
        PreGeneratedDialogs.Register(DialogType.Skip, SkipDialogBuilder.Template);
        PreGeneratedDialogs.Register(DialogType.HintDialog, HintDialogBuilder.Template);
        ProgressionDialogBuilders.RegisterAll();
        StatisticsDialogBuilder.Register();
        PreGeneratedDialogs.Register(DialogType.ReportRiddle, ReportDialogBuilder.Template);
        PreGeneratedDialogs.Register(DialogType.Settings, SettingsDialogBuilder.Template);
        PreGeneratedDialogs.Register(DialogType.Quit, QuitDialogBuilder.Template);
        PreGeneratedDialogs.Register(DialogType.RateUs, SmallDialogBuilders.RateUsTemplate);
        PreGeneratedDialogs.Register(DialogType.GDPR, SmallDialogBuilders.GdprTemplate);
        PreGeneratedDialogs.Register(DialogType.InviteFriends, SmallDialogBuilders.InviteTemplate);
        PreGeneratedDialogs.Register(DialogType.HowToPlay, SmallDialogBuilders.HowToPlayTemplate);
        PreGeneratedDialogs.Register(DialogType.Share, ShareDialogBuilder.Template);
        Scenes.HowToBuilder.Register();
        RewardDialogBuilders.RegisterAll();
        AccountDialogBuilders.Register();
        LeaderboardDialogBuilders.Register();
    }

    /// <summary>A rounded track with a green horizontal fill (empty), centred at <paramref name="y"/>; answers the fill.</summary>
    public static Image ProgressBar(Transform parent, string name, float x, float y, float width, float height = 48)
    {
        var track = DialogLayout.NewImage(parent, name, Palette.PanelSunken, ImageShape.RoundedRectangle);
        track.cornerRadius = height / 2;
        track.raycastTarget = false;
        DialogLayout.Place(track.transform, x, y, width, height);
        var fill = DialogLayout.NewImage(track.transform, "Fill", Palette.Green, ImageShape.RoundedRectangle);
        fill.cornerRadius = height / 2;
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.transform.StretchToParent();
        return fill;
    }

    /// <summary>A coin and a large bold number beside it, centred together; answers the number's text.</summary>
    public static Text CoinAmount(Transform parent, string name, float y, string text = "")
    {
        var row = new GameObject(name, parent);
        DialogLayout.Place(row.transform, 0, y, Palette.DialogWidth - 2 * Palette.DialogPadding, CoinIconSize);
        var coin = Sprite(row.transform, "Coin", "Sprites/Coin", CoinIconSize);
        DialogLayout.Place(coin.transform, -130, 0, CoinIconSize, CoinIconSize);
        var amount = new GameObject("Amount", row.transform).AddComponent<Text>();
        amount.text = text;
        amount.fontSize = AmountSize;
        amount.bold = true;
        amount.color = Palette.AmberLight;
        amount.alignment = TextAnchor.MiddleLeft;
        amount.raycastTarget = false;
        DialogLayout.Place(amount.transform, 110, 0, 320, CoinIconSize + 20);
        return amount;
    }

    /// <summary>A picture from the shipped sprites, drawn whole in a square of <paramref name="size"/>.</summary>
    public static Image Sprite(Transform parent, string name, string path, float size)
    {
        var img = DialogLayout.NewImage(parent, name, Color.White);
        img.sprite = Resources.Load<Sprite>(path);
        img.preserveAspect = true;
        img.raycastTarget = false;
        DialogLayout.Place(img.transform, 0, 0, size, size);
        return img;
    }

    /// <summary>The round close button in the panel's top-right corner.</summary>
    public static Button CloseButton(Transform panel, float panelHeight)
    {
        var bg = DialogLayout.NewImage(panel, "Close", Palette.PanelRaised, ImageShape.Ellipse);
        var inset = Palette.DialogPadding * 0.5f + CloseSize / 2;
        DialogLayout.Place(bg.transform, Palette.DialogWidth / 2 - inset, panelHeight / 2 - inset, CloseSize, CloseSize);
        var icon = Sprite(bg.transform, "Icon", "Sprites/Icons/close", CloseSize * 0.5f);
        icon.color = Palette.Text;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.transition = Transition.ColorTintAndScale;
        return button;
    }

    /// <summary>A green button with white text, for claims and free offers.</summary>
    public static (Button Button, Text Label) GreenButton(Transform panel, string name, string label, float y)
    {
        var (button, text) = DialogLayout.NewButton(panel, name, label, Palette.GreenDark, y);
        text.color = Palette.Text;
        return (button, text);
    }

    /// <summary>A quiet button on the raised panel colour, for the way out.</summary>
    public static (Button Button, Text Label) QuietButton(Transform panel, string name, string label, float y)
    {
        var (button, text) = DialogLayout.NewButton(panel, name, label, Palette.PanelRaised, y);
        text.color = Palette.Text;
        return (button, text);
    }

    /// <summary>A small quiet pill for a secondary way on (a link): light text on a sunken face.</summary>
    public static (Button Button, Text Label) LinkButton(Transform panel, string name, string label, float y, float x = 0, float width = 440)
    {
        var (button, text) = DialogLayout.NewButton(panel, name, label, Palette.PanelSunken, y);
        DialogLayout.Place(button.transform, x, y, width, 88);
        text.fontSize = Palette.SmallSize;
        text.color = Palette.AmberLight;
        return (button, text);
    }

    /// <summary>An icon at the left end of a button, its label shifted to make room.</summary>
    public static void WithIcon(Button button, Text label, string path)
    {
        var icon = Sprite(button.transform, "Icon", path, 72);
        icon.transform.anchorMin = icon.transform.anchorMax = new Vector2(0, 0.5f);
        icon.transform.anchoredPosition = new Vector2(80, 0);
        // The label's box starts past the icon, so a long label never runs into it.
        label.transform.anchoredPosition = new Vector2(60, 0);
        label.transform.sizeDelta = new Vector2(-120, 0);
    }
}
