/// <summary>
/// Checks the geometry RoadCenterLine.Generate builds from a list of segments: points, forward and
/// up directions, and cumulative piece lengths. A line starts at the origin heading +Z, and its
/// last entries must match the requested turn, climb and level bank. Invalid lengths must be
/// rejected.
/// </summary>
public sealed class RoadCenterLineTests
{
    [Theory]
    // length, turn, climb, bank → exit heading (degrees, right positive) and exit height
    [InlineData(40f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(80f, 25f, 0f, 3f, 25f, 0f)]
    [InlineData(70f, -90f, 0f, -8f, -90f, 0f)]
    [InlineData(60f, 0f, 8f, 0f, 0f, 8f)]
    [InlineData(90f, 35f, -6f, 4f, 35f, -6f)]
    public void OneSegment(float length, float turn, float climb, float bank, float exitYaw, float exitHeight)
    {
        RoadCenterLine line = RoadCenterLine.Generate([new RoadSegment(length, turn, climb, bank)]);
        int n = line.centerPositions.Count;
        Assert.Equal(Vector3.zero, line.centerPositions[0]);
        Near.Equal(Vector3.forward, line.forwards[0]);
        Near.Equal(Vector3.up, line.ups[0]);
        Near.Equal(Vector3.up, line.ups[^1]);
        Assert.Equal(0f, line.forwards[^1].y, 5);
        // With x before z, Atan2 yields 0 for +Z and 90 for +X, so a right turn comes out
        // positive.
        float yaw = MathF.Atan2(line.forwards[^1].x, line.forwards[^1].z) * Mathf.Rad2Deg;
        Assert.Equal(exitYaw, yaw, 2);
        Assert.Equal(exitHeight, line.centerPositions[^1].y, 3);
        Assert.Equal(n - 1, line.pieceLengthes.Count);
        Assert.Equal(line.pieceLengthes[^1], line.length);
        Assert.InRange(line.length, length - 0.01f, length * 1.05f);
        for (int i = 0; i < n - 1; i++)
        {
            float piece = Vector3.Distance(line.centerPositions[i], line.centerPositions[i + 1]);
            Assert.InRange(piece, 0.95f, 1.05f);
            // Lengths are cumulative: entry i is the distance at point i + 1, so one piece is the
            // difference of two neighbours, and the first entry stands alone.
            Assert.Equal(line.pieceLengthes[i] - (i > 0 ? line.pieceLengthes[i - 1] : 0f), piece, 3);
        }
    }

    [Fact]
    public void SBendEndsParallelAndOffset()
    {
        RoadCenterLine line = RoadCenterLine.Generate([new RoadSegment(50f, -20f), new RoadSegment(50f, 20f)]);
        Near.Equal(Vector3.forward, line.forwards[^1], 1e-4f);
        // The two turns cancel in heading but not in position: bending left first leaves the end
        // at negative x.
        Assert.True(line.centerPositions[^1].x < -5f);
    }

    [Fact]
    public void BankTiltsUpTowardsTheRight()
    {
        RoadCenterLine line = RoadCenterLine.Generate([new RoadSegment(40f, 0f, 0f, 10f)]);
        Vector3 mid = line.ups[line.ups.Count / 2];
        // The bank is level at both ends, so it is read in the middle, where a full 10 degrees
        // gives x = sin 10° ≈ 0.17.
        Assert.True(mid.x > 0.15f);
        Assert.Equal(1f, mid.magnitude, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void SegmentsNeedALength(float length)
    {
        // Assert.Throws wants exactly this type; a derived exception would fail.
        Assert.Throws<ArgumentException>(() => RoadCenterLine.Generate([new RoadSegment(length)]));
    }
}
