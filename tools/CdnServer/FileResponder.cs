using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;

namespace CdnServer;

/// <summary>How a file answer goes wrong, if at all (see <see cref="CdnFaultKind"/>).</summary>
sealed class Misbehaviour
{
    public bool ignoreRange;
    /// <summary>Answer as a new version of the file: this ETag, and a Last-Modified this much later.</summary>
    public string? etag;
    public TimeSpan later;
    public bool refuseRanges;
    public bool flipBytes;
    public bool cutHalfway;
    public long bytesPerSecond;
}

/// <summary>
/// Answers GET and HEAD of a file the way a static file server does for ranges: 206 with one range, 206
/// multipart/byteranges with several, 416 when none can be satisfied, If-Range by ETag or Last-Modified. The
/// validators are the ones the static file middleware sends for the same file, so the two agree. Faults bend the
/// answer through <see cref="Misbehaviour"/>.
/// </summary>
static class FileResponder
{
    const int Block = 64 * 1024;

    /// <summary>The ETag of the static file middleware: last write (whole seconds, UTC) as file time, xor the length, in hex.</summary>
    public static string ETagOf(IFileInfo file) =>
        "\"" + Convert.ToString(LastModifiedOf(file).ToFileTime() ^ file.Length, 16) + "\"";

    public static DateTimeOffset LastModifiedOf(IFileInfo file)
    {
        DateTimeOffset last = file.LastModified;
        return new DateTimeOffset(last.Year, last.Month, last.Day, last.Hour, last.Minute, last.Second, last.Offset).ToUniversalTime();
    }

    /// <summary>Whether the request asks for several ranges (the static file middleware answers those with the whole file).</summary>
    public static bool AsksSeveralRanges(HttpRequest request) =>
        request.Headers.Range.ToString() is { } range && range.Contains(',');

    public static async Task Send(HttpContext context, IFileInfo file, Misbehaviour bend, CancellationToken token)
    {
        HttpRequest request = context.Request;
        HttpResponse response = context.Response;
        long length = file.Length;
        string etag = bend.etag ?? ETagOf(file);
        DateTimeOffset modified = LastModifiedOf(file) + bend.later;
        response.Headers.ETag = etag;
        response.Headers.LastModified = modified.ToString("r", CultureInfo.InvariantCulture);
        response.Headers.AcceptRanges = "bytes";

        List<ByteRange> ranges = [];
        RangeAsk ask = RangeAsk.Whole;
        if (!bend.ignoreRange && IfRangeHolds(request, etag, modified))
            ask = ByteRanges.Parse(request.Headers.Range.ToString(), length, out ranges);
        if (ask != RangeAsk.Whole && bend.refuseRanges) ask = RangeAsk.Unsatisfiable;

        bool head = HttpMethods.IsHead(request.Method);
        if (ask == RangeAsk.Unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = $"bytes */{length}";
            response.ContentLength = 0;
            return;
        }

        await using var stream = file.CreateReadStream();
        var sender = new Sender(response.Body, stream, bend, token);
        if (ask == RangeAsk.Whole)
        {
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = "application/octet-stream";
            response.ContentLength = length;
            if (head) return;
            sender.total = length;
            await sender.Copy(0, length);
            await sender.End(context);
            return;
        }

        response.StatusCode = StatusCodes.Status206PartialContent;
        if (ranges.Count == 1)
        {
            ByteRange r = ranges[0];
            response.ContentType = "application/octet-stream";
            response.Headers.ContentRange = $"bytes {r.from}-{r.to}/{length}";
            response.ContentLength = r.length;
            if (head) return;
            sender.total = r.length;
            await sender.Copy(r.from, r.length);
            await sender.End(context);
            return;
        }

        string boundary = "glowlane-" + Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());
        var heads = new byte[ranges.Count][];
        long total = 0;
        for (int i = 0; i < ranges.Count; i++)
        {
            heads[i] = Encoding.ASCII.GetBytes(
                $"\r\n--{boundary}\r\nContent-Type: application/octet-stream\r\nContent-Range: bytes {ranges[i].from}-{ranges[i].to}/{length}\r\n\r\n");
            total += heads[i].Length + ranges[i].length;
        }
        byte[] tail = Encoding.ASCII.GetBytes($"\r\n--{boundary}--\r\n");
        total += tail.Length;
        response.ContentType = "multipart/byteranges; boundary=" + boundary;
        response.ContentLength = total;
        if (head) return;
        sender.total = total;
        for (int i = 0; i < ranges.Count; i++)
        {
            await sender.Raw(heads[i]);
            await sender.Copy(ranges[i].from, ranges[i].length);
        }
        await sender.Raw(tail);
        await sender.End(context);
    }

    // If-Range: the range applies only when the validator names the current version (a strong ETag, or the exact date).
    static bool IfRangeHolds(HttpRequest request, string etag, DateTimeOffset modified)
    {
        string ifRange = request.Headers.IfRange.ToString();
        if (ifRange.Length == 0) return true;
        if (ifRange.StartsWith('"')) return ifRange == etag;
        if (ifRange.StartsWith("W/", StringComparison.Ordinal)) return false;
        return HeaderUtilities.TryParseDate(ifRange, out DateTimeOffset date) && date == modified;
    }

    // Writes the body in blocks, bent as asked: flipped bytes, a pace, or an abort at half of the declared length.
    sealed class Sender(Stream body, Stream file, Misbehaviour bend, CancellationToken token)
    {
        readonly byte[] buffer = new byte[Block];
        readonly long started = Environment.TickCount64;
        public long total;
        long sent;

        public async Task Copy(long from, long count)
        {
            file.Seek(from, SeekOrigin.Begin);
            long at = from;
            while (count > 0)
            {
                int n = (int)Math.Min(count, Allowance());
                file.ReadExactly(buffer, 0, n);
                if (bend.flipBytes)
                    for (int i = 0; i < n; i++)
                        if ((at + i) % 16 == 0) buffer[i] ^= 0xFF;
                if (!await Write(buffer.AsMemory(0, n))) return;
                at += n;
                count -= n;
            }
        }

        public Task<bool> Raw(byte[] bytes) => Write(bytes);

        /// <summary>Completes the answer, or with a cut, drops the connection after the half that was sent.</summary>
        public async Task End(HttpContext context)
        {
            if (!bend.cutHalfway) return;
            await body.FlushAsync(token);
            // An abort resets the connection, which can drop bytes the client has not read yet.
            await Task.Delay(100, token);
            context.Abort();
        }

        int Allowance()
        {
            int n = Block;
            if (bend.cutHalfway) n = (int)Math.Min(n, Math.Max(1, total / 2 - sent));
            if (bend.bytesPerSecond > 0) n = (int)Math.Min(n, Math.Max(1, bend.bytesPerSecond / 10));
            return n;
        }

        async Task<bool> Write(ReadOnlyMemory<byte> bytes)
        {
            if (bend.cutHalfway && sent >= total / 2) return false;
            if (bend.cutHalfway && sent + bytes.Length > total / 2) bytes = bytes[..(int)(total / 2 - sent)];
            if (bend.bytesPerSecond > 0)
            {
                // Keep to the pace: wait until the bytes sent so far are due.
                long due = started + sent * 1000 / bend.bytesPerSecond;
                long wait = due - Environment.TickCount64;
                if (wait > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait), token);
            }
            await body.WriteAsync(bytes, token);
            if (bend.bytesPerSecond > 0) await body.FlushAsync(token);
            sent += bytes.Length;
            return !(bend.cutHalfway && sent >= total / 2);
        }
    }
}
