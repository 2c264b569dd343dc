/*
 * Draws the game's fixed sprites, plus the hint and category pictures that depend on the
 * catalogue. WriteAll goes through the fixed set, while ContentBuild.Run calls HintPicture and
 * CategoryBadge itself. Each picture passes its path, its size and a drawing callback to
 * Painter.Render, and the callback paints on the canvas it receives. Paint order does the
 * layering, since a later shape covers an earlier one. Coin and Medallion take a centre and a
 * radius, so they are reused at several sizes. Methods that print text are instance methods
 * because they need the painter's font.
 */
using SkiaSharp;

namespace Quillix.ContentBuilder.Drawing;

/// <summary>
/// The game's sprites in one style: soft gradients, a dark-ink outline where a shape must stand
/// out, amber for coins and rewards, green for done, coral for lives. Icons are white glyphs on
/// transparency so the screens can tint them.
/// </summary>
public sealed partial class Artwork(Painter painter)
{
    /// <summary>Prizes printed on the wheel, segment 0 first (0: spin again). The spin dialog's prize list must match.</summary>
    public static readonly int[] WheelPrizes = [0, 10, 25, 50, 15, 100, 20, 30];

    /// <summary>
    /// Picked by category index, wrapping round after six, so a seventh category would be green
    /// again.
    /// </summary>
    private static readonly SKColor[] CategoryColors =
    [
        SKColor.Parse("#22C55E"), SKColor.Parse("#0EA5E9"), SKColor.Parse("#8B5CF6"),
        SKColor.Parse("#F59E0B"), SKColor.Parse("#F43F5E"), SKColor.Parse("#6366F1"),
    ];

    /// <summary>A hint card face: the symbol alone on a transparent square.</summary>
    public static void HintPicture(string path, string shape) =>
        Painter.Render(path, 256, 256, c => SymbolArt.Draw(c, shape, 128, 128, 210));

    /// <summary>
    /// The index counts from 0, while the number printed on the badge is index + 1.
    /// </summary>
    public void CategoryBadge(string path, string title, int index)
    {
        SKColor color = CategoryColors[index % CategoryColors.Length];
        Painter.Render(path, 420, 440, c =>
        {
            // Drawn back to front: the medallion covers the ribbon's upper part, and the title
            // plate, from y = 332, covers the medallion's foot and the ribbon's ends.
            Ribbon(c, 210, 300, color);
            Medallion(c, 210, 190, 160, color);
            painter.CenteredText(c, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 210, 182, 150, Palette.White, Palette.Darken(color, 0.45f), 10);
            var plate = new SKRect(20, 332, 400, 418);
            Painter.Panel(c, plate, 40, Palette.IndigoDeep, color, 8, 5);
            painter.CenteredText(c, title, 210, 375, painter.FitSize(title, 54, 340, 40), Palette.White);
        });
    }

    /// <summary>
    /// A raised disc shared by the category badges and the rank medals. Apart from the shadow's
    /// fixed offset and blur, its measures follow r, so it can be drawn at any size.
    /// </summary>
    private static void Medallion(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        // Painted first and 8 pixels lower, so that only its lower edge shows from under the disc.
        using (var shadow = Painter.Fill(Palette.Shadow))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawCircle(cx, cy + 8, r, shadow);
        }
        // The rim fills the whole radius, and the face then covers its inner 0.8. With r = 160 the
        // face has a radius of 128 and a band of 32 stays visible.
        using (var rim = new SKPaint { IsAntialias = true })
        {
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r),
                [Palette.Lighten(color, 0.45f), Palette.Darken(color, 0.25f)], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, rim);
        }
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r),
                [color, Palette.Darken(color, 0.2f)], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r * 0.8f, face);
        }
        // Centred on the line where face meets rim, so it hides the join.
        using var ring = Painter.Stroke(new SKColor(255, 255, 255, 120), r * 0.04f);
        c.DrawCircle(cx, cy, r * 0.8f, ring);
    }

    /// <summary>
    /// Draws two tails that mirror each other about cx; the side factor of -1 or 1 flips the x
    /// offsets alone.
    /// </summary>
    private static void Ribbon(SKCanvas c, float cx, float top, SKColor color)
    {
        foreach (int side in new[] { -1, 1 })
        {
            using var path = new SKPath();
            path.MoveTo(cx + side * 20, top - 60);
            path.LineTo(cx + side * 95, top - 20);
            path.LineTo(cx + side * 120, top + 70);
            // This corner lies above its two neighbours, which cuts the notch into the end of the
            // tail.
            path.LineTo(cx + side * 85, top + 50);
            path.LineTo(cx + side * 60, top + 85);
            path.Close();
            using var p = Painter.Fill(Palette.Darken(color, 0.3f));
            c.DrawPath(path, p);
        }
    }

    /// <summary>
    /// Writes the sprites whose content does not depend on the catalogue. File names are fixed
    /// here, and the folders come from ContentPaths.
    /// </summary>
    public void WriteAll(string outDir)
    {
        string S(string name) => Path.Combine(outDir, ContentPaths.Sprites, name + ".png");
        Painter.Render(S("Coin"), 256, 256, c => Coin(c, 128, 128, 118));
        Painter.Render(S("Heart"), 256, 256, c => Heart(c, 128, 132, 220, false));
        Painter.Render(S("HeartBroken"), 256, 256, c => Heart(c, 128, 132, 220, true));
        Painter.Render(S("HintCardBack"), 240, 300, HintCardBack);
        // Uses the same rectangle and corner radius as HintCardBack, so the two faces of a card
        // match in outline.
        Painter.Render(S("HintCardFront"), 240, 300, c => Painter.Panel(c, new SKRect(10, 8, 230, 286), 30, Palette.White, Palette.CardEdge, 8, 5));
        Painter.Render(S("Lock"), 256, 256, Lock);
        Painter.Render(S("Tick"), 256, 256, c => Tick(c, 128, 128, 112));
        Painter.Render(S("Star"), 256, 256, c => StarShape(c, 128, 134, 118, Palette.AmberLight, Palette.Amber));
        // Passes translucent colours, which StarShape also reads as the sign to use a pale
        // outline.
        Painter.Render(S("StarEmpty"), 256, 256, c => StarShape(c, 128, 134, 118, new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 40)));
        SKColor[] medals = [SKColor.Parse("#FBBF24"), SKColor.Parse("#CBD5E1"), SKColor.Parse("#D97706")];
        for (int rank = 1; rank <= 3; rank++)
        {
            // A for loop shares one variable between its rounds, so the copy gives each callback a
            // value of its own. Ranks start at 1, hence r - 1 for the colour.
            int r = rank;
            Painter.Render(S($"Medal_{rank}"), 280, 340, c => Medal(c, r, medals[r - 1]));
        }
        Painter.Render(S("SpinWheel"), 840, 840, c => SpinWheel(c, 420, 420, 400));
        Painter.Render(S("SpinPointer"), 140, 180, SpinPointer);
        Painter.Render(S("QuestionMark"), 256, 256, c => SymbolArt.QuestionTile(painter, c, new SKRect(14, 14, 242, 242), 180));
        Painter.Render(S("ProfileDefault"), 200, 200, ProfileDefault);
        Painter.Render(S("AppIcon"), 512, 512, AppIcon);
        Painter.Render(S("Watermark"), 360, 96, Watermark);
        Painter.Render(Path.Combine(outDir, ContentPaths.Share), 1000, 1000, SharePicture);
        Painter.Render(Path.Combine(outDir, ContentPaths.Champion), 1000, 1000, Champion);
        SKColor[] gifts = [Palette.Amber, Palette.Green, Palette.Rose];
        for (int g = 0; g < 3; g++)
        {
            // Copied for the callbacks, as with the medals. Each g yields two files, such as 0.png
            // and 0_open.png, in the same colour.
            int gi = g;
            Painter.Render(Path.Combine(outDir, ContentPaths.Gifts, $"{g}.png"), 320, 320, c => Gift(c, gifts[gi], false));
            Painter.Render(Path.Combine(outDir, ContentPaths.Gifts, $"{g}_open.png"), 320, 320, c => Gift(c, gifts[gi], true));
        }
        // The icon's name becomes its file name, so adding an entry to Icons.All adds a file
        // without a change here.
        foreach (var (name, draw) in Icons.All)
        {
            Painter.Render(Path.Combine(outDir, ContentPaths.Icons, name + ".png"), 128, 128, c => draw(c));
        }
    }

    // ---- pieces ----

    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        // Measures are fractions of r, so the same code draws the 118 pixel sprite and the 30
        // pixel coin on the wheel.
        using (var rim = new SKPaint { IsAntialias = true })
        {
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r),
                [SKColor.Parse("#FDE68A"), SKColor.Parse("#D97706")], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, rim);
        }
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r),
                [Palette.AmberLight, Palette.Amber], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r * 0.8f, face);
        }
        using (var star = new SKPath())
        {
            SymbolArt.Star(star, cx, cy + r * 0.04f, r * 0.5f, r * 0.22f, 5);
            using var p = Painter.Fill(SKColor.Parse("#FEF3C7"));
            c.DrawPath(star, p);
            using var e = Painter.Stroke(SKColor.Parse("#B45309"), r * 0.05f);
            c.DrawPath(star, e);
        }
        using var edge = Painter.Stroke(SKColor.Parse("#92400E"), r * 0.05f);
        // The stroke is 0.05r wide, so pulling its centre in by half of that puts its outer side
        // exactly at r. With r = 118 it is 5.9 wide and centred at 115.05.
        c.DrawCircle(cx, cy, r - r * 0.025f, edge);
    }

    /// <summary>
    /// Draws a whole rose heart with a highlight or, when broken, two grey halves. The broken case
    /// returns early and so gets no highlight.
    /// </summary>
    private static void Heart(SKCanvas c, float cx, float cy, float size, bool broken)
    {
        using var path = SymbolArt.ShapePath("heart", cx, cy, size);
        SKColor top = broken ? SKColor.Parse("#94A3B8") : Palette.Rose;
        SKColor bottom = broken ? SKColor.Parse("#64748B") : SKColor.Parse("#E11D48");
        if (broken)
        {
            // Two halves pushed apart along a zigzag crack.
            using var crack = new SKPath();
            // The zigzag runs down the middle, and the outline then goes round the far left side.
            // The shape therefore covers what lies left of the crack, and reaches a full size
            // beyond the centre so that it takes in the heart's outer edge.
            crack.MoveTo(cx + 6, cy - size);
            crack.LineTo(cx + 6, cy - size * 0.3f);
            crack.LineTo(cx - 14, cy - size * 0.05f);
            crack.LineTo(cx + 12, cy + size * 0.15f);
            crack.LineTo(cx - 4, cy + size);
            crack.LineTo(cx - size, cy + size);
            crack.LineTo(cx - size, cy - size);
            crack.Close();
            // Cutting one outline with one shape twice makes the halves fit: Intersect keeps the
            // part left of the crack, Difference keeps the rest.
            using var left = path.Op(crack, SKPathOp.Intersect);
            using var right = path.Op(crack, SKPathOp.Difference);
            c.Save();
            // The transform set last acts first, so the half moves 8 pixels left and then turns 8°
            // anticlockwise about a point low in the heart. The gap therefore opens widest at the
            // top.
            c.RotateDegrees(-8, cx, cy + size * 0.4f);
            c.Translate(-8, 0);
            FillHeart(c, left, cy, size, top, bottom);
            c.Restore();
            // A fresh save, so the right half gets the mirrored transform without the left one's
            // still in force.
            c.Save();
            c.RotateDegrees(8, cx, cy + size * 0.4f);
            c.Translate(8, 0);
            FillHeart(c, right, cy, size, top, bottom);
            c.Restore();
            return;
        }
        FillHeart(c, path, cy, size, top, bottom);
        using var gloss = Painter.Fill(new SKColor(255, 255, 255, 120));
        c.DrawOval(new SKRect(cx - size * 0.33f, cy - size * 0.3f, cx - size * 0.12f, cy - size * 0.16f), gloss);
    }

    /// <summary>
    /// Fills and outlines a heart or one half of it. The gradient spans the full heart from cy -
    /// size / 2 to cy + size / 2, so both halves are shaded over the same range.
    /// </summary>
    private static void FillHeart(SKCanvas c, SKPath path, float cy, float size, SKColor top, SKColor bottom)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - size / 2), new SKPoint(0, cy + size / 2), [top, bottom], SKShaderTileMode.Clamp);
        c.DrawPath(path, p);
        using var e = Painter.Stroke(Palette.Darken(bottom, 0.35f), 6);
        c.DrawPath(path, e);
    }

    private void HintCardBack(SKCanvas c)
    {
        var rect = new SKRect(10, 8, 230, 286);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [Palette.IndigoMid, Palette.Indigo], SKShaderTileMode.Clamp);
            using var shadow = Painter.Fill(Palette.Shadow);
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            // SKRect is a struct, so this is a copy and the offset leaves the card's own rectangle
            // in place.
            var sr = rect;
            sr.Offset(0, 5);
            c.DrawRoundRect(sr, 30, 30, shadow);
            c.DrawRoundRect(rect, 30, 30, p);
        }
        using (var inner = Painter.Stroke(Palette.AmberLight, 6))
        {
            // Also a copy; the negative inflate shrinks it by 16 on each side, which sets the
            // amber frame inside the edge.
            var ir = rect;
            ir.Inflate(-16, -16);
            c.DrawRoundRect(ir, 20, 20, inner);
        }
        painter.CenteredText(c, "?", rect.MidX, rect.MidY, 170, Palette.AmberLight);
    }

    private static void Lock(SKCanvas c)
    {
        using (var shackle = Painter.Stroke(SKColor.Parse("#CBD5E1"), 26))
        {
            // Starting at 180° and sweeping 180° clockwise gives the upper half of the oval. It
            // ends near y = 89, where the two straight legs take over.
            c.DrawArc(new SKRect(70, 28, 186, 150), 180, 180, false, shackle);
            c.DrawLine(70, 90, 70, 120, shackle);
            c.DrawLine(186, 90, 186, 120, shackle);
        }
        // The body starts at y = 110 and is painted after the shackle, so it hides the legs' ends
        // at 120.
        var body = new SKRect(40, 110, 216, 240);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom), [Palette.AmberLight, Palette.Amber], SKShaderTileMode.Clamp);
            c.DrawRoundRect(body, 30, 30, p);
        }
        using (var e = Painter.Stroke(SKColor.Parse("#92400E"), 6)) c.DrawRoundRect(body, 30, 30, e);
        using var hole = Painter.Fill(Palette.IndigoDeep);
        // The keyhole is a circle with a slot below it. The slot starts at y = 170, inside the
        // circle that reaches 182, so they join without a gap.
        c.DrawCircle(128, 164, 18, hole);
        c.DrawRoundRect(new SKRect(120, 170, 136, 210), 6, 6, hole);
    }

    /// <summary>
    /// Draws a green disc with a white check mark, sized by r.
    /// </summary>
    public static void Tick(SKCanvas c, float cx, float cy, float r)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), [SKColor.Parse("#4ADE80"), Palette.GreenDark], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        using var pen = Painter.Stroke(Palette.White, r * 0.2f);
        using var path = new SKPath();
        // Three points make the mark: left, bottom, upper right. With r = 112 about (128, 128)
        // they are near (78, 130), (117, 168) and (184, 92), and the pen is 22.4 wide.
        path.MoveTo(cx - r * 0.45f, cy + r * 0.02f);
        path.LineTo(cx - r * 0.1f, cy + r * 0.36f);
        path.LineTo(cx + r * 0.5f, cy - r * 0.32f);
        c.DrawPath(path, pen);
    }

    /// <summary>
    /// Used for both the earned and the empty star; the colours passed in decide which outline it
    /// gets.
    /// </summary>
    private static void StarShape(SKCanvas c, float cx, float cy, float r, SKColor top, SKColor bottom)
    {
        using var path = new SKPath();
        SymbolArt.Star(path, cx, cy, r, r * 0.46f, 5);
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), [top, bottom], SKShaderTileMode.Clamp);
        c.DrawPath(path, p);
        // A translucent bottom colour marks the empty star, which gets a faint white edge, while
        // an opaque one gets brown.
        using var e = Painter.Stroke(bottom.Alpha < 255 ? new SKColor(255, 255, 255, 90) : SKColor.Parse("#B45309"), 6);
        c.DrawPath(path, e);
    }

    /// <summary>
    /// Layout is fixed for the 280 × 340 canvas, with x = 140 as its middle.
    /// </summary>
    private void Medal(SKCanvas c, int rank, SKColor color)
    {
        SKColor[] ribbons = [Palette.IndigoSoft, Palette.Rose];
        using (var left = new SKPath())
        {
            left.MoveTo(70, 0); left.LineTo(130, 0); left.LineTo(165, 140); left.LineTo(105, 140); left.Close();
            using var p = Painter.Fill(ribbons[0]);
            c.DrawPath(left, p);
        }
        using (var right = new SKPath())
        {
            // Mirrors the left strip about x = 140, so 70 becomes 210 and 165 becomes 115. Drawn
            // second, it lies in front where the two cross.
            right.MoveTo(210, 0); right.LineTo(150, 0); right.LineTo(115, 140); right.LineTo(175, 140); right.Close();
            using var p = Painter.Fill(ribbons[1]);
            c.DrawPath(right, p);
        }
        // The disc's top is at 215 - 110 = 105, so it covers the strips' cut ends at y = 140.
        Medallion(c, 140, 215, 110, color);
        painter.CenteredText(c, rank.ToString(System.Globalization.CultureInfo.InvariantCulture), 140, 212, 120, Palette.White, Palette.Darken(color, 0.5f), 10);
    }

    /// <summary>
    /// Paints the wheel from the back: shadow, segments, rim, dots, labels, hub. The number of
    /// segments and their angle follow WheelPrizes, so eight prizes give 45° each.
    /// </summary>
    private void SpinWheel(SKCanvas c, float cx, float cy, float r)
    {
        int n = WheelPrizes.Length;
        float sweep = 360f / n;
        var oval = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using (var shadow = Painter.Fill(Palette.Shadow))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawCircle(cx, cy + 8, r - 6, shadow);
        }
        // Indexed by segment, so it needs at least as many colours as WheelPrizes has entries; a
        // ninth prize calls for a ninth colour.
        SKColor[] fills = [Palette.Amber, Palette.IndigoSoft, SKColor.Parse("#0EA5E9"), Palette.Rose, Palette.Green, SKColor.Parse("#8B5CF6"), SKColor.Parse("#F97316"), SKColor.Parse("#14B8A6")];
        for (int i = 0; i < n; i++)
        {
            // Segment i is centred i × 45° clockwise from the top.
            float start = -90 - sweep / 2 + i * sweep;
            using var seg = new SKPath();
            seg.MoveTo(cx, cy);
            // Angles count clockwise from three o'clock, so -90 is the top and segment 0 runs from
            // -112.5 to -67.5. Without a forced move, the arc is joined to the centre by a line,
            // and Close adds the other side of the wedge.
            seg.ArcTo(new SKRect(cx - r * 0.93f, cy - r * 0.93f, cx + r * 0.93f, cy + r * 0.93f), start, sweep, false);
            seg.Close();
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [Palette.Lighten(fills[i], 0.25f), fills[i]], SKShaderTileMode.Clamp);
            c.DrawPath(seg, p);
            using var e = Painter.Stroke(Palette.White, 6);
            c.DrawPath(seg, e);
        }
        // A stroke of 0.07r centred at 0.965r reaches from 0.93r, where the segments end, out to
        // r.
        using (var rim = Painter.Stroke(Palette.IndigoDeep, r * 0.07f)) c.DrawCircle(cx, cy, r * 0.965f, rim);
        using (var dots = Painter.Fill(Palette.AmberLight))
        {
            for (int i = 0; i < n * 2; i++)
            {
                // Two dots per segment, 22.5° apart when there are eight. Even dots sit at the
                // middle of a segment and odd ones on a border; the angle is turned into radians
                // for Cos and Sin.
                double a = (-90 + i * sweep / 2) * Math.PI / 180;
                c.DrawCircle(cx + r * 0.965f * (float)Math.Cos(a), cy + r * 0.965f * (float)Math.Sin(a), r * 0.018f, dots);
            }
        }
        for (int i = 0; i < n; i++)
        {
            c.Save();
            // Turning the canvas lets each label be drawn as if its segment were at the top, so it
            // reads upright when the wheel stops with that segment there.
            c.RotateDegrees(i * sweep, cx, cy);
            // A prize of 0 is the spin again segment and gets a glyph and a word instead of a
            // number and a coin.
            if (WheelPrizes[i] == 0)
            {
                SpinAgainGlyph(c, cx, cy - r * 0.62f, r * 0.15f);
                painter.CenteredText(c, "AGAIN", cx, cy - r * 0.36f, r * 0.1f, Palette.IndigoDeep);
            }
            else
            {
                string text = WheelPrizes[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
                painter.CenteredText(c, text, cx, cy - r * 0.66f, r * 0.16f, Palette.White, Palette.IndigoDeep, 8);
                Coin(c, cx, cy - r * 0.42f, r * 0.075f);
            }
            c.Restore();
        }
        using (var hub = new SKPaint { IsAntialias = true })
        {
            // The hub is painted after the segments, so it covers the point where they meet.
            hub.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r * 0.16f), new SKPoint(cx, cy + r * 0.16f), [Palette.IndigoMid, Palette.IndigoDeep], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r * 0.16f, hub);
        }
        using var star = new SKPath();
        SymbolArt.Star(star, cx, cy + 3, r * 0.1f, r * 0.045f, 5);
        using var sp = Painter.Fill(Palette.AmberLight);
        c.DrawPath(star, sp);
    }

    /// <summary>
    /// Draws a circular arrow, sized by r, for the segment whose prize is 0.
    /// </summary>
    private static void SpinAgainGlyph(SKCanvas c, float cx, float cy, float r)
    {
        using var pen = Painter.Stroke(Palette.IndigoDeep, r * 0.26f);
        // Sweeps 290° clockwise from -60°, which leaves a gap of 70° in the circle.
        c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), -60, 290, false, pen);
        // Finds the arc's starting point, about (cx + 0.5r, cy - 0.87r), so that the arrowhead can
        // be placed on it.
        double a = -60 * Math.PI / 180;
        float ex = cx + r * (float)Math.Cos(a), ey = cy + r * (float)Math.Sin(a);
        using var head = new SKPath();
        head.MoveTo(ex + r * 0.45f, ey - r * 0.05f);
        head.LineTo(ex - r * 0.3f, ey - r * 0.5f);
        head.LineTo(ex - r * 0.15f, ey + r * 0.4f);
        head.Close();
        using var hp = Painter.Fill(Palette.IndigoDeep);
        c.DrawPath(head, hp);
    }

    /// <summary>
    /// Draws a drop shape that points down, with its tip at (70, 170).
    /// </summary>
    private static void SpinPointer(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(70, 170);
        path.CubicTo(20, 100, 10, 70, 10, 60);
        // The circle behind this arc has its centre at (70, 60) and a radius of 60. Its upper half
        // starts at (10, 60), where the first curve ended, and stops at (130, 60), where the next
        // begins, so the outline has no stray line.
        path.ArcTo(new SKRect(10, 0, 130, 120), 180, 180, false);
        path.CubicTo(130, 70, 120, 100, 70, 170);
        path.Close();
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 170), [Palette.Coral, SKColor.Parse("#E11D48")], SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }
        using (var e = Painter.Stroke(Palette.White, 6)) c.DrawPath(path, e);
        using var dot = Painter.Fill(Palette.White);
        // Sits on the centre of the round top, so move the two together.
        c.DrawCircle(70, 60, 20, dot);
    }

    /// <summary>
    /// Draws a head and shoulders on a round background that fills the 200 pixel square.
    /// </summary>
    private static void ProfileDefault(SKCanvas c)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 200), [Palette.IndigoSoft, Palette.Indigo], SKShaderTileMode.Clamp);
            c.DrawCircle(100, 100, 100, p);
        }
        using var pale = Painter.Fill(Palette.IndigoPale);
        c.DrawCircle(100, 78, 36, pale);
        // The shoulders are an oval that reaches down to y = 236, below the disc, so it is clipped
        // to the disc. Restore then lifts the clip.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(100, 100, 100);
            c.ClipPath(clip, antialias: true);
            c.DrawOval(new SKRect(36, 126, 164, 236), pale);
        }
        c.Restore();
    }

    /// <summary>
    /// Places the question tile over a soft glow, with a row of three symbols below.
    /// </summary>
    private void AppIcon(SKCanvas c)
    {
        var rect = new SKRect(0, 0, 512, 512);
        Painter.Backdrop(c, rect, 112);
        // The glow goes on before the tile, so it shows only as a halo around it.
        using (var glow = Painter.Fill(new SKColor(99, 102, 241, 90)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40);
            c.DrawCircle(256, 236, 170, glow);
        }
        SymbolArt.QuestionTile(painter, c, new SKRect(146, 116, 366, 336), 190);
        // The three symbols stand 138 apart, at 118, 256 and 394, which is even about the middle
        // of the canvas.
        SymbolArt.Draw(c, "circle", 118, 408, 96);
        SymbolArt.Draw(c, "triangle", 256, 414, 96);
        SymbolArt.Draw(c, "star", 394, 410, 100);
    }

    /// <summary>
    /// A small name plate on a transparent background; the tile and the text share the middle line
    /// y = 48.
    /// </summary>
    private void Watermark(SKCanvas c)
    {
        var rect = new SKRect(4, 4, 356, 92);
        // The corner radius of 44 is half the height of 88, which turns the ends into half
        // circles. The fill is slightly see-through.
        using (var p = Painter.Fill(new SKColor(30, 27, 75, 220))) c.DrawRoundRect(rect, 44, 44, p);
        SymbolArt.QuestionTile(painter, c, new SKRect(18, 16, 82, 80), 52);
        painter.CenteredText(c, "Quillix", 216, 48, 54, Palette.White);
    }

    /// <summary>
    /// Draws the square share image: name and tagline, a sample riddle on a card, and a question
    /// below it.
    /// </summary>
    private void SharePicture(SKCanvas c)
    {
        Painter.Backdrop(c, new SKRect(0, 0, 1000, 1000));
        painter.CenteredText(c, "Quillix", 500, 170, 150, Palette.White);
        painter.CenteredText(c, "Math riddles for sharp minds", 500, 290, 52, Palette.IndigoPale);
        var card = new SKRect(110, 380, 890, 800);
        Painter.Panel(c, card, 44, Palette.Card, Palette.CardEdge, 16, 4);
        string[] shapes = ["circle", "star", "triangle"];
        // Symbols stand at x = 250, 440 and 630, so the operators at 345 and 535 fall halfway
        // between them. Moving one row means moving the other.
        for (int i = 0; i < 3; i++) SymbolArt.Draw(c, shapes[i], 250 + i * 190, 510, 120);
        SymbolArt.Operator(c, '+', 345, 510, 50, Palette.IndigoMid);
        SymbolArt.Operator(c, '*', 535, 510, 50, Palette.IndigoMid);
        SymbolArt.Operator(c, '=', 400, 680, 60, Palette.IndigoMid);
        // The tile is centred at y = 680, level with the equals sign to its left.
        SymbolArt.QuestionTile(painter, c, new SKRect(500, 610, 640, 750), 110);
        painter.CenteredText(c, "Can you solve it?", 500, 900, 70, Palette.AmberLight);
    }

    /// <summary>
    /// Builds the picture from the back: glow, rays, trophy, then the text below. Glow and rays
    /// share the centre (500, 440).
    /// </summary>
    private void Champion(SKCanvas c)
    {
        Painter.Backdrop(c, new SKRect(0, 0, 1000, 1000));
        using (var glow = Painter.Fill(new SKColor(251, 191, 36, 70)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 60);
            c.DrawCircle(500, 440, 300, glow);
        }
        using (var rays = Painter.Fill(new SKColor(255, 255, 255, 22)))
        {
            for (int i = 0; i < 12; i++)
            {
                using var ray = new SKPath();
                // Twelve rays start 30° apart, and each is π / 14, about 12.9°, wide, which leaves
                // gaps of about 17.1°.
                double a0 = i * Math.PI / 6, a1 = a0 + Math.PI / 14;
                ray.MoveTo(500, 440);
                ray.LineTo(500 + 700 * (float)Math.Cos(a0), 440 + 700 * (float)Math.Sin(a0));
                ray.LineTo(500 + 700 * (float)Math.Cos(a1), 440 + 700 * (float)Math.Sin(a1));
                ray.Close();
                c.DrawPath(ray, rays);
            }
        }
        // At a scale of 1.6 the plinth ends at y = 430 + 140 × 1.6 = 654, clear of the text
        // centred at 800.
        Trophy(c, 500, 430, 1.6f);
        painter.CenteredText(c, "CHAMPION", 500, 800, 130, Palette.AmberLight, Palette.IndigoDeep, 14);
        painter.CenteredText(c, "Every riddle solved!", 500, 910, 60, Palette.White);
    }

    /// <summary>
    /// Every offset is multiplied by k, so the trophy keeps its proportions. From the rim of the
    /// cup to the foot it is 300k high, running from cy - 160k to cy + 140k.
    /// </summary>
    public static void Trophy(SKCanvas c, float cx, float cy, float k)
    {
        using var gold = new SKPaint { IsAntialias = true };
        // Runs across the cup's width, from light on the left to dark on the right. The plinth
        // uses the same paint, so its shading lines up with the cup's.
        gold.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 120 * k, cy), new SKPoint(cx + 120 * k, cy),
            [SKColor.Parse("#FDE68A"), Palette.Amber, SKColor.Parse("#B45309")], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        using var edge = Painter.Stroke(SKColor.Parse("#78350F"), 5 * k);
        using (var handles = Painter.Stroke(Palette.Amber, 20 * k))
        {
            // This arc is the left half of its oval and the next one the right half. They come
            // before the cup, which then covers their upper ends.
            c.DrawArc(new SKRect(cx - 165 * k, cy - 150 * k, cx - 45 * k, cy - 10 * k), 90, 180, false, handles);
            c.DrawArc(new SKRect(cx + 45 * k, cy - 150 * k, cx + 165 * k, cy - 10 * k), -90, 180, false, handles);
        }
        using (var cup = new SKPath())
        {
            // The outline goes down the right side to the stem and back up the left with mirrored
            // offsets, so a change to one curve needs the same change in the other.
            cup.MoveTo(cx - 120 * k, cy - 160 * k);
            cup.LineTo(cx + 120 * k, cy - 160 * k);
            cup.CubicTo(cx + 120 * k, cy - 20 * k, cx + 60 * k, cy + 40 * k, cx + 20 * k, cy + 50 * k);
            cup.LineTo(cx + 20 * k, cy + 90 * k);
            cup.LineTo(cx - 20 * k, cy + 90 * k);
            cup.LineTo(cx - 20 * k, cy + 50 * k);
            cup.CubicTo(cx - 60 * k, cy + 40 * k, cx - 120 * k, cy - 20 * k, cx - 120 * k, cy - 160 * k);
            cup.Close();
            c.DrawPath(cup, gold);
            c.DrawPath(cup, edge);
        }
        var plinth = new SKRect(cx - 80 * k, cy + 90 * k, cx + 80 * k, cy + 140 * k);
        c.DrawRoundRect(plinth, 10 * k, 10 * k, gold);
        c.DrawRoundRect(plinth, 10 * k, 10 * k, edge);
        using var star = new SKPath();
        SymbolArt.Star(star, cx, cy - 80 * k, 46 * k, 20 * k, 5);
        using var sp = Painter.Fill(SKColor.Parse("#FEF3C7"));
        c.DrawPath(star, sp);
    }

    /// <summary>
    /// Draws one box in two states. Open adds a glow and coins and lifts the lid; the box itself is
    /// the same in both.
    /// </summary>
    private static void Gift(SKCanvas c, SKColor color, bool open)
    {
        // The amber box gets an indigo ribbon, because the amber one used on the other boxes would
        // hardly show on it.
        SKColor ribbon = color == Palette.Amber ? Palette.IndigoSoft : Palette.AmberLight;
        if (open)
        {
            // Glow and coins are painted before the box, so its front hides whatever hangs below y
            // = 160 and they seem to rise from inside.
            using (var glow = Painter.Fill(new SKColor(253, 230, 138, 150)))
            {
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30);
                c.DrawCircle(160, 150, 110, glow);
            }
            Coin(c, 118, 138, 34);
            Coin(c, 196, 118, 38);
            Coin(c, 160, 160, 30);
        }
        var box = new SKRect(60, 160, 260, 300);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, box.Top), new SKPoint(0, box.Bottom), [color, Palette.Darken(color, 0.25f)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(box, 16, 16, p);
        }
        // The band is centred on x = 160, and the lid's band has the same edges, so they meet when
        // the box is closed. The outline goes on afterwards and stays whole.
        using (var rp = Painter.Fill(ribbon)) c.DrawRect(new SKRect(144, box.Top, 176, box.Bottom), rp);
        using (var e = Painter.Stroke(Palette.Darken(color, 0.45f), 5)) c.DrawRoundRect(box, 16, 16, e);

        c.Save();
        if (open)
        {
            // The shift set last acts first: the lid moves 10 left and 40 up, then turns 24°
            // anticlockwise about a point near its left end, which raises the right side.
            c.RotateDegrees(-24, 50, 150);
            c.Translate(-10, -40);
        }
        // Closed, the lid reaches down to 168 and so overlaps the box by 8, hiding the seam. It
        // also stands out 16 on each side.
        var lid = new SKRect(44, 118, 276, 168);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, lid.Top), new SKPoint(0, lid.Bottom), [Palette.Lighten(color, 0.25f), color], SKShaderTileMode.Clamp);
            c.DrawRoundRect(lid, 14, 14, p);
        }
        using (var rp = Painter.Fill(ribbon)) c.DrawRect(new SKRect(144, lid.Top, 176, lid.Bottom), rp);
        using (var e = Painter.Stroke(Palette.Darken(color, 0.45f), 5)) c.DrawRoundRect(lid, 14, 14, e);
        using (var bow = Painter.Stroke(ribbon, 18))
        {
            // Two loops mirrored about x = 160 rest on the lid's top at y = 118. They are drawn
            // before Restore, so they tilt with the lid.
            c.DrawOval(new SKRect(104, 70, 158, 118), bow);
            c.DrawOval(new SKRect(162, 70, 216, 118), bow);
        }
        c.Restore();
    }
}
