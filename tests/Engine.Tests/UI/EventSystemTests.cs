/*
 * Plays scripted mouse and touch input through whole frames and counts which buttons and triggers
 * respond. The constructor installs the script as the input source, and xUnit creates the class
 * anew for each test, so script and counter start fresh. A test builds its canvas, schedules input
 * for coming frames, and only then calls Frames to play it. Later input is scheduled from
 * nextFrame, because the earlier frames have already run. The last test needs no input and checks
 * the event list directly.
 */
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

public class EventSystemTests : UiTest
{
    readonly ScriptedInput input = new();
    readonly Counter clicks = new();

    public EventSystemTests() => Input.inputSource = input;

    static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The button spans 220 to 320 across and 430 to 530 up, with Centre in its middle. Each button
    /// made here adds to the shared clicks counter.
    /// </summary>
    Button CentreButton(Component parent, string name = "Button") =>
        NewButton(parent, name, new Rect(220, 430, 100, 100), clicks);

    [Fact]
    public void AClickOverAButtonFiresItOnce()
    {
        NewEventSystem();
        CentreButton(NewCanvas());
        input.Click(1, Centre);
        Frames(5);
        Assert.Equal(1, clicks.n);

        input.Tap(input.nextFrame, Centre);
        Frames(3);
        Assert.Equal(2, clicks.n);

        // This point is outside the button, so the count stays at 2.
        input.Click(input.nextFrame, new Vector2(10, 10));
        Frames(3);
        Assert.Equal(2, clicks.n);
    }

    [Fact]
    public void PressAndReleaseMustBothBeOverTheButton()
    {
        NewEventSystem();
        CentreButton(NewCanvas());
        // The press starts on the button, but the pointer has moved off it before the release, so
        // no click may result.
        input.At(1, f => { f.mousePosition = Centre; f.mouseDown[0] = true; })
             .At(2, f => f.mousePosition = new Vector2(10, 10))
             .At(3, f => f.mouseDown[0] = false);
        Frames(5);
        Assert.Equal(0, clicks.n);
    }

    [Fact]
    public void ADisabledOrMissingEventSystemLetsNoButtonReceiveInput()
    {
        Canvas canvas = NewCanvas();
        CentreButton(canvas);
        // No event system has been made yet, so nothing passes the click on.
        input.Click(1, Centre);
        Frames(3);
        Assert.Equal(0, clicks.n);

        EventSystem events = NewEventSystem();
        Assert.Same(events, EventSystem.current);
        events.enabled = false;
        // Disabling leaves the event system current, which lets the code below find it through
        // current and switch it on again.
        Assert.Same(events, EventSystem.current);
        input.Click(input.nextFrame, Centre);
        Frames(3);
        Assert.Equal(0, clicks.n);

        EventSystem.current!.enabled = true;
        input.Click(input.nextFrame, Centre);
        Frames(3);
        Assert.Equal(1, clicks.n);
    }

    [Fact]
    public void NonInteractableButtonsAndGroupsBlockClicks()
    {
        NewEventSystem();
        Canvas canvas = NewCanvas();
        Image panel = NewImage(canvas, "Panel", new Rect(0, 0, 540, 960), Color.clear);
        // The group sits on the button's parent, so its interactable flag reaches the button from
        // above.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        Button button = CentreButton(panel);

        group.interactable = false;
        input.Click(1, Centre);
        Frames(3);
        Assert.Equal(0, clicks.n);

        // Turning the group back on before switching the button off shows that each flag blocks by
        // itself.
        group.interactable = true;
        button.interactable = false;
        input.Click(input.nextFrame, Centre);
        Frames(3);
        Assert.Equal(0, clicks.n);

        button.interactable = true;
        input.Click(input.nextFrame, Centre);
        Frames(3);
        Assert.Equal(1, clicks.n);
    }

    [Fact]
    public void TheTopmostGraphicTakesThePress()
    {
        NewEventSystem();
        Canvas lower = NewCanvas("Lower", sortingOrder: 0);
        var underneath = new Counter();
        NewButton(lower, "Under", new Rect(0, 0, 540, 960), underneath);
        Button over = CentreButton(lower, "Over");
        input.Click(1, Centre);
        Frames(3);
        // The pair holds the clicks of the upper button and of the full-size one under it; just
        // one of them may change per click.
        Assert.Equal((1, 0), (clicks.n, underneath.n));

        // A later sibling draws on top, so it takes the press.
        over.transform.SetAsFirstSibling();
        input.Click(input.nextFrame, Centre);
        Frames(3);
        Assert.Equal((1, 1), (clicks.n, underneath.n));

        // A canvas with a higher sorting order covers the whole of the lower one, even made earlier.
        Canvas cover = NewCanvas("Cover", sortingOrder: 1);
        Image blocker = NewImage(cover, "Blocker", new Rect(0, 0, 540, 960), Color.clear);
        // The clear blocker takes this press although nothing of it can be seen, so neither count
        // moves.
        input.Click(input.nextFrame, Centre);
        Frames(3);
        Assert.Equal((1, 1), (clicks.n, underneath.n));

        // A group that lets rays through (or a graphic that is not a target) does not block.
        blocker.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // This corner lies outside the centre button but inside the full-size one, so only the
        // second count can rise.
        input.Click(input.nextFrame, new Vector2(5, 5));
        Frames(3);
        Assert.Equal((1, 2), (clicks.n, underneath.n));
    }

    [Fact]
    public void APressOnAChildGraphicGoesUpToTheButton()
    {
        NewEventSystem();
        Button button = CentreButton(NewCanvas());
        Text label = NewRect(button, "Label", new Rect(10, 10, 80, 30)).gameObject.AddComponent<Text>();
        label.text = "Go";
        // Measured from the button's corner, the label covers 230 to 310 by 440 to 470, so this
        // point hits the label and not the bare button.
        input.Click(1, new Vector2(250, 450));
        Frames(3);
        Assert.Equal(1, clicks.n);
    }

    [Fact]
    public void PressTintsTheTargetGraphicUntilRelease()
    {
        NewEventSystem();
        Button button = CentreButton(NewCanvas());
        input.At(1, f => { f.mousePosition = Centre; f.mouseDown[0] = true; });
        Frames(2);
        // The tint is read from the drawn quad, because the image's own colour stays white, as the
        // last assertion checks.
        Assert.Equal(button.pressedColor.r, UiSystem.drawList[0].quad.color.r, 5);
        input.At(input.nextFrame, f => f.mouseDown[0] = false);
        Frames(1);
        Assert.Equal(1f, UiSystem.drawList[0].quad.color.r);
        Assert.Equal(Color.white, ((Image)button.targetGraphic!).color);
    }

    [Fact]
    public void PointerOverReportsRaycastTargetsOnly()
    {
        EventSystem events = NewEventSystem();
        Canvas canvas = NewCanvas();
        CentreButton(canvas);
        // With raycastTarget off, the image covers the point (20, 20) used below but does not
        // count as being under the pointer.
        NewImage(canvas, "Decor", new Rect(0, 0, 50, 50)).raycastTarget = false;
        input.At(0, f => f.mousePosition = Centre);
        Frames(1);
        Assert.True(events.IsPointerOverGameObject());
        input.At(input.nextFrame, f => f.mousePosition = new Vector2(20, 20));
        Frames(1);
        Assert.False(events.IsPointerOverGameObject());
        Assert.False(events.IsPointerOverGameObject(-1));
    }

    [Fact]
    public void EventTriggersHearDownUpAndClickInOrder()
    {
        NewEventSystem();
        Image area = NewImage(NewCanvas(), "Area", new Rect(0, 0, 540, 400));
        var trigger = area.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, e => log.Add($"down {e.position.x}"));
        trigger.Add(EventTriggerType.PointerUp, _ => log.Add("up"));
        EventTrigger.Entry click = trigger.Add(EventTriggerType.PointerClick, _ => log.Add("click"));
        trigger.Add(EventTriggerType.Cancel, _ => log.Add("cancel"));

        input.Tap(1, new Vector2(100, 100), finger: 3);
        Frames(3);
        Assert.Equal(new[] { "down 100", "up", "click" }, log);

        trigger.Remove(click);
        log.Clear();
        // The touch begins and is never lifted, so the press is still held when the event system
        // is disabled.
        input.At(input.nextFrame, f => f.AddTouch(new Touch(1, new Vector2(100, 100), TouchPhase.Began)));
        Frames(1);
        EventSystem.current!.enabled = false;
        // No frame runs after the disabling, so switching off must itself send the up and the
        // cancel to the pressed object.
        Assert.Equal(new[] { "down 100", "up", "cancel" }, log);
    }

    [Fact]
    public void ClickListenersCanBeRemovedAndFailingOnesDoNotStopTheOthers()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        // Declared before its lambda is assigned, because the lambda has to refer to itself to
        // remove itself.
        Action? first = null;
        // Changes the listener list while Invoke is going through it. The running call must still
        // reach the second listener and must not yet call the late one.
        first = () => { calls.Add("first"); e.RemoveListener(first!); e.AddListener(() => calls.Add("late")); };
        e.AddListener(first);
        e.AddListener(() => throw new InvalidOperationException("listener failed"));
        e.AddListener(second);

        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        var recent = new List<LogEntry>();
        Debug.GetRecent(recent);
        // The exception does not escape from Invoke; it ends up in the log.
        Assert.Contains(recent, entry => entry.message.Contains("listener failed"));

        calls.Clear();
        e.RemoveListener(second);
        e.Invoke();
        Assert.Equal(new[] { "late" }, calls);
        // The throwing listener and the late one remain, since the first removed itself and the
        // second was removed above.
        Assert.Equal(2, e.listenerCount);
    }
}
