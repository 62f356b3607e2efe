namespace CdnServer;

/// <summary>What the server does wrong on a path.</summary>
public enum CdnFaultKind
{
    /// <summary>Answer a status code with a short body instead of the file.</summary>
    Fail,
    /// <summary>Send the headers, then nothing until the client gives up or the server stops.</summary>
    Stall,
    /// <summary>Declare the full Content-Length, send about half the body, then abort the connection.</summary>
    Cut,
    /// <summary>Send the file's first half as a complete, shorter response.</summary>
    Truncate,
    /// <summary>Send the whole file with some bytes flipped.</summary>
    Corrupt,
    /// <summary>Claim and stream a body of a given length without reading any file.</summary>
    Oversize,
}

/// <summary>A fault on one path: its kind and its argument (the status of Fail, the length of Oversize).</summary>
public readonly record struct CdnFault(CdnFaultKind kind, long argument = 0);
