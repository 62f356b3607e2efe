/// <summary>
/// Where replays live, under the persistent data folder: every finished run in <c>replays/</c> (numbered, the newest
/// <see cref="KeptRuns"/> kept), the best run of each level in <c>replays/best/</c>. Every file is written atomically.
/// </summary>
public static class ReplayStore
{
    public const string Extension = ".glreplay";
    /// <summary>Runs kept in <c>replays/</c>; older ones are removed when a new one is written (bests are apart).</summary>
    public const int KeptRuns = 100;

    public static string folder => Path.Combine(Application.persistentDataPath, "replays");
    public static string bestFolder => Path.Combine(folder, "best");

    /// <summary>Writes <paramref name="replay"/> as the newest run and returns its full path.</summary>
    public static string SaveRun(Replay replay)
    {
        Directory.CreateDirectory(folder);
        List<(int number, string path)> runs = Runs();
        int next = runs.Count == 0 ? 1 : runs[^1].number + 1;
        string path = Path.Combine(folder, $"{next:D6}-{FileKey(replay.identity)}-s{replay.identity.seed}{Extension}");
        AtomicFile.Write(path, replay.ToBytes());
        for (int i = 0; i <= runs.Count - KeptRuns; i++)
        {
            try { File.Delete(runs[i].path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"old replay {runs[i].path} stays: {e.Message}"); }
        }
        return path;
    }

    /// <summary>
    /// Keeps the replay at <paramref name="replayPath"/> as the best run of its level (replacing the one before) and
    /// returns where it is kept. The file is read and checked first: a damaged one replaces nothing.
    /// </summary>
    public static string KeepAsBest(string replayPath)
    {
        Replay replay = Replay.Load(replayPath);
        Directory.CreateDirectory(bestFolder);
        string path = BestPath(replay.identity);
        AtomicFile.Write(path, replay.ToBytes());
        return path;
    }

    /// <summary>Where the best run of the level <paramref name="id"/> is kept (the seed does not matter; the daily date does).</summary>
    public static string BestPath(LevelIdentity id) => Path.Combine(bestFolder, FileKey(id) + Extension);

    /// <summary>The kept best run of <paramref name="id"/>'s level, or null when there is none.</summary>
    public static string? FindBest(LevelIdentity id)
    {
        string path = BestPath(id);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The numbered runs, oldest first.</summary>
    static List<(int, string)> Runs()
    {
        var runs = new List<(int, string)>();
        foreach (string file in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            string name = Path.GetFileName(file);
            int dash = name.IndexOf('-');
            if (dash > 0 && int.TryParse(name.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                runs.Add((n, file));
        }
        runs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return runs;
    }

    /// <summary>A file-name part for a level: the scene in letters and digits only, the level, the daily date.</summary>
    static string FileKey(LevelIdentity id)
    {
        var scene = new System.Text.StringBuilder(id.scene.Length);
        foreach (char c in id.scene) if (char.IsAsciiLetterOrDigit(c)) scene.Append(char.ToLowerInvariant(c));
        if (scene.Length == 0) scene.Append("scene");
        return id.daily ? $"daily-{id.dateText}-{scene}-L{id.level}" : $"{scene}-L{id.level}";
    }
}
