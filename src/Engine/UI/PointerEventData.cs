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

    internal void Release()
    {
        pressed = false;
        pointerPress = null;
        pointerPressRaycast = null;
    }
}
