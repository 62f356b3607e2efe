/*
 * Checks that setting cells, sending on streams, ticking animated cells and pushing into smoothing
 * filters allocate no bytes on the calling thread. Each test wires its objects up first, then
 * passes one step to a helper that warms it up and measures the repetitions. Where there are
 * subscribers they bump a shared counter, whose total shows that notifications really ran.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

/// <summary>The hot paths allocate nothing once warmed up.</summary>
public class AllocationTests : FrameTest
{
    /// <summary>
    /// A class, so static lambdas can change it through their state argument without capturing
    /// anything.
    /// </summary>
    sealed class Counter { public int n; }

    /// <summary>
    /// Runs 100 unmeasured steps first, so one-time costs such as compilation and growing buffers
    /// are not counted. The index starts again at 0 for the 1000 measured steps.
    /// </summary>
    static long AllocatedBy(Action<int> step)
    {
        for (int i = 0; i < 100; i++) step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) step(i);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void SettingACellWithSubscribers()
    {
        var counter = new Counter();
        var cell = new Cell<int>();
        var colour = new Cell<Color>();
        cell.ListenUpdates(counter, static (c, _) => c.n++);
        cell.Map(static v => v / 2).Bind(counter, static (c, _) => c.n++);
        colour.ListenUpdates(counter, static (c, _) => c.n++);
        Assert.Equal(0, AllocatedBy(i => { cell.Value = i; colour.Value = new Color(i, 0f, 0f); }));
        // The direct listeners fire about once a step and the halved value changes every second
        // step: roughly 2.5 calls over 1100 steps, or 2750.
        Assert.True(counter.n > 2000);
    }

    [Fact]
    public void SendingOnStreams()
    {
        var counter = new Counter();
        var plain = new EventStream();
        var typed = new EventStream<int>();
        plain.Subscribe(counter, static c => c.n++);
        typed.Subscribe(counter, static (c, v) => c.n += v & 1);
        EventStream.Merge(plain, new EventStream()).Subscribe(counter, static c => c.n++);
        Assert.Equal(0, AllocatedBy(i => { plain.Send(); typed.Send(i); }));
        // The plain and merged streams add one each per step and the typed one adds 1 for odd
        // values: 2750 in all.
        Assert.True(counter.n > 2000);
    }

    [Fact]
    public void TickingEasedAndSineCells()
    {
        var source = new Cell<float>();
        var eased = new EasedFloatCell(source, 1f, 0.5f);
        var sine = new SineCell(0f, 1f, 1f);
        var counter = new Counter();
        eased.ListenUpdates(counter, static (c, _) => c.n++);
        sine.ListenUpdates(counter, static (c, _) => c.n++);
        Assert.Equal(0, AllocatedBy(i =>
        {
            // Gives the eased cell a new value to follow every 20 frames, so changes of the source
            // are measured as well as ticks.
            if (i % 20 == 0) source.Value = i;
            Frame(0.016f);
        }));
        Assert.True(counter.n > 1000);
    }

    [Fact]
    public void PushingIntoSmoothingFilters()
    {
        var f = new GaussianSmoothedFloat(20);
        var v = new GaussianSmoothedVector3(5);
        Assert.Equal(0, AllocatedBy(i => { f.Push(i); v.Push(new Vector3(i, 1f, 2f)); }));

        // From its first sample on, while it fills (one more weight count a push), a new filter allocates nothing:
        // a count no other filter uses, so its weights are not made yet.
        var filling = new GaussianSmoothedVector3(173);
        // Measured directly, since the helper's warm-up would push the first 100 samples
        // uncounted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 173; i++) filling.Push(new Vector3(i, 0f, 0f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
