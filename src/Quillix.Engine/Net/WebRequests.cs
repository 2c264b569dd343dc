// The one HTTP client every request shares, and the list of exchanges still running.
using System.Net;

namespace Quillix.Engine.Net;

internal static class WebRequests
{
    private static readonly object Gate = new();
    private static readonly HashSet<Exchange> Running = new();
    private static int _generation;

    /// <summary>Shared for the life of the process: reusing it keeps connections pooled, and the
    /// pooled lifetime makes long sessions pick up DNS changes.</summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
    })
    {
        // Each request carries its own time-out.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>For requests that follow their redirects themselves (same origin only).</summary>
    internal static readonly HttpClient ManualRedirectClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    internal const int MaxRedirects = 10;

    internal static int Generation => Volatile.Read(ref _generation);

    internal static int RunningCount
    {
        get { lock (Gate) return Running.Count; }
    }

    /// <summary>False when the engine was reset after the exchange was made; it must not run then.</summary>
    internal static bool TryAdd(Exchange e)
    {
        lock (Gate)
        {
            if (e.Generation != _generation) return false;
            Running.Add(e);
            return true;
        }
    }

    internal static void Remove(Exchange e)
    {
        lock (Gate) Running.Remove(e);
    }

    /// <summary>Cancels every running exchange; completions still on their way are dropped.</summary>
    internal static void Reset()
    {
        Exchange[] running;
        lock (Gate)
        {
            Interlocked.Increment(ref _generation);
            running = [.. Running];
            Running.Clear();
        }
        foreach (var e in running) e.Abort(byReset: true);
    }
}
