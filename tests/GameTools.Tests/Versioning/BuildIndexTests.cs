/*
 * Checks how the build index is read from a BuildInd.txt resource and joined to the version in the
 * build strings. xUnit creates a new instance for each test case, so the constructor points the
 * static EngineResources.root at a fresh, empty folder, and Dispose clears the root before
 * deleting it. A test that wants the resource writes the file before it reads the index.
 */
using Gloamward.Versioning;
using Versioning;
using EngineResources = Glowlane.Engine.Resources;

namespace GameTools.Tests.Versioning;

public sealed class BuildIndexTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "glowlane-res-" + Guid.NewGuid().ToString("N"));

    public BuildIndexTests()
    {
        Directory.CreateDirectory(root);
        EngineResources.root = root;
    }

    public void Dispose()
    {
        EngineResources.root = null!;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Surrounding white space and a minus sign are accepted; words, empty text and null fall back
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData("12\n", 12)]
    [InlineData(" -3 ", -3)]
    [InlineData("twelve", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void Parse(string? text, int expected) => Assert.Equal(expected, BuildIndexManager.Parse(text));

    [Fact]
    public void Resource_holding_12_and_a_line_break()
    {
        File.WriteAllText(Path.Combine(root, "BuildInd.txt"), "12\n");
        Assert.Equal(12, BuildIndexManager.BuildInd);
        Assert.Equal(12, VersionManager.BuildInd);
        Assert.Equal("1.0.21.12", VersionManager.CurrBuildVersionWithIndex);
    }

    [Fact]
    public void Without_the_resource_the_index_is_1()
    {
        Assert.Equal(1, VersionManager.BuildInd);
        Assert.Equal("1.0.21.1", VersionManager.CurrBuildVersionWithIndex);
        Assert.Equal("v1.0.21.1 release client build", BuildInfo.Get(false, "release"));
        Assert.Equal("v1.0.21.1 loadTests server build", BuildInfo.Get(true, nameof(ServerBuildType.loadTests)));
        // GetClient takes its kind from the build configuration, so the expected word is chosen at
        // run time and the test passes in both.
        string kind = ServerEngine.Debug.isDebugBuild ? "debug" : "release";
        Assert.Equal("v1.0.21.1 " + kind + " client build", BuildInfo.GetClient());
    }

    [Fact]
    public void Constants()
    {
        Assert.Equal("1.0.21", VersionManager.CurrBuildVersion);
        Assert.Equal("1.0", VersionManager.CurrPlayfabCatalog);
        Assert.Equal("BuildInd", BuildIndexManager.BuildIndFileName);
        Assert.Equal("1.0.21/masterConfig", MasterConfig.masterConfigCDNPath);
    }
}
