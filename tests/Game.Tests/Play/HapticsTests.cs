/// <summary>Haptic pulse pacing: one per frame at most, every third frame of an unbroken run of requests.</summary>
public sealed class HapticsTests : GameTest
{
    /// <summary>
    /// Keeps the lengths in call order. The tests give each request its own length, so the list
    /// tells which request a pulse came from.
    /// </summary>
    sealed class RecordingVibrator : IVibrator
    {
        public readonly List<long> pulses = new();
        public bool hasVibrator => true;
        public void Vibrate(long milliseconds) => pulses.Add(milliseconds);
        public void Cancel() { }
    }

    readonly RecordingVibrator vibrator = new();
    readonly GameController gc;

    public HapticsTests()
    {
        gc = new GameObject("Controller").AddComponent<GameController>();
        Vibration.device = vibrator;
    }

    public override void Dispose()
    {
        // The device is static and would otherwise leak this recorder into later tests.
        Vibration.device = new SilentVibrator();
        base.Dispose();
    }

    [Fact]
    public void UnbrokenRequestsFireOnEveryThirdFrame()
    {
        var fired = new List<int>();
        for (int frame = 1; frame <= 8; frame++)
        {
            gc.RequestVibrate(frame, false);
            // Counted after the request, so only a pulse sent by UpdateVibration marks the frame
            // as fired.
            int before = vibrator.pulses.Count;
            gc.UpdateVibration();
            if (vibrator.pulses.Count > before) fired.Add(frame);
        }
        Assert.Equal([1, 4, 7], fired);
        // The length equals the frame number. Frame 4 sends 4 and not 2, so requests dropped in
        // between are not queued.
        Assert.Equal([1L, 4L, 7L], vibrator.pulses);
    }

    [Fact]
    public void AnIdleFrameRestartsTheCountAndForceDelaysTwoFrames()
    {
        gc.RequestVibrate(5, false);
        gc.UpdateVibration();
        gc.RequestVibrate(6, false);
        gc.UpdateVibration();
        // The update without a request breaks the run. 7 therefore fires at once, whereas 6, asked
        // for directly after 5, was dropped.
        gc.UpdateVibration();
        gc.RequestVibrate(7, false);
        gc.UpdateVibration();
        Assert.Equal([5L, 7L], vibrator.pulses);

        // The forced request is made once and survives two silent updates, then its own length
        // goes out on the third.
        gc.RequestVibrate(80, true);
        gc.UpdateVibration();
        gc.UpdateVibration();
        Assert.Equal(2, vibrator.pulses.Count);
        gc.UpdateVibration();
        Assert.Equal(80L, vibrator.pulses[^1]);
    }
}
