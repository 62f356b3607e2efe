namespace Glowlane.Engine.Desktop;

/// <summary>The window could not be opened: no display, no usable GL context, or the renderer's own files did not load.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }

    public WindowUnavailableException(string message, Exception inner) : base(message, inner) { }
}
