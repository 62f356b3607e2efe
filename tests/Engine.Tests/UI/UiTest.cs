/*
 * Gives UI tests a fixed screen size and static builders that create, parent and place objects by
 * plain coordinates. The builders stack: NewButton calls NewImage, which calls NewRect, so a
 * change to the anchoring in NewRect moves nearly everything the tests build and click on.
 */
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

/// <summary>A fresh runtime on a 540×960 screen (one pixel per canvas unit), with small UI builders.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest() => Screen.SetSize(540, 960);

    public override void Dispose()
    {
        // Undoes any size a test has set, as the screen is static state.
        Screen.SetSize(540, 960);
        base.Dispose();
    }

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// Despite the parameter's name, x and y place the bottom-left corner, measured from the
    /// parent's bottom-left. With both anchors on one point, sizeDelta is the actual size.
    /// </summary>
    protected static RectTransform NewRect(Component parent, string name, Rect centredAt)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(centredAt.x, centredAt.y);
        rt.sizeDelta = new Vector2(centredAt.width, centredAt.height);
        return rt;
    }

    /// <summary>An image covering <paramref name="area"/> (canvas units from the parent's bottom-left).</summary>
    protected static Image NewImage(Component parent, string name, Rect area, Color? color = null)
    {
        var image = NewRect(parent, name, area).gameObject.AddComponent<Image>();
        image.color = color ?? Color.white;
        return image;
    }

    protected static Button NewButton(Component parent, string name, Rect area, Counter clicks)
    {
        Image image = NewImage(parent, name, area);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.n++);
        return button;
    }

    protected static EventSystem NewEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// A class, so the button's listener and the test share one count.
    /// </summary>
    protected sealed class Counter { public int n; }
}
