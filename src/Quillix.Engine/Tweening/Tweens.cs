// The running tweens and the static controls over them. Top-level tweens live in one flat list
// stepped by index; killed ones are only flagged and squeezed out in place after the step, so a
// steady frame allocates nothing and callbacks may start or kill tweens freely.
using System.Numerics;

namespace Quillix.Engine.Tweening;

public static partial class Tweens
{
    private static readonly List<Tween> Running = new(256);
    private static bool _dirty;

    /// <summary>Ease of new tweens that don't set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live top-level tweens and sequences (their children not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Running.Count; i++)
                if (IsRoot(Running[i])) n++;
            return n;
        }
    }

    /// <summary>Some tween is playing (a paused one needs no frames).</summary>
    internal static bool AnyPlaying
    {
        get
        {
            for (var i = 0; i < Running.Count; i++)
                if (Running[i].IsPlaying) return true;
            return false;
        }
    }

    // Tweens made during the step (in a callback) are appended and start moving on the next frame.
    internal static void Step(float deltaTime, float unscaledDeltaTime)
    {
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Running[i];
            if (!IsRoot(t)) continue;
            try { t.StepRoot(deltaTime, unscaledDeltaTime); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween failed and was stopped");
                t.Kill();
            }
        }
        if (_dirty) Compact();
    }

    internal static void Reset()
    {
        // No callbacks: whatever they would touch is being reset too.
        foreach (var t in Running) t._isActive = false;
        Running.Clear();
        _dirty = false;
        DefaultEase = Ease.OutQuad;
    }

    internal static void MarkDirty() => _dirty = true;

    private static bool IsRoot(Tween t) => t._isActive && t._parent is null;

    private static void Compact()
    {
        _dirty = false;
        var w = 0;
        for (var r = 0; r < Running.Count; r++)
        {
            var t = Running[r];
            if (IsRoot(t)) Running[w++] = t;
        }
        Running.RemoveRange(w, Running.Count - w);
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        Running.Add(tween);
        return tween;
    }

    // ---- making tweens ------------------------------------------------------------------------

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (game time unless told otherwise).</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = New<float>(TweenKind.Call, null, default, seconds);
        t._onComplete = action;
        t._ignoreTimeScale = ignoreTimeScale;
        return t;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Custom(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Custom(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Custom(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Custom(getter, setter, endValue, duration);

    /// <summary>
    /// Fades whatever the target offers: its own alpha when it has one (<see cref="IHasAlpha"/>),
    /// otherwise the alpha of its colour (<see cref="IHasColor"/>).
    /// </summary>
    public static Tweener<float> Fade(object target, float endAlpha, float duration) => target switch
    {
        IHasAlpha a => New<float>(TweenKind.Alpha, a, new Vector4(endAlpha, 0, 0, 0), duration),
        IHasColor c => New<float>(TweenKind.ColorAlpha, c, new Vector4(endAlpha, 0, 0, 0), duration),
        null => throw new ArgumentNullException(nameof(target)),
        _ => throw new ArgumentException($"{target.GetType().Name} has neither an alpha nor a colour to fade", nameof(target)),
    };

    private static Tweener<T> Custom<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = New<T>(TweenKind.Custom, null, Tweener<T>.Pack(endValue), duration);
        t._getter = getter;
        t._setter = setter;
        return t;
    }

    internal static Tweener<T> New<T>(TweenKind kind, object? host, Vector4 end, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, not negative");
        if (host is null && kind != TweenKind.Call && kind != TweenKind.Custom)
            throw new ArgumentNullException(nameof(host), "A tween needs something to animate");
        var t = new Tweener<T>
        {
            _kind = kind,
            _host = host,
            _given = end,
            _duration = duration,
            target = host,
        };
        return Add(t);
    }

    // ---- controls by target or id -------------------------------------------------------------

    private static bool Matches(Tween t, object targetOrId) =>
        IsRoot(t) && (ReferenceEquals(t.target, targetOrId) || (t.id is not null && t.id.Equals(targetOrId)));

    /// <summary>Kills the top-level tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, t => t.Kill(complete));

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Running[i];
            if (!IsRoot(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());

    public static int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());

    public static int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());

    public static int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());

    /// <summary>True when a live top-level tween has this target or id (and is playing, when asked).</summary>
    public static bool IsTweening(object targetOrId, bool onlyPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (var i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (Matches(t, targetOrId) && (!onlyPlaying || t._isPlaying)) return true;
        }
        return false;
    }

    private static int ForEach(object targetOrId, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Running[i];
            if (!Matches(t, targetOrId)) continue;
            action(t);
            n++;
        }
        return n;
    }
}
