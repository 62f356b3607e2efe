using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.App;

/// <summary>Runs the game in the window until it closes, the game quits or the frame budget is spent.</summary>
internal static class DesktopHost
{
    public static int Run(AppOptions o)
    {
        using DesktopWindow window = DesktopWindow.Open(new DesktopWindowOptions { width = o.width, height = o.height });
        AudioMixer.mute = o.mute;
        AutoplaySession? autoplay = o.autoplay ? new AutoplaySession(o, Input.inputSource) : null;
        Program.Boot(o);
        if (o.reportFirstFrame)
        {
            // The renderer presents inside the frame: once it returns, the first frame is on screen.
            window.RunFrame();
            Console.WriteLine($"first_frame_ms={Program.MillisecondsSinceProcessStart():F0}");
            return 0;
        }
        if (o.stats) window.stats = new FrameStats(Console.Out);
        int frames = autoplay == null ? window.Run(o.frames ?? -1) : RunAutoplay(window, autoplay, o.frames);
        if (o.screenshot != null)
        {
            string path = Path.GetFullPath(o.screenshot);
            string? dir = Path.GetDirectoryName(path);
            if (dir != null) Directory.CreateDirectory(dir);
            window.renderer.SaveScreenshot(path);
            Console.WriteLine($"saved {path} after {frames} frames");
        }
        return autoplay?.failure == null ? 0 : 1;
    }

    static int RunAutoplay(DesktopWindow window, AutoplaySession autoplay, int? maxFrames)
    {
        int n = 0;
        while (!window.shouldClose && (maxFrames == null || n < maxFrames))
        {
            window.RunFrame();
            n++;
            if (autoplay.Tick()) break;
            if (autoplay.failure is string failure)
            {
                Console.Error.WriteLine($"Glowlane: {failure}");
                break;
            }
        }
        return n;
    }
}
