namespace Glowlane.Engine.UI;

/// <summary>The UI of the frame: canvases lay out and fill <see cref="drawList"/> before rendering.</summary>
public static class UiSystem
{
    /// <summary>What the canvases want drawn this frame, back to front; the backend draws it over the 3D image.</summary>
    public static readonly UiDrawList drawList = new();
}
