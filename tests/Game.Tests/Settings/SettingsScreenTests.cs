/*
 * Boots the game to its menu in a headless runner, then drives the settings screen by simulated
 * clicks and keys or by setting its widgets directly. The constructor prepares the runner and menu
 * for each test, and OpenByButton brings up the screen. Results are read from the live state and
 * also from SettingsDB after an Unload, which makes the next Instance read the file again. That
 * second reading is what tells a saved value from one held only in memory.
 */
using GameTools;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>The settings screen opened from the menu's button: its widgets show the stored values and change them.</summary>
public sealed class SettingsScreenTests : GameTest
{
    readonly HeadlessRunner runner;
    readonly MainMenu menu;

    /// <summary>
    /// Settings are dropped and reset before GameBoot.Start, so the boot does not pick up values
    /// left by an earlier test. The menu can be looked up only after the boot has run some frames.
    /// </summary>
    public SettingsScreenTests()
    {
        SettingsDB.Unload();
        PlayerSettings.Reset();
        GameBoot.contentServerSource = GameBoot.ContentServerSource.None;
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        runner = new HeadlessRunner(540, 960, 1f / 60f);
        EngineLoop.renderer = new HeadlessRenderer();
        GameBoot.Start(null);
        runner.Run(3);
        menu = EngineObject.FindObjectOfType<MainMenu>()!;
    }

    /// <summary>
    /// The tests switch the language to English, while the content server test expects Russian
    /// notes at first, so the locale goes back to "ru".
    /// </summary>
    public override void Dispose()
    {
        SettingsDB.Unload();
        PlayerSettings.Reset();
        I18nService.Instance.SwitchLocale("ru");
        base.Dispose();
    }

    /// <summary>
    /// Schedules a click at the button's centre for the next frame and runs until the screen is
    /// active. Rebuild comes first because the click position is taken from the laid-out rectangle.
    /// </summary>
    SettingsScreen OpenByButton()
    {
        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, menu.settingsButton!.GetComponent<RectTransform>()!.screenRect.center);
        Assert.True(runner.RunUntil(() => menu.settingsScreen is { isActiveAndEnabled: true }, 10), "the settings button opened nothing");
        return menu.settingsScreen!;
    }

    [Fact]
    public void TheScreenShowsTheStoredValuesWhenOpened()
    {
        // The values are written before the screen exists for the player, so the widgets can show
        // them only by reading the settings on opening.
        SettingsDB s = SettingsDB.Instance;
        s.currentLocale.Value = "en";
        s.fullScreen.Value = true;
        s.glowStrength.Value = 0.3f;
        s.reducedMotion.Value = true;
        s.musicVolume.Value = 0.4f;
        s.effectsVolume.Value = 0.6f;

        SettingsScreen screen = OpenByButton();

        Assert.Equal((false, true), (screen.russian!.isOn, screen.english!.isOn));
        // noFlashes was not set above, so its toggle shows the default, off.
        Assert.Equal((true, true, false), (screen.fullScreen!.isOn, screen.reducedMotion!.isOn, screen.noFlashes!.isOn));
        Assert.Equal((0.3f, 0.4f, 0.6f), (screen.glow!.value, screen.music!.value, screen.effects!.value));
    }

    [Fact]
    public void WidgetsApplyAtOnceAndBackSavesAndCloses()
    {
        SettingsScreen screen = OpenByButton();
        screen.english!.isOn = true;
        screen.noFlashes!.isOn = true;
        screen.glow!.value = 0f;
        screen.music!.value = 0.2f;

        Assert.Equal("en", I18nService.Instance.Locale);
        Assert.True(PlayerSettings.noFlashes);
        // A strength of 0 leaves no glow to add, so the pass itself is switched off.
        Assert.False(RenderSettings.glowPassOn);
        Assert.Equal(0.2f, SettingsDB.Instance.musicVolume.Value);

        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, screen.back!.GetComponent<RectTransform>()!.screenRect.center);
        runner.Run(2);
        Assert.False(screen.gameObject.activeSelf);

        // Drops the cached settings, so the values below come from the file.
        SettingsDB.Unload();
        SettingsDB s = SettingsDB.Instance;
        Assert.Equal(("en", true, 0f, 0.2f), (s.currentLocale.Value, s.noFlashes.Value, s.glowStrength.Value, s.musicVolume.Value));
    }

    [Fact]
    public void TheContentServerAddressIsTypedCheckedAndKeptForTheNextStart()
    {
        SettingsScreen screen = OpenByButton();
        InputField field = screen.contentServer!;
        Assert.Equal("", field.text);

        // Typed into the field: a final "/" is added, the address saved, the line under it says so.
        UiSystem.Rebuild();
        // The input is laid out by frame: the click at this one, the text two later, Return on the
        // next. Run(5) covers them all, and Return ends the edit.
        int at = runner.input.nextFrame;
        runner.input.Click(at, field.GetComponent<RectTransform>()!.screenRect.center);
        // The leading space is deliberate: the stored address must come out trimmed.
        runner.input.Type(at + 2, " http://127.0.0.1:8080");
        runner.input.Press(at + 3, KeyCode.Return);
        runner.Run(5);
        Assert.False(field.isFocused);
        Assert.Equal("http://127.0.0.1:8080/", field.text);
        Assert.Equal("Сохранено: действует со следующего запуска", screen.contentServerProblem!.text);
        SettingsDB.Unload();
        Assert.Equal("http://127.0.0.1:8080/", SettingsDB.Instance.contentServer.Value);

        // Not http(s): refused, the stored address kept; the note follows a language switch.
        screen.SetContentServer("ftp://example.org/");
        Assert.Equal("Это не адрес http:// или https:// — не сохранено", screen.contentServerProblem.text);
        // The note already on screen must change language without another attempt to save.
        screen.english!.isOn = true;
        Assert.Equal("Not an http:// or https:// address — not saved", screen.contentServerProblem.text);
        Assert.Equal("http://127.0.0.1:8080/", SettingsDB.Instance.contentServer.Value);

        // An empty field clears it.
        screen.SetContentServer("  ");
        Assert.Equal("", field.text);
        SettingsDB.Unload();
        Assert.Null(SettingsDB.Instance.contentServer.Value);
    }
}
