using Glowlane.Engine.Desktop;

namespace Glowlane.Render.Tests;

/// <summary>A test that needs a real window: skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopWindow.MissingDisplay() is string why) Skip = why;
    }
}
