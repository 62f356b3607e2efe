using Glowlane.Engine;

namespace Glowlane.Engine.Tests;

/// <summary>A fresh runtime per test, with the persistent data folder in a temporary directory.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string tempDir = Directory.CreateTempSubdirectory("glowlane-test-").FullName;

    readonly SynchronizationContext? outerContext = SynchronizationContext.Current;

    protected EngineTest()
    {
        Application.persistentDataPath = tempDir;
        Debug.CloseLogFile();
        Debug.consoleEnabled = false;
        EngineLoop.Reset();
    }

    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) EngineLoop.RunFrame(dt);
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(outerContext);
        Debug.CloseLogFile();
        try { Directory.Delete(tempDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
