namespace Glowlane.Engine.UI;

/// <summary>A component that hears the release of a press that began on it, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
