/*
 * Draws riddle symbols, operator signs and the question tile as vector shapes, so they stay sharp
 * at the different sizes the layouts ask for. ShapePath builds only the outline of a symbol, and
 * Draw gives it colour from Palette.ForShape, a border and a gloss spot. Positions are centres and
 * sizes are full widths, except for QuestionTile, which fills a given rectangle. The class holds
 * no state, so the order of calls matters only for what covers what on the canvas.
 */
using SkiaSharp;

namespace Quillix.ContentBuilder.Drawing;

/// <summary>The riddle symbols and the operator glyphs, drawn as vector shapes.</summary>
public static class SymbolArt
{
    /// <summary>
    /// Returns a new path that the caller must dispose. Proportions are fractions of h, half the
    /// size, chosen per shape. An unknown name gives a circle, just as Palette.ForShape gives it a
    /// fallback colour.
    /// </summary>
    public static SKPath ShapePath(string shape, float cx, float cy, float size)
    {
        float h = size / 2;
        var path = new SKPath();
        switch (shape)
        {
            case "circle":
                path.AddCircle(cx, cy, h * 0.9f);
                break;
            case "square":
                path.AddRoundRect(new SKRect(cx - h * 0.8f, cy - h * 0.8f, cx + h * 0.8f, cy + h * 0.8f), h * 0.2f, h * 0.2f);
                break;
            case "triangle":
                // The corners lie on a circle around the centroid, so the triangle reaches 0.98 h
                // up but only 0.49 h down. Moving it down by 0.15 h evens that out to about 0.83
                // and 0.64.
                Polygon(path, cx, cy + h * 0.15f, h * 0.98f, 3, -90);
                break;
            case "star":
                // A five-pointed star also reaches less far down than up, hence the small shift.
                Star(path, cx, cy + h * 0.06f, h * 0.98f, h * 0.45f, 5);
                break;
            case "hexagon":
                // Starting at angle 0 puts corners at the left and right, with flat edges at the
                // top and bottom.
                Polygon(path, cx, cy, h * 0.92f, 6, 0);
                break;
            case "diamond":
                path.MoveTo(cx, cy - h * 0.95f);
                path.LineTo(cx + h * 0.7f, cy);
                path.LineTo(cx, cy + h * 0.95f);
                path.LineTo(cx - h * 0.7f, cy);
                path.Close();
                break;
            case "heart":
                path.MoveTo(cx, cy + h * 0.85f);
                // Runs from the bottom tip up the left side to the notch; the next curve mirrors
                // it back down the right side.
                path.CubicTo(cx - h * 1.25f, cy + h * 0.05f, cx - h * 0.75f, cy - h * 1.05f, cx, cy - h * 0.45f);
                path.CubicTo(cx + h * 0.75f, cy - h * 1.05f, cx + h * 1.25f, cy + h * 0.05f, cx, cy + h * 0.85f);
                path.Close();
                break;
            case "moon":
                using (var outer = new SKPath())
                using (var bite = new SKPath())
                {
                    outer.AddCircle(cx, cy, h * 0.9f);
                    bite.AddCircle(cx + h * 0.5f, cy - h * 0.3f, h * 0.72f);
                    // Cuts a smaller circle, shifted to the upper right, out of the full one,
                    // which leaves a crescent open to that side. AddPath copies the result, so the
                    // temporary paths can be disposed.
                    using var moon = outer.Op(bite, SKPathOp.Difference);
                    path.AddPath(moon);
                }
                break;
            case "bolt":
                // A lightning bolt: slanted, with a step in the middle; nothing like a sign or a digit.
                path.MoveTo(cx + h * 0.22f, cy - h * 0.95f);
                path.LineTo(cx - h * 0.62f, cy + h * 0.12f);
                path.LineTo(cx - h * 0.04f, cy + h * 0.12f);
                path.LineTo(cx - h * 0.26f, cy + h * 0.95f);
                path.LineTo(cx + h * 0.64f, cy - h * 0.18f);
                path.LineTo(cx + h * 0.06f, cy - h * 0.18f);
                path.LineTo(cx + h * 0.34f, cy - h * 0.95f);
                path.Close();
                break;
            case "drop":
                float r = h * 0.62f;
                float dcy = cy + h * 0.3f;
                path.MoveTo(cx, cy - h * 0.95f);
                path.CubicTo(cx + h * 0.2f, cy - h * 0.55f, cx + r, dcy - r * 0.6f, cx + r, dcy);
                // Sweeps from the right through the bottom to the left. The previous curve ends
                // exactly at the arc's start and the next begins at its end, so no extra line
                // appears between them.
                path.ArcTo(new SKRect(cx - r, dcy - r, cx + r, dcy + r), 0, 180, false);
                path.CubicTo(cx - r, dcy - r * 0.6f, cx - h * 0.2f, cy - h * 0.55f, cx, cy - h * 0.95f);
                path.Close();
                break;
            default:
                path.AddCircle(cx, cy, h * 0.9f);
                break;
        }
        return path;
    }

    private static void Polygon(SKPath path, float cx, float cy, float r, int sides, float startDeg)
    {
        for (int i = 0; i < sides; i++)
        {
            // Spreads the corners evenly clockwise from startDeg: three sides from -90 give -90,
            // 30 and 150 degrees. r is the distance from the centre to a corner.
            double a = (startDeg + 360.0 * i / sides) * Math.PI / 180;
            var p = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
    }

    public static void Star(SKPath path, float cx, float cy, float outer, float inner, int points)
    {
        for (int i = 0; i < points * 2; i++)
        {
            // Walks twice as many corners as there are points, alternating outer and inner radius
            // and beginning with an outer one at the top. Five points give ten corners, 36 degrees
            // apart.
            double a = (-90 + 180.0 * i / points) * Math.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
    }

    /// <summary>A symbol: its colour with a soft top highlight and a dark outline, so it reads on any card.</summary>
    public static void Draw(SKCanvas canvas, string shape, float cx, float cy, float size)
    {
        SKColor color = Palette.ForShape(shape);
        using var path = ShapePath(shape, cx, cy, size);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The gradient spans the nominal size and not the path's own bounds, so the plain
            // colour lies at cy for each shape.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - size / 2), new SKPoint(cx, cy + size / 2),
                [Palette.Lighten(color, 0.3f), color, Palette.Darken(color, 0.12f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, fill);
        }
        // The border scales with the symbol but stays at least 3 pixels, which applies below a
        // size of about 55. Half of it falls outside the path.
        using (var outline = Painter.Stroke(Palette.Ink, Math.Max(3, size * 0.055f)))
        {
            canvas.DrawPath(path, outline);
        }
        // A small gloss spot gives the symbols some depth without hiding the shape.
        using var gloss = Painter.Fill(new SKColor(255, 255, 255, 110));
        canvas.DrawOval(new SKRect(cx - size * 0.2f, cy - size * 0.3f, cx - size * 0.02f, cy - size * 0.18f), gloss);
    }

    /// <summary>Operators as thick rounded strokes: +, -, * (drawn as ×) and =.</summary>
    public static void Operator(SKCanvas canvas, char op, float cx, float cy, float size, SKColor color)
    {
        float h = size / 2;
        using var pen = Painter.Stroke(color, size * 0.16f);
        // A character without a case draws nothing, so a new operator needs its own branch here.
        switch (op)
        {
            case '+':
                canvas.DrawLine(cx - h, cy, cx + h, cy, pen);
                canvas.DrawLine(cx, cy - h, cx, cy + h, pen);
                break;
            case '-':
                canvas.DrawLine(cx - h, cy, cx + h, cy, pen);
                break;
            case '*':
                // Shortens the diagonals, which would otherwise look larger than the plus: each is
                // about 2.2 h long, against 2 h for a straight bar.
                float d = h * 0.78f;
                canvas.DrawLine(cx - d, cy - d, cx + d, cy + d, pen);
                canvas.DrawLine(cx - d, cy + d, cx + d, cy - d, pen);
                break;
            case '=':
                // The bars are 0.76 h apart and 0.32 h thick, leaving a clear gap of 0.44 h
                // between them.
                canvas.DrawLine(cx - h, cy - h * 0.38f, cx + h, cy - h * 0.38f, pen);
                canvas.DrawLine(cx - h, cy + h * 0.38f, cx + h, cy + h * 0.38f, pen);
                break;
        }
    }

    /// <summary>The asked-for value: an amber tile with a bold question mark.</summary>
    public static void QuestionTile(Painter painter, SKCanvas canvas, SKRect rect, float textSize)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
                [Palette.AmberLight, Palette.Amber], SKShaderTileMode.Clamp);
            // The radius follows the shorter side, so narrow and wide tiles both keep evenly
            // rounded corners.
            float r = Math.Min(rect.Width, rect.Height) * 0.22f;
            canvas.DrawRoundRect(rect, r, r, p);
            using var edge = Painter.Stroke(Palette.Darken(Palette.Amber, 0.25f), 3);
            canvas.DrawRoundRect(rect, r, r, edge);
        }
        // The text size is used as given, without fitting, so callers must pick one that suits
        // their rectangle.
        painter.CenteredText(canvas, "?", rect.MidX, rect.MidY, textSize, Palette.Ink);
    }
}
