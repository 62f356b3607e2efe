public sealed class RoadAllocationTests : GameTest
{
    [Fact]
    public void SamplingAllocatesNothing()
    {
        var r = TestRoads.Renderer(
            TestRoads.Generated("A", new RoadSegment(60f, 30f, 3f, 4f)),
            TestRoads.Straight("B", 40f, 1f),
            TestRoads.Generated("C", new RoadSegment(50f, -45f)));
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
        Sweep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(float.IsNaN(sum));
    }
}
