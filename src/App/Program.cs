using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Glowlane: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(AppOptions.Help(BuildListNames()));
            return 0;
        }

        try
        {
            return options.headless ? RunHeadless(options) : DesktopHost.Run(options);
        }
        catch (Exception e) when (e is ContentException or ArgumentException or WindowUnavailableException)
        {
            Console.Error.WriteLine($"Glowlane: {e.Message}");
            return 1;
        }
    }

    /// <summary>Loads the first scene; with --autoplay that is the menu (the bot presses the button of the scene named), else as asked.</summary>
    internal static void Boot(AppOptions o)
    {
        if (o.autoplay) AutoplaySession.SeedLevels(o);
        MainMenu.playOnStart = o.autoplay ? null : o.play;
        if (o.lang != null) GameLanguage.Store(o.lang);
        DebugMenu.openOnStart = o.debugTab;
        GameBoot.Start(GameBoot.FirstScene(o.autoplay ? null : o.scene, o.cdn));
    }

    /// <summary>The scene names of the build list, or none when it cannot be read.</summary>
    static IReadOnlyList<string> BuildListNames()
    {
        try
        {
            Glowlane.Engine.Content.ContentLoader.BuildList.Reload();
            return Glowlane.Engine.Content.ContentLoader.BuildList.entries.Select(e => e.name).ToList();
        }
        catch (ContentException) { return []; }
    }

    /// <summary>When the operating system started this process, in local time (about 10 ms resolution on Linux).</summary>
    internal static DateTime ProcessStartTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.StartTime;
    }

    static readonly TimeSpan StartupLimit = TimeSpan.FromMinutes(5);

    static int RunHeadless(AppOptions o)
    {
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner(o.width, o.height);
        EngineLoop.renderer = renderer;
        AutoplaySession? autoplay = o.autoplay ? new AutoplaySession(o, null) : null;
        Boot(o);
        // The content update waits on the network in real time; the frames it takes do not count.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (StartupScreen.updating && !Application.quitRequested && clock.Elapsed < StartupLimit)
        {
            runner.Run(1);
            Thread.Sleep(1);
        }
        int frames = 0;
        FrameStats? stats = o.stats ? new FrameStats(Console.Out) : null;
        while (!Application.quitRequested && (o.frames == null || frames < o.frames))
        {
            stats?.BeginFrame();
            try { runner.Run(1); }
            finally { stats?.EndFrame(); }
            frames++;
            if (autoplay == null) continue;
            if (autoplay.Tick()) return 0;
            if (autoplay.failure is string failure)
            {
                Console.Error.WriteLine($"Glowlane: {failure}");
                return 1;
            }
        }
        if (autoplay != null) return 0;
        Console.WriteLine($"ran {frames} frames headless; last frame: {renderer.lastFrame.drawCalls} draw calls, {renderer.lastFrame.instances} instances");
        return 0;
    }
}
