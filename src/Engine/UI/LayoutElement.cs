namespace Glowlane.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group or a content-size fitter reads from its object. A value below 0
/// is not set (the object's own graphic or group decides); <see cref="ignoreLayout"/> takes it out of its
/// parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float minWidth = -1f, minHeight = -1f;
    public float preferredWidth = -1f, preferredHeight = -1f;
    /// <summary>Share of the space left over after preferred sizes (relative to the siblings' shares).</summary>
    public float flexibleWidth = -1f, flexibleHeight = -1f;

    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);
}
