// What an analytics event is once it leaves the game, and the small interface its sinks implement.
using Quillix.Engine;

namespace Quillix.Game;

public static class AnalyticsStream
{
    public const string Engine = "engine";
    public const string Firebase = "firebase";
    public const string Facebook = "facebook";
    public const string AppsFlyer = "appsflyer";
}

/// <param name="Ts">Milliseconds since the Unix epoch, by the wall clock.</param>
public readonly record struct AnalyticsEvent(string Stream, string Name, string Param, string Value, long Ts);

/// <summary>Takes an event on the main thread; must return at once (any disk or network work goes elsewhere).</summary>
public interface IAnalyticsSink
{
    void Record(AnalyticsEvent e);
}

public sealed class LogAnalyticsSink : IAnalyticsSink
{
    public void Record(AnalyticsEvent e)
    {
        if (e.Stream == AnalyticsStream.Engine) Log.Info("[Analytics] " + e.Name + " " + e.Param + " " + e.Value);
    }
}

/// <summary>Hands each event to every sink that takes its stream; a failing sink does not stop the next.</summary>
public sealed class AnalyticsFanOut : IAnalyticsSink
{
    private readonly (Func<string, bool> takes, IAnalyticsSink sink)[] _routes;

    public AnalyticsFanOut(params (Func<string, bool> takes, IAnalyticsSink sink)[] routes) => _routes = routes;

    public void Record(AnalyticsEvent e)
    {
        foreach (var (takes, sink) in _routes)
        {
            if (!takes(e.Stream)) continue;
            try { sink.Record(e); }
            catch (Exception ex) { Log.Exception(ex, "[Analytics] a sink failed"); }
        }
    }
}
