using CdnServer;
using GameTools.CDN;
using Glowlane.Engine;

namespace GameTools.Tests.Cdn;

/// <summary>
/// A fresh runtime and a local CDN (<see cref="CdnServerHost"/>) serving a temporary folder that the controller
/// points at; no master or game configuration installed.
/// </summary>
public abstract class LocalCdnTest : CdnTest
{
    protected readonly string cdnRoot = Path.Combine(Path.GetTempPath(), "glowlane-cdn-" + Guid.NewGuid().ToString("N"));
    protected readonly CdnServerHost cdn;

    protected LocalCdnTest()
    {
        Directory.CreateDirectory(cdnRoot);
        // Started off the main thread, so the host's start-up does not wait on the engine's frame context.
        cdn = Task.Run(() => CdnServerHost.StartAsync(cdnRoot)).GetAwaiter().GetResult();
        BunnyCDNController.Settings.LoadUrl = cdn.address;
        MasterConfig.instance = null;
        AppData.Instance = null;
    }

    /// <summary>Puts a file on the CDN at <paramref name="path"/>.</summary>
    protected void Publish(string path, byte[] bytes)
    {
        string file = Path.Combine(cdnRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public override void Dispose()
    {
        Task.Run(() => cdn.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try { Directory.Delete(cdnRoot, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }
}
