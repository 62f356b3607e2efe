using GameTools;

/// <summary>The player's settings: kept in the settings file across a restart, and read by the renderer's glow switch.</summary>
public sealed class PlayerSettingsTests : GameTest
{
    public PlayerSettingsTests()
    {
        SettingsDB.Unload();
        PlayerSettings.Reset();
    }

    public override void Dispose()
    {
        SettingsDB.Unload();
        PlayerSettings.Reset();
        base.Dispose();
    }

    /// <summary>A fresh runtime over the same data folder: the settings file read again and applied, as on a start.</summary>
    static void Restart()
    {
        SettingsDB.Unload();
        PlayerSettings.Reset();
        PlayerSettings.ApplyStored();
    }

    public static TheoryData<string, Action, Func<bool>> Changes => new()
    {
        { "full screen", () => PlayerSettings.SetFullScreen(true), () => Screen.fullScreen && SettingsDB.Instance.fullScreen.Value },
        { "glow", () => PlayerSettings.SetGlowStrength(0.25f), () => RenderSettings.glowStrength == 0.25f },
        { "glow clamped", () => PlayerSettings.SetGlowStrength(3f), () => RenderSettings.glowStrength == 1f },
        { "reduced motion", () => PlayerSettings.SetReducedMotion(true), () => PlayerSettings.reducedMotion && !PlayerSettings.noFlashes },
        { "no flashes", () => PlayerSettings.SetNoFlashes(true), () => PlayerSettings.noFlashes && !PlayerSettings.reducedMotion },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachSettingHoldsAtOnceAndAfterARestart(string name, Action change, Func<bool> holds)
    {
        change();
        Assert.True(holds(), $"{name}: not applied at once");
        Restart();
        Assert.True(holds(), $"{name}: lost by a restart");
    }

    [Fact]
    public void AFileWrittenBeforeTheOptionsLoadsTheirDefaults()
    {
        File.WriteAllText(Path.Combine(tempDir, SettingsDB.FileName), "{\"currentLocale\": \"en\", \"tolerateLocalizationErrors\": true}");
        Restart();
        SettingsDB s = SettingsDB.Instance;
        Assert.Equal("en", s.currentLocale.Value);
        Assert.Equal((false, 1f, false, false), (s.fullScreen.Value, s.glowStrength.Value, s.reducedMotion.Value, s.noFlashes.Value));
        Assert.Equal((false, 1f, false, false), (Screen.fullScreen, RenderSettings.glowStrength, PlayerSettings.reducedMotion, PlayerSettings.noFlashes));
    }

    [Theory]
    // scene intensity, player strength → glow pass runs, glow added
    [InlineData(1f, 1f, true, 1f)]
    [InlineData(1.5f, 0.5f, true, 0.75f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(0f, 1f, false, 0f)]
    [InlineData(1f, -0.5f, false, 0f)]
    public void GlowPassRunsOnlyWhenSomeGlowShows(float intensity, float strength, bool on, float amount)
    {
        RenderSettings.glowIntensity = intensity;
        RenderSettings.glowStrength = strength;
        Assert.Equal((on, amount), (RenderSettings.glowPassOn, RenderSettings.glowAmount));
        // A scene's look is reset on load; the player's strength stays.
        RenderSettings.Reset();
        Assert.Equal(strength, RenderSettings.glowStrength);
    }
}
