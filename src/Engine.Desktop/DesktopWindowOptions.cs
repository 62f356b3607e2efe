namespace Glowlane.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopWindowOptions
{
    public int width = 540;
    public int height = 960;
    public string title = "Glowlane";
    /// <summary>Open without showing the window (tests, screenshots).</summary>
    public bool hidden;
    public bool resizable = true;
    public bool vsync = true;
    public int targetFrameRate = 60;
}
