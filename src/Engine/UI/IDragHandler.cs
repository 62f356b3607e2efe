namespace Glowlane.Engine.UI;

/// <summary>Told when each frame the dragging pointer moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
