namespace CdnServer;

/// <summary>What the server does wrong on a path.</summary>
public enum CdnFaultKind
{
    /// <summary>Answer a status code with a short body instead of the file.</summary>
    Fail,
    /// <summary>Send the headers, then nothing until the client gives up or the server stops.</summary>
    Stall,
    /// <summary>Declare the full length of the answer (the file or the ranges asked), send about half, then abort the connection.</summary>
    Cut,
    /// <summary>Send the file's first half as a complete, shorter response.</summary>
    Truncate,
    /// <summary>Send the file (or the ranges asked) with every 16th byte of the file flipped.</summary>
    Corrupt,
    /// <summary>Claim and stream a body of a given length without reading any file.</summary>
    Oversize,
    /// <summary>Answer a Range request with 200 and the whole file, as a server without range support does.</summary>
    IgnoreRange,
    /// <summary>Answer as if the file had just been replaced: a new ETag and Last-Modified on every answer, so If-Range never holds.</summary>
    ChangedETag,
    /// <summary>Answer every Range request with 416 Range Not Satisfiable.</summary>
    RefuseRange,
    /// <summary>Send the answer at a pace of the argument's bytes per second.</summary>
    Slow,
}

/// <summary>A fault on one path: its kind and its argument (the status of Fail, the length of Oversize, the pace of Slow).</summary>
public readonly record struct CdnFault(CdnFaultKind kind, long argument = 0);
