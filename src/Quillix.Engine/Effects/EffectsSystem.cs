// Hooks animators and particle systems into the frame: both step as one late system, after tweens
// (so a tween that completed this frame is seen at once) and after UI layout (so emitters read
// laid-out positions), before drawing.
namespace Quillix.Engine.Effects;

internal static class EffectsSystem
{
    private static readonly Action StepAction = Step;
    private static readonly Action ResetAction = ResetState;

    internal static readonly Roster<Animator> Animators = new();
    internal static readonly Roster<ParticleSystem> Particles = new();

    /// <summary>Safe to call any number of times; effects call it as they wake.</summary>
    internal static void EnsureInstalled()
    {
        GameEngine.RegisterLateSystem(StepAction);
        GameEngine.RegisterReset(ResetAction);
    }

    private static void Step()
    {
        var dt = Time.deltaTime;
        Animators.ForEach(static a => a.Step());
        Particles.ForEach(dt, static (p, d) => p.Step(d));
    }

    private static void ResetState()
    {
        Animators.Clear();
        Particles.Clear();
    }
}

/// <summary>
/// The live members of one kind, stepped by index. Members may join or leave while being stepped:
/// leavers are blanked and squeezed out after the walk, joiners wait for the next walk.
/// </summary>
internal sealed class Roster<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _walking;
    private bool _holes;

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = _items.IndexOf(item);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else _items.RemoveAt(i);
    }

    public void ForEach(Action<T> step) => ForEach(step, static (item, s) => s(item));

    public void ForEach<TArg>(TArg arg, Action<T, TArg> step)
    {
        _walking++;
        try
        {
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var item = _items[i];
                if (item is null) continue;
                try { step(item, arg); }
                catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} step failed"); }
            }
        }
        finally { EndWalk(); }
    }

    private void EndWalk()
    {
        if (--_walking > 0 || !_holes) return;
        _items.RemoveAll(static x => x is null);
        _holes = false;
    }

    public void Clear()
    {
        _items.Clear();
        _holes = false;
    }
}
