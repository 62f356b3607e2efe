namespace Glowlane.Engine.UI;

/// <summary>A widget that fires <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Fired on each click; listeners are run-time only (copies start with none).</summary>
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
