using System.Text.Json;

namespace Glowlane.Engine.Content;

public static partial class ContentLoader
{
    /// <summary>
    /// Loads into the resource cache every template (<c>"template": "path"</c>) and asset reference
    /// (<c>{"asset": "path"}</c>) a scene file names, and through them what those name, without building anything of the
    /// scene: its load then finds them cached. Checks <paramref name="keepGoing"/> before each; a file or asset that does
    /// not load is left for the scene's own load to report, with the field that names it.
    /// </summary>
    public static void PrefetchSceneAssets(string fullPath, Func<bool> keepGoing)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (IOException) { return; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ContentReader.JsonOptions); }
        catch (JsonException) { return; }
        using (doc) Prefetch(doc.RootElement, keepGoing);
    }

    static void Prefetch(JsonElement e, Func<bool> keepGoing)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement x in e.EnumerateArray())
            {
                if (!keepGoing()) return;
                Prefetch(x, keepGoing);
            }
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (AssetPath(e) is string asset)
        {
            Warm(asset);
            return;
        }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!keepGoing()) return;
            if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String) Warm(p.Value.GetString()!);
            else Prefetch(p.Value, keepGoing);
        }
    }

    /// <summary>The path of a reference <c>{"asset": "path"}</c> (the one shape <see cref="ContentReader"/> reads as one), else null.</summary>
    static string? AssetPath(JsonElement obj)
    {
        string? path = null;
        int count = 0;
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (++count > 1) return null;
            if (p.Name == "asset" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
        }
        return path;
    }

    static void Warm(string path)
    {
        try { Resources.Load(path, typeof(EngineObject)); }
        // The scene's own load meets it again and reports it with the field that names it.
        catch (ContentException) { }
    }
}
