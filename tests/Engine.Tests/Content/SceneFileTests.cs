/*
 * Covers scenes written as JSON, from the build list that names them to the objects they create.
 * Tests write scene files and BuildList.json, call Reload so that the static list picks them up,
 * and then load by index at once or by name through the frame loop. The checks cover what Awake
 * can see, how scenes defined in code mix with those from files, and what is left behind when a
 * scene or the list is bad.
 */
using Glowlane.Engine.Content;

namespace Glowlane.Engine.Tests.Content;

public sealed class SceneFileTests : ContentTest
{
    /// <summary>
    /// First refers to "second", which appears later in the file, and Second refers back, so
    /// references cannot be resolved in reading order alone. Sleeper is inactive, and Coin is a
    /// template copy with its own name and position.
    /// </summary>
    const string Level = """
        {"roots": [
          {"name": "First", "components": [{"type": "ContentProbe", "id": "first", "fields": {"partner": {"ref": "second"}, "speed": 3}}]},
          {"name": "Second", "components": [{"type": "ContentProbe", "id": "second", "fields": {"partner": {"ref": "first"}}}],
           "children": [{"name": "Sleeper", "active": false, "components": [{"type": "ContentProbe"}]}]},
          {"name": "Coin", "template": "Prefabs/Coin", "position": [5, 0, 0]}
        ]}
        """;

    void WriteLevel()
    {
        Write("Resources/Prefabs/Coin.json", """{"name": "CoinTemplate", "components": [{"type": "ContentProbe", "fields": {"speed": 8}}]}""");
        Write("Scenes/Level.scene.json", Level);
        Write("Scenes/Menu.scene.json", """{"roots": [{"name": "Title"}]}""");
        Write("Scenes/BuildList.json", """["Menu", "Level"]""");
        // The constructor read the list before these files existed.
        ContentLoader.BuildList.Reload();
    }

    sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Runs while the scene is still being built, so the loader must not pull the object back
        /// into the scene afterwards.
        /// </summary>
        protected internal override void Awake() => DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void Template_copy_that_survives_scene_loads_on_waking_stays_a_survivor()
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // Keeper is a nested class, so the content gives its full name.
        Write("Resources/Prefabs/Keeper.json", $$"""{"name": "Keeper", "components": [{"type": "{{typeof(Keeper).FullName}}"}]}""");
        Write("Scenes/Boot.scene.json", """{"roots": [{"name": "Menu", "template": "Prefabs/Keeper"}]}""");
        Write("Scenes/Other.scene.json", """{"roots": []}""");
        Write("Scenes/BuildList.json", """["Boot", "Other"]""");
        ContentLoader.BuildList.Reload();
        SceneManager.LoadSceneImmediate(0);
        // Loading Other replaces Boot and destroys what belongs to it, so Keeper is found
        // afterwards only if it stayed outside that scene.
        SceneManager.LoadSceneImmediate(1);
        Assert.NotNull(EngineObject.FindObjectOfType<Keeper>());
    }

    [Fact]
    public void Build_list_scene_builds_and_awake_sees_references()
    {
        WriteLevel();
        Assert.Equal(1, SceneManager.IndexOf("Level"));
        Scene scene = SceneManager.LoadSceneImmediate(1);

        GameObject[] roots = scene.GetRootGameObjects();
        // The copy takes the name from the scene entry, not "CoinTemplate" from the template file.
        Assert.Equal(["First", "Second", "Coin"], roots.Select(r => r.name));
        var first = roots[0].GetComponent<ContentProbe>()!;
        Assert.True(first.awake);
        // True only if the reference to the later object was filled in before First woke.
        Assert.True(first.sawPartner);
        Assert.Equal(3f, first.speedAtAwake);
        Assert.True(roots[1].GetComponent<ContentProbe>()!.sawPartner);
        // An object under an inactive one, or inactive itself, is built but not woken.
        Assert.False(roots[1].transform.GetChild(0).GetComponent<ContentProbe>()!.awake);

        var coin = roots[2].GetComponent<ContentProbe>()!;
        Assert.True(coin.awake);
        // The speed of 8 comes from the template file, and it was in place before the copy woke.
        Assert.Equal(8f, coin.speedAtAwake);
        Assert.Equal(new Vector3(5, 0, 0), roots[2].transform.position);
        Assert.Same(scene, roots[2].scene);
        Assert.True(Resources.Load<GameObject>("Prefabs/Coin")!.isTemplate);
    }

    [Fact]
    public void Scene_load_through_the_frame_loop_replaces_the_scene()
    {
        WriteLevel();
        SceneManager.LoadSceneImmediate(0);
        // This only requests the load; the scene changes during the next frame, and the root from
        // Menu is gone by then.
        SceneManager.LoadScene("Level");
        Frames(1);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        Assert.Equal(3, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void Code_scenes_join_or_replace_entries()
    {
        WriteLevel();
        ContentLoader.BuildList.Add(new SceneDefinition("Code", _ => new GameObject("made by code")));
        // Replace matches "Menu" without regard to case, keeps its position at index 0 and takes
        // over the new spelling.
        ContentLoader.BuildList.Replace(new SceneDefinition("menu", _ => new GameObject("code menu")));

        Assert.Equal(["menu", "Level", "Code"], ContentLoader.BuildList.entries.Select(e => e.name));
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
        Assert.Equal("code menu", SceneManager.LoadSceneImmediate(0).GetRootGameObjects()[0].name);
        Assert.Equal("made by code", SceneManager.LoadSceneImmediate(SceneManager.IndexOf("Code")).GetRootGameObjects()[0].name);
        Assert.Throws<ArgumentException>(() => ContentLoader.BuildList.Add(new SceneDefinition("Code", _ => { })));
    }

    [Fact]
    public void Install_twice_keeps_the_list()
    {
        WriteLevel();
        ContentLoader.BuildList.Add(new SceneDefinition("Code", _ => { }));
        ContentLoader.Install();
        // Menu and Level come from the file and Code from the call above; rereading the file would
        // leave two.
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
    }

    [Fact]
    public void Failed_scene_file_leaves_no_objects()
    {
        Write("Scenes/Broken.scene.json", """{"roots": [{"name": "Ok"}, {"name": "Bad", "components": [{"type": "ContentProbe", "fields": {"partner": {"ref": "nobody"}}}]}]}""");
        var e = Fails(() => ContentLoader.LoadSceneFile(ContentLoader.BuildList.ScenePath("Broken")));
        Assert.Equal("assets/Scenes/Broken.scene.json", e.file);
        // The root "Ok" is valid by itself, so a count of 0 shows that a failure takes back the
        // whole scene and not just the bad object.
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
    }

    /// <summary>
    /// The list may be a plain array or an object with "scenes", and the field path follows the
    /// form used. "menu" repeats "Menu" because names are compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("""["Menu", "Missing"]""", "[1]", "no scene file assets/Scenes/Missing.scene.json")]
    [InlineData("""["Menu", "menu"]""", "[1]", "listed twice")]
    [InlineData("""["../x"]""", "[0]", "not a scene name")]
    [InlineData("""{"scenes": [3]}""", "scenes[0]", "expected a string")]
    public void Bad_build_list_names_the_entry(string list, string field, string message)
    {
        // Menu has to exist so that the first entry passes and the error falls on the second.
        Write("Scenes/Menu.scene.json", """{"roots": []}""");
        Write("Scenes/BuildList.json", list);
        var e = Fails(ContentLoader.BuildList.Reload);
        Assert.Equal(("assets/Scenes/BuildList.json", field), (e.file, e.field));
        Assert.Contains(message, e.Message);
    }
}
