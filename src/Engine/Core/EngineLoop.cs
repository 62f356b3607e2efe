namespace Glowlane.Engine;

/// <summary>What draws a frame: the window backend, or the headless counter.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws everything the render model holds for this frame.</summary>
    void Render();
}

/// <summary>
/// The frame: input → starts and tickers → updates → routines and awaited continuations →
/// late updates → rendering → end of frame (end-of-frame waits, deferred destroys, scene switches).
/// </summary>
public static class EngineLoop
{
    internal static MainThreadContext context = new();
    internal static bool inEndOfFrame;

    public static IFrameRenderer? renderer { get; set; }

    /// <summary>Raised after late updates, before rendering (cameras and UI lay themselves out here).</summary>
    public static event Action? beforeRender;

    /// <summary>Bumped by every <see cref="Reset"/>: services that hook into the frame compare it to know they must hook in again.</summary>
    public static int generation { get; private set; }

    /// <summary>Frames run so far by this runtime.</summary>
    public static int frameIndex => Time.frameCount;

    /// <summary>Makes the calling thread the main thread and installs its synchronization context.</summary>
    public static void Initialize()
    {
        context.BindToCurrentThread();
    }

    /// <summary>Runs one whole frame that advances time by <paramref name="deltaTime"/> seconds (before the time scale).</summary>
    public static void RunFrame(float deltaTime)
    {
        if (SynchronizationContext.Current != context) context.BindToCurrentThread();

        Time.BeginFrame(deltaTime);
        context.BeginFrame();
        Input.BeginFrame();

        World.RunPendingStarts();
        FrameTickers.TickAll(Time.deltaTime, Time.unscaledDeltaTime);
        World.updates.Walk(static b => b.Update(), World.ReadyForUpdate);

        RoutineRunner.ResumeAll();
        GameTimers.RunDue();
        context.RunReady();
        World.RunPendingStarts();

        World.lateUpdates.Walk(static b => b.LateUpdate(), World.ReadyForUpdate);

        beforeRender?.Invoke();
        renderer?.Render();

        inEndOfFrame = true;
        try
        {
            RoutineRunner.ResumeEndOfFrame();
            GameTimers.RunEndOfFrame();
            World.ProcessDestroys();
            SceneManager.ProcessPendingLoad();
        }
        finally { inEndOfFrame = false; }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public static bool RunUntil(Func<bool> done, int maxFrames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            RunFrame(deltaTime);
        }
        return done();
    }

    /// <summary>Destroys every object and forgets all state: a fresh runtime (tests, or a new boot).</summary>
    public static void Reset()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        World.Reset();
        RoutineRunner.Reset();
        GameTimers.Clear();
        FrameTickers.Clear();
        // Continuations of the old runtime (a task finishing on another thread later) post to the old
        // context and are dropped with it instead of running inside the fresh runtime.
        context.Clear();
        context = new MainThreadContext();
        SceneManager.Reset();
        Resources.ClearCache();
        Time.Reset();
        Input.Reset();
        Application.ResetQuit();
        UI.UiSystem.drawList.Clear();
        RenderSettings.Reset();
        RenderPipeline.afterOpaque.Clear();
        Graphics.ClearQueue();
        renderer = null;
        beforeRender = null;
        generation++;
    }
}
