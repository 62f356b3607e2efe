namespace Glowlane.Engine;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>The whole body arrived with a 2xx response code.</summary>
    Success,
    /// <summary>No complete response: refused, cut, timed out or aborted.</summary>
    ConnectionError,
    /// <summary>A complete response whose code is outside 200 … 299.</summary>
    ProtocolError,
}
