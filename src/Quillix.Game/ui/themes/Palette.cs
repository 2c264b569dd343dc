// The game's one palette and size table: every colour and reference-pixel size the screens use. Each
// colour is read through the theme in force: a theme's colour code of the same name takes its place.
using Quillix.Engine;

namespace KORVANE.THEMES;

public static class Palette
{
    // Backdrop: a calm deep indigo with a soft light from the top.
    public static Color BackdropTop => VeskLocalization.ColorOr(nameof(BackdropTop), Designed.BackdropTop);
    public static Color BackdropBottom => VeskLocalization.ColorOr(nameof(BackdropBottom), Designed.BackdropBottom);

    public static Color Panel => VeskLocalization.ColorOr(nameof(Panel), Designed.Panel);
    public static Color PanelRaised => VeskLocalization.ColorOr(nameof(PanelRaised), Designed.PanelRaised);
    public static Color PanelSunken => VeskLocalization.ColorOr(nameof(PanelSunken), Designed.PanelSunken);
    public static Color Shadow => VeskLocalization.ColorOr(nameof(Shadow), Designed.Shadow);
    public static Color Outline => VeskLocalization.ColorOr(nameof(Outline), Designed.Outline);

    /// <summary>The primary action.</summary>
    public static Color Amber => VeskLocalization.ColorOr(nameof(Amber), Designed.Amber);
    public static Color AmberLight => VeskLocalization.ColorOr(nameof(AmberLight), Designed.AmberLight);

    /// <summary>Correct and claim; the dark shade carries white text at readable contrast.</summary>
    public static Color Green => VeskLocalization.ColorOr(nameof(Green), Designed.Green);
    public static Color GreenDark => VeskLocalization.ColorOr(nameof(GreenDark), Designed.GreenDark);

    /// <summary>Wrong answers and lives.</summary>
    public static Color Coral => VeskLocalization.ColorOr(nameof(Coral), Designed.Coral);
    public static Color CoralDark => VeskLocalization.ColorOr(nameof(CoralDark), Designed.CoralDark);

    public static Color Text => VeskLocalization.ColorOr(nameof(Text), Designed.Text);
    public static Color TextMuted => VeskLocalization.ColorOr(nameof(TextMuted), Designed.TextMuted);
    public static Color Ink => VeskLocalization.ColorOr(nameof(Ink), Designed.Ink);

    /// <summary>Locked and not yet playable parts of the maps.</summary>
    public static Color Disabled => VeskLocalization.ColorOr(nameof(Disabled), Designed.Disabled);
    public static Color LockedRow => VeskLocalization.ColorOr(nameof(LockedRow), Designed.LockedRow);

    // Sizes in reference pixels (1080 × 1920).
    public const float ScreenWidth = 1080f;
    public const float ScreenHeight = 1920f;
    public const float Margin = 48f;
    public const float Corner = 36f;
    public const float CornerSmall = 24f;
    public const float ShadowOffset = 10f;

    public const float TitleSize = 72f;
    public const float SubtitleSize = 44f;
    public const float BodySize = 48f;
    public const float SmallSize = 44f;
    /// <summary>The player's text size enlarges texts up to this size: larger type (digits on keys, amounts) keeps its shape.</summary>
    public const float LargestScaledText = 110f;

    public const float KeyWidth = 300f;
    public const float KeyHeight = 150f;
    public const float KeyGap = 24f;
    public const float KeyDigitSize = 84f;
    public const float KeyIconSize = 72f;

    public const float BoxWidth = 130f;
    public const float BoxHeight = 160f;
    public const float BoxGap = 20f;
    public const float BoxDigitSize = 96f;

    public const float CheckHeight = 150f;
    public const float CheckIconSize = 88f;

    public const float CardWidth = 168f;
    public const float CardHeight = 210f;
    public const float CardGap = 28f;
    public const float CardNumberSize = 96f;
    public const float PriceSize = 40f;

    public const float HeartSize = 104f;
    public const float HeartGap = 20f;

    public const float PictureSize = 720f;

    // Dialogs and the toast.
    public static Color DialogPanel => VeskLocalization.ColorOr(nameof(DialogPanel), Designed.DialogPanel);
    /// <summary>The darkening behind an open dialog.</summary>
    public static Color Overlay => VeskLocalization.ColorOr(nameof(Overlay), Designed.Overlay);
    public static Color ToastBackground => VeskLocalization.ColorOr(nameof(ToastBackground), Designed.ToastBackground);
    public const float DialogWidth = 920f;
    public const float DialogCorner = 44f;
    public const float DialogPadding = 60f;
    public const float DialogIconSize = 200f;
    public const float ButtonTextSize = 56f;
    public const float ButtonHeight = 140f;
    public const float ButtonWidth = 520f;
    public const float ButtonCorner = 70f;
    public const float ToastWidth = 900f;
    public const float ToastHeight = 150f;
    public const float ToastTextSize = 48f;

    /// <summary>The look the screens were designed with (the default theme).</summary>
    public static class Designed
    {
        public static readonly Color BackdropTop = Color.Hex("#312E81");
        public static readonly Color BackdropBottom = Color.Hex("#1E1B4B");
        public static readonly Color Panel = Color.Hex("#3730A3");
        public static readonly Color PanelRaised = Color.Hex("#4338CA");
        public static readonly Color PanelSunken = Color.Hex("#272366");
        public static readonly Color Shadow = Color.Black.WithAlpha(0.28f);
        public static readonly Color Outline = Color.White.WithAlpha(0.18f);
        public static readonly Color Amber = Color.Hex("#F59E0B");
        public static readonly Color AmberLight = Color.Hex("#FCD34D");
        public static readonly Color Green = Color.Hex("#4ADE80");
        public static readonly Color GreenDark = Color.Hex("#15803D");
        public static readonly Color Coral = Color.Hex("#FB7185");
        public static readonly Color CoralDark = Color.Hex("#BE123C");
        public static readonly Color Text = Color.White;
        public static readonly Color TextMuted = Color.White.WithAlpha(0.72f);
        public static readonly Color Ink = Color.Hex("#1E1B4B");
        public static readonly Color Disabled = Color.Hex("#A5A8D8");
        public static readonly Color LockedRow = Color.Hex("#2A2670");
        public static readonly Color DialogPanel = Color.Hex("#312E81");
        public static readonly Color Overlay = Color.Black.WithAlpha(0.7f);
        public static readonly Color ToastBackground = Color.Hex("#111034").WithAlpha(0.92f);
    }
}
