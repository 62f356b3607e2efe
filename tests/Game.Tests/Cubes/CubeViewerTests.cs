/*
 * Loads the Cubes scene and rides it for 3000 frames, checking that it plans, draws and drops
 * cubes without allocating or growing its pools. The content is installed before the scene is
 * loaded, and the fixed seed makes the shared random numbers repeatable. Each pass compares the
 * state before and after RunFrame and keeps the largest pack and road block counts, which are
 * judged after the loop along with the distance covered.
 */
using Glowlane.Engine.Content;

public sealed class CubeViewerTests : GameTest
{
    [Fact]
    public void ViewerPlansDrawsAndDropsCubesWithoutGrowing()
    {
        Content.Install();
        SeededRandom.ReseedShared(11);
        var renderer = new HeadlessRenderer();
        EngineLoop.renderer = renderer;
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Cubes"), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<CubeViewer>()!;
        CubeRenderer cubes = viewer.setup!.cubeRenderer!;
        RoadRenderer road = viewer.setup.roadRenderer!;
        int reserved = 0, mostPacks = 0, mostBlocks = 0, measured = 0, dropped = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            int packsBefore = cubes.currPackCount;
            // Packs keep their arrays when they move up, so a different position array at index 0
            // after the frame means that the front pack was dropped.
            Vector3[]? firstPack = packsBefore > 0 ? cubes.packs[0].position : null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(1f / 30f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            if (packsBefore > 0 && cubes.packs[0].position != firstPack) dropped++;
            // Packs are reserved and road blocks pooled at the start: after the first frames nothing allocates,
            // whether or not the frame starts a section, drops a pack or places a road block.
            if (frame > 10)
            {
                Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes");
                measured++;
            }
            if (frame == 0) reserved = cubes.packs.Length;
            int visible = 0;
            for (int i = cubes.visiblePackStartIndex; i <= cubes.visiblePackEndIndex; i++) visible++;
            Assert.Equal(visible, renderer.CountDraws(cubes.mesh!));
            mostPacks = Math.Max(mostPacks, cubes.packs.Length);
            mostBlocks = Math.Max(mostBlocks, road.roadInstances.Count);
        }
        Assert.True(viewer.hPosition > 1500f, $"rode only {viewer.hPosition}");
        Assert.True(measured > 2000, $"only {measured} frames measured");
        Assert.True(dropped > 10, $"only {dropped} packs dropped behind the rider");
        Assert.True(mostPacks == reserved && reserved <= 6, $"pack array grew from {reserved} to {mostPacks}");
        Assert.True(mostBlocks <= 8, $"road chain grew to {mostBlocks}");
        // This must hold before the next line indexes with the start, which names no pack when
        // none is visible.
        Assert.True(cubes.visiblePackStartIndex <= cubes.visiblePackEndIndex);
        ref CubePack next = ref cubes.packs[cubes.visiblePackStartIndex];
        // Slot currentCount - 1 holds the nearest remaining cube, so when it is at most 1 unit
        // behind the rider, the rest of the pack is too.
        Assert.True(next.hPos[next.currentCount - 1] >= viewer.hPosition - 1f, "a passed cube is still drawn");
    }
}
