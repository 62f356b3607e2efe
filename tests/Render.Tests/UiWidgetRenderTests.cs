/*
 * Builds one panel holding a title, toggle, slider, input field, scroll view, chips and a
 * drop-down, then reads pixels from the drawn frame to check it. The static helpers create the
 * nodes: Rect makes the object, Box and Label put an image or text on it, and Group adds the
 * layout that places its children. The panel takes its height from its content, so the checks get
 * their positions from each widget's screen rectangle after drawing instead of from fixed
 * coordinates. Positions run upwards, so yMax is a rectangle's top edge.
 */
using Glowlane.Engine;
using Glowlane.Engine.UI;

namespace Glowlane.Render.Tests;

/// <summary>A settings-like panel of every widget, laid out by groups and drawn in the real window.</summary>
public sealed class UiWidgetRenderTests
{
    static readonly Color Panel = new(0.08f, 0.08f, 0.16f), Track = new(0.3f, 0.3f, 0.35f), Fill = new(1f, 0.55f, 0.1f);
    static readonly Color RowA = new(0.2f, 0.8f, 0.9f), RowB = new(0.9f, 0.2f, 0.6f);

    /// <summary>
    /// A negative size means no preference. With both negative no LayoutElement is added; with one
    /// given, the other is still passed on as -1, so a row can fix its height and leave its width
    /// to the group.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, float prefHeight = -1f, float prefWidth = -1f)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        if (prefHeight >= 0f || prefWidth >= 0f)
        {
            var e = rt.gameObject.AddComponent<LayoutElement>();
            e.preferredHeight = prefHeight;
            e.preferredWidth = prefWidth;
        }
        return rt;
    }

    static Image Box(Transform parent, string name, Color color, float prefHeight = -1f, float prefWidth = -1f)
    {
        Image image = Rect(parent, name, prefHeight, prefWidth).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// The text doubles as the object's name. The label is stretched over its parent, so callers
    /// inset it afterwards with a negative sizeDelta, or leave its size to a layout group.
    /// </summary>
    static Text Label(Transform parent, string text, int size = 22, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        RectTransform rt = Rect(parent, text);
        rt.Stretch();
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        return t;
    }

    static T Group<T>(Component on, float spacing) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        T g = on.gameObject.AddComponent<T>();
        g.spacing = spacing;
        g.childControlWidth = g.childControlHeight = true;
        // Only vertical groups force their children to the full width. In a horizontal row the
        // children keep their own widths, and one that should take up the rest asks for it with
        // flexibleWidth, as the toggle's label does.
        g.childForceExpandWidth = typeof(T) == typeof(VerticalLayoutGroup);
        return g;
    }

    [WindowFact]
    public void EveryWidgetDrawsLaidOutAndTheScrollViewClipsItsRows()
    {
        RenderWindow.Fresh();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Image panel = Box(canvas.transform, "Panel", Panel);
        // Both anchors and the pivot sit at the top centre, so the panel hangs 20 units below the
        // canvas top and grows downwards. Its height of 0 is only a start, since the fitter added
        // below sets it from the column's preferred height.
        panel.rectTransform.anchorMin = panel.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        panel.rectTransform.pivot = new Vector2(0.5f, 1f);
        panel.rectTransform.anchoredPosition = new Vector2(0f, -20f);
        panel.rectTransform.sizeDelta = new Vector2(480f, 0f);
        var column = Group<VerticalLayoutGroup>(panel, 14f);
        column.padding = new RectOffset(20, 20, 20, 20);
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Label(panel.transform, "Settings", 34).gameObject.AddComponent<LayoutElement>().preferredHeight = 44;

        // Toggle: a box with a check mark, and its label.
        RectTransform toggleRow = Rect(panel.transform, "Toggle Row", 32);
        Group<HorizontalLayoutGroup>(toggleRow, 12f);
        Image toggleBox = Box(toggleRow, "Toggle", Track, 32, 32);
        var toggle = toggleBox.gameObject.AddComponent<Toggle>();
        Image check = Box(toggleBox.transform, "Check", new Color(0.2f, 1f, 0.3f));
        check.rectTransform.Stretch();
        // On a stretched rectangle sizeDelta is relative to the parent, so the mark is 32 - 10 =
        // 22 units a side, centred with a 5 unit rim of the box around it.
        check.rectTransform.sizeDelta = new Vector2(-10, -10);
        toggle.graphic = check;
        toggle.isOn = true;
        Label(toggleRow, "Glow").gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;

        // Slider at 30 %: fill from the left, handle at the value.
        Image track = Box(panel.transform, "Slider", Track, 24);
        var slider = track.gameObject.AddComponent<Slider>();
        Image fill = Box(track.transform, "Fill", Fill);
        fill.rectTransform.sizeDelta = Vector2.zero;
        RectTransform handleArea = Rect(track.transform, "Handle Area");
        handleArea.Stretch();
        Image handle = Box(handleArea, "Handle", Color.white);
        handle.rectTransform.sizeDelta = new Vector2(14, 8);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // The value 3 out of 10 puts the end of the fill at 30 % of the track, between the two
        // points probed later at 20 % and 60 %.
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.value = 3;

        // Input field, focused, caret after the text.
        Image fieldBox = Box(panel.transform, "Input", new Color(0.02f, 0.02f, 0.05f), 40);
        var field = fieldBox.gameObject.AddComponent<InputField>();
        Text fieldText = Label(fieldBox.transform, "");
        fieldText.rectTransform.sizeDelta = new Vector2(-16, 0);
        fieldText.gameObject.AddComponent<RectMask>();
        field.textComponent = fieldText;
        field.caretBlinkRate = 0f;
        field.text = "Player 1";
        field.ActivateInputField();

        // Scroll view: six rows, scrolled so the top one is cut by the viewport.
        Image viewArea = Box(panel.transform, "Scroll View", new Color(0f, 0f, 0f), 160);
        viewArea.gameObject.AddComponent<RectMask>();
        var scroll = viewArea.gameObject.AddComponent<ScrollRect>();
        RectTransform content = Rect(viewArea.transform, "Content");
        // The content spans the view's width and hangs from its top edge. Its height comes from
        // the fitter, so it can be taller than the view and has something to scroll.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.one;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.zero;
        Group<VerticalLayoutGroup>(content, 6f);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Six rows of 44 with five gaps of 6 make 294 units of content for a view 160 high.
        // Alternating colours tell neighbouring rows apart.
        for (int i = 0; i < 6; i++) Label(Box(content, "Row " + i, i % 2 == 0 ? RowA : RowB, 44).transform, "  Row " + (i + 1), 20);
        scroll.content = content;
        scroll.horizontal = false;
        // Moves the content up by 30, so the view shows 30 to 190 of its height. Row 1 (0 to 44)
        // keeps its lowest 14 units, row 4 (150 to 194) loses its last 4, and rows 5 and 6 lie
        // wholly below the view.
        content.anchoredPosition = new Vector2(0f, 30f);

        // Chips flowing over lines.
        RectTransform chips = Rect(panel.transform, "Chips");
        var flow = chips.gameObject.AddComponent<FlowLayoutGroup>();
        flow.spacing = 8;
        flow.lineSpacing = 8;
        flow.childControlWidth = flow.childControlHeight = true;
        foreach (string name in new[] { "Easy", "Normal", "Hard", "Insane", "Zen", "Time Attack", "Endless" })
        {
            Image chip = Box(chips, name, new Color(0.25f, 0.3f, 0.6f));
            var chipRow = Group<HorizontalLayoutGroup>(chip, 0f);
            // A chip is given no size of its own; the padding adds 20 to the label's width and 12
            // to its height, so the chips differ in width and the flow has to break lines.
            chipRow.padding = new RectOffset(10, 10, 6, 6);
            Text t = Label(chip.transform, name, 20);
            t.raycastTarget = false;
        }

        // Drop-down, opened over what lies below it.
        Image ddBox = Box(panel.transform, "Dropdown", Track, 40);
        var dropdown = ddBox.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = Label(ddBox.transform, "");
        dropdown.captionText.rectTransform.sizeDelta = new Vector2(-20, 0);
        RectTransform template = Box(ddBox.transform, "Template", new Color(0.15f, 0.15f, 0.22f)).rectTransform;
        // Anchored along the bottom edge of the box with its pivot at the top, so the list opens
        // downwards at the box's full width.
        template.anchorMin = Vector2.zero;
        template.anchorMax = new Vector2(1f, 0f);
        template.pivot = new Vector2(0.5f, 1f);
        template.sizeDelta = new Vector2(0f, 36f);
        Image item = Box(template, "Item", new Color(0.2f, 0.2f, 0.3f));
        item.rectTransform.anchorMin = new Vector2(0f, 1f);
        item.rectTransform.anchorMax = Vector2.one;
        item.rectTransform.pivot = new Vector2(0.5f, 1f);
        // The item is 32 high in a template of 36 and starts 2 below its top, which leaves 2 units
        // above and below, and 4 at each side. The list height and the corner probe checked at the
        // end depend on these numbers.
        item.rectTransform.sizeDelta = new Vector2(-8f, 32f);
        item.rectTransform.anchoredPosition = new Vector2(0f, -2f);
        var itemToggle = item.gameObject.AddComponent<Toggle>();
        Image mark = Box(item.transform, "Mark", Fill);
        mark.rectTransform.anchorMin = mark.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        mark.rectTransform.sizeDelta = new Vector2(10, 10);
        mark.rectTransform.anchoredPosition = new Vector2(14, 0);
        itemToggle.graphic = mark;
        dropdown.itemText = Label(item.transform, "");
        dropdown.itemText.rectTransform.sizeDelta = new Vector2(-60, 0);
        dropdown.itemText.rectTransform.anchoredPosition = new Vector2(20, 0);
        // The template is only a pattern for the list, so it is switched off to keep it from being
        // drawn while the drop-down is closed.
        template.gameObject.SetActive(false);
        dropdown.template = template;
        dropdown.AddOptions(new[] { "Low", "Medium", "High", "Ultra" });
        dropdown.value = 1;

        // Draws the panel with the list still closed, so that Show opens it over a finished
        // layout. This frame is not checked; the assertions read the second one.
        RenderWindow.Shoot("ui-widgets", frames: 2);
        dropdown.Show();
        Frame f = RenderWindow.Shoot("ui-widgets", frames: 3);

        Rect view = viewArea.rectTransform.screenRect;
        Rect trackRect = track.rectTransform.screenRect;
        // Inside the view the rows show; the rows cut off above and below it leave the panel's colour.
        Assert.True(IsColour(f.At(view.x + 6, view.yMax - 3), RowA) || IsColour(f.At(view.x + 6, view.yMax - 3), RowB), $"top of view: {f.At(view.x + 6, view.yMax - 3)}");
        // Four units outside the view falls within the column's 14 unit gap, where the panel's own
        // colour must show. Above the view an unclipped row 1 would be hit here, as 30 units of it
        // are scrolled out.
        Assert.True(IsColour(f.At(view.x + 6, view.yMax + 4), Panel), $"above view: {f.At(view.x + 6, view.yMax + 4)}");
        Assert.True(IsColour(f.At(view.x + 6, view.y - 4), Panel), $"below view: {f.At(view.x + 6, view.y - 4)}");
        // The slider fills 30 % of its track.
        Assert.True(IsColour(f.At(trackRect.x + trackRect.width * 0.2f, trackRect.center.y), Fill));
        Assert.True(IsColour(f.At(trackRect.x + trackRect.width * 0.6f, trackRect.center.y), Track));
        Assert.True(IsColour(f.At(toggleBox.rectTransform.screenRect.center.x, toggleBox.rectTransform.screenRect.center.y), check.color));
        // The open list draws over the panel below the drop-down.
        Assert.True(dropdown.isExpanded);
        Rect listRect = dropdown.shownList!.GetComponent<RectTransform>()!.screenRect;
        // Four items of 32 plus the template's 4 units of margin give 132, compared to one decimal
        // place.
        Assert.Equal(4 * 32 + 36 - 32, listRect.height, 1);
        // Six units in from the bottom right corner is past the margins and so on the last item,
        // whose channels are about 51, 51 and 77.
        Assert.True(f.Luminance(listRect.xMax - 6, listRect.y + 6) > 30f);
    }

    /// <summary>
    /// Compares each channel on the 0 to 255 scale, allows a difference of up to 23 and ignores
    /// alpha. Panel is about (20, 20, 41), so the scroll view's black background does not pass for
    /// it: blue is 41 off.
    /// </summary>
    static bool IsColour(Color32 c, Color expected)
    {
        Color32 e = expected;
        return Math.Abs(c.r - e.r) < 24 && Math.Abs(c.g - e.g) < 24 && Math.Abs(c.b - e.b) < 24;
    }
}
