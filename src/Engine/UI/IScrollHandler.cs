namespace Glowlane.Engine.UI;

/// <summary>Told when the mouse wheel turns over it (PointerEventData.scrollDelta).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
