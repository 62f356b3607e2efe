using GameTools.AssetBundles;
using Glowlane.Engine.Tests.Networking;

namespace GameTools.Tests.Configs;

public sealed class MasterConfigDownloadTests : ConfigTest
{
    static MasterConfig Sample() => new()
    {
        status = VersionStatus.CanBeUpdated,
        configHash = 3854786322544,
        bundlesHash = { [PlatformKey.Android] = 77, [PlatformKey.iOS] = null },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_installs_the_record_and_logs_it_only_when_asked(bool logJson)
    {
        server.File(MasterConfig.masterConfigCDNPath, RecordIO.ToBytes(Sample()));

        Assert.True(Await(MasterConfig.Download(logJson)));

        MasterConfig installed = Assert.IsType<MasterConfig>(MasterConfig.instance);
        Assert.Equal(VersionStatus.CanBeUpdated, installed.status);
        Assert.Equal(3854786322544ul, installed.configHash);
        Assert.Equal(new Dictionary<PlatformKey, ulong?> { [PlatformKey.Android] = 77, [PlatformKey.iOS] = null }, installed.bundlesHash);
        Assert.Equal(["1.0.21/masterConfig"], server.requested);
        if (logJson)
        {
            string json = Assert.Single(log.entries).message;
            Assert.Equal("downloaded master config = " + RecordIO.ToJsonText(Sample(), indented: true), json);
            Assert.Contains("\"value\": null", json);
            Assert.Contains("\"key\": \"Android\"", json);
        }
        else Assert.Empty(log.entries);
    }

    [Fact]
    public void A_later_download_replaces_the_instance()
    {
        MasterConfig.SetForEditorTools();
        server.File(MasterConfig.masterConfigCDNPath, RecordIO.ToBytes(Sample()));

        Assert.True(Await(MasterConfig.Download()));

        Assert.Equal(VersionStatus.CanBeUpdated, MasterConfig.instance!.status);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(0)]
    public void A_failed_download_is_false_logged_by_the_client_and_keeps_the_instance(int status)
    {
        MasterConfig.SetForEditorTools();
        MasterConfig before = MasterConfig.instance!;
        Fail(MasterConfig.masterConfigCDNPath, status);

        Assert.False(Await(MasterConfig.Download(log: true)));

        Assert.Same(before, MasterConfig.instance);
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("Error while downloading  file.\nUrl: " + server.Url("1.0.21/masterConfig") + "\n", error);
        Assert.Empty(log.Infos);
    }

    public static TheoryData<byte[]> CorruptBodies => new()
    {
        { new byte[] { 1, 0, 0 } },
        // Status and hash, then a map count beyond the collection limit.
        { [1, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 0xE9, 0x03, 0, 0] },
        // A present hash cut off after its presence byte.
        { [1, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 1, 0, 0, 0, 0, 0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(CorruptBodies))]
    public void A_body_that_does_not_decode_is_false_and_logged_as_information(byte[] body)
    {
        server.File(MasterConfig.masterConfigCDNPath, body);

        Assert.False(Await(MasterConfig.Download()));

        Assert.Null(MasterConfig.instance);
        Assert.Empty(log.Errors);
        Assert.StartsWith("master config deserialization exception ", Assert.Single(log.Infos));
    }

    [Fact]
    public void Waiting_for_the_instance_ends_the_frame_after_it_is_set_or_at_once_when_it_is()
    {
        Task waiting = MasterConfig.InstanceExistance();
        FramePump.For(0.05);
        Assert.False(waiting.IsCompleted);

        MasterConfig.SetForEditorTools();
        FramePump.Until(() => waiting.IsCompleted);

        Assert.True(MasterConfig.InstanceExistance().IsCompletedSuccessfully);
    }

    [Fact]
    public void The_editor_tools_config_is_up_to_date_and_lists_no_platform()
    {
        MasterConfig.SetForEditorTools();

        MasterConfig config = MasterConfig.instance!;
        Assert.Equal(VersionStatus.UpToDate, config.status);
        Assert.Equal(0ul, config.configHash);
        foreach (PlatformKey key in Enum.GetValues<PlatformKey>())
            Assert.Throws<KeyNotFoundException>(() => config.bundlesHash[key]);
    }
}
