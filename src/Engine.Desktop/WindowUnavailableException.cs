namespace Glowlane.Engine.Desktop;

/// <summary>The window could not be opened: no display, or no usable GL context.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
