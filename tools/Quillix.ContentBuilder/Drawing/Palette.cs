/*
 * Keeps the colours used by the drawing code in one place, with helpers to derive lighter and
 * darker shades. ForShape matches symbol names exactly, including case, and gives an unknown name
 * IndigoSoft instead of failing. A new symbol therefore needs an entry here as well as an outline
 * in SymbolArt.ShapePath.
 */
using SkiaSharp;

namespace Quillix.ContentBuilder.Drawing;

/// <summary>The game's colours: deep indigo backdrop, amber accent, green for right, coral for wrong.</summary>
public static class Palette
{
    public static readonly SKColor IndigoDeep = SKColor.Parse("#1E1B4B");
    public static readonly SKColor Indigo = SKColor.Parse("#312E81");
    public static readonly SKColor IndigoMid = SKColor.Parse("#4338CA");
    public static readonly SKColor IndigoSoft = SKColor.Parse("#6366F1");
    public static readonly SKColor IndigoPale = SKColor.Parse("#E0E7FF");
    public static readonly SKColor Card = SKColor.Parse("#F5F3FF");
    public static readonly SKColor CardEdge = SKColor.Parse("#C7D2FE");
    /// <summary>
    /// Same value as IndigoDeep but a separate field, so text and outlines can change without
    /// touching the backdrop.
    /// </summary>
    public static readonly SKColor Ink = SKColor.Parse("#1E1B4B");
    public static readonly SKColor Amber = SKColor.Parse("#F59E0B");
    public static readonly SKColor AmberLight = SKColor.Parse("#FBBF24");
    public static readonly SKColor AmberPale = SKColor.Parse("#FEF3C7");
    public static readonly SKColor Green = SKColor.Parse("#22C55E");
    public static readonly SKColor GreenDark = SKColor.Parse("#15803D");
    public static readonly SKColor Coral = SKColor.Parse("#F87171");
    public static readonly SKColor Rose = SKColor.Parse("#FB7185");
    public static readonly SKColor White = SKColors.White;
    /// <summary>
    /// Black at alpha 90 of 255, about 35 percent; Painter.Panel blurs it.
    /// </summary>
    public static readonly SKColor Shadow = new(0, 0, 0, 90);

    /// <summary>Each symbol shape keeps one colour everywhere; the shape alone already tells them apart.</summary>
    public static SKColor ForShape(string shape) => shape switch
    {
        "circle" => SKColor.Parse("#F97316"),
        "square" => SKColor.Parse("#2563EB"),
        "triangle" => SKColor.Parse("#16A34A"),
        "star" => SKColor.Parse("#FACC15"),
        "hexagon" => SKColor.Parse("#7C3AED"),
        "diamond" => SKColor.Parse("#0EA5E9"),
        "heart" => SKColor.Parse("#F43F5E"),
        "moon" => SKColor.Parse("#0D9488"),
        "bolt" => SKColor.Parse("#D946EF"),
        "drop" => SKColor.Parse("#B45309"),
        _ => IndigoSoft,
    };

    /// <summary>
    /// Moves each channel the given share of its way to 255; the cast drops the fraction, so 100 at
    /// 0.3 gives 146. The amount must stay within 0 to 1, and alpha is kept.
    /// </summary>
    public static SKColor Lighten(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount),
        (byte)(c.Green + (255 - c.Green) * amount),
        (byte)(c.Blue + (255 - c.Blue) * amount),
        c.Alpha);

    /// <summary>
    /// Scales each channel towards 0: 245 at 0.25 gives 183. The amount must lie within 0 to 1 here
    /// too.
    /// </summary>
    public static SKColor Darken(SKColor c, float amount) => new(
        (byte)(c.Red * (1 - amount)),
        (byte)(c.Green * (1 - amount)),
        (byte)(c.Blue * (1 - amount)),
        c.Alpha);
}
