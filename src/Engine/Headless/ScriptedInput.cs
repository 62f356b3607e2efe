namespace Glowlane.Engine;

/// <summary>
/// Input from a script: what to report at given frames (pointer moves, presses, releases,
/// touches, keys). State that is not changed carries over to the next frame, as a real pointer does.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly SortedDictionary<int, List<Action<InputFrame>>> steps = new();
    Vector2 position;
    readonly bool[] down = new bool[3];
    readonly bool[] keys = new bool[InputFrame.MaxKeys];
    int frame;

    /// <summary>The frame the next poll belongs to (0 for the first).</summary>
    public int nextFrame => frame;

    /// <summary>Runs <paramref name="step"/> when frame <paramref name="atFrame"/> (counted from 0, the first poll) is polled.</summary>
    public ScriptedInput At(int atFrame, Action<InputFrame> step)
    {
        if (!steps.TryGetValue(atFrame, out var list)) steps[atFrame] = list = new List<Action<InputFrame>>(2);
        list.Add(step);
        return this;
    }

    /// <summary>Pointer down at <paramref name="pixel"/> (bottom-left origin) on one frame, up on the next.</summary>
    public ScriptedInput Click(int atFrame, Vector2 pixel) =>
        At(atFrame, f => { f.mousePosition = pixel; f.mouseDown[0] = true; })
       .At(atFrame + 1, f => { f.mousePosition = pixel; f.mouseDown[0] = false; });

    /// <summary>A one-frame tap as a touch (began, then ended on the next frame).</summary>
    public ScriptedInput Tap(int atFrame, Vector2 pixel, int finger = 0) =>
        At(atFrame, f => f.AddTouch(new Touch(finger, pixel, TouchPhase.Began)))
       .At(atFrame + 1, f => f.AddTouch(new Touch(finger, pixel, TouchPhase.Ended)));

    public ScriptedInput Key(int atFrame, KeyCode key) =>
        At(atFrame, f => f.SetKey(key, true)).At(atFrame + 1, f => f.SetKey(key, false));

    /// <summary>Characters typed on one frame (as a keyboard's text input reports them).</summary>
    public ScriptedInput Type(int atFrame, string text) => At(atFrame, f =>
    {
        foreach (char c in text) f.typed.Add(c);
    });

    /// <summary>A key press (or auto-repeat) on one frame, without the key being held.</summary>
    public ScriptedInput Press(int atFrame, KeyCode key) => At(atFrame, f => f.pressedKeys.Add(key));

    /// <summary>The mouse wheel turned by <paramref name="delta"/> notches (positive away from the user) on one frame.</summary>
    public ScriptedInput Scroll(int atFrame, float delta) => At(atFrame, f => f.scrollDelta = delta);

    /// <summary>Schedules relative to the next frame to be polled.</summary>
    public ScriptedInput ClickNext(Vector2 pixel) => Click(frame, pixel);

    public void Poll(InputFrame f)
    {
        f.mousePosition = position;
        Array.Copy(down, f.mouseDown, 3);
        Array.Copy(keys, f.keysDown, keys.Length);
        if (steps.Remove(frame, out var list))
            for (int i = 0; i < list.Count; i++) list[i](f);
        position = f.mousePosition;
        Array.Copy(f.mouseDown, down, 3);
        Array.Copy(f.keysDown, keys, keys.Length);
        frame++;
    }
}
