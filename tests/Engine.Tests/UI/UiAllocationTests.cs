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
        band.DOFade(0f, 100f);
        Tween punch = button.transform.DOPunchScale(new Vector3(0.3f, 0.3f, 0.3f), 100f, 1, 1f);

        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(punch.isActive);
        Assert.Equal(6, UiSystem.drawList.count);
    }
}
