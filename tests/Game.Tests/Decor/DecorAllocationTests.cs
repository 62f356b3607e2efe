/// <summary>
/// Runs two decoration renderers and a fracture pool for 1200 frames and checks that, once warmed
/// up, a frame allocates nothing on the test's thread. The per-frame callback moves both renderers
/// along the road, draws them to a camera and one of them to a command buffer, and starts a burst
/// every 20 frames. Placement, recycling, drawing and bursting therefore all fall inside the
/// measured span.
/// </summary>
public sealed class DecorAllocationTests : GameTest
{
    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        EngineLoop.renderer = new HeadlessRenderer();
        RoadRenderer road = CubeFixtures.StraightRoad(3000f);
        DecorationRenderer lamps = DecorFixtures.Renderer(road, r =>
        {
            r.doubSide = true;
            r.interval = 3f;
            r.forwardDistance = 150f;
            r.backDistance = 20f;
            r.randomSide = 0.3f;
        });
        DecorationRenderer rings = DecorFixtures.Renderer(road, r =>
        {
            r.interval = 10f;
            r.forwardDistance = 150f;
            r.yShift = 5f;
            r.instanceColors = [Color.red, Color.blue];
        });
        var pool = new CubeFracturePool(DecorFixtures.FractureTemplate(8, Color.white, Color.white));
        Camera cam = new GameObject("Cam").AddComponent<Camera>();
        var cb = new CommandBuffer();
        float h = 0f;
        int frame = 0;
        CubeFixtures.EveryFrame(() =>
        {
            lamps.UpdateRoadPosition(h);
            rings.UpdateRoadPosition(h);
            lamps.Render(cam);
            rings.Render(cam);
            cb.Clear();
            lamps.Render(cb);
            if (frame++ % 20 == 0) pool.Burst(new Vector3(0f, 0.5f, h + 10f), new Color(0f, 1f, 1f, 1f));
            // 1200 frames at 1.3 come to 1560, so even with 150 of forward distance the copies
            // stay on the 3000 long road.
            h += 1.3f;
        });
        int measured = 0;
        var allocating = new List<string>();
        for (int i = 0; i < 1200; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < 5) continue;
            // Building this string allocates, but only after the frame's reading is taken and
            // before the next one starts, so it never counts against a frame.
            if (allocated != 0) allocating.Add($"frame {i}: {allocated} bytes");
            measured++;
        }
        Assert.Equal(1195, measured);
        // In a full test run the runtime itself now and then allocates once on this thread (seen: one frame,
        // a few KB); anything our code allocates per frame or per burst would show in dozens of frames.
        Assert.True(allocating.Count <= 1, string.Join("; ", allocating));
        Assert.Equal(lamps.instances!.capacity, lamps.instances.Count);
        // The last burst starts in frame 1180, only 19 frames (about 0.32 s) before the end, so
        // pieces must still be flying.
        Assert.True(pool.burstingCount > 0);
    }
}
