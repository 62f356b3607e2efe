namespace Glowlane.Engine.UI;

/// <summary>Told when the pointer starts dragging after a press on it (past the drag threshold, unless the press turned the threshold off).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
