namespace Glowlane.Engine;

/// <summary>Size of the drawing surface in pixels, kept current by the backend.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;
    public static float dpi => 96f;
    public static bool fullScreen { get; set; }

    /// <summary>Raised after the size changed (window resized or full screen toggled).</summary>
    public static event Action? resized;

    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || (w == width && h == height)) return;
        width = w;
        height = h;
        resized?.Invoke();
    }
}
