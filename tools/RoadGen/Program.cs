/*
 * Parses and checks the whole description list first, so a bad entry ends the run with exit code 1
 * before any output is touched. Each road is then generated as a centre line, rounded in place and
 * written as its own file. The list asset comes last and keeps the description order.
 */
using Glowlane.Engine;
using RoadGen;

// Turns the compact road descriptions into road template files and the "AllRoads" list.
// Usage: RoadGen [descriptions.json] [assets/Resources]
string root = FindRepoRoot();
string input = args.Length > 0 ? args[0] : Path.Combine(root, "tools", "RoadGen", "roads.json");
string resources = args.Length > 1 ? args[1] : Path.Combine(root, "assets", "Resources");
const string RoadsFolder = "Roads";
const string MaterialPath = "Roads/RoadSurface";

List<RoadDescription> roads;
try
{
    roads = RoadDescription.ParseList(File.ReadAllText(input), input);
}
catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

string outDir = Path.Combine(resources, RoadsFolder);
Directory.CreateDirectory(outDir);
var listed = new List<string>();
foreach (RoadDescription road in roads)
{
    RoadCenterLine line = RoadCenterLine.Generate(road.segments);
    // Must run before Write, which copies the line's points and lengths and samples the speed keys
    // from them.
    RoadTemplateWriter.Quantize(line);
    File.WriteAllText(Path.Combine(outDir, road.name + ".json"), RoadTemplateWriter.Write(road, line, MaterialPath));
    listed.Add($"    {{\"asset\": \"{RoadsFolder}/{road.name}\"}}");
    Console.WriteLine($"{road.name}: {line.centerPositions.Count} points, length {line.length:0.###}, exit {line.centerPositions[^1]}");
}
File.WriteAllText(Path.Combine(resources, "AllRoads.json"),
    "{\n  \"type\": \"AllRoadsRefAsset\",\n  \"fields\": {\n    \"roads\": [\n" + string.Join(",\n", listed) + "\n    ]\n  }\n}\n");
Console.WriteLine($"{roads.Count} road templates written to {outDir}");
return 0;

static string FindRepoRoot()
{
    // Climbs from the program's own folder, not the working directory, to the first folder holding
    // the solution file; the working directory is only the fallback.
    for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return dir;
    return Directory.GetCurrentDirectory();
}
