using System.Collections.Concurrent;

namespace CdnServer;

/// <summary>
/// The faults a <see cref="CdnServerHost"/> injects, one per path (the request path without the leading "/").
/// Thread-safe; changes apply to the next request.
/// </summary>
public sealed class CdnFaults
{
    readonly ConcurrentDictionary<string, CdnFault> byPath = new(StringComparer.Ordinal);

    public const string Usage =
        "  --fail PATH=STATUS   answer STATUS with a short body\n" +
        "  --stall PATH         send the headers, then nothing\n" +
        "  --cut PATH           declare the full length, send about half, abort the connection";

    public void Set(string path, CdnFault fault) => byPath[Normalise(path)] = fault;

    public void Fail(string path, int status) => Set(path, new CdnFault(CdnFaultKind.Fail, status));
    public void Stall(string path) => Set(path, new CdnFault(CdnFaultKind.Stall));
    public void Cut(string path) => Set(path, new CdnFault(CdnFaultKind.Cut));
    public void Truncate(string path) => Set(path, new CdnFault(CdnFaultKind.Truncate));
    public void Corrupt(string path) => Set(path, new CdnFault(CdnFaultKind.Corrupt));
    public void Oversize(string path, long length) => Set(path, new CdnFault(CdnFaultKind.Oversize, length));

    /// <summary>Serves <paramref name="path"/> normally again.</summary>
    public void Clear(string path) => byPath.TryRemove(Normalise(path), out _);

    public void ClearAll() => byPath.Clear();

    public bool TryGet(string path, out CdnFault fault) => byPath.TryGetValue(Normalise(path), out fault);

    /// <summary>
    /// Applies one command-line option ("--fail", "--stall", "--cut") with its value; false with a reason
    /// when the option is not a fault option or the value is malformed.
    /// </summary>
    public bool TryAddOption(string option, string value, out string? error)
    {
        error = null;
        switch (option)
        {
            case "--fail":
                int eq = value.LastIndexOf('=');
                if (eq <= 0 || !int.TryParse(value.AsSpan(eq + 1), out int status) || status is < 200 or > 599)
                {
                    error = $"--fail wants PATH=STATUS with a status from 200 to 599, not \"{value}\"";
                    return false;
                }
                Fail(value[..eq], status);
                return true;
            case "--stall": Stall(value); return true;
            case "--cut": Cut(value); return true;
            default:
                error = "unknown option " + option;
                return false;
        }
    }

    static string Normalise(string path) => path.TrimStart('/');
}
