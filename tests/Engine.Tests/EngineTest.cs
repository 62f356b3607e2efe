using Glowlane.Engine;

namespace Glowlane.Engine.Tests;

/// <summary>A fresh runtime per test, with the persistent data folder in a temporary directory.</summary>
public abstract class EngineTest : IDisposable
{
    readonly IsolatedRuntime runtime = new();

    protected string tempDir => runtime.dataFolder;

    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) EngineLoop.RunFrame(dt);
    }

    public virtual void Dispose()
    {
        runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
