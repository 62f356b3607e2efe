using GameTools.I18n;

/// <summary>
/// Gives the <see cref="LocalizeLabel"/> beside it the key whose words fit the pointer in use: "Click …" with a
/// mouse, "Tap …" on a touch screen (<see cref="Input.touchInUse"/>). The key changes, and the label is rewritten,
/// only when the pointer kind does.
/// </summary>
public sealed class PointerWords : Behaviour
{
    public string mouseKey = "";
    public string touchKey = "";

    LocalizeLabel? label;
    bool? shownTouch;

    protected override void Awake() => label = GetComponent<LocalizeLabel>();

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    void Apply()
    {
        bool touch = Input.touchInUse;
        if (label == null || shownTouch == touch) return;
        shownTouch = touch;
        string key = touch ? touchKey : mouseKey;
        if (key.Length > 0 && label.Key != key) label.Key = key;
    }
}
