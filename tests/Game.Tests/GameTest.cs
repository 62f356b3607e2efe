/// <summary>A fresh runtime per test, with the persistent data folder in a temporary directory, the default tuning record and the shared random source reseeded.</summary>
public abstract class GameTest : IDisposable
{
    readonly IsolatedRuntime runtime = new("glowlane-game-test-");

    protected GameTest()
    {
        GameController.config = new Config { scoreLimits = [3000, 6000, 8500] };
        // Settings come from this test's own data folder, as on a fresh install, whatever an earlier test stored.
        GameTools.SettingsDB.Unload();
        // The same random levels and spawns whatever ran before: a test that fails, fails every time.
        SeededRandom.ReseedShared(1);
    }

    protected string tempDir => runtime.dataFolder;

    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) EngineLoop.RunFrame(dt);
    }

    public virtual void Dispose()
    {
        runtime.Dispose();
        GameController.config = null!;
        GC.SuppressFinalize(this);
    }
}
