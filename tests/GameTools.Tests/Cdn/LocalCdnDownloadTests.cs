using CdnServer;
using GameTools.CDN;

namespace GameTools.Tests.Cdn;

public sealed class LocalCdnDownloadTests : LocalCdnTest
{
    const string Path = "1.0.21/Android/level1";
    static readonly byte[] body = Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray();

    public LocalCdnDownloadTests() => Publish(Path, body);

    public static TheoryData<string, Action<CdnFaults>, string?> Faults => new()
    {
        { "fail", f => f.Fail(Path, 503), "HTTP/1.1 503 Service Unavailable" },
        { "redirect not followed", f => f.Fail(Path, 300), "HTTP/1.1 300 Multiple Choices" },
        { "stall", f => f.Stall(Path), "Request timeout" },
        { "cut", f => f.Cut(Path), null },
        { "oversize", f => f.Oversize(Path, 10_001), "Response body exceeds the limit of 10000 bytes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_answer_gives_nothing_and_logs_why(string name, Action<CdnFaults> fault, string? reason)
    {
        fault(cdn.faults);
        BunnyCDNController.Settings.StallTimeoutSeconds = 0.3f;
        BunnyCDNController.Settings.MaxDownloadBytes = 10_000;

        byte[]? result = Await(BaseCDNController.Instance.DownloadFileAsync(Path));

        Assert.True(result == null, name);
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("Error while downloading  file.\nUrl: " + cdn.address + Path + "\n", error);
        if (reason != null) Assert.EndsWith("\n" + reason, error);
        Assert.Equal(1, cdn.RequestCount(Path));
    }

    [Fact]
    public void The_download_limit_admits_a_body_of_exactly_its_size()
    {
        BunnyCDNController.Settings.MaxDownloadBytes = body.Length;

        Assert.Equal(body, Await(BaseCDNController.Instance.DownloadFileAsync(Path)));
    }

    [Fact]
    public void The_address_user_and_password_never_reach_the_log()
    {
        BunnyCDNController.Settings.LoadUrl = cdn.address.Replace("http://", "http://deploy:s3cret@");

        Assert.Equal(body, Await(BaseCDNController.Instance.DownloadFileAsync(Path)));
        Assert.Null(Await(BaseCDNController.Instance.DownloadFileAsync("missing")));

        Assert.Equal(["Error while downloading  file.\nUrl: " + cdn.address + "missing\nHTTP/1.1 404 Not Found"], log.Errors);
        var e = Assert.Throws<ArgumentException>(() => BunnyCDNController.Settings.LoadUrl = "http://deploy:s3cret@cdn.example");
        Assert.DoesNotContain("s3cret", e.Message);
    }

    [Theory]
    [InlineData("http://deploy:s3cret@cdn.example", false)]
    [InlineData("cdn.example/", false)]
    [InlineData("ftp://cdn.example/", false)]
    [InlineData("http://cdn.example/zone/", true)]
    [InlineData("", true)]
    public void The_environment_address_is_read_on_first_use_and_a_malformed_one_is_one_error(string value, bool used)
    {
        string? saved = Environment.GetEnvironmentVariable(BunnyCDNController.Settings.LoadUrlVariable);
        try
        {
            Environment.SetEnvironmentVariable(BunnyCDNController.Settings.LoadUrlVariable, value);
            BunnyCDNController.Settings.Reset();

            string first = BunnyCDNController.Settings.LoadUrl;
            string second = BunnyCDNController.Settings.LoadUrl;

            string expected = used && value.Length > 0 ? value : BunnyCDNController.Settings.DefaultLoadUrl;
            Assert.Equal([expected, expected], new[] { first, second });
            if (used) Assert.Empty(log.Errors);
            else
            {
                string error = Assert.Single(log.Errors);
                Assert.StartsWith("GLOWLANE_CDN_URL is not an absolute http(s) URL ending in \"/\": ", error);
                Assert.EndsWith("; using " + BunnyCDNController.Settings.DefaultLoadUrl, error);
                Assert.DoesNotContain("s3cret", error);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(BunnyCDNController.Settings.LoadUrlVariable, saved);
            BunnyCDNController.Settings.Reset();
        }
    }
}
