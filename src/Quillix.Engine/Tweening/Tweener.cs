// A tween of one value from a start to an end. Every numeric kind is worked in a Vector4 so one
// class covers them all without boxing; text and number counts keep their own fields.
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillix.Engine.Tweening;

/// <summary>
/// Selects the property that Read and Write touch, and so the type _host is cast to. A new numeric
/// kind needs a case in both: without one Read yields zeros and Write does nothing, with no error.
/// </summary>
internal enum TweenKind : byte
{
    /// <summary>
    /// Animates nothing: Startup and ApplyLocal return at once, so only the timing and the
    /// callbacks matter, as in Tweens.DelayedCall.
    /// </summary>
    Call,
    Custom,
    Move,
    AnchorPos,
    Scale,
    Rotate,
    Size,
    Color,
    Alpha,
    ColorAlpha,
    Fill,
    Text,
    Count,
}

/// <summary>A tween of a single value: its ease, from-mode and relative mode.</summary>
public abstract class Tweener : Tween
{
    internal Ease _ease = Tweens.DefaultEase;
    /// <summary>
    /// NaN marks a parameter that was not given; SetEase without parameters puts both back to NaN.
    /// </summary>
    internal float _easeP1 = float.NaN;
    internal float _easeP2 = float.NaN;
    internal Func<float, float>? _curve;
    internal bool _relative;

    private protected Tweener() { }

    /// <summary>
    /// A custom curve reports Linear, because _ease keeps its old value but EaseAt no longer uses
    /// it.
    /// </summary>
    public Ease Ease => _curve is null ? _ease : Ease.Linear;

    public bool IsRelative => _relative;

    internal float EaseAt(float p) => _curve is not null ? _curve(p) : EaseCurves.Evaluate(_ease, p, _easeP1, _easeP2);
}

public sealed class Tweener<T> : Tweener
{
    internal TweenKind _kind;
    /// <summary>
    /// Null only for Call and Custom, since Tweens.New rejects a null host for the rest; the casts
    /// in Read and Write rely on that.
    /// </summary>
    internal object? _host;
    internal Func<T>? _getter;
    internal Action<T>? _setter;

    /// <summary>
    /// The packed value from creation, kept unchanged: Startup or From decides later whether it is
    /// an end, a start or an offset.
    /// </summary>
    internal Vector4 _given;
    internal Vector4 _from;
    internal Vector4 _to;
    /// <summary>
    /// Always _to - _from as of the last Startup or From(). From(T) moves only _from and leaves
    /// this for Startup to work out.
    /// </summary>
    internal Vector4 _change;

    internal string _givenText = "";
    internal string _fromText = "";
    internal string _toText = "";
    /// <summary>
    /// -1 is no possible step count, so the first WriteText gets past the unchanged check.
    /// </summary>
    private int _shownSteps = -1;

    internal double _countFrom;
    internal double _countTo;
    internal Func<int, string>? _format;
    /// <summary>
    /// Lies outside the int range that WriteCount clamps to, so the first count is always written.
    /// </summary>
    private long _shownCount = long.MinValue;

    /// <summary>
    /// Tells Startup to keep a start set by From instead of reading the current value, which by
    /// then is the start already shown.
    /// </summary>
    private bool _startFixed;
    private bool _endFixed;

    internal Tweener() { }

    /// <summary>
    /// From-mode: the value given at creation becomes the start (plus the current value when relative)
    /// and the current value becomes the end. The start is shown at once.
    /// </summary>
    public Tweener<T> From()
    {
        CheckEditable("the start value");
        switch (_kind)
        {
            case TweenKind.Call:
                return this;
            case TweenKind.Text:
            {
                var current = ReadText();
                _fromText = _relative ? current + _givenText : _givenText;
                _toText = current;
                break;
            }
            case TweenKind.Count:
                (_countFrom, _countTo) = (_countTo, _countFrom);
                break;
            default:
            {
                // Must be read before ShowStart below overwrites it, as this value is the end.
                var current = Read();
                // With a current value of 100 and 50 given, relative mode runs from 150 to 100, a
                // change of -50; otherwise it runs from 50 to 100.
                _from = _relative ? current + _given : _given;
                _to = current;
                _change = _to - _from;
                break;
            }
        }
        _startFixed = _endFixed = true;
        ShowStart();
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> (added to the current value when relative) and shows it at once.</summary>
    public Tweener<T> From(T start)
    {
        CheckEditable("the start value");
        switch (_kind)
        {
            case TweenKind.Call:
                return this;
            case TweenKind.Text:
                _fromText = (object?)start as string ?? "";
                if (_relative) _fromText = ReadText() + _fromText;
                break;
            case TweenKind.Count:
                _countFrom = start is int whole ? whole : 0;
                break;
            default:
            {
                var v = Pack(start);
                // The offset is taken from the value now, not when the tween starts. Currently at
                // 10, a relative From(5) with 20 given starts at 15, and Startup then sets the end
                // to 35.
                _from = _relative ? Read() + v : v;
                break;
            }
        }
        _startFixed = true;
        ShowStart();
        return this;
    }

    private void ShowStart()
    {
        if (_liveTarget is not null && !EngineObject.Exists(_liveTarget)) return;
        switch (_kind)
        {
            case TweenKind.Text: WriteText(0f); break;
            case TweenKind.Count: WriteCount(0f); break;
            default: Write(_from); break;
        }
    }

    /// <summary>
    /// Settles whichever ends From left open. The start is read here rather than at creation, so
    /// changes made to the target in between are taken into account.
    /// </summary>
    private protected override void Startup()
    {
        if (_liveTarget is not null && !EngineObject.Exists(_liveTarget)) return;
        switch (_kind)
        {
            case TweenKind.Call:
                return;
            case TweenKind.Text:
                if (!_startFixed) _fromText = ReadText();
                if (!_endFixed) _toText = _relative ? _fromText + _givenText : _givenText;
                return;
            case TweenKind.Count:
                // Here the second number is an offset: 5 and 10 count from 5 to 15.
                if (_relative && !_endFixed) _countTo = _countFrom + _countTo;
                return;
            default:
                if (!_startFixed) _from = Read();
                if (!_endFixed) _to = _relative ? _from + _given : _given;
                _change = _to - _from;
                return;
        }
    }

    private protected override void ApplyLocal(double local, int loop, bool jump, bool forwardIfEqual)
    {
        if (_kind == TweenKind.Call) return;
        if (_liveTarget is not null && !EngineObject.Exists(_liveTarget)) return;
        // A zero duration would divide by zero, so such a tween shows its end when complete and
        // its start otherwise.
        var p = _duration > 0f ? (float)(local / _duration) : _isComplete ? 1f : 0f;
        var k = EaseAt(p);
        // Each loop carries on where the last one ended: from 0 with a change of 10, halfway
        // through loop 2 under a linear ease gives k = 2.5 and the value 25.
        if (_loopType == LoopType.Incremental) k += loop;
        switch (_kind)
        {
            case TweenKind.Text: WriteText(k); break;
            case TweenKind.Count: WriteCount(k); break;
            default: Write(_from + _change * k); break;
        }
    }

    private Vector4 Read()
    {
        switch (_kind)
        {
            case TweenKind.Move: return V(((Transform)_host!).position);
            case TweenKind.AnchorPos: return V(((Transform)_host!).anchoredPosition);
            case TweenKind.Scale: return new Vector4(((Transform)_host!).localScale, 0f);
            case TweenKind.Rotate: return new Vector4(((Transform)_host!).rotation, 0f, 0f, 0f);
            case TweenKind.Size: return V(((Transform)_host!).sizeDelta);
            case TweenKind.Color: return C(((IHasColor)_host!).color);
            case TweenKind.Alpha: return new Vector4(((IHasAlpha)_host!).alpha, 0f, 0f, 0f);
            case TweenKind.ColorAlpha: return new Vector4(((IHasColor)_host!).color.a, 0f, 0f, 0f);
            case TweenKind.Fill: return new Vector4(((IHasFill)_host!).fillAmount, 0f, 0f, 0f);
            case TweenKind.Custom: return _getter is null ? default : Pack(_getter());
            default: return default;
        }
    }

    private void Write(Vector4 v)
    {
        switch (_kind)
        {
            case TweenKind.Move: ((Transform)_host!).position = new Vector2(v.X, v.Y); break;
            case TweenKind.AnchorPos: ((Transform)_host!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Scale: ((Transform)_host!).localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotate: ((Transform)_host!).rotation = v.X; break;
            case TweenKind.Size: ((Transform)_host!).sizeDelta = new Vector2(v.X, v.Y); break;
            case TweenKind.Color: ((IHasColor)_host!).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.Alpha: ((IHasAlpha)_host!).alpha = v.X; break;
            case TweenKind.ColorAlpha:
            {
                var target = (IHasColor)_host!;
                // Reads the colour afresh on each write and replaces only alpha, so red, green and
                // blue can be changed elsewhere meanwhile.
                target.color = target.color with { a = v.X };
                break;
            }
            case TweenKind.Fill: ((IHasFill)_host!).fillAmount = v.X; break;
            case TweenKind.Custom: _setter?.Invoke(Unpack(v)); break;
        }
    }

    private string ReadText() => ((ITextTarget)_host!).text ?? "";

    // The new text overwrites the old one character by character; what is left of a longer old
    // text goes as the reveal passes it.
    private void WriteText(float k)
    {
        // The longer length sets the steps, so leftovers of the old text get removed too. "Hello"
        // to "Hi" takes 5 steps; at k = 0.7, n is 3 and the text reads "Hilo".
        var steps = Math.Max(_fromText.Length, _toText.Length);
        // Eases that overshoot and incremental loops push k outside 0..1, so both sides are pinned
        // before slicing.
        var n = k >= 1f ? steps : k <= 0f ? 0 : Math.Min(steps, (int)(k * steps));
        // Saves building a string and setting the text on frames that reveal no new character.
        if (n == _shownSteps) return;
        _shownSteps = n;
        var head = _toText.AsSpan(0, Math.Min(n, _toText.Length));
        var tail = n < _fromText.Length ? _fromText.AsSpan(n) : ReadOnlySpan<char>.Empty;
        ((ITextTarget)_host!).text = string.Concat(head, tail);
    }

    /// <summary>
    /// k is not clamped, so overshoot and incremental loops count past the end. Halves round away
    /// from zero: 0 to 10 at k = 0.25 gives 2.5, shown as 3.
    /// </summary>
    private void WriteCount(float k)
    {
        // In double, so the ends land exactly on whole numbers beyond float's range.
        var value = Math.Round(_countFrom + (_countTo - _countFrom) * k, MidpointRounding.AwayFromZero);
        // Keeps the value within int, so the cast below cannot wrap.
        var shown = (long)Math.Clamp(value, int.MinValue, int.MaxValue);
        if (shown == _shownCount) return;
        _shownCount = shown;
        var i = (int)shown;
        ((ITextTarget)_host!).text = _format is null ? i.ToString(CultureInfo.InvariantCulture) : _format(i);
    }

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);

    private static Vector4 C(Color c) => new(c.r, c.g, c.b, c.a);

    // The typeof tests are constants for each T, so only one branch survives per instantiation.
    internal static Vector4 Pack(T value)
    {
        // Reinterpreting the bits avoids boxing, and is valid only because the test has proved T
        // is exactly that type.
        if (typeof(T) == typeof(float)) return new Vector4(Unsafe.As<T, float>(ref value), 0f, 0f, 0f);
        if (typeof(T) == typeof(Vector2)) return V(Unsafe.As<T, Vector2>(ref value));
        if (typeof(T) == typeof(Vector3)) return new Vector4(Unsafe.As<T, Vector3>(ref value), 0f);
        if (typeof(T) == typeof(Color)) return C(Unsafe.As<T, Color>(ref value));
        if (typeof(T) == typeof(int)) return new Vector4(Unsafe.As<T, int>(ref value), 0f, 0f, 0f);
        return default;
    }

    internal static T Unpack(Vector4 v)
    {
        if (typeof(T) == typeof(float))
        {
            var f = v.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var x = new Vector2(v.X, v.Y);
            return Unsafe.As<Vector2, T>(ref x);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var x = new Vector3(v.X, v.Y, v.Z);
            return Unsafe.As<Vector3, T>(ref x);
        }
        if (typeof(T) == typeof(Color))
        {
            var c = new Color(v.X, v.Y, v.Z, v.W);
            return Unsafe.As<Color, T>(ref c);
        }
        // Only Custom tweens unpack, and the public To overloads create those just for the four
        // types handled above.
        return default!;
    }
}
