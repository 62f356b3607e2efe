using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.App;

/// <summary>Runs the game in the window until it closes, the game quits or the frame budget is spent.</summary>
internal static class DesktopHost
{
    public static int Run(AppOptions o)
    {
        using DesktopWindow window = DesktopWindow.Open(new DesktopWindowOptions { width = o.width, height = o.height });
        MainMenu.playOnStart = o.play;
        GameBoot.Start(GameBoot.FirstScene(o.scene, o.cdn));
        int frames = window.Run(o.frames ?? -1);
        if (o.screenshot != null)
        {
            string path = Path.GetFullPath(o.screenshot);
            string? dir = Path.GetDirectoryName(path);
            if (dir != null) Directory.CreateDirectory(dir);
            window.renderer.SaveScreenshot(path);
            Console.WriteLine($"saved {path} after {frames} frames");
        }
        return 0;
    }
}
