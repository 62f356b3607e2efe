using System.Net;
using System.Net.Http.Headers;
using GameTools.Delta;

namespace GameTools.Tests.Cdn;

/// <summary>What a release needs of a static host, asked of the fault server and of nginx alike.</summary>
public sealed class StaticRangeTests : IDisposable
{
    const string Path_ = "1.0.21/StandaloneWindows/scene-aurora";
    static readonly byte[] file = MakeFile();

    readonly string root = Directory.CreateTempSubdirectory("glowlane-ranges-").FullName;
    readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None }) { Timeout = TimeSpan.FromSeconds(20) };

    public StaticRangeTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "1.0.21", "StandaloneWindows"));
        File.WriteAllBytes(Path.Combine(root, Path_), file);
    }

    public void Dispose()
    {
        client.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static byte[] MakeFile()
    {
        var bytes = new byte[300_000];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    Task<HttpResponseMessage> Get(ContentServer server, Action<HttpRequestHeaders> headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, server.address + Path_);
        headers(request.Headers);
        return client.SendAsync(request);
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public async Task One_range_is_206_with_its_bytes_and_the_file_validators(string kind)
    {
        await using ContentServer server = await ContentServer.StartAsync(kind, root);
        using HttpResponseMessage whole = await Get(server, _ => { });
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(file, await whole.Content.ReadAsByteArrayAsync());
        EntityTagHeaderValue etag = whole.Headers.ETag!;
        Assert.False(etag.IsWeak);
        Assert.NotNull(whole.Content.Headers.LastModified);

        using HttpResponseMessage part = await Get(server, h => h.Range = new RangeHeaderValue(1000, 1999));
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal((1000L, 1999L, (long)file.Length), (part.Content.Headers.ContentRange!.From, part.Content.Headers.ContentRange.To, part.Content.Headers.ContentRange.Length));
        Assert.Equal(file[1000..2000], await part.Content.ReadAsByteArrayAsync());
        Assert.Equal(etag, part.Headers.ETag);

        using HttpResponseMessage tail = await Get(server, h => h.Range = new RangeHeaderValue(null, 500));
        Assert.Equal(file[^500..], await tail.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public async Task Several_ranges_come_as_multipart_byteranges(string kind)
    {
        await using ContentServer server = await ContentServer.StartAsync(kind, root);
        (long from, long to)[] asked = [(0, 99), (65_536, 131_071), (299_000, 299_999)];
        using HttpResponseMessage response = await Get(server, h =>
        {
            h.Range = new RangeHeaderValue();
            foreach ((long from, long to) in asked) h.Range.Ranges.Add(new RangeItemHeaderValue(from, to));
        });

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        string? boundary = ByteRangeParts.BoundaryOf(response.Content.Headers.ContentType?.ToString());
        Assert.NotNull(boundary);
        List<RangePart> parts = ByteRangeParts.Parse(await response.Content.ReadAsByteArrayAsync(), boundary, file.Length);
        Assert.Equal(asked.Select(r => (r.from, file[(int)r.from..(int)(r.to + 1)])),
            parts.Select(p => (p.offset, p.bytes.ToArray())));
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public async Task If_Range_holds_for_the_current_version_only_and_a_range_past_the_end_is_416(string kind)
    {
        await using ContentServer server = await ContentServer.StartAsync(kind, root);
        using HttpResponseMessage whole = await Get(server, _ => { });
        EntityTagHeaderValue etag = whole.Headers.ETag!;
        DateTimeOffset modified = whole.Content.Headers.LastModified!.Value;

        foreach ((RangeConditionHeaderValue condition, HttpStatusCode status) in new[]
        {
            (new RangeConditionHeaderValue(etag), HttpStatusCode.PartialContent),
            (new RangeConditionHeaderValue(modified), HttpStatusCode.PartialContent),
            (new RangeConditionHeaderValue("\"another-version\""), HttpStatusCode.OK),
            (new RangeConditionHeaderValue(modified.AddDays(-1)), HttpStatusCode.OK),
        })
        {
            using HttpResponseMessage resumed = await Get(server, h => { h.Range = new RangeHeaderValue(200_000, null); h.IfRange = condition; });
            Assert.Equal(status, resumed.StatusCode);
            Assert.Equal(status == HttpStatusCode.OK ? file : file[200_000..], await resumed.Content.ReadAsByteArrayAsync());
        }

        using HttpResponseMessage past = await Get(server, h => h.Range = new RangeHeaderValue(file.Length, null));
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.StatusCode);
        Assert.Equal(file.Length, past.Content.Headers.ContentRange!.Length);
        Assert.False(past.Content.Headers.ContentRange.HasRange);
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public async Task A_cut_answer_ends_early_and_the_rest_comes_with_a_resume(string kind)
    {
        await using ContentServer server = await ContentServer.StartAsync(kind, root, withCuts: true);
        server.Cut(Path_);

        var received = new MemoryStream();
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            using HttpResponseMessage cut = await client.GetAsync(server.address + Path_, HttpCompletionOption.ResponseHeadersRead);
            await (await cut.Content.ReadAsStreamAsync()).CopyToAsync(received);
        });
        Assert.InRange(received.Length, 1, file.Length - 1);

        using HttpResponseMessage rest = await Get(server, h => h.Range = new RangeHeaderValue(received.Length, null));
        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        received.Write(await rest.Content.ReadAsByteArrayAsync());
        Assert.Equal(file, received.ToArray());
    }

    [Fact]
    public async Task The_project_nginx_configuration_sets_cache_lifetimes_by_kind_of_file()
    {
        Directory.CreateDirectory(Path.Combine(root, "1.0.21"));
        File.WriteAllBytes(Path.Combine(root, "1.0.21", "masterConfig"), [1]);
        File.WriteAllBytes(Path.Combine(root, "1.0.21", "StandaloneWindows", "AppManifest"), [1]);
        File.WriteAllText(Path.Combine(root, ".secret"), "x");
        await using ContentServer server = await ContentServer.StartAsync(ContentServer.Nginx, root);

        foreach ((string path, string cache) in new[]
        {
            ("1.0.21/masterConfig", "public, max-age=60"),
            ("1.0.21/StandaloneWindows/AppManifest", "public, no-cache"),
            (Path_, "public, no-cache"),
            (Path_ + "?v=" + new string('a', 64), "public, max-age=31536000, immutable"),
        })
        {
            using HttpResponseMessage response = await client.GetAsync(server.address + path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(cache, response.Headers.CacheControl?.ToString());
            Assert.Null(response.Content.Headers.ContentEncoding.FirstOrDefault());
        }
        using HttpResponseMessage hidden = await client.GetAsync(server.address + ".secret");
        Assert.Equal(HttpStatusCode.NotFound, hidden.StatusCode);
    }
}
