/*
 * Checks how EasedFloatCell chases its source cell, comparing it with OutCubic, a separate
 * statement of the curve. Setting the source starts an ease, and the value then moves only as
 * frames are ticked by hand through FrameTest. A rise takes the first duration and a fall the
 * second.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class EasedFloatCellTests : FrameTest
{
    static float OutCubic(float start, float target, float tau, float duration)
    {
        // k is the share of time left, so steps shrink towards the end: 0.1 s into a 1 s rise from
        // 0 to 10, k = 0.9 and the value is 10 * (1 - 0.729) = 2.71.
        float k = 1f - tau / duration;
        return start + (target - start) * (1f - k * k * k);
    }

    [Fact]
    public void StartsAtTheSourceWithoutEasing()
    {
        var source = new Cell<float>(3f);
        var eased = new EasedFloatCell(source, 1f, 0.3f);
        Assert.Equal(3f, eased.Value);
        Frames(3);
        Assert.Equal(3f, eased.Value);
    }

    [Fact]
    public void RisesAlongTheOutCubicCurveOverTheRiseDuration()
    {
        var source = new Cell<float>(0f);
        var eased = new EasedFloatCell(source, 1f, 0.3f);
        var published = new List<float>();
        eased.ListenUpdates(published.Add);
        source.Value = 10f;
        for (int frame = 1; frame <= 9; frame++)
        {
            Frame(0.1f);
            Assert.Equal(OutCubic(0f, 10f, frame * 0.1f, 1f), eased.Value, 4);
        }
        Frames(2, 0.1f);
        Assert.Equal(10f, eased.Value);
        // Nine curve points plus the exact target; the eleventh frame publishes nothing because
        // the finished ease has given up its ticker.
        Assert.Equal(10, published.Count);
        Assert.Equal(0, FrameTickers.count);
    }

    [Fact]
    public void FallsOverTheFallDuration()
    {
        var source = new Cell<float>(10f);
        var eased = new EasedFloatCell(source, 1f, 0.3f);
        source.Value = 4f;
        Frame(0.1f);
        Assert.Equal(OutCubic(10f, 4f, 0.1f, 0.3f), eased.Value, 4);
        Frames(2, 0.1f);
        // Summed tenths can round to just under 0.3, so a short extra frame carries the ease past
        // its end.
        Frame(0.01f);
        Assert.Equal(4f, eased.Value);
    }

    [Fact]
    public void ASourceChangeRestartsFromTheCurrentValue()
    {
        var source = new Cell<float>(0f);
        var eased = new EasedFloatCell(source, 1f, 0.5f);
        source.Value = 10f;
        Frames(3, 0.1f);
        float mid = eased.Value;
        source.Value = 2f;
        Frame(0.1f);
        // The new ease starts at mid, about 6.57, with its clock back at zero; 2 lies below that,
        // so the fall duration applies.
        Assert.Equal(OutCubic(mid, 2f, 0.1f, 0.5f), eased.Value, 4);
        source.Value = 20f;
        float from = eased.Value;
        Frame(0.2f);
        Assert.Equal(OutCubic(from, 20f, 0.2f, 1f), eased.Value, 4);
    }

    [Fact]
    public void DisposingThroughItsSinkStopsFollowing()
    {
        var sink = new Connections();
        var source = new Cell<float>(0f);
        var eased = new EasedFloatCell(source, 1f, 1f, sink);
        source.Value = 1f;
        // Disconnecting before the first frame means the pending ease never ticks, hence the 0
        // expected below.
        sink.DisconnectAll();
        Frames(3);
        source.Value = 5f;
        Frames(3);
        Assert.Equal(0f, eased.Value);
        Assert.Equal(0, source.subscriberCount);
        Assert.Equal(0, FrameTickers.count);
    }
}
