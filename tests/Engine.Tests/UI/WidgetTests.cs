/*
 * Tests sliders, toggles and input fields, both through their properties and through scripted
 * mouse and keyboard input. The builders place each widget at a known spot, and the tests work out
 * pointer positions and expected values from those rects. Input is queued for numbered frames and
 * takes effect only when Frames runs them; tests that use the pointer create an event system
 * first. Most tests also record events in a list, so they check how often and in which order
 * listeners are called, not just the final state.
 */
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

public class WidgetTests : UiTest
{
    readonly ScriptedInput input = new();

    public WidgetTests() => Input.inputSource = input;

    /// <summary>A slider whose track runs from x 100 to 300 at y 100..120, with fill and handle.</summary>
    Slider NewSlider(Canvas canvas)
    {
        Image track = NewImage(canvas, "Slider", new Rect(100, 100, 200, 20));
        var slider = track.gameObject.AddComponent<Slider>();
        RectTransform fillArea = NewRect(track, "Fill Area", new Rect(0, 0, 200, 20));
        // Fill and handle start without a useful size of their own, because the slider places them
        // by setting their anchors from its value.
        slider.fillRect = NewImage(fillArea, "Fill", new Rect(0, 0, 0, 0)).rectTransform;
        RectTransform handleArea = NewRect(track, "Handle Area", new Rect(0, 0, 200, 20));
        slider.handleRect = NewImage(handleArea, "Handle", new Rect(0, 0, 10, 0)).rectTransform;
        // Centres the handle on the point its anchors mark.
        slider.handleRect.pivot = new Vector2(0.5f, 0.5f);
        return slider;
    }

    [Theory]
    [InlineData(0f, 10f, false, 3.4f, 3.4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, -2f, 0f)]
    [InlineData(0f, 10f, true, 12.7f, 10f)]
    [InlineData(-5f, 5f, false, 2.5f, 2.5f)]
    public void ASliderValueIsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        Slider slider = NewSlider(NewCanvas());
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        slider.value = set;
        // Setting the same value a second time must not raise the event again.
        slider.value = set;

        Assert.Equal(expected, slider.value, 4);
        // The slider starts at 0, so a case that ends at 0 changes nothing and hears nothing.
        // Otherwise the listener gets the value after clamping and rounding, not the one that was
        // set: 12.7 arrives as 10.
        Assert.Equal(expected == 0f ? Array.Empty<float>() : new[] { expected }, heard);
        // The fill ends at the value's share of the range. For 2.5 between -5 and 5 that is 7.5 /
        // 10 = 0.75.
        Assert.Equal((expected - min) / (max - min), slider.fillRect!.anchorMax.x, 4);
        Assert.Equal(slider.normalizedValue, slider.handleRect!.anchorMin.x, 4);
    }

    [Fact]
    public void ASliderJumpsToAPressAndFollowsTheDragAcrossItsTrack()
    {
        NewEventSystem();
        Slider slider = NewSlider(NewCanvas());
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        // The track starts at x 100 and is 200 wide, so x 162 gives 3.1, rounded to 3, and x 243
        // gives 7.15, rounded to 7. The point at x 400 lies off the track on both axes, yet the
        // drag still counts and clamps to 10. The move on frame 5 comes after the release and must
        // change nothing.
        input.At(1, f => { f.mousePosition = new Vector2(162, 110); f.mouseDown[0] = true; })
             .At(2, f => f.mousePosition = new Vector2(243, 115))
             .At(3, f => f.mousePosition = new Vector2(400, 300))
             .At(4, f => f.mouseDown[0] = false)
             .At(5, f => f.mousePosition = new Vector2(110, 110));
        Frames(7);

        Assert.Equal(new[] { 3f, 7f, 10f }, heard);
        AssertScreen(new Rect(100, 100, 200, 20), slider.fillRect!);

        // A non-interactable slider ignores the pointer.
        slider.interactable = false;
        input.Click(input.nextFrame, new Vector2(110, 110));
        Frames(3);
        Assert.Equal(10f, slider.value);

        // Raising the minimum from code takes the value along once it is noticed.
        slider.maxValue = 4;
        // The upper limit is now below the current value of 10; the frame pulls the value down to
        // 4 and tells the listeners.
        Frames(1);
        Assert.Equal(4f, slider.value);
        Assert.Equal(4f, heard[^1]);
    }

    /// <summary>
    /// Rebuilds first, so that the rect reflects the latest anchors and not those of the last
    /// frame.
    /// </summary>
    static void AssertScreen(Rect expected, RectTransform rt)
    {
        UiSystem.Rebuild();
        RectTransformTests.AssertRect(expected, rt.screenRect);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOnAndShowTheirGraphic()
    {
        NewEventSystem();
        Canvas canvas = NewCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Image box = NewImage(canvas, "Toggle" + i, new Rect(0, i * 100, 80, 80));
            toggles[i] = box.gameObject.AddComponent<Toggle>();
            toggles[i].graphic = NewImage(box, "Check", new Rect(10, 10, 60, 60));
            toggles[i].group = group;
            // The listener needs its own copy: a for loop has a single i, and after the loop each
            // closure would read 3.
            int n = i;
            toggles[i].onValueChanged.AddListener(on => log.Add($"{n}:{on}"));
        }
        toggles[0].isOn = true;
        // Drops what was logged while the first toggle was switched on.
        log.Clear();

        input.Click(1, new Vector2(40, 140));
        Frames(3);
        // The toggle that was on reports off before the pressed one reports on.
        Assert.Equal(new[] { "0:False", "1:True" }, log);
        Assert.Same(toggles[1], group.ActiveToggle());
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.graphic!.enabled));

        // The one that is on stays on unless the group allows switching off.
        log.Clear();
        input.Click(input.nextFrame, new Vector2(40, 140));
        Frames(3);
        Assert.Empty(log);
        group.allowSwitchOff = true;
        input.Click(input.nextFrame, new Vector2(40, 140));
        Frames(3);
        Assert.Equal(new[] { "1:False" }, log);
        Assert.False(group.AnyTogglesOn());

        // Out of the group, toggles are independent.
        toggles[2].group = null;
        toggles[0].isOn = true;
        toggles[2].isOn = true;
        Assert.True(toggles[0].isOn && toggles[2].isOn);
        // Switches the toggle off silently, so the last log entry is still the one from switching
        // it on.
        toggles[2].SetIsOnWithoutNotify(false);
        Assert.Equal("2:True", log[^1]);
    }

    /// <summary>
    /// The text starts at x 100 and is left aligned at size 20, so each character takes 10 units.
    /// The caret checks count on that.
    /// </summary>
    InputField NewInputField(Canvas canvas, InputField.ContentType type = InputField.ContentType.Standard)
    {
        Image box = NewImage(canvas, "Field", new Rect(100, 500, 300, 40));
        var field = box.gameObject.AddComponent<InputField>();
        field.contentType = type;
        field.textComponent = NewRect(box, "Text", new Rect(0, 0, 300, 40)).gameObject.AddComponent<Text>();
        field.textComponent.fontSize = 20;
        field.textComponent.alignment = TextAnchor.MiddleLeft;
        return field;
    }

    /// <summary>
    /// Integers accept digits and a minus only at the front; decimals also accept one point. A
    /// second point or a later minus is dropped while the characters after it still go in. A limit
    /// of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "a1.-x", "a1.-x")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "12a3.4", "1234")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-4-2", "-42")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.2.3e", "1.23")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "-.5-", "-.5")]
    [InlineData(InputField.ContentType.Standard, 3, "abcdef", "abc")]
    public void AnInputFieldRefusesCharactersItsContentDoesNotAllow(InputField.ContentType type, int limit, string typed, string expected)
    {
        NewEventSystem();
        InputField field = NewInputField(NewCanvas(), type);
        field.characterLimit = limit;
        // Typing starts two frames after the click, when the field has the focus.
        input.Click(1, new Vector2(200, 520)).Type(3, typed);
        Frames(5);

        Assert.True(field.isFocused);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);

        // Text set from code goes through the same filter.
        field.text = "x" + typed;
        // The number types drop the added x and end up as before. Standard text keeps it and is
        // then cut to the limit, so xabcdef becomes xab.
        Assert.Equal(type == InputField.ContentType.Standard ? ("x" + typed)[..(limit > 0 ? limit : typed.Length + 1)] : expected, field.text);
    }

    [Fact]
    public void TheCaretEditsWithTheKeysAndTheEditEndsOnEnterEscapeOrAPressElsewhere()
    {
        NewEventSystem();
        InputField field = NewInputField(NewCanvas(), InputField.ContentType.IntegerNumber);
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Two steps left put the caret between 3 and 4. Backspace removes the 3 and Delete the 4,
        // leaving 125. Then 9 goes in at the start, 0 at the end, and the minus at the front,
        // where an integer allows it.
        input.Click(1, new Vector2(200, 520)).Type(3, "12345")
             .Press(4, KeyCode.LeftArrow).Press(4, KeyCode.LeftArrow).Press(4, KeyCode.Backspace)
             .Press(5, KeyCode.Delete)
             .Press(6, KeyCode.Home).Type(7, "9").Press(8, KeyCode.End).Type(9, "0")
             .Key(10, KeyCode.Home).Type(11, "-");
        Frames(12);
        Assert.Equal("-91250", field.text);
        // One event per character typed or deleted; moving the caret raises none.
        Assert.Equal(new[] { "1", "12", "123", "1234", "12345", "1245", "125", "9125", "91250", "-91250" }, changes);
        Assert.Equal(1, field.caretPosition);
        // The caret sits after the first character: 20 units × half the font size to the right of the line start.
        Image caret = field.textComponent!.GetComponentInChildren<Image>()!;
        Assert.True(caret.enabled);
        // The line starts at x 100 and one character is 10 units wide.
        Assert.Equal(110f, caret.rectTransform.screenRect.center.x, 3);

        input.Press(input.nextFrame, KeyCode.Return);
        Frames(2);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "-91250" }, ends);
        Assert.False(caret.enabled);

        // Typing while not focused does nothing; a press puts the caret under the pointer (nothing goes
        // in front of the minus); Escape brings back the text from the focus.
        int at = input.nextFrame;
        // The first 7 has no focused field. The click at x 102 puts the caret before the minus,
        // where the second 7 is refused. After End the third 7 is accepted, giving -912507 until
        // Escape restores the text.
        input.Type(at, "7").Click(at + 1, new Vector2(102, 520)).Type(at + 3, "7")
             .Press(at + 4, KeyCode.End).Type(at + 5, "7").Press(at + 6, KeyCode.Escape);
        Frames(8);
        Assert.Equal("-91250", field.text);
        // Escape raises the end event too, with the restored text.
        Assert.Equal(new[] { "-91250", "-91250" }, ends);
        Assert.Equal(new[] { "-912507", "-91250" }, changes.TakeLast(2));

        // A press elsewhere ends the edit too.
        input.Click(input.nextFrame, new Vector2(200, 520)).Click(input.nextFrame + 2, new Vector2(10, 10));
        // The first click gives the field the focus and the second, outside it, takes it away,
        // which raises the third end event.
        Frames(4);
        Assert.False(field.isFocused);
        Assert.Equal(3, ends.Count);
    }
}
