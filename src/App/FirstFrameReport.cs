using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.App;

/// <summary>
/// <c>--report-first-frame</c>: runs the first frame and prints <c>first_frame_ms=N presented_ms=P</c>, both in wall time
/// since the operating system started the process: N once the whole frame is done (its end-of-frame work included: the
/// menu's backdrop scene loads there), P once the renderer returned from drawing and presenting it. Stands in for the
/// renderer during that frame to see the moment.
/// </summary>
internal sealed class FirstFrameReport(IFrameRenderer inner) : IFrameRenderer
{
    DateTime presented;

    public void Render()
    {
        inner.Render();
        presented = DateTime.Now;
    }

    public static void Run(DesktopWindow window)
    {
        var probe = new FirstFrameReport(window.renderer);
        EngineLoop.renderer = probe;
        try { window.RunFrame(); }
        finally { if (EngineLoop.renderer == probe) EngineLoop.renderer = window.renderer; }
        DateTime done = DateTime.Now;
        DateTime start = Program.ProcessStartTime();
        Console.WriteLine($"first_frame_ms={(done - start).TotalMilliseconds:F0} presented_ms={(probe.presented - start).TotalMilliseconds:F0}");
    }
}
