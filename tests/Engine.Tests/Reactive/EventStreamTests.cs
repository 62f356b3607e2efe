/*
 * Pins down the delivery rules of EventStream and its typed form: call order, changes to the
 * subscriber list during a send, and the streams built by Merge, Delay and FromTask. Sends run
 * subscribers synchronously, so those results can be read straight after. Delay needs frames
 * ticked through FrameTest, and FromTask needs a QueueContext that is pumped. Subscriber and
 * ticker counts show that nothing stays attached after use.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class EventStreamTests : FrameTest
{
    [Fact]
    public void SendCallsSubscribersInOrder()
    {
        var stream = new EventStream();
        var calls = new List<string>();
        stream.Subscribe(() => calls.Add("a"));
        // This overload hands the list in as state, so the lambda can be static and capture
        // nothing; it must still keep its place between the two closures.
        stream.Subscribe(calls, static c => c.Add("b"));
        stream.Subscribe(() => calls.Add("c"));
        stream.Send();
        stream.Send();
        Assert.Equal(["a", "b", "c", "a", "b", "c"], calls);
    }

    [Fact]
    public void TypedStreamPassesThePayload()
    {
        var stream = new EventStream<int>();
        var seen = new List<(int, int)>();
        stream.Subscribe(v => seen.Add((1, v)));
        stream.Subscribe(seen, static (s, v) => s.Add((2, v)));
        stream.Send(7);
        Assert.Equal([(1, 7), (2, 7)], seen);
    }

    [Fact]
    public void UnsubscribingDuringSendIsSafe()
    {
        var stream = new EventStream();
        var calls = new List<string>();
        // Declared before subscribing because the callbacks capture the variables, which are
        // filled only when Subscribe returns.
        IDisposable? self = null, later = null;
        self = stream.Subscribe(() => { calls.Add("self"); self!.Dispose(); });
        stream.Subscribe(() => { calls.Add("killer"); later!.Dispose(); });
        later = stream.Subscribe(() => calls.Add("later"));
        stream.Subscribe(() => calls.Add("last"));

        stream.Send();
        // The second send makes killer dispose later again, so disposing a subscription twice must
        // be harmless.
        stream.Send();
        // A subscriber removed during a send is not called by it any more.
        Assert.Equal(["self", "killer", "last", "killer", "last"], calls);
        Assert.Equal(2, stream.subscriberCount);
    }

    [Fact]
    public void SubscribingDuringSendTakesEffectFromTheNextSend()
    {
        var stream = new EventStream();
        int late = 0;
        // Each send adds one more subscriber. The second send calls the one added by the first but
        // not the one it adds itself, so late ends at 1 and not 2.
        stream.Subscribe(() => stream.Subscribe(() => late++));
        stream.Send();
        Assert.Equal(0, late);
        stream.Send();
        Assert.Equal(1, late);
    }

    [Fact]
    public void MergeFiresForEverySourceAndListensOnlyWhileObserved()
    {
        var a = new EventStream();
        var b = new EventStream();
        IEventStream merged = EventStream.Merge(a, b);
        // Merging alone attaches nothing; the sources gain subscribers only when the merged stream
        // has one, and lose them when it is disposed.
        Assert.Equal(0, a.subscriberCount);
        int n = 0;
        IDisposable c = merged.Subscribe(() => n++);
        a.Send();
        b.Send();
        a.Send();
        Assert.Equal(3, n);
        c.Dispose();
        Assert.Equal(0, a.subscriberCount);
        Assert.Equal(0, b.subscriberCount);
    }

    [Fact]
    public void TypedMergeKeepsPayloads()
    {
        var a = new EventStream<string>();
        var b = new EventStream<string>();
        var seen = new List<string>();
        EventStream.Merge(a, b).Subscribe(seen.Add);
        b.Send("b");
        a.Send("a");
        Assert.Equal(["b", "a"], seen);
    }

    [Fact]
    public void DelayFiresOnceAfterItsGameTime()
    {
        IEventStream delay = EventStream.Delay(0.25f);
        var firedAt = new List<int>();
        delay.Subscribe(() => firedAt.Add(Time.frameCount));
        Frame(0.1f);
        // A zero time scale stops game time while frameCount keeps rising, which tells a delay in
        // game time from one in frames.
        Time.timeScale = 0f;
        Frames(5, 0.1f);
        Time.timeScale = 1f;
        Frames(5, 0.1f);
        // Frames 2..6 are paused, so the third tenth of a second arrives in frame 8.
        Assert.Equal([8], firedAt);
        Assert.Equal(0, FrameTickers.count);
    }

    [Fact]
    public void FromTaskFiresOnTheContextAfterCompletion()
    {
        using var context = new QueueContext();
        var source = new TaskCompletionSource();
        int fired = 0;
        EventStream.FromTask(source.Task).Subscribe(() => fired++);
        source.SetResult();
        // Completing the task only posts the send to the context; the subscriber runs when Pump
        // takes it from the queue.
        Assert.Equal(0, fired);
        context.Pump();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void FromTaskOfResultSendsTheResultAndSkipsFailures()
    {
        using var context = new QueueContext();
        Debug.consoleEnabled = false;
        var ok = new TaskCompletionSource<int>();
        var bad = new TaskCompletionSource<int>();
        var seen = new List<int>();
        EventStream.FromTask(ok.Task).Subscribe(seen.Add);
        EventStream.FromTask(bad.Task).Subscribe(seen.Add);
        ok.SetResult(42);
        bad.SetException(new InvalidOperationException("boom"));
        // One pump handles both completions: the result is sent, and the failed task produces no
        // event.
        context.Pump();
        Assert.Equal([42], seen);
    }

    [Fact]
    public void FromCompletedTaskStillFiresLaterNotDuringCreation()
    {
        using var context = new QueueContext();
        int fired = 0;
        // Subscribe can run only after FromTask has returned, so an event fired during creation
        // would be lost to this subscriber.
        EventStream.FromTask(Task.CompletedTask).Subscribe(() => fired++);
        Assert.Equal(0, fired);
        context.Pump();
        Assert.Equal(1, fired);
    }
}
