// Routines: enumerators stepped once per frame, waiting on game time, the end of the frame,
// conditions, other routines and asynchronous operations.
using System.Collections;

namespace Quillix.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Root;
    private readonly Stack<IEnumerator> _stack = new(2);

    internal object? Waiting;
    internal int WaitFrame;
    internal bool WaitedInEndOfFrame;
    internal double WaitUntilTime;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _stack.Push(root);
    }

    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Waiting = null;
        Owner.Routines.Remove(this);
        RoutineRunner.NoteStopped();
    }

    /// <summary>Steps until the routine yields something to wait on, or ends.</summary>
    internal void Advance(bool inEndOfFrame)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {Owner.GetType().Name} '{SafeName()}' failed");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue; // the parent goes on at once
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            if (yielded is Coroutine other && other.IsDone) continue;
            // Any other yield, even an already-met condition, resumes no earlier than the next frame.
            Waiting = yielded;
            WaitFrame = Time.frameCount;
            WaitedInEndOfFrame = inEndOfFrame;
            if (yielded is WaitForSeconds w) WaitUntilTime = Time.timeAsDouble + w.Seconds;
            else if (yielded is WaitForSecondsRealtime r) WaitUntilTime = Time.unscaledTimeAsDouble + r.Seconds;
            return;
        }
    }

    /// <summary>Whether the routine should be stepped in the routine stage of this frame.</summary>
    internal bool ReadyInUpdateStage()
    {
        if (IsDone || Waiting is WaitForEndOfFrame) return false;
        if (Time.frameCount <= WaitFrame) return false;
        return Waiting switch
        {
            null => true,
            WaitForSeconds => Time.timeAsDouble + 1e-6 >= WaitUntilTime,
            WaitForSecondsRealtime => Time.unscaledTimeAsDouble + 1e-6 >= WaitUntilTime,
            Coroutine other => other.IsDone,
            CustomYieldInstruction custom => !SafeKeepWaiting(custom),
            _ => true, // anything else waits one frame
        };
    }

    internal bool ReadyInEndOfFrameStage() =>
        !IsDone && Waiting is WaitForEndOfFrame && (WaitFrame < Time.frameCount || !WaitedInEndOfFrame);

    private bool SafeKeepWaiting(CustomYieldInstruction custom)
    {
        try { return custom.keepWaiting; }
        catch (Exception e)
        {
            Log.Exception(e, $"Wait condition on '{SafeName()}' failed");
            return false;
        }
    }

    private string SafeName() => EngineObject.Exists(Owner) ? Owner.gameObject.name : "(destroyed)";
}

public abstract class CustomYieldInstruction
{
    /// <summary>True while the routine that yielded this should keep waiting.</summary>
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits this many seconds of game time (scaled, paused with the game).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after drawing, at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>Work that finishes later (a resource load, a web request); completion is on the main thread.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    public float progress { get; protected set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Called once on completion; subscribing after completion calls back at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="completed"/>; call on the main thread.</summary>
    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Async operation callback failed"); }
    }
}

internal static class RoutineRunner
{
    private static readonly List<Coroutine> Active = new();
    private static readonly Predicate<Coroutine> IsDone = c => c.IsDone;
    private static bool _needsCompaction;

    internal static int ActiveCount => Active.Count;

    internal static void NoteStopped() => _needsCompaction = true;

    internal static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.isActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{(EngineObject.Exists(owner) ? owner.gameObject.name : "?")}' is inactive or destroyed");
            co.Stop();
            return co;
        }
        owner.Routines.Add(co);
        Active.Add(co);
        co.Advance(inEndOfFrame: false);
        if (co.IsDone) _needsCompaction = true;
        return co;
    }

    internal static void StopAll(Behaviour b)
    {
        if (b.Routines.Count == 0) return;
        for (var i = b.Routines.Count - 1; i >= 0; i--) b.Routines[i].Stop();
        _needsCompaction = true;
    }

    internal static void StepUpdate()
    {
        var n = Active.Count;
        for (var i = 0; i < n; i++)
        {
            var co = Active[i];
            if (!co.ReadyInUpdateStage()) continue;
            co.Advance(inEndOfFrame: false);
            if (co.IsDone) _needsCompaction = true;
        }
        Compact();
    }

    internal static void StepEndOfFrame()
    {
        var n = Active.Count;
        for (var i = 0; i < n; i++)
        {
            var co = Active[i];
            if (!co.ReadyInEndOfFrameStage()) continue;
            co.Advance(inEndOfFrame: true);
            if (co.IsDone) _needsCompaction = true;
        }
        Compact();
    }

    /// <summary>
    /// Real seconds until some routine must step: 0 for one that waits a frame, the remaining time of
    /// timed waits, and infinity when every one waits on a condition (those are polled by the host's
    /// slow idle frames).
    /// </summary>
    internal static double SecondsUntilDue()
    {
        var due = double.PositiveInfinity;
        for (var i = 0; i < Active.Count; i++)
        {
            var co = Active[i];
            if (co.IsDone) continue;
            switch (co.Waiting)
            {
                case null:
                case WaitForEndOfFrame:
                    return 0;
                case WaitForSeconds:
                    if (Application.isPaused || Time.timeScale <= 0) break;
                    due = Math.Min(due, (co.WaitUntilTime - Time.timeAsDouble) / Time.timeScale);
                    break;
                case WaitForSecondsRealtime:
                    due = Math.Min(due, co.WaitUntilTime - Time.unscaledTimeAsDouble);
                    break;
            }
        }
        return Math.Max(0, due);
    }

    private static void Compact()
    {
        if (!_needsCompaction) return;
        Active.RemoveAll(IsDone);
        _needsCompaction = false;
    }

    internal static void Reset()
    {
        Active.Clear();
        _needsCompaction = false;
    }
}
