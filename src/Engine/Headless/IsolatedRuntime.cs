namespace Glowlane.Engine;

/// <summary>
/// A fresh runtime whose persistent data folder is a temporary directory, for one test or tool run.
/// Disposing resets the runtime again, gives back the caller's synchronization context and deletes the folder.
/// </summary>
public sealed class IsolatedRuntime : IDisposable
{
    readonly SynchronizationContext? outerContext = SynchronizationContext.Current;
    bool disposed;

    public IsolatedRuntime(string prefix = "glowlane-test-")
    {
        dataFolder = Directory.CreateTempSubdirectory(prefix).FullName;
        Application.persistentDataPath = dataFolder;
        Debug.CloseLogFile();
        Debug.consoleEnabled = false;
        EngineLoop.Reset();
    }

    /// <summary>The temporary persistent data folder.</summary>
    public string dataFolder { get; }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        EngineLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(outerContext);
        Debug.CloseLogFile();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}
