/*
 * Guards the UI against per-frame garbage. Each test builds a busy scene, runs 30 frames so that
 * one-time work is over, and then requires 300 more frames to allocate zero bytes on the current
 * thread. The first scene covers opacity groups, a gradient, a button with labels and running
 * tweens; the second covers layout groups, a size fitter and input widgets. Both also assert that
 * the scene was really at work, since an idle one would pass without proving anything.
 */
using Glowlane.Engine.Tweening;
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

public class UiAllocationTests : UiTest
{
    [Fact]
    public void LayoutDrawListEventsAndATweenAllocateNothingPerFrame()
    {
        var input = new ScriptedInput();
        Input.inputSource = input;
        // Rests the pointer on the button, so the measured frames include a pointer that is over
        // something.
        input.At(0, f => f.mousePosition = new Vector2(100, 100));
        NewEventSystem();
        Canvas canvas = NewCanvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        Image panel = NewImage(canvas, "Panel", new Rect(0, 0, 540, 300), new Color(0, 0, 0, 0.5f));
        var clicks = new Counter();
        Button button = NewButton(panel, "Button", new Rect(50, 50, 200, 80), clicks);
        for (int i = 0; i < 3; i++)
        {
            Text t = NewRect(button, "Label" + i, new Rect(0, i * 20, 200, 20)).gameObject.AddComponent<Text>();
            t.text = "Label " + i;
        }
        Image band = NewImage(canvas, "Band", new Rect(0, 0, 540, 384));
        band.gradient = true;
        // The fade and the punch below both get a duration of 100, long enough to be still running
        // while allocations are counted.
        band.DOFade(0f, 100f);
        Tween punch = button.transform.DOPunchScale(new Vector3(0.3f, 0.3f, 0.3f), 100f, 1, 1f);

        Frames(30);
        // Read only after the warm-up, because building the scene and the first frames may
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(punch.isActive);
        // The panel, the button, its three labels and the band.
        Assert.Equal(6, UiSystem.drawList.count);
    }

    [Fact]
    public void LayoutGroupsFittersAndWidgetsAllocateNothingPerFrame()
    {
        var input = new ScriptedInput();
        Input.inputSource = input;
        NewEventSystem();
        Canvas canvas = NewCanvas();
        RectTransform column = NewRect(canvas, "Column", new Rect(20, 20, 300, 10));
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(8, 8, 8, 8);
        v.spacing = 4;
        v.childControlWidth = v.childControlHeight = v.childForceExpandWidth = true;
        // The column starts 10 units tall, and its height comes from its content through this
        // fitter.
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int r = 0; r < 4; r++)
        {
            RectTransform row = NewRect(column, "Row" + r, new Rect(0, 0, 1, 1));
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.childControlWidth = h.childControlHeight = true;
            Text label = NewRect(row, "Label", new Rect(0, 0, 1, 1)).gameObject.AddComponent<Text>();
            label.text = "Setting " + r;
            // The gap is the flexible child of its row, so it takes the width the label leaves
            // over.
            NewRect(row, "Gap", new Rect(0, 0, 1, 1)).gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        }
        RectTransform chips = NewRect(column, "Chips", new Rect(0, 0, 1, 1));
        chips.gameObject.AddComponent<FlowLayoutGroup>().spacing = 4;
        // Eight chips need 8 × 60 + 7 × 4 = 508 units, more than the 284 inside the column's
        // padding, so the flow group has to wrap them.
        for (int i = 0; i < 8; i++) NewImage(chips, "Chip" + i, new Rect(0, 0, 60, 20));

        Image track = NewImage(canvas, "Slider", new Rect(20, 400, 200, 20));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = NewImage(track, "Fill", new Rect(0, 0, 0, 0)).rectTransform;
        slider.value = 0.5f;
        Image box = NewImage(canvas, "Toggle", new Rect(240, 400, 20, 20));
        box.gameObject.AddComponent<Toggle>().graphic = NewImage(box, "Check", new Rect(2, 2, 16, 16));
        Image fieldBox = NewImage(canvas, "Field", new Rect(20, 450, 200, 30));
        var field = fieldBox.gameObject.AddComponent<InputField>();
        field.textComponent = NewRect(fieldBox, "Text", new Rect(0, 0, 200, 30)).gameObject.AddComponent<Text>();
        field.text = "42";
        Image viewArea = NewImage(canvas, "View", new Rect(300, 400, 200, 200));
        viewArea.gameObject.AddComponent<RectMask>();
        var scroll = viewArea.gameObject.AddComponent<ScrollRect>();
        // Starting at -300 with a height of 500 puts the top of the content level with the top of
        // the 200-unit view.
        scroll.content = NewRect(viewArea, "Content", new Rect(0, -300, 200, 500));
        for (int i = 0; i < 5; i++) NewImage(scroll.content, "Item" + i, new Rect(0, i * 100, 200, 90));

        // Focuses the input field, so that the measured frames include an edit in progress.
        input.Click(1, new Vector2(100, 465));
        Frames(30);
        Assert.True(field.isFocused);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the fitter and the nested groups did their work, as the column was created
        // only 10 units tall.
        Assert.True(column.rect.height > 100f);
    }
}
