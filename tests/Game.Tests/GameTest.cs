/// <summary>A fresh runtime per test, with the persistent data folder in a temporary directory and the default tuning record.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly string tempDir = Directory.CreateTempSubdirectory("glowlane-game-test-").FullName;

    readonly SynchronizationContext? outerContext = SynchronizationContext.Current;

    protected GameTest()
    {
        Application.persistentDataPath = tempDir;
        Debug.CloseLogFile();
        Debug.consoleEnabled = false;
        EngineLoop.Reset();
        GameController.config = new Config { scoreLimits = [3000, 6000, 8500] };
    }

    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) EngineLoop.RunFrame(dt);
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        GameController.config = null!;
        SynchronizationContext.SetSynchronizationContext(outerContext);
        Debug.CloseLogFile();
        try { Directory.Delete(tempDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
