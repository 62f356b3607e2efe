namespace Glowlane.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopWindowOptions
{
    public int width = 540;
    public int height = 960;
    public string title = "Glowlane";
    /// <summary>The window's icon, a PNG; null: assets/Icons/glowlane-64.png of the installation. A missing or damaged file leaves the system's icon.</summary>
    public string? iconPath;
    /// <summary>Open without showing the window (tests, screenshots).</summary>
    public bool hidden;
    public bool resizable = true;
    public bool vsync = true;
    public int targetFrameRate = 60;
}
