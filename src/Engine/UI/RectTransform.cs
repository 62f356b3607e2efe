namespace Glowlane.Engine.UI;

/// <summary>
/// A transform for UI: a rectangle placed inside its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), a size delta and an anchored position, in canvas units.
/// The local position adds an offset on top of the anchored placement and the local scale scales the
/// rectangle (and everything under it) about the pivot; rotation is ignored by the UI.
/// Add it with AddComponent&lt;RectTransform&gt;(): it replaces the plain transform.
/// </summary>
public sealed class RectTransform : Transform
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point the rectangle is placed and scaled about, as a fraction of its own size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the distance between the anchors.</summary>
    public Vector2 sizeDelta = new(100f, 100f);
    /// <summary>Position of the pivot relative to the anchor reference point (between the anchors, by the pivot).</summary>
    public Vector2 anchoredPosition;

    // Layout pass state: sizes of the content, the size given on each axis, and which axes a group sized.
    internal LayoutSizes sizesX, sizesY;
    internal Vector2 layoutSize;
    internal readonly int[] drivenStamp = new int[2];

    /// <summary>The rectangle in local units, relative to the pivot (as of now).</summary>
    public Rect rect => ComputePlacement().rect;

    /// <summary>The rectangle in screen pixels, origin bottom-left (as of now).</summary>
    public Rect screenRect => ComputePlacement().screenRect;

    /// <summary>Sets anchors, size and position so the rectangle fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        sizeDelta = Vector2.zero;
        anchoredPosition = Vector2.zero;
    }

    /// <summary>Placement of this rectangle inside a parent placed at <paramref name="parent"/>.</summary>
    public UiPlacement Place(in UiPlacement parent)
    {
        Rect pr = parent.rect;
        float minX = pr.x + anchorMin.x * pr.width, minY = pr.y + anchorMin.y * pr.height;
        float spanX = (anchorMax.x - anchorMin.x) * pr.width, spanY = (anchorMax.y - anchorMin.y) * pr.height;
        float w = spanX + sizeDelta.x, h = spanY + sizeDelta.y;
        Vector3 offset = localPosition;
        var pivotInParent = new Vector2(
            minX + spanX * pivot.x + anchoredPosition.x + offset.x,
            minY + spanY * pivot.y + anchoredPosition.y + offset.y);
        Vector3 s = localScale;
        return new UiPlacement(
            parent.ToScreen(pivotInParent),
            new Vector2(parent.scale.x * s.x, parent.scale.y * s.y),
            new Rect(-pivot.x * w, -pivot.y * h, w, h));
    }

    /// <summary>Placement computed up the hierarchy: the root canvas covers the screen.</summary>
    public UiPlacement ComputePlacement()
    {
        if (gameObject.GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas) return canvas.RootPlacement();
        return Place(PlacementOf(parent));
    }

    // Plain transforms between rectangles pass their parent's placement through.
    static UiPlacement PlacementOf(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t is RectTransform rt) return rt.ComputePlacement();
        return UiPlacement.FullScreen;
    }
}
