/// <summary>
/// Exercises EnsureRoad(from, to), which keeps a chain of touching blocks over a moving window. It
/// drops blocks that finish before the start of the window and parks them in pools, then extends
/// the end from the queued templates and, once those are used up, from the initial set. Each new
/// block is turned and moved so that its first point meets the last point of the one before. Setup
/// clears the chain, and the next call starts again at distance 0.
/// </summary>
public sealed class RoadStreamingTests : GameTest
{
    [Fact]
    public void EnsureRoadOnEmptyChainPlacesOneBlockAtTheOrigin()
    {
        // The centre line starts away from the template's own origin, so the block lands right
        // only if its first point, not its pivot, is put at the world origin.
        var template = TestRoads.FromPoints("Off", new(5, 1, 7), new(5, 1, 17), new(5, 1, 27));
        var r = TestRoads.Renderer(template);
        r.initialTemplates.Add(template);
        // The window is empty, yet an empty chain still receives one block.
        r.EnsureRoad(0f, 0f);
        Assert.Single(r.roadInstances);
        RoadBlock b = r.roadInstances[0];
        Near.Equal(Vector3.zero, b.transform.TransformPoint(b.centerPositions[0]));
        Assert.Equal(20f, b.instanceFinishHPosition);
        Assert.Equal(0f, b.instanceStartHPosition);
        Assert.Equal(GameController.RoadLayer, b.gameObject.layer);
        Assert.Same(r.transform, b.transform.parent);
    }

    [Fact]
    public void BlockFinishingAtFromStaysUntilFromPassesIt()
    {
        var r = TestRoads.Renderer(TestRoads.Straight("A", 40f), TestRoads.Straight("B", 60f));
        r.EnsureRoad(0f, 50f);
        RoadBlock first = r.roadInstances[0];
        r.EnsureRoad(40f, 50f);
        // A block is dropped only when its finish lies before the start of the window. At exactly
        // 40 it stays, although sampling at 40 already reads the next block.
        Assert.Same(first, r.roadInstances[0]);
        r.EnsureRoad(40.01f, 50f);
        Assert.NotSame(first, r.roadInstances[0]);
        Frames(1);
        // Passed blocks are parked in their template's pool, off the road, until placed again.
        Assert.DoesNotContain(first, r.roadInstances);
        Assert.False(first.gameObject.activeInHierarchy);
        Assert.NotSame(r.transform, first.transform.parent);
        Assert.Equal(1, r.PooledCount(first.template!));
    }

    [Fact]
    public void ParkedBlocksArePlacedAgainAsIfNew()
    {
        RoadBlock a = TestRoads.Generated("A", new RoadSegment(40f, 30f, 2f));
        var r = TestRoads.Renderer();
        r.initialTemplates.Add(a);
        r.defaultEmissionColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        r.EnsureRoad(0f, 100f);
        // Holds each block object seen so far; blocks compared here are instances, not templates.
        var placed = new HashSet<RoadBlock>(r.roadInstances);
        int reused = 0;
        for (float h = 0f; h < 600f; h += 5f)
        {
            r.EnsureRoad(h, h + 100f);
            RoadBlock last = r.roadInstances[^1];
            // Add returns false for a block seen before, but the same block also stays last for
            // several steps of 5. Clearing its first colour below means it counts again only after
            // a new placement has restored the default colour.
            if (!placed.Add(last) && last.emissionColors[0] == new Vector4(0.1f, 0.2f, 0.3f, 1f)) reused++;
            last.emissionColors[0] = Vector4.zero;
            for (int i = 1; i < r.roadInstances.Count; i++)
            {
                RoadBlock p = r.roadInstances[i - 1], n = r.roadInstances[i];
                Near.Equal(p.transform.TransformPoint(p.centerPositions[^1]), n.transform.TransformPoint(n.centerPositions[0]));
                Assert.Equal(p.instanceFinishHPosition + n.length, n.instanceFinishHPosition, 3);
            }
        }
        Assert.True(reused > 5, $"only {reused} blocks placed again");
        // Blocks about 40 long need only a few copies for a window of 100; a higher count would
        // mean that parked blocks are not taken up again.
        Assert.True(placed.Count <= 6, $"{placed.Count} copies for a chain of at most {r.roadInstances.Count}");
        // Copies share the centre line list of their template by reference, so changing it through
        // one block changes it for all of them.
        Assert.Same(a.centerPositions, r.roadInstances[0].centerPositions);
        // Parked blocks hang under another parent, so the renderer's children are exactly the
        // chain.
        Assert.Equal(r.roadInstances.Count, r.transform.childCount);
    }

    [Fact]
    public void ChainOf40And60()
    {
        var r = TestRoads.Renderer(TestRoads.Straight("A", 40f), TestRoads.Straight("B", 60f));
        r.EnsureRoad(0f, 50f);
        Assert.Equal(2, r.roadInstances.Count);
        RoadBlock a = r.roadInstances[0], b = r.roadInstances[1];
        // The first block ends at 40, short of the requested 50, so a second is added and runs to
        // 100; blocks are never cut to fit the window.
        Assert.Equal(40f, b.instanceStartHPosition);
        Assert.Equal(100f, b.instanceFinishHPosition);
        Near.Equal(a.transform.TransformPoint(a.centerPositions[^1]), b.transform.TransformPoint(b.centerPositions[0]));
    }

    [Fact]
    public void PreviousPointingStraightUpJoinsWithIdentityHeading()
    {
        var up = TestRoads.FromPoints("Up", new(0, 0, 0), new(0, 0, 10));
        // Straight up has no horizontal part, so no heading can be taken from it; the next block
        // must then keep the identity rotation and still join at the end point.
        up.forwards[^1] = Vector3.up;
        var next = TestRoads.Straight("N", 20f);
        var r = TestRoads.Renderer(up, next);
        r.EnsureRoad(0f, 15f);
        RoadBlock placed = r.roadInstances[1];
        Assert.True(Quaternion.identity == placed.transform.rotation);
        Near.Equal(new Vector3(0, 0, 10), placed.transform.position);
    }

    [Fact]
    public void NextHeadingRightIsTurnedOntoPlusZ()
    {
        var p = TestRoads.Straight("P", 40f);
        var n = TestRoads.FromPoints("N", new(0, 0, 0), new(10, 0, 0), new(20, 0, 0));
        var r = TestRoads.Renderer(p, n);
        r.EnsureRoad(0f, 50f);
        Transform t = r.roadInstances[1].transform;
        Near.Equal(new Vector3(0, 0, 40), t.position);
        // The next block runs along its local +X while the road heads +Z, so it needs a yaw of -90
        // degrees.
        Assert.True(Quaternion.AngleAxis(-90f, Vector3.up) == t.rotation, t.rotation.ToString());
        Near.Equal(Vector3.forward, t.TransformDirection(new Vector3(1, 0, 0)));
        // Distance 50 is 10 into the second block: its local point (10, 0, 0) becomes (0, 0, 10)
        // after the turn, plus the join at z = 40.
        r.GetRoad(50f, out Vector3 point, out _, out Vector3 forward);
        Near.Equal(new Vector3(0, 0, 50), point);
        Near.Equal(Vector3.forward, forward);
    }

    [Fact]
    public void AfterTheQueueRunsOutBlocksComeFromTheInitialSet()
    {
        var a = TestRoads.Straight("A", 20f);
        var b = TestRoads.Straight("B", 30f);
        var c = TestRoads.Straight("C", 50f);
        var r = TestRoads.Renderer(c);
        r.initialTemplates.AddRange([a, b]);
        r.EnsureRoad(0f, 2000f);
        Assert.Empty(r.roadsTemplates);
        Assert.Equal(50f, r.roadInstances[0].length);
        // Only the first block may be the queued one of 50; a queue that started over would bring
        // that length back.
        for (int i = 1; i < r.roadInstances.Count; i++)
            Assert.Contains(r.roadInstances[i].length, new[] { 20f, 30f });
    }

    [Fact]
    public void NoTemplatesStopsExtending()
    {
        var r = TestRoads.Renderer();
        // With nothing to place, the call has to return with the window uncovered instead of
        // looping until it is filled.
        r.EnsureRoad(0f, 100f);
        Assert.Empty(r.roadInstances);
    }

    [Fact]
    public void SetupForgetsEveryBlock()
    {
        var t = TestRoads.Straight("A", 20f);
        var r = TestRoads.Renderer();
        r.initialTemplates.Add(t);
        r.EnsureRoad(0f, 100f);
        var old = new List<RoadBlock>(r.roadInstances);
        r.Setup(null);
        Assert.Empty(r.roadInstances);
        // The list is empty at once, but the old objects are gone only after a frame has run.
        Frames(1);
        foreach (var b in old) Assert.False(EngineObject.IsAlive(b));
        r.EnsureRoad(0f, 10f);
        Assert.Equal(0f, r.roadInstances[0].instanceStartHPosition);
    }

    [Fact]
    public void MovingWindowKeepsTheChainShortAndTouching()
    {
        var r = TestRoads.Renderer();
        r.initialTemplates.AddRange([
            TestRoads.Generated("L", new RoadSegment(60f, -30f)),
            TestRoads.Generated("R", new RoadSegment(50f, 40f, 5f)),
            TestRoads.Straight("S", 30f, 1f)]);
        int most = 0;
        for (float h = 0f; h < 5000f; h += 7.3f)
        {
            r.EnsureRoad(h, h + 230f);
            most = Math.Max(most, r.roadInstances.Count);
            // HasRoad excludes the finish of the chain, so the far end is probed slightly inside
            // the window.
            Assert.True(r.HasRoad(h) && r.HasRoad(h + 229.9f));
            for (int i = 1; i < r.roadInstances.Count; i++)
                Assert.True(MathF.Abs(r.roadInstances[i - 1].instanceFinishHPosition - r.roadInstances[i].instanceStartHPosition) < 1e-3f);
            Frames(1);
        }
        // Even with nothing but the shortest blocks, 30 long, a window of 230 touches at most 9,
        // so 12 leaves some room while still catching blocks that are not dropped.
        Assert.True(most <= 12, $"chain grew to {most}");
    }
}
