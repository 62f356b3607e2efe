using ContentBuilder;

namespace GameTools.Tests.ContentBuilding;

/// <summary>A small good bundle folder with one file overwritten per case: the build fails naming the file, and writes nothing.</summary>
public sealed class BadContentTests : IDisposable
{
    const string Description = """{"bundles": [{"id": "extras", "folder": "extras", "assets": {"hello": "Notes/Hello"}}]}""";

    readonly string root = Directory.CreateTempSubdirectory("glowlane-content-bad-").FullName;

    string Assets => Path.Combine(root, "assets");

    public BadContentTests()
    {
        Write("bundles.json", Description);
        Write("extras/Notes/Hello.txt", "hello");
        Write("extras/Looks/Glow.json", """{"width": 1, "height": 1, "color": "#30ff90"}""");
    }

    public static TheoryData<string, string, string> Cases() => new()
    {
        { "bundles.json", "{\"bundles\": [", "assets/Bundles/bundles.json: not valid JSON" },
        { "bundles.json", """{"bundles": [{"id": "extras", "folder": "extras", "colour": 1}]}""", "assets/Bundles/bundles.json: bundles[0].colour: unknown field" },
        { "bundles.json", """{"bundles": [{"id": "Extras", "folder": "extras"}]}""", "assets/Bundles/bundles.json: bundles[0].id: \"Extras\" is not a bundle id" },
        { "bundles.json", """{"bundles": [{"id": "extras", "folder": "../extras"}]}""", "assets/Bundles/bundles.json: bundles[0].folder: \"../extras\" is not a plain relative path" },
        { "bundles.json", """{"bundles": [{"id": "extras", "folder": "extras", "assets": {"x": "Notes/Nope"}}]}""", "assets/Bundles/bundles.json: bundles[0].assets.x: bundle \"extras\" has no entry \"Notes/Nope\"" },
        { "extras/Looks/Glow.json", "{\"width\": ", "assets/Bundles/extras/Looks/Glow.json: cannot be packed" },
        { "extras/Looks/Thing.json", """{"name": "Thing", "components": [{"type": "NoSuchComponent"}]}""", "assets/Bundles/extras/Looks/Thing.json: does not load" },
        { "extras/Looks/Glow.json", """{"width": 1, "height": 1, "colour": "#30ff90"}""", "assets/Bundles/extras/Looks/Glow.json: does not load" },
        { "extras/Looks/Thing.json", """{"name": "Thing", "components": [{"type": "MeshFilter", "fields": {"meshRef": {"asset": "Nowhere/Missing"}}}]}""", "assets/Bundles/extras/Looks/Thing.json: does not load" },
        { "extras/Looks/readme.md", "notes", "assets/Bundles/extras/Looks/readme.md: not a bundle file" },
    };

    [Fact]
    public void TheGoodFixtureBuilds()
    {
        List<string> written = ContentBuild.Run(Options());
        Assert.Contains(written, p => p.EndsWith(Path.Combine("StandaloneWindows", "extras"), StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void FailsNamingTheFile(string file, string content, string expected)
    {
        Write(file, content);
        BuildError e = Assert.Throws<BuildError>(() => ContentBuild.Run(Options()));
        Assert.StartsWith(expected, e.Message);
        Assert.False(Directory.Exists(Path.Combine(root, "out")), "a failed build wrote files");
    }

    BuildOptions Options() => new() { outDir = Path.Combine(root, "out"), assetsDir = Assets };

    void Write(string path, string text)
    {
        string full = Path.Combine(Assets, "Bundles", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
