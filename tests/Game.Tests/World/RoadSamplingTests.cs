/// <summary>
/// Pins down how a distance along the road becomes a block, a piece of its centre line and finally
/// a point with directions. The renderer finds the block by chain distance, the block guesses a
/// piece from the average piece length and corrects it, and the result passes through the block's
/// transform. Most cases use a straight chain along +Z, where the expected z equals the distance;
/// uneven point lists test the guess itself.
/// </summary>
public sealed class RoadSamplingTests : GameTest
{
    // Points (0,0,0), (0,0,10), (0,0,20): the spacing every case below is written for.
    static RoadRenderer StraightChain(params float[] lengths)
    {
        var templates = new RoadBlock[lengths.Length];
        for (int i = 0; i < lengths.Length; i++) templates[i] = TestRoads.Straight("S" + i, lengths[i]);
        var r = TestRoads.Renderer(templates);
        r.EnsureRoad(0f, 0.001f);
        float end = 0f;
        foreach (float l in lengths) end += l;
        // Stopping just short of the total places the last template without asking for a block
        // after it, so the chain ends exactly at the sum of the lengths.
        r.EnsureRoad(0f, end - 0.001f);
        return r;
    }

    [Theory]
    [InlineData(15f, 0f, 0f, 15f)]  // guess 1 (15 / 10), L[0] = 10 ≤ 15 ≤ L[1] = 20: piece 1, t = 0.5
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 3f)]     // inside piece 0
    [InlineData(10f, 0f, 0f, 10f)]   // exactly on a cumulative length
    [InlineData(19.999f, 0f, 0f, 19.999f)]
    public void StraightBlockSamples(float h, float x, float y, float z)
    {
        var r = StraightChain(20f);
        r.GetRoad(h, out Vector3 p, out Vector3 up, out Vector3 forward);
        Near.Equal(new Vector3(x, y, z), p);
        Near.Equal(Vector3.up, up);
        Near.Equal(Vector3.forward, forward);
    }

    [Theory]
    // cumulative lengths 2, 10, 12, 30: uneven so that the guess is often wrong
    [InlineData(0f, 0)]
    [InlineData(1f, 0)]
    [InlineData(2f, 0)]      // a guess of 0 is accepted as it is
    [InlineData(7.4f, 0)]    // guess 0 is accepted even though 7.4 > L[0]
    [InlineData(7.6f, 1)]    // guess 1, L[0] ≤ d ≤ L[1]
    [InlineData(10f, 1)]     // exactly L[1]: the walk stops on the piece it ends
    [InlineData(11f, 2)]
    [InlineData(12f, 2)]
    [InlineData(20f, 3)]     // guess 2 walks up to 3
    [InlineData(29.9f, 3)]
    [InlineData(45f, 3)]     // beyond the end: the last piece
    public void StartIndexGuessesAndWalks(float d, int expected)
    {
        var lengths = new List<float> { 2f, 10f, 12f, 30f };
        // The average piece is 30 / 4 = 7.5 long and the guess is d / 7.5 cut to a whole number.
        // For d = 11 that gives 1; since L[1] = 10 is less than 11, the walk goes on to piece 2,
        // which ends at 12.
        Assert.Equal(expected, RoadSampling.StartIndex(lengths, 30f / 4f, d));
    }

    [Fact]
    public void GuessOfZeroOutsidePieceZeroClampsToPointOne()
    {
        // avg 7.5: d = 7.4 guesses piece 0; the factor clamps and the sample sits on point 1.
        var b = TestRoads.FromPoints("U", new(0, 0, 0), new(0, 0, 2), new(0, 0, 10), new(0, 0, 12), new(0, 0, 30));
        // Piece 0 is only 2 long, so the factor 7.4 / 2 = 3.7 is limited to 1 and the sample ends
        // at z = 2, not 7.4.
        b.SampleLocal(7.4f, out Vector3 p, out _, out _);
        Near.Equal(new Vector3(0, 0, 2), p);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DistanceOnCumulativeLengthYieldsThePointAfterIt(int k)
    {
        var b = TestRoads.FromPoints("U", new(0, 0, 0), new(1, 0, 2), new(1, 0, 10), new(3, 0, 12), new(3, 0, 30));
        // For k = 2 the distance is about 13.06 and the average 7.77, so the guess is 1; the walk
        // moves to piece 2, whose end is point 3.
        b.SampleLocal(b.pieceLengthes[k], out Vector3 p, out _, out _);
        Near.Equal(b.centerPositions[k + 1], p);
    }

    [Fact]
    public void BlockFinishBelongsToTheNextBlock()
    {
        var r = StraightChain(20f, 20f);
        // A block owns its start but not its finish, so 20 belongs to the second block. Its
        // absolutePos is then 0: that field counts from the start of the block, not of the chain.
        Assert.Same(r.roadInstances[1], r.FindBlockForPosition(20f));
        r.GetRoadRef(20f, out RoadRef rr);
        Assert.Same(r.roadInstances[1], rr.block);
        Assert.Equal(0f, rr.absolutePos);
        Assert.Equal(0f, rr.relativePos);
        r.GetRoad(20f, out Vector3 p, out _, out _);
        Near.Equal(new Vector3(0, 0, 20), p);
    }

    [Theory]
    [InlineData(-0.001f, false)]
    [InlineData(0f, true)]
    [InlineData(39.999f, true)]
    [InlineData(40f, false)]
    [InlineData(400f, false)]
    public void HasRoadOnlyInsideTheChain(float h, bool expected)
    {
        var r = StraightChain(20f, 20f);
        Assert.Equal(expected, r.HasRoad(h));
    }

    [Fact]
    public void EmptyChainHasNoRoad()
    {
        var r = TestRoads.Renderer();
        Assert.False(r.HasRoad(0f));
        Assert.Null(r.FindBlockForPosition(0f));
    }

    [Fact]
    public void ScaledBlockYieldsScaledDirections()
    {
        var r = StraightChain(20f);
        // Directions go through the block's scale and are not normalised afterwards, so a caller
        // needing unit vectors must normalise them itself.
        r.roadInstances[0].transform.localScale = new Vector3(2f, 2f, 2f);
        r.GetRoad(15f, out _, out Vector3 up, out Vector3 forward);
        Assert.Equal(2f, up.magnitude, 4);
        Assert.Equal(2f, forward.magnitude, 4);
    }

    [Fact]
    public void SpeedVariantReadsTheCurveByDistance()
    {
        var r = StraightChain(20f, 20f);
        // The curve is keyed by distance within the block, not by fraction: chain position 30 is
        // 10 into this block, halfway between 1 and 2, hence 1.5. The relativePos below is the
        // fraction, 10 / 20.
        r.roadInstances[1].customSpeedCoeff = AnimationCurve.Linear(0f, 1f, 20f, 2f);
        r.GetRoad(30f, out _, out _, out _, out float c);
        Assert.Equal(1.5f, c, 4);
        r.GetRoadRef(30f, out RoadRef rr);
        Assert.Equal(0.5f, rr.relativePos, 4);
        Assert.Equal(1.5f, rr.SampleSpeedCoeff(), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 15f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 15f)]     // right on a road heading +Z
    [InlineData(-2f, 1f, 3f, -2f, 1f, 18f)]
    public void RoadSpaceToWorld(float x, float y, float z, float ex, float ey, float ez)
    {
        var r = StraightChain(20f);
        // The offset is applied along right, up and forward at the sampled point, so z = 3 at
        // distance 15 lands at 18.
        Near.Equal(new Vector3(ex, ey, ez), r.GetWorldPosFromRoadPos(15f, new Vector3(x, y, z)));
    }

    [Fact]
    public void SetTransformFromLocalPointMovesOnly()
    {
        var t = new GameObject("T").transform;
        t.SetPositionAndRotation(new Vector3(5, 0, 0), Quaternion.Euler(0, 90, 0));
        // With a yaw of 90 degrees the local point lies 10 along +X from the pivot, so the
        // transform has to move to (-9, 2, 3) for that point to reach (1, 2, 3).
        RoadRenderer.SetTransformFromLocalPoint(t, new Vector3(0, 0, 10), new Vector3(1, 2, 3));
        Near.Equal(new Vector3(1, 2, 3), t.TransformPoint(new Vector3(0, 0, 10)));
        Assert.True(Quaternion.Euler(0, 90, 0) == t.rotation);
    }
}
