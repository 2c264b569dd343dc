/*
 * Turns a riddle into a picture by drawing a card and then a layout chosen by the riddle's kind.
 * Equations, grids and balances are built from the riddle's text lines and question, while
 * sequences, wheels and triangles read numbers from its pattern, where a null marks the value
 * asked for. Each layout first works out its sizes from the card rectangle and then draws back to
 * front, since later shapes cover earlier ones. Symbols, operators and question tiles come from
 * SymbolArt; panels and text come from Painter. The renderer keeps no state between riddles apart
 * from the painter it was given.
 */
using System.Globalization;
using Quillix.ContentBuilder.Riddles;
using SkiaSharp;

namespace Quillix.ContentBuilder.Drawing;

/// <summary>
/// Draws a riddle on a light rounded card, 1000 × 700 pixels. The game shows it at most about this
/// size on a 1080-wide reference screen, so text is never below 48 pixels here.
/// </summary>
public sealed class PuzzleRenderer(Painter painter)
{
    public const int Width = 1000;
    public const int Height = 700;
    /// <summary>
    /// Floor for text that shrinks to fit. It outranks the fit, so overlong text overflows its
    /// space and does not become unreadable.
    /// </summary>
    private const float MinText = 48;

    /// <summary>
    /// 972 by 668 pixels and centred horizontally. The bottom margin is larger than the top one
    /// because the panel's shadow falls downwards.
    /// </summary>
    private static readonly SKRect CardRect = new(14, 10, Width - 14, Height - 22);

    public void Render(Riddle riddle, string path) => Painter.Render(path, Width, Height, canvas => Draw(canvas, riddle));

    public void Draw(SKCanvas canvas, Riddle riddle)
    {
        Painter.Panel(canvas, CardRect, 44, Palette.Card, Palette.CardEdge, 14, 4);
        // Pattern kinds need a non-null Pattern, and a grid needs its Grid. A kind without its own
        // case is drawn as equations.
        switch (riddle.Kind)
        {
            case RiddleKind.Grid: DrawGrid(canvas, riddle); break;
            case RiddleKind.Balance: DrawBalance(canvas, riddle); break;
            case RiddleKind.Sequence: DrawSequence(canvas, riddle.Pattern!); break;
            case RiddleKind.Wheel: DrawWheel(canvas, riddle.Pattern!); break;
            case RiddleKind.Triangle: DrawTriangles(canvas, riddle.Pattern!); break;
            default: DrawEquations(canvas, riddle); break;
        }
    }

    // ---- equations: one line per fact, the question last ----

    private sealed record Item(float Width, Action<SKCanvas, float, float> Draw);

    /// <summary>
    /// Breaks one line into items, each with a width and a callback that draws it from a left edge
    /// x and a vertical centre y. Keeping measuring apart from drawing lets DrawEquations try
    /// several sizes before it paints anything. A null right side marks the question and puts a
    /// tile after the equals sign.
    /// </summary>
    private List<Item> LineItems(Expr left, Expr? right, float s)
    {
        var items = new List<Item>();
        AddExpr(items, left, s);
        items.Add(OperatorItem('=', s));
        if (right is null)
        {
            items.Add(new Item(s * 1.05f, (c, x, y) => SymbolArt.QuestionTile(painter, c, new SKRect(x, y - s * 0.5f, x + s * 1.05f, y + s * 0.5f), s * 0.8f)));
        }
        else
        {
            AddExpr(items, right, s);
        }
        return items;
    }

    /// <summary>
    /// The glyph takes 0.42 s in the middle of a slot 0.78 s wide, which leaves 0.18 s free on both
    /// sides in addition to the gap between items.
    /// </summary>
    private Item OperatorItem(char op, float s) => new(s * 0.78f, (c, x, y) => SymbolArt.Operator(c, op, x + s * 0.39f, y, s * 0.42f, Palette.IndigoMid));

    /// <summary>
    /// Appends one item per token, in reading order. The callbacks run later, so they rely on the
    /// size, text and width captured for their own token.
    /// </summary>
    private void AddExpr(List<Item> items, Expr e, float s)
    {
        foreach (var token in e.Tokens())
        {
            switch (token.Kind)
            {
                case TokenKind.Operator:
                    items.Add(OperatorItem(token.Text[0], s));
                    break;
                case TokenKind.Number:
                {
                    // The floor takes effect below s of about 61.5: at s = 60 the scaled size
                    // would be 46.8, so 48 is used.
                    float size = Math.Max(MinText, s * 0.78f);
                    string text = token.Text;
                    // The width is measured at the same size that the callback draws with; the two
                    // must stay equal or neighbouring items would overlap or drift apart.
                    float w = painter.TextWidth(text, size) + s * 0.12f;
                    items.Add(new Item(w, (c, x, y) => painter.CenteredText(c, text, x + w / 2, y, size, Palette.Ink)));
                    break;
                }
                case TokenKind.Open or TokenKind.Close:
                {
                    float size = s * 0.9f;
                    string text = token.Text;
                    float w = painter.TextWidth(text, size) + s * 0.06f;
                    items.Add(new Item(w, (c, x, y) => painter.CenteredText(c, text, x + w / 2, y - s * 0.04f, size, Palette.IndigoMid)));
                    break;
                }
                default:
                    // A token standing for several equal symbols becomes one tray; a single symbol
                    // is drawn without one.
                    items.Add(token.Group > 1 ? GroupItem(token.Text, token.Group, s) : new Item(s, (c, x, y) => SymbolArt.Draw(c, token.Text, x + s / 2, y, s * 0.92f)));
                    break;
            }
        }
    }

    /// <summary>A group of identical symbols on a pale tray, counted at a glance (at most five).</summary>
    private static Item GroupItem(string shape, int count, float s)
    {
        int rows = count <= 3 ? 1 : 2;
        // Rounds up so that the first row takes the odd symbol: five give (5 + 1) / 2 = 3 columns,
        // then rows of 3 and 2. Up to three symbols stay in one row.
        int cols = (count + rows - 1) / rows;
        // Two rows use a slightly smaller pitch. Their symbols then reach about 0.51 s from the
        // centre, inside the tray's half height of 0.56 s.
        float m = rows == 1 ? s * 0.58f : s * 0.54f;
        float w = cols * m + s * 0.2f;
        return new Item(w, (c, x, y) =>
        {
            var tray = new SKRect(x, y - s * 0.56f, x + w, y + s * 0.56f);
            using (var p = Painter.Fill(Palette.IndigoPale)) c.DrawRoundRect(tray, s * 0.2f, s * 0.2f, p);
            using (var e = Painter.Stroke(Palette.CardEdge, 3)) c.DrawRoundRect(tray, s * 0.2f, s * 0.2f, e);
            int drawn = 0;
            for (int r = 0; r < rows; r++)
            {
                int inRow = r == 0 ? cols : count - cols;
                float rowY = rows == 1 ? y : y + (r == 0 ? -m * 0.5f : m * 0.5f);
                // Centres each row by its own length, so the shorter second row of five sits in
                // the middle under the first.
                float startX = x + (w - inRow * m) / 2;
                for (int i = 0; i < inRow && drawn < count; i++, drawn++)
                {
                    SymbolArt.Draw(c, shape, startX + m * (i + 0.5f), rowY, m * 0.9f);
                }
            }
        });
    }

    private void DrawEquations(SKCanvas canvas, Riddle riddle)
    {
        var names = riddle.SymbolNames();
        // Lines and question are parsed once, as the size search below changes only the layout.
        // The question is added last with a null right side, and the drawing loop relies on that
        // position.
        var parsed = riddle.Lines.Select(l => (Expr.Parse(l.Left, names), (Expr?)Expr.Parse(l.Right, names))).ToList();
        parsed.Add((Expr.Parse(riddle.Question, names), null));
        int count = parsed.Count;
        float available = CardRect.Height - 60;
        // Dividing by 1.22 keeps a row taller than a symbol tray, which is 1.12 s high. With 608
        // pixels available, four lines would allow 124 and are capped at 104, while five start at
        // about 99.7.
        float s = Math.Min(104, available / count / 1.22f);
        List<List<Item>> lines;
        while (true)
        {
            // Items are rebuilt on each pass because both their widths and their callbacks depend
            // on s.
            lines = parsed.Select(p => LineItems(p.Item1, p.Item2, s)).ToList();
            float widest = lines.Max(l => l.Sum(i => i.Width) + (l.Count - 1) * s * 0.1f);
            // Stops when the widest line fits 902 pixels or s has come down to 62 or less. From
            // 104 in steps of 4 the last size tried is 60, and a line that is still too wide is
            // drawn at that size anyway.
            if (widest <= CardRect.Width - 70 || s <= 62) break;
            s -= 4;
        }
        // The pitch comes from the line count and not from s, so lines stay spread over the card
        // even after the text has shrunk.
        float pitch = available / count;
        float top = CardRect.Top + 30;
        for (int li = 0; li < lines.Count; li++)
        {
            var items = lines[li];
            float y = top + pitch * (li + 0.5f);
            // A question without any facts gets no band, as there is nothing to set it apart from.
            if (li == lines.Count - 1 && count > 1)
            {
                // The question sits on its own pale band so it stands apart from the facts.
                var band = new SKRect(CardRect.Left + 24, y - pitch * 0.47f, CardRect.Right - 24, y + pitch * 0.47f);
                using var p = Painter.Fill(Palette.AmberPale);
                canvas.DrawRoundRect(band, 28, 28, p);
            }
            // Must match the 0.1 s used in the width search, or the line checked there would not
            // be the line drawn here.
            float gap = s * 0.1f;
            float total = items.Sum(i => i.Width) + gap * (items.Count - 1);
            float x = (Width - total) / 2;
            foreach (var item in items)
            {
                item.Draw(canvas, x, y);
                x += item.Width + gap;
            }
        }
    }

    // ---- grid: symbols in cells, row totals on the right, column totals below ----

    private void DrawGrid(SKCanvas canvas, Riddle riddle)
    {
        var grid = riddle.Grid!;
        // The column count is taken from the first row, so the grid needs at least one row and all
        // rows must be equally long.
        int rows = grid.Count, cols = grid[0].Count;
        var sums = RiddleProof.GridSums(grid);
        // Totals are looked up by the text of their sum. Two rows with the same symbols share a
        // key, so a queue keeps one total for each of them. The left side of a line must be
        // spelled exactly as GridSums writes it, or its total is not found.
        var totals = new Dictionary<string, Queue<string>>();
        foreach (var line in riddle.Lines)
        {
            if (!totals.TryGetValue(line.Left, out var q)) totals[line.Left] = q = new Queue<string>();
            q.Enqueue(line.Right);
        }
        float gap = 14;
        // Makes room for one extra row, the column totals. Four rows give (668 - 70 - 70) / 5 =
        // 105.6, while three would allow 135.5 and are capped at 124.
        float cell = Math.Min(124, (CardRect.Height - 70 - gap * (rows + 1)) / (rows + 1));
        // The additional 0.8 gap sets the totals apart from the cells; the same offset appears in
        // tx and ty below.
        float gridW = (cols + 1) * cell + cols * gap + gap * 0.8f;
        float gridH = (rows + 1) * cell + rows * gap + gap * 0.8f;
        float x0 = (Width - gridW) / 2;
        float y0 = CardRect.Top + (CardRect.Height - gridH) / 2;
        bool questionDrawn = false;

        // Fills one total cell. A known total is taken first; only when none is left can the cell
        // become the question, and only once, even if several sums match it. A sum that is neither
        // leaves its place empty. Calls must follow the order of sums, because they use up the
        // queues.
        void Total(int index, SKRect rect)
        {
            string expr = sums[index];
            if (totals.TryGetValue(expr, out var q) && q.Count > 0)
            {
                string text = q.Dequeue();
                Painter.Panel(canvas, rect, cell * 0.2f, Palette.White, Palette.CardEdge, 4, 3);
                painter.CenteredText(canvas, text, rect.MidX, rect.MidY, painter.FitSize(text, cell * 0.5f, rect.Width - 12, MinText), Palette.Ink);
            }
            else if (!questionDrawn && expr == riddle.Question)
            {
                questionDrawn = true;
                SymbolArt.QuestionTile(painter, canvas, rect, cell * 0.62f);
            }
        }

        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                var rect = new SKRect(x0 + c * (cell + gap), y0 + r * (cell + gap), x0 + c * (cell + gap) + cell, y0 + r * (cell + gap) + cell);
                Painter.Panel(canvas, rect, cell * 0.2f, Palette.IndigoPale, null, 4);
                SymbolArt.Draw(canvas, grid[r][c], rect.MidX, rect.MidY, cell * 0.7f);
            }
            float tx = x0 + cols * (cell + gap) + gap * 0.8f;
            // GridSums is read as row sums first, from top to bottom, followed by column sums from
            // left to right; hence r here and rows + c below.
            Total(r, new SKRect(tx, y0 + r * (cell + gap), tx + cell, y0 + r * (cell + gap) + cell));
        }
        float ty = y0 + rows * (cell + gap) + gap * 0.8f;
        for (int c = 0; c < cols; c++)
        {
            float cx = x0 + c * (cell + gap);
            Total(rows + c, new SKRect(cx, ty, cx + cell, ty + cell));
        }
    }

    // ---- balance: see-saws that are level, the last one asks what balances it ----

    private void DrawBalance(SKCanvas canvas, Riddle riddle)
    {
        var names = riddle.SymbolNames();
        // Appends the question as the last scale, with null for its missing side.
        var scales = riddle.Lines.Select(l => (l.Left, (string?)l.Right)).Append((riddle.Question, null)).ToList();
        int n = scales.Count;
        float cellW = (CardRect.Width - 40) / 2;
        // The card is split into two rows of two cells, each 466 by 319, so the layout has room
        // for three facts and the question.
        float cellH = (CardRect.Height - 30) / 2;
        for (int i = 0; i < n; i++)
        {
            int row = i / 2, col = i % 2;
            int inRow = Math.Min(2, n - row * 2);
            // A scale alone in its row is centred: with three scales the last one starts at (1000
            // - 466) / 2 = 267.
            float left = inRow == 1 ? (Width - cellW) / 2 : CardRect.Left + 20 + col * cellW;
            var cell = new SKRect(left, CardRect.Top + 15 + row * cellH, left + cellW, CardRect.Top + 15 + (row + 1) * cellH);
            DrawSeeSaw(canvas, cell, Terms(scales[i].Item1, names), scales[i].Item2 is { } r ? Terms(r, names) : null, i == n - 1);
        }
    }

    /// <summary>
    /// Splits a side at its plus signs, so "moon+moon+7" gives three items. Sides must be plain
    /// sums without spaces, because other operators and blanks would stay inside an item.
    /// </summary>
    private static List<string> Terms(string side, List<string> names)
    {
        Expr.Parse(side, names); // the side must be valid riddle text
        return side.Split('+').ToList();
    }

    private void DrawSeeSaw(SKCanvas canvas, SKRect cell, List<string> left, List<string>? right, bool question)
    {
        if (question)
        {
            using var p = Painter.Fill(Palette.AmberPale);
            var band = cell;
            band.Inflate(-6, -4);
            canvas.DrawRoundRect(band, 26, 26, p);
        }
        // Leaves 66 pixels below the plank's centre line, enough for the fulcrum, which ends 58
        // below it.
        float plankY = cell.Bottom - 66;
        float cx = cell.MidX;
        // Fulcrum and plank.
        using (var fulcrum = new SKPath())
        {
            fulcrum.MoveTo(cx, plankY + 6);
            fulcrum.LineTo(cx + 40, plankY + 58);
            fulcrum.LineTo(cx - 40, plankY + 58);
            fulcrum.Close();
            using var fp = Painter.Fill(Palette.IndigoSoft);
            canvas.DrawPath(fulcrum, fp);
            using var fe = Painter.Stroke(Palette.Ink, 4);
            canvas.DrawPath(fulcrum, fe);
        }
        var plank = new SKRect(cell.Left + 16, plankY - 8, cell.Right - 16, plankY + 8);
        using (var pp = Painter.Fill(Palette.Ink)) canvas.DrawRoundRect(plank, 8, 8, pp);

        // Each side gets half the plank minus a strip of 30 over the fulcrum: (434 - 30) / 2 =
        // 202. The piles may spread 12 wider, to 214, which holds two symbols of 94 including
        // their gap but not three.
        float sideW = (plank.Width - 30) / 2;
        DrawPile(canvas, left, plank.Left + sideW / 2, plankY - 8, sideW + 12, false);
        // The tile has a fixed size, so the empty list and the width passed here have no effect.
        if (right is null) DrawPile(canvas, [], plank.Right - sideW / 2, plankY - 8, sideW, true);
        else DrawPile(canvas, right, plank.Right - sideW / 2, plankY - 8, sideW + 12, false);
    }

    /// <summary>Items stand on the plank side by side, in two rows when they would not fit.</summary>
    private void DrawPile(SKCanvas canvas, List<string> items, float cx, float baseY, float maxW, bool question)
    {
        const float sym = 88;
        if (question)
        {
            SymbolArt.QuestionTile(painter, canvas, new SKRect(cx - 56, baseY - 112, cx + 56, baseY - 2), 84);
            return;
        }
        // An item starting with a digit is a weight, so items must not be empty strings. A weight
        // is at least as wide as a symbol and is measured at MinText + 8, the size DrawWeight
        // prints with; change both together.
        var widths = items.Select(t => char.IsAsciiDigit(t[0]) ? Math.Max(sym, painter.TextWidth(t, MinText + 8) + 28) : sym).ToList();
        var rows = new List<List<int>> { new() };
        float rowW = 0;
        for (int i = 0; i < items.Count; i++)
        {
            // Fills rows greedily. The first item of a row is accepted whatever its width, so an
            // overly wide weight cannot produce an empty row or an endless wrap.
            if (rows[^1].Count > 0 && rowW + widths[i] + 6 > maxW)
            {
                rows.Add([]);
                rowW = 0;
            }
            rows[^1].Add(i);
            rowW += widths[i] + 6;
        }
        for (int r = 0; r < rows.Count; r++)
        {
            float w = rows[r].Sum(i => widths[i]) + 6 * (rows[r].Count - 1);
            float x = cx - w / 2;
            // Row 0 stands on the plank and later rows stack upwards, 92 pixels apart. The cell
            // has 245 pixels above the plank, which is room for two rows.
            float y = baseY - sym / 2 - 2 - r * (sym + 4);
            foreach (int i in rows[r])
            {
                string t = items[i];
                if (char.IsAsciiDigit(t[0])) DrawWeight(canvas, t, x, y, widths[i], sym);
                else SymbolArt.Draw(canvas, t, x + widths[i] / 2, y, sym * 0.95f);
                x += widths[i] + 6;
            }
        }
    }

    /// <summary>A weight block: a rounded trapezoid with its number.</summary>
    private void DrawWeight(SKCanvas canvas, string text, float x, float cy, float w, float h)
    {
        using var path = new SKPath();
        // The top edge is 20 pixels narrower than the base, and part of the 28 pixels of padding
        // in DrawPile keeps the number clear of the slanted sides.
        float top = cy - h / 2, bottom = cy + h / 2;
        path.MoveTo(x + 10, top);
        path.LineTo(x + w - 10, top);
        path.LineTo(x + w, bottom);
        path.LineTo(x, bottom);
        path.Close();
        using (var p = Painter.Fill(SKColor.Parse("#475569"))) canvas.DrawPath(path, p);
        using (var e = Painter.Stroke(Palette.Ink, 3)) canvas.DrawPath(path, e);
        painter.CenteredText(canvas, text, x + w / 2, cy + 2, MinText + 8, Palette.White);
    }

    // ---- patterns ----

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    private void DrawSequence(SKCanvas canvas, RiddlePattern pattern)
    {
        // A sequence uses just the first group, with its terms in order and null for the one asked
        // for.
        var terms = pattern.Groups[0];
        float size = 76;
        // Boxes grow with their number but never drop below 112, and the question box always has
        // that width.
        var widths = terms.Select(t => t is { } v ? Math.Max(112, painter.TextWidth(Num(v), size) + 36) : 112f).ToList();
        float gap = 16;
        float oneRow = widths.Sum() + gap * (widths.Count - 1);
        // Splits into two rows when the boxes exceed 912 pixels. Seven boxes of 112 take 880 and
        // stay together, whereas eight take 1008 and become four and four. With an odd count the
        // first row gets the extra term, so seven wide terms split into four and three.
        var rows = oneRow <= CardRect.Width - 60
            ? new List<List<int>> { Enumerable.Range(0, terms.Count).ToList() }
            : [Enumerable.Range(0, (terms.Count + 1) / 2).ToList(), Enumerable.Range((terms.Count + 1) / 2, terms.Count / 2).ToList()];
        float boxH = 150;
        float blockH = rows.Count * boxH + (rows.Count - 1) * 50;
        float y0 = CardRect.Top + (CardRect.Height - blockH) / 2;
        for (int r = 0; r < rows.Count; r++)
        {
            float w = rows[r].Sum(i => widths[i]) + gap * (rows[r].Count - 1);
            // Each row is centred on its own width, so rows of different length do not line up at
            // the left.
            float x = (Width - w) / 2;
            float y = y0 + r * (boxH + 50);
            foreach (int i in rows[r])
            {
                var rect = new SKRect(x, y, x + widths[i], y + boxH);
                if (terms[i] is { } v)
                {
                    Painter.Panel(canvas, rect, 30, Palette.White, Palette.CardEdge, 6, 3);
                    painter.CenteredText(canvas, Num(v), rect.MidX, rect.MidY, size, Palette.Ink);
                }
                else
                {
                    SymbolArt.QuestionTile(painter, canvas, rect, 90);
                }
                x += widths[i] + gap;
            }
        }
    }

    private void DrawWheel(SKCanvas canvas, RiddlePattern pattern)
    {
        // Each group is one sector: element 0 goes in the outer ring and element 1 in the inner
        // one.
        int n = pattern.Groups.Count;
        float cx = Width / 2f, cy = CardRect.MidY;
        float rOuter = 318, rMid = 196, rHub = 72;
        float sweep = 360f / n;
        var oval = new SKRect(cx - rOuter, cy - rOuter, cx + rOuter, cy + rOuter);
        var midOval = new SKRect(cx - rMid, cy - rMid, cx + rMid, cy + rMid);
        for (int i = 0; i < n; i++)
        {
            // Angles run clockwise from the right, so -90 is the top. Going back half a sweep
            // centres sector 0 there: with eight sectors it spans -112.5 to -67.5.
            float start = -90 - sweep / 2 + i * sweep;
            using var outer = new SKPath();
            outer.MoveTo(cx, cy);
            // Passing false joins the arc to the centre point with a line, and Close adds the
            // other side, which makes a pie slice.
            outer.ArcTo(oval, start, sweep, false);
            outer.Close();
            using (var p = Painter.Fill(i % 2 == 0 ? Palette.IndigoPale : SKColor.Parse("#EDE9FE"))) canvas.DrawPath(outer, p);
            // The inner slice also starts at the centre and covers that part of the outer one, so
            // what remains visible outside it is a ring.
            using var inner = new SKPath();
            inner.MoveTo(cx, cy);
            inner.ArcTo(midOval, start, sweep, false);
            inner.Close();
            using (var p = Painter.Fill(i % 2 == 0 ? Palette.White : Palette.AmberPale)) canvas.DrawPath(inner, p);
        }
        using (var ring = Painter.Stroke(Palette.IndigoMid, 5))
        {
            canvas.DrawCircle(cx, cy, rOuter, ring);
            canvas.DrawCircle(cx, cy, rMid, ring);
            for (int i = 0; i < n; i++)
            {
                // Spokes use the same start angles as the slices, so they cover the seams between
                // neighbouring colours.
                double a = (-90 - sweep / 2 + i * sweep) * Math.PI / 180;
                canvas.DrawLine(cx + rHub * (float)Math.Cos(a), cy + rHub * (float)Math.Sin(a), cx + rOuter * (float)Math.Cos(a), cy + rOuter * (float)Math.Sin(a), ring);
            }
        }
        // Drawn after the slices and spokes to hide the point where they meet.
        using (var hub = Painter.Fill(Palette.IndigoMid)) canvas.DrawCircle(cx, cy, rHub, hub);
        using (var star = new SKPath())
        {
            SymbolArt.Star(star, cx, cy + 3, rHub * 0.62f, rHub * 0.28f, 5);
            using var sp = Painter.Fill(Palette.AmberLight);
            canvas.DrawPath(star, sp);
        }
        for (int i = 0; i < n; i++)
        {
            double a = (-90 + i * sweep) * Math.PI / 180;
            // 258 is about midway between the radii 196 and 318, and 136 about midway between 72
            // and 196, which puts the numbers in the middle of their rings.
            float ox = cx + 258 * (float)Math.Cos(a), oy = cy + 258 * (float)Math.Sin(a);
            float ix = cx + 136 * (float)Math.Cos(a), iy = cy + 136 * (float)Math.Sin(a);
            // The outer number must be present; only the inner one may be null and become the
            // question.
            string outer = Num(pattern.Groups[i][0]!.Value);
            painter.CenteredText(canvas, outer, ox, oy, painter.FitSize(outer, 60, 110, MinText), Palette.Ink);
            if (pattern.Groups[i][1] is { } v)
            {
                string text = Num(v);
                // With eight sectors the arc at radius 136 is only about 107 pixels long, so the
                // text gets a tighter limit of 86.
                painter.CenteredText(canvas, text, ix, iy, painter.FitSize(text, 56, n == 8 ? 86 : 104, MinText), Palette.IndigoMid);
            }
            else
            {
                SymbolArt.QuestionTile(painter, canvas, new SKRect(ix - 40, iy - 40, ix + 40, iy + 40), 60);
            }
        }
    }

    private void DrawTriangles(SKCanvas canvas, RiddlePattern pattern)
    {
        int n = pattern.Groups.Count;
        // Up to three in a row; more go on two rows, the asked one last.
        int rows = n <= 3 ? 1 : 2;
        // Rounds up: four triangles make two rows of two, and five make three and two.
        int perRow = (n + rows - 1) / rows;
        float rowH = (CardRect.Height - 20) / rows;
        float scale = rows == 1 ? 1f : 0.86f;
        for (int t = 0; t < n; t++)
        {
            var g = pattern.Groups[t];
            int row = t / perRow, col = t % perRow;
            int inRow = Math.Min(perRow, n - row * perRow);
            // Slots divide the width by the triangles really in this row, so a shorter last row is
            // still centred and simply gets wider slots.
            float slot = (CardRect.Width - 40) / inRow;
            float cx = CardRect.Left + 20 + slot * (col + 0.5f);
            float cellTop = CardRect.Top + 10 + row * rowH;
            float corner = 52 * scale;
            // Keeps 60 pixels, scaled, beside each base corner for the number panel, which reaches
            // 52 out. With three in a row a slot is about 311 wide and half is about 95; with more
            // space it stops at 150.
            float half = Math.Min(slot / 2 - 60 * scale, 150 * scale);
            var top = new SKPoint(cx, cellTop + corner + (rows == 1 ? 24 : 8));
            var bl = new SKPoint(cx - half, cellTop + rowH - corner - (rows == 1 ? 34 : 10));
            var br = new SKPoint(cx + half, bl.Y);
            using (var path = new SKPath())
            {
                path.MoveTo(top);
                path.LineTo(br);
                path.LineTo(bl);
                path.Close();
                // The highlight goes by position and not by the null value, so the group that is
                // asked for has to come last.
                using var fill = Painter.Fill(t == n - 1 ? Palette.AmberPale : Palette.IndigoPale);
                canvas.DrawPath(path, fill);
                using var edge = Painter.Stroke(Palette.IndigoMid, 7);
                canvas.DrawPath(path, edge);
            }
            // Sets the meaning of the group's order: 0 is the top, 1 the bottom left, 2 the bottom
            // right, and element 3 belongs in the centre. The three corner numbers must not be
            // null.
            SKPoint[] corners = [top, bl, br];
            float cornerText = Math.Max(MinText, 62 * scale);
            for (int k = 0; k < 3; k++)
            {
                string text = Num(g[k]!.Value);
                // The panel's radius is half its height, so short numbers sit in a circle and
                // longer ones stretch it into a pill.
                float w = Math.Max(2 * corner, painter.TextWidth(text, cornerText) + 30);
                var rect = new SKRect(corners[k].X - w / 2, corners[k].Y - corner, corners[k].X + w / 2, corners[k].Y + corner);
                Painter.Panel(canvas, rect, corner, Palette.White, Palette.IndigoMid, 5, 4);
                painter.CenteredText(canvas, text, rect.MidX, rect.MidY, cornerText, Palette.Ink);
            }
            // The centroid lies two thirds of the way down from the top, where the triangle is
            // widest in relation to a centred number; a small shift moves it a little lower still.
            float centreY = (top.Y + bl.Y * 2) / 3 + 8 * scale;
            if (g[3] is { } v)
            {
                string text = Num(v);
                // At the centroid the triangle is two thirds of its base wide, about 1.33 times
                // half, so a limit of 1.15 keeps the text off the edges unless the minimum size
                // takes over.
                painter.CenteredText(canvas, text, cx, centreY, painter.FitSize(text, 72 * scale, half * 1.15f, MinText), Palette.IndigoMid);
            }
            else
            {
                float q = 52 * scale;
                SymbolArt.QuestionTile(painter, canvas, new SKRect(cx - q, centreY - q, cx + q, centreY + q), 76 * scale);
            }
        }
    }
}
