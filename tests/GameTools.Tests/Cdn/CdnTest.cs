using GameTools.CDN;
using Glowlane.Engine;
using Glowlane.Engine.Tests.Networking;

namespace GameTools.Tests.Cdn;

/// <summary>A fresh runtime on this thread, a loopback CDN the controller points at, and the log lines written.</summary>
public abstract class CdnTest : IDisposable
{
    readonly IsolatedRuntime runtime = new();
    protected readonly LoopbackServer server = new();
    protected readonly LogCapture log = new();

    protected CdnTest()
    {
        EngineLoop.Initialize();
        BunnyCDNController.Settings.LoadUrl = server.baseUrl;
        BunnyCDNController.Settings.StallTimeoutSeconds = 5f;
        BaseCDNController.Instance = null;
        // Offline mode makes no request; a test before may have left it on, as a start that fell back does.
        global::Versioning.VersionManager.ResetOfflineMode();
    }

    /// <summary>Runs frames until <paramref name="task"/> ends and gives its result.</summary>
    protected static T Await<T>(Task<T> task)
    {
        FramePump.Until(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    protected static void Await(Task task)
    {
        FramePump.Until(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        server.Dispose();
        BunnyCDNController.Settings.Reset();
        BaseCDNController.Instance = null;
        global::Versioning.VersionManager.ResetOfflineMode();
        runtime.Dispose();
        Application.persistentDataPath = TestDataRoot.path;
        GC.SuppressFinalize(this);
    }
}
