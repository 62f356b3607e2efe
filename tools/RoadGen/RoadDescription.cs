using System.Text.Json;
using Glowlane.Engine;

namespace RoadGen;

/// <summary>
/// One road template as authors write it: a name, segments of [length, turn, climb, bank], the flags, and
/// how strongly slopes change the speed (the coefficient is 1 − slopeSpeed × sin(pitch), so descents speed up).
/// </summary>
public sealed class RoadDescription
{
    public string name = "";
    public List<RoadSegment> segments = new();
    public bool curly;
    public bool doNotDecor;
    public float slopeSpeed;

    /// <summary>Reads a list of descriptions; <paramref name="file"/> names the source in errors.</summary>
    public static List<RoadDescription> ParseList(string json, string file)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{file}: expected a list of roads");
        var list = new List<RoadDescription>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement e in doc.RootElement.EnumerateArray())
        {
            string where = $"{file}: road {index++}";
            var d = new RoadDescription();
            foreach (JsonProperty p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": d.name = p.Value.GetString() ?? ""; break;
                    case "curly": d.curly = p.Value.GetBoolean(); break;
                    case "doNotDecor": d.doNotDecor = p.Value.GetBoolean(); break;
                    case "slopeSpeed": d.slopeSpeed = p.Value.GetSingle(); break;
                    case "segments":
                        foreach (JsonElement s in p.Value.EnumerateArray()) d.segments.Add(Segment(s, where));
                        break;
                    default: throw new FormatException($"{where}: unknown field '{p.Name}'");
                }
            }
            if (!IsPlainName(d.name)) throw new FormatException($"{where}: name '{d.name}' must be letters, digits or '-'");
            if (!names.Add(d.name)) throw new FormatException($"{where}: name '{d.name}' is used twice");
            if (d.segments.Count == 0) throw new FormatException($"{where}: needs at least one segment");
            list.Add(d);
        }
        return list;
    }

    // The name becomes a file name, so it may not steer the path anywhere else.
    static bool IsPlainName(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        return true;
    }

    static RoadSegment Segment(JsonElement s, string where)
    {
        if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() is < 1 or > 4)
            throw new FormatException($"{where}: a segment is [length, turn, climb, bank]");
        var v = new float[4];
        int i = 0;
        foreach (JsonElement x in s.EnumerateArray()) v[i++] = x.GetSingle();
        if (v[0] <= 0f) throw new FormatException($"{where}: a segment needs a positive length");
        return new RoadSegment(v[0], v[1], v[2], v[3]);
    }
}
