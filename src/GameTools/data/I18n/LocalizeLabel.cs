using Glowlane.Engine;
using Glowlane.Engine.UI;
using Log = ServerEngine.Debug;

namespace GameTools.I18n;

/// <summary>
/// Shows the localised text of its key on a label and refreshes it whenever the language changes while enabled.
/// </summary>
public sealed class LocalizeLabel : Behaviour
{
    /// <summary>Missing texts show the hint instead of the red key. Nothing switches it on in a build.</summary>
    public static bool developMode;

    [SerializeField] string _key = "";
    [SerializeField] string _hint = "";

    /// <summary>The label written to; the <see cref="Text"/> on the same object when not set.</summary>
    public Text? textMesh;

    public string Key
    {
        get => _key;
        set
        {
            _key = value;
            UpdateText();
        }
    }

    bool initialised;

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        try
        {
            I18nService.Instance.OnLocaleChanged += OnLocaleChange;
        }
        catch (Exception)
        {
            ReportBroken();
            return;
        }
        // The language may have changed while the label was off and not listening.
        if (initialised) UpdateText();
    }

    protected override void OnDisable()
    {
        try
        {
            I18nService.Instance.OnLocaleChanged -= OnLocaleChange;
        }
        catch (Exception)
        {
            ReportBroken();
        }
    }

    public void Init()
    {
        initialised = true;
        Label();
        UpdateText();
    }

    public void OnLocaleChange() => UpdateText();

    public void UpdateText()
    {
        Text? label = Label();
        if (label == null) return;
        string text = PluralService.ParseString(ProducerOfRich.MakeRich(I18nService.Instance.GetText(_key)));
        if (SettingsDB.Instance.tolerateLocalizationErrors || text.Length != 0)
        {
            label.text = text;
            return;
        }
        Log.LogError("localization key " + _key + " not found");
        label.text = developMode ? GetHint() : I18nService.MissingText(_key);
    }

    public string GetHint() => string.IsNullOrEmpty(_hint) ? GetText() : _hint;

    public string GetText() => Label()?.text ?? string.Empty;

    Text? Label()
    {
        if (textMesh == null) textMesh = GetComponent<Text>();
        return textMesh;
    }

    static void ReportBroken()
    {
        if (!SettingsDB.Instance.tolerateLocalizationErrors) Log.LogError("localization is broken");
    }
}
