using System.Net;
using System.Runtime.CompilerServices;

namespace Glowlane.Engine;

/// <summary>
/// One HTTP GET. The transfer runs off the main thread; its completion is delivered on the main thread
/// in the frame after it ended, so <see cref="isDone"/> and the results change only there. Await the
/// request (on the main thread) to resume once it is done.
/// </summary>
public sealed partial class WebRequest : IDisposable
{
    // No decompression: a small compressed body must not inflate past the size limit. Redirects are
    // followed by hand, to the same address only.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    static long defaultMaxBytes = 256L * 1024 * 1024;

    readonly Uri uri;
    readonly CompletionWaiters waiters = new();
    CancellationTokenSource? cts;
    /// <summary>The runtime that sent the request: its completion is delivered there, never into a later one.</summary>
    MainThreadContext? sentFrom;
    bool started, aborted, stallTimerArmed;

    // Written by the transfer, read by the main thread.
    long receivedBytes, expectedBytes = -1, liveResponseCode;

    int progressFrame = -1;
    float progressSnapshot;

    WebRequest(Uri uri) { this.uri = uri; url = uri.OriginalString; }

    /// <summary>A GET request for an absolute http or https <paramref name="url"/>; call <see cref="SendWebRequest"/> to start it.</summary>
    /// <exception cref="UriFormatException">The text is not an absolute URL.</exception>
    /// <exception cref="ArgumentException">The scheme is not http or https.</exception>
    public static WebRequest Get(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("Only http and https URLs can be requested: " + SafeUrl.WithoutUserInfo(url), nameof(url));
        return new WebRequest(uri);
    }

    public string url { get; }

    /// <summary>The body size limit new requests start with, in bytes (256 MB unless changed).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not positive.</exception>
    public static long maxBodyBytes
    {
        get => Interlocked.Read(ref defaultMaxBytes);
        set => Interlocked.Exchange(ref defaultMaxBytes, Positive(value));
    }

    /// <summary>
    /// The largest body this request accepts, in bytes; a longer body (declared or streamed) fails as a
    /// connection error "Response body exceeds the limit of N bytes". Set before sending.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not positive.</exception>
    public long maxBytes
    {
        get => limit;
        set => limit = Positive(value);
    }
    long limit = maxBodyBytes;

    /// <summary>Seconds without any progress (no headers, no bytes) after which the request fails; 0 waits forever.</summary>
    public float timeout { get; set; }

    /// <summary>True from the main-thread frame in which the completion was delivered.</summary>
    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; }

    /// <summary>The HTTP status code: 0 before the headers arrived and when no response came.</summary>
    public long responseCode => isDone ? finalResponseCode : Interlocked.Read(ref liveResponseCode);
    long finalResponseCode;

    /// <summary>Why the request did not succeed ("HTTP/1.1 404 Not Found", a network error, "Request timeout"); null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The body once done (also for error responses); null when no complete body arrived.</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>The body as UTF-8 text, or null.</summary>
    public string? text => bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);

    public ulong downloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref receivedBytes));

    /// <summary>
    /// Share of the body received, 0 to 1, sampled once per frame; 0 while the length is unknown, 1 once done.
    /// </summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            int frame = Time.frameCount;
            if (frame != progressFrame)
            {
                progressFrame = frame;
                long expected = Interlocked.Read(ref expectedBytes);
                long received = Interlocked.Read(ref receivedBytes);
                progressSnapshot = expected > 0 ? Math.Min(1f, (float)((double)received / expected)) : 0f;
            }
            return progressSnapshot;
        }
    }

    /// <summary>Starts the transfer (once); await the request to resume when it is done.</summary>
    public void SendWebRequest()
    {
        if (started) throw new InvalidOperationException("The request was already sent: " + url);
        started = true;
        sentFrom = EngineLoop.context;
        cts = new CancellationTokenSource();
        _ = Task.Run(() => Transfer(cts.Token));
    }

    /// <summary>Stops the transfer; the request completes as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (isDone) return;
        aborted = true;
        if (started) cts?.Cancel();
        else Complete(new Outcome(WebRequestResult.ConnectionError, 0, "Request aborted", null));
    }

    /// <summary>Aborts a running transfer.</summary>
    public void Dispose() => Abort();

    async Task Transfer(CancellationToken token)
    {
        Outcome outcome;
        try { outcome = await Download(token).ConfigureAwait(false); }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, stallTimerArmed && !aborted ? "Request timeout" : "Request aborted", null);
        }
        catch (Exception e)
        {
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, MessageOf(e), null);
        }
        // A runtime reset since the send dropped that context: the outcome and whatever awaited it go with it.
        sentFrom!.Post(static s => ((DeliveredOutcome)s!).Deliver(), new DeliveredOutcome(this, outcome));
    }

    // Restarts the stall clock: the time-out counts from the last sign of progress, so big downloads are fine.
    void KeepAlive()
    {
        if (timeout <= 0) return;
        var source = cts;
        if (source == null) return;
        stallTimerArmed = true;
        try { source.CancelAfter(TimeSpan.FromSeconds(timeout)); }
        catch (ObjectDisposedException) { }
    }

    static string MessageOf(Exception e)
    {
        string text = e.Message;
        for (Exception? inner = e.InnerException; inner != null; inner = inner.InnerException)
            if (!string.IsNullOrEmpty(inner.Message) && !text.Contains(inner.Message, StringComparison.Ordinal)) text += " " + inner.Message;
        return text;
    }

    void Complete(Outcome outcome)
    {
        if (isDone) return;
        result = outcome.result;
        finalResponseCode = outcome.responseCode;
        error = outcome.error;
        bytes = outcome.bytes;
        isDone = true;
        cts?.Dispose();
        waiters.Release();
    }

    static long Positive(long value) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The size limit must be positive.");

    readonly record struct Outcome(WebRequestResult result, long responseCode, string? error, byte[]? bytes);

    sealed class DeliveredOutcome(WebRequest request, Outcome outcome)
    {
        public void Deliver() => request.Complete(outcome);
    }

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Resumes on the main thread in the frame the request completes in; a finished request continues at once.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        readonly WebRequest request;

        internal Awaiter(WebRequest request) { this.request = request; }

        public bool IsCompleted => request.isDone;

        public void GetResult() { }

        public void OnCompleted(Action continuation) => request.waiters.Add(continuation);

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}
