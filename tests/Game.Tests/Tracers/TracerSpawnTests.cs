/// <summary>
/// Checks where tracers appear and how often. The position is tested twice: through SpawnShift with
/// chosen inputs, and through SpawnTracer with random ones, where only bounds can be asserted. The
/// rate tests call SpawnSome alone, without UpdateMovement, so nothing is recycled and the tracer
/// count is the number of spawns. The last test adds movement to show that a tracer with no lead
/// starts at the rider.
/// </summary>
public sealed class TracerSpawnTests : GameTest
{
    const float CamHeight = 5f;

    [Theory]
    // r1 = 0.5 is straight above the road centre.
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 6f)]
    [InlineData(0.5f, 1f, 2f, 0.5f, 0f, 5f + 2.2f + 0.5f)]
    [InlineData(0.5f, 0f, 2f, -1f, 0f, 5f + 1.8f - 1f)]
    // The ends of the half circle lie level with its centre.
    [InlineData(0f, 0.5f, 3f, 0f, -3f, 5f)]
    [InlineData(1f, 0.5f, 3f, 1f, 3f, 6f)]
    [InlineData(0.75f, 0.5f, 2f, 0f, 1.41421356f, 5f + 1.41421356f)]
    public void ShiftLiesOnTheUpperHalfCircle(float r1, float r2, float spread, float yShift, float x, float y)
    {
        // r1 sweeps the half circle from left to right and r2 scales the radius from 0.9 to 1.1 of
        // the spread. For r1 = 0.75, r2 = 0.5 and spread 2 the radius is 2 and the angle 135
        // degrees, so x and the height above the centre are both 1.414.
        Near.Equal(new Vector3(x, y, 0f), TracerRenderer.SpawnShift(r1, r2, spread, CamHeight, yShift));
    }

    [Fact]
    public void SpawnsAheadOfTheRiderOnTheHalfCircle()
    {
        TracerRenderer t = TracerFixture.Make();
        t.spread = 4f;
        t.YShift = 1f;
        t.futureSpawnPos = 30f;
        bool left = false, right = false;
        for (int i = 0; i < 200; i++) t.SpawnTracer(50f);

        Assert.Equal(200, t.tracers.Count);
        // The half circle is centred at camera height plus YShift, not on the road's surface.
        float centre = GameController.config.cameraHeight + t.YShift;
        for (int i = 0; i < t.tracers.Count; i++)
        {
            TracerRenderer.TracerInfo info = t.tracers[i];
            Assert.Equal(80f, info.currHPos);
            Vector3 p = info.tr.position;
            // The test road runs along +Z from the origin, so road space is world space shifted by H.
            Near.Equal(new Vector3(info.shift.x, info.shift.y, 80f), p);
            float radius = MathF.Sqrt(p.x * p.x + (p.y - centre) * (p.y - centre));
            // With a spread of 4 the radius lies between 3.6 and 4.4; the extra 1e-4 absorbs float
            // error.
            Assert.InRange(radius, 0.9f * t.spread - 1e-4f, 1.1f * t.spread + 1e-4f);
            Assert.True(p.y >= centre - 1e-4f, $"tracer below the half circle's centre at {p}");
            // One of the 200 spawns more than a unit out on each side is enough, so the check does
            // not depend on an even spread.
            left |= p.x < -1f;
            right |= p.x > 1f;
            Assert.Same(t.transform, info.tr.parent);
            Assert.True(info.renderer.gameObject.activeSelf);
        }
        Assert.True(left && right, "spawns did not spread over both sides");
    }

    [Theory]
    // frequency per combo unit, combo multiplier, frames per second, shortest and longest gap in frames
    [InlineData(1f, 3, 60, 20, 21)]
    [InlineData(2f, 5, 60, 6, 7)]
    [InlineData(1f, 1, 30, 30, 31)]
    public void SpawnRateFollowsTheComboMultiplier(float frequency, int combo, int fps, int shortest, int longest)
    {
        TracerRenderer t = TracerFixture.Make();
        t.tracersFrequencyPerComboMult = frequency;
        var spawnFrames = new List<int>();
        for (int frame = 0; frame < 10 * fps; frame++)
        {
            // At most one tracer appears per call, so a higher count marks this frame as a spawn
            // frame.
            int before = t.tracers.Count;
            t.SpawnSome(100f, 1f / (frequency * combo), 1f / fps);
            if (t.tracers.Count > before) spawnFrames.Add(frame);
        }
        Assert.Equal(0, spawnFrames[0]);
        // The gap is the delay in frames: 1 / (1 * 3) s at 60 frames a second is 20, and 1 / (2 *
        // 5) s is 6. One frame more is allowed for rounding in the summed time.
        for (int i = 1; i < spawnFrames.Count; i++)
            Assert.InRange(spawnFrames[i] - spawnFrames[i - 1], shortest, longest);
    }

    [Fact]
    public void AFrameLongerThanTheDelaySpawnsOnlyOne()
    {
        TracerRenderer t = TracerFixture.Make();
        // A step of 1 s holds a hundred delays of 0.01 s, yet a call spawns one tracer and does
        // not catch up on the rest, so five calls give five.
        for (int i = 0; i < 5; i++) t.SpawnSome(100f, 0.01f, 1f);
        Assert.Equal(5, t.tracers.Count);
    }

    [Fact]
    public void WithNoLeadTracersStartAtTheRiderAndStreamBackAtOnce()
    {
        TracerRenderer t = TracerFixture.Make();
        t.tracerMovementSpeed = 6f;
        // The first call spawns without waiting for the 1 s delay, though only 0.5 s is passed in;
        // futureSpawnPos keeps its default, which puts the tracer at the rider's own 120.
        t.SpawnSome(120f, 1f, 0.5f);
        Assert.Equal(120f, t.tracers[0].currHPos);
        Assert.Equal(120f, t.tracers[0].tr.position.z, 4);
        t.UpdateMovement(120f, 0.5f);
        // 6 a second for 0.5 s takes it 3 back from 120; on the straight road its world z equals
        // its H.
        Assert.Equal(117f, t.tracers[0].currHPos, 4);
        Assert.Equal(117f, t.tracers[0].tr.position.z, 4);
    }
}
