using System.Globalization;
using System.Text.Json;

/// <summary>The best score and stars of one scene.</summary>
public readonly record struct BestScore(int score, int stars);

/// <summary>
/// Best score and stars per scene (keyed by scene name), kept as JSON in the file "best_scores" of the persistent
/// data folder. Read once on first use; every improvement is written at once, atomically. A worse run never lowers
/// an entry.
/// </summary>
public static class BestScores
{
    public const string FileName = "best_scores";
    /// <summary>Larger files are not read: the file is outside input.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxEntries = 256;
    public const int MaxNameLength = 64;

    static Dictionary<string, BestScore>? entries;
    static string? loadedFrom;

    public static string path => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The best of <paramref name="scene"/>; (0, 0) when it was never played.</summary>
    public static BestScore Get(string scene) =>
        Entries().TryGetValue(scene, out BestScore best) ? best : default;

    /// <summary>
    /// Takes a finished run into account: raises the score and the stars of <paramref name="scene"/> each to the
    /// higher of the old and the new, saves when either rose, and returns the best now.
    /// </summary>
    public static BestScore Record(string scene, int score, int stars)
    {
        Dictionary<string, BestScore> all = Entries();
        all.TryGetValue(scene, out BestScore old);
        var best = new BestScore(Math.Max(old.score, score), Math.Max(old.stars, stars));
        if (best == old || !ValidName(scene)) return old;
        if (!all.ContainsKey(scene) && all.Count >= MaxEntries)
        {
            Debug.LogError($"best scores: {MaxEntries} scenes kept already; {scene} is not saved");
            return old;
        }
        all[scene] = best;
        try { AtomicFile.Write(path, Serialize(all)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"best scores: could not save {path}: {e.Message}");
        }
        return best;
    }

    /// <summary>Forgets what was read, so the next use reads the file again (a restart, in tests).</summary>
    public static void Unload()
    {
        entries = null;
        loadedFrom = null;
    }

    static Dictionary<string, BestScore> Entries()
    {
        // A new persistent folder (a fresh runtime) means another player's file.
        string file = path;
        if (entries != null && loadedFrom == file) return entries;
        loadedFrom = file;
        entries = Load(file);
        return entries;
    }

    static Dictionary<string, BestScore> Load(string file)
    {
        if (!File.Exists(file)) return new Dictionary<string, BestScore>(StringComparer.Ordinal);
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Debug.LogError($"best scores: {file} is unreadable ({OneLine(e.Message)}); starting with none");
            return new Dictionary<string, BestScore>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Reads <c>{"scenes": {"City": {"score": 1234, "stars": 2}, ...}}</c>; anything else (other fields, wrong types,
    /// negative scores, stars outside 0–3, bad names, too many entries) is <see cref="InvalidDataException"/>.
    /// </summary>
    public static Dictionary<string, BestScore> Parse(byte[] bytes)
    {
        var result = new Dictionary<string, BestScore>(StringComparer.Ordinal);
        using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        foreach (JsonProperty top in root.EnumerateObject())
        {
            if (top.Name != "scenes" || top.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"unexpected field \"{top.Name}\"");
            foreach (JsonProperty scene in top.Value.EnumerateObject())
            {
                if (!ValidName(scene.Name)) throw new InvalidDataException("a scene name is empty, too long or not printable");
                if (result.Count >= MaxEntries) throw new InvalidDataException($"more than {MaxEntries} scenes");
                if (!result.TryAdd(scene.Name, ReadEntry(scene))) throw new InvalidDataException($"{scene.Name} is listed twice");
            }
        }
        return result;
    }

    static BestScore ReadEntry(JsonProperty scene)
    {
        if (scene.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{scene.Name} is not an object");
        int score = -1, stars = -1;
        foreach (JsonProperty field in scene.Value.EnumerateObject())
        {
            if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out int value))
                throw new InvalidDataException($"{scene.Name}.{field.Name} is not a whole number");
            switch (field.Name)
            {
                case "score": score = value; break;
                case "stars": stars = value; break;
                default: throw new InvalidDataException($"unexpected field {scene.Name}.{field.Name}");
            }
        }
        if (score < 0) throw new InvalidDataException($"{scene.Name}.score is missing or negative");
        if (stars < 0 || stars > GameController.MaxStars) throw new InvalidDataException($"{scene.Name}.stars is missing or outside 0–{GameController.MaxStars}");
        return new BestScore(score, stars);
    }

    /// <summary>The file's bytes for <paramref name="all"/>, scenes in name order (the same bests give the same file).</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, BestScore> all)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("scenes");
            foreach (string name in all.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(name);
                w.WriteNumber("score", all[name].score);
                w.WriteNumber("stars", all[name].stars);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>"best 1234 · 2/3", or "" for a scene never played; <paramref name="word"/> is the localised "best".</summary>
    public static string Label(BestScore best, string word) =>
        best.score <= 0 && best.stars <= 0
            ? ""
            : string.Create(CultureInfo.InvariantCulture, $"{word} {best.score} · {best.stars}/{GameController.MaxStars}");

    static bool ValidName(string name)
    {
        if (name.Length == 0 || name.Length > MaxNameLength) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return true;
    }

    static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
