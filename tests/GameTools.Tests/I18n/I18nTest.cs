using GameTools.I18n;
using Glowlane.Engine;

namespace GameTools.Tests.I18n;

/// <summary>
/// A fresh runtime, settings and localisation service per test. Tables written with <see cref="WriteTable"/>
/// replace the shipped ones for the test; without any, the shipped tables are read.
/// </summary>
public abstract class I18nTest : IDisposable
{
    readonly IsolatedRuntime runtime = new("glowlane-i18n-test-");
    protected readonly LogCapture log;

    protected I18nTest()
    {
        SettingsDB.Reset();
        I18nService.Unload();
        log = new LogCapture();
    }

    string tablesRoot => Path.Combine(runtime.dataFolder, "Resources");

    protected static SettingsDB settings => SettingsDB.Instance;

    protected void WriteTable(string locale, string text)
    {
        Directory.CreateDirectory(Path.Combine(tablesRoot, locale));
        File.WriteAllText(Path.Combine(tablesRoot, locale, "i18n.csv"), text);
        Resources.root = tablesRoot;
    }

    protected void WriteSettings(string json)
    {
        File.WriteAllText(Path.Combine(runtime.dataFolder, SettingsDB.path), json);
        SettingsDB.Unload();
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.RunFrame(1f / 60f);
    }

    public virtual void Dispose()
    {
        log.Dispose();
        I18nService.Unload();
        SettingsDB.Unload();
        Resources.root = null!;
        runtime.Dispose();
        Application.persistentDataPath = TestDataRoot.path;
        GC.SuppressFinalize(this);
    }
}
