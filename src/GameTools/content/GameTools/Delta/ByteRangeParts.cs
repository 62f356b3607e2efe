using System.Globalization;
using System.Text;

namespace GameTools.Delta;

/// <summary>One part of a ranged answer: the file offset it starts at and its bytes.</summary>
public readonly record struct RangePart(long offset, ReadOnlyMemory<byte> bytes);

/// <summary>
/// Reads the body of a 206 answer to a request for several ranges ("multipart/byteranges"): each part's
/// Content-Range gives its place in the file and its length, so the parts' bytes are taken by length, never by
/// searching for the boundary. Anything malformed, a part outside the file or of another file length is an
/// <see cref="InvalidDataException"/>.
/// </summary>
public static class ByteRangeParts
{
    const int MaxPartHeaderBytes = 4096;

    /// <summary>The boundary of a "multipart/byteranges; boundary=..." content type, or null for another type.</summary>
    public static string? BoundaryOf(string? contentType)
    {
        if (contentType == null) return null;
        string[] fields = contentType.Split(';');
        if (!fields[0].Trim().Equals("multipart/byteranges", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (string field in fields.Skip(1))
        {
            string f = field.Trim();
            if (!f.StartsWith("boundary=", StringComparison.OrdinalIgnoreCase)) continue;
            string b = f[9..].Trim('"');
            return b.Length is > 0 and <= 70 ? b : null;
        }
        return null;
    }

    /// <summary>The parts of <paramref name="body"/>, in the order sent, for a file of <paramref name="fileLength"/> bytes.</summary>
    public static List<RangePart> Parse(ReadOnlyMemory<byte> body, string boundary, long fileLength)
    {
        byte[] delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<RangePart>();
        ReadOnlySpan<byte> span = body.Span;
        int at = span.IndexOf(delimiter);
        if (at < 0) throw Bad("no boundary");
        while (true)
        {
            at += delimiter.Length;
            if (span[at..].StartsWith("--"u8)) return parts;
            at = SkipLineEnd(span, at);
            int headersEnd = span[at..].IndexOf("\r\n\r\n"u8);
            if (headersEnd < 0 || headersEnd > MaxPartHeaderBytes) throw Bad("a part without an end of its headers");
            string headers = Encoding.ASCII.GetString(span.Slice(at, headersEnd));
            (long from, long to) = ContentRange(headers, fileLength);
            at += headersEnd + 4;
            long length = to - from + 1;
            if (length > span.Length - at) throw Bad($"a part of {length} bytes runs past the body");
            parts.Add(new RangePart(from, body.Slice(at, (int)length)));
            at += (int)length;
            at = SkipLineEnd(span, at);
            if (!span[at..].StartsWith(delimiter)) throw Bad("a part not followed by the boundary");
        }
    }

    static int SkipLineEnd(ReadOnlySpan<byte> span, int at)
    {
        if (span[at..].StartsWith("\r\n"u8)) return at + 2;
        throw Bad("a boundary or part not ended by CRLF");
    }

    static (long, long) ContentRange(string headers, long fileLength)
    {
        foreach (string line in headers.Split("\r\n"))
        {
            int colon = line.IndexOf(':');
            if (colon < 0 || !line[..colon].Trim().Equals("Content-Range", StringComparison.OrdinalIgnoreCase)) continue;
            if (TryContentRange(line[(colon + 1)..], out long from, out long to, out long total) && total == fileLength && to < fileLength)
                return (from, to);
            throw Bad($"part range \"{line[(colon + 1)..].Trim()}\" is not one of a file of {fileLength} bytes");
        }
        throw Bad("a part without Content-Range");
    }

    /// <summary>Reads "bytes A-B/N" (the Content-Range of a 206 answer); false for any other form.</summary>
    public static bool TryContentRange(string value, out long from, out long to, out long total)
    {
        from = to = total = 0;
        string v = value.Trim();
        if (!v.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return false;
        int dash = v.IndexOf('-'), slash = v.IndexOf('/');
        return dash > 6 && slash > dash
            && long.TryParse(v.AsSpan(6, dash - 6), NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && long.TryParse(v.AsSpan(dash + 1, slash - dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && long.TryParse(v.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out total)
            && from <= to && to < total;
    }

    static InvalidDataException Bad(string what) => new("ranged answer: " + what);
}
