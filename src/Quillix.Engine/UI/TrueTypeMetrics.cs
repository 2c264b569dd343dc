// Text metrics read from the shipped TrueType files, so headless layout and the window agree to the
// pixel. A font size is the height from the font's ascender to its descender, as the renderer uses it.
using System.Buffers.Binary;

namespace Quillix.Engine.UI;

/// <summary>Advance widths and vertical metrics of one TrueType file (cmap formats 4 and 12, hmtx, hhea).</summary>
public sealed class TrueTypeFace
{
    private readonly Dictionary<int, int> _glyphOfCodepoint = new();
    /// <summary>
    /// Raw advance in font units, indexed by glyph and not by character.
    /// </summary>
    private readonly ushort[] _advances;
    /// <summary>
    /// Filled on demand by Advance; 0 marks a slot not worked out yet.
    /// </summary>
    private readonly float[] _asciiAdvance = new float[128];

    /// <summary>
    /// Leaves the character map empty; ParseTables must call ReadCmap before it hands the face out.
    /// </summary>
    private TrueTypeFace(string path, int ascender, int descender, int lineGap, ushort[] advances)
    {
        Path = path;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
    }

    public string Path { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Font units per pixel of font size (ascender minus descender).</summary>
    public float UnitsPerSize => Math.Max(1, Ascender - Descender);

    public bool HasGlyph(int codepoint) => _glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>Advance at size 1; missing characters advance like a space would not: they take half an em.</summary>
    public float Advance(int codepoint)
    {
        if (codepoint is >= 0 and < 128)
        {
            var cached = _asciiAdvance[codepoint];
            if (cached != 0) return cached;
        }
        float adv;
        // The clamp covers a cmap that names a glyph beyond the table. With ascender 1000 and
        // descender -250, an advance of 600 gives 600 / 1250 = 0.48. Control characters without a
        // glyph take no width.
        if (_glyphOfCodepoint.TryGetValue(codepoint, out var glyph))
            adv = _advances[Math.Min(glyph, _advances.Length - 1)] / UnitsPerSize;
        else adv = codepoint < 32 ? 0f : 0.5f;
        // A true zero width is stored as float.Epsilon, because 0 would read as an empty slot; the
        // difference is far too small to show in layout.
        if (codepoint is >= 0 and < 128) _asciiAdvance[codepoint] = adv == 0 ? float.Epsilon : adv;
        return adv;
    }

    /// <summary>
    /// Ascender 1000, descender -250 and line gap 125 give 1375 / 1250 = 1.1 times the font size.
    /// </summary>
    public float LineHeight => (Ascender - Descender + LineGap) / UnitsPerSize;

    /// <summary>
    /// Errors from reading the file pass through as they are; those from a damaged font come out of
    /// Parse as InvalidDataException.
    /// </summary>
    public static TrueTypeFace Load(string path) => Parse(File.ReadAllBytes(path), path);

    public static TrueTypeFace Parse(byte[] data, string path = "")
    {
        try
        {
            return ParseTables(data, path);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            // Offsets are not checked one by one: a read past the end throws, and is turned into
            // one exception type here. The missing-table exception below isn't in the filter and
            // passes through unwrapped.
            throw new InvalidDataException($"Not a readable TrueType font: {path}", e);
        }
    }

    private static TrueTypeFace ParseTables(byte[] data, string path)
    {
        var span = data.AsSpan();
        var numTables = U16(span, 4);
        int cmap = -1, hhea = -1, hmtx = -1, maxp = -1;
        for (var i = 0; i < numTables; i++)
        {
            // The table directory starts at byte 12 with 16 bytes a record: tag, checksum, offset,
            // length. The third record starts at 44 and its offset field at 52.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (int)U32(span, rec + 8);
            switch (tag)
            {
                case "cmap": cmap = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0 || maxp < 0) throw new InvalidDataException($"Font lacks required tables: {path}");
        // These three are signed, and the descender usually lies below zero: 0xFF06 must read as
        // -250, not 65286.
        var ascender = (short)U16(span, hhea + 4);
        var descender = (short)U16(span, hhea + 6);
        var lineGap = (short)U16(span, hhea + 8);
        var numHMetrics = U16(span, hhea + 34);
        var numGlyphs = U16(span, maxp + 4);
        // At least one entry, so that the clamp in Advance can't produce index -1.
        var advances = new ushort[Math.Max(1, (int)numGlyphs)];
        ushort last = 0;
        for (var g = 0; g < advances.Length; g++)
        {
            // hmtx holds 4-byte pairs of advance and side bearing for the first numHMetrics
            // glyphs; the rest repeat the last advance. With three entries of 500, 600 and 550,
            // glyph 3 onward gets 550.
            if (g < numHMetrics) last = U16(span, hmtx + g * 4);
            advances[g] = last;
        }
        var face = new TrueTypeFace(path, ascender, descender, lineGap, advances);
        face.ReadCmap(span, cmap);
        return face;
    }

    private void ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        var count = U16(s, cmap + 2);
        int best4 = -1, best12 = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(s, rec);
            var encoding = U16(s, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)U32(s, rec + 4);
            var format = U16(s, offset);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }
        // Format 12 is preferred because format 4 can't reach beyond 0xFFFF. With neither, the map
        // stays empty and Advance uses its fallback widths.
        if (best12 >= 0) ReadFormat12(s, best12);
        else if (best4 >= 0) ReadFormat4(s, best4);
    }

    private void ReadFormat4(ReadOnlySpan<byte> s, int t)
    {
        // The segment count times two, which is also the byte length of each parallel array. For 3
        // segments it is 6, so ends start at 14, starts at 22 (after 2 padding bytes), deltas at
        // 28 and range offsets at 34.
        var segX2 = U16(s, t + 6);
        var ends = t + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var i = 0; i < segX2 / 2; i++)
        {
            int end = U16(s, ends + i * 2), start = U16(s, starts + i * 2);
            var delta = (short)U16(s, deltas + i * 2);
            var ro = U16(s, rangeOffsets + i * 2);
            // 0xFFFF closes the segment table and is not a character, so it is left out.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536 as the format demands: character 65 with delta -29 is
                // glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array. For segment 1,
                    // offset 4 and the third character, that is 2 + 4 + 4 = 10 bytes past
                    // rangeOffsets.
                    var at = rangeOffsets + i * 2 + ro + (c - start) * 2;
                    glyph = U16(s, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 is the missing-character glyph; leaving it out makes HasGlyph answer
                // false and Advance fall back.
                if (glyph != 0) _glyphOfCodepoint[c] = glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> s, int t)
    {
        var groups = (int)U32(s, t + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = t + 16 + i * 12;
            var start = (int)U32(s, g);
            var end = (int)U32(s, g + 4);
            var glyph = (int)U32(s, g + 8);
            // A run of characters maps to a run of glyphs: if 0x1F600 is glyph 500, 0x1F603 is
            // 503. The cap of 65536 per group keeps a damaged range from filling memory.
            for (var c = start; c <= end && c - start < 0x10000; c++) _glyphOfCodepoint[c] = glyph + (c - start);
        }
    }

    /// <summary>
    /// TrueType stores numbers big-endian. Slicing past the end throws, which Parse relies on.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}

/// <summary>The game's fonts by name: a regular and a bold face each, read from the assets folder.</summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly Dictionary<string, (TrueTypeFace Regular, TrueTypeFace Bold)> _fonts = new(StringComparer.OrdinalIgnoreCase);
    private readonly (TrueTypeFace Regular, TrueTypeFace Bold) _fallback;

    public TrueTypeMetrics(IReadOnlyDictionary<string, (string Regular, string Bold)> files, string fallbackFont)
    {
        foreach (var (name, (regular, bold)) in files)
        {
            var r = TrueTypeFace.Load(regular);
            // When both weights name the same file, as the icon font does, one face is loaded and
            // shared.
            _fonts[name] = (r, regular == bold ? r : TrueTypeFace.Load(bold));
        }
        // The fallback has to be among the files; otherwise the constructor throws.
        _fallback = _fonts[fallbackFont];
    }

    /// <summary>The shipped fonts under <paramref name="assetsRoot"/>: "Quicksand" for text, "Icons" for symbols.</summary>
    public static TrueTypeMetrics ForAssets(string assetsRoot) => new(FontFiles(assetsRoot), Text.DefaultFont);

    /// <summary>Font name to regular and bold file, for the renderer too.</summary>
    public static Dictionary<string, (string Regular, string Bold)> FontFiles(string assetsRoot)
    {
        var fonts = System.IO.Path.Combine(assetsRoot, "Fonts");
        var icons = System.IO.Path.Combine(fonts, "MaterialDesignIcons.ttf");
        return new Dictionary<string, (string, string)>(StringComparer.OrdinalIgnoreCase)
        {
            [Text.DefaultFont] = (System.IO.Path.Combine(fonts, "Quicksand-Regular.ttf"), System.IO.Path.Combine(fonts, "Quicksand-Bold.ttf")),
            [IconFont] = (icons, icons),
        };
    }

    public const string IconFont = "Icons";

    /// <summary>
    /// An unknown font name gets the fallback pair instead of an error.
    /// </summary>
    public (TrueTypeFace Regular, TrueTypeFace Bold) Faces(string font) => _fonts.TryGetValue(font, out var f) ? f : _fallback;

    public float GetAdvance(string font, char c, float size, bool bold)
    {
        var (regular, b) = Faces(font);
        return (bold ? b : regular).Advance(c) * size;
    }

    /// <summary>
    /// Bold text uses the regular face's height too, so changing the weight doesn't move the lines.
    /// </summary>
    public float GetLineHeight(string font, float size) => Faces(font).Regular.LineHeight * size;
}
