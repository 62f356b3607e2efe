namespace Glowlane.Engine.UI;

/// <summary>A component that hears a click: a press and a release both over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
