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
            Console.WriteLine(AppOptions.Usage);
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

    static readonly TimeSpan StartupLimit = TimeSpan.FromMinutes(5);

    static int RunHeadless(AppOptions o)
    {
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner(o.width, o.height);
        EngineLoop.renderer = renderer;
        MainMenu.playOnStart = o.play;
        GameBoot.Start(GameBoot.FirstScene(o.scene, o.cdn));
        // The content update waits on the network in real time; the frames it takes do not count.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (StartupScreen.updating && !Application.quitRequested && clock.Elapsed < StartupLimit)
        {
            runner.Run(1);
            Thread.Sleep(1);
        }
        int frames = 0;
        while (!Application.quitRequested && (o.frames == null || frames < o.frames))
        {
            runner.Run(1);
            frames++;
        }
        Console.WriteLine($"ran {frames} frames headless; last frame: {renderer.lastFrame.drawCalls} draw calls, {renderer.lastFrame.instances} instances");
        return 0;
    }
}
