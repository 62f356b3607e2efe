namespace Glowlane.Engine.UI;

/// <summary>
/// The UI of the frame. Before rendering it walks the enabled root canvases in sorting order, runs
/// their layout groups and fitters (<see cref="UiLayout"/>), lays out their rectangles and fills <see cref="drawList"/> back to front (parents before children,
/// siblings in order), with canvas-group opacity applied; it also records the raycast targets the
/// event system hits. It hooks itself into the frame when the first canvas enables (or on
/// <see cref="Install"/>), once per runtime.
/// </summary>
public static class UiSystem
{
    struct RaycastTarget
    {
        public Graphic graphic;
        public Rect rect;
    }

    /// <summary>What the canvases want drawn this frame, back to front; the backend draws it over the 3D image.</summary>
    public static readonly UiDrawList drawList = new();

    static readonly List<Canvas> canvases = new(8);
    static readonly List<Canvas> sorted = new(8);
    static readonly List<RaycastTarget> raycastTargets = new(64);
    static readonly List<ScrollRect> scrollViews = new(4);
    static readonly Action rebuildHandler = Rebuild;
    static int installedGeneration = -1;
    static int registrations;
    static int lastLayoutFrame = -1;

    /// <summary>Root and nested canvases currently enabled.</summary>
    public static int canvasCount => canvases.Count;

    /// <summary>Hooks the UI into the frame (before rendering); safe to call again, and again after a runtime reset.</summary>
    public static void Install()
    {
        // A runtime reset drops frame hooks.
        if (installedGeneration == EngineLoop.generation) return;
        installedGeneration = EngineLoop.generation;
        canvases.Clear();
        sorted.Clear();
        raycastTargets.Clear();
        scrollViews.Clear();
        drawList.Clear();
        UiLayout.Reset();
        lastLayoutFrame = -1;
        EngineLoop.beforeRender -= rebuildHandler;
        EngineLoop.beforeRender += rebuildHandler;
    }

    internal static void Register(Canvas c)
    {
        Install();
        c.registration = ++registrations;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => canvases.Remove(c);

    internal static void Register(ScrollRect s)
    {
        Install();
        if (!scrollViews.Contains(s)) scrollViews.Add(s);
    }

    internal static void Unregister(ScrollRect s) => scrollViews.Remove(s);

    /// <summary>Lays out every canvas now and refills the draw list and the raycast targets.</summary>
    public static void Rebuild()
    {
        lastLayoutFrame = Time.frameCount;
        drawList.Clear();
        raycastTargets.Clear();
        SortCanvases();
        for (int i = 0; i < sorted.Count; i++)
            if (Drawn(sorted[i])) UiLayout.Run(sorted[i].transform, sorted[i].RootPlacement().rect.size);
        // Scroll views keep their content in bounds against the sizes just laid out, before anything is drawn.
        for (int i = 0; i < scrollViews.Count; i++)
        {
            try { scrollViews[i].AfterLayout(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        for (int i = 0; i < sorted.Count; i++)
            if (Drawn(sorted[i])) Walk(sorted[i].transform, sorted[i].RootPlacement(), 1f, true, sorted[i], default, false);
    }

    static bool Drawn(Canvas c) => EngineObject.IsAlive(c) && c.isActiveAndEnabled && c.isRootCanvas;

    /// <summary>Lays out unless that already happened this frame (the event system's presses see the current layout).</summary>
    internal static void EnsureLayout()
    {
        if (lastLayoutFrame != Time.frameCount) Rebuild();
    }

    /// <summary>The object of the topmost raycast-target graphic at <paramref name="screenPoint"/> (pixels, bottom-left origin) in the latest layout.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        for (int i = raycastTargets.Count - 1; i >= 0; i--)
        {
            RaycastTarget r = raycastTargets[i];
            if (!r.rect.Contains(screenPoint) || !EngineObject.IsAlive(r.graphic) || !r.graphic.isActiveAndEnabled) continue;
            return r.graphic.gameObject;
        }
        return null;
    }

    // Stable insertion sort by sorting order, ties by enable order; allocation-free.
    static void SortCanvases()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = sorted.Count;
            sorted.Add(c);
            while (j > 0 && Before(c, sorted[j - 1]))
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = c;
        }

        static bool Before(Canvas a, Canvas b) =>
            a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registration < b.registration);
    }

    static void Walk(Transform t, in UiPlacement placement, float alpha, bool blocksRaycasts, Canvas root, Rect clip, bool clipped)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelfFlag || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.destroyed) continue;
            if (c is Canvas nested && nested != root && !nested.enabled) return;
            if (c is RectMask mask && mask.isActiveAndEnabled)
            {
                clip = clipped ? Intersect(clip, placement.screenRect) : placement.screenRect;
                clipped = true;
            }
            if (c is CanvasGroup g)
            {
                if (g.ignoreParentGroups)
                {
                    alpha = g.alpha;
                    blocksRaycasts = g.blocksRaycasts;
                }
                else
                {
                    alpha *= g.alpha;
                    blocksRaycasts &= g.blocksRaycasts;
                }
            }
        }
        alpha = Mathf.Clamp01(alpha);

        Rect screen = placement.screenRect;
        // Wholly clipped graphics draw nothing and catch nothing; their children may still show.
        Rect visible = clipped ? Intersect(screen, clip) : screen;
        bool shown = !clipped || (visible.width > 0f && visible.height > 0f);
        drawList.clipping = clipped;
        drawList.clipRect = clip;
        for (int i = 0; i < comps.Count && shown; i++)
        {
            if (comps[i] is not Graphic gr || gr.destroyed || !gr.isActiveAndEnabled) continue;
            try { gr.Populate(drawList, screen, alpha, placement.scale.y); }
            catch (Exception e) { Debug.LogException(e); }
            if (blocksRaycasts && gr.raycastTarget) raycastTargets.Add(new RaycastTarget { graphic = gr, rect = visible });
        }

        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            Transform child = kids[i];
            if (child is RectTransform rt) Walk(child, rt.Place(placement), alpha, blocksRaycasts, root, clip, clipped);
            else Walk(child, placement, alpha, blocksRaycasts, root, clip, clipped);
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.x, b.x), y = MathF.Max(a.y, b.y);
        float w = MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - x), h = MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - y);
        return new Rect(x, y, w, h);
    }
}
