using Glowlane.Engine.UI;

/// <summary>A 540×960 screen (one pixel per canvas unit) with an event system, scripted input and a canvas.</summary>
public abstract class UiFixture : GameTest
{
    protected static readonly Vector2 Centre = new(270, 480);
    protected readonly ScriptedInput input = new();
    protected readonly Canvas canvas;

    protected UiFixture()
    {
        Screen.SetSize(540, 960);
        Input.inputSource = input;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A 100 × 100 image centred on the screen.</summary>
    protected Image CentreImage(string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(100, 100);
        return go.AddComponent<Image>();
    }

    protected void ClickCentre()
    {
        input.Click(input.nextFrame, Centre);
        Frames(3);
    }
}
