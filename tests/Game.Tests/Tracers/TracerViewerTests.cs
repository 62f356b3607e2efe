/*
 * Runs the Tracers scene without a display for 3000 frames and checks that tracers are recycled
 * instead of piling up, and that frames in which nothing grows allocate no managed memory. Each
 * turn of the loop records the road's ends and the pool's sizes, runs one frame and compares. The
 * tracer and draw totals are judged once the loop is over.
 */
using Glowlane.Engine.Content;

public sealed class TracerViewerTests : GameTest
{
    [Fact]
    public void ViewerSceneStreamsTracersFromASteadyPool()
    {
        Content.Install();
        var renderer = new HeadlessRenderer();
        EngineLoop.renderer = renderer;
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Tracers"), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<TracerViewer>()!;
        TracerRenderer tracers = viewer.tracerRenderers[0];
        RoadRenderer road = tracers.roadRender!;
        int objectsAt1000 = 0, quietFrames = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            // The road may still be empty before the first frame, hence the null guards; after the
            // frame it must hold a block.
            RoadBlock? first = road.roadInstances.Count > 0 ? road.roadInstances[0] : null;
            RoadBlock? last = road.roadInstances.Count > 0 ? road.roadInstances[^1] : null;
            int objects = tracers.transform.childCount, capacity = tracers.tracers.Capacity, poolCapacity = tracers.pool.Capacity;
            // The counter is cumulative for this thread, so the difference is what the frame
            // allocated. The assertion message is built after the second reading and does not
            // count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(1f / 30f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Slopes change the ride's speed and so how many tracers live at once: the pool may still grow
            // now and then, and a frame that makes a tracer or places a block may allocate.
            bool quiet = road.roadInstances[0] == first && road.roadInstances[^1] == last
                && tracers.transform.childCount == objects && tracers.tracers.Capacity == capacity && tracers.pool.Capacity == poolCapacity;
            if (frame > 1000 && quiet)
            {
                Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes");
                quietFrames++;
            }
            if (frame == 1000) objectsAt1000 = tracers.transform.childCount;
        }
        // Guards against passing without having tested anything: frames 1001 to 2999 give at most
        // 1999 candidates.
        Assert.True(quietFrames > 1500, $"only {quietFrames} allocation-free frames");
        Assert.InRange(tracers.transform.childCount, objectsAt1000, objectsAt1000 + 4);
        Assert.True(tracers.tracers.Count > 10, $"only {tracers.tracers.Count} tracers alive");
        int trails = 0;
        foreach (DrawRecord d in renderer.lastFrameDraws) if (d.kind == DrawKind.Trail) trails++;
        Assert.True(trails > 10, $"only {trails} trails drawn");
    }
}
