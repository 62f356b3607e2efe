/// <summary>
/// Runs 1200 frames of cube planning, removal, colouring and drawing, and requires that no measured
/// frame allocates on this thread. The work sits in one late-update callback that advances its own
/// position h, while the loop outside reads the allocation counter around RunFrame. ReservePacks
/// has to come first, as growing the pack array would itself allocate.
/// </summary>
public sealed class CubeAllocationTests : GameTest
{
    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        EngineLoop.renderer = new HeadlessRenderer();
        RoadRenderer road = CubeFixtures.StraightRoad(3000f);
        CubeRenderer cubes = CubeFixtures.Renderer();
        cubes.plannedCubes = 40f;
        var sections = new List<SectionBase>();
        for (int i = 0; i < 20; i++) sections.Add(CubeFixtures.ReusedLine(50, (i % 3) - 1f));
        cubes.ReservePacks(sections, 200f);
        int reserved = cubes.packs.Length;
        var random = new SeededRandom(3);
        Camera cam = new GameObject("Cam").AddComponent<Camera>();
        float h = 0f;
        CubeFixtures.EveryFrame(() =>
        {
            cubes.UpdateCubeSpawning(h, 200f, road, sections, random);
            while (cubes.currPackCount > 0)
            {
                ref CubePack pack = ref cubes.packs[0];
                while (pack.currentCount > pack.currentStart && pack.hPos[pack.currentCount - 1] < h) pack.RemoveCube(pack.currentCount - 1);
                // A pack still being filled stops at currentStart, above 0, and stays; a fully
                // planned one reaches 0 and is dropped, which moves the next pack to index 0 for
                // another pass.
                if (pack.currentCount > 0) break;
                cubes.RemoveCubeFirstCubePack();
            }
            cubes.UpdateVisibility(h, 200f);
            for (int p = 0; p < cubes.currPackCount; p++) cubes.packs[p].SetConstantColors(new Color(0.2f, 0.8f, 1f, 1f));
            cubes.UpdateVisibleCubesProperties();
            cubes.Render(cam);
            h += 1.5f;
        });
        int quiet = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // With the packs reserved, a frame that starts a section, places cubes or drops a pack allocates nothing.
            if (frame < 5) continue;
            Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes");
            quiet++;
        }
        // The ride ends near 1800, beyond the 1240 or so that 20 sections of 50 cubes and their
        // pauses take up, so the last section has been started too.
        Assert.Empty(sections);
        Assert.True(quiet > 1000, $"only {quiet} frames measured");
        Assert.True(cubes.packs.Length == reserved, $"pack array grew from {reserved} to {cubes.packs.Length}");
    }
}
