// Work posted from any thread, run on the frame loop at the start of the next frame.
using System.Collections.Concurrent;

namespace Quillix.Engine;

public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static int PendingCount => Queue.Count;

    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Queue.Enqueue(work);
        GameEngine.WakeUp();
    }

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    internal static void Drain()
    {
        var n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "Main-thread work failed"); }
        }
    }

    internal static void Reset()
    {
        Queue.Clear();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }
}
