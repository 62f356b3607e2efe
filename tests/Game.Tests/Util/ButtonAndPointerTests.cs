/*
 * Checks how clicks and pointer events reach code through streams, tasks, cells and connections.
 * Each test builds an image at the centre of the fixture's screen, adds a Button or EventTrigger,
 * and drives it with scripted input over several frames. Missing buttons are checked through the
 * messages they leave in the log.
 */
using Glowlane.Engine.UI;

public sealed class ButtonAndPointerTests : UiFixture
{
    /// <summary>
    /// Counts exact matches among the recent entries, so callers compare running totals: a second
    /// missing button moves the count from 1 to 2.
    /// </summary>
    static int Errors(string text)
    {
        var entries = new List<LogEntry>();
        Debug.GetRecent(entries);
        return entries.Count(e => e.type == LogType.Error && e.message == text);
    }

    [Fact]
    public void ClickStreamHearsClicksUntilItsConnectionEnds()
    {
        Button button = CentreImage("button").gameObject.AddComponent<Button>();
        IEventStream clicks = button.ClickStream();
        int heard = 0, heardWithState = 0;
        IDisposable c = clicks.Subscribe(() => heard++);
        // This overload hands the given 10 back to the handler, so one click makes the sum 10.
        IDisposable s = clicks.Subscribe(10, v => heardWithState += v);

        ClickCentre();
        Assert.Equal((1, 10), (heard, heardWithState));

        c.Dispose();
        // Disposing a second time must do nothing; the listener count below then shows that both
        // handlers have left the button.
        c.Dispose();
        s.Dispose();
        Assert.Equal(0, button.onClick.listenerCount);
        ClickCentre();
        Assert.Equal((1, 10), (heard, heardWithState));
    }

    [Fact]
    public async Task AwaitedClickCompletesOnTheClick()
    {
        Button button = CentreImage("button").gameObject.AddComponent<Button>();
        Task<bool> next = button.PressedStream().WaitForNextEvent();
        // Idle frames alone must not complete the task.
        Frames(2);
        Assert.False(next.IsCompleted);
        ClickCentre();
        Assert.True(next.IsCompletedSuccessfully);
        Assert.True(await next);
    }

    [Fact]
    public void MissingButtonLogsAndNeverFires()
    {
        Button? missing = null;
        IEventStream stream = missing.ClickStream();
        Assert.Equal(1, Errors("button is null!!!"));
        stream.Subscribe(() => Assert.Fail("fired")).Dispose();

        Button destroyed = CentreImage("gone").gameObject.AddComponent<Button>();
        EngineObject.DestroyImmediate(destroyed.gameObject);
        // The reference is not null in C#, yet a destroyed button is treated as missing and logs
        // the same error.
        destroyed.ClickStream();
        Assert.Equal(2, Errors("button is null!!!"));

        // Subscribing a reaction to a missing button is quiet.
        Assert.Same(Connection.empty, missing.Subscribe(() => { }));
        Assert.Equal(2, Errors("button is null!!!"));
    }

    [Fact]
    public void SubscribeReactsToClicks()
    {
        Button button = CentreImage("button").gameObject.AddComponent<Button>();
        int heard = 0;
        IDisposable c = button.Subscribe(() => heard++);
        ClickCentre();
        c.Dispose();
        ClickCentre();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void PointerDownConnectionRemovesItsEntryOnceEvenWhenDisposedTwice()
    {
        EventTrigger trigger = CentreImage("pad").gameObject.AddComponent<EventTrigger>();
        int downs = 0, ups = 0;
        IDisposable down = trigger.OnPointerDown(_ => downs++);
        trigger.OnPointerUp(_ => ups++);
        // This listener joins the earlier one and does not replace it, so the first click adds 1 +
        // 10 = 11.
        trigger.SetPointerEventListener(EventTriggerType.PointerDown, _ => downs += 10);

        ClickCentre();
        Assert.Equal((11, 1), (downs, ups));

        down.Dispose();
        down.Dispose();
        // Three entries less one leaves two; had the repeated Dispose removed another, this would
        // be 1.
        Assert.Equal(2, trigger.triggers.Count);
        ClickCentre();
        Assert.Equal((21, 2), (downs, ups));
    }

    [Fact]
    public void IsPressedHoldsWhileThePointerIsDown()
    {
        GameObject pad = CentreImage("pad").gameObject;
        ICell<bool> pressed = pad.IsPressed();
        // GetComponent is evaluated first, so this passes only if IsPressed has itself added the
        // trigger.
        Assert.Same(pad.GetComponent<EventTrigger>(), pad.GetOrAddComponent<EventTrigger>());
        var seen = new List<bool>();
        // Only changes are reported, so the list gets no leading false for the starting value.
        pressed.ListenUpdates(seen.Add);

        input.At(input.nextFrame, f => { f.mousePosition = Centre; f.mouseDown[0] = true; });
        Frames(3);
        Assert.True(pressed.Value);
        input.At(input.nextFrame, f => f.mouseDown[0] = false);
        Frames(2);
        Assert.Equal([true, false], seen);
    }
}
