// The one reporting call of the game's analytics events. Every event fans out to the engine, Firebase
// and Facebook streams; each stream is guarded on its own so one failing sink never stops the others
// and never reaches the game.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game;

public static class AnalyticsScript
{
    public const string FirebaseFailureText = "FIREBASE_ANALYTICS Exception";
    public const string FacebookFailureText = "FACEBOOK_ANALYTICS Exception";
    public const string EngineFailureText = "ENGINE_ANALYTICS Exception";

    /// <summary>Where the events go; with none wired in they only reach the log.</summary>
    public static IAnalyticsSink Sink { get; set; } = new LogAnalyticsSink();

    static AnalyticsScript() => GameState.Register(static () => Sink = new LogAnalyticsSink());

    /// <summary>The standard report: engine analytics, Firebase and Facebook.</summary>
    public static void SendEvent(string eventName, string parameter, string value)
    {
        Send(AnalyticsStream.Engine, eventName, parameter, value, EngineFailureText);
        Send(AnalyticsStream.Firebase, eventName, parameter, value, FirebaseFailureText);
        Send(AnalyticsStream.Facebook, eventName, parameter, value, FacebookFailureText);
    }

    /// <summary>A developer diagnostic: engine analytics only, as the event "Developer".</summary>
    public static void SendDev(string parameter, string value) =>
        Send(AnalyticsStream.Engine, "Developer", parameter, value, EngineFailureText);

    /// <summary>A Facebook app event only.</summary>
    public static void FBLevelUp(string eventName, string parameter, string value) =>
        Send(AnalyticsStream.Facebook, eventName, parameter, value, FacebookFailureText);

    internal static void Send(string stream, string eventName, string parameter, string value, string failureText)
    {
        try
        {
            Sink.Record(new AnalyticsEvent(stream, eventName ?? "", parameter ?? "", value ?? "", Clock.UtcNow.Ticks / TimeSpan.TicksPerMillisecond - UnixEpochMs));
        }
        catch (Exception e)
        {
            Log.Exception(e, failureText);
        }
    }

    private static readonly long UnixEpochMs = DateTime.UnixEpoch.Ticks / TimeSpan.TicksPerMillisecond;

    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The attribution stream: level events, sent only while "enable_apps_flyer" is set.</summary>
public sealed class AF : Behaviour
{
    public const string FailureText = "[Exception]AF::Sending level achived analytics.";

    protected override void OnEnable() => WinDialog.onLevelUpAF += LevelAchived;

    protected override void OnDisable() => WinDialog.onLevelUpAF -= LevelAchived;

    public static void LevelAchived(int levels)
    {
        if (!Prefs.enableAppsFlyer) return;
        AnalyticsScript.Send(AnalyticsStream.AppsFlyer, "af_level", "af_level_achieved", AnalyticsScript.Text(levels), FailureText);
    }

    /// <summary>The live component, made once and kept across scenes.</summary>
    public static AF Ensure()
    {
        if (EngineObject.Exists(_instance) && !_instance.IsDestroyPending) return _instance;
        var go = new GameObject("AF");
        DontDestroyOnLoad(go);
        return _instance = go.AddComponent<AF>();
    }

    private static AF? _instance;

    static AF() => GameState.Register(static () => _instance = null);
}
