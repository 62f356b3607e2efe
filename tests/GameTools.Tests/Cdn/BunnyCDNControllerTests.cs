/*
 * Tests file downloads through BaseCDNController.Instance, mostly against a local test server.
 * DownloadFileAsync gives the body on success and null on failure; the error goes to the
 * LoadRequest if one is passed and to the log otherwise. The request also receives progress, but
 * finishing it after a good download is left to the caller. The remaining tests cover replacing
 * the shared instance, the rules for the base address and the JSON helper.
 */
using GameTools.AssetBundles;
using GameTools.CDN;
using Glowlane.Engine.Tests.Networking;

namespace GameTools.Tests.Cdn;

public sealed class BunnyCDNControllerTests : CdnTest
{
    const string ManifestPath = "1.0.21/Android/AppManifest";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_gives_the_body_and_reports_progress_to_its_request(bool forceDisableCDN)
    {
        byte[] body = new byte[2000];
        // A fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(body);
        using var release = new SemaphoreSlim(0);
        server.InTwoParts(ManifestPath, body, 500, release);
        var request = new LoadRequest { debugName = "manifest" };
        var heard = new List<float>();
        request.SubscribeProgress(heard.Add);

        Task<byte[]?> download = BaseCDNController.Instance.DownloadFileAsync(ManifestPath, forceDisableCDN, request);
        // The first part is 500 of 2000 bytes, which is progress 0.25. Releasing the rest only
        // after that value is seen ensures that the quarter is reported and not skipped by a body
        // arriving whole.
        FramePump.Until(() => request.Progress >= 0.25f);
        release.Release();
        byte[]? result = Await(download);

        Assert.Equal(body, result);
        Assert.Equal([ManifestPath], server.requested);
        Assert.Contains(0.25f, heard);
        Assert.All(heard, p => Assert.InRange(p, 0f, 1f));
        // A download can be one step of a longer load, so success must not complete the request.
        Assert.False(request.IsDone());
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(299, true)]
    [InlineData(300, false)]
    [InlineData(304, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void Only_2xx_responses_succeed(int status, bool succeeds)
    {
        // HTTP allows no body with 204 and 304. For 204 the result must still be non-null, because
        // null means failure.
        server.Status("1.0.21/config", status, status is 204 or 304 ? "" : "payload");

        byte[]? result = Await(BaseCDNController.Instance.DownloadFileAsync("1.0.21/config"));

        Assert.Equal(succeeds, result != null);
        // No request is passed here, so each failure must appear as exactly one logged error.
        Assert.Equal(succeeds ? 0 : 1, log.Errors.Count());
    }

    [Fact]
    public void A_failure_with_a_request_fails_the_request_and_logs_nothing()
    {
        var request = new LoadRequest { debugName = "level_bundle" };
        string url = server.Url("1.0.21/Android/level_bundle");

        // Nothing was set up on the server for this path, so it answers 404. The request's
        // debugName supplies the name in the message.
        byte[]? result = Await(BaseCDNController.Instance.DownloadFileAsync("1.0.21/Android/level_bundle", request: request));

        Assert.Null(result);
        Assert.True(request.IsFailed());
        Assert.Equal("Error while downloading level_bundle file.\nUrl: " + url + "\nHTTP/1.1 404 Not Found", request.error);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_failure_without_a_request_is_logged_with_an_empty_name()
    {
        server.Status("1.0.21/masterConfig", 500, "down");
        string url = server.Url("1.0.21/masterConfig");

        byte[]? result = Await(BaseCDNController.Instance.DownloadFileAsync("1.0.21/masterConfig", forceDisableCDN: true));

        Assert.Null(result);
        // The two spaces after "downloading" surround the empty name; the text is otherwise the
        // same as with a request.
        Assert.Equal(["Error while downloading  file.\nUrl: " + url + "\nHTTP/1.1 500 Internal Server Error"], log.Errors);
    }

    [Fact]
    public void A_stalled_download_fails_after_the_stall_time_out()
    {
        server.Stall("1.0.21/config");
        // Shortened so that the test ends soon, as the server never completes this reply.
        BunnyCDNController.Settings.StallTimeoutSeconds = 0.3f;
        var request = new LoadRequest { debugName = "config" };

        byte[]? result = Await(BaseCDNController.Instance.DownloadFileAsync("1.0.21/config", request: request));

        Assert.Null(result);
        // With no complete response to quote, the last line of the message is the time-out text
        // instead of an HTTP status.
        Assert.EndsWith("\nRequest timeout", (string)request.error!);
    }

    [Fact]
    public void A_connection_cut_mid_body_gives_nothing()
    {
        // The reply announces 10,000 bytes and ends after 4,000. The part that arrived must not be
        // returned as if it were the file.
        server.CutAfter("1.0.21/Android/big", declaredLength: 10_000, sent: 4000);
        var request = new LoadRequest { debugName = "big" };

        byte[]? result = Await(BaseCDNController.Instance.DownloadFileAsync("1.0.21/Android/big", request: request));

        Assert.Null(result);
        Assert.True(request.IsFailed());
        Assert.StartsWith("Error while downloading big file.\nUrl: ", (string)request.error!);
        // Progress reads zero after the failure, even if part of the body had been counted before
        // the cut.
        Assert.Equal(0f, request.Progress);
    }

    [Fact]
    public void Downloads_run_side_by_side()
    {
        // The first byte of each file is its index, so bodies handed to the wrong caller would be
        // noticed.
        for (int i = 0; i < 3; i++) server.File("f" + i, [(byte)i, 9]);

        var downloads = new Task<byte[]?>[3];
        // All three downloads are started before any is awaited, so one must not disturb or cancel
        // another.
        for (int i = 0; i < 3; i++) downloads[i] = BaseCDNController.Instance.DownloadFileAsync("f" + i);


        byte[]?[] bodies = Await(Task.WhenAll(downloads));
        for (int i = 0; i < 3; i++) Assert.Equal(new byte[] { (byte)i, 9 }, bodies[i]);
    }

    [Fact]
    public void Replacing_the_instance_redirects_downloads_and_clearing_it_brings_a_new_bunny_controller()
    {
        var fake = new FakeController();
        BaseCDNController.Instance = fake;

        byte[]? result = Await(BaseCDNController.Instance.DownloadFileAsync("1.0.21/config"));

        Assert.Equal([42], result);
        Assert.Equal(["1.0.21/config"], fake.paths);
        // The replacement answers alone; the real server must not see the request.
        Assert.Empty(server.requested);

        // Null does not stay in place: the next read creates the default controller, and the read
        // after that returns the same object, so it is created once.
        BaseCDNController.Instance = null;
        BaseCDNController first = BaseCDNController.Instance;
        Assert.IsType<BunnyCDNController>(first);
        Assert.Same(first, BaseCDNController.Instance);
    }

    /// <summary>
    /// The rows lack the final slash, lack a scheme, use a scheme other than HTTP, or are empty.
    /// The slash is required because a content path is simply appended.
    /// </summary>
    [Theory]
    [InlineData("https://zone.b-cdn.net")]
    [InlineData("zone.b-cdn.net/")]
    [InlineData("ftp://zone.b-cdn.net/")]
    [InlineData("")]
    public void The_base_address_must_be_an_http_url_ending_in_a_slash(string url)
    {
        Assert.Throws<ArgumentException>(() => BunnyCDNController.Settings.LoadUrl = url);
        // A refused value must leave the former address in force.
        Assert.Equal(server.baseUrl, BunnyCDNController.Settings.LoadUrl);
    }

    [Fact]
    public void Content_urls_are_the_base_followed_by_the_path_unchanged()
    {
        BunnyCDNController.Settings.LoadUrl = "https://zone.b-cdn.net/";
        Assert.Equal("https://zone.b-cdn.net/1.0.21/Android/AppManifest", BunnyCDNController.Settings.GetUrlForContent(ManifestPath));
        // The space is not escaped and "%20" is not decoded, so a caller has to pass the path in
        // the form it wants sent.
        Assert.Equal("https://zone.b-cdn.net/a b%20", BunnyCDNController.Settings.GetUrlForContent("a b%20"));
    }

    [Fact]
    public void The_json_helper_wraps_arrays_in_an_items_record()
    {
        var items = new[] { new Point { x = 1, name = "a" }, new Point { x = 2, name = "b" } };

        string json = BunnyCDNController.JsonHelper.ToJson(items);
        Point[]? back = BunnyCDNController.JsonHelper.FromJson<Point>(json);

        Assert.Equal("{\"Items\":[{\"x\":1,\"name\":\"a\"},{\"x\":2,\"name\":\"b\"}]}", json);
        Assert.Equal([1, 2], back!.Select(p => p.x));
        // Only the presence of a line break is checked, which leaves the exact indentation open.
        Assert.Contains("\n", BunnyCDNController.JsonHelper.ToJson(items, prettyPrint: true));
    }

    public sealed class Point
    {
        /// <summary>
        /// The JSON expected above uses these field names in this order, so renaming or reordering
        /// the fields changes the text.
        /// </summary>
        public int x;
        public string? name;
    }

    sealed class FakeController : BaseCDNController
    {
        public readonly List<string> paths = new();

        public override Task<byte[]?> DownloadFileAsync(string path, bool forceDisableCDN = false, LoadRequest? request = null)
        {
            paths.Add(path);
            // The task is already complete, so the test gets its answer without any network
            // activity, and the value 42 shows that it came from here.
            return Task.FromResult<byte[]?>([42]);
        }
    }
}
