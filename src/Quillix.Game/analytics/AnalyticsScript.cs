// The one reporting call of the game's analytics events. With no analytics service wired in, the events
// go to the log.
using Quillix.Engine;

namespace Quillix.Game;

public static class AnalyticsScript
{
    public static void SendEvent(string eventName, string parameter, string value) =>
        Log.Info("[Analytics] " + eventName + " " + parameter + " " + value);
}
