// Fluent settings and callbacks. Generic so each call hands back the tween's own type.
namespace Quillix.Engine.Tweening;

public static class TweenSettings
{
    /// <summary>Waits this long before the first play (and again after Restart/Rewind).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.CheckEditable("the delay");
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, not negative");
        tween._delay = seconds;
        tween._delayElapsed = 0;
        tween._delayDone = seconds <= 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.CheckEditable("the loops");
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be a positive count, or -1 for forever");
        tween._loops = loops;
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>With auto-kill off a completed tween stays around to be replayed (Restart, PlayBackwards).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween._autoKill = autoKill;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Names what the tween animates; a destroyed engine object stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Runs on unscaled time, unaffected by <see cref="Time.timeScale"/>.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween._ignoreTimeScale = ignore;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween._ease = ease;
        tween._curve = null;
        tween._easeP1 = tween._easeP2 = float.NaN;
        return tween;
    }

    /// <summary><paramref name="p1"/>: Back's overshoot, Elastic's amplitude, or Flash's number of swings.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float p1) where T : Tweener
    {
        tween.SetEase(ease);
        tween._easeP1 = p1;
        return tween;
    }

    /// <summary><paramref name="p2"/>: Elastic's period, or Flash's decay (0..1).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float p1, float p2) where T : Tweener
    {
        tween.SetEase(ease, p1);
        tween._easeP2 = p2;
        return tween;
    }

    /// <summary>A curve of your own: linear progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tweener
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._curve = curve;
        return tween;
    }

    /// <summary>The end value is an offset from the start value. Set it before <c>From</c>.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tweener
    {
        tween.CheckEditable("relative mode");
        tween._relative = relative;
        return tween;
    }

    /// <summary>The first time it plays, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStart = callback;
        return tween;
    }

    /// <summary>Each time it starts or resumes playing, after any delay.</summary>
    public static T OnPlay<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onPlay = callback;
        return tween;
    }

    /// <summary>Each frame it moves.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>At the end of each loop (and at the end of the last one, just before OnComplete).</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStepComplete = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>On reaching the start going backwards, and on Rewind from elsewhere.</summary>
    public static T OnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onRewind = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onKill = callback;
        return tween;
    }
}
