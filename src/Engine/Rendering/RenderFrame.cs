namespace Glowlane.Engine;

/// <summary>
/// Builds each enabled camera's draw list for the frame, once, in engine code, so every backend
/// executes the same draws. Cameras come in ascending depth; per camera: opaque renderers and queued
/// draws, then the <see cref="RenderPipeline.afterOpaque"/> passes, then transparent renderers,
/// trails and particles. The UI is not part of it (see <c>UiSystem.drawList</c>).
/// </summary>
public static class RenderFrame
{
    static CameraDrawList[] lists = new CameraDrawList[4];
    static readonly List<Camera> ordered = new(4);
    static readonly RenderContext context = new();
    // What is visible is decided once per frame (not per camera and phase): renderers other than trails, and trails,
    // each in registry order.
    static readonly List<Renderer> visible = new(256);
    // Sized for the most trails a level shows at once (a tracer each, more as the multiplier rises): no growth while one plays.
    static readonly List<TrailRenderer> visibleTrails = new(256);

    /// <summary>Cameras drawn this frame.</summary>
    public static int cameraCount { get; private set; }

    /// <summary>Draw list of the <paramref name="i"/>-th camera in drawing order.</summary>
    public static CameraDrawList GetList(int i)
    {
        if ((uint)i >= (uint)cameraCount) throw new ArgumentOutOfRangeException(nameof(i));
        return lists[i];
    }

    /// <summary>Fills the draw lists of this frame (trails record their point first).</summary>
    public static void Build()
    {
        RecordTrails();
        CollectVisible();

        ordered.Clear();
        var cams = Camera.enabledList;
        for (int i = 0; i < cams.Count; i++)
        {
            Camera c = cams[i];
            if (c.isDestroyed || !c.isActiveAndEnabled) continue;
            // Stable insertion by depth.
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].depth > c.depth) at--;
            ordered.Insert(at, c);
        }

        cameraCount = ordered.Count;
        if (lists.Length < cameraCount) Array.Resize(ref lists, cameraCount);
        for (int i = 0; i < cameraCount; i++)
        {
            CameraDrawList list = lists[i] ??= new CameraDrawList();
            BuildFor(ordered[i], list);
        }
        // Destroyed renderers are not kept alive until the next frame.
        visible.Clear();
        visibleTrails.Clear();
    }

    static void RecordTrails()
    {
        var all = Renderer.all;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            Renderer r = all[i];
            if (r.isDestroyed) { Renderer.Unregister(r); continue; }
            if (r is TrailRenderer t && t.isVisible) t.Record();
        }
    }

    static void CollectVisible()
    {
        visible.Clear();
        visibleTrails.Clear();
        var all = Renderer.all;
        for (int i = 0; i < all.Count; i++)
        {
            Renderer r = all[i];
            if (!r.isVisible) continue;
            if (r is TrailRenderer t) visibleTrails.Add(t);
            else visible.Add(r);
        }
    }

    static bool InMask(int mask, int layer) => (mask & (1 << layer)) != 0;

    static void BuildFor(Camera cam, CameraDrawList list)
    {
        list.Begin(cam);
        int mask = cam.cullingMask;

        list.SetPhase(RenderPhase.Opaque);
        for (int i = 0; i < visible.Count; i++)
        {
            Renderer r = visible[i];
            if (!InMask(mask, r.layer) || !FirstSlotOpaque(r)) continue;
            r.AddDraws(list);
        }
        AddQueued(cam, list, transparent: false);

        list.SetPhase(RenderPhase.AfterOpaque);
        var passes = RenderPipeline.afterOpaque;
        if (passes.Count > 0)
        {
            context.list = list;
            for (int i = 0; i < passes.Count; i++)
            {
                try { passes[i].Execute(cam, context); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }

        list.SetPhase(RenderPhase.Transparent);
        for (int i = 0; i < visible.Count; i++)
        {
            Renderer r = visible[i];
            if (!InMask(mask, r.layer) || FirstSlotOpaque(r)) continue;
            r.AddDraws(list);
        }
        AddQueued(cam, list, transparent: true);
        for (int i = 0; i < visibleTrails.Count; i++)
            if (InMask(mask, visibleTrails[i].layer)) visibleTrails[i].AddDraws(list);
        var systems = ParticleSystem.enabledList;
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem ps = systems[i];
            if (ps.particleCount > 0 && InMask(mask, ps.gameObject.layer))
                list.AddParticles(ps, ps.sharedMaterial, ps.particleCount);
        }
    }

    // A renderer's slots share a bucket: the first slot decides.
    static bool FirstSlotOpaque(Renderer r)
    {
        Material? m = r.GetSharedMaterial(0);
        return m == null || !m.isTransparent;
    }

    static void AddQueued(Camera cam, CameraDrawList list, bool transparent)
    {
        int n = Graphics.queuedCount;
        for (int i = 0; i < n; i++)
        {
            ref readonly Graphics.Queued q = ref Graphics.GetQueued(i);
            if (q.item.material!.isTransparent != transparent) continue;
            if (q.camera != null ? q.camera != cam : !InMask(cam.cullingMask, q.layer)) continue;
            list.Add(q.item);
        }
    }
}
