// Raises an event to each listener in turn; a listener that throws is logged and the rest still hear it.
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// Walks the delegate's invocation list and calls each entry inside its own try, where a plain
/// invoke would end at the first exception. The overloads differ only in how many arguments they
/// pass on; SaveStatus uses the one without any.
/// </summary>
internal static class SafeRaise
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        // The list is a fixed array, so a listener added or removed during the raise counts only
        // from the next one.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, what + " listener failed"); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, what + " listener failed"); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception e) { Log.Exception(e, what + " listener failed"); }
        }
    }
}
