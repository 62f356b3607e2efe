namespace Glowlane.Engine.UI;

/// <summary>
/// One pointer (the mouse or a finger) as the event system tracks it; handlers receive it.
/// The event system reuses one instance per pointer: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, the finger id for touches.</summary>
    public int pointerId { get; internal set; }
    /// <summary>Position in pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The topmost raycast target under the pointer when this event was sent.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The raycast target hit by the press in progress (null when not pressed).</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    /// <summary>The object whose click handler received the press in progress.</summary>
    public GameObject? pointerPress { get; internal set; }
    public bool pressed { get; internal set; }
    /// <summary>Movement since the previous frame while pressed, in pixels.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Wheel movement of this scroll event (y: notches, positive away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>The object whose drag handler the press in progress goes to.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>A drag has begun for the press in progress.</summary>
    public bool dragging { get; internal set; }
    /// <summary>
    /// Whether the pointer must move past <see cref="EventSystem.pixelDragThreshold"/> before the drag begins;
    /// true at each press, a down handler may turn it off (a slider drags at once).
    /// </summary>
    public bool useDragThreshold { get; set; } = true;

    // The press's up was sent early, when a drag took the press over.
    internal bool upSent;

    internal void Release()
    {
        pressed = false;
        dragging = false;
        upSent = false;
        pointerPress = null;
        pointerPressRaycast = null;
        pointerDrag = null;
        delta = Vector2.zero;
    }
}
