using System.Globalization;

namespace CdnServer;

/// <summary>A byte range of a file, both ends included.</summary>
public readonly record struct ByteRange(long from, long to)
{
    public long length => to - from + 1;
}

/// <summary>What a Range header asks of a file of a given length.</summary>
public enum RangeAsk { Whole, Ranges, Unsatisfiable }

/// <summary>Reads "Range: bytes=a-b, c-, -n" against a file's length.</summary>
public static class ByteRanges
{
    /// <summary>More ranges than this in one request are answered with the whole file.</summary>
    public const int MaxRanges = 64;

    /// <summary>
    /// The ranges <paramref name="header"/> asks of a file of <paramref name="length"/> bytes, clipped to the file,
    /// in the order asked. A missing or malformed header (or too many ranges) asks for the whole file; ranges that
    /// all start past the end cannot be satisfied.
    /// </summary>
    public static RangeAsk Parse(string? header, long length, out List<ByteRange> ranges)
    {
        ranges = [];
        if (string.IsNullOrWhiteSpace(header)) return RangeAsk.Whole;
        string h = header.Trim();
        if (!h.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return RangeAsk.Whole;
        string[] parts = h[6..].Split(',');
        if (parts.Length > MaxRanges) return RangeAsk.Whole;
        bool anyValid = false;
        foreach (string raw in parts)
        {
            string part = raw.Trim();
            int dash = part.IndexOf('-');
            if (dash < 0) return RangeAsk.Whole;
            string a = part[..dash].Trim(), b = part[(dash + 1)..].Trim();
            if (a.Length == 0)
            {
                // "-n": the last n bytes.
                if (!TryNumber(b, out long suffix)) return RangeAsk.Whole;
                anyValid = true;
                if (suffix == 0 || length == 0) continue;
                ranges.Add(new ByteRange(Math.Max(0, length - suffix), length - 1));
                continue;
            }
            if (!TryNumber(a, out long from)) return RangeAsk.Whole;
            long to = length - 1;
            if (b.Length > 0 && (!TryNumber(b, out to) || to < from)) return RangeAsk.Whole;
            anyValid = true;
            if (from >= length) continue;
            ranges.Add(new ByteRange(from, Math.Min(to, length - 1)));
        }
        if (!anyValid) return RangeAsk.Whole;
        return ranges.Count == 0 ? RangeAsk.Unsatisfiable : RangeAsk.Ranges;
    }

    static bool TryNumber(string s, out long value) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && s.Length <= 18;
}
