namespace Glowlane.Engine.UI;

/// <summary>A component that hears a pointer press on its object's graphics (or those of its descendants).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
