using Glowlane.Engine.Content;

public sealed class CubeViewerTests : GameTest
{
    [Fact]
    public void ViewerPlansDrawsAndDropsCubesWithoutGrowing()
    {
        Content.Install();
        var renderer = new HeadlessRenderer();
        EngineLoop.renderer = renderer;
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Cubes"), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<CubeViewer>()!;
        CubeRenderer cubes = viewer.setup!.cubeRenderer!;
        RoadRenderer road = viewer.setup.roadRenderer!;
        int mostPacks = 0, mostBlocks = 0, measured = 0, dropped = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            int sectionsBefore = viewer.level?.levels.Count ?? -1;
            int packsBefore = cubes.currPackCount;
            Vector3[]? firstPack = packsBefore > 0 ? cubes.packs[0].position : null;
            RoadBlock? firstBlock = road.roadInstances.Count > 0 ? road.roadInstances[0] : null;
            RoadBlock? lastBlock = road.roadInstances.Count > 0 ? road.roadInstances[^1] : null;
            int placedBefore = Placed(cubes);
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(1f / 30f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            if (packsBefore > 0 && cubes.packs[0].position != firstPack) dropped++;
            bool sameSets = cubes.currPackCount == packsBefore && packsBefore > 0 && cubes.packs[0].position == firstPack
                && viewer.level!.levels.Count == sectionsBefore
                && road.roadInstances[0] == firstBlock && road.roadInstances[^1] == lastBlock;
            if (frame > 10 && sameSets)
            {
                // The authored sections make one small item per cube or pause they yield; nothing else allocates.
                int placed = Placed(cubes) - placedBefore;
                Assert.True(allocated <= 32 * (placed + 1), $"frame {frame} allocated {allocated} bytes for {placed} cubes");
                measured++;
            }
            int visible = 0;
            for (int i = cubes.visiblePackStartIndex; i <= cubes.visiblePackEndIndex; i++) visible++;
            Assert.Equal(visible, renderer.CountDraws(cubes.mesh!));
            mostPacks = Math.Max(mostPacks, cubes.packs.Length);
            mostBlocks = Math.Max(mostBlocks, road.roadInstances.Count);
        }
        Assert.True(viewer.hPosition > 1500f, $"rode only {viewer.hPosition}");
        Assert.True(measured > 2000, $"only {measured} frames measured");
        Assert.True(dropped > 10, $"only {dropped} packs dropped behind the rider");
        Assert.True(mostPacks <= 4, $"pack array grew to {mostPacks}");
        Assert.True(mostBlocks <= 8, $"road chain grew to {mostBlocks}");
        Assert.True(cubes.visiblePackStartIndex <= cubes.visiblePackEndIndex);
        ref CubePack next = ref cubes.packs[cubes.visiblePackStartIndex];
        Assert.True(next.hPos[next.currentCount - 1] >= viewer.hPosition - 1f, "a passed cube is still drawn");
    }

    /// <summary>Cubes placed into the live packs so far.</summary>
    static int Placed(CubeRenderer cubes)
    {
        int n = 0;
        for (int i = 0; i < cubes.currPackCount; i++) n += cubes.packs[i].total - cubes.packs[i].currentStart;
        return n;
    }
}
