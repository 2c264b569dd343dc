/*
 * Holds the SkiaSharp drawing helpers that the renderers build on. Text methods are instance
 * members because they need the loaded typeface, while paints, panels, bitmaps and file output are
 * static. Render is the full path for one image: it creates a bitmap, lets the caller's action
 * draw on a canvas over it, then hands the pixels to SavePng. Font, Fill, Stroke and NewBitmap
 * return new disposable objects that the caller owns.
 */
using SkiaSharp;

namespace Quillix.ContentBuilder.Drawing;

/// <summary>Shared drawing helpers: one font, rounded panels with soft shadows, centred text, PNG output.</summary>
public sealed class Painter(SKTypeface typeface)
{
    public SKTypeface Typeface { get; } = typeface;

    public static Painter FromFile(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"font file not found: {fontPath}", fontPath);
        // SKTypeface.FromFile gives null for a file it can't read as a font, so a bad font stops
        // here and not at the first text drawn.
        var typeface = SKTypeface.FromFile(fontPath) ?? throw new InvalidDataException($"not a usable font: {fontPath}");
        return new Painter(typeface);
    }

    public SKFont Font(float size) => new(Typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public float TextWidth(string text, float size)
    {
        using var font = Font(size);
        return font.MeasureText(text);
    }

    /// <summary>Draws text centred on (cx, cy), optically centred on the digits' height.</summary>
    public void CenteredText(SKCanvas canvas, string text, float cx, float cy, float size, SKColor color, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = Font(size);
        font.MeasureText(text, out SKRect bounds);
        // Bounds are measured relative to the baseline with y pointing down, so digits reaching
        // from -40 to 0 have MidY -20 and the baseline lands 20 below cy.
        float baseline = cy - bounds.MidY;
        // The outline goes down first so that the fill covers its inner half and the glyphs keep
        // their full weight.
        if (outline is { } o && outlineWidth > 0)
        {
            using var stroke = Stroke(o, outlineWidth);
            canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, stroke);
        }
        using var paint = Fill(color);
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
    }

    /// <summary>Largest size up to <paramref name="size"/> at which the text fits <paramref name="maxWidth"/>.</summary>
    public float FitSize(string text, float size, float maxWidth, float minSize)
    {
        float w = TextWidth(text, size);
        // Width grows about linearly with size: at size 60, a text 120 wide with 110 allowed gets
        // 55. The minimum wins over the fit, so a very long text can still be wider than maxWidth.
        return w <= maxWidth ? size : Math.Max(minSize, size * maxWidth / w);
    }

    public static void Panel(SKCanvas canvas, SKRect rect, float radius, SKColor fill, SKColor? edge = null, float shadow = 10, float edgeWidth = 3)
    {
        if (shadow > 0)
        {
            using var sp = Fill(Palette.Shadow);
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadow * 0.6f);
            var r = rect;
            // The shadow is the same rectangle moved down by half its strength, so callers need
            // free space mainly below the panel.
            r.Offset(0, shadow * 0.5f);
            canvas.DrawRoundRect(r, radius, radius, sp);
        }
        using (var p = Fill(fill)) canvas.DrawRoundRect(rect, radius, radius, p);
        if (edge is { } e)
        {
            using var s = Stroke(e, edgeWidth);
            var inner = rect;
            // A stroke is centred on its path, so shrinking by half the edge width keeps the whole
            // edge inside rect.
            inner.Inflate(-edgeWidth / 2, -edgeWidth / 2);
            canvas.DrawRoundRect(inner, radius, radius, s);
        }
    }

    /// <summary>The backdrop gradient of the game's screens.</summary>
    public static void Backdrop(SKCanvas canvas, SKRect rect, float radius = 0)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Right, rect.Bottom),
            [Palette.IndigoDeep, Palette.Indigo], SKShaderTileMode.Clamp);
        if (radius > 0) canvas.DrawRoundRect(rect, radius, radius, paint);
        else canvas.DrawRect(rect, paint);
    }

    public static SKBitmap NewBitmap(int width, int height) => new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static void SavePng(SKBitmap bitmap, string path)
    {
        // The path needs a directory part, because CreateDirectory rejects an empty string.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var pixmap = bitmap.PeekPixels();
        // Encoding comes before File.Create, which truncates, so a failed encode leaves an
        // existing file untouched.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"could not encode {path}");
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Draws into a new transparent bitmap and writes it as PNG.</summary>
    public static void Render(string path, int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = NewBitmap(width, height);
        // The canvas is disposed before the pixels are read. If draw throws, no file is written.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        SavePng(bitmap, path);
    }
}
