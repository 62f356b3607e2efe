/// <summary>
/// Checks how tracers move back along the road, when they go to the pool and in what state they
/// leave it. The tests take a renderer from TracerFixture.Make, place tracers with SpawnTracer,
/// which puts them at the given H plus futureSpawnPos, and then step UpdateMovement by hand. Where
/// exact positions decide the outcome the movement speed is zero. Trails gain their points in
/// EngineLoop.RunFrame, so the trail test runs that as well.
/// </summary>
public sealed class TracerMovementTests : GameTest
{
    [Fact]
    public void TracersFollowTheRoadsCurvesBackwards()
    {
        TracerRenderer t = TracerFixture.Make(
            TestRoads.Generated("Bend", new RoadSegment(80f, 60f, 4f, 10f)),
            TestRoads.Generated("Back", new RoadSegment(80f, -90f, -4f)));
        RoadRenderer road = t.roadRender!;
        t.tracerMovementSpeed = 12f;
        t.spread = 3f;
        t.futureSpawnPos = 140f;
        // The tracers start at 10 + 140 = 150 and after 10 s at 12 a second stand at 30, still
        // ahead of the rider at 10, so none is recycled on the way.
        for (int i = 0; i < 8; i++) t.SpawnTracer(10f);
        float dt = 1f / 30f;
        for (int frame = 1; frame <= 300; frame++)
        {
            t.UpdateMovement(10f, dt);
            for (int i = 0; i < t.tracers.Count; i++)
            {
                TracerRenderer.TracerInfo info = t.tracers[i];
                Assert.Equal(150f - 12f * dt * frame, info.currHPos, 2);
                Near.Equal(road.GetWorldPosFromRoadPos(info.currHPos, info.shift), info.tr.position);
            }
        }
        Assert.Equal(8, t.tracers.Count);
    }

    [Theory]
    // rider H, tracer H, recycling distance, pooled
    [InlineData(140.01f, 100f, 40f, true)]
    [InlineData(139.99f, 100f, 40f, false)]
    [InlineData(100f, 100f, 0f, false)]
    [InlineData(100f, 99.9f, 0f, true)]
    // Off the road ahead or behind it is pooled whatever the distance.
    [InlineData(0f, -0.1f, 1000f, true)]
    [InlineData(0f, 300.5f, 1000f, true)]
    public void FallingBehindOrLeavingTheRoadPools(float riderH, float tracerH, float delay, bool pooled)
    {
        TracerRenderer t = TracerFixture.Make();
        // With no speed the tracer stays exactly at tracerH, and the call tests the recycling rule
        // alone.
        t.tracerMovementSpeed = 0f;
        t.destructionHPosDelay = delay;
        t.futureSpawnPos = tracerH - riderH;
        // Spawning does not check the road, so place the tracer on it and move it afterwards.
        t.SpawnTracer(riderH - t.futureSpawnPos + 150f);
        // Written through a reference, so the change reaches the entry held in the list.
        t.tracers.AtRef(0).currHPos = tracerH;
        TrailRenderer trail = t.tracers[0].renderer;

        t.UpdateMovement(riderH, 1f / 60f);

        // A tracer is pooled only when strictly below riderH minus the distance: 100 is under
        // 140.01 - 40 = 100.01, but not under 139.99 - 40 = 99.99.
        Assert.Equal(pooled ? 0 : 1, t.tracers.Count);
        Assert.Equal(pooled ? 1 : 0, t.pool.Count);
        Assert.Equal(!pooled, trail.gameObject.activeSelf);
    }

    [Fact]
    public void RecyclingInTheMiddleKeepsTheOthersInOrder()
    {
        TracerRenderer t = TracerFixture.Make();
        t.tracerMovementSpeed = 0f;
        t.destructionHPosDelay = 10f;
        // With the rider at 100 and a distance of 10 the limit is 90, so the tracers at 50 and 40,
        // entries 1 and 3, are dropped.
        float[] hs = [100f, 50f, 120f, 40f, 130f];
        foreach (float h in hs)
        {
            // SpawnTracer adds the 100 back, which puts the tracer at h.
            t.futureSpawnPos = h - 100f;
            t.SpawnTracer(100f);
        }
        TrailRenderer dropped1 = t.tracers[1].renderer, dropped3 = t.tracers[3].renderer;

        t.UpdateMovement(100f, 0.1f);

        Assert.Equal([100f, 120f, 130f], [t.tracers[0].currHPos, t.tracers[1].currHPos, t.tracers[2].currHPos]);
        Assert.Equal(3, t.tracers.Count);
        // Walked from the back, so the later one is pooled first.
        Assert.Equal([dropped3, dropped1], [t.pool[0], t.pool[1]]);
    }

    [Fact]
    public void APooledTracerComesBackWithAnEmptyTrail()
    {
        EngineLoop.renderer = new HeadlessRenderer();
        TracerRenderer t = TracerFixture.Make();
        t.tracerMovementSpeed = 30f;
        t.destructionHPosDelay = 5f;
        t.futureSpawnPos = 100f;
        t.SpawnTracer(0f);
        TrailRenderer trail = t.tracers[0].renderer;
        // At half a unit a frame the tracer runs off the road's start after about 200 frames, and
        // is pooled there before it can fall 5 behind the rider at 0.
        while (t.tracers.Count > 0)
        {
            t.UpdateMovement(0f, 1f / 60f);
            EngineLoop.RunFrame(1f / 60f);
        }
        Assert.True(trail.positionCount > 2);
        Assert.Same(trail, t.pool[0]);

        // The new lead differs from the first one, so a point left from the earlier run could not
        // pass for the new spawn position.
        t.futureSpawnPos = 200f;
        t.SpawnTracer(0f);
        Assert.Same(trail, t.tracers[0].renderer);
        Assert.Empty(t.pool);
        Assert.True(trail.gameObject.activeSelf);
        Assert.Equal(0, trail.positionCount);
        EngineLoop.RunFrame(1f / 60f);
        // The first point is the new spawn position: no streak back to where it was pooled.
        Assert.Equal(1, trail.positionCount);
        Near.Equal(t.tracers[0].tr.position, trail.GetPosition(0));
    }

    [Fact]
    public void ClearDuringPlayForgetsTracersButKeepsTheirObjects()
    {
        // A controller that is playing must exist first, since Clear is tested here for the case
        // where the objects are kept.
        new GameObject("Controller").AddComponent<GameController>().playing = true;
        TracerRenderer t = TracerFixture.Make();
        for (int i = 0; i < 6; i++) t.SpawnTracer(50f);
        t.destructionHPosDelay = 0f;
        // The rider at 60 has passed the six tracers, so all are pooled; the next three spawns
        // reuse pooled ones, leaving three live and three idle over six objects.
        t.UpdateMovement(60f, 0.1f);
        for (int i = 0; i < 3; i++) t.SpawnTracer(50f);
        int capacity = t.tracers.Capacity;

        t.Clear();
        Frames(1);

        Assert.Empty(t.tracers);
        Assert.Empty(t.pool);
        // The list keeps its storage, so spawning after a Clear need not grow it again.
        Assert.Equal(capacity, t.tracers.Capacity);
        Assert.Equal(6, t.transform.childCount);
    }
}
