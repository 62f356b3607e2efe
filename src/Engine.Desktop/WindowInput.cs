/*
 * Each poll copies the window's mouse, keys, typed characters and touches from raylib into the
 * caller's InputFrame. Raylib measures y down from the top, so positions are flipped with the
 * screen height. Keys go through a fixed table of pairs, while touches are compared with those
 * remembered from the previous poll to work out their phase and movement. That memory lives in the
 * instance, so touch phases are right only when the same instance is polled each time.
 */
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>Input from the window: the mouse as the primary pointer (bottom-left origin) and its wheel, real touches where reported, keys held and pressed (with repeats) and typed text.</summary>
public sealed class WindowInput : IInputSource
{
    static readonly (KeyCode key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    /// <summary>
    /// Slot i here and in lastPos describes the same touch, with its position already flipped. Only
    /// the first lastCount slots count; later ones may be stale.
    /// </summary>
    readonly int[] lastIds = new int[InputFrame.MaxTouches];
    readonly Vector2[] lastPos = new Vector2[InputFrame.MaxTouches];
    int lastCount;

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        };
        // These loops need both enums to number their digits, letters and function keys
        // consecutively, since one offset is added to both sides.
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    public void Poll(InputFrame frame)
    {
        int h = Raylib.GetScreenHeight();
        System.Numerics.Vector2 m = Raylib.GetMousePosition();
        // With a height of 720, a raylib y of 20 becomes 700.
        frame.mousePosition = new Vector2(m.X, h - m.Y);
        frame.mouseDown[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.mouseDown[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.mouseDown[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        // A click that began and ended between two polls still counts once.
        frame.mousePressedFlag[0] = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.mouseReleasedFlag[0] = Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.scrollDelta = Raylib.GetMouseWheelMove();
        frame.focused = Raylib.IsWindowFocused();
        for (int i = 0; i < keyMap.Length; i++)
        {
            KeyboardKey k = keyMap[i].raylib;
            frame.SetKey(keyMap[i].key, Raylib.IsKeyDown(k));
            // Held keys repeat at the system's rate, which is what text editing expects.
            if (Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k)) frame.pressedKeys.Add(keyMap[i].key);
        }
        // Empties raylib's queue of typed characters, where 0 means none left. A code point above
        // U+FFFF does not fit one char and is dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) frame.typed.Add((char)c);
        PollTouches(frame, h);
    }

    void PollTouches(InputFrame frame, int h)
    {
        // The cap keeps every index inside the spans and the remembered arrays; touches beyond it
        // are ignored.
        int n = Math.Min(Raylib.GetTouchPointCount(), InputFrame.MaxTouches);
        Span<int> ids = stackalloc int[InputFrame.MaxTouches];
        Span<Vector2> pos = stackalloc Vector2[InputFrame.MaxTouches];
        for (int i = 0; i < n; i++)
        {
            ids[i] = Raylib.GetTouchPointId(i);
            System.Numerics.Vector2 p = Raylib.GetTouchPosition(i);
            pos[i] = new Vector2(p.X, h - p.Y);
            // Matched by id, because a touch's index may change when another one lifts.
            int was = IndexOf(lastIds, lastCount, ids[i]);
            Vector2 delta = was >= 0 ? pos[i] - lastPos[was] : default;
            // An id not seen last poll is Began with no delta; one going from (100, 200) to (103,
            // 200) is Moved by (3, 0).
            TouchPhase phase = was < 0 ? TouchPhase.Began : delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            frame.AddTouch(new Touch(ids[i], pos[i], phase, delta));
        }
        // A lifted touch is no longer reported, so it ends at its last known position. This must
        // run before the copies below overwrite that memory.
        for (int j = 0; j < lastCount; j++)
            if (IndexOf(ids, n, lastIds[j]) < 0) frame.AddTouch(new Touch(lastIds[j], lastPos[j], TouchPhase.Ended));
        ids[..n].CopyTo(lastIds);
        pos[..n].CopyTo(lastPos);
        lastCount = n;
    }

    /// <summary>
    /// Searches only the first n slots: the rest hold no current touch and could match by accident.
    /// </summary>
    static int IndexOf(ReadOnlySpan<int> ids, int n, int id)
    {
        for (int i = 0; i < n; i++) if (ids[i] == id) return i;
        return -1;
    }
}
