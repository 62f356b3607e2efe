namespace Glowlane.Engine;

/// <summary>Input of the current frame, polled once at the start of each frame from the installed source.</summary>
public static class Input
{
    static readonly InputFrame source = new();
    static InputFrame current = new();
    static InputFrame previous = new();

    /// <summary>The window adapter or a test script; none means no input.</summary>
    public static IInputSource? inputSource { get; set; }

    /// <summary>Pointer position in pixels, origin at the bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => current.mousePosition;
    public static float mouseScrollDelta => current.scrollDelta;
    public static int touchCount => current.touchCount;
    public static bool anyKeyDown { get; private set; }
    public static string inputString { get; private set; } = "";

    static readonly List<KeyCode> keyPressList = new(8);

    /// <summary>
    /// Frames after the window gained the focus in which a press still counts as the one that gave it: the window
    /// system may deliver the click a frame or two after the focus.
    /// </summary>
    public const int FocusPressFrames = 3;

    static int frame;
    static int lastUnfocusedFrame = int.MinValue / 2;
    /// <summary>A press on the unfocused window was released with the window still unfocused: here clicks do not give the focus (a bare X server).</summary>
    static bool clicksGiveNoFocus;
    static bool pointerHeldBack;

    /// <summary>Whether the window has the input focus (sources that cannot tell report it always).</summary>
    public static bool focused => current.focused;

    /// <summary>
    /// While set, a press of the primary pointer (mouse button or touch) that begins is held back until it is released:
    /// the game sets it while a resume counts down, so the press that resumed or one made meanwhile touches nothing.
    /// </summary>
    public static bool holdBackPresses { get; set; }

    /// <summary>
    /// True while the primary pointer is held back: its press gave the window the focus (the window was not focused
    /// when it began, or had gained the focus only in the last <see cref="FocusPressFrames"/> frames) or began while
    /// <see cref="holdBackPresses"/> was set. Where a click on the unfocused window leaves it unfocused (a bare X server),
    /// only that first press is held back. Until it is released the mouse button
    /// reads as up and no touch is reported, to the game and the UI alike.
    /// </summary>
    public static bool pointerIgnored => pointerHeldBack;

    /// <summary>The pointer in use is a touch screen (a touch came after the last mouse press); false on a desktop mouse.</summary>
    public static bool touchInUse { get; private set; }

    /// <summary>Characters typed this frame, in order (read without building a string).</summary>
    public static IReadOnlyList<char> typedCharacters => current.typed;

    /// <summary>Keys pressed this frame in order, with the window's auto-repeats of held keys (for text editing).</summary>
    public static IReadOnlyList<KeyCode> keyPresses => keyPressList;

    /// <summary>True when <paramref name="key"/> went down or repeated this frame.</summary>
    public static bool GetKeyPressed(KeyCode key) => keyPressList.Contains(key);

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)current.touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return current.touches[index];
    }

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) =>
        Valid(button) && (current.mousePressedFlag[button] || (current.mouseDown[button] && !previous.mouseDown[button]));

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) =>
        Valid(button) && (current.mouseReleasedFlag[button] || (!current.mouseDown[button] && previous.mouseDown[button]));

    /// <summary>True while the button is held.</summary>
    public static bool GetMouseButton(int button) => Valid(button) && current.mouseDown[button];

    public static bool GetKeyDown(KeyCode key) => Key(current, key) && !Key(previous, key);
    public static bool GetKeyUp(KeyCode key) => !Key(current, key) && Key(previous, key);
    public static bool GetKey(KeyCode key) => Key(current, key);

    static bool Valid(int button) => (uint)button < 3u;

    static bool Key(InputFrame f, KeyCode key)
    {
        int k = (int)key;
        return k > 0 && k < InputFrame.MaxKeys && f.keysDown[k];
    }

    internal static void BeginFrame()
    {
        (previous, current) = (current, previous);
        source.BeginFrame();
        inputSource?.Poll(source);
        source.CopyTo(current);
        frame++;
        HoldBackPointer();

        bool any = false;
        for (int k = 1; k < InputFrame.MaxKeys && !any; k++) any = current.keysDown[k] && !previous.keysDown[k];
        anyKeyDown = any || GetMouseButtonDown(0);
        inputString = current.typed.Count == 0 ? "" : new string(current.typed.ToArray());

        // What the source listed, plus keys that went down without being listed (sources that only report held keys).
        keyPressList.Clear();
        for (int i = 0; i < current.pressedKeys.Count; i++) keyPressList.Add(current.pressedKeys[i]);
        for (int k = 1; k < InputFrame.MaxKeys; k++)
            if (current.keysDown[k] && !previous.keysDown[k] && !keyPressList.Contains((KeyCode)k)) keyPressList.Add((KeyCode)k);
    }

    /// <summary>Decides whether the primary pointer is held back this frame and, while it is, hides it from the frame.</summary>
    static void HoldBackPointer()
    {
        bool mouseDown = current.mouseDown[0] || current.mousePressedFlag[0];
        bool touchBegan = false, touching = false;
        for (int i = 0; i < current.touchCount; i++)
        {
            TouchPhase phase = current.touches[i].phase;
            if (phase == TouchPhase.Began) touchBegan = true;
            if (phase != TouchPhase.Ended && phase != TouchPhase.Canceled) touching = true;
        }
        if (current.touchCount > 0) touchInUse = true;
        else if (current.mousePressedFlag[0] || (current.mouseDown[0] && !previous.mouseDown[0])) touchInUse = false;

        if (current.focused) clicksGiveNoFocus = false;
        else lastUnfocusedFrame = frame;
        bool began = touchBegan || current.mousePressedFlag[0] || (current.mouseDown[0] && !previous.mouseDown[0] && !pointerHeldBack);
        bool givesFocus = !clicksGiveNoFocus && frame - lastUnfocusedFrame <= FocusPressFrames;
        if (began && (givesFocus || holdBackPresses)) pointerHeldBack = true;
        if (!pointerHeldBack) return;

        bool released = !mouseDown && !touching;
        current.mouseDown[0] = false;
        current.mousePressedFlag[0] = false;
        current.mouseReleasedFlag[0] = false;
        current.touchCount = 0;
        if (!released) return;
        pointerHeldBack = false;
        // Pressed and let go without the focus coming: the next presses here count, or nothing ever would.
        if (!current.focused) clicksGiveNoFocus = true;
    }

    internal static void Reset()
    {
        frame = 0;
        lastUnfocusedFrame = int.MinValue / 2;
        clicksGiveNoFocus = false;
        pointerHeldBack = false;
        holdBackPresses = false;
        touchInUse = false;
        inputSource = null;
        current = new InputFrame();
        previous = new InputFrame();
        keyPressList.Clear();
        source.BeginFrame();
        Array.Clear(source.mouseDown);
        Array.Clear(source.keysDown);
        source.focused = true;
    }
}
