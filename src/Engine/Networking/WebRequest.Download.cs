/*
 * Performs the GET of a web request and turns the final answer into an Outcome. Download follows
 * redirects within the same server, then ReadBody publishes the status and headers and either
 * passes a 2xx body to ReadBodyToFile or collects it in memory. Progress goes into shared fields
 * through Interlocked and Volatile writes, so other threads can read it during the transfer.
 * Refusals and short bodies come back as an Outcome, while network exceptions and cancellation
 * pass to the caller.
 */
using System.Net;

namespace Glowlane.Engine;

public sealed partial class WebRequest
{
    const int maxRedirects = 5;

    async Task<Outcome> Download(CancellationToken token)
    {
        KeepAlive();
        Uri target = uri;
        for (int hop = 0; ; hop++)
        {
            // A request message can be sent only once, so each hop builds a new one and adds the
            // headers again. The send returns once the headers are in, leaving the body to be read
            // under the size limit.
            using var message = new HttpRequestMessage(HttpMethod.Get, target);
            AddHeaders(message);
            using HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            KeepAlive();
            long code = (long)response.StatusCode;
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not Uri location)
                return await ReadBody(response, code, token).ConfigureAwait(false);

            // Hops count from 0, so five redirects are followed and a sixth redirect answer fails.
            if (hop == maxRedirects)
                return new Outcome(WebRequestResult.ConnectionError, code, $"Too many redirects (more than {maxRedirects})", null);
            // A relative location resolves against the current hop, not the first address: from
            // /a/b, "c" leads to /a/c.
            Uri next = location.IsAbsoluteUri ? location : new Uri(target, location);
            // Only to the same scheme, host and port: a CDN answer must not send us, or the address's credentials, elsewhere.
            if (Uri.Compare(next, uri, UriComponents.SchemeAndServer, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) != 0)
                return new Outcome(WebRequestResult.ConnectionError, code,
                    "Redirect to another address refused: " + next.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped), null);
            target = next;
        }
    }

    /// <summary>
    /// Other 3xx codes, such as 304, count as final answers, as does a redirect without a Location
    /// header.
    /// </summary>
    static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    // The buffer grows as bytes arrive, never beyond what arrived (times two) nor the limit, so a false
    // Content-Length costs nothing.
    async Task<Outcome> ReadBody(HttpResponseMessage response, long code, CancellationToken token)
    {
        Interlocked.Exchange(ref liveResponseCode, code);
        var answer = new WebResponseHead(code, response);
        Volatile.Write(ref head, answer);
        if (bodyFile != null && code >= 200 && code <= 299) return await ReadBodyToFile(response, answer, code, token).ConfigureAwait(false);
        // The body ends up in one array, so the array size caps the limit too; the 1 taken off
        // leaves room for the extra byte read below.
        long max = Math.Min(limit, Array.MaxLength - 1);
        long? length = response.Content.Headers.ContentLength;
        // An unknown length is null and compares false here, so it goes on to the check after the
        // loop.
        if (length > max) return TooLarge(code);
        if (length is long l) Interlocked.Exchange(ref expectedBytes, l);

        // With no declared length, one byte past the limit proves the body too long.
        long capacity = length ?? max + 1;
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using var received = new ReceiveBuffer(length);
        while (received.length < capacity)
        {
            int n = await body.ReadAsync(received.Room(capacity - received.length), token).ConfigureAwait(false);
            if (n == 0) break;
            received.Advance(n);
            Interlocked.Exchange(ref receivedBytes, received.length);
            KeepAlive();
        }
        long filled = received.length;
        // Reached only without a declared length: with a limit of 10 the loop reads up to 11
        // bytes, and the eleventh proves the excess.
        if (filled > max) return TooLarge(code);
        if (length is long expected && filled != expected)
            return new Outcome(WebRequestResult.ConnectionError, code, $"Connection cut: received {filled} of {expected} bytes", null);
        byte[] data = await received.ToArrayAsync().ConfigureAwait(false);

        // An answer outside 2xx keeps its body in the Outcome, so callers can read the server's
        // explanation. TrimEnd removes the space left by an empty reason phrase.
        bool success = code >= 200 && code <= 299;
        string? error = success ? null : $"HTTP/{response.Version.ToString(2)} {code} {response.ReasonPhrase}".TrimEnd();
        return new Outcome(success ? WebRequestResult.Success : WebRequestResult.ProtocolError, code, error, data);
    }

    Outcome TooLarge(long code) => new(WebRequestResult.ConnectionError, code, $"Response body exceeds the limit of {limit} bytes", null);
}
