using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// Counts clicks of the demo button in its label (shows that input reaches the UI): "Start" until the first click,
/// then the count, both in the language shown and written again when it changes.
/// </summary>
public sealed class DemoButtonLabel : ConnectableObject
{
    public const string StartKey = "demo_start";

    int clicks;
    Text? label;

    protected override void Awake()
    {
        label = GetComponentInChildren<Text>();
        GetComponent<Button>()?.onClick.AddListener(OnClick);
        addConnection = GameLanguage.Listen(Show);
        Show();
    }

    void OnClick()
    {
        clicks++;
        Show();
    }

    void Show()
    {
        if (label == null) return;
        label.text = clicks == 0
            ? I18nService.Get(StartKey) ?? StartKey
            : string.Format(DisplayNumbers.current, I18nService.Get(TextKeys.DemoClicked) ?? TextKeys.DemoClicked, clicks);
    }
}
