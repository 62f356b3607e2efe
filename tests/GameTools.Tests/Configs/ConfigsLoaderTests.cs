using System.Text;
using Glowlane.Engine.Tests.Networking;

namespace GameTools.Tests.Configs;

public sealed class ConfigsLoaderTests : ConfigTest
{
    const string CdnPath = "1.0.21/config";
    // The configuration record has no fields: its encoding is empty, and a download holds exactly one record.
    static readonly byte[] Published = RecordIO.ToBytes(new AppData());
    static readonly byte[] Cached = Encoding.UTF8.GetBytes("old");

    void Publish(ulong configHash)
    {
        MasterConfig.instance = new MasterConfig { status = VersionStatus.UpToDate, configHash = configHash };
        server.File(CdnPath, Published);
    }

    [Fact]
    public void A_cache_with_the_published_hash_is_used_without_a_request()
    {
        Publish(AppData.HashSeed);
        File.WriteAllBytes(CachePath, Cached);

        Assert.True(Await(ConfigsLoader.LoadConfig()));

        Assert.Empty(server.requested);
        Assert.NotNull(AppData.Instance);
        Assert.Equal(["use local cached config with hash: 3854786322544", "Game config loaded"], log.Infos);
        Assert.Equal(Cached, File.ReadAllBytes(CachePath));
    }

    [Theory]
    [InlineData(true, new[] { "config redownloading: cached = 3854786322544, latest = 1", "Game config loaded", "Game config loaded" })]
    [InlineData(false, new[] { "Game config loaded", "Game config loaded" })]
    public void A_stale_or_missing_cache_is_downloaded_and_replaced_by_the_exact_bytes(bool cachePresent, string[] infos)
    {
        Publish(1);
        if (cachePresent) File.WriteAllBytes(CachePath, Cached);
        Assert.Equal(cachePresent, ConfigsLoader.CanLoadFromCache());

        Assert.True(Await(ConfigsLoader.LoadConfig()));

        Assert.Equal([CdnPath], server.requested);
        Assert.Equal(Published, File.ReadAllBytes(CachePath));
        Assert.Equal(infos, log.Infos);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_unreadable_cache_is_logged_then_downloaded_and_replaced()
    {
        MasterConfig.instance = new MasterConfig { configHash = AppData.HashSeed };
        File.WriteAllBytes(CachePath, Cached);
        // Held open with no sharing, so reading fails; let go when the download arrives, so the rewrite can land.
        var holder = new FileStream(CachePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        server.Route(CdnPath, async (c, _) =>
        {
            holder.Dispose();
            c.Response.ContentLength64 = Published.Length;
            await c.Response.OutputStream.WriteAsync(Published);
            c.Response.Close();
        });

        try
        {
            Assert.True(Await(ConfigsLoader.LoadConfig()));
        }
        finally { holder.Dispose(); }

        Assert.Equal(Published, File.ReadAllBytes(CachePath));
        string[] infos = log.Infos.ToArray();
        Assert.StartsWith("cant load config from file from cache path:configCache\nerror:", infos[0]);
        Assert.Equal(["Game config loaded", "Game config loaded"], infos[1..]);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(0)]
    public void A_failed_download_fails_the_load_and_leaves_the_cache(int status)
    {
        MasterConfig.instance = new MasterConfig { configHash = 1 };
        File.WriteAllBytes(CachePath, Cached);
        Fail(CdnPath, status);

        Task<bool> load = ConfigsLoader.LoadConfig();
        FramePump.Until(() => load.IsCompleted);

        Assert.True(load.IsFaulted);
        Assert.StartsWith("Error while downloading  file.\nUrl: " + server.Url(CdnPath) + "\n", Assert.Single(log.Errors));
        Assert.DoesNotContain("Game config loaded", log.Infos);
        Assert.Equal(Cached, File.ReadAllBytes(CachePath));
    }

    [Fact]
    public void A_cache_without_a_master_config_fails_without_a_request()
    {
        File.WriteAllBytes(CachePath, Cached);
        server.File(CdnPath, Published);

        Task<bool> load = ConfigsLoader.LoadConfig();
        FramePump.Until(() => load.IsCompleted);

        Assert.IsType<InvalidOperationException>(load.Exception?.InnerException);
        Assert.Empty(server.requested);
    }

    [Fact]
    public void Loading_from_the_cache_installs_a_new_record_and_a_missing_file_reaches_the_caller()
    {
        File.WriteAllBytes(CachePath, Cached);
        ConfigsLoader.LoadFromCache();
        AppData first = Assert.IsType<AppData>(AppData.Instance);

        ConfigsLoader.LoadFromCache();
        Assert.NotSame(first, AppData.Instance);
        Assert.Equal(["Game config loaded", "Game config loaded"], log.Infos);

        File.Delete(CachePath);
        Assert.False(ConfigsLoader.CanLoadFromCache());
        Assert.Throws<FileNotFoundException>(ConfigsLoader.LoadFromCache);
    }
}
