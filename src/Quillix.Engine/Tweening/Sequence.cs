// A timeline of tweens, intervals and callbacks, played as one tween. Children are driven by the
// sequence's own time: they start lazily (reading their start values) when the sequence first
// reaches them, so appended moves chain from where the previous one ended.
namespace Quillix.Engine.Tweening;

/// <summary>
/// Builds a timeline as a list of entries in start order, each holding either a child tween or a
/// callback, and plays it through the base class. The adding methods place entries and stretch the
/// duration, and they throw once the sequence has started or is itself nested. During play, the
/// base MoveTo calls ApplyLocal with a time inside the current loop, and ApplyLocal walks the
/// entries and hands each child its own time through the child's MoveTo. The last applied time is
/// kept between calls, since direction and the callbacks passed are worked out from it.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Where the last added tween was placed, before its own delay; Join reuses it, and callbacks
    /// and appended intervals leave it alone.
    /// </summary>
    private double _lastStart;
    private double _local;

    internal Sequence() { }

    /// <summary>Number of tweens and callbacks directly inside.</summary>
    public int ChildCount => _entries.Count;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(_duration, tween);

    /// <summary>Adds a tween starting with the one added last.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds a tween at <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => Add(CheckTime(at, nameof(at)), tween);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        // Checked before Shift, so a rejected tween leaves the existing entries where they were.
        // Shift must also precede Add, which clears the delay: delay 0.5 with two loops of 1 s
        // moves the rest by 2.5, and the tween then starts at 0.5.
        CheckChild(tween);
        Shift(tween._delay + tween.Total);
        return Add(0, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckEditable("its contents");
        // No entry is stored, only length: after a 2 s tween and a 1 s interval, the next Append
        // lands at 3.
        _duration += (float)CheckTime(seconds, nameof(seconds));
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckEditable("its contents");
        Shift(CheckTime(seconds, nameof(seconds)));
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback);

    public Sequence PrependCallback(Action callback) => AddCallback(0, callback);

    /// <summary>Runs <paramref name="callback"/> whenever play passes <paramref name="at"/> seconds, in either direction.</summary>
    public Sequence InsertCallback(float at, Action callback) => AddCallback(CheckTime(at, nameof(at)), callback);

    private Sequence Add(double at, Tween tween)
    {
        CheckChild(tween);
        // The child's delay becomes part of its start, then is zeroed so it is not counted twice.
        // Clearing the play flags leaves the child to be moved only by this sequence, without
        // raising OnPlay.
        var start = at + tween._delay;
        tween._parent = this;
        tween._delay = 0;
        tween._delayDone = true;
        tween._playPending = false;
        tween._isPlaying = false;
        Insert(new Entry { Start = start, Tween = tween });
        _lastStart = at;
        var end = start + tween.Total;
        if (end > _duration) _duration = (float)end;
        Tweens.MarkDirty();
        return this;
    }

    private Sequence AddCallback(double at, Action callback)
    {
        CheckEditable("its contents");
        ArgumentNullException.ThrowIfNull(callback);
        Insert(new Entry { Start = at, Callback = callback });
        return this;
    }

    // Kept in start order (stable), so a forward walk meets children in time order.
    private void Insert(Entry entry)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    private void Shift(double seconds)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            // Entry is a struct, so the changed copy has to be written back. Equal shifts keep the
            // list sorted.
            var e = _entries[i];
            e.Start += seconds;
            _entries[i] = e;
        }
        _duration += (float)seconds;
        _lastStart += seconds;
    }

    private void CheckChild(Tween tween)
    {
        CheckEditable("its contents");
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (!tween._isActive) throw new ArgumentException("The tween has been killed", nameof(tween));
        if (tween._parent is not null) throw new ArgumentException("The tween is already inside a sequence", nameof(tween));
        if (tween._startedUp)
            throw new ArgumentException("The tween has already started; add tweens to a sequence in the frame they are made", nameof(tween));
        // An endless child has an infinite Total, which would make the sequence's duration
        // infinite.
        if (tween._loops < 0) throw new ArgumentException("A tween that loops forever cannot go inside a sequence", nameof(tween));
    }

    private static double CheckTime(float seconds, string name)
    {
        // The negated comparison also rejects NaN, which a plain "less than zero" test would let
        // through.
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "Must be a finite number of seconds, not negative");
        return seconds;
    }

    private protected override void ApplyLocal(double local, int loop, bool jump, bool forwardIfEqual)
    {
        var previous = _local;
        _local = local;
        // A callback may control or kill this sequence; a changed version ends the walk before it
        // applies an outdated time.
        var version = _version;
        var forward = local > previous || (local == previous && forwardIfEqual);
        if (forward)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (jump || e.Start > local) continue;
                    // Forward play covers times after previous up to and including local: from 1
                    // to 2, a callback at 2 runs but one at 1 does not. The extra test lets one at
                    // 0 run when leaving 0.
                    if (e.Start > previous || (previous == 0 && e.Start == 0))
                    {
                        Raise(e.Callback, "sequence callback");
                        if (!_isActive || _version != version) return;
                    }
                    continue;
                }
                var t = e.Tween!;
                // A child not yet reached stays unstarted, but a started one is still moved when
                // local is before its start, and MoveTo clamps it to 0.
                if (!t._isActive || (!t._startedUp && local < e.Start)) continue;
                t.MoveTo(local - e.Start, jump, forwardIfEqual: true);
                if (!_isActive || _version != version) return;
            }
        }
        else
        {
            // Walked in reverse, so where children overlap the earlier one is applied last.
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (jump || e.Start < local) continue;
                    if (e.Start < previous || (previous >= _duration && e.Start >= previous))
                    {
                        Raise(e.Callback, "sequence callback");
                        if (!_isActive || _version != version) return;
                    }
                    continue;
                }
                var t = e.Tween!;
                if (!t._isActive || !t._startedUp) continue;
                // With false, a zero-length child exactly at its start goes to its start state;
                // the forward walk sends it to its end.
                t.MoveTo(local - e.Start, jump, forwardIfEqual: false);
                if (!_isActive || _version != version) return;
            }
        }
    }
}
