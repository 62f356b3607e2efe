using System.Collections;

/// <summary>
/// Light streaks spawned on a half circle ahead of the rider that stream back along the road. The scene
/// setup drives it every frame (<see cref="SpawnSome"/>, then <see cref="UpdateMovement"/>); tracer objects
/// are pooled, never destroyed during play.
/// </summary>
public sealed partial class TracerRenderer : Behaviour
{
    public RoadRenderer? roadRender;
    public TrailRenderer? tracerTemplate;
    /// <summary>How fast a tracer's H position falls, in H per second.</summary>
    public float tracerMovementSpeed = 1f;
    /// <summary>Radius of the half circle tracers spawn on.</summary>
    public float spread = 1f;
    /// <summary>How far behind the rider a tracer may fall before it is pooled.</summary>
    public float destructionHPosDelay = 40f;
    /// <summary>How far ahead of the rider tracers spawn.</summary>
    public float futureSpawnPos;
    public float tracersFrequencyPerComboMult = 1f;
    /// <summary>Extra height of the half circle's centre above the camera height.</summary>
    public float YShift;
    /// <summary>Kept for authored content; nothing reads it.</summary>
    public int count = 10;

    [NonSerialized] public readonly SimpleList<TracerInfo> tracers = new();
    [NonSerialized] public readonly SimpleList<TrailRenderer> pool = new();
    [NonSerialized] public float currTracerDelay;

    /// <summary>Counts <paramref name="dt"/> off the spawn delay; when it runs out, restarts it at <paramref name="delay"/> and spawns one tracer at <paramref name="h"/>.</summary>
    public void SpawnSome(float h, float delay, float dt)
    {
        currTracerDelay -= dt;
        if (currTracerDelay >= 0f) return;
        currTracerDelay = delay;
        SpawnTracer(h);
    }

    /// <summary>
    /// Makes pooled tracers (with their point buffers) until <paramref name="count"/> exist, so that a level's
    /// streams never make one mid-play. Returns how many were made.
    /// </summary>
    public int Prewarm(int count)
    {
        if (tracerTemplate == null) return 0;
        // The live list holds them all at the peak: grown now, not by doubling mid-level.
        tracers.EnsureCapacity(count);
        pool.EnsureCapacity(count);
        int made = 0;
        while (tracers.Count + pool.Count < count)
        {
            TrailRenderer trail = Instantiate(tracerTemplate, transform);
            trail.Reserve();
            trail.gameObject.SetActive(false);
            pool.Add(trail);
            made++;
        }
        return made;
    }

    /// <summary>
    /// The most tracers alive at once at rider speeds from <paramref name="slowestSpeed"/> up, spawning
    /// <see cref="tracersFrequencyPerComboMult"/> × <paramref name="multiplier"/> a second: one lives from
    /// <see cref="futureSpawnPos"/> ahead until <see cref="destructionHPosDelay"/> behind the rider, closing in at the
    /// rider's speed plus its own.
    /// </summary>
    public int MostAlive(float slowestSpeed, int multiplier)
    {
        float closing = MathF.Max(slowestSpeed + tracerMovementSpeed, 1e-3f);
        float life = (futureSpawnPos + destructionHPosDelay) / closing;
        float perSecond = MathF.Max(tracersFrequencyPerComboMult * multiplier, 0f);
        // Bounded: a tuning that stands the rider still must not fill the scene with objects.
        return (int)MathF.Min(MathF.Ceiling(life * perSecond) + 2f, 256f);
    }

    /// <summary>Takes a tracer from the pool (or makes one) and starts it on the half circle, <see cref="futureSpawnPos"/> ahead of <paramref name="h"/>.</summary>
    public void SpawnTracer(float h)
    {
        TrailRenderer trail;
        if (pool.Count > 0)
        {
            trail = pool[0];
            pool.RemoveAt(0);
        }
        else
        {
            trail = Instantiate(tracerTemplate!, transform);
        }
        GameObject go = trail.gameObject;
        if (!go.activeSelf) go.SetActive(true);

        GameController.LazyLoadConfig();
        SeededRandom random = SeededRandom.shared;
        float r1 = random.NextFloat();
        float r2 = random.NextFloat();
        Vector3 shift = SpawnShift(r1, r2, spread, GameController.config.cameraHeight, YShift);

        float spawnH = h + futureSpawnPos;
        Transform t = trail.transform;
        t.position = roadRender!.GetWorldPosFromRoadPos(spawnH, shift);
        // Without this a pooled tracer would draw a streak from where it was recycled.
        trail.Clear();
        tracers.Add(new TracerInfo { tr = t, renderer = trail, shift = shift, currHPos = spawnH });
    }

    /// <summary>
    /// Road-space offset of a new tracer from two uniform numbers in [0, 1): <paramref name="r1"/> picks the angle
    /// on the upper half circle (0.5 = straight up), <paramref name="r2"/> varies the radius by ±10 %.
    /// </summary>
    public static Vector3 SpawnShift(float r1, float r2, float spread, float cameraHeight, float yShift)
    {
        float a = (2f * r1 - 1f) * MathF.PI / 2f;
        float radius = spread * (1f + (r2 - 0.5f) * 0.2f);
        return new Vector3(radius * MathF.Sin(a), cameraHeight + radius * MathF.Cos(a) + yShift, 0f);
    }

    /// <summary>Moves every tracer back along the road; pools those that left the road or fell too far behind <paramref name="h"/>.</summary>
    public void UpdateMovement(float h, float dt)
    {
        RoadRenderer road = roadRender!;
        float step = tracerMovementSpeed * dt;
        float recycleBelow = h - destructionHPosDelay;
        // Backwards, so a removal only shifts entries already visited.
        for (int i = tracers.Count - 1; i >= 0; i--)
        {
            ref TracerInfo info = ref tracers.AtRef(i);
            info.currHPos -= step;
            if (info.currHPos < recycleBelow || !road.HasRoad(info.currHPos))
            {
                info.renderer.gameObject.SetActive(false);
                pool.Add(info.renderer);
                tracers.RemoveAt(i);
                continue;
            }
            info.tr.position = road.GetWorldPosFromRoadPos(info.currHPos, info.shift);
        }
    }

    /// <summary>Forgets every tracer and the pool (storage kept). Outside play the tracer objects are destroyed at the end of the frame.</summary>
    public void Clear()
    {
        // In a level the objects stay pooled under the renderer; outside one the rebuilt preview would pile them up.
        if (!PreviewController.LevelPlaying)
        {
            Transform t = transform;
            for (int i = 0; i < t.childCount; i++) StartRoutine(QueueDestroy(t.GetChild(i).gameObject));
        }
        pool.Clear();
        tracers.Clear();
    }

    /// <summary>Waits for the end of the frame, then destroys <paramref name="obj"/> at once.</summary>
    public IEnumerator QueueDestroy(EngineObject obj)
    {
        yield return new WaitForEndOfFrame();
        DestroyImmediate(obj);
    }
}
