// Glyph atlases rasterised at the pixel size they are drawn at (from a ladder of sizes, so a text
// being scaled by a tween doesn't rasterise a new atlas every frame).
using Quillix.Engine.UI;
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

internal sealed unsafe class FontAtlases : IDisposable
{
    private static readonly int[] Ladder =
        [8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 52, 56, 60, 64, 72, 80, 88, 96, 104, 112, 128, 144, 160, 176, 192, 224, 256];

    private const int MaxAtlases = 48;

    internal sealed class Atlas
    {
        public Font Font;
        public readonly Dictionary<int, int> Index = new();
        public long LastUsed;
    }

    private readonly Dictionary<string, (string Regular, string Bold)> _files;
    private readonly Dictionary<(string File, int Size), Atlas> _atlases = new();
    private readonly Dictionary<string, SortedSet<int>> _codepoints = new();
    // Atlases replaced during a frame stay loaded until it is drawn: earlier quads of the same
    // frame still sample them (a freed texture id is reused at once, with other glyph places).
    private readonly List<Font> _retired = new();
    private long _tick;

    public FontAtlases(Dictionary<string, (string Regular, string Bold)> files) => _files = files;

    public static int LadderSize(float pixels)
    {
        foreach (var s in Ladder)
            if (s >= pixels - 0.5f) return s;
        return Ladder[^1];
    }

    public string FileFor(string font, bool bold)
    {
        if (!_files.TryGetValue(font, out var f)) f = _files[Text.DefaultFont];
        return bold ? f.Bold : f.Regular;
    }

    /// <summary>The atlas of a file at a size, holding every character of <paramref name="text"/>.</summary>
    public int Count => _atlases.Count;

    public Atlas Get(string file, int size, string text)
    {
        _tick++;
        var set = CodepointsOf(file);
        var grew = false;
        foreach (var ch in text)
            if (ch >= 32 && set.Add(ch)) grew = true;
        if (grew) DropFile(file); // rasterise again with the new characters
        if (_atlases.TryGetValue((file, size), out var atlas))
        {
            atlas.LastUsed = _tick;
            return atlas;
        }
        if (_atlases.Count >= MaxAtlases) DropOldest();
        atlas = Load(file, size, set);
        atlas.LastUsed = _tick;
        _atlases[(file, size)] = atlas;
        return atlas;
    }

    private SortedSet<int> CodepointsOf(string file)
    {
        if (_codepoints.TryGetValue(file, out var set)) return set;
        set = new SortedSet<int>();
        if (!file.Contains("Icons", StringComparison.OrdinalIgnoreCase))
        {
            // Plain ASCII up front; any other character joins the set when a text first needs it.
            for (var c = 32; c < 127; c++) set.Add(c);
        }
        _codepoints[file] = set;
        return set;
    }

    private static Atlas Load(string file, int size, SortedSet<int> codepoints)
    {
        var cps = codepoints.ToArray();
        var font = Raylib.LoadFontEx(file, size, cps, cps.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new Atlas { Font = font };
        for (var i = 0; i < font.GlyphCount; i++) atlas.Index[font.Glyphs[i].Value] = i;
        return atlas;
    }

    private void DropFile(string file)
    {
        foreach (var key in _atlases.Keys.Where(k => k.File == file).ToList())
        {
            _retired.Add(_atlases[key].Font);
            _atlases.Remove(key);
        }
    }

    private void DropOldest()
    {
        var oldest = _atlases.MinBy(kv => kv.Value.LastUsed).Key;
        _retired.Add(_atlases[oldest].Font);
        _atlases.Remove(oldest);
    }

    /// <summary>Frees the atlases replaced during the frame just drawn.</summary>
    public void EndFrame()
    {
        foreach (var f in _retired) Raylib.UnloadFont(f);
        _retired.Clear();
    }

    public void Dispose()
    {
        EndFrame();
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
