namespace Glowlane.Engine.UI;

/// <summary>Told when the dragging pointer is released (or the press is interrupted).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
