namespace Glowlane.Engine.UI;

/// <summary>
/// Lines its children up along one axis with <see cref="spacing"/> between them. On each axis it can
/// size the children (control: their layout sizes, growing into the spare room by their flexible
/// sizes) or leave their sizes alone; force-expand hands the spare room out as if every child were
/// at least flexible 1 (a child whose size is not controlled then keeps its size and is aligned
/// inside its share).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;

    /// <summary>The axis the children are lined up on: 0 horizontal, 1 vertical.</summary>
    protected abstract int mainAxis { get; }

    bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    protected override void ComputeTotals(RectTransform self, int axis, out float min, out float preferred, out float flexible)
    {
        float pad = Padding(axis);
        bool main = axis == mainAxis;
        min = preferred = pad;
        flexible = 0f;
        int n = 0;
        var kids = self.children;
        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform? c = UiLayout.LayoutChild(kids[i]);
            if (c == null) continue;
            UiLayout.ChildSizes(c, self, axis, Control(axis), Expand(axis), out float cMin, out float cPref, out float cFlex);
            if (main)
            {
                min += cMin + spacing;
                preferred += cPref + spacing;
                flexible += cFlex;
                n++;
            }
            else
            {
                min = MathF.Max(min, cMin + pad);
                preferred = MathF.Max(preferred, cPref + pad);
                flexible = MathF.Max(flexible, cFlex);
            }
        }
        if (main && n > 0)
        {
            min -= spacing;
            preferred -= spacing;
        }
    }

    internal override void SetChildren(RectTransform self, float size, int axis)
    {
        bool control = Control(axis), expand = Expand(axis);
        Totals(self, axis, out float totalMin, out float totalPref, out float totalFlex);
        var kids = self.children;
        if (axis != mainAxis)
        {
            float inner = size - Padding(axis);
            for (int i = 0; i < kids.Count; i++)
            {
                RectTransform? c = UiLayout.LayoutChild(kids[i]);
                if (c == null) continue;
                UiLayout.ChildSizes(c, self, axis, control, expand, out float min, out float pref, out float flex);
                float space = Mathf.Clamp(inner, min, flex > 0f ? size : pref);
                float start = StartOffset(axis, size, space);
                if (!control) start += (space - UiLayout.OwnSize(c, self, axis)) * Alignment(axis);
                UiLayout.SetChild(c, self, axis, start, space, control);
            }
            return;
        }

        float pos = PaddingStart(axis);
        float surplus = size - totalPref, perFlexible = 0f;
        if (surplus > 0f)
        {
            if (totalFlex <= 0f) pos = StartOffset(axis, size, totalPref - Padding(axis));
            else perFlexible = surplus / totalFlex;
        }
        // Between the min and the preferred sizes when the group is smaller than it would like.
        float towardsPreferred = totalMin != totalPref ? Mathf.Clamp01((size - totalMin) / (totalPref - totalMin)) : 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform? c = UiLayout.LayoutChild(kids[i]);
            if (c == null) continue;
            UiLayout.ChildSizes(c, self, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = Mathf.Lerp(min, pref, towardsPreferred) + flex * perFlexible;
            float at = pos;
            if (!control) at += (childSize - UiLayout.OwnSize(c, self, axis)) * Alignment(axis);
            UiLayout.SetChild(c, self, axis, at, childSize, control);
            pos += childSize + spacing;
        }
    }
}
