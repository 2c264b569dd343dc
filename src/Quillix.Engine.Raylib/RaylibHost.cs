// The window host: a native window through Raylib, real time, mouse as touch, and frames drawn only
// when something on screen changed, so an idle game costs next to nothing.
using System.Diagnostics;
using Quillix.Engine.Hosting;
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "";
    public int FramesPerSecond { get; init; } = 60;

    /// <summary>The window size to use on a screen of the given size (requested width, height, screen width, height); null keeps the request.</summary>
    public Func<int, int, int, int, (int Width, int Height)>? FitToScreen { get; init; }

    /// <summary>Quit after this much game time (for looking at the game without a person).</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>A PNG of the window written just before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Hide the window (tests that only need a frame buffer).</summary>
    public bool Hidden { get; init; }

    /// <summary>Touches played at set game times, for looking at the game without a person.</summary>
    public IReadOnlyList<ScriptedTouch> Script { get; init; } = [];

    /// <summary>Key presses played at set game times (one a frame, in order).</summary>
    public IReadOnlyList<ScriptedKey> Keys { get; init; } = [];

    /// <summary>Where the window goes at the start, given the screens there are; null (or none answered) keeps it where it opened.</summary>
    public Func<IReadOnlyList<ScreenArea>, WindowPlacement?>? Placement { get; init; }

    /// <summary>Told the window's place once it has rested there a moment after a change, and at the end.</summary>
    public Action<WindowPlacement>? PlacementChanged { get; init; }
}

/// <summary>A key pressed (and the character it types, if any, and whether Shift is held with it) at a game time.</summary>
public sealed record ScriptedKey(KeyCode Key, char? Typed, double AtSeconds, bool Shift = false);

/// <summary>A screen's area on the desktop, in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>The window's place on the desktop when not full screen, and whether it is full screen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen);

/// <summary>A press at a reference point (y up) from a game time, for a while or (no duration) until quitting.</summary>
public sealed record ScriptedTouch(System.Numerics.Vector2 At, double StartSeconds, double? DurationSeconds)
{
    public bool IsDownAt(double t) => t >= StartSeconds && (DurationSeconds is not { } d || t < StartSeconds + d);
}

public sealed class RaylibHost : GameHost
{
    private readonly WindowOptions _options;
    private readonly RaylibRenderer _renderer;
    private bool _reportedFirstFrame;
    private RaylibAudio? _audio;

    // QUILLIX_RESOURCE_STATS=1 logs the loaded resources and memory every 30 s (the long-session check).
    private static readonly bool ResourceStats = Environment.GetEnvironmentVariable("QUILLIX_RESOURCE_STATS") == "1";
    private double _nextStats;

    /// <summary>What is loaded now: textures, glyph atlases, sound clips and music streams.</summary>
    public (int Textures, int FontAtlases, int Sounds, int Music) LoadedResources =>
        (_renderer.TextureCount, _renderer.FontAtlasCount, _audio?.SoundCount ?? 0, _audio?.MusicCount ?? 0);

    private void LogResourceStats()
    {
        if (!ResourceStats || Time.unscaledTimeAsDouble < _nextStats) return;
        _nextStats = Time.unscaledTimeAsDouble + 30;
        var (textures, atlases, sounds, music) = LoadedResources;
        using var self = Process.GetCurrentProcess();
        Log.Info($"resources: {textures} textures, {atlases} font atlases, {sounds} sounds, {music} music streams, " +
                 $"{GameEngine.ObjectCount} objects, scene '{SceneManager.GetActiveScene().name}', " +
                 $"managed heap {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:F1} MB after a full collection, RSS {self.WorkingSet64 / 1048576.0:F1} MB");
    }

    /// <summary>From process start to the first frame on screen.</summary>
    public TimeSpan FirstFrameAfter { get; private set; }

    public RaylibHost(WindowOptions options) : this(options, new RaylibRenderer()) { }

    private RaylibHost(WindowOptions options, RaylibRenderer renderer) : base(renderer)
    {
        _options = options;
        _renderer = renderer;
    }

    /// <summary>Opens the window, calls <paramref name="start"/> to load the first scene, and runs until quit.</summary>
    public int Run(Action start)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: shapes feather their own edges, and MSAA quadruples the fill cost of software GL.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        var socketsBefore = InputWaiter.Sockets();
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?)");
            return 2;
        }
        if (!Place()) FitWindow();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(0);              // we pace frames ourselves, sleeping instead of spinning
        Raylib.SetWindowMinSize(270, 480);
        Clipboard.Reader = static () => Raylib.GetClipboardText_() ?? "";
        Clipboard.Writer = static text => Raylib.SetClipboardText(text);
        using var waiter = InputWaiter.After(socketsBefore);
        if (waiter is null) Log.Warning("No display connection to wait on: idle frames keep the frame rate");
        else GameEngine.SetWakeHandler(waiter.Wake);
        using var audio = RaylibAudio.TryOpen();
        _audio = audio;
        _renderer.Open(Resources.Root);
        try
        {
            start();
            Loop(waiter);
        }
        finally
        {
            ReportPlacement(force: true);
            GameEngine.SetWakeHandler(null);
            GameEngine.Quit();
            _renderer.Close();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void FitWindow()
    {
        if (_options.FitToScreen is not { } fit) return;
        var monitor = Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var (w, h) = fit(_options.Width, _options.Height, screenWidth, screenHeight);
        if (w == _options.Width && h == _options.Height) return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (screenWidth - w) / 2), Math.Max(0, (screenHeight - h) / 2));
    }

    public static IReadOnlyList<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0) screens.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
        }
        return screens;
    }

    // The remembered place, already held to the screens there are now.
    private bool Place()
    {
        if (_options.Placement?.Invoke(Screens()) is not { } p) return false;
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        _windowed = p with { FullScreen = false };
        if (p.FullScreen) ToggleFullScreen();
        return true;
    }

    private WindowPlacement? _windowed;
    private WindowPlacement? _reported;
    private WindowPlacement? _pending;
    private double _pendingSince;
    private int _placementFrame;

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Borderless over the whole screen: no change of video mode, and the windowed place comes back after.
    private void ToggleFullScreen()
    {
        if (!IsFullScreen) _windowed = Windowed();
        Raylib.ToggleBorderlessWindowed();
        _renderer.Invalidate();
        ReportPlacement(force: true);
    }

    private static WindowPlacement Windowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    // Twice a second: where the window is, told once it has rested there for a second (a drag or resize in progress is not saved at every step).
    private void ReportPlacement(bool force = false)
    {
        if (_options.PlacementChanged is not { } told) return;
        if (!force && ++_placementFrame % 30 != 0) return;
        var full = IsFullScreen;
        var now = full ? (_windowed ?? Windowed()) with { FullScreen = true } : Windowed();
        if (!full) _windowed = now;
        var clock = Time.unscaledTimeAsDouble;
        if (now != _pending)
        {
            _pending = now;
            _pendingSince = clock;
        }
        if (now == _reported || (!force && clock - _pendingSince < 1.0)) return;
        _reported = now;
        try { told(now); }
        catch (Exception e) { Log.Exception(e, "Keeping the window's place failed"); }
    }

    // One scripted key a frame: pressed in one frame, released in the next.
    private bool PlayScriptedKey(ref int next, ref ScriptedKey? release)
    {
        if (release is { } up)
        {
            InputState.KeysReleased.Add(up.Key);
            if (up.Shift) InputState.KeysReleased.Add(KeyCode.LeftShift);
            release = null;
            return true;
        }
        if (next >= _options.Keys.Count || _options.Keys[next].AtSeconds > Time.unscaledTimeAsDouble) return false;
        var key = _options.Keys[next++];
        if (key.Shift) InputState.KeysPressed.Add(KeyCode.LeftShift);
        InputState.KeysPressed.Add(key.Key);
        if (key.Typed is { } c) InputState.Characters.Add(c);
        release = key;
        return true;
    }

    // Real seconds until the next scripted touch, key or the scripted end (0 while one is under way).
    private double ScriptDueIn(int nextKey, ScriptedKey? releaseKey, int[] touchFrames)
    {
        if (releaseKey is not null) return 0;
        var now = Time.unscaledTimeAsDouble;
        var due = double.PositiveInfinity;
        if (nextKey < _options.Keys.Count) due = _options.Keys[nextKey].AtSeconds - now;
        for (var i = 0; i < _options.Script.Count; i++)
        {
            var touch = _options.Script[i];
            if (touchFrames[i] < 0) continue;
            if (touchFrames[i] > 0) due = Math.Min(due, touch.DurationSeconds is { } d ? touch.StartSeconds + d - now : double.PositiveInfinity);
            else due = Math.Min(due, touch.StartSeconds - now);
        }
        if (_options.ExitAfterSeconds is { } limit) due = Math.Min(due, limit - now);
        return Math.Max(0, due);
    }

    private void Loop(InputWaiter? waiter)
    {
        var clock = Stopwatch.StartNew();
        var frameBudget = 1.0 / Math.Max(1, _options.FramesPerSecond);
        var pacer = new IdlePacer(frameBudget);
        var last = clock.Elapsed.TotalSeconds;
        var focused = true;
        var wasDown = false;
        System.Numerics.Vector2? scripted = null;
        var touchFrames = new int[_options.Script.Count];
        var nextKey = 0;
        ScriptedKey? releaseKey = null;
        var lastRealMouse = System.Numerics.Vector2.Zero;
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            GameEngine.ConsumeWake(); // this frame is the one asked for
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.windowWidth = box.WindowWidth;
            Screen.windowHeight = box.WindowHeight;
            _renderer.Letterbox = box;

            var changed = KeyMap.Poll(InputState);
            changed |= PlayScriptedKey(ref nextKey, ref releaseKey);
            if (InputState.KeysPressed.Contains(KeyCode.F11)) ToggleFullScreen();
            ReportPlacement();
            var mouse = box.ToReference(Raylib.GetMousePosition());
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            var realMouse = mouse;
            // Each scripted touch is down for at least one frame and released on a later one, however
            // slowly frames come (a slow frame could otherwise jump over a short tap).
            var now = Time.unscaledTimeAsDouble;
            for (var i = 0; i < _options.Script.Count; i++)
            {
                var touch = _options.Script[i];
                if (touchFrames[i] < 0 || now < touch.StartSeconds) continue;
                if (touchFrames[i] > 0 && touch.DurationSeconds is { } d && now >= touch.StartSeconds + d)
                {
                    touchFrames[i] = -1; // done: released this frame
                    continue;
                }
                touchFrames[i]++;
                scripted = touch.At;
                down = true;
            }
            // A scripted touch is released where it was pressed; the real mouse takes over once it moves.
            if (scripted is { } at)
            {
                if (realMouse != lastRealMouse && !down) scripted = null;
                else mouse = at;
            }
            lastRealMouse = realMouse;
            if (mouse != InputState.PointerPosition) InputState.PointerMoved = true;
            InputState.PointerPosition = mouse;
            InputState.PointerDown = down;
            InputState.Scroll = Raylib.GetMouseWheelMoveV();
            changed |= down != wasDown || InputState.PointerMoved || InputState.Scroll != default;
            wasDown = down;
            if (Raylib.IsWindowResized()) _renderer.Invalidate();
            if (changed) _renderer.Invalidate();

            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                GameEngine.SetFocused(focused);
            }
            GameEngine.SetPaused(Raylib.IsWindowMinimized());

            var exiting = _options.ExitAfterSeconds is { } limit && Time.unscaledTimeAsDouble >= limit;
            if (exiting && _options.ScreenshotPath is { } shot) _renderer.CaptureNextFrameTo(shot);

            RunFrame(frameStart - last);
            last = frameStart;
            if (_renderer.FramesDrawn == 1 && !_reportedFirstFrame)
            {
                _reportedFirstFrame = true;
                FirstFrameAfter = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info($"first frame drawn {FirstFrameAfter.TotalMilliseconds:F0} ms after the process started");
            }
            LogResourceStats();
            if (exiting) break;

            if (changed || _renderer.DrewLastFrame) pacer.NoteActivity(frameStart);
            var wait = pacer.WaitSeconds(frameStart, clock.Elapsed.TotalSeconds, Math.Min(GameEngine.SecondsUntilDue(), ScriptDueIn(nextKey, releaseKey, touchFrames)));
            if (_renderer.DrewLastFrame)
            {
                // Drawing polled the input already.
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
                continue;
            }
            // A still screen: wait for input or due work, then take in what arrived, so a frame
            // answers input as soon as it comes. Without a waiter, frames keep their plain pace.
            if (waiter is not null && wait > pacer.FrameSeconds) waiter.Wait(wait);
            else if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, pacer.FrameSeconds)));
            Raylib.PollInputEvents();
        }
    }
}
