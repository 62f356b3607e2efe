/// <summary>
/// Measures managed allocation on the current thread around two paths of the road renderer,
/// sampling and streaming, and requires a difference of zero. Each test first prepares its path, by
/// a full unmeasured sweep or by filling the pools, and only then compares counter readings. Both
/// also check a result of the measured calls, so a loop that did no real work would not pass
/// unnoticed.
/// </summary>
public sealed class RoadAllocationTests : GameTest
{
    [Fact]
    public void SamplingAllocatesNothing()
    {
        var r = TestRoads.Renderer(
            TestRoads.Generated("A", new RoadSegment(60f, 30f, 3f, 4f)),
            TestRoads.Straight("B", 40f, 1f),
            TestRoads.Generated("C", new RoadSegment(50f, -45f)));
        // The three lengths add up to about 150, so the sweep, whose last sample is at 148.851,
        // stays on the chain.
        r.EnsureRoad(0f, 149f);
        float sum = 0f;
        void Sweep()
        {
            for (int i = 0; i < 1000; i++)
            {
                float h = 149f * i / 1000f;
                r.GetRoad(h, out Vector3 p, out _, out _, out float c);
                sum += p.x + c + r.GetWorldPosFromRoadPos(h, new Vector3(1f, 0.5f, 0f)).y;
                if (r.HasRoad(h)) { r.GetRoadRef(h, out RoadRef rr); sum += rr.relativePos; }
            }
        }
        // This sweep goes unmeasured, so that one-time costs of a first call fall before the
        // counter is read.
        Sweep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(float.IsNaN(sum));
    }

    [Fact]
    public void StreamingFromPrewarmedPoolsAllocatesNothing()
    {
        SeededRandom.ReseedShared(5);
        var material = new Material(Shader.FromSource("Test/Road", "", "")) { name = "Road" };
        RoadBlock Surfaced(RoadBlock b)
        {
            b.gameObject.AddComponent<MeshFilter>();
            b.gameObject.AddComponent<MeshRenderer>().sharedMaterial = material;
            return b;
        }
        var r = TestRoads.Renderer();
        r.initialTemplates.AddRange([
            Surfaced(TestRoads.Generated("L", new RoadSegment(60f, -30f))),
            Surfaced(TestRoads.Straight("S", 30f, 1f)),
            Surfaced(TestRoads.Generated("R", new RoadSegment(50f, 40f, 5f)))]);
        r.Setup(material);
        r.Prewarm(200f);
        r.EnsureRoad(0f, 230f);
        int changes = 0;
        long allocated = 0;
        for (float h = 0f; h < 6000f; h += 2f)
        {
            RoadBlock last = r.roadInstances[^1];
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.EnsureRoad(h, h + 230f);
            for (int i = 0; i < r.roadInstances.Count; i++) r.roadInstances[i].UpdateEmissionColors();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (r.roadInstances[^1] != last) changes++;
        }
        Assert.Equal(0, allocated);
        // Blocks are 30 to about 60 long, so a ride of 6000 passes roughly a hundred or more; the
        // bound shows that streaming really happened.
        Assert.True(changes > 50, $"only {changes} blocks placed");
        Assert.Equal(r.roadInstances.Count, r.transform.childCount);
    }
}
