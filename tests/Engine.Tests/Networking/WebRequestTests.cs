/*
 * Drives real HTTP requests against a loopback server and checks what each way of ending leaves in
 * the result, error, response code and body. Most tests script an answer for one path, send a GET
 * to it and pump frames until the request reports done, then inspect it. The await tests also
 * check which thread and which runtime a continuation comes back to, so they depend on when frames
 * are pumped. The URL test sends nothing, as a bad address must already fail when the request is
 * created.
 */
using System.Text;

namespace Glowlane.Engine.Tests.Networking;

public sealed class WebRequestTests : WebRequestTest
{
    [Fact]
    public void Progress_follows_the_body_and_the_whole_body_arrives()
    {
        byte[] body = new byte[1000];
        new Random(3).NextBytes(body);
        // Starts at zero, so the last 600 bytes wait for the release below and the request can be
        // inspected in mid-body.
        using var release = new SemaphoreSlim(0);
        server.InTwoParts("file", body, 400, release);

        using var request = Send("file");
        FramePump.Until(() => request.downloadedBytes >= 400);
        // Pumps on a little longer, so a request that wrongly finished after the first part would
        // be caught by the next assert.
        FramePump.For(0.05);
        Assert.False(request.isDone);
        // 400 of 1000 bytes have arrived, hence 0.4, compared to three decimals.
        Assert.Equal(0.4f, request.downloadProgress, 3);
        Assert.Equal(200, request.responseCode);

        release.Release();
        FramePump.Until(() => request.isDone);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(body, request.bytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    /// <summary>
    /// 299 and 300 sit on either side of the success boundary; a redirect status without a target
    /// counts as a protocol error too.
    /// </summary>
    [Theory]
    [InlineData(200, WebRequestResult.Success, null)]
    [InlineData(299, WebRequestResult.Success, null)]
    [InlineData(300, WebRequestResult.ProtocolError, "HTTP/1.1 300 Multiple Choices")]
    [InlineData(304, WebRequestResult.ProtocolError, "HTTP/1.1 304 Not Modified")]
    [InlineData(404, WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, WebRequestResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    public void Response_codes_decide_success(int status, WebRequestResult expected, string? error)
    {
        // A 304 carries no body in HTTP, so its text is expected empty; the other error statuses
        // must keep their body readable.
        server.Status("x", status, status == 304 ? "" : "body " + status);

        using var request = Send("x");
        FramePump.Until(() => request.isDone);

        Assert.Equal(expected, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(error, request.error);
        Assert.Equal(status == 304 ? "" : "body " + status, request.text);
    }

    [Fact]
    public void A_stalled_response_times_out()
    {
        server.Stall("slow");

        using var request = Send("slow", timeout: 0.3f);
        FramePump.Until(() => request.isDone);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        Assert.Equal(0, request.responseCode);
        Assert.Null(request.bytes);
    }

    [Fact]
    public void A_body_cut_short_is_a_connection_error_without_bytes()
    {
        // The connection ends 3800 bytes early; the 1200 that arrived must not be offered as if
        // they were the whole body.
        server.CutAfter("cut", declaredLength: 5000, sent: 1200);

        using var request = Send("cut");
        FramePump.Until(() => request.isDone);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Null(request.bytes);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        // The address is read while the server is up, then nothing listens there. The base class
        // disposes the server again after the test, so its Dispose has to tolerate a second call.
        string url = server.baseUrl;
        server.Dispose();

        using var request = WebRequest.Get(url + "gone");
        request.SendWebRequest();
        FramePump.Until(() => request.isDone);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void Abort_ends_a_running_request()
    {
        server.Stall("slow");
        // A timeout of 0 must not expire during the pumping below, or the error would be the
        // timeout's text instead of the abort's.
        using var request = Send("slow", timeout: 0);
        FramePump.For(0.05);

        request.Abort();
        FramePump.Until(() => request.isDone);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void Awaiting_resumes_on_the_main_thread_after_completion()
    {
        server.File("a", Encoding.UTF8.GetBytes("hello"));
        int mainThread = Environment.CurrentManagedThreadId;
        // No thread has this id, so a continuation that never ran cannot pass the thread check.
        int resumedOn = -1;
        string? seen = null;

        async Task Load()
        {
            using var request = Send("a");
            await request;
            resumedOn = Environment.CurrentManagedThreadId;
            seen = request.isDone ? request.text : "not done";
        }

        Task task = Load();
        FramePump.Until(() => task.IsCompleted);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal("hello", seen);
    }

    [Fact]
    public void A_request_still_running_when_the_runtime_resets_completes_into_the_runtime_that_sent_it()
    {
        using var release = new SemaphoreSlim(0);
        server.InTwoParts("late", new byte[4096], 100, release);
        WebRequest? sent = null;
        bool resumed = false;

        async Task Load()
        {
            // Assigned before the first await, so the field is already set when Load returns to
            // the test and the frame pump reads it.
            sent = Send("late");
            await sent;
            resumed = true;
        }

        _ = Load();
        FramePump.Until(() => sent!.downloadedBytes > 0);
        // Kept before the reset, because afterwards the engine loop hands out the new runtime's
        // context.
        MainThreadContext old = EngineLoop.context;
        // The next runtime (the next test, a new boot) is up when the answer ends.
        EngineLoop.Reset();
        EngineLoop.Initialize();
        release.Release();
        // Waits without pumping until the completion is queued in either context. Counting both
        // ends the wait even if it lands in the wrong one, which the asserts below then report.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (old.pendingCount + EngineLoop.context.pendingCount == 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(2);
        // Frames of the new runtime must leave the old queue alone: its one entry stays pending,
        // so the request is not done and Load never resumes.
        Frames(5);

        Assert.Equal(1, old.pendingCount);
        Assert.False(resumed, "the old runtime's await ran in the new one");
        Assert.False(sent!.isDone);
        sent.Dispose();
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    public void Only_absolute_http_urls_are_accepted(string url)
    {
        // A null exception matches neither type, so an accepted URL fails here as well.
        var e = Record.Exception(() => WebRequest.Get(url));
        Assert.True(e is UriFormatException or ArgumentException, e?.ToString());
    }
}
