using GameTools;

/// <summary>The settings file on a first start (none yet) and when it is broken.</summary>
public sealed class FirstStartSettingsTests : GameTest
{
    public FirstStartSettingsTests()
    {
        SettingsDB.Unload();
        Debug.ClearRecent();
    }

    public override void Dispose()
    {
        SettingsDB.Unload();
        base.Dispose();
    }

    string file => Path.Combine(tempDir, SettingsDB.FileName);

    [Fact]
    public void WithoutAFileOnePlainLineIsLoggedAndTheDefaultsAreWritten()
    {
        Assert.Equal("ru", SettingsDB.Instance.currentLocale.Value);

        LogEntry line = Assert.Single(RecentLogs.All());
        Assert.Equal(LogType.Log, line.type);
        Assert.Contains(file, line.message);
        Assert.DoesNotContain('\n', line.message);
        Assert.Equal(RecordIO.ToJsonText(SettingsDB.Default(), indented: true), File.ReadAllText(file));

        // The written file reads back without a word.
        SettingsDB.Unload();
        Debug.ClearRecent();
        Assert.Equal("ru", SettingsDB.Instance.currentLocale.Value);
        Assert.Empty(RecentLogs.All());
    }

    [Theory]
    [InlineData("{\"currentLocale\": ")]
    [InlineData("")]
    [InlineData(" \n")]
    [InlineData("\uFEFF")]
    public void ABrokenOrBlankFileIsOneErrorLineAndIsLeftAlone(string text)
    {
        File.WriteAllText(file, text, new System.Text.UTF8Encoding(false));

        Assert.Equal("ru", SettingsDB.Instance.currentLocale.Value);

        LogEntry error = Assert.Single(RecentLogs.All());
        Assert.Equal(LogType.Error, error.type);
        Assert.StartsWith($"Failed to load SettingsDB from {file}: ", error.message);
        Assert.DoesNotContain('\n', error.message);
        Assert.Equal(new System.Text.UTF8Encoding(false).GetBytes(text), File.ReadAllBytes(file));
    }
}
