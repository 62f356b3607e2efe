namespace Glowlane.Engine.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> can react to.</summary>
public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    /// <summary>A press that ended without a normal release (a finger's touch was cancelled, the event system was switched off).</summary>
    Cancel,
}
