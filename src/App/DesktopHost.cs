using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.App;

/// <summary>Runs the game in the window until it closes, the game quits or the frame budget is spent.</summary>
internal static class DesktopHost
{
    public static int Run(AppOptions o)
    {
        // The content boots on a worker while the window opens (see BackgroundBoot). It lays its screens out for the
        // size the window opens at; the first frame takes the window's real size.
        BackgroundBoot boot = BackgroundBoot.Start(() =>
        {
            Screen.SetSize(o.width, o.height);
            AudioMixer.mute = o.mute;
            Program.Boot(o);
        });
        using DesktopWindow window = OpenWindow(o, boot);
        boot.Join();
        window.Attach();
        MixRecording? recording = AudioRecordingOption.Start(o);
        try { return RunAttached(o, window); }
        finally { AudioRecordingOption.Finish(recording); }
    }

    static int RunAttached(AppOptions o, DesktopWindow window)
    {
        AutoplaySession? autoplay = o.autoplay ? new AutoplaySession(o, window.input) : null;
        AutoplayShots? shots = autoplay != null && o.shots != null ? new AutoplayShots(o.shots, autoplay.bot, window.renderer) : null;
        ReplaySession? replay = o.replay != null ? new ReplaySession(o.replay, quitWhenDone: false) : null;
        if (o.reportFirstFrame)
        {
            FirstFrameReport.Run(window);
            return 0;
        }
        if (o.stats) window.stats = new FrameStats(Console.Out);
        int frames;
        try { frames = RunFrames(window, autoplay, shots, replay, o.frames, o.crashTest); }
        catch (Exception e) when (e is not (ContentException or ArgumentException or WindowUnavailableException))
        {
            string line = Program.ReportCrash(e);
            // A player who started the game by hand reads it in the window too, while it still draws.
            if (autoplay == null && o.frames == null) window.ShowMessage(line);
            return Program.CrashExitCode;
        }
        if (o.screenshot != null)
        {
            string path = Path.GetFullPath(o.screenshot);
            string? dir = Path.GetDirectoryName(path);
            if (dir != null) Directory.CreateDirectory(dir);
            window.renderer.SaveScreenshot(path);
            Console.WriteLine($"saved {path} after {frames} frames");
        }
        if (replay?.exitCode is int code) return code;
        return autoplay?.failure == null ? 0 : 1;
    }

    static DesktopWindow OpenWindow(AppOptions o, BackgroundBoot boot)
    {
        try { return DesktopWindow.OpenDetached(new DesktopWindowOptions { width = o.width, height = o.height }); }
        catch
        {
            // Without a window the boot's outcome does not matter, but it must not be cut off halfway.
            boot.Wait();
            throw;
        }
    }

    static int RunFrames(DesktopWindow window, AutoplaySession? autoplay, AutoplayShots? shots, ReplaySession? replay, int? maxFrames, bool crashTest)
    {
        int n = 0;
        while (!window.shouldClose && (maxFrames == null || n < maxFrames))
        {
            window.RunFrame();
            n++;
            if (crashTest) Program.CrashTest(n);
            // Nothing sounds before the menu's backdrop starts its music, a frame later: the device opens once the
            // first frame is on screen instead of before it.
            if (n == 1) window.OpenAudio();
            // A replay that cannot be played closes the window with its reason; one that played stays to be looked at.
            if (replay != null && replay.Tick() is 1) break;
            if (autoplay == null) continue;
            if (autoplay.Tick() || shots?.Tick() == true) break;
            if (autoplay.failure is string failure)
            {
                Console.Error.WriteLine($"Glowlane: {failure}");
                break;
            }
        }
        return n;
    }
}
