public sealed class TracerPoolTests : GameTest
{
    const float Dt = 1f / 60f;

    // A rider at 20 H/s on a long straight road with tracers streaming back at 10 H/s, 9 a second.
    static TracerRenderer Ride(out Func<int, float> riderAt)
    {
        EngineLoop.renderer = new HeadlessRenderer();
        // In 3600 frames the rider covers 1200 units, and tracers spawn 80 ahead of that, so the
        // road's end at 3000 is never reached.
        TracerRenderer t = TracerFixture.Make(TestRoads.Straight("Long", 3000f, 50f));
        t.tracerMovementSpeed = 10f;
        t.spread = 5f;
        t.futureSpawnPos = 80f;
        t.destructionHPosDelay = 10f;
        t.tracersFrequencyPerComboMult = 3f;
        riderAt = frame => 20f * Dt * frame;
        return t;
    }

    [Fact]
    public void PoolSettlesAtTheMostTracersAliveAtOnce()
    {
        TracerRenderer t = Ride(out var riderAt);
        int mostAlive = 0, objectsAfterWarmUp = 0;
        for (int frame = 0; frame < 3600; frame++)
        {
            TracerFixture.Drive(t, riderAt(frame), 3, Dt);
            mostAlive = Math.Max(mostAlive, t.tracers.Count);
            // A child missing from both lists would be a leaked object, so the two counts must add
            // up in every frame.
            Assert.Equal(t.transform.childCount, t.tracers.Count + t.pool.Count);
            // Frame 600 is 10 s in, well past the 3 s a tracer lives, so the pool should have
            // stopped growing.
            if (frame == 600) objectsAfterWarmUp = t.transform.childCount;
        }
        // A tracer lives (80 + 10) / (20 + 10) = 3 s, spawned 9 times a second: about 27 at once.
        Assert.InRange(mostAlive, 26, 29);
        Assert.Equal(mostAlive, t.transform.childCount);
        Assert.Equal(objectsAfterWarmUp, t.transform.childCount);
        Assert.True(t.pool.Count <= 2, $"{t.pool.Count} tracers idle in the pool");
    }

    [Fact]
    public void PrewarmedPoolServesTheWholeRide()
    {
        TracerRenderer t = Ride(out var riderAt);
        // 80 ahead to 10 behind at 20 + 10 H/s is 3 s of life, at 9 a second: 27, plus a margin of two.
        int most = t.MostAlive(20f, 3);
        Assert.Equal(29, most);
        Assert.Equal(most, t.Prewarm(most));
        Assert.Equal(0, t.Prewarm(most));
        Assert.All(t.pool, trail => Assert.False(trail.gameObject.activeSelf));
        int objects = t.transform.childCount;
        // Neither a tracer nor a bigger live list is made mid-ride.
        int capacity = t.tracers.Capacity;
        Assert.True(capacity >= most);
        for (int frame = 0; frame < 3600; frame++)
        {
            TracerFixture.Drive(t, riderAt(frame), 3, Dt);
            Assert.Equal(objects, t.transform.childCount);
        }
        Assert.Equal(capacity, t.tracers.Capacity);
        Assert.True(t.tracers.Count > 20);
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        TracerRenderer t = Ride(out var riderAt);
        int frame = 0;
        // These 10 s let the pool and the trails' storage reach their full size, so that growth is
        // not counted below.
        for (; frame < 600; frame++) TracerFixture.Drive(t, riderAt(frame), 3, Dt);
        // The counter covers only this thread, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 1800; frame++) TracerFixture.Drive(t, riderAt(frame), 3, Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(t.tracers.Count > 20);
        Assert.True(t.tracers[0].renderer.positionCount > 1, "trails are not recording");
    }
}
