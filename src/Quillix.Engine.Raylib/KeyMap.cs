// Raylib's keys to the engine's, and the characters the player types.
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

/// <summary>
/// Turns Raylib's keyboard state into entries in the engine's input frame. The host calls Poll once
/// in each pass of its loop; Poll walks the Keys table for presses, repeats and releases, then
/// empties Raylib's queue of typed characters. Keys and characters travel separately, so a key
/// outside the table adds no key code while the character it types still arrives. The answer feeds
/// the host's check for changes, which makes the renderer draw again. No state is kept here between
/// polls, and the frame's collections are only added to, not cleared.
/// </summary>
internal static class KeyMap
{
    /// <summary>
    /// Poll reads the pairs from top to bottom, so keys pressed within one frame are added in table
    /// order, not in the order they were struck. A key missing here gives neither a press nor a
    /// release. The keypad keeps codes of its own: Enter becomes Return, while KpEnter becomes
    /// KeypadEnter.
    /// </summary>
    internal static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys =
    [
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
        (KeyboardKey.Zero, KeyCode.Alpha0), (KeyboardKey.One, KeyCode.Alpha1), (KeyboardKey.Two, KeyCode.Alpha2),
        (KeyboardKey.Three, KeyCode.Alpha3), (KeyboardKey.Four, KeyCode.Alpha4), (KeyboardKey.Five, KeyCode.Alpha5),
        (KeyboardKey.Six, KeyCode.Alpha6), (KeyboardKey.Seven, KeyCode.Alpha7), (KeyboardKey.Eight, KeyCode.Alpha8),
        (KeyboardKey.Nine, KeyCode.Alpha9),
        (KeyboardKey.Kp0, KeyCode.Keypad0), (KeyboardKey.Kp1, KeyCode.Keypad1), (KeyboardKey.Kp2, KeyCode.Keypad2),
        (KeyboardKey.Kp3, KeyCode.Keypad3), (KeyboardKey.Kp4, KeyCode.Keypad4), (KeyboardKey.Kp5, KeyCode.Keypad5),
        (KeyboardKey.Kp6, KeyCode.Keypad6), (KeyboardKey.Kp7, KeyCode.Keypad7), (KeyboardKey.Kp8, KeyCode.Keypad8),
        (KeyboardKey.Kp9, KeyCode.Keypad9),
        (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
        (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
        (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Period, KeyCode.Period),
        (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Slash, KeyCode.Slash),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.B, KeyCode.B), (KeyboardKey.C, KeyCode.C), (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.E, KeyCode.E), (KeyboardKey.F, KeyCode.F), (KeyboardKey.G, KeyCode.G), (KeyboardKey.H, KeyCode.H),
        (KeyboardKey.I, KeyCode.I), (KeyboardKey.J, KeyCode.J), (KeyboardKey.K, KeyCode.K), (KeyboardKey.L, KeyCode.L),
        (KeyboardKey.M, KeyCode.M), (KeyboardKey.N, KeyCode.N), (KeyboardKey.O, KeyCode.O), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.Q, KeyCode.Q), (KeyboardKey.R, KeyCode.R), (KeyboardKey.S, KeyCode.S), (KeyboardKey.T, KeyCode.T),
        (KeyboardKey.U, KeyCode.U), (KeyboardKey.V, KeyCode.V), (KeyboardKey.W, KeyCode.W), (KeyboardKey.X, KeyCode.X),
        (KeyboardKey.Y, KeyCode.Y), (KeyboardKey.Z, KeyCode.Z),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F4, KeyCode.F4),
        (KeyboardKey.F5, KeyCode.F5), (KeyboardKey.F6, KeyCode.F6), (KeyboardKey.F7, KeyCode.F7), (KeyboardKey.F8, KeyCode.F8),
        (KeyboardKey.F9, KeyCode.F9), (KeyboardKey.F10, KeyCode.F10), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F12, KeyCode.F12),
    ];

    /// <summary>Adds what changed since the last poll; answers whether anything did.</summary>
    internal static bool Poll(InputFrame frame)
    {
        var any = false;
        foreach (var (rl, key) in Keys)
        {
            // The repeats of a held key go in as further presses, so holding Backspace keeps
            // adding it until the one release at the end.
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl))
            {
                frame.KeysPressed.Add(key);
                any = true;
            }
            if (Raylib.IsKeyReleased(rl))
            {
                frame.KeysReleased.Add(key);
                any = true;
            }
        }
        // Each call takes one character off Raylib's queue and 0 means it is empty, so everything
        // typed since the last poll lands in this frame, in typing order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // A character above 0xFFFF does not fit in one char, and the cast would cut it to
            // another: 0x1F600 would become 0xF600. It leaves the queue without being added or
            // counted as a change.
            if (c is > 0 and < 0x10000)
            {
                frame.Characters.Add((char)c);
                any = true;
            }
        }
        return any;
    }
}
