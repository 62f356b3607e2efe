/*
 * Checks what a sound bundle gives back: assets by path and type, references between entries,
 * scenes, and the order in which a reference is looked up. Most tests write entries with Bundle or
 * AssetBundleWriter, load the bytes, and compare instances with Assert.Same, because an asset
 * reached by two routes must be one object. City is the shared example; it leans on the shader and
 * Coin files that the constructor writes first. The last tests cover the writer: the same entries
 * give the same bytes, and bad paths or content are refused when added.
 */
using Glowlane.Engine.Content;
using Glowlane.Engine.Tests.Content;

namespace Glowlane.Engine.Tests.Bundles;

public sealed class BundleContentTests : BundleTest
{
    /// <summary>
    /// The probe's partner refers to its own id, which shows whether a reference follows the copy
    /// when the template is instantiated. The holder points at one bundle entry and one builtin
    /// mesh.
    /// </summary>
    const string Car = """
        {"name": "Car", "components": [
          {"type": "ContentProbe", "id": "brain", "fields": {"speed": 7, "partner": {"ref": "brain"}}},
          {"type": "AssetHolder", "fields": {"material": {"asset": "City/Materials/Glow"}, "mesh": {"asset": "builtin:Cube"}}}]}
        """;

    /// <summary>
    /// Entries are listed out of path order and refer to each other, to builtin meshes and to
    /// Prefabs/Coin, which is not in the bundle and has to be found among the resources.
    /// </summary>
    static byte[] City() => Bundle("city-extras",
        ("City/Textures/Checker", """{"width": 2, "height": 1, "pixels": ["#ff0000", "#0000ff"]}"""),
        ("City/Materials/Glow", """{"shader": "Glowlane/BundleTest", "properties": {"_MainTex": {"asset": "City/Textures/Checker"}, "_Glow": 2}}"""),
        ("City/Prefabs/Car", Car),
        ("City/Data/Links", """
            {"type": "BundleLinks", "fields": {"prefab": {"asset": "City/Prefabs/Car"}, "probe": {"asset": "City/Prefabs/Car"},
             "builtin": {"asset": "Prefabs/Coin"}, "mesh": {"asset": "builtin:Quad"}, "notes": {"asset": "Text/Credits"}}}
            """),
        ("Text/Credits", "Lights by the night shift."),
        ("Scenes/Boulevard", """
            {"roots": [
              {"name": "Parked", "template": "City/Prefabs/Car", "position": [3, 0, 0]},
              {"name": "Coin", "template": "Prefabs/Coin"},
              {"name": "Watcher", "components": [{"type": "AssetHolder", "fields": {"prefab": {"asset": "City/Prefabs/Car"}}}]}]}
            """));

    /// <summary>
    /// xUnit creates the class anew for each test, so these files exist before any bundle is
    /// loaded. The material needs the shader sources, and Prefabs/Coin needs the JSON file.
    /// </summary>
    public BundleContentTests()
    {
        Write("Shaders/BundleTest.vs", "void main() {}\n");
        Write("Shaders/BundleTest.fs", "uniform float _Glow;\nuniform sampler2D _MainTex;\nvoid main() {}\n");
        Write("Resources/Prefabs/Coin.json", """{"name": "Coin", "components": [{"type": "ContentProbe", "fields": {"speed": 1}}]}""");
    }

    [Fact]
    public void Every_kind_round_trips_through_a_file()
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(File("city.bundle", City()));

        Assert.Equal("city-extras", bundle.name);
        // Names come back in path order, not in the order City adds them.
        Assert.Equal(["City/Data/Links", "City/Materials/Glow", "City/Prefabs/Car", "City/Textures/Checker", "Scenes/Boulevard", "Text/Credits"],
            bundle.GetAllAssetNames());
        Assert.Equal(["Scenes/Boulevard"], bundle.GetAllScenePaths());
        Assert.True(bundle.Contains("City/Prefabs/Car"));
        // Paths are compared with case.
        Assert.False(bundle.Contains("city/prefabs/car"));

        // A template asked for by a component type gives that component; a second load gives the same instance.
        var probe = bundle.LoadAsset<ContentProbe>("City/Prefabs/Car")!;
        GameObject car = bundle.LoadAsset<GameObject>("City/Prefabs/Car")!;
        Assert.Same(car, probe.gameObject);
        Assert.Same(probe, probe.partner);
        Assert.Equal(7f, probe.speed);
        Assert.True(car.isTemplate);
        // A template is built but not started: its fields are set, yet awake stays false. The copy
        // in a scene is the one that wakes.
        Assert.False(probe.awake);

        var material = bundle.LoadAsset<Material>("City/Materials/Glow")!;
        Assert.Equal("Glow", material.name);
        Assert.Same(bundle.LoadAsset<Texture2D>("City/Textures/Checker"), material.mainTexture);
        // Pixels are listed along the row, so x = 1 is the second colour, blue.
        Assert.Equal(new Color32(0, 0, 255, 255), material.mainTexture!.GetPixel(1, 0));
        Assert.Same(material, car.GetComponent<AssetHolder>()!.material);
        Assert.Same(Resources.Load<Mesh>("builtin:Cube"), car.GetComponent<AssetHolder>()!.mesh);

        var links = bundle.LoadAsset<BundleLinks>("City/Data/Links")!;
        Assert.Same(car, links.prefab);
        Assert.Same(probe, links.probe);
        Assert.Same(Resources.Load<GameObject>("Prefabs/Coin"), links.builtin);
        Assert.Same(Resources.Load<Mesh>("builtin:Quad"), links.mesh);
        Assert.Equal("Lights by the night shift.", links.notes!.text);
        Assert.Same(links.notes, bundle.LoadAsset<TextAsset>("Text/Credits"));
        // An asset from a bundle is known to ContentLoader by its entry path, without the bundle's
        // name.
        Assert.Equal("City/Prefabs/Car", ContentLoader.PathOf(car));

        // Asking directly for the wrong type, a missing path or a scene gives null. A bad
        // reference inside content throws instead, as Bad_content_names_the_entry_and_the_bundle
        // shows.
        Assert.Null(bundle.LoadAsset<Material>("City/Prefabs/Car"));
        Assert.Null(bundle.LoadAsset<GameObject>("City/Prefabs/Bus"));
        Assert.Null(bundle.LoadAsset<EngineObject>("Scenes/Boulevard"));
    }

    [Fact]
    public void Scene_builds_into_the_active_scene_through_its_definition()
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(City(), "city-extras");
        SceneDefinition definition = bundle.GetSceneDefinition("Scenes/Boulevard");
        Assert.Equal("Boulevard", definition.name);
        // The definition has to be in the build list before the scene can be found by name and
        // loaded by index.
        ContentLoader.BuildList.Add(definition);

        Scene scene = SceneManager.LoadSceneImmediate(SceneManager.IndexOf("Boulevard"));

        GameObject[] roots = scene.GetRootGameObjects();
        Assert.Equal(["Parked", "Coin", "Watcher"], roots.Select(r => r.name));
        var parked = roots[0].GetComponent<ContentProbe>()!;
        Assert.True(parked.awake);
        // The partner now points at the copy in the scene; had the reference not been remapped, it
        // would still be the template's probe.
        Assert.Same(parked, parked.partner);
        Assert.Equal(new Vector3(3, 0, 0), roots[0].transform.localPosition);
        // Instantiating copies the objects but shares the assets they refer to.
        Assert.Same(bundle.LoadAsset<Material>("City/Materials/Glow"), roots[0].GetComponent<AssetHolder>()!.material);
        Assert.Equal(1f, roots[1].GetComponent<ContentProbe>()!.speed);
        // A field that holds a prefab gets the template itself, not a copy placed in the scene.
        Assert.Same(bundle.LoadAsset<GameObject>("City/Prefabs/Car"), roots[2].GetComponent<AssetHolder>()!.prefab);
        // The path exists but is a template, so it is refused as a scene.
        Assert.Throws<ArgumentException>(() => bundle.GetSceneDefinition("City/Prefabs/Car"));
    }

    [Fact]
    public void An_entry_comes_before_a_built_in_resource_of_the_same_path()
    {
        // Both the bundle and the resources have Prefabs/Coin, and the differing names tell which
        // one was found.
        AssetBundle bundle = AssetBundle.LoadFromMemory(Bundle("shadow",
            ("Prefabs/Coin", """{"name": "Bundled coin"}"""),
            ("Data/Links", """{"type": "BundleLinks", "fields": {"builtin": {"asset": "Prefabs/Coin"}}}""")));

        Assert.Equal("Bundled coin", bundle.LoadAsset<BundleLinks>("Data/Links")!.builtin!.name);
        // The bundle's entry wins only for references from within the bundle; Resources.Load still
        // finds the file.
        Assert.Equal("Coin", Resources.Load<GameObject>("Prefabs/Coin")!.name);
    }

    [Theory]
    [InlineData("""{"type": "BundleLinks", "fields": {"prefab": {"asset": "Nowhere/Car"}}}""", "no entry 'Nowhere/Car' in bundle broken and no resource 'Nowhere/Car'")]
    [InlineData("""{"type": "BundleLinks", "fields": {"prefab": {"asset": "Other"}}}""", "entry 'Other' of bundle broken is a BundleLinks, not a GameObject")]
    [InlineData("""{"type": "BundleLinks", "fields": {"prefab": {"asset": "Loop"}}}""", "Data/Links in bundle broken: refers back to itself")]
    [InlineData("""{"type": "BundleLinks", "fields": {"mesh": 3}}""", "Data/Links in bundle broken: field 'mesh'")]
    public void Bad_content_names_the_entry_and_the_bundle(string links, string message)
    {
        // Other exists with the wrong type for a prefab field. Loop closes a circle when the
        // tested entry refers to it: Data/Links needs Loop, whose holder needs Data/Links again.
        AssetBundle bundle = AssetBundle.LoadFromMemory(Bundle("broken",
            ("Data/Links", links),
            ("Other", """{"type": "BundleLinks"}"""),
            ("Loop", """{"name": "Loop", "components": [{"type": "AssetHolder", "fields": {"data": {"asset": "Data/Links"}}}]}""")));

        var e = Assert.Throws<ContentException>(() => bundle.LoadAsset<BundleLinks>("Data/Links"));
        Assert.Contains(message, e.Message);
        // The row about 'Other' expects "of bundle broken", so this also demands that its message
        // say where the faulty reference stands.
        Assert.Contains("in bundle broken", e.Message);
    }

    [Fact]
    public void Bytes_depend_on_the_entries_not_on_the_order_they_were_added()
    {
        (string, string)[] entries = [("B/Two", """{"name": "Two"}"""), ("Text/One", "one"), ("A/Three", """{"width": 1, "height": 1, "color": "#ffffff"}""")];
        byte[] forwards = Bundle("order", entries);
        byte[] backwards = Bundle("order", [.. entries.Reverse()]);
        Assert.Equal(forwards, backwards);
        // One changed digit in one colour is enough to change the bytes.
        Assert.NotEqual(forwards, Bundle("order", [.. entries[..2], ("A/Three", """{"width": 1, "height": 1, "color": "#fffffe"}""")]));
        // The bundle's name is part of the bytes as well.
        Assert.NotEqual(forwards, Bundle("other", entries));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/Abs/Path")]
    [InlineData("../Outside")]
    [InlineData("A/../B")]
    [InlineData("A/./B")]
    [InlineData("A//B")]
    [InlineData("A/")]
    [InlineData("A\\B")]
    [InlineData("A\nB")]
    public void Writer_refuses_paths_that_are_not_plain_relative(string path)
    {
        var writer = new AssetBundleWriter("paths");
        // The text itself is acceptable, so only the path can cause the exception.
        Assert.Throws<ArgumentException>(() => writer.AddText(path, "x"));
    }

    [Fact]
    public void Writer_refuses_a_path_twice_and_content_that_does_not_parse()
    {
        var writer = new AssetBundleWriter("twice");
        writer.AddText("Text/Notes", "x");
        // A path is taken whatever the kind of entry: text added first blocks content of the same
        // path.
        Assert.Throws<ArgumentException>(() => writer.AddContent("Text/Notes", """{"name": "A"}"""));
        // Content is parsed when it is added, so the error names the entry before any bytes are
        // made.
        var e = Assert.Throws<ContentException>(() => writer.AddContent("Broken", "{\"name\": "));
        Assert.StartsWith("Broken in bundle twice: not valid JSON", e.Message);
        Assert.Throws<ArgumentException>(() => new AssetBundleWriter(""));
    }
}
