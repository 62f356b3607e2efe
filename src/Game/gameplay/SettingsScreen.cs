using GameTools;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// The settings screen (template <c>UI/SettingsScreen</c>), opened from the menu: language, full screen, glow
/// strength, reduced motion, no flashes, the two volumes and the content server. Every change is applied at once;
/// toggles are saved at once, sliders (which change every frame of a drag) when the screen closes, the content
/// server's address when its edit ends (it is used from the next start, when the content update runs).
/// </summary>
public sealed class SettingsScreen : ConnectableObject
{
    public const string TemplatePath = "UI/SettingsScreen";

    public Toggle? russian;
    public Toggle? english;
    public Toggle? fullScreen;
    public Slider? glow;
    public Toggle? reducedMotion;
    public Toggle? noFlashes;
    public Slider? music;
    public Slider? effects;
    public Button? back;
    public InputField? contentServer;
    /// <summary>The line under the address: why it was refused, that it was saved, or what overrides it.</summary>
    public Text? contentServerProblem;

    /// <summary>The menu that opened the screen; language switches go through it.</summary>
    [NonSerialized] public MainMenu? menu;
    /// <summary>A slider moved since the last save.</summary>
    [NonSerialized] bool unsaved;
    /// <summary>The key of the line under the address (null for none), kept to be shown again in another language.</summary>
    [NonSerialized] string? contentServerNote;

    protected override void Awake()
    {
        russian?.onValueChanged.AddListener(on => { if (on) SwitchLanguage("ru"); });
        english?.onValueChanged.AddListener(on => { if (on) SwitchLanguage("en"); });
        fullScreen?.onValueChanged.AddListener(PlayerSettings.SetFullScreen);
        reducedMotion?.onValueChanged.AddListener(PlayerSettings.SetReducedMotion);
        noFlashes?.onValueChanged.AddListener(PlayerSettings.SetNoFlashes);
        glow?.onValueChanged.AddListener(v => Slid(SettingsDB.Instance.glowStrength, v));
        music?.onValueChanged.AddListener(v => Slid(SettingsDB.Instance.musicVolume, v));
        effects?.onValueChanged.AddListener(v => Slid(SettingsDB.Instance.effectsVolume, v));
        contentServer?.onEndEdit.AddListener(SetContentServer);
        addConnection = back.Subscribe(Close);
        addConnection = GameLanguage.Listen(ShowContentServerNote);
        BoardSettingsRow.AddTo(this);
        ShowStored();
    }

    protected override void OnEnable() => ShowStored();

    protected override void OnDestroy()
    {
        SaveIfChanged();
        base.OnDestroy();
    }

    /// <summary>Sets every widget to the stored value without firing its change.</summary>
    public void ShowStored()
    {
        SettingsDB s = SettingsDB.Instance;
        bool en = GameLanguage.stored == "en";
        russian?.SetIsOnWithoutNotify(!en);
        english?.SetIsOnWithoutNotify(en);
        fullScreen?.SetIsOnWithoutNotify(s.fullScreen.Value);
        reducedMotion?.SetIsOnWithoutNotify(s.reducedMotion.Value);
        noFlashes?.SetIsOnWithoutNotify(s.noFlashes.Value);
        glow?.SetValueWithoutNotify(s.glowStrength.Value);
        music?.SetValueWithoutNotify(s.musicVolume.Value);
        effects?.SetValueWithoutNotify(s.effectsVolume.Value);
        contentServer?.SetTextWithoutNotify(s.contentServer.Value ?? "");
        contentServerNote = OverrideNote();
        ShowContentServerNote();
    }

    /// <summary>
    /// Stores the typed address (a final "/" added) and saves it; an empty field clears it. An address that is not
    /// absolute http(s) is refused with a line saying so, the stored one kept.
    /// </summary>
    public void SetContentServer(string typed)
    {
        SettingsDB s = SettingsDB.Instance;
        string? url = null;
        if (typed.Trim().Length > 0 && !GameTools.CDN.BunnyCDNController.Settings.TryNormalize(typed, out url!))
        {
            contentServerNote = TextKeys.SettingsContentServerBad;
            ShowContentServerNote();
            return;
        }
        contentServer?.SetTextWithoutNotify(url ?? "");
        if (s.contentServer.Value == url) return;
        s.contentServer.Value = url;
        PlayerSettings.Save();
        contentServerNote = OverrideNote() ?? TextKeys.SettingsContentServerSaved;
        ShowContentServerNote();
    }

    /// <summary>The note for an address set for this start on the command line or in the environment, which come first.</summary>
    static string? OverrideNote() => GameBoot.contentServerSource switch
    {
        GameBoot.ContentServerSource.CommandLine => TextKeys.SettingsContentServerCommandLine,
        GameBoot.ContentServerSource.Environment => TextKeys.SettingsContentServerEnvironment,
        _ => null,
    };

    static readonly Color RefusedColour = new(1f, 0.54f, 0.54f), NoteColour = new(0.72f, 0.69f, 0.85f);

    void ShowContentServerNote()
    {
        if (contentServerProblem == null) return;
        contentServerProblem.text = contentServerNote != null ? I18nService.Get(contentServerNote) ?? "" : "";
        // A refusal reads as a problem; the other notes are information.
        contentServerProblem.color = contentServerNote == TextKeys.SettingsContentServerBad ? RefusedColour : NoteColour;
    }

    /// <summary>Saves what the sliders changed and hides the screen.</summary>
    public void Close()
    {
        SaveIfChanged();
        gameObject.SetActive(false);
    }

    void SwitchLanguage(string locale)
    {
        if (menu != null) menu.SwitchLanguage(locale);
        else GameLanguage.Select(locale);
    }

    void Slid(Cell<float> cell, float value)
    {
        cell.Value = Mathf.Clamp01(value);
        PlayerSettings.ApplyStored();
        unsaved = true;
    }

    void SaveIfChanged()
    {
        if (!unsaved) return;
        unsaved = false;
        PlayerSettings.Save();
    }
}
