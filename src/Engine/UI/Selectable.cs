namespace Glowlane.Engine.UI;

/// <summary>
/// Base of the widgets that take input (buttons, toggles, sliders, input fields, drop-downs): an
/// interactable flag that canvas groups can override, and a pressed tint on a target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted while pressed; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;
    public bool tintOnPress = true;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Interactable itself, and no canvas group above says otherwise.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Looked up at the press, so the graphic may be added after the widget.
        if (!IsAlive(targetGraphic)) targetGraphic = gameObject.GetComponent<Graphic>();
        if (tintOnPress && IsInteractable() && IsAlive(targetGraphic)) targetGraphic!.tint = pressedColor;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => ClearTint();

    protected internal override void OnDisable() => ClearTint();

    void ClearTint()
    {
        if (IsAlive(targetGraphic)) targetGraphic!.tint = Color.white;
    }

    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);
}
