// The frame in its fixed order, application events, and the one call that resets all engine state.
namespace Quillix.Engine;

public enum FrameStage
{
    MainThreadWork,
    Input,
    Start,
    Update,
    Routines,
    Tweens,
    Draw,
    EndOfFrame,
    DestroysAndSceneChanges,
}

public interface IRenderer
{
    void Render();
}

public static class GameEngine
{
    /// <summary>The stages of every frame, in the order they run.</summary>
    public static readonly IReadOnlyList<FrameStage> FrameOrder = Enum.GetValues<FrameStage>();

    private static readonly List<Action> ExtraResets = new();
    private static readonly List<Action> LateSystems = new();
    private static readonly List<Action> EndOfFrameSystems = new();
    private static readonly InputFrame EmptyInput = new();

    /// <summary>Raised as each stage begins (only observed by tests).</summary>
    internal static event Action<FrameStage>? StageEntered;

    /// <summary>Set whenever something asks for a frame soon (posted work, a scene load); hosts that
    /// sleep between input events read and clear it.</summary>
    public static bool WakeRequested { get; private set; }

    private static volatile Action? _wakeHandler;

    /// <summary>Asks for a frame soon; callable from any thread (a worker posting its result).</summary>
    public static void WakeUp()
    {
        WakeRequested = true;
        _wakeHandler?.Invoke();
    }

    /// <summary>How a host that sleeps between frames is told to wake early; null for none.</summary>
    public static void SetWakeHandler(Action? handler) => _wakeHandler = handler;

    /// <summary>
    /// Real seconds until the engine itself has work due: 0 while anything waits for the next frame
    /// (posted work, a scene load, a playing tween, a routine that waits a frame, a start or destroy),
    /// else the nearest timed wait; infinity when only input or a condition can bring work. Behaviours'
    /// Update and the late systems are opaque: a host that sleeps longer than a frame still runs slow
    /// frames for them.
    /// </summary>
    public static double SecondsUntilDue()
    {
        if (WakeRequested || MainThread.PendingCount > 0 || SceneManager.IsLoadPending || Tweening.Tweens.AnyPlaying) return 0;
        return Math.Min(World.SecondsUntilDue(), RoutineRunner.SecondsUntilDue());
    }

    public static bool ConsumeWake()
    {
        var w = WakeRequested;
        WakeRequested = false;
        return w;
    }

    /// <summary>Lets another layer reset its own static state along with the engine's.</summary>
    public static void RegisterReset(Action reset)
    {
        if (!ExtraResets.Contains(reset)) ExtraResets.Add(reset);
    }

    /// <summary>Per-frame work of other layers (UI layout, particles), run after tweens and before drawing.</summary>
    public static void RegisterLateSystem(Action system)
    {
        if (!LateSystems.Contains(system)) LateSystems.Add(system);
    }

    /// <summary>
    /// Work that must see everything a frame did (saving what changed): run as the very last step of
    /// every frame, after destroys and scene changes, and again after pause and quit are announced.
    /// </summary>
    public static void RegisterEndOfFrameSystem(Action system)
    {
        if (!EndOfFrameSystems.Contains(system)) EndOfFrameSystems.Add(system);
    }

    private static void RunEndOfFrameSystems()
    {
        for (var i = 0; i < EndOfFrameSystems.Count; i++)
        {
            try { EndOfFrameSystems[i](); }
            catch (Exception e) { Log.Exception(e, "End-of-frame system failed"); }
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time.</summary>
    public static void RunFrame(double deltaSeconds, InputFrame? input = null, IRenderer? renderer = null)
    {
        Application.isPlaying = true;
        Time.BeginFrame(Application.isPaused ? 0 : deltaSeconds);

        Enter(FrameStage.MainThreadWork);
        MainThread.Drain();

        Enter(FrameStage.Input);
        Input.Apply(input ?? EmptyInput);
        Input.RunProcessors();

        Enter(FrameStage.Start);
        World.RunStarts();

        Enter(FrameStage.Update);
        World.RunUpdates();

        Enter(FrameStage.Routines);
        RoutineRunner.StepUpdate();

        Enter(FrameStage.Tweens);
        Tweening.Tweens.Step(Time.deltaTime, Time.unscaledDeltaTime);
        for (var i = 0; i < LateSystems.Count; i++)
        {
            try { LateSystems[i](); }
            catch (Exception e) { Log.Exception(e, "Late system failed"); }
        }

        Audio.AudioSystem.Backend?.Update();

        Enter(FrameStage.Draw);
        if (renderer is not null)
        {
            try { renderer.Render(); }
            catch (Exception e) { Log.Exception(e, "Drawing failed"); }
        }

        Enter(FrameStage.EndOfFrame);
        RoutineRunner.StepEndOfFrame();

        Enter(FrameStage.DestroysAndSceneChanges);
        World.ProcessDestroys();
        SceneManager.ProcessPendingLoad();
        RunEndOfFrameSystems();
    }

    private static void Enter(FrameStage stage) => StageEntered?.Invoke(stage);

    /// <summary>Loads a scene straight away, outside any frame (the first scene at start-up).</summary>
    public static void LoadFirstScene(int index) => SceneManager.LoadNow(index);

    public static void SetPaused(bool paused)
    {
        if (Application.isPaused == paused) return;
        Application.isPaused = paused;
        World.Broadcast(b => b.OnApplicationPause(paused), nameof(Behaviour.OnApplicationPause));
        if (paused) RunEndOfFrameSystems();
    }

    public static void SetFocused(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        World.Broadcast(b => b.OnApplicationFocus(focused), nameof(Behaviour.OnApplicationFocus));
    }

    /// <summary>Tells every live behaviour the application is quitting, then saves the preference store.</summary>
    public static void Quit()
    {
        World.Broadcast(static b => b.OnApplicationQuit(), nameof(Behaviour.OnApplicationQuit));
        RunEndOfFrameSystems();
        try { Storage.PlayerPrefs.Save(); }
        catch (Exception e) { Log.Exception(e, "Saving preferences at quit failed"); }
        Application.isPlaying = false;
    }

    /// <summary>Number of live objects in the tree.</summary>
    public static int ObjectCount => World.LiveObjectCount;

    public static int RunningRoutines => RoutineRunner.ActiveCount;

    /// <summary>Puts every piece of engine state back to a fresh start.</summary>
    public static void Reset()
    {
        _wakeHandler = null;
        World.Reset();
        SceneManager.Reset();
        RoutineRunner.Reset();
        Tweening.Tweens.Reset();
        Time.Reset();
        Clock.Reset();
        GameRandom.Reset();
        MainThread.Reset();
        Input.Reset();
        Clipboard.Reset();
        Screen.Reset();
        Application.Reset();
        Resources.Reset();
        Audio.AudioSystem.Reset();
        Net.WebRequests.Reset();
        Storage.PlayerPrefs.Reset();
        Transform.ResetCaches();
        foreach (var reset in ExtraResets)
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, "Reset failed"); }
        }
        StageEntered = null;
        WakeRequested = false;
        Log.Reset();
    }
}
