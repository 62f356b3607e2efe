/*
 * Checks how SettingsDB loads, falls back to defaults, saves and notifies. The loaded settings are
 * static state shared between tests, so the constructor and Dispose both call Unload, and the
 * first use of Instance in a test loads afresh. A test that needs a settings file must write it
 * before touching Instance. The file lies in a TempDataFolder made for each test.
 */
namespace GameTools.Tests.Data;

public sealed class SettingsDBTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists by the time Unload
    /// is called.
    /// </summary>
    readonly TempDataFolder folder = new();

    public SettingsDBTests() => SettingsDB.Unload();

    public void Dispose()
    {
        SettingsDB.Unload();
        folder.Dispose();
    }

    string SettingsFile => folder.File(SettingsDB.path);

    /// <summary>
    /// Reading Instance is what triggers the load and the writing of the file, so the log capture
    /// has to be open before it.
    /// </summary>
    [Fact]
    public void Without_a_file_the_defaults_are_used_and_written_with_one_plain_line()
    {
        using var log = new LogCapture();
        SettingsDB settings = SettingsDB.Instance;
        Assert.True(settings.tolerateLocalizationErrors);
        Assert.Equal("ru", settings.currentLocale.Value);
        Assert.False(settings.assetBundlesLogs.Value);
        Assert.True(File.Exists(SettingsFile));
        Assert.Empty(log.Errors);
        Assert.Equal(["No settings file yet: wrote the defaults to " + SettingsFile], log.Infos);
        Assert.Same(settings, SettingsDB.instanceCell.Value);
    }

    /// <summary>
    /// Once a file has been read, a missing locale stays null instead of becoming the default "ru",
    /// while tolerateLocalizationErrors is still true. Settings nested inside the unknown property
    /// must not leak out.
    /// </summary>
    [Theory]
    [InlineData("{\"assetBundlesLogs\": true}")]
    [InlineData("{\"assetBundlesLogs\": true, \"extra\": 5}")]
    [InlineData("{\"extra\": \"text\", \"assetBundlesLogs\": true}")]
    [InlineData("{\"extra\": {\"tolerateLocalizationErrors\": false, \"currentLocale\": \"en\"}, \"assetBundlesLogs\": true}")]
    [InlineData("{\"extra\": [{\"assetBundlesLogs\": false}, []], \"assetBundlesLogs\": true}")]
    public void A_file_with_only_the_bundle_log_switch(string json)
    {
        File.WriteAllText(SettingsFile, json);
        SettingsDB settings = SettingsDB.Instance;
        Assert.True(settings.tolerateLocalizationErrors);
        Assert.Null(settings.currentLocale.Value);
        Assert.True(settings.assetBundlesLogs.Value);
    }

    /// <summary>
    /// The whole record falls back: "ru" shows that the defaults replaced the half-read settings,
    /// where a locale merely left unread would be null. The last case is cut off before its value.
    /// </summary>
    [Theory]
    [InlineData("{\"assetBundlesLogs\": 1}")]
    [InlineData("{\"currentLocale\": 5}")]
    [InlineData("{\"currentLocale\": ")]
    public void A_property_of_the_wrong_kind_falls_back_to_the_defaults(string json)
    {
        File.WriteAllText(SettingsFile, json);
        using var log = new LogCapture();
        SettingsDB settings = SettingsDB.Instance;
        Assert.Equal("ru", settings.currentLocale.Value);
        Assert.False(settings.assetBundlesLogs.Value);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Compares the full text, so adding, renaming or reordering a setting means changing this
    /// literal.
    /// </summary>
    [Fact]
    public void Reset_then_save_writes_the_defaults()
    {
        SettingsDB.Reset();
        SettingsDB.SaveLocally();
        Assert.Equal("{\n  \"tolerateLocalizationErrors\": true,\n  \"currentLocale\": \"ru\",\n  \"assetBundlesLogs\": false,\n"
            + "  \"musicVolume\": 0.8,\n  \"effectsVolume\": 1,\n  \"fullScreen\": false,\n  \"glowStrength\": 1,\n"
            + "  \"reducedMotion\": false,\n  \"noFlashes\": false,\n  \"contentServer\": null\n}",
            File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Saved_changes_load_back_and_a_null_locale_is_written_as_null()
    {
        SettingsDB.Instance.currentLocale.Value = null;
        SettingsDB.Instance.tolerateLocalizationErrors = false;
        SettingsDB.SaveLocally();
        Assert.Contains("\"currentLocale\": null", File.ReadAllText(SettingsFile));

        // Without this, Instance would return the object still in memory and the file would not be
        // tested.
        SettingsDB.Unload();
        Assert.Null(SettingsDB.Instance.currentLocale.Value);
        Assert.False(SettingsDB.Instance.tolerateLocalizationErrors);
    }

    /// <summary>
    /// With no file the switch starts as false. Setting false again is silent, the first true
    /// notifies, and the second true is silent; subscribing does not report the current value
    /// either.
    /// </summary>
    [Fact]
    public void Cells_notify_only_on_change()
    {
        var seen = new List<bool>();
        using var sub = SettingsDB.Instance.assetBundlesLogs.ListenUpdates(seen.Add);
        SettingsDB.Instance.assetBundlesLogs.Value = false;
        SettingsDB.Instance.assetBundlesLogs.Value = true;
        SettingsDB.Instance.assetBundlesLogs.Value = true;
        Assert.Equal([true], seen);
    }
}
