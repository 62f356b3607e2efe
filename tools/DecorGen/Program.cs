/*
 * Generates decoration content: for each shape a mesh file and a template that refers to it, and
 * for the fractured cube one piece mesh plus a template with a child for each offset. The output
 * folders are settled and created first, WriteShapes then handles the two sets of shapes, and the
 * cube's files come last. The JSON is joined as plain text, so names put into it must need no
 * escaping.
 */
using System.Text;
using DecorGen;
using Glowlane.Engine;

// Writes the decoration meshes and templates and the cube fracture template from the shapes in
// DecorationMeshes, and the aurora bundle's shapes from AuroraMeshes. Usage: DecorGen [assets/Resources [assets/Bundles]]
string root = FindRepoRoot();
string resources = args.Length > 0 ? args[0] : Path.Combine(root, "assets", "Resources");
// With only the first argument given, the aurora files still go to the repository's own
// assets/Bundles.
string bundles = args.Length > 1 ? args[1] : Path.Combine(root, "assets", "Bundles");
string decor = Path.Combine(resources, "Decorations");
string effects = Path.Combine(resources, "Effects");
string auroraDecor = Path.Combine(bundles, "scene-aurora", "Aurora", "Decorations");
Directory.CreateDirectory(decor);
Directory.CreateDirectory(effects);
Directory.CreateDirectory(auroraDecor);

// Which scene's decoration material each shape wears.
var materials = new Dictionary<string, string>
{
    ["LampPostMesh"] = "MidnightDecor", ["FloatingRingMesh"] = "MidnightDecor",
    ["PylonMesh"] = "EmberDecor", ["ArchMesh"] = "EmberDecor",
    ["CrystalSpikeMesh"] = "GlacierDecor", ["GateMesh"] = "GlacierDecor",
};
WriteShapes(DecorationMeshes.All, decor, "Decorations/", materials);
// The aurora shapes live in their bundle; asset paths there are entry paths of the bundle.
WriteShapes(AuroraMeshes.All, auroraDecor, "Aurora/Decorations/",
    new Dictionary<string, string> { ["PineMesh"] = "PineDecor", ["CurtainMesh"] = "CurtainGlow" });

WriteFile(Path.Combine(effects, "FracturePieceMesh.json"), MeshFileWriter.Write(DecorationMeshes.FracturePiece()));
Vector3[] offsets = DecorationMeshes.FracturePieceOffsets();
var children = new List<string>();
var directions = new List<string>();
for (int i = 0; i < offsets.Length; i++)
{
    Vector3 o = offsets[i];
    string p = $"[{MeshFileWriter.N(o.x)}, {MeshFileWriter.N(o.y)}, {MeshFileWriter.N(o.z)}]";
    // With the cube at the origin a piece's bounds centre is its offset: pieces fly out in proportion to it.
    directions.Add(p);
    // All pieces refer to the one mesh written above and differ only in name and position.
    children.Add("    {\"name\": \"Piece" + i + "\", \"position\": " + p + ", \"components\": [\n"
        + "      {\"type\": \"MeshFilter\", \"fields\": {\"meshRef\": {\"asset\": \"Effects/FracturePieceMesh\"}}},\n"
        + "      {\"type\": \"MeshRenderer\", \"fields\": {\"slots\": [{\"asset\": \"Effects/FractureGlow\"}]}}\n    ]}");
}
// With three dollar signs, only triple braces insert a value and the single or double braces of
// the JSON stay literal. The blank line before the closing quotes gives the file its final
// newline.
WriteFile(Path.Combine(effects, "FracturedCube.json"),
    $$$"""
    {
      "name": "FracturedCube",
      "components": [
        {"type": "CubeFractureSpreader", "fields": {"fractureSpeed": 5, "lifeTime": 0.4,
          "directions": [{{{string.Join(", ", directions)}}}]}}
      ],
      "children": [
    {{{string.Join(",\n", children)}}}
      ]
    }

    """);
Console.WriteLine($"FracturedCube: {offsets.Length} pieces");
return 0;

// The folder says where files are written and assetPrefix how the templates refer to them, so both
// must describe the same place. For the aurora set, "Aurora/Decorations/" is the folder's path
// below scene-aurora.
static void WriteShapes(IReadOnlyList<(string name, Func<Mesh> build)> shapes, string folder, string assetPrefix,
    Dictionary<string, string> materials)
{
    foreach ((string name, Func<Mesh> build) in shapes)
    {
        Mesh mesh = build();
        WriteFile(Path.Combine(folder, name + ".json"), MeshFileWriter.Write(mesh));
        // Cuts the last four characters without checking them, so shape names must end in "Mesh".
        // "PineMesh" gives the template "Pine", hence two files, PineMesh.json and Pine.json.
        string template = name[..^"Mesh".Length];
        string filter = "{\"type\": \"MeshFilter\", \"fields\": {\"meshRef\": {\"asset\": \"" + assetPrefix + name + "\"}}}";
        // The lookup throws KeyNotFoundException for a shape without a material, so a new shape
        // also needs an entry in the dictionary passed in.
        string renderer = "{\"type\": \"MeshRenderer\", \"fields\": {\"slots\": [{\"asset\": \"" + assetPrefix + materials[name] + "\"}]}}";
        WriteFile(Path.Combine(folder, template + ".json"),
            "{\n  \"name\": \"" + template + "\",\n  \"layer\": " + GameController.DecorLayer + ",\n  \"components\": [\n    "
            + filter + ",\n    " + renderer + "\n  ]\n}\n");
        // The triangles array holds three vertex indices for each triangle, hence the division.
        Console.WriteLine($"{name}: {mesh.vertexCount} vertices, {mesh.triangles.Length / 3} triangles");
    }
}

static void WriteFile(string path, string text) => AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));

static string FindRepoRoot()
{
    // Climbs from the program's own folder, not the working directory, so the tool finds the
    // repository wherever it is started from. BaseDirectory normally ends in a separator, in which
    // case the first step only strips it. The working directory serves when no parent holds the
    // solution file.
    for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return dir;
    return Directory.GetCurrentDirectory();
}
