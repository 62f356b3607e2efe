namespace Glowlane.Engine.Tests.Networking;

/// <summary>
/// Bodies of several megabytes: they are received into pooled pieces until half has arrived and then straight into
/// the final array, so the pieces before and after that point must join into exactly the bytes sent.
/// </summary>
public sealed class WebRequestLargeBodyTests : WebRequestTest
{
    static byte[] Body(int length)
    {
        var body = new byte[length];
        new Random(length).NextBytes(body);
        return body;
    }

    [Theory]
    [InlineData(3_000_000, 2_000_000)]
    [InlineData(3_000_000, 1_000_000)]
    [InlineData(1_048_583, 524_300)]
    public void A_body_paused_on_either_side_of_its_halfway_point_arrives_byte_for_byte(int length, int firstPart)
    {
        byte[] body = Body(length);
        using var release = new SemaphoreSlim(0);
        server.InTwoParts("big", body, firstPart, release);

        using var request = Send("big");
        FramePump.Until(() => (long)request.downloadedBytes >= firstPart);
        release.Release();
        Finished(request);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(body, request.bytes);
    }

    [Fact]
    public void A_chunked_body_of_several_megabytes_arrives_whole() =>
        // Without a declared length the pieces are joined once at the end.
        Assert.Equal(7_000_000, Finished(Send(Chunked(7_000_000))).bytes!.Length);

    string Chunked(long length)
    {
        server.Chunked("chunked", length);
        return "chunked";
    }

    [Fact]
    public void A_connection_cut_past_halfway_is_a_connection_error_without_a_body()
    {
        server.CutAfter("cut", declaredLength: 4_000_000, sent: 3_000_000);

        WebRequest request = Finished(Send("cut"));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Null(request.bytes);
    }
}
