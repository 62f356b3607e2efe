namespace Glowlane.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (its layout group, text or image).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        /// <summary>Leaves the size on this axis alone.</summary>
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal FitMode Fit(int axis) => axis == 0 ? horizontalFit : verticalFit;

    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);
    protected internal override void OnEnable() => UiLayout.AddController();
    protected internal override void OnDisable() => UiLayout.controllers--;
}
