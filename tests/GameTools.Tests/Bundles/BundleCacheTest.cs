using Glowlane.Engine;
using Glowlane.Engine.Tests.Networking;

namespace GameTools.Tests.Bundles;

/// <summary>A fresh runtime on this thread with an empty temporary persistent folder, and the log lines written.</summary>
public abstract class BundleCacheTest : IDisposable
{
    readonly IsolatedRuntime runtime = new();
    protected readonly LogCapture log = new();

    protected BundleCacheTest() => EngineLoop.Initialize();

    protected string CacheFolder => Path.Combine(runtime.dataFolder, "AssetBundles");

    protected string CacheFile(string name) => Path.Combine(CacheFolder, name);

    /// <summary>Runs frames until <paramref name="task"/> ends.</summary>
    protected static void Await(Task task)
    {
        FramePump.Until(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Puts files straight into the cache folder, bypassing the code under test.</summary>
    protected void Plant(string name, byte[] bytes)
    {
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllBytes(CacheFile(name), bytes);
    }

    /// <summary>Runs frames until the manifest write that was started without waiting has reached the disk.</summary>
    protected void AwaitManifestFile(byte[] expected) =>
        FramePump.Until(() => File.Exists(CacheFile("AppManifest")) && ReadShared(CacheFile("AppManifest")).SequenceEqual(expected));

    static byte[] ReadShared(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (IOException) { return []; }
    }

    public void Dispose()
    {
        log.Dispose();
        runtime.Dispose();
        Application.persistentDataPath = TestDataRoot.path;
        GC.SuppressFinalize(this);
    }
}
