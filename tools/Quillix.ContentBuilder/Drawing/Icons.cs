/*
 * Draws the icon glyphs with SkiaSharp and tiles finished PNG sprites onto one review sheet. The
 * table in Icons pairs a name with a drawing delegate, so a caller walks the table, supplies a
 * canvas and runs the delegate. The glyph methods hold no state: they build their paints and
 * paths, draw in fixed coordinates centred near (64, 64) and dispose them on return. ArtworkSheet
 * works from disk instead, taking its paths from SpriteFiles, so sprites must already be written
 * before the sheet is made.
 */
using SkiaSharp;

namespace Quillix.ContentBuilder.Drawing;

/// <summary>Menu and header icons: white rounded-stroke glyphs on 128 × 128 transparency, tinted by the screens.</summary>
public static class Icons
{
    /// <summary>
    /// Callers own the returned paint and dispose it with using. The width is in the glyph's own
    /// units, and a stroke straddles its line, so half of it falls outside the given coordinates
    /// and needs room at the canvas edge.
    /// </summary>
    private static SKPaint Pen(float w = 12) => Painter.Stroke(SKColors.White, w);
    private static SKPaint Solid() => Painter.Fill(SKColors.White);

    /// <summary>
    /// Names are unique here, but drawings are not: Calendar, Bulb, Video and Spin each serve two
    /// entries, so editing one changes both icons. Speaker needs a flag, hence the lambdas that fix
    /// it to on or off.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("home", Home), ("settings", Settings), ("back", Back), ("close", Close), ("menu", Menu),
        ("sound_on", c => Speaker(c, true)), ("sound_off", c => Speaker(c, false)), ("share", Share),
        ("calculator", Calculator), ("missions", Missions), ("gift", GiftIcon), ("spin", Spin),
        ("leaderboard", Leaderboard), ("info", Info), ("video", Video), ("skip", Skip), ("hint", Bulb),
        ("play", Play), ("daily", Calendar), ("trophy", TrophyIcon), ("backspace", Backspace),
        ("refresh", Refresh), ("user", User), ("coin_plus", CoinPlus), ("lock", LockIcon), ("star", StarIcon),
        ("mission_login", Calendar), ("mission_levels", Flag), ("mission_puzzles", Puzzle), ("mission_hints", Bulb),
        ("mission_video", Video), ("mission_daily", CalendarStar), ("mission_spin", Spin),
    ];

    private static void Home(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(20, 62); path.LineTo(64, 22); path.LineTo(108, 62);
        using var pen = Pen();
        c.DrawPath(path, pen);
        c.DrawRoundRect(new SKRect(32, 58, 96, 108), 8, 8, pen);
        // The door ends at y = 108, on the centre line of the wall's bottom stroke, so the two
        // merge without a gap.
        using var door = Solid();
        c.DrawRoundRect(new SKRect(54, 78, 74, 108), 4, 4, door);
    }

    private static void Settings(SKCanvas c)
    {
        using var solid = Solid();
        for (int i = 0; i < 8; i++)
        {
            // Rotation accumulates on the canvas, so it is undone after each tooth. Without Save
            // and Restore the third tooth would land at 45 + 90 = 135 degrees instead of 90.
            c.Save();
            c.RotateDegrees(i * 45, 64, 64);
            // The tooth spans 28 to 52 units from the centre, so the disc of radius 36 drawn below
            // overlaps its inner end by 8 and joins the teeth into one gear.
            c.DrawRoundRect(new SKRect(54, 12, 74, 36), 5, 5, solid);
            c.Restore();
        }
        c.DrawCircle(64, 64, 36, solid);
        // Clear erases to transparency rather than painting a colour, so this must come after the
        // teeth and disc. It would also erase any background already on the canvas.
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawCircle(64, 64, 15, hole);
    }

    private static void Back(SKCanvas c)
    {
        using var pen = Pen(14);
        c.DrawLine(80, 24, 40, 64, pen);
        c.DrawLine(40, 64, 80, 104, pen);
    }

    private static void Close(SKCanvas c)
    {
        using var pen = Pen(14);
        c.DrawLine(32, 32, 96, 96, pen);
        c.DrawLine(96, 32, 32, 96, pen);
    }

    private static void Menu(SKCanvas c)
    {
        using var pen = Pen(13);
        // The single f suffix makes the whole array float. The bars sit 30 apart around the centre
        // line at 64.
        foreach (float y in new[] { 34f, 64, 94 }) c.DrawLine(24, y, 104, y, pen);
    }

    private static void Speaker(SKCanvas c, bool on)
    {
        using var path = new SKPath();
        path.MoveTo(18, 48); path.LineTo(38, 48); path.LineTo(62, 24); path.LineTo(62, 104); path.LineTo(38, 80); path.LineTo(18, 80); path.Close();
        using var solid = Solid();
        c.DrawPath(path, solid);
        using var pen = Pen(9);
        if (on)
        {
            // Skia angles start at three o'clock and run clockwise, so -50 with a sweep of 100
            // opens evenly to the right. Passing false leaves out the lines to the centre, giving
            // a bare wave rather than a wedge.
            c.DrawArc(new SKRect(52, 40, 92, 88), -50, 100, false, pen);
            c.DrawArc(new SKRect(50, 22, 112, 106), -50, 100, false, pen);
        }
        else
        {
            c.DrawLine(78, 46, 110, 82, pen);
            c.DrawLine(110, 46, 78, 82, pen);
        }
    }

    private static void Share(SKCanvas c)
    {
        using var solid = Solid();
        using var pen = Pen(9);
        // The line ends lie inside the discs drawn afterwards, which hide the stroke caps.
        c.DrawLine(38, 64, 90, 34, pen);
        c.DrawLine(38, 64, 90, 94, pen);
        c.DrawCircle(36, 64, 16, solid);
        c.DrawCircle(92, 32, 16, solid);
        c.DrawCircle(92, 96, 16, solid);
    }

    private static void Calculator(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawRoundRect(new SKRect(28, 14, 100, 114), 12, 12, pen);
        using var solid = Solid();
        c.DrawRoundRect(new SKRect(40, 26, 88, 46), 4, 4, solid);
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 3; k++)
                c.DrawCircle(44 + k * 20, 62 + r * 18, 5.5f, solid);
    }

    private static void Missions(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawRoundRect(new SKRect(26, 22, 102, 114), 10, 10, pen);
        using var solid = Solid();
        c.DrawRoundRect(new SKRect(46, 12, 82, 32), 6, 6, solid);
        using var thin = Pen(8);
        for (int i = 0; i < 3; i++)
        {
            // Rows land at y = 52, 72 and 92. The two short lines share the point (48, y + 6),
            // which forms the tick.
            float y = 52 + i * 20;
            c.DrawLine(40, y, 48, y + 6, thin);
            c.DrawLine(48, y + 6, 58, y - 6, thin);
            c.DrawLine(66, y, 88, y, thin);
        }
    }

    private static void GiftIcon(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawRoundRect(new SKRect(24, 56, 104, 112), 6, 6, pen);
        c.DrawRoundRect(new SKRect(18, 40, 110, 60), 6, 6, pen);
        c.DrawLine(64, 40, 64, 112, pen);
        c.DrawOval(new SKRect(36, 16, 64, 40), pen);
        c.DrawOval(new SKRect(64, 16, 92, 40), pen);
    }

    private static void Spin(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawCircle(64, 64, 44, pen);
        // Each pass draws a full diameter, so four lines at 45-degree steps make eight sectors.
        // For i = 1 the line runs from about (32.9, 32.9) to (95.1, 95.1).
        for (int i = 0; i < 4; i++)
        {
            double a = i * Math.PI / 4;
            c.DrawLine(64 - 44 * (float)Math.Cos(a), 64 - 44 * (float)Math.Sin(a), 64 + 44 * (float)Math.Cos(a), 64 + 44 * (float)Math.Sin(a), pen);
        }
        using var solid = Solid();
        c.DrawCircle(64, 64, 12, solid);
    }

    private static void Leaderboard(SKCanvas c)
    {
        using var solid = Solid();
        // The bars share the baseline y = 112 and stand 3 units apart. The middle one is centred
        // on x = 64, which is also where the star is placed.
        c.DrawRoundRect(new SKRect(16, 66, 46, 112), 5, 5, solid);
        c.DrawRoundRect(new SKRect(49, 40, 79, 112), 5, 5, solid);
        c.DrawRoundRect(new SKRect(82, 80, 112, 112), 5, 5, solid);
        using var star = new SKPath();
        SymbolArt.Star(star, 64, 22, 14, 6, 5);
        c.DrawPath(star, solid);
    }

    private static void Info(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawCircle(64, 64, 48, pen);
        using var solid = Solid();
        c.DrawCircle(64, 40, 7, solid);
        c.DrawRoundRect(new SKRect(57, 54, 71, 94), 6, 6, solid);
    }

    private static void Video(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawRoundRect(new SKRect(14, 30, 114, 98), 14, 14, pen);
        using var tri = new SKPath();
        tri.MoveTo(54, 46); tri.LineTo(84, 64); tri.LineTo(54, 82); tri.Close();
        using var solid = Solid();
        c.DrawPath(tri, solid);
    }

    private static void Skip(SKCanvas c)
    {
        using var solid = Solid();
        // Each triangle is 40 wide, so the tip of the first, at x = 58, touches the back of the
        // second. The second ends at 98, just short of the bar at 100.
        foreach (float x in new[] { 18f, 58 })
        {
            using var tri = new SKPath();
            tri.MoveTo(x, 30); tri.LineTo(x + 40, 64); tri.LineTo(x, 98); tri.Close();
            c.DrawPath(tri, solid);
        }
        c.DrawRoundRect(new SKRect(100, 30, 112, 98), 4, 4, solid);
    }

    private static void Bulb(SKCanvas c)
    {
        using var pen = Pen(9);
        using var path = new SKPath();
        path.MoveTo(48, 86);
        // The outline mirrors about x = 64: 26 pairs with 102, 44 with 84 and 48 with 80. Change a
        // point together with its partner to keep the bulb even.
        path.CubicTo(44, 72, 26, 64, 26, 48);
        path.CubicTo(26, 26, 44, 12, 64, 12);
        path.CubicTo(84, 12, 102, 26, 102, 48);
        path.CubicTo(102, 64, 84, 72, 80, 86);
        path.Close();
        c.DrawPath(path, pen);
        c.DrawLine(50, 100, 78, 100, pen);
        c.DrawLine(56, 114, 72, 114, pen);
    }

    private static void Play(SKCanvas c)
    {
        using var tri = new SKPath();
        tri.MoveTo(38, 22); tri.LineTo(104, 64); tri.LineTo(38, 106); tri.Close();
        using var solid = Solid();
        c.DrawPath(tri, solid);
    }

    private static void Calendar(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawRoundRect(new SKRect(18, 26, 110, 110), 12, 12, pen);
        c.DrawLine(18, 50, 110, 50, pen);
        c.DrawLine(42, 14, 42, 34, pen);
        c.DrawLine(86, 14, 86, 34, pen);
        using var solid = Solid();
        for (int r = 0; r < 2; r++)
            for (int k = 0; k < 3; k++)
                c.DrawRoundRect(new SKRect(34 + k * 22, 64 + r * 20, 48 + k * 22, 76 + r * 20), 3, 3, solid);
    }

    private static void CalendarStar(SKCanvas c)
    {
        using var pen = Pen(9);
        // The frame, header line and rings repeat the numbers in Calendar, so a change to one has
        // to be made in both for the icons to match.
        c.DrawRoundRect(new SKRect(18, 26, 110, 110), 12, 12, pen);
        c.DrawLine(18, 50, 110, 50, pen);
        c.DrawLine(42, 14, 42, 34, pen);
        c.DrawLine(86, 14, 86, 34, pen);
        using var star = new SKPath();
        SymbolArt.Star(star, 64, 82, 24, 10, 5);
        using var solid = Solid();
        c.DrawPath(star, solid);
    }

    private static void TrophyIcon(SKCanvas c)
    {
        using var solid = Solid();
        using var cup = new SKPath();
        cup.MoveTo(34, 18); cup.LineTo(94, 18); cup.CubicTo(94, 58, 78, 74, 64, 76); cup.CubicTo(50, 74, 34, 58, 34, 18); cup.Close();
        c.DrawPath(cup, solid);
        using var pen = Pen(8);
        // The left handle sweeps from bottom through left to top, and the right one from top
        // through right to bottom, so both bulge away from the cup.
        c.DrawArc(new SKRect(14, 24, 44, 58), 90, 180, false, pen);
        c.DrawArc(new SKRect(84, 24, 114, 58), -90, 180, false, pen);
        // The stem overlaps the cup and the base by 2 units each, which closes the seams.
        c.DrawRect(new SKRect(58, 74, 70, 96), solid);
        c.DrawRoundRect(new SKRect(38, 94, 90, 110), 5, 5, solid);
    }

    private static void Backspace(SKCanvas c)
    {
        using var pen = Pen(9);
        using var path = new SKPath();
        path.MoveTo(42, 28); path.LineTo(110, 28); path.LineTo(110, 100); path.LineTo(42, 100); path.LineTo(12, 64); path.Close();
        c.DrawPath(path, pen);
        c.DrawLine(60, 48, 90, 80, pen);
        c.DrawLine(90, 48, 60, 80, pen);
    }

    private static void Refresh(SKCanvas c)
    {
        using var pen = Pen(11);
        // The arc runs from -40 to 250 degrees, leaving a 70-degree gap at the upper right. The
        // arrowhead covers its starting end, near (96, 37).
        c.DrawArc(new SKRect(22, 22, 106, 106), -40, 290, false, pen);
        using var head = new SKPath();
        head.MoveTo(112, 18); head.LineTo(112, 56); head.LineTo(76, 46); head.Close();
        using var solid = Solid();
        c.DrawPath(head, solid);
    }

    private static void User(SKCanvas c)
    {
        using var solid = Solid();
        c.DrawCircle(64, 42, 24, solid);
        // A radius of 36 does not fit a height of 44, so Skia scales both radii down to 22 and the
        // shoulders become a pill shape.
        c.DrawRoundRect(new SKRect(22, 74, 106, 118), 36, 36, solid);
    }

    private static void CoinPlus(SKCanvas c)
    {
        using var pen = Pen(12);
        c.DrawCircle(64, 64, 46, pen);
        c.DrawLine(64, 40, 64, 88, pen);
        c.DrawLine(40, 64, 88, 64, pen);
    }

    private static void LockIcon(SKCanvas c)
    {
        using var pen = Pen(11);
        // The half circle ends at y = 43, the middle of its box. The two legs carry on from there
        // to 58, slightly inside the body that starts at 56.
        c.DrawArc(new SKRect(38, 16, 90, 70), 180, 180, false, pen);
        c.DrawLine(38, 43, 38, 58, pen);
        c.DrawLine(90, 43, 90, 58, pen);
        using var solid = Solid();
        c.DrawRoundRect(new SKRect(24, 56, 104, 114), 12, 12, solid);
    }

    private static void StarIcon(SKCanvas c)
    {
        using var star = new SKPath();
        SymbolArt.Star(star, 64, 68, 54, 24, 5);
        using var solid = Solid();
        c.DrawPath(star, solid);
    }

    private static void Flag(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawLine(30, 14, 30, 116, pen);
        using var flag = new SKPath();
        flag.MoveTo(30, 18); flag.LineTo(104, 18); flag.LineTo(86, 42); flag.LineTo(104, 66); flag.LineTo(30, 66); flag.Close();
        using var solid = Solid();
        c.DrawPath(flag, solid);
    }

    private static void Puzzle(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawRoundRect(new SKRect(16, 16, 112, 112), 18, 18, pen);
        using var solid = Solid();
        SymbolArt.Operator(c, '+', 44, 46, 26, SKColors.White);
        SymbolArt.Operator(c, '*', 84, 46, 26, SKColors.White);
        SymbolArt.Operator(c, '-', 44, 84, 26, SKColors.White);
        SymbolArt.Operator(c, '=', 84, 84, 26, SKColors.White);
    }

    /// <summary>A labelled grid of every sprite written under the assets folder, for a look over the set.</summary>
    public static IEnumerable<string> SpriteFiles(string assetsDir)
    {
        // Yields paths lazily, so folders are read only as the result is enumerated. Folders keep
        // this order, and files within one follow ordinal order, which does not vary with the
        // machine's culture. Subfolders are not searched.
        foreach (string dir in new[] { ContentPaths.Sprites, ContentPaths.Icons, ContentPaths.Gifts, "ChampScreen", "_BundledAssets", ContentPaths.CategoryPictures, ContentPaths.HintPictures })
        {
            string full = Path.Combine(assetsDir, dir);
            // GetFiles throws on a missing folder, so one that has not been built is passed over.
            if (!Directory.Exists(full)) continue;
            foreach (string f in Directory.GetFiles(full, "*.png").Order(StringComparer.Ordinal)) yield return f;
        }
    }
}

public static class ArtworkSheet
{
    public static void Write(string assetsDir, string path)
    {
        // The list is filled before rendering because the file count decides the sheet's height. A
        // PNG sheet saved in one of the scanned folders would itself be listed on the next run.
        var files = Icons.SpriteFiles(assetsDir).ToList();
        const int cell = 170, cols = 10;
        // Integer division rounded up: 20 files give 2 rows, 23 give (23 + 9) / 10 = 3, and none
        // give 0.
        int rows = (files.Count + cols - 1) / cols;
        Painter.Render(path, cols * cell, rows * cell, canvas =>
        {
            Painter.Backdrop(canvas, new SKRect(0, 0, cols * cell, rows * cell));
            for (int i = 0; i < files.Count; i++)
            {
                using var bmp = SKBitmap.Decode(files[i]);
                // An image that cannot be decoded leaves its cell blank, since positions come from
                // i and later sprites do not move up.
                if (bmp is null) continue;
                // The smaller ratio fits the sprite inside 150 × 150 with its proportions kept,
                // enlarging small ones too. A 300 × 100 image gets k = 0.5 and becomes 150 × 50.
                float k = Math.Min(150f / bmp.Width, 150f / bmp.Height);
                float w = bmp.Width * k, h = bmp.Height * k;
                // The remainder picks the column and integer division the row, then the sprite is
                // centred in its cell. Index 23 goes to column 3, row 2, whose corner is (510,
                // 340).
                float x = (i % cols) * cell + (cell - w) / 2, y = (i / cols) * cell + (cell - h) / 2;
                using var image = SKImage.FromBitmap(bmp);
                // Mipmaps average the pixels of large sprites as they shrink, where plain linear
                // filtering would skip some and look jagged.
                canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
        });
    }
}
