using GameTools.AssetBundles;
using GameTools.Tests.Configs;
using Glowlane.Engine;
using Versioning;

namespace GameTools.Tests.Bundles;

/// <summary>
/// A loopback CDN, a temporary data folder and a clean bundle service: no manifest, nothing loading, no bundle in
/// memory, online mode. Bundles are small real ones made by the engine's writer.
/// </summary>
public abstract class BundleServiceTest : ConfigTest
{
    protected static readonly string Platform = PlatformKeys.Current.ToString();

    protected BundleServiceTest()
    {
        AssetBundleService.ResetState();
        VersionManager.ResetOfflineMode();
        SettingsDB.Reset();
    }

    /// <summary>
    /// Makes the test method's thread the engine's main thread. xunit runs the method under a context of its own,
    /// not the one the constructor bound, and library routines must resume on the engine's context.
    /// </summary>
    protected static void OnMainThread() => EngineLoop.Initialize();

    /// <summary>
    /// A real file server over <paramref name="root"/>; each request is a line in <paramref name="requests"/>. Started and
    /// stopped on the thread pool, so that none of the host's continuations wait for the engine's context, which the
    /// blocked test thread would never run.
    /// </summary>
    protected static CdnServer.CdnServerHost StartCdn(string root, StringWriter? requests = null) =>
        Task.Run(() => CdnServer.CdnServerHost.StartAsync(root, log: requests == null ? null : TextWriter.Synchronized(requests))).GetAwaiter().GetResult();

    protected static void StopCdn(CdnServer.CdnServerHost cdn) => Task.Run(() => cdn.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    protected static string CdnPath(string bundleId) => "1.0.21/" + Platform + "/" + bundleId;

    /// <summary>A bundle holding one text asset "Texts/{name}" and a template "Things/Box" with a camera on it.</summary>
    protected static byte[] MakeBundle(string name, string text = "hello")
    {
        var writer = new AssetBundleWriter(name);
        writer.AddText("Texts/" + name, text);
        writer.AddContent("Things/Box", """{"name": "Box", "components": [{"type": "Camera"}]}""");
        return writer.ToBytes();
    }

    protected static BundleManifest Entry(string name, byte[] bytes) => new(name)
    {
        hash = BundleHash.Of(bytes),
        resources =
        {
            ["text"] = new ResourceId("Texts/" + name, "TextAsset"),
            ["box"] = new ResourceId("Things/Box", "GameObject"),
            ["ghost"] = new ResourceId("Things/Missing", "GameObject"),
        },
    };

    /// <summary>Serves the bundles on the CDN and installs a manifest listing them; gives the manifest.</summary>
    protected AppManifest Publish(params (string name, byte[] bytes)[] bundles)
    {
        OnMainThread();
        var manifest = new AppManifest();
        foreach ((string name, byte[] bytes) in bundles)
        {
            server.File(CdnPath(name), bytes);
            manifest.bundlesManifests.Add(Entry(name, bytes));
        }
        AssetBundleService.SetAppManifest(manifest);
        return manifest;
    }

    /// <summary>The static state a new process starts with, on this thread; in offline mode with <paramref name="offline"/>.</summary>
    protected static void FreshProcess(bool offline = false)
    {
        OnMainThread();
        MasterConfig.instance = null;
        AppData.Instance = null;
        AssetBundleService.ResetState();
        VersionManager.ResetOfflineMode();
        if (offline) VersionManager.ActivateOfflineMode();
    }

    /// <summary>One whole content start as a fresh process makes it (see <see cref="ContentStartup"/>); its line.</summary>
    protected static string StartContent(bool offline = false)
    {
        FreshProcess(offline);
        var start = new ContentStartup();
        Await(start.Run());
        return start.outcome!;
    }

    protected static T Done<T>(T request) where T : LoadRequest
    {
        Glowlane.Engine.Tests.Networking.FramePump.Until(request.IsDone);
        return request;
    }

    protected static string CachedFile(string bundleId) => SimpleCache.BundleCachePath + bundleId;

    protected int Requests(string path) => server.requested.Count(p => p == path);

    protected static bool InMemory(string bundleId) => AssetBundleService.GetLoadedBundle(bundleId) != null;
}
