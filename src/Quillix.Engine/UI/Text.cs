// A label: font, size, colour, alignment, wrapping, best fit and rich-text tags, laid out lazily, at the
// player's text size (TextScale).
using System.Numerics;

namespace Quillix.Engine.UI;

public class Text : Graphic, ITextTarget, ILayoutElement
{
    public const string DefaultFont = "Quicksand";

    private string _text = "";
    private string _font = DefaultFont;
    private float _fontSize = 44;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _bestFit;
    private float _minSize = 10;
    private float _maxSize = 80;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private float _scaleLimit = float.PositiveInfinity;

    // Bumped by any setting that changes the layout; caches compare it.
    private int _version;
    private readonly List<TextRun> _runs = new();
    private int _runsVersion = -1;
    private readonly TextLayoutResult _layout = new();
    private (int version, int metrics, int scale, Rect rect) _layoutKey = (-1, -1, -1, default);
    private readonly TextLayoutResult _measure = new();
    private (int version, int metrics, int scale) _prefWidthKey = (-1, -1, -1);
    private float _prefWidth;
    private (int version, int metrics, int scale, float width) _prefHeightKey = (-1, -1, -1, 0);
    private float _prefHeight;

    public string text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public string font { get => _font; set => Set(ref _font, string.IsNullOrEmpty(value) ? DefaultFont : value); }

    public float fontSize { get => _fontSize; set => Set(ref _fontSize, value > 0 && !float.IsNaN(value) ? value : 1f); }

    public bool bold { get => _bold; set => Set(ref _bold, value); }

    public TextAnchor alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Wraps words at the rectangle's width; when off, lines break only at newlines.</summary>
    public bool wrap { get => _wrap; set => Set(ref _wrap, value); }

    /// <summary>Shrinks (or grows) the size between the limits so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get => _bestFit; set => Set(ref _bestFit, value); }

    public float resizeTextMinSize { get => _minSize; set => Set(ref _minSize, Math.Max(1f, value)); }
    public float resizeTextMaxSize { get => _maxSize; set => Set(ref _maxSize, Math.Max(1f, value)); }

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value > 0 ? value : 1f); }

    public bool supportRichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>
    /// The most the player's text size may enlarge this text (1: drawn as designed). For texts that are
    /// large already and fill a fixed shape, such as a digit on its key.
    /// </summary>
    public float textScaleLimit { get => _scaleLimit; set => Set(ref _scaleLimit, float.IsNaN(value) ? float.PositiveInfinity : Math.Max(1f, value)); }

    /// <summary>The factor the player's text size applies to this text.</summary>
    public float textScale => TextScale.For(_font, _fontSize, _scaleLimit);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
    }

    /// <summary>The styled runs of the text (one plain run when rich text is off).</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            if (_runsVersion != _version)
            {
                if (_richText) RichText.Parse(_text, _runs);
                else
                {
                    _runs.Clear();
                    if (_text.Length > 0) _runs.Add(new TextRun(_text, false, null, null));
                }
                if (_bold)
                    for (var i = 0; i < _runs.Count; i++) _runs[i] = _runs[i] with { bold = true };
                _runsVersion = _version;
            }
            return _runs;
        }
    }

    /// <summary>The lines as placed in the rectangle, in local space.</summary>
    public TextLayoutResult layout
    {
        get
        {
            var rect = transform.rect;
            var key = (_version, FontMetrics.Version, TextScale.Version, rect);
            if (_layoutKey != key)
            {
                Relayout(rect);
                _layoutKey = key;
            }
            return _layout;
        }
    }

    /// <summary>The size the text is drawn at (differs from fontSize under the player's text size and best fit).</summary>
    public float usedFontSize => layout.fontSize;

    private void Relayout(Rect rect)
    {
        var size = rect.size;
        var r = runs;
        var maxWidth = _wrap ? Math.Max(1f, size.X) : float.PositiveInfinity;
        var scale = textScale;
        var used = _fontSize * scale;
        if (_bestFit)
        {
            // Largest whole size that fits; the smallest size when nothing does.
            var lo = (int)MathF.Ceiling(Math.Min(_minSize, _maxSize) * scale);
            var hi = (int)MathF.Floor(Math.Max(_minSize, _maxSize) * scale);
            var best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                TextLayout.Layout(r, Settings(mid, maxWidth), _measure, buildSegments: false);
                var fits = _measure.height <= size.Y + 0.01f && (_wrap || _measure.width <= size.X + 0.01f)
                           && (!_wrap || FitsWithoutSplitWords(mid, size.X));
                if (fits)
                {
                    best = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
            used = best;
        }
        TextLayout.Layout(r, Settings(used, maxWidth), _layout);
        TextLayout.Place(_layout, rect, _alignment);
    }

    // Under best fit a word split across lines reads badly: the size must let every word fit whole.
    private bool FitsWithoutSplitWords(float size, float width)
    {
        var r = runs;
        var scale = size / _fontSize;
        var metrics = FontMetrics.Current;
        var word = 0f;
        for (var i = 0; i < r.Count; i++)
        {
            var run = r[i];
            var s = run.size is { } sz ? sz * scale : size;
            foreach (var c in run.text)
            {
                if (c is ' ' or '\n') word = 0;
                else
                {
                    word += metrics.GetAdvance(_font, c, s, run.bold);
                    if (word > width + 0.01f) return false;
                }
            }
        }
        return true;
    }

    private TextLayoutSettings Settings(float size, float maxWidth) =>
        new(_font, size, maxWidth, _lineSpacing, size / _fontSize);

    /// <summary>Local position of the caret before character <paramref name="index"/> of the shown text:
    /// x, and the top and bottom of its line.</summary>
    public (float x, float top, float bottom) GetCaretPosition(int index)
    {
        var l = layout;
        if (l.lines.Count == 0)
        {
            var r = transform.rect;
            var h = FontMetrics.Current.GetLineHeight(_font, usedFontSize);
            var col = (int)_alignment % 3;
            var x = col == 0 ? r.xMin : col == 1 ? r.center.X : r.xMax;
            var rowTop = (int)_alignment / 3 switch { 0 => r.yMax, 1 => r.center.Y + h / 2, _ => r.yMin + h };
            return (x, rowTop, rowTop - h);
        }
        var lineIndex = l.lines.Count - 1;
        for (var i = 0; i < l.lines.Count; i++)
        {
            if (index < l.lines[i].sourceEnd || i == l.lines.Count - 1 && index <= l.lines[i].sourceEnd)
            {
                lineIndex = i;
                break;
            }
        }
        var line = l.lines[lineIndex];
        var cx = line.x;
        for (var j = line.firstSegment; j < line.firstSegment + line.segmentCount; j++)
        {
            var seg = l.segments[j];
            if (index <= seg.sourceStart) break;
            var take = Math.Min(index - seg.sourceStart, seg.text.Length);
            cx = seg.x + FontMetrics.Measure(_font, seg.text.AsSpan(0, take), seg.size, seg.bold);
        }
        return (cx, line.top, line.top - line.height);
    }

    /// <summary>The caret index nearest to a local point.</summary>
    public int GetCharacterIndexAt(Vector2 local)
    {
        var l = layout;
        if (l.lines.Count == 0) return 0;
        var line = l.lines[^1];
        foreach (var candidate in l.lines)
        {
            if (local.Y >= candidate.top - candidate.height)
            {
                line = candidate;
                break;
            }
        }
        var metrics = FontMetrics.Current;
        var best = line.sourceStart;
        for (var j = line.firstSegment; j < line.firstSegment + line.segmentCount; j++)
        {
            var seg = l.segments[j];
            var x = seg.x;
            for (var k = 0; k < seg.text.Length; k++)
            {
                var adv = metrics.GetAdvance(_font, seg.text[k], seg.size, seg.bold);
                if (local.X < x + adv * 0.5f) return seg.sourceStart + k;
                x += adv;
                best = seg.sourceStart + k + 1;
            }
        }
        return best;
    }

    internal override void Emit(DrawList list, in DrawState state)
    {
        var l = layout;
        var baseColor = drawColor;
        var segs = l.segments;
        var lines = l.lines;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            for (var i = line.firstSegment; i < line.firstSegment + line.segmentCount; i++)
            {
                var seg = segs[i];
                var cmd = new DrawCommand
                {
                    Kind = DrawKind.Text,
                    Rect = new Rect(seg.x, line.top - line.height, seg.width, line.height),
                    Text = seg.text,
                    Font = _font,
                    FontSize = seg.size,
                    Bold = seg.bold,
                    Uv = new Rect(0, 0, 1, 1),
                };
                list.Add(ref cmd, this, state, seg.color is { } rc ? rc * Tint : baseColor);
            }
        }
    }

    // ---- layout sizes ---------------------------------------------------------------------

    public float minWidth => 0;

    public float preferredWidth
    {
        get
        {
            var key = (_version, FontMetrics.Version, TextScale.Version);
            if (_prefWidthKey != key)
            {
                TextLayout.Layout(runs, Settings(_fontSize * textScale, float.PositiveInfinity), _measure, buildSegments: false);
                _prefWidth = _measure.width;
                _prefWidthKey = key;
            }
            return _prefWidth;
        }
    }

    public float flexibleWidth => -1;
    public float minHeight => 0;

    public float preferredHeight
    {
        get
        {
            var width = _wrap ? transform.rectSize.X : float.PositiveInfinity;
            var key = (_version, FontMetrics.Version, TextScale.Version, width);
            if (_prefHeightKey != key)
            {
                TextLayout.Layout(runs, Settings(_fontSize * textScale, width), _measure, buildSegments: false);
                _prefHeight = _measure.height;
                _prefHeightKey = key;
            }
            return _prefHeight;
        }
    }

    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
