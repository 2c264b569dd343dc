// Colours and sizes of dialogs and the toast (reference pixels, 1080 x 1920), kept in one place.
using Quillix.Engine;

namespace Quillix.Game;

public static class DialogStyle
{
    public static readonly Color Backdrop = Color.Hex("#1E1B4B");
    public static readonly Color Panel = Color.Hex("#312E81");
    public static readonly Color PanelInner = Color.Hex("#3730A3");
    public static readonly Color Shadow = Color.Black.WithAlpha(0.3f);
    public static readonly Color Amber = Color.Hex("#F59E0B");
    public static readonly Color Green = Color.Hex("#22C55E");
    public static readonly Color Coral = Color.Hex("#FB7185");
    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Color.White.WithAlpha(0.8f);

    /// <summary>Dark text on the amber and green buttons (contrast well above 4.5 : 1).</summary>
    public static readonly Color Ink = Color.Hex("#1E1B4B");

    /// <summary>The darkening behind an open dialog.</summary>
    public static readonly Color Overlay = Color.Black.WithAlpha(0.7f);

    public const float PanelWidth = 920f;
    public const float CornerRadius = 44f;
    public const float ShadowOffset = 12f;
    public const float Padding = 60f;
    public const float TitleSize = 72f;
    public const float BodySize = 48f;
    public const float ButtonTextSize = 56f;
    public const float ButtonHeight = 140f;
    public const float ButtonWidth = 520f;
    public const float ButtonCornerRadius = 70f;
    public const float IconSize = 200f;

    public const float ToastWidth = 900f;
    public const float ToastHeight = 150f;
    public const float ToastTextSize = 48f;
    public static readonly Color ToastBackground = Color.Hex("#111034").WithAlpha(0.92f);
}
