/*
 * Checks how SettingsDB is loaded when its file is absent, unreadable as settings, or written from
 * the system's language. Reading SettingsDB.Instance is what triggers the load, and the result
 * stays cached, so the tests call Unload whenever the next read must go back to the file. The
 * first class looks at the log and the file's content, the second at the locale variables. Both
 * work in the data folder that the base class creates for the test.
 */
using GameTools;

/// <summary>The settings file on a first start (none yet) and when it is broken.</summary>
public sealed class FirstStartSettingsTests : GameTest
{
    public FirstStartSettingsTests()
    {
        SettingsDB.Unload();
        // The tests count log entries, so anything logged while the runtime was being set up is
        // dropped first.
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
        // This first read does the work: it finds no file, logs one line and writes the defaults.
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

    /// <summary>
    /// The cases are cut-off JSON, an empty file, white space, and a lone byte order mark.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLocale\": ")]
    [InlineData("")]
    [InlineData(" \n")]
    [InlineData("\uFEFF")]
    public void ABrokenOrBlankFileIsOneErrorLineAndIsLeftAlone(string text)
    {
        // The encoder adds no mark of its own, so the last case writes just the mark in the
        // string. Bytes are compared at the end because reading as text would swallow it.
        File.WriteAllText(file, text, new System.Text.UTF8Encoding(false));

        Assert.Equal("ru", SettingsDB.Instance.currentLocale.Value);

        LogEntry error = Assert.Single(RecentLogs.All());
        Assert.Equal(LogType.Error, error.type);
        Assert.StartsWith($"Failed to load SettingsDB from {file}: ", error.message);
        Assert.DoesNotContain('\n', error.message);
        Assert.Equal(new System.Text.UTF8Encoding(false).GetBytes(text), File.ReadAllBytes(file));
    }
}

/// <summary>The first start's settings file takes the language of the process's locale variables.</summary>
public sealed class FirstStartLanguageTests : GameTest
{
    static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The third case shows the order: "C" in LC_ALL names no language and is passed over, and
    /// LC_MESSAGES then wins over LANG. With none of them set the result is "en".
    /// </summary>
    [Theory]
    [InlineData(null, null, "en_US.UTF-8", "en")]
    [InlineData(null, null, "ru_RU.UTF-8", "ru")]
    [InlineData("C", "ru_RU.UTF-8", "en_US.UTF-8", "ru")]
    [InlineData(null, null, null, "en")]
    public void TheWrittenDefaultsFollowTheSystem(string? all, string? messages, string? lang, string expected)
    {
        string?[] before = Variables.Select(Environment.GetEnvironmentVariable).ToArray();
        string? fixedBefore = GameTools.I18n.SystemLanguage.fixedLanguage;
        try
        {
            // A fixed language would hide the variables, so it is lifted for the test and put back
            // afterwards.
            GameTools.I18n.SystemLanguage.fixedLanguage = null;
            Environment.SetEnvironmentVariable("LC_ALL", all);
            Environment.SetEnvironmentVariable("LC_MESSAGES", messages);
            Environment.SetEnvironmentVariable("LANG", lang);
            SettingsDB.Unload();

            Assert.Equal(expected, SettingsDB.Instance.currentLocale.Value);
            Assert.Contains($"\"currentLocale\": \"{expected}\"", File.ReadAllText(Path.Combine(tempDir, SettingsDB.FileName)));

            // Once written, the choice is the file's: another system language no longer changes it.
            Environment.SetEnvironmentVariable("LC_ALL", expected == "ru" ? "en_US.UTF-8" : "ru_RU.UTF-8");
            SettingsDB.Unload();
            Assert.Equal(expected, SettingsDB.Instance.currentLocale.Value);
        }
        finally
        {
            // The variables belong to the whole process, so they are restored even when an
            // assertion fails. A null value removes a variable that was not set before.
            for (int i = 0; i < Variables.Length; i++) Environment.SetEnvironmentVariable(Variables[i], before[i]);
            GameTools.I18n.SystemLanguage.fixedLanguage = fixedBefore;
            SettingsDB.Unload();
        }
    }
}
