/*
 * Fills the active scene with one visual scene per case and checks what its VisualSceneSetup
 * refers to. Three scenes come through the content loader's build list, while Aurora is read from
 * a bundle that PackedBundle packs in memory during the test. Content and a headless renderer are
 * put in place before either path populates the scene.
 */
using ContentBuilder;
using Glowlane.Engine.Content;

/// <summary>Every visual scene, the bonus scene from its bundle included, names its music loop and lets its camera listen.</summary>
public sealed class SceneMusicTests : GameTest
{
    AssetBundle? aurora;

    public override void Dispose()
    {
        // The bundle is unloaded while the runtime still exists; the field stays null for the
        // scenes that need no bundle.
        aurora?.Unload(true);
        base.Dispose();
    }

    [Theory]
    [InlineData("City", "City", 64f)]
    [InlineData("Dunes", "Dunes", 72f)]
    [InlineData("Glacier", "Glacier", 60f)]
    [InlineData("Aurora", "Music", 64f)]
    public void TheSceneNamesItsLoopAndItsCameraListens(string scene, string clip, float seconds)
    {
        Content.Install();
        EngineLoop.renderer = new HeadlessRenderer();
        if (scene == "Aurora")
        {
            aurora = AssetBundle.LoadFromMemory(PackedBundle("scene-aurora"));
            aurora.GetSceneDefinition("Scenes/Aurora").populate(SceneManager.GetActiveScene());
        }
        else ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath(scene), SceneManager.GetActiveScene());

        VisualSceneSetup setup = EngineObject.FindObjectOfType<VisualSceneSetup>()!;
        // The length is rounded to whole seconds, so a clip of 63.8 s would match 64.
        Assert.Equal((clip, seconds), (setup.music?.name, MathF.Round(setup.music!.length)));
        Assert.NotNull(setup.cam!.GetComponent<AudioListener>());
    }

    /// <summary>The bundle <paramref name="id"/> packed from the repository's assets/Bundles, as the content builder packs it.</summary>
    static byte[] PackedBundle(string id)
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Glowlane.sln"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("the tests run outside the repository");
        string bundles = Path.Combine(dir, "assets", "Bundles");
        List<BundleDefinition> definitions = BundleDescription.Read(bundles, BundleDescription.FileName);
        // An unknown id gives index -1, and the indexing below then throws.
        int index = definitions.FindIndex(s => s.id == id);
        return BundlePacker.Pack(id, BundleSource.Collect(definitions[index], bundles, p => p, BundleDescription.FileName, index));
    }
}
