// The game's one palette and size table: every colour and reference-pixel size the screens use.
using Quillix.Engine;

namespace KORVANE.THEMES;

public static class Palette
{
    // Backdrop: a calm deep indigo with a soft light from the top.
    public static readonly Color BackdropTop = Color.Hex("#312E81");
    public static readonly Color BackdropBottom = Color.Hex("#1E1B4B");

    public static readonly Color Panel = Color.Hex("#3730A3");
    public static readonly Color PanelRaised = Color.Hex("#4338CA");
    public static readonly Color PanelSunken = Color.Hex("#272366");
    public static readonly Color Shadow = Color.Black.WithAlpha(0.28f);
    public static readonly Color Outline = Color.White.WithAlpha(0.18f);

    /// <summary>The primary action.</summary>
    public static readonly Color Amber = Color.Hex("#F59E0B");
    public static readonly Color AmberLight = Color.Hex("#FCD34D");

    /// <summary>Correct and claim; the dark shade carries white text at readable contrast.</summary>
    public static readonly Color Green = Color.Hex("#4ADE80");
    public static readonly Color GreenDark = Color.Hex("#15803D");

    /// <summary>Wrong answers and lives.</summary>
    public static readonly Color Coral = Color.Hex("#FB7185");
    public static readonly Color CoralDark = Color.Hex("#BE123C");

    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Color.White.WithAlpha(0.72f);
    public static readonly Color Ink = Color.Hex("#1E1B4B");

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
    public static readonly Color DialogPanel = Color.Hex("#312E81");
    /// <summary>The darkening behind an open dialog.</summary>
    public static readonly Color Overlay = Color.Black.WithAlpha(0.7f);
    public static readonly Color ToastBackground = Color.Hex("#111034").WithAlpha(0.92f);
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
}
