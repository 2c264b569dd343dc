// Game time: advances only by frames, scaled by timeScale, stopped while the app is paused.
namespace Quillix.Engine;

public static class Time
{
    // Accumulated in double so long sessions don't drift; exposed as float like the rest of the API.
    private static double _time;
    private static double _unscaledTime;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time => (float)_time;
    public static float unscaledTime => (float)_unscaledTime;
    public static double timeAsDouble => _time;
    public static double unscaledTimeAsDouble => _unscaledTime;
    public static int frameCount { get; private set; }
    public static float timeScale { get; set; } = 1f;

    /// <summary>Largest step a single frame may take, so a stall doesn't teleport animations.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    internal static void BeginFrame(double realDelta)
    {
        var dt = Math.Clamp(realDelta, 0, maximumDeltaTime);
        unscaledDeltaTime = (float)dt;
        deltaTime = (float)(dt * Math.Max(0f, timeScale));
        _unscaledTime += dt;
        _time += dt * Math.Max(0f, timeScale);
        frameCount++;
    }

    internal static void Reset()
    {
        _time = 0;
        _unscaledTime = 0;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        frameCount = 0;
        timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
    }
}
