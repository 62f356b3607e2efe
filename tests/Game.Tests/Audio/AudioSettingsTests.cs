/*
 * Checks the volumes that SettingsDB.Instance reports after a settings file is read or saved. The
 * instance is shared between tests, so it is unloaded before and after each one and the next
 * access starts from the file in tempDir.
 */
using GameTools;

/// <summary>The sound volumes in the local settings file: defaults for files written before they existed, values kept in range, and a round trip.</summary>
public sealed class AudioSettingsTests : GameTest
{
    public AudioSettingsTests() => SettingsDB.Unload();

    public override void Dispose()
    {
        SettingsDB.Unload();
        base.Dispose();
    }

    /// <summary>
    /// The first row has no volume keys, so 0.8 and 1 are the defaults. In the last row 1.7 is cut
    /// to 1 and -2 to 0.
    /// </summary>
    [Theory]
    [InlineData("""{"tolerateLocalizationErrors": true, "currentLocale": "en", "assetBundlesLogs": false}""", 0.8f, 1f)]
    [InlineData("""{"currentLocale": "en", "musicVolume": 0.3, "effectsVolume": 0}""", 0.3f, 0f)]
    [InlineData("""{"currentLocale": "en", "musicVolume": 1.7, "effectsVolume": -2}""", 1f, 0f)]
    public void VolumesLoadFromTheFile(string json, float music, float effects)
    {
        File.WriteAllText(Path.Combine(tempDir, SettingsDB.FileName), json);
        SettingsDB s = SettingsDB.Instance;
        Assert.Equal(("en", music, effects), (s.currentLocale.Value, s.musicVolume.Value, s.effectsVolume.Value));
    }

    [Fact]
    public void VolumesSurviveASaveAndARestart()
    {
        SettingsDB.Instance.musicVolume.Value = 0.45f;
        SettingsDB.Instance.effectsVolume.Value = 0.6f;
        SettingsDB.SaveLocally();
        // Without this unload the values would come from memory and say nothing about the file.
        SettingsDB.Unload();
        Assert.Equal((0.45f, 0.6f), (SettingsDB.Instance.musicVolume.Value, SettingsDB.Instance.effectsVolume.Value));
    }
}
