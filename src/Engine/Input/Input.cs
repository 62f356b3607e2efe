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

    internal static void Reset()
    {
        inputSource = null;
        current = new InputFrame();
        previous = new InputFrame();
        keyPressList.Clear();
        source.BeginFrame();
        Array.Clear(source.mouseDown);
        Array.Clear(source.keysDown);
    }
}
