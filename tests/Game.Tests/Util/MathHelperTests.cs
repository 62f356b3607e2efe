/// <summary>
/// Checks the pure maths helpers against values worked out by hand: reflection into a box, easing
/// curves, field of view conversion, splitting of flags and projection onto a plane. No engine
/// state is needed, so the class has no fixture.
/// </summary>
public sealed class MathHelperTests
{
    [Theory]
    // Box [0, 4] on x: a quarter width past the maximum folds to a quarter width inside it; 1.5 widths past lands on the centre.
    [InlineData(2f, 2f)]
    [InlineData(5f, 3f)]
    [InlineData(10f, 2f)]
    [InlineData(-1f, 1f)]
    [InlineData(4f, 4f)]
    public void RestrictInBoxReflectsPointsBackIn(float x, float expectedX)
    {
        // On y and z the box runs from -1 to 1, so those coordinates are already inside and must
        // come back unchanged. The Rect below covers the same x and y ranges.
        var box = new Bounds(new Vector3(2f, 0f, 0f), new Vector3(4f, 2f, 2f));
        Vector3 r = EngineExtensions.RestrictInBox(new Vector3(x, 0.5f, -0.5f), box);
        Near.Equal(new Vector3(expectedX, 0.5f, -0.5f), r);

        Vector2 flat = EngineExtensions.RestrictInBox(new Vector2(x, 0.5f), new Rect(0f, -1f, 4f, 2f));
        Assert.Equal(expectedX, flat.x, 4);
    }

    [Fact]
    public void RestrictInBoxKeepsAFlatAxisOnTheMinimum()
    {
        // The y size is 0, so minimum and maximum are both 3 and there is no width to fold into; 7
        // becomes 3.
        var box = new Bounds(new Vector3(1f, 3f, 0f), new Vector3(2f, 0f, 2f));
        Assert.Equal(3f, EngineExtensions.RestrictInBox(new Vector3(0.5f, 7f, 0f), box).y);
    }

    [Theory]
    [InlineData(0f, 0f, 1e-5f)]
    [InlineData(1f, 1f, 1e-3f)]
    [InlineData(3f, 1f, 1e-6f)]
    public void ElasticOutStartsAtZeroAndSettlesOnOne(float t, float expected, float tolerance)
    {
        // At t = 1 the curve may still be up to 0.001 away from 1, but past the end, at t = 3, it
        // must have settled.
        Assert.InRange(EngineExtensions.EaseElasticOut(t), expected - tolerance, expected + tolerance);
    }

    [Theory]
    [InlineData(0.5f, 0.125f, 0.75f)]
    [InlineData(1f, 1f, 1f)]
    public void EaseCurves(float t, float easeIn, float easeOut)
    {
        Assert.Equal(easeIn, EngineExtensions.EaseIn(t), 5);
        Assert.Equal(easeOut, EngineExtensions.EaseOut(t), 5);
        // At t = 0.5 the ranged version gives 10 + 10 · 0.75 = 17.5.
        Assert.Equal(10f + 10f * easeOut, EngineExtensions.EaseOut(10f, 20f, t), 4);
    }

    /// <summary>
    /// A factor of 2 counts as 1 and gives the end value; unclamped, a cubic curve would reach 10 +
    /// 10 · 8 = 90.
    /// </summary>
    [Fact]
    public void EasedLerpClampsItsFactor() => Assert.Equal(20f, EngineExtensions.EaseIn(10f, 20f, 2f));

    [Theory]
    [InlineData(60f, 16f / 9f)]
    [InlineData(30f, 0.5625f)]
    [InlineData(90f, 1f)]
    public void FieldOfViewConversionsRoundTrip(float vertical, float aspect)
    {
        float h = EngineExtensions.HorizontalFovFromVerticalFov(vertical, aspect);
        Assert.Equal(vertical, EngineExtensions.VerticalFovFromHorizontalFov(h, aspect), 3);
        // A square view has equal angles; otherwise the longer side has the larger one.
        if (aspect == 1f) Assert.Equal(vertical, h, 3);
        else Assert.Equal(aspect > 1f, h > vertical);
    }

    [Fact]
    public void SquareFieldOfViewAtAspectTwo()
    {
        // tan(45°) · 2 = 2 → 2 · atan 2 ≈ 126.87°.
        Assert.Equal(126.8699f, EngineExtensions.HorizontalFovFromVerticalFov(90f, 2f), 3);
        // Here the tangent is taken of the whole angle, not of half: atan(tan 45° · 2) ≈ 63.43°.
        Assert.Equal(63.4349f, EngineExtensions.ZoomFov(45f, 2f), 3);
    }

    /// <summary>
    /// AB joins two bits, AlsoC repeats 4 and no member has the value 8, so a mask of -1 must give
    /// just 1, 2, 4 and 16.
    /// </summary>
    [Flags]
    public enum Bits { None = 0, A = 1, B = 2, AB = 3, C = 4, AlsoC = 4, D = 16 }

    [Theory]
    [InlineData(0L, "")]
    [InlineData(3L, "1,2")]
    [InlineData(-1L, "1,2,4,16")]
    [InlineData(20L, "4,16")]
    public void FlagsToListKeepsSingleBitsInAscendingOrder(long mask, string expected)
    {
        Assert.Equal(expected, string.Join(",", EngineExtensions.FlagsToList<Bits>(mask).ConvertAll(b => (int)b)));
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 3f, 4f, 5f, 3f, 0f, 5f)]
    [InlineData(1f, 1f, 0f, 2f, 0f, 1f, 1f, -1f, 1f)]
    public void ProjectionSplitsAVectorByAPlane(float nx, float ny, float nz, float vx, float vy, float vz, float px, float py, float pz)
    {
        // Neither normal has unit length. For (1, 1, 0) and (2, 0, 1) the factor is 2 / 2 = 1,
        // leaving (1, -1, 1) on the plane.
        var n = new Vector3(nx, ny, nz);
        var v = new Vector3(vx, vy, vz);
        var onPlane = new Vector3(px, py, pz);
        Near.Equal(onPlane, EngineExtensions.ProjectVectorOnPlane(n, v));
        Near.Equal(v - onPlane, EngineExtensions.HeightVec(n, v));
    }
}
