/*
 * Drives a scroll view and a dropdown with scripted pointer input and checks content position,
 * clipping, clicks and the opened list. Each test creates an event system, builds its widgets,
 * queues input for numbered frames and then steps the runtime with Frames. The clicked coordinates
 * follow from the rects in NewScrollView and NewDropdown, so moving a widget there means moving
 * the clicks too. Later steps queue from input.nextFrame, so that they follow the frames already
 * run.
 */
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

public class ScrollAndDropdownTests : UiTest
{
    readonly ScriptedInput input = new();

    public ScrollAndDropdownTests() => Input.inputSource = input;

    /// <summary>A 200×300 view at (100, 100) over a 1000-unit-tall column of ten rows, top aligned.</summary>
    (ScrollRect view, RectTransform content, Counter clicks) NewScrollView()
    {
        Image area = NewImage(NewCanvas(), "Scroll View", new Rect(100, 100, 200, 300), new Color(0, 0, 0, 0.5f));
        area.gameObject.AddComponent<RectMask>();
        var view = area.gameObject.AddComponent<ScrollRect>();
        view.horizontal = false;
        // Without inertia the content stops where the pointer leaves it, which lets the tests
        // compare exact positions.
        view.inertia = false;
        RectTransform content = NewRect(area, "Content", new Rect(0, 0, 200, 1000));
        // Anchors and pivot sit at the top left, so anchoredPosition.y is the distance scrolled: 0
        // at the top and 1000 - 300 = 700 at the bottom.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        view.content = content;
        var clicks = new Counter();
        // Rows are laid from the top down: Row0 starts at y 900 and Row9 at 0.
        for (int i = 0; i < 10; i++) NewButton(content, "Row" + i, new Rect(0, 900 - 100 * i, 200, 100), clicks);
        return (view, content, clicks);
    }

    [Fact]
    public void AScrollViewMovesByWheelAndDragButNeverPastItsContent()
    {
        NewEventSystem();
        var (view, content, clicks) = NewScrollView();
        var heard = new List<float>();
        view.onValueChanged.AddListener(p => heard.Add(p.y));
        Frames(1);
        Assert.Equal(1f, view.verticalNormalizedPosition);

        // Towards the user shows what is below; away from the user stops at the top.
        input.At(1, f => f.mousePosition = new Vector2(200, 250)).Scroll(1, -1f).Scroll(3, 3f);
        Frames(2);
        // One wheel step moves the content 20 of its 700 units, which leaves a normalized position
        // of 680 / 700.
        Assert.Equal(20f, content.anchoredPosition.y);
        Assert.Equal(680f / 700f, heard[^1], 4);
        Frames(2);
        Assert.Equal(0f, content.anchoredPosition.y);
        Assert.Equal(1f, heard[^1]);

        // A drag far past the end stops at the bottom row, and the row pressed is not clicked.
        int at = input.nextFrame;
        // The pointer ends 1300 units above the press, well past the 700 the content can travel.
        input.At(at, f => { f.mousePosition = new Vector2(200, 200); f.mouseDown[0] = true; })
             .At(at + 1, f => f.mousePosition = new Vector2(200, 400))
             .At(at + 2, f => f.mousePosition = new Vector2(200, 1500))
             .At(at + 3, f => f.mouseDown[0] = false);
        Frames(5);
        Assert.Equal(700f, content.anchoredPosition.y);
        Assert.Equal(0f, view.verticalNormalizedPosition);
        Assert.Equal(0, clicks.n);

        // Half of the 700-unit range is 350, and setting it from code moves the content without
        // waiting for a frame.
        view.verticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, content.anchoredPosition.y, 3);

        // Content that shrinks under the view goes back to the side its pivot names.
        content.sizeDelta = new Vector2(200, 200);
        // The content, now 200 tall, is shorter than the 300-unit view and has nothing left to
        // scroll. The position is corrected during the frame, not by the size change itself.
        Frames(1);
        Assert.Equal(0f, content.anchoredPosition.y);
    }

    [Fact]
    public void TheViewportClipsDrawingAndThePointer()
    {
        NewEventSystem();
        var (_, _, clicks) = NewScrollView();
        // Brings the draw list up to date without running a frame, so the queued input plays no
        // part yet.
        UiSystem.Rebuild();

        // The view and the three rows inside it; rows below draw nothing and catch nothing.
        Assert.Equal(4, UiSystem.drawList.count);
        var viewRect = new Rect(100, 100, 200, 300);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(UiSystem.drawList[i].clipped);
            Assert.Equal(viewRect, UiSystem.drawList[i].clip);
        }
        // This point lies on Row3, which spans y 0 to 100 directly below the view, so only the
        // mask keeps it from being hit.
        Assert.Null(UiSystem.Raycast(new Vector2(150, 50)));
        // Hits Row0, which spans y 300 to 400 on screen.
        input.Click(1, new Vector2(150, 350));
        Frames(3);
        Assert.Equal(1, clicks.n);
    }

    /// <summary>
    /// Builds the box, its caption and a template holding one item with a toggle, check mark and
    /// label. The template hangs directly below the box, so an open list has its top edge at y 800.
    /// </summary>
    Dropdown NewDropdown(Canvas canvas)
    {
        Image box = NewImage(canvas, "Dropdown", new Rect(100, 800, 200, 40));
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = NewRect(box, "Label", new Rect(0, 0, 200, 40)).gameObject.AddComponent<Text>();
        RectTransform template = NewRect(box, "Template", new Rect(0, -100, 200, 100));
        template.gameObject.AddComponent<Image>();
        Image item = NewImage(template, "Item", new Rect(0, 70, 200, 30), Color.gray);
        var toggle = item.gameObject.AddComponent<Toggle>();
        toggle.graphic = NewImage(item, "Check", new Rect(0, 0, 30, 30), Color.green);
        dropdown.itemText = NewRect(item, "Item Label", new Rect(30, 0, 170, 30)).gameObject.AddComponent<Text>();
        // The template only serves as the pattern for the list, so it is switched off and is not
        // drawn itself.
        template.gameObject.SetActive(false);
        dropdown.template = template;
        dropdown.AddOptions(new[] { "Low", "Medium", "High" });
        return dropdown;
    }

    [Fact]
    public void ADropdownOpensAListPicksAnOptionAndClosesOnAPressElsewhere()
    {
        NewEventSystem();
        Dropdown dropdown = NewDropdown(NewCanvas());
        var picked = new List<int>();
        dropdown.onValueChanged.AddListener(picked.Add);
        Frames(1);
        Assert.Equal("Low", dropdown.captionText!.text);

        input.Click(1, new Vector2(200, 820));
        Frames(3);
        Assert.True(dropdown.isExpanded);
        Text[] labels = dropdown.shownList!.GetComponentsInChildren<Text>();
        Assert.Equal(new[] { "Low", "Medium", "High" }, labels.Select(l => l.text));
        // Items are 30 tall and stack down from y 800, so the third covers 710 to 740.
        RectTransformTests.AssertRect(new Rect(100, 710, 200, 30), labels[2].transform.parent!.GetComponent<RectTransform>()!.screenRect);
        // The list grows by one item height for each option after the first: 100 + 2 × 30 = 160,
        // with its top edge kept at 800.
        RectTransformTests.AssertRect(new Rect(100, 640, 200, 160), dropdown.shownList.GetComponent<RectTransform>()!.screenRect);

        input.Click(input.nextFrame, new Vector2(200, 720));
        Frames(3);
        Assert.False(dropdown.isExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal((2, "High"), (dropdown.value, dropdown.captionText.text));

        // Open again: the chosen item is checked; a press elsewhere closes without a pick, as does
        // picking the option already chosen.
        input.Click(input.nextFrame, new Vector2(200, 820));
        Frames(3);
        Toggle[] items = dropdown.shownList!.GetComponentsInChildren<Toggle>();
        Assert.Equal(new[] { false, false, true }, items.Select(t => t.isOn));
        input.Click(input.nextFrame, new Vector2(10, 10));
        Frames(3);
        Assert.False(dropdown.isExpanded);
        // The second click comes three frames later, when the list is open, and lands on High,
        // which is already chosen.
        input.Click(input.nextFrame, new Vector2(200, 820)).Click(input.nextFrame + 3, new Vector2(200, 720));
        Frames(6);
        Assert.False(dropdown.isExpanded);
        // Still the single entry from the first pick, so neither way of closing raised the event.
        Assert.Equal(new[] { 2 }, picked);
    }
}
