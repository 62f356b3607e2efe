using CdnServer;
using ContentBuilder;
using Glowlane.Engine;
using Glowlane.Engine.Content;

namespace Glowlane.FrameBench;

/// <summary>
/// The bonus scene as a player gets it: the repository's content built by the content builder into a temporary CDN
/// folder, served on loopback by the in-process CdnServer, and installed by the game's start-up screen before the menu
/// opens. Disposing stops the server, deletes the folder and puts the content library's state back as a new process has it.
/// </summary>
public sealed class BonusContent : IDisposable
{
    static readonly TimeSpan BootLimit = TimeSpan.FromSeconds(120);
    readonly string root;
    readonly CdnServerHost server;

    BonusContent(string root, CdnServerHost server)
    {
        this.root = root;
        this.server = server;
    }

    public static BonusContent Start()
    {
        string root = Directory.CreateTempSubdirectory("glowlane-bench-cdn-").FullName;
        try
        {
            ContentBuild.Run(new BuildOptions { outDir = root, assetsDir = RepoAssets() });
            // Started on the thread pool: the server's continuations must not wait for the engine's context.
            CdnServerHost server = Task.Run(() => CdnServerHost.StartAsync(root)).GetAwaiter().GetResult();
            return new BonusContent(root, server);
        }
        catch
        {
            Directory.Delete(root, recursive: true);
            throw;
        }
    }

    /// <summary>Starts the game on its start-up screen against the server and runs real-time frames until the menu is up.</summary>
    public void Boot(HeadlessRunner runner)
    {
        if (GameBoot.FirstScene(null, server.address) != GameBoot.StartupScene) throw new BenchException("the game does not open its start-up screen");
        GameBoot.Start(GameBoot.StartupScene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The update runs on the network in real time: frames with a short sleep until it is done and the menu is up.
        while (StartupScreen.updating || SceneManager.GetActiveScene().buildIndex != MainMenu.DefaultScene || MainMenu.FindBonusBundle() == null)
        {
            if (clock.Elapsed > BootLimit) throw new BenchException($"the start-up screen did not open the menu with the bonus scene in {BootLimit.TotalSeconds} s");
            EngineLoop.RunFrame(runner.step);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Action<string> report = StartupScreen.report;
        GameBoot.ResetContentState();
        StartupScreen.report = report;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static string RepoAssets()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return Path.Combine(dir, "assets");
        throw new BenchException("the bench runs outside the repository: no assets to build the bonus scene from");
    }
}
