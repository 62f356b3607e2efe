using GameTools;
using Glowlane.Engine.UI;

/// <summary>
/// The settings screen (template <c>UI/SettingsScreen</c>), opened from the menu: language, full screen, glow
/// strength, reduced motion, no flashes and the two volumes. Every change is applied at once; toggles are saved at
/// once, sliders (which change every frame of a drag) when the screen closes.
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

    /// <summary>The menu that opened the screen; language switches go through it.</summary>
    [NonSerialized] public MainMenu? menu;
    /// <summary>A slider moved since the last save.</summary>
    [NonSerialized] bool unsaved;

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
        addConnection = back.Subscribe(Close);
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
