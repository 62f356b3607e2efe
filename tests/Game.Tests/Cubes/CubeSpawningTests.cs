/// <summary>
/// Checks how UpdateCubeSpawning turns sections into cubes placed along the road. The cursor
/// plannedCubes advances item by item until it passes the horizon, which is h plus the given
/// distance. A started section leaves the caller's list and gets a pack, and inSection and
/// planIndex hold its progress between calls. Started puts the cursor at 40, so a first cube with
/// unit spacing lands at 41. Packs fill from the highest slot down, so their arrays read from far
/// to near.
/// </summary>
public sealed class CubeSpawningTests : GameTest
{
    readonly SeededRandom random = new(1);

    /// <summary>As the run loop starts a level: the cursor moved past the start by sectionPause + 30.</summary>
    static CubeRenderer Started()
    {
        CubeRenderer cubes = CubeFixtures.Renderer();
        cubes.plannedCubes += GameController.config.sectionPause + 30f;
        return cubes;
    }

    [Fact]
    public void AFullSectionRecordsItsEndsAndPausesWidenTheSpacing()
    {
        // A Pause moves the cursor but takes no slot: two cubes land at 41 and 42, the pause takes
        // the cursor to 47, and the other 98 follow from 48 to 145. That makes 100 cubes for 100
        // slots, which brings currentStart to 0.
        var items = new List<CubeInfo> { new(0f, 1f), new(0f, 1f), new Pause(5f) };
        for (int i = 0; i < 98; i++) items.Add(new CubeInfo(0f, 1f));
        CubeRenderer cubes = Started();
        cubes.UpdateCubeSpawning(0f, 500f, CubeFixtures.StraightRoad(), CubeFixtures.List(CubeFixtures.Scripted(100, [.. items])), random);
        ref CubePack pack = ref cubes.packs[0];
        Assert.Equal(0, pack.currentStart);
        Assert.Equal(41f, pack.hPosStart);
        Assert.Equal(42f, pack.hPos[98]);
        Assert.Equal(48f, pack.hPos[97]);
        Assert.Equal(145f, pack.hPosEnd);
        Assert.Equal(145f + 10f, cubes.plannedCubes); // the section pause follows the last item
    }

    /// <summary>
    /// The spacing is the item's own value times the road's speed coefficient, with that factor
    /// held at 1 or more. At 2 the cubes stand at 42, 44 and 46.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)] // slow road never squeezes the spacing
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void RoadSpeedStretchesTheSpacing(float coeff, float spacing)
    {
        CubeRenderer cubes = Started();
        cubes.UpdateCubeSpawning(0f, 300f, CubeFixtures.StraightRoad(speedCoeff: coeff), CubeFixtures.List(CubeFixtures.Line(3)), random);
        Assert.Equal([40f + 3 * spacing, 40f + 2 * spacing, 40f + spacing], cubes.packs[0].hPos);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f, -1f)]   // x = 1 is the rider's left: −X on a road heading +Z
    [InlineData(-1f, 1f, 0.5f, 1f)]
    [InlineData(0.5f, 2f, 1.5f, -1f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void CubesSitBesideTheCentreLineAtCubeHeight(float x, float maxXShift, float cubeY, float expectedX)
    {
        // The lateral offset is x times maxXShift, so 0.5 with a shift of 2 puts the cube 1 unit
        // to the left.
        GameController.config.maxXShift = maxXShift;
        GameController.config.cubeY = cubeY;
        CubeRenderer cubes = Started();
        cubes.UpdateCubeSpawning(0f, 300f, CubeFixtures.StraightRoad(), CubeFixtures.List(CubeFixtures.Line(1, x)), random);
        ref CubePack pack = ref cubes.packs[0];
        Near.Equal(new Vector3(expectedX, cubeY, 41f), pack.position[0]);
        Near.Equal(pack.position[0], pack.transform[0].MultiplyPoint(Vector3.zero));
        Near.Equal(Vector3.forward, pack.transform[0].MultiplyVector(Vector3.forward));
    }

    [Fact]
    public void OnATurnedRoadTheCubeFacesAlongItAndRisesAlongItsUp()
    {
        var road = TestRoads.Renderer(TestRoads.FromPoints("Diagonal", Vector3.zero, new Vector3(100f, 0f, 100f), new Vector3(200f, 0f, 200f)));
        road.EnsureRoad(0f, 250f);
        CubeRenderer cubes = Started();
        cubes.UpdateCubeSpawning(0f, 100f, road, CubeFixtures.List(CubeFixtures.Line(1, 1f)), random);
        road.GetRoad(41f, out Vector3 p, out _, out Vector3 f);
        // For a heading along +X and +Z this cross product points to -X and +Z, the rider's left,
        // where x = 1 belongs.
        Vector3 left = Vector3.Cross(f, Vector3.up).normalized;
        Near.Equal(p + left + Vector3.up * 0.5f, cubes.packs[0].position[0]);
        Near.Equal(f.normalized, cubes.packs[0].transform[0].MultiplyVector(Vector3.forward));
    }

    [Fact]
    public void PlanningStopsAtTheHorizonAndResumesWithTheSameSection()
    {
        CubeRenderer cubes = Started();
        RoadRenderer road = CubeFixtures.StraightRoad();
        var sections = CubeFixtures.List(CubeFixtures.Line(20), CubeFixtures.Line(20));
        cubes.UpdateCubeSpawning(0f, 45f, road, sections, random);
        Assert.Equal(46f, cubes.plannedCubes); // the first cube past the horizon is the last planned
        Assert.Equal(14, cubes.packs[0].currentStart);
        Assert.Single(sections);
        Assert.True(cubes.inSection);
        Assert.Equal(6, cubes.planIndex);
        // The horizon moves to 50, so five more cubes, 47 to 51, go into the same pack, continuing
        // from planIndex 6.
        cubes.UpdateCubeSpawning(5f, 45f, road, sections, random);
        Assert.True(cubes.inSection);
        Assert.Single(sections);
        Assert.Equal(11, cubes.planIndex);
        Assert.Equal(51f, cubes.plannedCubes);
        Assert.Equal(1, cubes.currPackCount);
    }

    [Fact]
    public void PacksArePlannedOnlyAsTheHorizonReachesThem()
    {
        CubeRenderer cubes = Started();
        RoadRenderer road = CubeFixtures.StraightRoad();
        var sections = CubeFixtures.List(CubeFixtures.Line(10), CubeFixtures.Line(10), CubeFixtures.Line(10));
        // A section takes 10 units and its pause 10 more, so sections start from cursors 40, 60
        // and 80 while the horizon goes 45, 55, 65 and on to 95. At 55 the first section is
        // finished but the cursor is at 60, so the second pack waits for the next step.
        int[] expectedPacks = [1, 1, 2, 2, 3, 3];
        for (int step = 0; step < expectedPacks.Length; step++)
        {
            cubes.UpdateCubeSpawning(step * 10f, 45f, road, sections, random);
            Assert.Equal(expectedPacks[step], cubes.currPackCount);
            Assert.Equal(3 - expectedPacks[step], sections.Count);
        }
        Assert.Equal([41f, 61f, 81f], [cubes.packs[0].hPosStart, cubes.packs[1].hPosStart, cubes.packs[2].hPosStart]);
    }

    [Fact]
    public void NothingHappensWithoutSectionsOrBeforeTheHorizonMoves()
    {
        CubeRenderer cubes = Started();
        RoadRenderer road = CubeFixtures.StraightRoad();
        cubes.UpdateCubeSpawning(0f, 200f, road, new List<SectionBase>(), random);
        Assert.Equal((0, 40f, 0), (cubes.currPackCount, cubes.plannedCubes, cubes.packs.Length));
        var sections = CubeFixtures.List(CubeFixtures.Line(5));
        // The horizon is -10 + 50 = 40, equal to the cursor; it has to lie beyond the cursor
        // before a section starts.
        cubes.UpdateCubeSpawning(-10f, 50f, road, sections, random);
        Assert.Equal((0, 1), (cubes.currPackCount, sections.Count));
    }

    [Fact]
    public void ACubeBeyondTheRoadWaitsForTheRoad()
    {
        CubeRenderer cubes = Started();
        RoadRenderer road = TestRoads.Renderer(TestRoads.Straight("Short", 42.5f, 0.5f), TestRoads.Straight("Next", 40f));
        road.EnsureRoad(0f, 1f);
        var sections = CubeFixtures.List(CubeFixtures.Line(5));
        cubes.UpdateCubeSpawning(0f, 100f, road, sections, random);
        // The placed road ends at 42.5, so the cube at 43 has nowhere to stand and planning halts
        // there, although the horizon is 100.
        Assert.Equal(42f, cubes.plannedCubes);
        road.EnsureRoad(0f, 60f);
        cubes.UpdateCubeSpawning(0f, 100f, road, sections, random);
        // Planning resumes from the cursor at 42, so the halted cube is neither skipped nor placed
        // twice.
        Assert.Equal([45f, 44f, 43f, 42f, 41f], cubes.packs[0].hPos);
    }

    [Fact]
    public void DroppedPacksAreReusedAndPacksNeverExceedOneDraw()
    {
        CubeRenderer cubes = Started();
        cubes.AddCubePack(4);
        cubes.AddCubePack(4);
        Vector3[] first = cubes.packs[0].position, second = cubes.packs[1].position;
        cubes.RemoveCubeFirstCubePack();
        Assert.Equal(1, cubes.currPackCount);
        // Dropping moves the later pack to the front, and the dropped one's arrays are kept behind
        // it for the next AddCubePack.
        Assert.Same(second, cubes.packs[0].position);
        cubes.AddCubePack(4);
        Assert.Equal(2, cubes.packs.Length);
        Assert.Same(first, cubes.packs[1].position);
        // A pack is drawn with one instanced call, so its size may reach MaxInstances but not pass
        // it.
        cubes.AddCubePack(Graphics.MaxInstances);
        Assert.Throws<ArgumentOutOfRangeException>(() => cubes.AddCubePack(Graphics.MaxInstances + 1));
    }
}
