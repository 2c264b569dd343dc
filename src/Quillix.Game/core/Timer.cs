// One-shot delayed calls on a host that lives for the whole run, so they outlast the scene that asked.
using Quillix.Engine;

namespace Quillix.Game;

public static class Timer
{
    public delegate void Task();

    private static TimerObj? _host;

    static Timer() => GameState.Register(static () => _host = null);

    /// <summary>The host object, made on first use.</summary>
    public static TimerObj Host
    {
        get
        {
            if (EngineObject.Exists(_host) && !_host.IsDestroyPending) return _host;
            _host = new GameObject("TimerObj").AddComponent<TimerObj>();
            return _host;
        }
    }

    /// <summary>
    /// Calls <paramref name="task"/> once after <paramref name="delay"/> seconds of game time (no earlier
    /// than the next frame). <paramref name="behaviour"/> is not used: the call does not depend on it.
    /// </summary>
    public static void Schedule(Behaviour? behaviour, float delay, Task task)
    {
        _ = behaviour;
        ArgumentNullException.ThrowIfNull(task);
        Host.Add(float.IsFinite(delay) ? Math.Max(0f, delay) : 0f, task);
    }
}

/// <summary>Runs the scheduled calls once they are due; survives scene changes.</summary>
public sealed class TimerObj : Behaviour
{
    private readonly record struct Entry(double Due, int Frame, long Order, Timer.Task Task);

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    public int PendingCount => _entries.Count;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    internal void Add(float delay, Timer.Task task) =>
        _entries.Add(new Entry(Time.timeAsDouble + delay, Time.frameCount, _order++, task));

    protected override void Update()
    {
        if (_entries.Count == 0) return;
        var now = Time.timeAsDouble + 1e-6;
        var frame = Time.frameCount;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Frame < frame && e.Due <= now) _due.Add(e);
        }
        if (_due.Count == 0) return;
        _entries.RemoveAll(e => e.Frame < frame && e.Due <= now);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            try { e.Task(); }
            catch (Exception ex) { Log.Exception(ex, "A scheduled task failed"); }
        }
        _due.Clear();
    }
}
