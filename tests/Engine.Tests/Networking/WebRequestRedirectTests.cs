using System.Text;

namespace Glowlane.Engine.Tests.Networking;

public sealed class WebRequestRedirectTests : WebRequestTest
{
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_on_the_same_host_is_followed(int status)
    {
        server.Redirect("old", "/middle", status);
        server.Redirect("middle", server.Url("new"), status);
        server.File("new", Encoding.UTF8.GetBytes("moved"));

        using var request = Finished(Send("old"));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("moved", request.text);
        Assert.Equal(["old", "middle", "new"], server.requested);
    }

    static string[] OtherAddresses(int port) =>
    [
        $"http://localhost:{port}/new",
        $"https://127.0.0.1:{port}/new",
        $"http://127.0.0.1:{port + 1}/new",
        "http://example.invalid/new",
    ];

    [Fact]
    public void A_redirect_to_another_scheme_host_or_port_is_refused()
    {
        int port = new Uri(server.baseUrl).Port;
        foreach (string target in OtherAddresses(port))
        {
            server.Redirect("old", target);

            using var request = Finished(Send("old"));

            Assert.Equal(WebRequestResult.ConnectionError, request.result);
            Assert.Equal("Redirect to another address refused: " + new Uri(target).GetLeftPart(UriPartial.Authority), request.error);
            Assert.Null(request.bytes);
        }
        Assert.All(server.requested, path => Assert.Equal("old", path));
    }

    [Fact]
    public void Redirects_stop_after_five_hops()
    {
        for (int i = 0; i < 6; i++) server.Redirect("r" + i, "/r" + (i + 1));
        server.File("r6", [1]);

        using var request = Finished(Send("r0"));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Too many redirects (more than 5)", request.error);
        Assert.Equal(6, server.requested.Count);
    }

    [Fact]
    public void Errors_never_echo_the_user_info_of_an_address()
    {
        server.Redirect("old", "http://mallory:hunter2@localhost:1/x");
        var requests = new[]
        {
            WebRequest.Get(server.baseUrl.Replace("http://", "http://user:s3cret@") + "old"),
            WebRequest.Get("http://user:s3cret@127.0.0.1:1/refused"),
        };
        foreach (var request in requests) request.SendWebRequest();
        foreach (var request in requests) Finished(request);

        Assert.All(requests, r => Assert.Equal(WebRequestResult.ConnectionError, r.result));
        Assert.All(requests, r => Assert.DoesNotContain("s3cret", r.error));
        Assert.DoesNotContain("hunter2", requests[0].error);
        var e = Assert.Throws<ArgumentException>(() => WebRequest.Get("ftp://user:s3cret@127.0.0.1/x"));
        Assert.DoesNotContain("s3cret", e.Message);
    }
}
