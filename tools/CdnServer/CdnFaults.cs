using System.Collections.Concurrent;

namespace CdnServer;

/// <summary>
/// The faults a <see cref="CdnServerHost"/> injects, by request path (without the leading "/"). Safe to change while
/// the server runs. A fault set with a count applies to that many requests, then the path is served normally.
/// </summary>
public sealed class CdnFaults
{
    readonly ConcurrentDictionary<string, Entry> byPath = new(StringComparer.Ordinal);

    public const string Usage =
        "  --fail PATH=STATUS   answer STATUS with a short body\n" +
        "  --stall PATH         send the headers, then nothing\n" +
        "  --cut PATH           declare the full length, send about half, abort the connection\n" +
        "  --corrupt PATH       flip every 16th byte of what is sent\n" +
        "  --no-range PATH      answer Range requests with 200 and the whole file\n" +
        "  --changed-etag PATH  a new ETag on every answer (If-Range never holds)\n" +
        "  --refuse-range PATH  answer Range requests with 416\n" +
        "  --slow PATH=BYTES    send BYTES per second";

    /// <summary>Sets <paramref name="fault"/> on <paramref name="path"/>, for the next <paramref name="times"/> requests (0: until cleared).</summary>
    public void Set(string path, CdnFault fault, int times = 0) => byPath[Normalise(path)] = new Entry(fault, times);

    public void Fail(string path, int status, int times = 0) => Set(path, new CdnFault(CdnFaultKind.Fail, status), times);
    public void Stall(string path, int times = 0) => Set(path, new CdnFault(CdnFaultKind.Stall), times);
    public void Cut(string path, int times = 0) => Set(path, new CdnFault(CdnFaultKind.Cut), times);
    public void Truncate(string path, int times = 0) => Set(path, new CdnFault(CdnFaultKind.Truncate), times);
    public void Corrupt(string path, int times = 0) => Set(path, new CdnFault(CdnFaultKind.Corrupt), times);
    public void Oversize(string path, long length) => Set(path, new CdnFault(CdnFaultKind.Oversize, length));
    public void IgnoreRange(string path, int times = 0) => Set(path, new CdnFault(CdnFaultKind.IgnoreRange), times);
    public void ChangeETag(string path, int times = 0) => Set(path, new CdnFault(CdnFaultKind.ChangedETag), times);
    public void RefuseRange(string path, int times = 0) => Set(path, new CdnFault(CdnFaultKind.RefuseRange), times);
    public void Slow(string path, long bytesPerSecond, int times = 0) => Set(path, new CdnFault(CdnFaultKind.Slow, bytesPerSecond), times);

    /// <summary>Serves <paramref name="path"/> normally again.</summary>
    public void Clear(string path) => byPath.TryRemove(Normalise(path), out _);

    public void ClearAll() => byPath.Clear();

    /// <summary>The fault on <paramref name="path"/>, counting this request against a limited one.</summary>
    public bool TryGet(string path, out CdnFault fault)
    {
        fault = default;
        string key = Normalise(path);
        if (!byPath.TryGetValue(key, out Entry? entry)) return false;
        if (entry.limited)
        {
            int left = Interlocked.Decrement(ref entry.left);
            if (left <= 0) byPath.TryRemove(new KeyValuePair<string, Entry>(key, entry));
            if (left < 0) return false;
        }
        fault = entry.fault;
        return true;
    }

    /// <summary>
    /// Applies one command-line option (see <see cref="Usage"/>) with its value; false with a reason
    /// when the option is not a fault option or the value is malformed.
    /// </summary>
    public bool TryAddOption(string option, string value, out string? error)
    {
        error = null;
        switch (option)
        {
            case "--fail":
                if (!TrySplit(value, out string path, out long status) || status is < 200 or > 599)
                {
                    error = $"--fail wants PATH=STATUS with a status from 200 to 599, not \"{value}\"";
                    return false;
                }
                Fail(path, (int)status);
                return true;
            case "--slow":
                if (!TrySplit(value, out path, out long pace) || pace < 1)
                {
                    error = $"--slow wants PATH=BYTES with at least 1 byte per second, not \"{value}\"";
                    return false;
                }
                Slow(path, pace);
                return true;
            case "--stall": Stall(value); return true;
            case "--cut": Cut(value); return true;
            case "--corrupt": Corrupt(value); return true;
            case "--no-range": IgnoreRange(value); return true;
            case "--changed-etag": ChangeETag(value); return true;
            case "--refuse-range": RefuseRange(value); return true;
            default:
                error = "unknown option " + option;
                return false;
        }
    }

    /// <summary>The options <see cref="TryAddOption"/> takes.</summary>
    public static bool IsOption(string option) =>
        option is "--fail" or "--stall" or "--cut" or "--corrupt" or "--no-range" or "--changed-etag" or "--refuse-range" or "--slow";

    static bool TrySplit(string value, out string path, out long number)
    {
        int eq = value.LastIndexOf('=');
        path = eq > 0 ? value[..eq] : "";
        number = 0;
        return eq > 0 && long.TryParse(value.AsSpan(eq + 1), out number);
    }

    static string Normalise(string path) => path.TrimStart('/');

    sealed class Entry(CdnFault fault, int times)
    {
        public readonly CdnFault fault = fault;
        public readonly bool limited = times > 0;
        public int left = times;
    }
}
