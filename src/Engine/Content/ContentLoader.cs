using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glowlane.Engine.Content;

/// <summary>
/// Reads the JSON content files under assets/: data assets, templates, materials, meshes and textures
/// through <see cref="Resources"/>, scenes through the build list. <see cref="Install"/> wires it up.
/// </summary>
public static partial class ContentLoader
{
    static readonly HashSet<string> loading = new(StringComparer.Ordinal);
    static readonly ConditionalWeakTable<EngineObject, string> resourcePaths = new();
    static bool installed;

    /// <summary>
    /// Registers the ".json" and ".wav" resource loaders and the built-in meshes ("builtin:Cube", "builtin:Quad",
    /// "builtin:Plane"), and the first time also reads the build list from assets/Scenes/BuildList.json.
    /// Calling it again changes nothing.
    /// </summary>
    public static void Install()
    {
        Resources.RegisterLoader(".json", LoadResource);
        Resources.RegisterLoader(".wav", WavFile.LoadResource);
        RenderContent.RegisterBuiltins();
        if (installed) return;
        installed = true;
        BuildList.Reload();
    }

    /// <summary>The resource path an object was loaded from ("Materials/Road"), or null (made by code, or a copy).</summary>
    public static string? PathOf(EngineObject obj)
    {
        if (resourcePaths.TryGetValue(obj, out string? p)) return p;
        if (obj is Component c && resourcePaths.TryGetValue(c.gameObject.transform.root.gameObject, out p)) return p;
        return null;
    }

    internal static void RememberPath(EngineObject obj, string path) => resourcePaths.AddOrUpdate(obj, path);

    /// <summary>Reads a content file that is not a scene (a data asset, template, material, mesh or texture).</summary>
    public static EngineObject LoadFile(string fullPath)
    {
        using JsonDocument doc = Open(fullPath, out ContentReader reader);
        return Read(doc.RootElement, reader, KindOf(doc.RootElement, reader));
    }

    /// <summary>Reads a template file: the root object of its tree, outside every scene.</summary>
    public static GameObject LoadTemplate(string fullPath) =>
        LoadFile(fullPath) as GameObject ?? throw new ContentException(Display(fullPath), null, "is not a template");

    /// <summary>
    /// Builds a scene file into <paramref name="scene"/> (the active scene): every object and reference
    /// is in place before the roots join the scene, so Awake sees its fields set.
    /// </summary>
    public static GameObject[] PopulateScene(string fullPath, Scene scene)
    {
        using JsonDocument doc = Open(fullPath, out ContentReader reader);
        return BuildSceneFile(doc.RootElement, reader, scene);
    }

    /// <summary>Builds a scene file's objects into the active scene.</summary>
    public static GameObject[] LoadSceneFile(string fullPath) => PopulateScene(fullPath, SceneManager.GetActiveScene());

    /// <summary>
    /// Reads content that is not a scene from text; <paramref name="file"/> names it in messages. Asset paths look in
    /// <paramref name="scope"/> first, then in the built-in resources.
    /// </summary>
    internal static EngineObject LoadText(string json, string file, IAssetScope? scope = null)
    {
        var reader = new ContentReader(file, scope);
        using JsonDocument doc = ContentReader.Parse(json, file);
        return Read(doc.RootElement, reader, KindOf(doc.RootElement, reader));
    }

    /// <summary>Builds a scene from text into <paramref name="scene"/>, asset paths and template copies looking in <paramref name="scope"/> first.</summary>
    internal static GameObject[] PopulateSceneText(string json, string file, Scene scene, IAssetScope? scope)
    {
        var reader = new ContentReader(file, scope);
        using JsonDocument doc = ContentReader.Parse(json, file);
        return BuildSceneFile(doc.RootElement, reader, scene);
    }

    /// <summary>What content text holds by the rules of <see cref="KindOf(JsonElement, ContentReader)"/>; throws on text that is not a JSON object.</summary>
    internal static ContentKind KindOf(string json, string file)
    {
        using JsonDocument doc = ContentReader.Parse(json, file);
        return KindOf(doc.RootElement, new ContentReader(file));
    }

    static EngineObject? LoadResource(string fullPath, string resourcePath, Type requested)
    {
        if (!loading.Add(fullPath)) throw new ContentException(Display(fullPath), null, "refers back to itself through asset references");
        try
        {
            EngineObject obj = LoadFile(fullPath);
            RememberPath(obj, resourcePath);
            // A material is known by its file (renderer slots are matched by material name).
            if (obj is Material) obj.name = Path.GetFileName(resourcePath);
            return obj;
        }
        finally
        {
            loading.Remove(fullPath);
        }
    }

    static JsonDocument Open(string fullPath, out ContentReader reader)
    {
        reader = new ContentReader(Display(fullPath));
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (IOException e) { throw new ContentException(reader.file, null, $"cannot be read: {e.Message}", e); }
        return ContentReader.Parse(text, reader.file);
    }

    /// <summary>
    /// The kind a file declares with "kind", or else its shape says: "roots" a scene, "shader" a material,
    /// "vertices" a mesh, "pixels" or "width" a texture, "type" a data asset, anything else a template.
    /// </summary>
    internal static ContentKind KindOf(JsonElement root, ContentReader reader)
    {
        if (root.ValueKind != JsonValueKind.Object) throw reader.Expected("", "a JSON object", root);
        if (root.TryGetProperty("kind", out var k))
        {
            if (k.ValueKind == JsonValueKind.String && Enum.TryParse(k.GetString(), true, out ContentKind kind) && Enum.IsDefined(kind)
                && !char.IsDigit(k.GetString()![0]))
                return kind;
            throw reader.Fail("kind", $"expected one of {string.Join(", ", Enum.GetNames<ContentKind>()).ToLowerInvariant()}, got {ContentReader.Show(k)}");
        }
        if (root.TryGetProperty("roots", out _)) return ContentKind.Scene;
        if (root.TryGetProperty("shader", out _)) return ContentKind.Material;
        if (root.TryGetProperty("vertices", out _)) return ContentKind.Mesh;
        if (root.TryGetProperty("pixels", out _) || root.TryGetProperty("width", out _)) return ContentKind.Texture;
        if (root.TryGetProperty("type", out _)) return ContentKind.Asset;
        return ContentKind.Template;
    }

    static EngineObject Read(JsonElement root, ContentReader reader, ContentKind kind) => kind switch
    {
        ContentKind.Asset => ReadAsset(root, reader),
        ContentKind.Template => ReadTemplate(root, reader),
        ContentKind.Material => RenderContent.ReadMaterial(root, reader),
        ContentKind.Mesh => RenderContent.ReadMesh(root, reader),
        ContentKind.Texture => RenderContent.ReadTexture(root, reader),
        _ => throw reader.Fail(null, "is a scene; scenes load through the build list (assets/Scenes), not as resources"),
    };

    static readonly HashSet<string> kindKey = new(StringComparer.Ordinal) { "kind" };

    static DataAsset ReadAsset(JsonElement root, ContentReader reader)
    {
        string? typeName = null;
        JsonElement fields = default;
        bool hasFields = false;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name == "type") typeName = (string?)reader.ReadValue(p.Value, typeof(string), "type");
            else if (p.Name == "fields") { fields = p.Value; hasFields = true; }
            else if (p.Name != "kind") throw reader.Fail(p.Name, "a data asset has only 'type' and 'fields'");
        }
        if (typeName == null) throw reader.Fail("type", "a data asset needs the name of its class");
        Type type = TypeResolver.Resolve(typeName, typeof(DataAsset), reader, "type");
        if (type.GetConstructor(Type.EmptyTypes) == null) throw reader.Fail("type", $"{type.Name} has no parameterless constructor");
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        if (hasFields) reader.ReadFields(fields, asset, "");
        asset.OnLoaded();
        return asset;
    }

    static GameObject ReadTemplate(JsonElement root, ContentReader reader)
    {
        if (root.TryGetProperty("template", out _)) throw reader.Fail("template", "a template file's root cannot itself be a template copy");
        var builder = new ObjectTreeBuilder(reader);
        GameObject go = builder.Build(root, "", kindKey);
        builder.Finish();
        return go;
    }

    static GameObject[] BuildSceneFile(JsonElement root, ContentReader reader, Scene scene)
    {
        if (KindOf(root, reader) != ContentKind.Scene) throw reader.Fail(null, "is not a scene file (it has no \"roots\")");
        return BuildScene(root, reader, scene);
    }

    static readonly HashSet<string> sceneKeys = new(StringComparer.Ordinal) { "kind", "roots" };

    static GameObject[] BuildScene(JsonElement root, ContentReader reader, Scene scene)
    {
        foreach (JsonProperty p in root.EnumerateObject())
            if (!sceneKeys.Contains(p.Name)) throw reader.Fail(p.Name, "a scene file has only 'roots'");
        if (!root.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
            throw reader.Fail("roots", "a scene file needs a list of root objects");

        var builder = new ObjectTreeBuilder(reader);
        var built = new GameObject[roots.GetArrayLength()];
        int i = 0;
        foreach (JsonElement tree in roots.EnumerateArray())
        {
            string name = tree.ValueKind == JsonValueKind.Object && tree.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()! : $"roots[{i}]";
            built[i++] = builder.Build(tree, name);
        }
        builder.Finish();

        foreach (GameObject go in built)
        {
            if (go.transform.parent != null)
            {
                // A template copy still under its holder: unparenting puts it at the root of the active scene.
                go.transform.SetParent(null, false);
                // An object that marked itself to survive scene loads while waking up stays a survivor.
                if (go.scene != scene && go.scene != World.survivors) { go.scene?.RemoveRoot(go); scene.AddRoot(go); World.RefreshHierarchy(go); }
            }
            else
            {
                scene.AddRoot(go);
                World.RefreshHierarchy(go);
            }
        }
        return built;
    }

    /// <summary>A path as messages show it: relative to the folder holding assets/ when inside it.</summary>
    internal static string Display(string fullPath)
    {
        string? top = Path.GetDirectoryName(Path.GetFullPath(Application.dataPath));
        string full = Path.GetFullPath(fullPath);
        if (top != null && full.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return Path.GetRelativePath(top, full).Replace('\\', '/');
        return full;
    }
}
