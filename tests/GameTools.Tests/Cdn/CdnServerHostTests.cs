using System.Net;
using CdnServer;

namespace GameTools.Tests.Cdn;

public sealed class CdnServerHostTests : IAsyncLifetime
{
    const string FilePath = "1.0.21/config";
    static readonly byte[] file = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();

    readonly TempDataFolder folder = new();
    readonly StringWriter log = new();
    readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };
    CdnServerHost host = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder.File("1.0.21"));
        await File.WriteAllBytesAsync(folder.File(FilePath), file);
        await File.WriteAllTextAsync(folder.File(".hidden"), "secret");
        host = await CdnServerHost.StartAsync(folder.path, log: log);
    }

    public async Task DisposeAsync()
    {
        await host.DisposeAsync();
        client.Dispose();
        folder.Dispose();
    }

    public static TheoryData<string, Action<CdnFaults>, int, byte[]> CompleteAnswers => new()
    {
        { "no fault", _ => { }, 200, file },
        { "fail 503", f => f.Fail(FilePath, 503), 503, "fault 503\n"u8.ToArray() },
        { "fail 300", f => f.Fail(FilePath, 300), 300, "fault 300\n"u8.ToArray() },
        { "truncate", f => f.Truncate(FilePath), 200, file[..500] },
        { "corrupt", f => f.Corrupt(FilePath), 200, file.Select((b, i) => i % 16 == 0 ? (byte)~b : b).ToArray() },
        { "oversize without a file", f => f.Oversize("nowhere", 300_000), 200, new byte[300_000] },
    };

    [Theory]
    [MemberData(nameof(CompleteAnswers))]
    public async Task Faults_that_give_a_complete_answer(string name, Action<CdnFaults> fault, int status, byte[] body)
    {
        fault(host.faults);
        string path = name.StartsWith("oversize") ? "nowhere" : FilePath;

        using HttpResponseMessage response = await client.GetAsync(host.address + path);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.Equal(body, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_cut_sends_about_half_the_declared_body_and_drops_the_connection()
    {
        host.faults.Cut(FilePath);

        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetByteArrayAsync(host.address + FilePath));

        await host.DisposeAsync();
        Assert.Equal("GET /1.0.21/config 200 500", log.ToString().Trim());
    }

    [Fact]
    public async Task A_stall_sends_headers_then_nothing_until_the_server_stops()
    {
        host.faults.Stall(FilePath);

        using HttpResponseMessage response = await client.GetAsync(host.address + FilePath, HttpCompletionOption.ResponseHeadersRead);
        Task<byte[]> body = response.Content.ReadAsByteArrayAsync();
        await Task.Delay(100);
        Assert.False(body.IsCompleted);

        await host.DisposeAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => body.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task Faults_can_be_cleared_while_running_and_every_request_is_counted_and_logged()
    {
        host.faults.Fail(FilePath, 500);
        using (var failed = await client.GetAsync(host.address + FilePath)) Assert.Equal(500, (int)failed.StatusCode);
        host.faults.Clear(FilePath);
        using (var served = await client.GetAsync(host.address + FilePath)) Assert.Equal(200, (int)served.StatusCode);
        using (var hidden = await client.GetAsync(host.address + ".hidden")) Assert.Equal(404, (int)hidden.StatusCode);

        Assert.Equal(2, host.RequestCount(FilePath));
        Assert.Equal(3, host.RequestCount());
        Assert.Equal(
            ["GET /1.0.21/config 500 10", "GET /1.0.21/config 200 1000", "GET /.hidden 404 0"],
            log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    static HttpRequestMessage Resume(string url, long from, string? ifRange = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(from, null);
        if (ifRange != null) request.Headers.TryAddWithoutValidation("If-Range", ifRange);
        return request;
    }

    public static TheoryData<string, Action<CdnFaults>, int, byte[]> RangedAnswers => new()
    {
        { "no fault", _ => { }, 206, file[600..] },
        { "200 instead of 206", f => f.IgnoreRange(FilePath), 200, file },
        { "416", f => f.RefuseRange(FilePath), 416, [] },
        { "corrupt range", f => f.Corrupt(FilePath), 206, file[600..].Select((b, i) => (600 + i) % 16 == 0 ? (byte)~b : b).ToArray() },
        { "slow", f => f.Slow(FilePath, 4000), 206, file[600..] },
    };

    [Theory]
    [MemberData(nameof(RangedAnswers))]
    public async Task Faults_on_a_resumed_download(string name, Action<CdnFaults> fault, int status, byte[] body)
    {
        using HttpResponseMessage first = await client.GetAsync(host.address + FilePath);
        string etag = first.Headers.ETag!.ToString();
        fault(host.faults);

        using HttpResponseMessage response = await client.SendAsync(Resume(host.address + FilePath, 600, etag));

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(body, await response.Content.ReadAsByteArrayAsync());
        if (status == 206) Assert.Equal(etag, response.Headers.ETag!.ToString());
        _ = name;
    }

    [Fact]
    public async Task A_changed_ETag_makes_every_resume_a_whole_new_file()
    {
        using HttpResponseMessage first = await client.GetAsync(host.address + FilePath);
        string etag = first.Headers.ETag!.ToString();
        host.faults.ChangeETag(FilePath);

        using HttpResponseMessage resumed = await client.SendAsync(Resume(host.address + FilePath, 600, etag));
        string changed = resumed.Headers.ETag!.ToString();
        Assert.Equal(200, (int)resumed.StatusCode);
        Assert.Equal(file, await resumed.Content.ReadAsByteArrayAsync());
        Assert.NotEqual(etag, changed);
        using HttpResponseMessage again = await client.SendAsync(Resume(host.address + FilePath, 600, changed));
        Assert.Equal(200, (int)again.StatusCode);
        Assert.NotEqual(changed, again.Headers.ETag!.ToString());
    }

    [Fact]
    public async Task A_cut_of_a_range_sends_half_of_it_and_a_counted_fault_then_clears()
    {
        host.faults.Cut(FilePath, times: 1);

        await Assert.ThrowsAsync<HttpRequestException>(async () =>
        {
            using HttpResponseMessage cut = await client.SendAsync(Resume(host.address + FilePath, 200));
            await cut.Content.ReadAsByteArrayAsync();
        });
        using HttpResponseMessage next = await client.SendAsync(Resume(host.address + FilePath, 200));
        Assert.Equal(file[200..], await next.Content.ReadAsByteArrayAsync());

        await host.DisposeAsync();
        Assert.Equal(["GET /1.0.21/config 206 400", "GET /1.0.21/config 206 800"],
            log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData("--fail", "1.0.21/config=503", true)]
    [InlineData("--fail", "a=b=300", true)]
    [InlineData("--fail", "1.0.21/config", false)]
    [InlineData("--fail", "=404", false)]
    [InlineData("--fail", "x=42", false)]
    [InlineData("--stall", "1.0.21/config", true)]
    [InlineData("--cut", "/1.0.21/config", true)]
    [InlineData("--slow", "1.0.21/config=100", true)]
    [InlineData("--slow", "1.0.21/config=0", false)]
    [InlineData("--no-range", "1.0.21/config", true)]
    [InlineData("--changed-etag", "1.0.21/config", true)]
    [InlineData("--refuse-range", "1.0.21/config", true)]
    [InlineData("--corrupt", "1.0.21/config", true)]
    [InlineData("--drop", "1.0.21/config", false)]
    public void Command_line_fault_options(string option, string value, bool accepted)
    {
        var faults = new CdnFaults();

        Assert.Equal(accepted, faults.TryAddOption(option, value, out string? error));
        Assert.Equal(accepted, error == null);
    }
}
