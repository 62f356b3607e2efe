/// <summary>
/// Checks the arithmetic that paints colours and gradients into arrays of Vector4, one entry per
/// step along a road block or one slot per cube. Most tests fill a band with grey, run one
/// projection over a block [100, 164) and compare the entries with values worked out by hand. With
/// 64 entries for 64 units, entry k stands for position 100 + k, which lets indices be read
/// straight from positions. The band projections change only red, green and blue, while the reverse
/// projection for slots also writes alpha. The last tests cover the two scalar curves, hit progress
/// and wave opacity.
/// </summary>
public sealed class ColorProjectionTests
{
    /// <summary>
    /// The alpha of 0.25 differs from that of the colours projected onto it, so a test can tell
    /// that the band kept its own w.
    /// </summary>
    static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 0.25f);

    static Vector4[] Band(int n = 64)
    {
        var a = new Vector4[n];
        Array.Fill(a, Grey);
        return a;
    }

    /// <summary>Black at 0 to white at 1, so an entry's red channel is its gradient position.</summary>
    static Gradient Ramp(float alpha = 1f) =>
        new([new GradientColorKey(Color.black, 0f), new GradientColorKey(Color.white, 1f)], [new GradientAlphaKey(alpha, 0f)]);

    /// <summary>Indices whose entry differs from the fill.</summary>
    static int[] Changed(Vector4[] a)
    {
        var list = new List<int>();
        // The comparison is exact, so an entry rewritten with the very same grey counts as
        // unchanged.
        for (int i = 0; i < a.Length; i++) if (a[i] != Grey) list.Add(i);
        return list.ToArray();
    }

    /// <summary>
    /// Both ends of the range are included: 110 to 120 gives entries 10 to 20, eleven in all. A
    /// first index of -1 means that nothing may be written.
    /// </summary>
    [Theory]
    // block [100, 164) with a 64-entry band
    [InlineData(110f, 120f, 10, 20)]
    [InlineData(90f, 110f, 0, 10)]
    [InlineData(150f, 400f, 50, 63)]
    [InlineData(0f, 1000f, 0, 63)]
    [InlineData(164f, 200f, -1, -1)]     // starts at the exit: entry 63 stands for 163
    [InlineData(164.5f, 200f, -1, -1)]   // beyond the block
    [InlineData(10f, 99.9f, -1, -1)]     // before it
    [InlineData(120f, 110f, -1, -1)]     // reversed range (a pack not yet filled)
    [InlineData(110f, 110f, 10, 10)]     // zero length on an entry: that one entry
    [InlineData(100f, 100f, 0, 0)]       // zero length at the block's start
    [InlineData(110.5f, 110.5f, -1, -1)] // zero length between two entries
    public void SolidColourCoversTheEntriesInsideTheRange(float gs, float ge, int first, int last)
    {
        Vector4[] band = Band();
        ColorProjection.ProjectColor(new Color(1f, 0f, 0f, 1f), band, 100f, 164f, gs, ge);
        int[] changed = Changed(band);
        if (first < 0) Assert.Empty(changed);
        else Assert.Equal(Enumerable.Range(first, last - first + 1), changed);
        // Red, green and blue come from the colour, but w stays at the band's 0.25 although the
        // colour's alpha is 1.
        foreach (int i in changed) Assert.Equal(new Vector4(1f, 0f, 0f, Grey.w), band[i]);
    }

    [Theory]
    // cs, ce, gs, ge, scale → first, last, shift, step
    [InlineData(100f, 164f, 110f, 120f, 1f, 10, 20, 0f, 0.1f)]
    [InlineData(100f, 164f, 50f, 250f, 1f, 0, 63, 0.25f, 0.005f)]     // block inside a longer range: shifted start
    [InlineData(100f, 164f, 50f, 250f, 2f, 0, 63, 0.25f, 0.01f)]      // scale stretches the step, not the shift
    [InlineData(100f, 164f, 100f, 164f, 1f, 0, 63, 0f, 1f / 64f)]
    public void GradientIndexRangeAndParameters(float cs, float ce, float gs, float ge, float scale,
        int first, int last, float shift, float step)
    {
        // The shift is the part of the range already passed when the block begins: (100 - 50) /
        // (250 - 50) = 0.25. The step is one entry's width over the range, times the scale: 1 /
        // 200 = 0.005, or 0.01 at scale 2. A range that starts inside the block has shift 0 and a
        // later first index instead.
        ColorProjection.GradProjection(cs, ce, gs, ge, scale, 64, out int f, out int l, out float sh, out float st);
        Assert.Equal((first, last), (f, l));
        Assert.Equal(shift, sh, 5);
        Assert.Equal(step, st, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GradientRunsAlongTheBandOrBackwards(bool reversed)
    {
        Vector4[] band = Band();
        ColorProjection.ProjectGradient(Ramp(), band, 100f, 164f, 100f, 164f, 1f, reversed);
        for (int k = 0; k < 64; k++)
        {
            // Backwards, entry 63 takes position 0 and entry 0 takes 63/64. Position 1 is not
            // reached, since the last entry stands for 163 and not for 164.
            Vector4 e = band[reversed ? 63 - k : k];
            Assert.Equal(k / 64f, e.x, 4);
            Assert.Equal(Grey.w, e.w);
        }
    }

    [Fact]
    public void GradientOverAStretchStartsWhereTheBlockEnters()
    {
        Vector4[] band = Band();
        ColorProjection.ProjectGradient(Ramp(), band, 100f, 164f, 50f, 250f, 1f, false);
        Assert.Equal(0.25f, band[0].x, 4);
        // Entry 63 lies 63 steps of 1/200 after the start, at 0.565, so the gradient's end falls
        // beyond this block.
        Assert.Equal(0.25f + 63 * 0.005f, band[63].x, 4);
    }

    [Theory]
    // gradient alpha, opacity → share of the gradient in the mix
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    public void BlendMixesByGradientAlphaTimesOpacity(float alpha, float opacity, float share)
    {
        Vector4[] band = Band();
        var white = new Gradient([new GradientColorKey(Color.white, 0f)], [new GradientAlphaKey(alpha, 0f)]);
        ColorProjection.ProjectBlendGradient(white, band, 100f, 164f, 0f, 1000f, 1f, opacity, false);
        // White has red 1 and the band 0.5. With alpha 0.5 and opacity 0.5 the share is 0.25,
        // giving 0.75 * 0.5 + 0.25 = 0.625.
        float expected = (1f - share) * 0.5f + share;
        Assert.All(band, e => Assert.Equal(expected, e.x, 5));
        Assert.All(band, e => Assert.Equal(Grey.w, e.w));
    }

    [Fact]
    public void FadeStartsAtFullColourAndGivesWayToTheBand()
    {
        Vector4[] band = Band();
        // [132, 196]: entries 32..63 take the fade, with g from 0 at entry 32 stepping 1/64.
        ColorProjection.ProjectColorFade(Color.red, band, 100f, 164f, 132f, 196f, 1f, false);
        Assert.Equal(new Vector4(1f, 0f, 0f, Grey.w), band[32]);
        // Entry 63 is 31 steps after entry 32, so g is about 0.484. Red is then about 0.758, and
        // green, which the fade colour lacks, is the band's part alone, about 0.242.
        float g = 31f / 64f;
        Assert.Equal(g * 0.5f + (1f - g), band[63].x, 5);
        Assert.Equal(g * 0.5f, band[63].y, 5);
        // Entry 31 stands for 131, one unit before the fade begins, and must stay as it was.
        Assert.Equal(Grey, band[31]);
    }

    [Fact]
    public void ReverseGivesTheNearestSlotTheGradientStart()
    {
        var slots = new Vector4[5];
        ColorProjection.ProjectReverse(Ramp(0.5f), slots, 0, 5, 0.8f, 0f);
        // The span of 0.8 is divided over the four gaps between five slots, 0.2 each. Slot 4 takes
        // 0 and slot 0 takes 0.8.
        for (int i = 0; i < 5; i++) Assert.Equal(i * 0.2f, slots[4 - i].x, 5);
        // Here w comes from the gradient's alpha, unlike in the band projections; the slots
        // started at 0.
        Assert.All(slots, s => Assert.Equal(0.5f, s.w));
    }

    [Fact]
    public void ReverseOverOneSlotUsesTheGradientStart()
    {
        // A single slot has no gap to divide the span of 1 by, so the result has to be the
        // gradient's start, black with alpha 1, and not NaN.
        var slots = new Vector4[1];
        ColorProjection.ProjectReverse(Ramp(), slots, 0, 1, 1f, 0f);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), slots[0]);
    }

    [Theory]
    [InlineData(100f, 100f)]   // zero-length range, as the wave with no length
    [InlineData(120f, 110f)]
    public void EmptyGradientRangesWriteNothing(float gs, float ge)
    {
        Vector4[] band = Band();
        ColorProjection.ProjectGradient(Ramp(), band, 50f, 150f, gs, ge, 1f, false);
        ColorProjection.ProjectBlendGradient(Ramp(), band, 50f, 150f, gs, ge, 1f, 1f, false);
        ColorProjection.ProjectColorFade(Color.red, band, 50f, 150f, gs, ge, 1f, false);
        Assert.Empty(Changed(band));
    }

    /// <summary>
    /// The block itself has no length here, so no width per entry exists, even though the colour
    /// range covers its position.
    /// </summary>
    [Fact]
    public void ArrayOverAZeroLengthRangeIsLeftAlone()
    {
        Vector4[] band = Band(4);
        ColorProjection.ProjectColor(Color.red, band, 30f, 30f, 0f, 100f);
        ColorProjection.ProjectGradient(Ramp(), band, 30f, 30f, 0f, 100f, 1f, true);
        Assert.Empty(Changed(band));
    }

    /// <summary>
    /// The curve is (hit / total) to the power 0.7, which rises fast at first: half the cubes
    /// already give about 0.62. A total of zero yields 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(10, 10, 1f)]
    [InlineData(5, 10, 0.6155722f)]   // 0.5^0.7
    [InlineData(0, 0, 0f)]
    public void HitProgressGrowsWithTheHitShare(int hit, int total, float expected) =>
        Assert.Equal(expected, ColorProjection.HitProgress(hit, total), 5);

    /// <summary>
    /// The opacity is (60 - position) / 20, held between 0 and 1: 50 gives 0.5, while 40 and
    /// anything nearer gives 1.
    /// </summary>
    [Theory]
    // defaults: decay length 20, full decay at 60
    [InlineData(300f, 0f)]
    [InlineData(30f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(60f, 0f)]
    public void WaveFadesOutBeforeItsFullDecayDistance(float wavePos, float opacity) =>
        Assert.Equal(opacity, ColorProjection.WaveOpacity(wavePos, 20f, 60f), 5);
}
