/*
 * Loads the Roads scene and runs its viewer for 3000 frames with a headless renderer, as an
 * endurance test of road streaming inside the full frame loop. Each frame must move the viewer
 * forward, keep road from its position to the visibility distance and, after the first few frames,
 * allocate nothing. The totals at the end show that the chain changed often yet stayed short, and
 * that the camera still follows the road.
 */
using Glowlane.Engine.Content;

public sealed class RoadViewerTests : GameTest
{
    [Fact]
    public void ViewerRidesEndlesslyOnAShortChain()
    {
        Content.Install();
        SeededRandom.ReseedShared(11);
        var renderer = new HeadlessRenderer();
        EngineLoop.renderer = renderer;
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Roads"), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<RoadViewer>()!;
        RoadRenderer road = viewer.roadRenderer!;
        Camera cam = viewer.cam!;
        int most = 0, placed = 0;
        // Below zero, so that a first frame ending at position 0 still counts as progress.
        float lastH = -1f;
        for (int frame = 0; frame < 3000; frame++)
        {
            // Before the first frame the chain may be empty; null then differs from the first
            // block and counts as one change.
            RoadBlock? first = road.roadInstances.Count > 0 ? road.roadInstances[0] : null;
            RoadBlock? last = road.roadInstances.Count > 0 ? road.roadInstances[^1] : null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(1f / 30f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Blocks come from the pools filled at the start: placing and dropping them allocates nothing either.
            if (road.roadInstances[0] != first || road.roadInstances[^1] != last) placed++;
            // Frames 0 to 10 are exempt, which leaves room for one-time costs; after that the
            // whole frame is measured, drawing included.
            if (frame > 10) Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes");
            float h = viewer.hPosition;
            Assert.True(h > lastH);
            lastH = h;
            Assert.True(road.HasRoad(h) && road.HasRoad(h + viewer.visibilityDistance));
            most = Math.Max(most, road.roadInstances.Count);
        }
        // The run lasts 3000 / 30 = 100 seconds, so this asks for more than 15 units per second on
        // average.
        Assert.True(lastH > 1500f, $"rode only {lastH}");
        Assert.True(placed > 20, $"the chain changed only {placed} times");
        Assert.True(renderer.lastFrame.drawCalls >= road.roadInstances.Count);
        Assert.True(most <= 8, $"chain grew to {most}");
        Assert.Equal(road.roadInstances.Count, road.transform.childCount);
        road.GetRoad(viewer.hPosition, out Vector3 p, out Vector3 up, out _);
        // The camera is expected about 5 above the road, measured along the road's own up
        // direction so that banked stretches also hold.
        Assert.True(Vector3.Distance(cam.transform.position, p + up * 5f) < 2f);
    }
}
