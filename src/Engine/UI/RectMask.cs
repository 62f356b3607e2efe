namespace Glowlane.Engine.UI;

/// <summary>
/// Clips everything under its object to its rectangle (a scroll view's viewport): parts outside are
/// not drawn and do not catch the pointer. Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask : Behaviour
{
    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);
}
