/// <summary>
/// Checks the authored road templates one by one, then joined into chains, then as used by
/// generated levels. Template points are local to a block, and the chain test lets RoadRenderer
/// place instances and compares them in world space. Blocks can follow one another in any order
/// because each one starts and ends level and upright, which the template test enforces.
/// </summary>
public sealed class AuthoredRoadTests : GameTest
{
    /// <summary>
    /// Drops the slope so that only the compass heading of two blocks is compared.
    /// </summary>
    static Vector3 Flat(Vector3 v) { v.y = 0f; return v.normalized; }

    [Fact]
    public void TheSetCoversTheRequiredKinds()
    {
        List<RoadBlock> roads = Content.AuthoredRoads();
        Assert.True(roads.Count >= 10);
        Assert.True(roads.Count(r => r.curly) >= 2);
        Assert.Contains(roads, r => r.doNotDecor);
        // One and the same block must both end more than 1 below its start and speed the ride up.
        Assert.Contains(roads, r => r.centerPositions[^1].y < -1f && MaxSpeed(r) > 1.05f);
        Assert.Contains(roads, r => r.centerPositions[^1].y > 1f);
        Assert.Contains(roads, r => r.centerPositions[^1].x < -5f);
        Assert.Contains(roads, r => r.centerPositions[^1].x > 5f);
    }

    /// <summary>
    /// Samples the speed curve at whole distances from 0 up to the length, so the result is the
    /// highest sampled value and at least 0.
    /// </summary>
    static float MaxSpeed(RoadBlock r)
    {
        float most = 0f;
        for (float d = 0f; d <= r.length; d += 1f) most = MathF.Max(most, r.customSpeedCoeff.Evaluate(d));
        return most;
    }

    [Fact]
    public void EveryTemplateIsWellFormedAndEntersAndLeavesLevel()
    {
        foreach (RoadBlock r in Content.AuthoredRoads())
        {
            int n = r.centerPositions.Count;
            Assert.True(n >= 2, r.name);
            Assert.Equal(n, r.ups.Count);
            Assert.Equal(n, r.forwards.Count);
            Assert.Equal(n - 1, r.pieceLengthes.Count);
            Assert.Equal(r.pieceLengthes[^1], r.length);
            for (int i = 0; i < n - 1; i++)
            {
                // pieceLengthes holds running totals, so a single piece is the difference between
                // neighbours: totals of 1.0 and 2.1 mean pieces of 1.0 and 1.1. The last total is
                // the block's length.
                float piece = r.pieceLengthes[i] - (i > 0 ? r.pieceLengthes[i - 1] : 0f);
                Assert.InRange(piece, 0.8f, 1.2f);
                Assert.True(MathF.Abs(Vector3.Distance(r.centerPositions[i], r.centerPositions[i + 1]) - piece) < 1e-3f, $"{r.name} piece {i}");
            }
            Assert.Equal(0f, r.forwards[0].y, 4);
            Assert.Equal(0f, r.forwards[^1].y, 4);
            Near.Equal(Vector3.up, r.ups[0], 1e-3f);
            Near.Equal(Vector3.up, r.ups[^1], 1e-3f);
            Assert.Equal(1f, r.customSpeedCoeff.Evaluate(0f), 3);
            var renderer = r.gameObject.GetComponent<MeshRenderer>()!;
            Assert.NotNull(renderer.sharedMaterial);
        }
    }

    [Fact]
    public void RandomChainsJoinSeamlessly()
    {
        List<RoadBlock> roads = Content.AuthoredRoads();
        // The fixed seed repeats the same chains on every run, so a failing join can be
        // reproduced.
        var random = new SeededRandom(12345);
        int joins = 0;
        for (int chain = 0; chain < 8; chain++)
        {
            var r = new GameObject("Road").AddComponent<RoadRenderer>();
            for (int i = 0; i < 61; i++) r.roadsTemplates.Add(roads[random.Range(0, roads.Count)]);
            r.EnsureRoad(0f, 0f);
            Assert.Equal(0f, r.roadInstances[0].instanceStartHPosition);
            while (r.roadsTemplates.Count > 0)
            {
                RoadBlock prev = r.roadInstances[^1];
                // Asking for road half a unit past the current end makes the renderer place
                // another block. The loop ends only because placing blocks uses up templates.
                r.EnsureRoad(0f, prev.instanceFinishHPosition + 0.5f);
                RoadBlock next = r.roadInstances[^1];
                Assert.NotSame(prev, next);
                Vector3 exit = prev.transform.TransformPoint(prev.centerPositions[^1]);
                Vector3 entry = next.transform.TransformPoint(next.centerPositions[0]);
                Assert.True(Vector3.Distance(exit, entry) < 1e-3f, $"chain {chain}: {prev.name} → {next.name} gap {Vector3.Distance(exit, entry)}");
                Vector3 exitHeading = Flat(prev.transform.TransformDirection(prev.forwards[^1]));
                Vector3 entryHeading = Flat(next.transform.TransformDirection(next.forwards[0]));
                // A cosine above 1 - 1e-5 allows the headings to differ by about a quarter of a
                // degree.
                Assert.True(Vector3.Dot(exitHeading, entryHeading) > 1f - 1e-5f, $"{prev.name} → {next.name} headings {exitHeading} {entryHeading}");
                Assert.True(MathF.Abs(prev.instanceFinishHPosition - next.instanceStartHPosition) < 1e-3f, "H ranges must touch");
                float h = prev.instanceFinishHPosition;
                const float step = 0.01f;
                // Samples the road just before, at and just after the join. Neighbouring samples
                // must lie under 0.012 apart, so a jump where the lookup changes block would show.
                r.GetRoad(h - step, out Vector3 before, out _, out _);
                r.GetRoad(h, out Vector3 at, out _, out _);
                r.GetRoad(h + step, out Vector3 after, out _, out _);
                Assert.True(Vector3.Distance(before, at) < step + 2e-3f && Vector3.Distance(at, after) < step + 2e-3f,
                    $"{prev.name} → {next.name}: sampling jumps at H {h}");
                joins++;
            }
            EngineObject.Destroy(r.gameObject);
            Frames(1);
        }
        // With one block placed per call, 61 templates give 60 joins and eight chains 480, so this
        // catches loops that end early.
        Assert.True(joins >= 400);
    }

    [Fact]
    public void GeneratedLevelsFromTheAuthoredListsObeyTheRules()
    {
        Content.Install();
        // The config must be in place before levels are made; its sectionCount also sets the
        // expected number of sections.
        GameController.config = Config.Load()!;
        var scene = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        for (int n = 0; n < 200; n++)
        {
            Level level = MainMenu.MakeRandomLevel(scene);
            Assert.Equal(GameController.config.sectionCount, level.levels.Count);
            Assert.Equal(10, level.roads.Count);
            RoadRules.AssertRoadRule(level.roads);
            // Starts at the third section, the first with two predecessors, and requires it to
            // differ from both.
            for (int i = 2; i < level.levels.Count; i++)
                Assert.True(level.levels[i] != level.levels[i - 1] && level.levels[i] != level.levels[i - 2]);
        }
        Assert.True(scene.roads.Count >= 10);
    }
}
