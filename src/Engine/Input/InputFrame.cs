namespace Glowlane.Engine;

/// <summary>
/// What an input source reports for one frame: pointer position and button state, touches and
/// keys held. Edges (pressed, released) are computed by <see cref="Input"/> from consecutive frames;
/// a source may also flag a press or release that began and ended between two polls.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;
    public const int MaxKeys = 512;

    /// <summary>Pointer position in pixels, origin at the bottom-left.</summary>
    public Vector2 mousePosition;
    public readonly bool[] mouseDown = new bool[3];
    public readonly bool[] mousePressedFlag = new bool[3];
    public readonly bool[] mouseReleasedFlag = new bool[3];
    public float scrollDelta;
    /// <summary>Whether the window has the input focus; sources that cannot tell leave it set.</summary>
    public bool focused = true;
    public readonly Touch[] touches = new Touch[MaxTouches];
    public int touchCount;
    public readonly bool[] keysDown = new bool[MaxKeys];
    /// <summary>Characters typed this frame (text fields).</summary>
    public readonly List<char> typed = new(8);
    /// <summary>Keys pressed this frame in order, auto-repeats of held keys included (text editing); a key going down is a press even when not listed.</summary>
    public readonly List<KeyCode> pressedKeys = new(8);

    public void AddTouch(Touch t)
    {
        if (touchCount < MaxTouches) touches[touchCount++] = t;
    }

    public void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (k > 0 && k < MaxKeys) keysDown[k] = down;
    }

    /// <summary>Starts a new frame: keeps what is held, forgets one-frame flags, touches, typed text and key presses.</summary>
    public void BeginFrame()
    {
        Array.Clear(mousePressedFlag);
        Array.Clear(mouseReleasedFlag);
        scrollDelta = 0f;
        touchCount = 0;
        typed.Clear();
        pressedKeys.Clear();
    }

    internal void CopyTo(InputFrame other)
    {
        other.mousePosition = mousePosition;
        Array.Copy(mouseDown, other.mouseDown, 3);
        Array.Copy(mousePressedFlag, other.mousePressedFlag, 3);
        Array.Copy(mouseReleasedFlag, other.mouseReleasedFlag, 3);
        other.scrollDelta = scrollDelta;
        other.focused = focused;
        Array.Copy(touches, other.touches, touchCount);
        other.touchCount = touchCount;
        Array.Copy(keysDown, other.keysDown, MaxKeys);
        other.typed.Clear();
        for (int i = 0; i < typed.Count; i++) other.typed.Add(typed[i]);
        other.pressedKeys.Clear();
        for (int i = 0; i < pressedKeys.Count; i++) other.pressedKeys.Add(pressedKeys[i]);
    }
}

/// <summary>Fills the input of a frame: the window, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
