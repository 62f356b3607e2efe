using System.Buffers;
using System.Net.Http.Headers;

namespace Glowlane.Engine;

/// <summary>The status and headers of a response, as they arrived before its body.</summary>
public sealed class WebResponseHead
{
    readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);

    internal WebResponseHead(long code, HttpResponseMessage response)
    {
        responseCode = code;
        Add(response.Headers);
        Add(response.Content.Headers);
    }

    public long responseCode { get; }

    /// <summary>The header's value (several joined by ", "), or null.</summary>
    public string? Header(string name) => headers.GetValueOrDefault(name);

    void Add(HttpHeaders from)
    {
        foreach (var (name, values) in from) headers[name] = string.Join(", ", values);
    }
}

public sealed partial class WebRequest
{
    readonly List<(string name, string value)> requestHeaders = new();

    /// <summary>Adds a request header (before sending); "Range" and "If-Range" are set by <see cref="resumeFrom"/> and <see cref="ifRange"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (started) throw new InvalidOperationException("Headers are set before the request is sent: " + url);
        requestHeaders.Add((name, value));
    }

    /// <summary>The status and headers of the final response; null until they arrived.</summary>
    public WebResponseHead? responseHead => Volatile.Read(ref head);
    WebResponseHead? head;

    /// <summary>
    /// When set before sending, a 2xx body goes to this file as it arrives (each read written through, so what arrived
    /// is on disk whenever the process ends) instead of <see cref="bytes"/>, which stays null. A 200 answer replaces the
    /// file from its start; a 206 answer must start at <see cref="resumeFrom"/> and is written from there. Other answers
    /// leave the file alone. <see cref="maxBytes"/> bounds the whole file.
    /// </summary>
    public string? bodyFile { get; set; }

    /// <summary>With <see cref="bodyFile"/>: the bytes of the file already held; above 0 the request asks for the rest ("Range: bytes=N-").</summary>
    public long resumeFrom { get; set; }

    /// <summary>With <see cref="resumeFrom"/>: the entity tag or date the held bytes came with ("If-Range"), so a changed file comes whole.</summary>
    public string? ifRange { get; set; }

    /// <summary>
    /// Runs on the transfer thread once the headers of a 2xx answer arrived, before any of its body is written to
    /// <see cref="bodyFile"/>; a text returned refuses the body and becomes the request's error.
    /// </summary>
    public Func<WebResponseHead, string?>? beforeBody { get; set; }

    /// <summary>The bytes the file held when this request finished writing it (<see cref="bodyFile"/>), else -1.</summary>
    public long fileLength { get; private set; } = -1;

    void AddHeaders(HttpRequestMessage message)
    {
        foreach ((string name, string value) in requestHeaders) message.Headers.TryAddWithoutValidation(name, value);
        if (bodyFile == null || resumeFrom <= 0) return;
        message.Headers.Range = new RangeHeaderValue(resumeFrom, null);
        if (ifRange != null) message.Headers.TryAddWithoutValidation("If-Range", ifRange);
    }

    async Task<Outcome> ReadBodyToFile(HttpResponseMessage response, WebResponseHead answer, long code, CancellationToken token)
    {
        long start = 0;
        if (code == 206)
        {
            ContentRangeHeaderValue? range = response.Content.Headers.ContentRange;
            if (range?.From is not long from || from != resumeFrom)
                return new Outcome(WebRequestResult.ConnectionError, code,
                    $"Range answer starts at {range?.From?.ToString() ?? "no byte"}, not at {resumeFrom}", null);
            start = from;
        }
        if (beforeBody?.Invoke(answer) is string refused) return new Outcome(WebRequestResult.ConnectionError, code, refused, null);

        long max = limit;
        long? length = response.Content.Headers.ContentLength;
        if (start + length > max) return TooLarge(code);
        if (length is long l) Interlocked.Exchange(ref expectedBytes, l);

        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Written through (no buffer of its own): a process that ends keeps every byte a write returned for.
        await using var file = new FileStream(bodyFile!, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1);
        file.SetLength(start);
        file.Position = start;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            long received = 0;
            while (true)
            {
                int room = (int)Math.Min(buffer.Length, max - start - received + 1);
                int n = await body.ReadAsync(buffer.AsMemory(0, room), token).ConfigureAwait(false);
                if (n == 0) break;
                if (start + received + n > max) return TooLarge(code);
                await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                received += n;
                Interlocked.Exchange(ref receivedBytes, received);
                KeepAlive();
            }
            fileLength = start + received;
            if (length is long expected && received != expected)
                return new Outcome(WebRequestResult.ConnectionError, code, $"Connection cut: received {received} of {expected} bytes", null);
            return new Outcome(WebRequestResult.Success, code, null, null);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
