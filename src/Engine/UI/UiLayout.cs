namespace Glowlane.Engine.UI;

/// <summary>
/// The layout pass of the UI, run for each root canvas before its draw walk: first the widths of the
/// whole tree, then the heights (a flow group's height depends on its width). On each axis it walks
/// down from the canvas; content-size fitters size their own rectangle, layout groups place and size
/// their children. Sizes of content (min, preferred, flexible) are computed on demand and kept for
/// the rest of the axis pass.
/// </summary>
internal static class UiLayout
{
    /// <summary>Enabled layout groups and content-size fitters; no pass runs without any.</summary>
    internal static int controllers;
    /// <summary>Counts passes; sizes and driven marks carry the stamp of the pass that set them.</summary>
    internal static int stamp;

    internal static void Reset() => controllers = 0;

    internal static void AddController()
    {
        // Hooked in first, so a runtime reset's clearing cannot come after this count.
        UiSystem.Install();
        controllers++;
    }

    internal static void Run(Transform canvas, Vector2 canvasSize)
    {
        if (controllers <= 0) return;
        stamp++;
        Pass(canvas, canvasSize.x, 0, true);
        Pass(canvas, canvasSize.y, 1, true);
    }

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.x : v.y;

    internal static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.x = value;
        else v.y = value;
    }

    static void Pass(Transform t, float parentSize, int axis, bool root)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelfFlag || go.destroyed) return;
        float size = parentSize;
        if (t is RectTransform rt)
        {
            if (!root)
            {
                if (rt.drivenStamp[axis] != stamp) ApplyFitter(rt, axis, parentSize);
                size = Axis(rt.anchorMax - rt.anchorMin, axis) * parentSize + Axis(rt.sizeDelta, axis);
            }
            SetAxis(ref rt.layoutSize, axis, size);
            Find<LayoutGroup>(go)?.SetChildren(rt, size, axis);
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Pass(kids[i], size, axis, false);
    }

    static void ApplyFitter(RectTransform rt, int axis, float parentSize)
    {
        ContentSizeFitter? f = Find<ContentSizeFitter>(rt.gameObject);
        if (f == null) return;
        ContentSizeFitter.FitMode mode = f.Fit(axis);
        if (mode == ContentSizeFitter.FitMode.Unconstrained) return;
        ref LayoutSizes s = ref Sizes(rt, axis);
        float target = mode == ContentSizeFitter.FitMode.MinSize ? s.min : s.preferred;
        SetAxis(ref rt.sizeDelta, axis, target - Axis(rt.anchorMax - rt.anchorMin, axis) * parentSize);
    }

    /// <summary>The min, preferred and flexible size of <paramref name="rt"/> on an axis, computed once per pass.</summary>
    internal static ref LayoutSizes Sizes(RectTransform rt, int axis)
    {
        ref LayoutSizes s = ref axis == 0 ? ref rt.sizesX : ref rt.sizesY;
        if (s.stamp == stamp) return ref s;
        s.stamp = stamp;
        float min = 0f, preferred = 0f, flexible = 0f;
        GameObject go = rt.gameObject;
        LayoutGroup? group = Find<LayoutGroup>(go);
        if (group != null) group.Totals(rt, axis, out min, out preferred, out flexible);
        else
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || g.destroyed || !g.isActiveAndEnabled) continue;
                preferred = MathF.Max(preferred, Axis(g.PreferredSize(), axis));
            }
        }
        LayoutElement? e = Find<LayoutElement>(go);
        if (e != null)
        {
            float eMin = axis == 0 ? e.minWidth : e.minHeight;
            float ePref = axis == 0 ? e.preferredWidth : e.preferredHeight;
            float eFlex = axis == 0 ? e.flexibleWidth : e.flexibleHeight;
            if (eMin >= 0f) min = eMin;
            if (ePref >= 0f) preferred = ePref;
            if (eFlex >= 0f) flexible = eFlex;
        }
        s.min = min;
        s.preferred = MathF.Max(min, preferred);
        s.flexible = flexible;
        return ref s;
    }

    /// <summary>An active child that takes part in its parent's layout.</summary>
    internal static RectTransform? LayoutChild(Transform child)
    {
        if (child is not RectTransform rt || !child.gameObject.activeSelfFlag || child.gameObject.destroyed) return null;
        LayoutElement? e = Find<LayoutElement>(child.gameObject);
        return e != null && e.ignoreLayout ? null : rt;
    }

    /// <summary>
    /// Sizes of a child as its group sees them: its own current size when the group does not control
    /// it (after its own fitter), else its layout sizes; force-expand makes it share the spare room.
    /// </summary>
    internal static void ChildSizes(RectTransform child, RectTransform group, int axis, bool control, bool expand,
        out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            ref LayoutSizes s = ref Sizes(child, axis);
            min = s.min;
            preferred = s.preferred;
            flexible = s.flexible;
        }
        else
        {
            min = preferred = OwnSize(child, group, axis);
            flexible = 0f;
        }
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>The current size of a child its group does not size.</summary>
    internal static float OwnSize(RectTransform child, RectTransform group, int axis)
    {
        if (child.drivenStamp[axis] != stamp) ApplyFitter(child, axis, Axis(group.layoutSize, axis));
        float span = Axis(child.anchorMax - child.anchorMin, axis);
        return span * Axis(group.layoutSize, axis) + Axis(child.sizeDelta, axis);
    }

    /// <summary>
    /// Places a child on an axis at <paramref name="pos"/> from its group's left (x) or top (y) edge, with
    /// <paramref name="size"/> when the group controls it (else its size stays). The child is anchored
    /// to that edge from then on.
    /// </summary>
    internal static void SetChild(RectTransform child, RectTransform group, int axis, float pos, float size, bool control)
    {
        if (!control) size = OwnSize(child, group, axis);
        else child.drivenStamp[axis] = stamp;
        float edge = axis == 0 ? 0f : 1f;
        SetAxis(ref child.anchorMin, axis, edge);
        SetAxis(ref child.anchorMax, axis, edge);
        SetAxis(ref child.sizeDelta, axis, size);
        float pivot = Axis(child.pivot, axis);
        SetAxis(ref child.anchoredPosition, axis, axis == 0 ? pos + size * pivot : -pos - size * (1f - pivot));
    }

    internal static T? Find<T>(GameObject go) where T : Behaviour
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T b && !b.destroyed && b.isActiveAndEnabled) return b;
        return null;
    }
}

/// <summary>Layout sizes of a rectangle on one axis, valid for the pass with the same stamp.</summary>
internal struct LayoutSizes
{
    public int stamp;
    public float min, preferred, flexible;
}
