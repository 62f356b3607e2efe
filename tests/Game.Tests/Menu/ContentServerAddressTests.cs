/*
 * Checks which content server address a start uses, and that an unusable one counts as none. The
 * tests prepare the settings file, and where needed the environment variable, call
 * GameBoot.FirstScene, then read the source and address it left in static state. That state and
 * the variable outlive a test, so the constructor clears settings and address, and Dispose puts
 * everything back.
 */
using GameTools;
using GameTools.CDN;

/// <summary>The content server of a start: the command line's, else the environment's, else the settings screen's.</summary>
public sealed class ContentServerAddressTests : GameTest
{
    /// <summary>
    /// Read before a case overwrites it. Null means unset, and writing null back removes the
    /// variable again.
    /// </summary>
    readonly string? environmentBefore = Environment.GetEnvironmentVariable(BunnyCDNController.Settings.LoadUrlVariable);

    public ContentServerAddressTests()
    {
        SettingsDB.Unload();
        BunnyCDNController.Settings.Reset();
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(BunnyCDNController.Settings.LoadUrlVariable, environmentBefore);
        BunnyCDNController.Settings.Reset();
        GameBoot.contentServerSource = GameBoot.ContentServerSource.None;
        SettingsDB.Unload();
        base.Dispose();
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/", "http://127.0.0.1:2/", "http://127.0.0.1:3/", GameBoot.ContentServerSource.CommandLine, "http://127.0.0.1:1/")]
    [InlineData("http://127.0.0.1:1", null, "http://127.0.0.1:3/", GameBoot.ContentServerSource.CommandLine, "http://127.0.0.1:1/")]
    [InlineData(null, "http://127.0.0.1:2/", "http://127.0.0.1:3/", GameBoot.ContentServerSource.Environment, "http://127.0.0.1:2/")]
    [InlineData(null, null, "http://127.0.0.1:3/", GameBoot.ContentServerSource.Settings, "http://127.0.0.1:3/")]
    [InlineData(null, null, null, GameBoot.ContentServerSource.None, BunnyCDNController.Settings.DefaultLoadUrl)]
    public void TheFirstOfCommandLineEnvironmentAndSettingsIsUsed(string? commandLine, string? environment, string? saved,
        GameBoot.ContentServerSource source, string url)
    {
        Environment.SetEnvironmentVariable(BunnyCDNController.Settings.LoadUrlVariable, environment);
        // Saved and then unloaded, so that FirstScene has to take the address from the file, not
        // from memory.
        SettingsDB.Instance.contentServer.Value = saved;
        SettingsDB.SaveLocally();
        SettingsDB.Unload();

        string? first = GameBoot.FirstScene(null, commandLine);

        Assert.Equal(source, GameBoot.contentServerSource);
        Assert.Equal(url, BunnyCDNController.Settings.LoadUrl);
        // The start-up screen comes first only when one of the three sources gave an address.
        Assert.Equal(source == GameBoot.ContentServerSource.None ? null : GameBoot.StartupScene, first);
    }

    /// <summary>
    /// Raw JSON values, quotes included, as they are pasted into the file.
    /// </summary>
    [Theory]
    [InlineData("\"ftp://example.org/\"")]
    [InlineData("\"not a url\"")]
    [InlineData("\"\"")]
    public void AnAddressInTheFileThatIsNotHttpIsNone(string value)
    {
        // Written before Instance is first used, because the constructor's Unload makes that
        // access load the file.
        File.WriteAllText(Path.Combine(tempDir, SettingsDB.FileName), "{\"contentServer\": " + value + "}");
        Assert.Null(SettingsDB.Instance.contentServer.Value);
        Assert.Null(GameBoot.FirstScene(null, null));
        Assert.Equal(GameBoot.ContentServerSource.None, GameBoot.contentServerSource);
    }
}
