/// <summary>
/// Runs two tracer renderers under one scene setup for 180 frames, to show that a single
/// UpdateTracers call spawns for both at their own frequencies and moves their tracers.
/// </summary>
public sealed class SceneSetupTracerTests : GameTest
{
    [Fact]
    public void SetupDrivesEveryTracerRendererAtItsOwnRate()
    {
        TracerRenderer slow = TracerFixture.Make(), fast = TracerFixture.Make();
        slow.tracersFrequencyPerComboMult = 1f;
        fast.tracersFrequencyPerComboMult = 4f;
        slow.tracerMovementSpeed = fast.tracerMovementSpeed = 5f;
        var setup = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        setup.tracerRenderers.Add(slow);
        setup.tracerRenderers.Add(fast);

        // 3 s at combo multiplier 2: one tracer every 0.5 s and every 0.125 s, the first at once.
        for (int frame = 0; frame < 180; frame++) setup.UpdateTracers(100f, 2, 1f / 60f);

        // 3 s / 0.5 s gives 6 spawns and 3 s / 0.125 s gives 24; the ranges allow for rounding in
        // the summed frame times.
        Assert.InRange(slow.tracers.Count, 6, 7);
        Assert.InRange(fast.tracers.Count, 23, 25);
        // The oldest tracer started at 100 and has moved back at 5 a second for about 3 s, to
        // roughly 85.
        Assert.True(slow.tracers[0].currHPos < 100f - 14f, "tracers did not move");
    }
}
