/*
 * Builds debug layouts in code under a root from the fixture, then checks the sizes, positions and
 * bindings that result. Tests of pure geometry call UiSystem.Rebuild before reading a rectangle,
 * because sizes are settled there; tests of clicks, collections, label fitting and destruction run
 * whole frames instead. The editor tests draw a Record and go both ways, from field values to
 * widgets and from widgets back into the fields.
 */
using Glowlane.Engine.UI;
using static DebugLayoutOptions;

/// <summary>The layout builder: how options become layout sizes, flows, and editors drawn from an object's fields.</summary>
public sealed class DebugLayoutTests : DebugFixture
{
    enum Mode { Calm, Wild, Hidden }

    sealed class Inner
    {
        public int depth = 3;
    }

    /// <summary>
    /// The field order and starting values are part of the tests: labels and inputs are compared in
    /// declaration order, and inputs are picked by index. Adding or moving a field here changes
    /// those expectations.
    /// </summary>
    sealed class Record
    {
        public int maxComboMultiplier = 4;
        public float roadSpeedBase = 10f;
        public string title = "hello";
        public bool glow = true;
        public long bigCount = 7;
        /// <summary>
        /// The attribute keeps Hidden out of the dropdown, which leaves Calm at index 0 and Wild at
        /// index 1.
        /// </summary>
        [ExcudeEnumNameInSelector("Hidden")] public Mode mode = Mode.Wild;
        public Inner inner = new();
        [ExcudeFromDebugMenu] public int secret = 1;
    }

    /// <summary>
    /// A forced size of 0 stands for default options, which leave the button template at its own
    /// 320 wide or 80 high. Other values go through Fixed and replace the size along the main axis,
    /// so 500 in a row gives a width of 500.
    /// </summary>
    [Theory]
    [InlineData(LayoutType.Horizontal, 0f, 320f)]
    [InlineData(LayoutType.Horizontal, 500f, 500f)]
    [InlineData(LayoutType.Vertical, 0f, 80f)]
    [InlineData(LayoutType.Vertical, 120f, 120f)]
    public void DefaultOptionsKeepTheElementsOwnSizeAlongTheMainAxis(LayoutType type, float forced, float expected)
    {
        DebugLayout layout = Root(type);
        DebugTabButton button = layout.InstantiateInLayout(factory.buttonTemplate!, forced == 0f ? default : Fixed(forced));
        UiSystem.Rebuild();
        Rect r = button.GetComponent<RectTransform>()!.rect;
        Assert.Equal(expected, type == LayoutType.Horizontal ? r.width : r.height, 1);
    }

    [Fact]
    public void FlexibleSpaceSharesTheRowAndFitSizeFollowsTheContent()
    {
        DebugLayout row = Root(LayoutType.Horizontal);
        DebugLayout a = row.Column(1f), b = row.Column(3f);
        UiSystem.Rebuild();
        // 1080 wide less three paddings of 14; two columns of 100 preferred, the rest shared 1 : 3.
        float spare = 1080f - 3 * 14f - 200f;
        // The spare width is 1080 - 42 - 200 = 838, so the columns come to 100 + 209.5 = 309.5 and
        // 100 + 628.5 = 728.5. Together with the paddings that fills 1080 again.
        Assert.Equal(100f + spare / 4f, a.rect.rect.width, 1);
        Assert.Equal(100f + 3f * spare / 4f, b.rect.rect.width, 1);

        DebugLayout column = Root(LayoutType.Vertical).Column(FitSize());
        column.Action("one", () => { });
        column.Action("two", () => { });
        UiSystem.Rebuild();
        // Two buttons of 80 with 14 above, between and below them make 202; the fitted column must
        // not stretch to its parent's height.
        Assert.Equal(14f + 80f + 14f + 80f + 14f, column.rect.rect.height, 1);
    }

    [Fact]
    public void AFlowCutStartsANewLine()
    {
        DebugLayout flow = Root(LayoutType.Flow);
        // The element operations chain; the element placed last is asked for apart.
        DebugTabButton first = flow.Action("first", () => { }).LastElement<DebugTabButton>()!;
        DebugTabButton beside = flow.Action("beside", () => { }).LastElement<DebugTabButton>()!;
        flow.FlowDelimiterCut();
        DebugTabButton below = flow.Action("below", () => { }).LastElement<DebugTabButton>()!;
        UiSystem.Rebuild();
        Rect r1 = first.GetComponent<RectTransform>()!.screenRect, r2 = beside.GetComponent<RectTransform>()!.screenRect;
        Rect r3 = below.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(r1.y, r2.y, 1);
        Assert.True(r2.x > r1.x);
        // Screen y grows upwards, so the new line lies below when its top edge is no higher than
        // the first line's bottom edge.
        Assert.True(r3.yMax <= r1.y, $"after the cut: {r3} first line: {r1}");
        Assert.Equal(r1.x, r3.x, 1);
    }

    [Fact]
    public void DrawAllFieldsGivesEditorsToWholeNumbersTextFlagsAndChoicesAndTitlesNestedRecords()
    {
        DebugLayout column = Root(LayoutType.Vertical);
        column.DrawAllFields(new Record());

        // One child per drawn field, in declaration order; the float and the excluded field draw nothing.
        var labels = new List<string>();
        for (int i = 0; i < column.transform.childCount; i++)
        {
            GameObject child = column.transform.GetChild(i).gameObject;
            // A label is the child's own text, else the first text found inside it, else the
            // object's name. The last case is how the delimiter, which has no text, gets into the
            // list.
            labels.Add(child.GetComponent<Text>()?.text ?? child.GetComponentInChildren<Text>()?.text ?? child.name);
        }
        // Names are split before capitals without changing case, so maxComboMultiplier reads "max
        // Combo Multiplier:". The nested record adds a title without a colon, then its own field,
        // then a closing delimiter, which makes eight children and puts the delimiter at index 7.
        Assert.Equal(["max Combo Multiplier:", "title:", "glow:", "big Count:", "mode:", "inner", "depth:", "Delimiter(Clone)"], labels);
        Assert.Equal(50f, column.transform.GetChild(7).GetComponent<LayoutElement>()!.preferredHeight);
        Assert.Equal(65f, column.transform.GetChild(0).GetComponent<LayoutElement>()!.preferredHeight);
        Assert.Equal(["Calm", "Wild"], Under<Dropdown>(column).Single().options);
    }

    [Fact]
    public void EditorsWriteIntoTheFieldsAndANumberThatDoesNotParseKeepsTheValue()
    {
        var record = new Record();
        DebugLayout column = Root(LayoutType.Vertical);
        column.DrawAllFields(record);
        List<InputField> inputs = Under<InputField>(column);
        // Four fields get an input box: maxComboMultiplier, title, bigCount and the nested depth,
        // at indexes 0 to 3. The flag and the choice use a toggle and a dropdown.
        Assert.Equal(["4", "hello", "7", "3"], inputs.Select(f => f.text));

        // The numbers are typed and then committed by activating and leaving the field. The title
        // below needs no such step, as setting its text already reaches the record.
        inputs[0].text = "12";
        inputs[0].ActivateInputField();
        inputs[0].DeactivateInputField();
        inputs[1].text = "bye";
        inputs[2].text = "-5";
        inputs[2].ActivateInputField();
        inputs[2].DeactivateInputField();
        Under<Toggle>(column).Single().isOn = false;
        Under<Dropdown>(column).Single().value = 0;
        Assert.Equal((12, "bye", -5L, false, Mode.Calm), (record.maxComboMultiplier, record.title, record.bigCount, record.glow, record.mode));

        // A lone minus sign is not a number. The parse failure is logged as an exception and does
        // not escape to the caller, and depth keeps its 3.
        inputs[3].text = "-";
        inputs[3].ActivateInputField();
        inputs[3].DeactivateInputField();
        Assert.Equal(3, record.inner.depth);
        Assert.Contains(RecentLogs.All(), l => l.type == LogType.Exception && l.message.StartsWith("FormatException"));
    }

    [Fact]
    public void ASliderAndItsNumberMoveTogetherWithinTheRange()
    {
        var value = new Cell<int>(2);
        Slider slider = Root(LayoutType.Vertical).NumberSelector("lives", value, new DebugMenuIntRangeAttribute(0, 5)).LastElement<Slider>()!;
        InputField number = slider.GetComponentInChildren<InputField>()!;
        Assert.Equal((0f, 5f, 2f, "2"), (slider.minValue, slider.maxValue, slider.value, number.text));

        // Moving the slider has to update both the cell and the number box, with no frame run in
        // between.
        slider.value = 4;
        Assert.Equal((4, "4"), (value.Value, number.text));
        // 9 lies above the range of 0 to 5, so leaving the box stores 5 and rewrites the typed
        // text to match.
        number.text = "9";
        number.ActivateInputField();
        number.DeactivateInputField();
        Assert.Equal((5, 5f, "5"), (value.Value, slider.value, number.text));
    }

    [Fact]
    public void TheSelectionListFollowsItsCollectionAndAClickSelects()
    {
        var items = new ReactiveCollection<string>(["City", "Dunes"]);
        var selected = new Cell<string>("City");
        DebugLayout list = Root(LayoutType.Vertical).ScrollSingleSelection(items, selected);
        // The collection changes after the list is built, so the rows must follow it: City and
        // Dunes, plus Glacier, less the first, leaves Dunes and Glacier. The selected cell still
        // holds "City", which has no row any more, until the click.
        items.Add("Glacier");
        items.RemoveAt(0);
        Frames(1);
        List<DebugTabButton> buttons = Under<DebugTabButton>(list);
        Assert.Equal(["Dunes", "Glacier"], buttons.Select(b => b.text!.text));
        Assert.All(buttons, b => Assert.Equal(80f, b.GetComponent<RectTransform>()!.rect.height, 1));

        runner.input.Click(runner.input.nextFrame, Centre(buttons[1]));
        runner.Run(3);
        Assert.Equal("Glacier", selected.Value);
        // The colours show that the row reacts to the cell: the clicked one takes its selected
        // colour and the other has its normal one.
        Assert.Equal(buttons[1].selectedColor, buttons[1].bg!.color);
        Assert.Equal(buttons[0].normalColor, buttons[0].bg!.color);
    }

    /// <summary>
    /// The label subscribes to the cell once. Destroying the layout must give that subscription
    /// back, or a cell that outlives the menu would keep calling into a destroyed label.
    /// </summary>
    [Fact]
    public void DestroyingALayoutEndsItsBindings()
    {
        var name = new Cell<string>("a");
        DebugLayout layout = Root(LayoutType.Vertical);
        layout.Label(name, new DebugLayoutOptions());
        Assert.Equal(1, ((CellBase<string>)name).subscriberCount);
        EngineObject.Destroy(layout.gameObject);
        Frames(1);
        Assert.Equal(0, ((CellBase<string>)name).subscriberCount);
    }

    [Theory]
    [InlineData("Speed")]
    [InlineData("A rather long label naming a tuning field that cannot fit the narrow column it was given at all")]
    public void LabelsShrinkToFitButNeverBelowAReadableSizeAndAreCutShortInstead(string name)
    {
        DebugLayout row = Root(LayoutType.Horizontal);
        Text label = row.Label(name).LastElement<Text>()!;
        row.Label("other");
        Frames(3);
        float pixelsPerUnit = canvas.scaleFactor;
        float width = label.rectTransform.rect.width;

        // Font size is in canvas units, so it is multiplied by the canvas scale to compare it with
        // a minimum given in pixels.
        Assert.True(label.fontSize * pixelsPerUnit >= DebugFitText.MinPixelSize, $"{label.fontSize} units at {pixelsPerUnit} px each");
        // Half a unit is allowed for rounding in the measured width.
        Assert.True(TextMetrics.Measure(label.text, label.fontSize).x <= width + 0.5f, $"\"{label.text}\" overflows {width}");
        bool cut = label.text != name;
        Assert.Equal(cut, label.text.EndsWith(DebugFitText.Ellipsis));
        // Dropping the one-character ellipsis, and any space left before it, must leave a true
        // beginning of the full name. A name that was not cut has to keep the full size of 40.
        if (cut) Assert.StartsWith(label.text[..^1].TrimEnd(), name);
        else Assert.Equal(40, label.fontSize);
    }

    [Theory]
    [InlineData(LayoutType.Vertical)]
    [InlineData(LayoutType.Horizontal)]
    public void TheGroupSettersPlaceTheChildrenOfRowsAndColumns(LayoutType type)
    {
        DebugLayout layout = Root(type).RemovePaddings().SetSpacing(30f).SetChildControlWidth(true).SetChildControlHeight(true)
            .SetChildWidthForceExpand(false).SetChildHeightForceExpand(false);
        layout.Action("one", () => { }).Action("two", () => { });
        UiSystem.Rebuild();
        Rect a = layout.transform.GetChild(0).GetComponent<RectTransform>()!.rect;
        Rect b = layout.transform.GetChild(1).GetComponent<RectTransform>()!.rect;
        Vector2 pa = layout.transform.GetChild(0).GetComponent<RectTransform>()!.anchoredPosition;
        Vector2 pb = layout.transform.GetChild(1).GetComponent<RectTransform>()!.anchoredPosition;
        // The gap between the two children is the spacing, along the layout's axis.
        float gap = type == LayoutType.Vertical ? (pa.y - a.height / 2f) - (pb.y + b.height / 2f) : (pb.x - b.width / 2f) - (pa.x + a.width / 2f);
        Assert.Equal(30f, gap, 1);

        var group = layout.GetComponent<HorizontalOrVerticalLayoutGroup>()!;
        Assert.Equal((30f, true, true, false, false), (group.spacing, group.childControlWidth, group.childControlHeight, group.childForceExpandWidth, group.childForceExpandHeight));
    }

    [Fact]
    public void TheGroupSettersLeaveAFlowAlone()
    {
        DebugLayout flow = Root(LayoutType.Flow);
        // The setters return the same layout even when they have nothing to set, so a chain of
        // calls works for a flow too. A flow carries no horizontal or vertical group for them to
        // change.
        Assert.Same(flow, flow.SetSpacing(99f).SetChildControlWidth(false).SetChildWidthForceExpand(true).RemovePaddings());
        Assert.Null(flow.GetComponent<HorizontalOrVerticalLayoutGroup>());
    }
}
