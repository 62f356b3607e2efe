using System.Globalization;
using System.Text.Json;

/// <summary>The best score and stars of one scene or level.</summary>
public readonly record struct BestScore(int score, int stars);

/// <summary>
/// The per-scene bests of earlier versions, kept as JSON in the file "best_scores" of the persistent data folder:
/// <c>{"scenes": {"City": {"score": 9040, "stars": 3}}}</c>. <see cref="Records"/> takes them over as level 1 records
/// on its first read; this version never writes the file. A damaged file gives up only what it lost: the entries
/// read before the damage are kept, the file is renamed aside (never overwritten) and one line is logged.
/// </summary>
public static class BestScores
{
    public const string FileName = "best_scores";
    /// <summary>Larger files are not read: the file is outside input.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxEntries = 256;

    public static string path => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The best of level <paramref name="level"/> of <paramref name="scene"/> by its records; (0, 0) when it was never played.</summary>
    public static BestScore Get(string scene, int level = 1) => RunSummary.BestOf(new RecordKey(scene, level));

    /// <summary>The old file's entries for the one-time migration; none when there is no file.</summary>
    public static List<(string scene, BestScore best)> ReadForMigration()
    {
        string file = path;
        var result = new List<(string, BestScore)>();
        if (!File.Exists(file)) return result;
        string? problem;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) problem = $"larger than {MaxFileBytes} bytes";
            else
            {
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                problem = Parse(bytes, result);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ");
        }
        if (problem != null)
        {
            string? aside = DamagedFile.KeepAside(file);
            Debug.LogError(aside == null
                ? $"best scores: {file} is unreadable ({problem}) and could not be moved aside; {result.Count} bests taken over"
                : $"best scores: {file} is unreadable ({problem}); kept as {Path.GetFileName(aside)}, {result.Count} bests taken over");
        }
        return result;
    }

    /// <summary>
    /// Reads <c>{"scenes": {"City": {"score": 1234, "stars": 2}, ...}}</c> into <paramref name="into"/>, entry by entry:
    /// a malformed entry is skipped, malformed JSON ends the reading there. Returns what was wrong first, or null.
    /// </summary>
    public static string? Parse(byte[] bytes, List<(string scene, BestScore best)> into)
    {
        // A byte-order mark is allowed, as the JSON reader of earlier versions allowed it.
        ReadOnlySpan<byte> text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = 8 });
        string? problem = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool scenes = reader.ValueTextEquals("scenes");
                reader.Read();
                if (!scenes || reader.TokenType != JsonTokenType.StartObject)
                {
                    problem ??= "an unexpected field";
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = reader.GetString()!;
                    reader.Read();
                    string? bad = ReadEntry(ref reader, out BestScore best);
                    if (bad == null && !Records.ValidName(name)) bad = "a scene name is empty, too long or not printable";
                    if (bad == null && into.Count >= MaxEntries) bad = $"more than {MaxEntries} scenes";
                    if (bad == null && into.Exists(e => e.scene == name)) bad = $"{name} is listed twice";
                    if (bad == null) into.Add((name, best));
                    else problem ??= bad;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) problem ??= "unexpected content";
        }
        catch (JsonException e)
        {
            problem ??= "malformed JSON: " + e.Message.ReplaceLineEndings(" ");
        }
        return problem;
    }

    static string? ReadEntry(ref Utf8JsonReader reader, out BestScore best)
    {
        best = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return "an entry is not an object";
        }
        int score = -1, stars = -1;
        string? bad = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string field = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            {
                reader.Skip();
                bad ??= $"{field} is not a whole number";
                continue;
            }
            if (field == "score") score = value;
            else if (field == "stars") stars = value;
            else bad ??= $"unexpected field {field}";
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("an entry is cut short");
        if (bad != null) return bad;
        if (score < 0) return "a score is missing or negative";
        if (stars < 0 || stars > GameController.MaxStars) return $"stars missing or outside 0–{GameController.MaxStars}";
        best = new BestScore(score, stars);
        return null;
    }

    /// <summary>"best 1,234 · 2/3" ("рекорд 1 234 · 2/3"), or "" for a level never played; <paramref name="word"/> is the localised "best".</summary>
    public static string Label(BestScore best, string word) =>
        best.score <= 0 && best.stars <= 0
            ? ""
            : string.Create(CultureInfo.InvariantCulture, $"{word} {GameTools.I18n.DisplayNumbers.Whole(best.score)} · {best.stars}/{GameController.MaxStars}");
}
