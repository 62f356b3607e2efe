using GameTools.AssetBundles;
using GameTools.Tests.Cdn;

namespace GameTools.Tests.Configs;

public sealed class ConfigDownloadFaultTests : LocalCdnTest
{
    static readonly byte[] PublishedConfig = RecordIO.ToBytes(new AppData());

    static byte[] Master(VersionStatus status) => RecordIO.ToBytes(new MasterConfig
    {
        status = status,
        configHash = 5,
        bundlesHash = { [PlatformKey.Android] = 77 },
    });

    public static TheoryData<string, byte[]> GarbageMasters => new()
    {
        { "status 99", Master((VersionStatus)99) },
        { "trailing bytes", [.. Master(VersionStatus.UpToDate), 0] },
    };

    [Theory]
    [MemberData(nameof(GarbageMasters))]
    public void A_master_config_that_is_not_exactly_one_valid_record_is_refused(string name, byte[] body)
    {
        Publish(MasterConfig.masterConfigCDNPath, body);

        Assert.False(Await(MasterConfig.Download()), name);

        Assert.Null(MasterConfig.instance);
        Assert.StartsWith("master config deserialization exception ", Assert.Single(log.Infos));
    }

    [Fact]
    public void A_sound_master_config_is_installed()
    {
        Publish(MasterConfig.masterConfigCDNPath, Master(VersionStatus.MustBeUpdated));

        Assert.True(Await(MasterConfig.Download()));

        Assert.Equal(VersionStatus.MustBeUpdated, MasterConfig.instance!.status);
    }

    [Fact]
    public void A_config_that_cannot_be_cached_is_still_installed_and_the_write_failure_logged()
    {
        MasterConfig.instance = new MasterConfig { configHash = 1 };
        Publish(ConfigsLoader.ConfigsPathOnCDN, PublishedConfig);
        // A folder where the cache file belongs: the download works, the rename over it cannot.
        string cachePath = RecordIO.ResolvePath(ConfigsLoader.ConfigsPathCache);
        Directory.CreateDirectory(Path.Combine(cachePath, "blocker"));

        Assert.True(Await(ConfigsLoader.LoadConfig()));

        Assert.NotNull(AppData.Instance);
        Assert.Equal(1, cdn.RequestCount(ConfigsLoader.ConfigsPathOnCDN));
        Assert.StartsWith("config cache write failed with error ", Assert.Single(log.Errors));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(cachePath)!, ".*.tmp"));
    }
}
