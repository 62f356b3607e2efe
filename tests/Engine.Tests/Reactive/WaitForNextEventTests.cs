/*
 * Checks that WaitForNextEvent turns the next send into a completed task, or into false once a
 * time-out in game time passes. FrameTest supplies the frames, and QueueContext shows when
 * awaiting code resumes. Subscriptions and tickers must be gone once a wait ends.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class WaitForNextEventTests : FrameTest
{
    [Fact]
    public void CompletesWithTrueAtTheNextEventAndResumesOutsideTheSend()
    {
        using var context = new QueueContext();
        var stream = new EventStream();
        var log = new List<string>();
        async Task Waiter()
        {
            bool got = await stream.WaitForNextEvent();
            log.Add("resumed " + got);
        }
        // Waiter runs synchronously up to its await, so it is already subscribed when Send is
        // called.
        Task t = Waiter();
        stream.Send();
        log.Add("after send");
        context.Pump();
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(["after send", "resumed True"], log);
        Assert.Equal(0, stream.subscriberCount);
    }

    [Fact]
    public async Task TimesOutWithFalseAfterGameTime()
    {
        using var context = new QueueContext();
        var stream = new EventStream();
        Task<bool> wait = stream.WaitForNextEvent(0.25f);
        Frames(2, 0.1f);
        Assert.False(wait.IsCompleted);
        // Game time goes from 0.2 to 0.3 s here, crossing the 0.25 s limit.
        Frame(0.1f);
        Assert.True(wait.IsCompleted);
        Assert.False(await wait);
        Assert.Equal(0, stream.subscriberCount);
        Assert.Equal(0, FrameTickers.count);
    }

    [Fact]
    public async Task NoTimeOutWaitsThroughAnyNumberOfFrames()
    {
        var stream = new EventStream<int>();
        Task<int> wait = stream.WaitForNextEvent();
        Frames(100, 0.1f);
        Assert.False(wait.IsCompleted);
        stream.Send(5);
        // The wait is over after the first event, so this payload must not replace the 5.
        stream.Send(6);
        Assert.Equal(5, await wait);
    }

    [Fact]
    public void WaitsForADelayOrATapWhicheverComesFirst()
    {
        var tap = new EventStream();
        Task<bool> timed = EventStream.Merge(EventStream.Delay(0.5f), tap).WaitForNextEvent();
        Frames(4, 0.1f);
        Assert.False(timed.IsCompleted);
        // The first frame nominally reaches 0.5 s; the second covers rounding in the summed frame
        // times.
        Frames(2, 0.1f);
        Assert.True(timed.IsCompleted);

        Task<bool> tapped = EventStream.Merge(EventStream.Delay(0.5f), tap).WaitForNextEvent();
        Frame(0.1f);
        tap.Send();
        Assert.True(tapped.IsCompleted);
    }
}
