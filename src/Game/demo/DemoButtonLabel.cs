using Glowlane.Engine.UI;

/// <summary>Counts clicks of the demo button in its label (shows that input reaches the UI).</summary>
public sealed class DemoButtonLabel : Behaviour
{
    int clicks;
    Text? label;

    protected override void Awake()
    {
        label = GetComponentInChildren<Text>();
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    void OnClick()
    {
        clicks++;
        if (label != null) label.text = $"Clicked {clicks}";
    }
}
