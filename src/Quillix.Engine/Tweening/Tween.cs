// The timeline every tween and sequence shares: delay, loops, direction, controls and callbacks.
//
// Position is kept as (loop index, time into that loop). Moves come in two kinds: updates (frame
// steps and Complete), which walk loop by loop and raise callbacks, and jumps (Goto, Rewind,
// Restart), which only put values in place.
namespace Quillix.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,

    /// <summary>Each loop carries on from where the last one ended (tweens only; sequences restart).</summary>
    Incremental,
}

public abstract class Tween
{
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal float _delay;
    internal double _delayElapsed;
    internal bool _delayDone = true;

    internal int _loop;
    internal double _elapsed;

    internal bool _isActive = true;
    internal bool _isPlaying = true;
    internal bool _isBackwards;
    internal bool _isComplete;
    internal bool _startedUp;
    internal bool _appliedOnce;
    internal bool _startFired;
    internal bool _playPending = true;
    internal bool _autoKill = true;
    internal bool _ignoreTimeScale;
    internal Sequence? _parent;

    // Bumped by every control call, so a walk that raised a callback knows the callback took over.
    internal int _version;

    // Checked each step; a destroyed one stops the tween.
    internal EngineObject? _liveTarget;
    private object? _target;

    internal Action? _onStart, _onPlay, _onUpdate, _onStepComplete, _onComplete, _onRewind, _onKill;

    private protected Tween() { }

    /// <summary>Anything that identifies the tween for <see cref="Tweens.Kill(object, bool)"/> and friends.</summary>
    public object? id { get; set; }

    /// <summary>The object the tween animates; a destroyed engine object stops it.</summary>
    public object? target
    {
        get => _target;
        set
        {
            _target = value;
            _liveTarget = value as EngineObject;
        }
    }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => _duration;

    /// <summary>Length of all loops; infinite for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    /// <summary>Seconds into the tween across all loops, without the delay.</summary>
    public float Elapsed => (float)Full;

    public float Delay => _delay;
    public int Loops => _loops;
    public LoopType LoopType => _loopType;

    /// <summary>Loops fully played, counting the current one once it reached its end.</summary>
    public int CompletedLoops => _isComplete ? Math.Max(1, _loops) : _loop;

    public bool IsActive => _isActive;
    public bool IsPlaying => _isActive && _isPlaying;
    public bool IsBackwards => _isBackwards;
    public bool IsComplete => _isComplete;
    public bool HasStarted => _startFired;
    public bool AutoKill => _autoKill;
    public bool IgnoresTimeScale => _ignoreTimeScale;
    public bool IsNested => _parent is not null;

    internal double Full => _loop * (double)_duration + _elapsed;
    internal double Total => _loops < 0 ? double.PositiveInfinity : _duration * (double)_loops;

    // ---- what subclasses provide --------------------------------------------------------------

    /// <summary>Reads start values; runs once, on the first move.</summary>
    private protected virtual void Startup() { }

    /// <summary>Puts the state at <paramref name="local"/> seconds into a loop in place.</summary>
    private protected abstract void ApplyLocal(double local, int loop, bool jump, bool forwardIfEqual);

    // ---- controls -----------------------------------------------------------------------------

    public void Play()
    {
        if (!Controllable()) return;
        _version++;
        Resume();
    }

    public void Pause()
    {
        if (!Controllable()) return;
        _version++;
        _isPlaying = false;
    }

    public void TogglePause()
    {
        if (!Controllable()) return;
        if (_isPlaying) Pause();
        else Play();
    }

    public void PlayForward()
    {
        if (!Controllable()) return;
        _version++;
        _isBackwards = false;
        Resume();
    }

    public void PlayBackwards()
    {
        if (!Controllable()) return;
        _version++;
        _isBackwards = true;
        Resume();
    }

    /// <summary>Plays back to the start from wherever it is (through any loops already played).</summary>
    public void SmoothRewind()
    {
        if (!Controllable()) return;
        if (!_startedUp || Full <= 0)
        {
            Rewind();
            return;
        }
        PlayBackwards();
    }

    /// <summary>Jumps to the start and stops there; the delay runs again on the next play.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!Controllable()) return;
        _version++;
        var wasAway = _startedUp && (Full > 0 || _isComplete);
        if (_startedUp) MoveTo(0, jump: true, forwardIfEqual: false);
        _isPlaying = false;
        _isBackwards = false;
        _isComplete = false;
        ResetDelay(includeDelay);
        if (wasAway) Raise(_onRewind, "OnRewind");
    }

    /// <summary>Starts again from the start, forwards, and plays.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable()) return;
        _version++;
        if (_startedUp) MoveTo(0, jump: true, forwardIfEqual: false);
        _isBackwards = false;
        _isComplete = false;
        ResetDelay(includeDelay);
        _isPlaying = false;
        Resume();
    }

    /// <summary>Runs to the end, raising the callbacks on the way; endless loops are left alone.</summary>
    public void Complete()
    {
        if (!Controllable() || _loops < 0) return;
        _version++;
        _delayDone = true;
        _isBackwards = false;
        MoveTo(Total, jump: false, forwardIfEqual: true);
    }

    /// <summary>Jumps to <paramref name="time"/> seconds (across loops, without the delay). Never kills.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!Controllable()) return;
        _version++;
        _delayDone = true;
        MoveTo(Math.Max(0, time), jump: true, forwardIfEqual: true);
        _isPlaying = false;
        if (andPlay) Resume();
    }

    /// <summary>Stops the tween for good, optionally running it to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!_isActive) return;
        if (complete && _parent is null) Complete();
        if (!_isActive) return;
        _version++;
        _isActive = false;
        _isPlaying = false;
        Tweens.MarkDirty();
        Raise(_onKill, "OnKill");
    }

    /// <summary>A routine step that finishes when the tween completes or is killed.</summary>
    public System.Collections.IEnumerator WaitForCompletion()
    {
        while (_isActive && !_isComplete) yield return null;
    }

    private bool Controllable()
    {
        if (!_isActive) return false;
        if (_parent is null) return true;
        Log.Warning("A tween inside a sequence is driven by its sequence; control the sequence instead");
        return false;
    }

    private void Resume()
    {
        if (_isPlaying) return;
        // Nothing left to play in that direction.
        if (!_isBackwards && _isComplete) return;
        if (_isBackwards && _startedUp && Full <= 0 && !_isComplete) return;
        _isPlaying = true;
        _playPending = true;
    }

    private void ResetDelay(bool includeDelay)
    {
        _delayElapsed = 0;
        _delayDone = !includeDelay || _delay <= 0;
    }

    // ---- stepping -----------------------------------------------------------------------------

    /// <summary>One frame for a top-level tween.</summary>
    internal void StepRoot(float deltaTime, float unscaledDeltaTime)
    {
        if (_liveTarget is not null && !EngineObject.Exists(_liveTarget))
        {
            Kill();
            return;
        }
        if (!_isPlaying) return;
        double dt = _ignoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (!_delayDone)
        {
            if (_isBackwards) return;
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayDone = true;
        }
        var full = Full;
        MoveTo(_isBackwards ? full - dt : full + dt, jump: false, forwardIfEqual: !_isBackwards);
    }

    /// <summary>Moves to <paramref name="full"/> seconds into the tween (clamped to its length).</summary>
    internal void MoveTo(double full, bool jump, bool forwardIfEqual)
    {
        var version = _version;
        if (!_startedUp)
        {
            _startedUp = true;
            Startup();
        }
        if (!jump)
        {
            if (!_startFired)
            {
                _startFired = true;
                Raise(_onStart, "OnStart");
                if (Interrupted(version)) return;
            }
            if (_playPending)
            {
                _playPending = false;
                Raise(_onPlay, "OnPlay");
                if (Interrupted(version)) return;
            }
        }

        if (_duration <= 0f)
        {
            MoveZeroLength(full > 0 || (full >= 0 && forwardIfEqual), jump, version);
            return;
        }

        var total = Total;
        var target = full < 0 ? 0 : full > total ? total : full;
        var previous = Full;
        if (_appliedOnce && target == previous) return;
        _appliedOnce = true;
        var d = (double)_duration;

        int newLoop;
        double newElapsed;
        if (target >= total)
        {
            newLoop = _loops - 1;
            newElapsed = d;
        }
        else
        {
            newLoop = (int)Math.Min(int.MaxValue - 1, Math.Floor(target / d));
            newElapsed = target - newLoop * d;
            if (newElapsed > d) newElapsed = d;
        }

        if (jump)
        {
            _loop = newLoop;
            _elapsed = newElapsed;
            _isComplete = target >= total;
            ApplyLocal(LocalTime(newLoop, newElapsed), newLoop, jump: true, forwardIfEqual);
            return;
        }

        // Many loops in one frame (a tiny duration): walk only the last few and skip the rest.
        if (newLoop - _loop > 8)
        {
            _loop = newLoop - 8;
            _elapsed = 0;
            ApplyLocal(LocalTime(_loop, 0), _loop, jump: true, true);
        }
        else if (_loop - newLoop > 8)
        {
            _loop = newLoop + 8;
            _elapsed = d;
            ApplyLocal(LocalTime(_loop, d), _loop, jump: true, false);
        }

        while (_loop < newLoop)
        {
            ApplyLocal(LocalTime(_loop, d), _loop, jump: false, true);
            if (Interrupted(version)) return;
            _loop++;
            _elapsed = 0;
            Raise(_onStepComplete, "OnStepComplete");
            if (Interrupted(version)) return;
            if (_loopType != LoopType.Yoyo) ApplyLocal(LocalTime(_loop, 0), _loop, jump: true, true);
        }
        while (_loop > newLoop)
        {
            ApplyLocal(LocalTime(_loop, 0), _loop, jump: false, false);
            if (Interrupted(version)) return;
            _loop--;
            _elapsed = d;
            Raise(_onStepComplete, "OnStepComplete");
            if (Interrupted(version)) return;
            if (_loopType != LoopType.Yoyo) ApplyLocal(LocalTime(_loop, d), _loop, jump: true, false);
        }

        _elapsed = newElapsed;
        _isComplete = target >= total;
        ApplyLocal(LocalTime(newLoop, newElapsed), newLoop, jump: false, target >= previous);
        if (Interrupted(version)) return;
        Raise(_onUpdate, "OnUpdate");
        if (Interrupted(version)) return;

        if (target >= total && previous < total) Finish(version);
        else if (target <= 0 && previous > 0) ReachStart();
    }

    private void MoveZeroLength(bool toEnd, bool jump, int version)
    {
        if (_appliedOnce && toEnd == _isComplete) return;
        _appliedOnce = true;
        _loop = 0;
        _elapsed = 0;
        _isComplete = toEnd;
        ApplyLocal(0, 0, jump, toEnd);
        if (jump || Interrupted(version)) return;
        Raise(_onUpdate, "OnUpdate");
        if (Interrupted(version)) return;
        if (toEnd) Finish(version);
        else ReachStart();
    }

    private void Finish(int version)
    {
        if (_parent is null) _isPlaying = false;
        Raise(_onStepComplete, "OnStepComplete");
        if (Interrupted(version)) return;
        Raise(_onComplete, "OnComplete");
        if (Interrupted(version)) return;
        if (_autoKill && _parent is null) Kill();
    }

    private void ReachStart()
    {
        if (_parent is null) _isPlaying = false;
        Raise(_onRewind, "OnRewind");
    }

    private double LocalTime(int loop, double elapsed) =>
        _loopType == LoopType.Yoyo && (loop & 1) == 1 ? _duration - elapsed : elapsed;

    private bool Interrupted(int version) => !_isActive || _version != version;

    internal static void Raise(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, what == "" ? "Tween callback failed" : "Tween " + what + " failed"); }
    }

    internal void CheckEditable(string what)
    {
        if (_parent is not null) throw new InvalidOperationException($"Cannot change {what}: the tween is inside a sequence");
        if (_startedUp) throw new InvalidOperationException($"Cannot change {what}: the tween has already started");
    }
}
