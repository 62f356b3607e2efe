/*
 * Checks the ServerEngine layer against the engine beneath it: awaiting Frame.one follows the
 * engine's frames, and the paths agree. The engine loop is static, so the constructor resets and
 * initialises it for each test, and Dispose resets it again and clears the thread's
 * synchronization context.
 */
using Glowlane.Engine;

namespace GameTools.Tests.Shim;

public sealed class ShimTests : IDisposable
{
    public ShimTests()
    {
        EngineLoop.Reset();
        EngineLoop.Initialize();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(null);
    }

    [Fact]
    public void Frame_one_resumes_at_each_following_frame()
    {
        var frames = new List<int>();
        async Task Run()
        {
            frames.Add(Time.frameCount);
            await ServerEngine.Frame.one;
            frames.Add(Time.frameCount);
            await ServerEngine.Frame.one;
            frames.Add(Time.frameCount);
        }

        // Run goes synchronously as far as its first await, so 0 is recorded before any frame; the
        // later entries need the loop to resume it.
        Task task = Run();
        for (int i = 0; i < 3; i++) EngineLoop.RunFrame(1f / 60f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal([0, 1, 2], frames);
    }

    [Fact]
    public void Paths_and_time_come_from_the_engine()
    {
        using var folder = new TempDataFolder();
        Assert.Equal(folder.path, ServerEngine.Application.persistentDataPath);
        Assert.Equal(Application.dataPath, ServerEngine.Application.dataPath);
        Assert.False(ServerEngine.Application.isEditor);
        Assert.Equal(DateTimeKind.Utc, ServerEngine.Time.now.Kind);
    }
}
