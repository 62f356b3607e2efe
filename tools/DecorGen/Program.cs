using DecorGen;
using Glowlane.Engine;

// Writes the decoration meshes and templates and the cube fracture template from the shapes in
// DecorationMeshes. Usage: DecorGen [assets/Resources]
string root = FindRepoRoot();
string resources = args.Length > 0 ? args[0] : Path.Combine(root, "assets", "Resources");
string decor = Path.Combine(resources, "Decorations");
string effects = Path.Combine(resources, "Effects");
Directory.CreateDirectory(decor);
Directory.CreateDirectory(effects);

// Which scene's decoration material each shape wears.
var materials = new Dictionary<string, string>
{
    ["LampPostMesh"] = "MidnightDecor", ["FloatingRingMesh"] = "MidnightDecor",
    ["PylonMesh"] = "EmberDecor", ["ArchMesh"] = "EmberDecor",
    ["CrystalSpikeMesh"] = "GlacierDecor", ["GateMesh"] = "GlacierDecor",
};
foreach ((string name, Func<Mesh> build) in DecorationMeshes.All)
{
    Mesh mesh = build();
    File.WriteAllText(Path.Combine(decor, name + ".json"), MeshFileWriter.Write(mesh));
    string template = name[..^"Mesh".Length];
    string filter = "{\"type\": \"MeshFilter\", \"fields\": {\"meshRef\": {\"asset\": \"Decorations/" + name + "\"}}}";
    string renderer = "{\"type\": \"MeshRenderer\", \"fields\": {\"slots\": [{\"asset\": \"Decorations/" + materials[name] + "\"}]}}";
    File.WriteAllText(Path.Combine(decor, template + ".json"),
        "{\n  \"name\": \"" + template + "\",\n  \"layer\": " + GameController.DecorLayer + ",\n  \"components\": [\n    "
        + filter + ",\n    " + renderer + "\n  ]\n}\n");
    Console.WriteLine($"{name}: {mesh.vertexCount} vertices, {mesh.triangles.Length / 3} triangles");
}

File.WriteAllText(Path.Combine(effects, "FracturePieceMesh.json"), MeshFileWriter.Write(DecorationMeshes.FracturePiece()));
Vector3[] offsets = DecorationMeshes.FracturePieceOffsets();
var children = new List<string>();
var directions = new List<string>();
for (int i = 0; i < offsets.Length; i++)
{
    Vector3 o = offsets[i];
    string p = $"[{MeshFileWriter.N(o.x)}, {MeshFileWriter.N(o.y)}, {MeshFileWriter.N(o.z)}]";
    // With the cube at the origin a piece's bounds centre is its offset: pieces fly out in proportion to it.
    directions.Add(p);
    children.Add("    {\"name\": \"Piece" + i + "\", \"position\": " + p + ", \"components\": [\n"
        + "      {\"type\": \"MeshFilter\", \"fields\": {\"meshRef\": {\"asset\": \"Effects/FracturePieceMesh\"}}},\n"
        + "      {\"type\": \"MeshRenderer\", \"fields\": {\"slots\": [{\"asset\": \"Effects/FractureGlow\"}]}}\n    ]}");
}
File.WriteAllText(Path.Combine(effects, "FracturedCube.json"),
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

static string FindRepoRoot()
{
    for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return dir;
    return Directory.GetCurrentDirectory();
}
