// The host for tests and tools: fixed-step frames, scripted input, and ways to look at the tree.
using System.Numerics;

namespace Quillix.Engine.Hosting;

public sealed class HeadlessHost : GameHost
{
    private ManualClock? _clock;
    private DateTimeOffset _clockOrigin;
    private long _clockFrames;

    public HeadlessHost(double stepSeconds = 1.0 / 60.0, IRenderer? renderer = null, bool resetEngine = true) : base(renderer)
    {
        if (stepSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(stepSeconds));
        if (resetEngine) GameEngine.Reset();
        StepSeconds = stepSeconds;
    }

    public double StepSeconds { get; }

    /// <summary>When set, the wall clock moves on by one step each frame too (without drift).</summary>
    public ManualClock? AdvancingClock
    {
        get => _clock;
        set
        {
            _clock = value;
            _clockFrames = 0;
            if (value is not null) _clockOrigin = value.GetUtcNow();
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame(StepSeconds);
            if (_clock is not null) _clock.SetUtcNow(_clockOrigin + TimeSpan.FromSeconds(++_clockFrames * StepSeconds));
        }
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/> of game time.</summary>
    public void RunFor(double seconds) => Step(FramesFor(seconds));

    public int FramesFor(double seconds) => Math.Max(0, (int)Math.Ceiling(seconds / StepSeconds - 1e-6));

    /// <summary>Steps until <paramref name="condition"/> holds; throws when it doesn't within the time-out.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null)
    {
        var frames = FramesFor(timeoutSeconds);
        for (var i = 0; i <= frames; i++)
        {
            if (condition()) return;
            WaitForBackgroundWork();
            Step();
        }
        if (condition()) return;
        throw new TimeoutException($"Not reached within {timeoutSeconds} s of game time: {what ?? "condition"}");
    }

    /// <summary>True while file reads or web requests are still out on worker threads.</summary>
    public static bool BackgroundBusy => Resources.PendingReads > 0 || Net.WebRequests.RunningCount > 0;

    /// <summary>
    /// Frames step far faster than disks and sockets answer; while work is out on a worker thread,
    /// give it a moment (real time, bounded) to post its result before the next frame.
    /// </summary>
    private static void WaitForBackgroundWork()
    {
        if (MainThread.PendingCount > 0 || !BackgroundBusy) return;
        SpinWait.SpinUntil(static () => MainThread.PendingCount > 0 || !BackgroundBusy, 20);
    }

    // ---- looking at the tree -------------------------------------------------------------------

    /// <summary>Finds a live object by a path of names from a root ("Canvas/Panel/Ok"), or by name alone.</summary>
    public static GameObject? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1) return FindAny(parts[0]);
        foreach (var root in World.Roots)
        {
            if (root.IsDestroyed || root.name != parts[0]) continue;
            var t = root.transform.Find(string.Join('/', parts.Skip(1)));
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    /// <summary>Any object by name, active or not.</summary>
    public static GameObject? FindAny(string name)
    {
        foreach (var root in World.Roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.IsDestroyed) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.Children)
        {
            var found = FindIn(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public static GameObject Get(string path) =>
        Find(path) ?? throw new InvalidOperationException($"No object at '{path}'");

    public static T? FindComponent<T>(bool includeInactive = false) where T : class =>
        EngineObject.FindObjectOfType<T>(includeInactive);

    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        EngineObject.FindObjectsOfType<T>(includeInactive);

    /// <summary>The text shown by the object at the path (its own text component or its first child's).</summary>
    public static string TextOf(string path)
    {
        var go = Get(path);
        var t = go.GetComponent<IHasText>() ?? go.GetComponentInChildren<IHasText>(includeInactive: true);
        return t?.text ?? throw new InvalidOperationException($"'{path}' shows no text");
    }

    /// <summary>Every text on screen in tree order.</summary>
    public static List<string> VisibleTexts() =>
        EngineObject.FindObjectsOfType<IHasText>().Select(t => t.text).ToList();

    // ---- input --------------------------------------------------------------------------------

    public void MovePointer(Vector2 referencePoint)
    {
        InputState.PointerPosition = referencePoint;
        InputState.PointerMoved = true;
    }

    public void PointerDown(Vector2 referencePoint)
    {
        MovePointer(referencePoint);
        InputState.PointerDown = true;
        Step();
    }

    public void PointerUp()
    {
        InputState.PointerDown = false;
        Step();
    }

    /// <summary>A tap at a point: press for one frame, release on the next.</summary>
    public void Tap(Vector2 referencePoint)
    {
        PointerDown(referencePoint);
        PointerUp();
    }

    /// <summary>Taps the middle of a visible object, as a player would.</summary>
    public void Click(GameObject target)
    {
        if (!target.activeInHierarchy) throw new InvalidOperationException($"'{target.name}' is not visible");
        Tap(target.transform.WorldRect().center);
    }

    public void Click(string path) => Click(Get(path));

    /// <summary>Presses, moves in <paramref name="frames"/> steps, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        for (var i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp();
    }

    /// <summary>Presses a key for one frame (with the character it types, if any) and releases it.</summary>
    public void PressKey(KeyCode key, char? typed = null)
    {
        InputState.KeysPressed.Add(key);
        if (typed is { } c) InputState.Characters.Add(c);
        Step();
        InputState.KeysReleased.Add(key);
        Step();
    }

    /// <summary>Holds a key down (a modifier such as Shift) from the next frame until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key) => InputState.KeysPressed.Add(key);

    public void KeyUp(KeyCode key)
    {
        InputState.KeysReleased.Add(key);
        Step();
    }

    /// <summary>Types text one character per frame.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            InputState.Characters.Add(c);
            Step();
        }
    }

    public byte[] CapturePng() =>
        (Renderer as IScreenCapture)?.CapturePng() ?? throw new InvalidOperationException("This host draws nothing to capture");
}
