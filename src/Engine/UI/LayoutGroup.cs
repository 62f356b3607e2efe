namespace Glowlane.Engine.UI;

/// <summary>
/// Base of the components that place the children of their rectangle (in child order; inactive
/// children and those whose <see cref="LayoutElement.ignoreLayout"/> is set are left alone). A placed
/// child is anchored to the group's top-left corner on the axes the group drives.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>Space kept free inside the group's edges.</summary>
    public RectOffset padding;
    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    LayoutSizes totalsX, totalsY;

    /// <summary>Alignment on an axis as a share of the free room: 0 left or top, 1 right or bottom.</summary>
    protected float Alignment(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected float Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;
    protected float PaddingStart(int axis) => axis == 0 ? padding.left : padding.top;

    /// <summary>Offset from the leading edge that aligns content of <paramref name="contentSize"/> (padding excluded) in <paramref name="size"/>.</summary>
    protected float StartOffset(int axis, float size, float contentSize) =>
        PaddingStart(axis) + (size - contentSize - Padding(axis)) * Alignment(axis);

    /// <summary>The group's own sizes (before a layout element on its object), computed once per pass and axis.</summary>
    internal void Totals(RectTransform self, int axis, out float min, out float preferred, out float flexible)
    {
        ref LayoutSizes t = ref axis == 0 ? ref totalsX : ref totalsY;
        if (t.stamp != UiLayout.stamp)
        {
            ComputeTotals(self, axis, out t.min, out t.preferred, out t.flexible);
            t.preferred = MathF.Max(t.min, t.preferred);
            t.stamp = UiLayout.stamp;
        }
        min = t.min;
        preferred = t.preferred;
        flexible = t.flexible;
    }

    /// <summary>Min, preferred and flexible size of the group on an axis, padding included.</summary>
    protected abstract void ComputeTotals(RectTransform self, int axis, out float min, out float preferred, out float flexible);

    /// <summary>Places the children on an axis inside <paramref name="size"/>.</summary>
    internal abstract void SetChildren(RectTransform self, float size, int axis);

    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);
    protected internal override void OnEnable() => UiLayout.AddController();
    protected internal override void OnDisable() => UiLayout.controllers--;
}
