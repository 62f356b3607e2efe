/*
 * Checks where layout groups and size fitters put their children and how large they make them.
 * Each test builds a small tree under a canvas, calls UiSystem.Rebuild, and compares the resulting
 * rectangles with sums done by hand. After a change to a group, a size or a text, the test
 * rebuilds again before reading. The y axis points up, so the first child of a vertical stack has
 * the largest y. AssertRect comes from RectTransformTests through the static using.
 */
using Glowlane.Engine.UI;
using static Glowlane.Engine.Tests.UI.RectTransformTests;

namespace Glowlane.Engine.Tests.UI;

public class LayoutTests : UiTest
{
    static RectTransform Child(Component parent, string name, float w, float h) => NewRect(parent, name, new Rect(0, 0, w, h));

    /// <summary>
    /// A size left at -1 asks for nothing: in the vertical test A has no preferred width and
    /// becomes 0 wide once expansion is off.
    /// </summary>
    static LayoutElement Sized(RectTransform rt, float prefW = -1, float prefH = -1, float flexW = -1, float minW = -1)
    {
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = prefW;
        e.preferredHeight = prefH;
        e.flexibleWidth = flexW;
        e.minWidth = minW;
        return e;
    }

    [Fact]
    public void AVerticalGroupStacksFromTheTopInsideItsPaddingWithSpacing()
    {
        RectTransform panel = NewRect(NewCanvas(), "Panel", new Rect(0, 0, 200, 300));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 5;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = true;
        RectTransform a = Child(panel, "A", 1, 1), b = Child(panel, "B", 1, 1), c = Child(panel, "C", 1, 1);
        Sized(a, prefH: 40);
        Sized(b, prefH: 50);
        Sized(c, prefW: 60, prefH: 60);
        RectTransform ignored = Child(panel, "Ignored", 30, 30);
        // Neither this child nor the inactive one may take up a place or a spacing in the stack.
        Sized(ignored).ignoreLayout = true;
        Child(panel, "Inactive", 30, 30).gameObject.SetActive(false);

        UiSystem.Rebuild();

        // The panel is 300 tall with 20 of padding, so A fills 240 to 280. After a gap of 5, B
        // fills 185 to 235, and after another C fills 120 to 180. The width is 200 less 10 on each
        // side.
        AssertRect(new Rect(10, 240, 180, 40), a.screenRect);
        AssertRect(new Rect(10, 185, 180, 50), b.screenRect);
        AssertRect(new Rect(10, 120, 180, 60), c.screenRect);
        AssertRect(new Rect(0, 0, 30, 30), ignored.screenRect);

        // Without spare room to share the children are centred as a block.
        group.childForceExpandWidth = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        UiSystem.Rebuild();
        // The block is 40 + 5 + 50 + 5 + 60 = 160 tall in an inner height of 260, which leaves 50
        // below it and 50 above. It therefore runs from 70 to 230, with A at the top from 190.
        AssertRect(new Rect(100, 190, 0, 40), a.screenRect);
        AssertRect(new Rect(70, 70, 60, 60), c.screenRect);
    }

    [Fact]
    public void AGroupWithDefaultOptionsPlacesChildrenButKeepsTheirSizes()
    {
        RectTransform row = NewRect(NewCanvas(), "Row", new Rect(100, 100, 300, 80));
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        RectTransform a = Child(row, "A", 50, 30), b = Child(row, "B", 70, 40);
        // The preferred size of 200 must have no effect, because the group does not control child
        // sizes by default.
        Sized(b, prefW: 200, prefH: 200);

        UiSystem.Rebuild();

        // Children hang from the row's top edge at 180, so A, 30 tall, starts at 150 and B, 40
        // tall, at 140. B's x is 100 + 50 + 10.
        AssertRect(new Rect(100, 150, 50, 30), a.screenRect);
        AssertRect(new Rect(160, 140, 70, 40), b.screenRect);
    }

    [Fact]
    public void FlexibleWidthsShareTheSpareRoomAndMinSizesHoldWhenItIsShort()
    {
        RectTransform row = NewRect(NewCanvas(), "Row", new Rect(0, 0, 300, 40));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = group.childControlHeight = true;
        RectTransform a = Child(row, "A", 1, 1), b = Child(row, "B", 1, 1), c = Child(row, "C", 1, 1);
        Sized(a, prefW: 50, flexW: 1, minW: 40);
        Sized(b, prefW: 50, flexW: 2, minW: 40);
        Sized(c, prefW: 50, minW: 10);

        UiSystem.Rebuild();
        // The preferred widths take 150 of 300. The other 150 is shared 1 to 2 between A and B,
        // adding 50 and 100, while C has no flexible width and keeps its 50.
        Assert.Equal((100f, 150f, 50f), (a.rect.width, b.rect.width, c.rect.width));
        Assert.Equal(250f, c.screenRect.x);

        // Between the min (90) and the preferred (150) sizes, each child goes the same part of its way.
        row.sizeDelta = new Vector2(120, 40);
        UiSystem.Rebuild();
        // A row of 120 is 30 above the minimum total, half of the 60 up to the preferred one. A
        // and B go from 40 to 45, and C from 10 to 30.
        Assert.Equal((45f, 45f, 30f), (a.rect.width, b.rect.width, c.rect.width));
    }

    [Fact]
    public void AFlowGroupStartsANewLineWhenTheNextChildDoesNotFit()
    {
        RectTransform box = NewRect(NewCanvas(), "Box", new Rect(0, 0, 200, 100));
        var flow = box.gameObject.AddComponent<FlowLayoutGroup>();
        flow.spacing = 10;
        flow.lineSpacing = 5;
        RectTransform a = Child(box, "A", 80, 20), b = Child(box, "B", 80, 30), c = Child(box, "C", 80, 20), d = Child(box, "D", 30, 20);

        UiSystem.Rebuild();

        // A and B take 80 + 10 + 80 = 170 of 200, so C starts a new line. The first line is as
        // tall as B, 30, and with the gap of 5 the second begins at 65, which puts C's lower edge
        // at 45.
        AssertRect(new Rect(0, 80, 80, 20), a.screenRect);
        AssertRect(new Rect(90, 70, 80, 30), b.screenRect);
        AssertRect(new Rect(0, 45, 80, 20), c.screenRect);
        AssertRect(new Rect(90, 45, 30, 20), d.screenRect);

        // Fitted to its height, the box is exactly its two lines tall.
        box.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        UiSystem.Rebuild();
        // Line heights of 30 and 20 with the gap of 5 make 55.
        Assert.Equal(55f, box.rect.height);
        AssertRect(new Rect(0, 0, 80, 20), c.screenRect);
    }

    [Fact]
    public void AContentSizeFitterGrowsToItsChildrensPreferredSize()
    {
        RectTransform panel = NewRect(NewCanvas(), "Panel", new Rect(10, 10, 1, 1));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(6, 6, 6, 6);
        group.spacing = 4;
        group.childControlWidth = group.childControlHeight = true;
        var fitter = panel.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Text first = Child(panel, "First", 1, 1).gameObject.AddComponent<Text>();
        first.text = "Hello";
        first.fontSize = 20;
        Text second = Child(panel, "Second", 1, 1).gameObject.AddComponent<Text>();
        second.text = "Hi there\nline two";
        second.fontSize = 20;

        UiSystem.Rebuild();

        // Headless text: half the font size per character, one font size per line.
        Assert.Equal(new Vector2(80 + 12, 20 + 4 + 40 + 12), new Vector2(panel.rect.width, panel.rect.height));
        AssertRect(new Rect(16, 60, 50, 20), first.rectTransform.screenRect);

        second.text = "Hi";
        UiSystem.Rebuild();
        // With the second text cut to two characters, the five of the first set the width.
        Assert.Equal(new Vector2(50 + 12, 20 + 4 + 20 + 12), new Vector2(panel.rect.width, panel.rect.height));

        fitter.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        UiSystem.Rebuild();
        // Only the padding of 6 + 6 is left, as the texts ask for no minimum width.
        Assert.Equal(12f, panel.rect.width);
    }

    [Fact]
    public void NestedGroupsAndImagesReportTheirPreferredSizesUpwards()
    {
        RectTransform column = NewRect(NewCanvas(), "Column", new Rect(0, 0, 1, 1));
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childControlWidth = v.childControlHeight = true;
        var fitter = column.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        RectTransform row = Child(column, "Row", 1, 1);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = h.childControlHeight = true;
        h.spacing = 2;
        for (int i = 0; i < 3; i++) Child(row, "Icon" + i, 1, 1).gameObject.AddComponent<Image>().sprite = new Texture2D(16, 8);

        UiSystem.Rebuild();

        // Three icons of 16 with two gaps of 2 make 52. The row passes this up to the column,
        // whose fitter applies it.
        Assert.Equal(new Vector2(52, 8), new Vector2(column.rect.width, column.rect.height));
        AssertRect(new Rect(36, 0, 16, 8), row.GetChild(2).GetComponent<RectTransform>()!.screenRect);
    }
}
