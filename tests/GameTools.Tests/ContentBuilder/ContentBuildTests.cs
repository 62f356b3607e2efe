using ContentBuilder;
using GameTools.AssetBundles;
using GameTools.Delta;
using Glowlane.Engine;

namespace GameTools.Tests.ContentBuilding;

public sealed class ContentBuildTests : IClassFixture<RepoBuild>
{
    readonly RepoBuild build;

    public ContentBuildTests(RepoBuild build) => this.build = build;

    [Fact]
    public void TwoBuildsOfTheSameAssetsAreByteIdentical()
    {
        var a = RepoBuild.Files(Path.Combine(build.root, "a"));
        var b = RepoBuild.Files(Path.Combine(build.root, "b"));
        Assert.Equal(a.Keys, b.Keys);
        foreach (string path in a.Keys) Assert.True(a[path].AsSpan().SequenceEqual(b[path]), $"{path} differs between builds");
    }

    [Fact]
    public void ManifestsHashTheirBundlesAndTheMasterConfigHashesTheManifests()
    {
        var master = RecordIO.FromBytes<MasterConfig>(File.ReadAllBytes(build.Cdn("masterConfig")));
        Assert.Equal(VersionStatus.UpToDate, master.status);
        Assert.Empty(File.ReadAllBytes(build.Cdn("config")));
        Assert.Equal(new AppData().CalculateHash(), master.configHash);
        Assert.Equal(Enum.GetValues<PlatformKey>(), master.bundlesHash.Keys);
        foreach (PlatformKey platform in Enum.GetValues<PlatformKey>())
        {
            string folder = build.Cdn(platform.ToString());
            var manifest = RecordIO.FromBytes<AppManifest>(File.ReadAllBytes(Path.Combine(folder, "AppManifest")));
            Assert.Equal(manifest.CalculateHash(), master.bundlesHash[platform]);
            Assert.Equal(["menu-extras", "scene-aurora"], manifest.bundlesManifests.Select(m => m.name));
            foreach (BundleManifest m in manifest.bundlesManifests)
            {
                byte[] bundle = File.ReadAllBytes(Path.Combine(folder, m.name));
                Assert.True(BundleHash.IsStrong(m.hash) && BundleHash.Matches(bundle, m.hash), $"{platform}/{m.name}: hash {m.hash}");
                ChunkIndex index = ChunkIndex.FromBytes(File.ReadAllBytes(Path.Combine(folder, ChunkIndex.FileNameOf(m.name))));
                Assert.True(index.Describes(bundle) && index.fileHash == m.hash, $"{platform}/{m.name}: chunk index of another file");
            }
        }
    }

    [Fact]
    public void SceneBundleListsItsSceneAndLoadsBack()
    {
        string file = build.Cdn("StandaloneWindows/scene-aurora");
        var manifest = RecordIO.FromBytes<AppManifest>(File.ReadAllBytes(build.Cdn("StandaloneWindows/AppManifest")));
        BundleManifest entry = manifest.GetManifest("scene-aurora")!;
        Assert.Equal(("Scenes/Aurora", "SceneAsset"), (entry.GetResource("scene")!.pathToAsset, entry.GetResource("scene")!.type));
        Assert.Equal("GameObject", entry.GetResource("pine")!.type);
        Assert.Equal("TextAsset", manifest.GetManifest("menu-extras")!.GetResource("credits")!.type);

        using var runtime = new IsolatedRuntime();
        AssetBundle bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(file));
        try
        {
            Assert.Equal(["Scenes/Aurora"], bundle.GetAllScenePaths());
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void CommittedBuiltinCopyIsAFreshBuild()
    {
        var fresh = RepoBuild.Files(Path.Combine(build.Builtin("a"), "Bundles"));
        var committed = RepoBuild.Files(Path.Combine(RepoBuild.RepoAssets, "StreamingAssets", "Bundles"));
        Assert.Equal(fresh.Keys, committed.Keys);
        foreach (string path in fresh.Keys)
            Assert.True(fresh[path].AsSpan().SequenceEqual(committed[path]),
                $"assets/StreamingAssets/Bundles/{path} is stale: run the content builder with --builtin assets/StreamingAssets");
        var manifest = RecordIO.FromBytes<AppManifest>(fresh["AppManifest"]);
        Assert.Equal(["menu-extras"], manifest.bundlesManifests.Select(m => m.name));
    }
}
