namespace Glowlane.Engine.Tests.Networking;

public sealed class SafeUrlTests
{
    [Theory]
    [InlineData("https://user:pass@cdn.example/a/b", "https://cdn.example/a/b")]
    [InlineData("http://user@127.0.0.1:8080/", "http://127.0.0.1:8080/")]
    [InlineData("http://a@b:p@ss@host/x?y=@z", "http://host/x?y=@z")]
    [InlineData("https://cdn.example/a@b", "https://cdn.example/a@b")]
    [InlineData("not a url user:pass@host", "host")]
    [InlineData("https://", "https://")]
    [InlineData("", "")]
    public void User_info_is_removed_and_the_rest_kept(string url, string shown) =>
        Assert.Equal(shown, SafeUrl.WithoutUserInfo(url));
}
