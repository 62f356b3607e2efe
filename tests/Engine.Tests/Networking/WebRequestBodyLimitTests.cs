using System.IO.Compression;
using System.Net;

namespace Glowlane.Engine.Tests.Networking;

public sealed class WebRequestBodyLimitTests : WebRequestTest
{
    const long Limit = 100_000;

    public static TheoryData<string, Action<LoopbackServer>> OversizedBodies => new()
    {
        { "declared", s => s.File("big", new byte[Limit + 1]) },
        { "chunked", s => s.Chunked("big", 10 * Limit) },
        { "chunked by one byte", s => s.Chunked("big", Limit + 1) },
    };

    [Theory]
    [MemberData(nameof(OversizedBodies))]
    public void A_body_over_the_limit_fails_with_the_limit_error(string name, Action<LoopbackServer> serve)
    {
        serve(server);

        using var request = Finished(Send("big", maxBytes: Limit));

        Assert.True(request.result == WebRequestResult.ConnectionError, name);
        Assert.Equal($"Response body exceeds the limit of {Limit} bytes", request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.bytes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_exactly_at_the_limit_arrives(bool chunked)
    {
        if (chunked) server.Chunked("edge", Limit);
        else server.File("edge", new byte[Limit]);

        using var request = Finished(Send("edge", maxBytes: Limit));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(Limit, request.bytes!.Length);
    }

    [Fact]
    public void New_requests_take_the_static_limit_of_256_MB_by_default()
    {
        Assert.Equal(268_435_456, WebRequest.maxBodyBytes);
        Assert.Equal(WebRequest.maxBodyBytes, WebRequest.Get(server.Url("x")).maxBytes);
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.Get(server.Url("x")).maxBytes = 0);
    }

    [Fact]
    public void A_gzip_encoded_body_is_delivered_as_sent_not_inflated()
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) gzip.Write(new byte[10 * Limit]);
        byte[] compressed = packed.ToArray();
        server.Route("zip", async (c, token) =>
        {
            c.Response.AddHeader("Content-Encoding", "gzip");
            c.Response.ContentLength64 = compressed.Length;
            await c.Response.OutputStream.WriteAsync(compressed, token);
            c.Response.Close();
        });

        using var request = Finished(Send("zip", maxBytes: Limit));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(compressed, request.bytes);
    }

    [Fact]
    public void A_huge_declared_length_is_not_allocated_before_the_bytes_arrive()
    {
        const int claimed = 200_000_000;
        server.CutAfter("liar", declaredLength: claimed, sent: 1000);
        using (var warm = Finished(Send("warm-up"))) { }

        long before = GC.GetTotalAllocatedBytes(precise: true);
        using var request = Finished(Send("liar"));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.True(allocated < claimed / 10, $"allocated {allocated} bytes for a 1000-byte body");
    }

    [Fact]
    public void A_declared_length_over_the_limit_fails_before_the_body()
    {
        using var release = new SemaphoreSlim(0);
        server.InTwoParts("slow-big", new byte[2 * Limit], 10, release);

        using var request = Finished(Send("slow-big", maxBytes: Limit));

        Assert.Equal($"Response body exceeds the limit of {Limit} bytes", request.error);
        Assert.True(request.downloadedBytes < (ulong)Limit);
        release.Release();
    }
}
