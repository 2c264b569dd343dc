// Keyboard and pointer state for the current frame. Hosts feed it; the mouse acts as the single touch.
using System.Numerics;

namespace Quillix.Engine;

/// <summary>
/// DigitOf subtracts the first key of a digit run and matches on ranges, so Alpha0 to Alpha9 and
/// Keypad0 to Keypad9 must each stay unbroken and in ascending order.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace, Delete, Tab, Return, KeypadEnter, Escape, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End, PageUp, PageDown,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod, KeypadEquals,
    Plus, Minus, Equals, Period, Comma, Slash,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What a host reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly List<KeyCode> KeysPressed = new();
    public readonly List<KeyCode> KeysReleased = new();
    public readonly List<char> Characters = new();
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerMoved;
    public Vector2 Scroll;

    /// <summary>
    /// PointerPosition and PointerDown are left alone because they are state, not events: resetting
    /// PointerDown would make the next Apply see a release while the button is still held.
    /// </summary>
    public void Clear()
    {
        KeysPressed.Clear();
        KeysReleased.Clear();
        Characters.Clear();
        PointerMoved = false;
        Scroll = Vector2.Zero;
    }
}

public interface IInputSource
{
    /// <summary>Fills the frame with what happened since the last call; pointer state persists.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Receives the frame's input after it is read (the UI event system is one).</summary>
public interface IInputProcessor
{
    void Process();
}

public static class Input
{
    /// <summary>
    /// Held lasts from a key's press until its release is reported; Down and Up are emptied at the
    /// start of each Apply.
    /// </summary>
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly System.Text.StringBuilder Typed = new();
    /// <summary>
    /// Typed text as a string, rebuilt by inputString only when _typedDirty is set, so repeated
    /// reads in a frame share one string.
    /// </summary>
    private static string _typedCache = "";
    private static bool _typedDirty;
    private static bool _pointerHeld;
    private static bool _pointerWasHeld;
    internal static readonly List<IInputProcessor> Processors = new();

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    public static bool pointerMoved { get; private set; }

    public static bool GetKey(KeyCode key) => Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);
    public static bool anyKeyDown => Down.Count > 0 || GetMouseButtonDown(0);

    /// <summary>Characters typed this frame.</summary>
    public static string inputString
    {
        get
        {
            if (_typedDirty)
            {
                _typedCache = Typed.ToString();
                _typedDirty = false;
            }
            return _typedCache;
        }
    }

    public static bool GetMouseButton(int button) => button == 0 && _pointerHeld;
    /// <summary>
    /// A press is an edge between two frames: held now but not in the frame before. With the button
    /// down for two frames, the first gives true and the second false, as _pointerWasHeld has
    /// caught up.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && _pointerHeld && !_pointerWasHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_pointerHeld && _pointerWasHeld;

    public static void AddProcessor(IInputProcessor processor)
    {
        // Adding the same processor twice keeps one entry, so it runs once per pass.
        if (!Processors.Contains(processor)) Processors.Add(processor);
    }

    public static void RemoveProcessor(IInputProcessor processor) => Processors.Remove(processor);

    internal static void Apply(InputFrame frame)
    {
        Down.Clear();
        Up.Clear();
        // The cache is marked stale only if there was text to drop, so frames without typing build
        // no new string.
        if (Typed.Length > 0)
        {
            Typed.Clear();
            _typedDirty = true;
        }
        // Presses are applied before releases, so a key tapped within one frame lands in both Down
        // and Up but does not stay in Held.
        foreach (var k in frame.KeysPressed)
        {
            Down.Add(k);
            Held.Add(k);
        }
        foreach (var k in frame.KeysReleased)
        {
            Up.Add(k);
            Held.Remove(k);
        }
        foreach (var c in frame.Characters) Typed.Append(c);
        if (frame.Characters.Count > 0) _typedDirty = true;
        // Must run before _pointerHeld is overwritten, or press and release edges would vanish.
        _pointerWasHeld = _pointerHeld;
        _pointerHeld = frame.PointerDown;
        // Compares with the previous position, so it has to come before mousePosition is assigned.
        // A host that sets no PointerMoved still gets movement detected.
        pointerMoved = frame.PointerMoved || mousePosition != frame.PointerPosition;
        mousePosition = frame.PointerPosition;
        mouseScrollDelta = frame.Scroll;
    }

    internal static void RunProcessors()
    {
        // Indexing with a fresh Count lets Process add processors, which then run in this same
        // pass; a foreach would throw on the changed list.
        for (var i = 0; i < Processors.Count; i++)
        {
            // Caught per processor, so one failure is logged and the later ones still run.
            try { Processors[i].Process(); }
            catch (Exception e) { Log.Exception(e, "Input processing failed"); }
        }
    }

    /// <summary>The digit 0..9 a key stands for, or -1.</summary>
    public static int DigitOf(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => key - KeyCode.Alpha0,
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => key - KeyCode.Keypad0,
        _ => -1,
    };

    /// <summary>
    /// Registered processors are dropped too, so they must be added again after a reset.
    /// </summary>
    internal static void Reset()
    {
        Held.Clear();
        Down.Clear();
        Up.Clear();
        Typed.Clear();
        _typedCache = "";
        _typedDirty = false;
        _pointerHeld = false;
        _pointerWasHeld = false;
        mousePosition = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        Processors.Clear();
    }
}

/// <summary>Text the player copies and pastes; the window backend replaces the in-memory default.</summary>
public static class Clipboard
{
    private static string _memory = "";

    public static Func<string>? Reader { get; set; }
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        // Falls back to the in-memory text both when no Reader is set and when it returns null.
        get => Reader?.Invoke() ?? _memory;
        set
        {
            // Null is stored as an empty string, so Writer never receives null.
            _memory = value ?? "";
            Writer?.Invoke(_memory);
        }
    }

    internal static void Reset()
    {
        _memory = "";
        Reader = null;
        Writer = null;
    }
}
