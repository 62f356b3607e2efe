/// <summary>
/// The top 10 runs of every scene's levels and of every daily run, kept in the file "records" of the persistent data
/// folder (<see cref="RecordsFile"/>). Read once on first use; every run that enters a table is written at once,
/// atomically. A damaged file is renamed aside (never overwritten), what could be read of it is kept and written
/// anew, with one log line; play goes on. On the first read the old per-scene bests ("best_scores") are taken over
/// as level 1 records, once.
/// </summary>
public static class Records
{
    public const string FileName = "records";
    public const int TableSize = 10;
    /// <summary>Most tables a file may hold; bounds what a hostile file can make the game keep.</summary>
    public const int MaxTables = 2048;
    /// <summary>Daily tables kept; the oldest date goes when a new one would pass this.</summary>
    public const int MaxDailyTables = 400;
    public const int MaxLevel = 999;

    /// <summary>The moment a run ends, for its date; tests set it. Never read by the simulation.</summary>
    public static Func<DateTime> clock = static () => DateTime.UtcNow;

    static Dictionary<RecordKey, List<RunRecord>>? tables;
    static string? loadedFrom;
    static ushort flags;
    static long nextRun = 1;
    /// <summary>Set when a damaged file could not be moved aside: nothing is written over it.</summary>
    static bool saveBlocked;

    public static string path => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The table of <paramref name="key"/>, best first; empty when nothing was kept.</summary>
    public static IReadOnlyList<RunRecord> Top(RecordKey key) =>
        Tables().TryGetValue(key, out List<RunRecord>? runs) ? runs : [];

    /// <summary>Every table that holds runs, in file order (levels by scene and number, then dailies by date).</summary>
    public static IEnumerable<RecordKey> Keys() => Ordered(Tables().Keys.ToList());

    /// <summary>The best run of <paramref name="key"/>, or null.</summary>
    public static RunRecord? Best(RecordKey key)
    {
        IReadOnlyList<RunRecord> top = Top(key);
        return top.Count > 0 ? top[0] : null;
    }

    /// <summary>The most stars any kept run of level <paramref name="level"/> of <paramref name="scene"/> earned (0 when none).</summary>
    public static int BestStars(string scene, int level)
    {
        int stars = 0;
        foreach (RunRecord r in Top(new RecordKey(scene, level))) stars = Math.Max(stars, r.stars);
        return stars;
    }

    /// <summary>Whether any level of any scene has a kept run (the player has finished a level).</summary>
    public static bool AnyRun()
    {
        foreach (KeyValuePair<RecordKey, List<RunRecord>> t in Tables())
            if (t.Value.Count > 0) return true;
        return false;
    }

    /// <summary>
    /// Offers a finished run to the table of <paramref name="key"/>: it is dated now (UTC), numbered, and kept when it
    /// ranks among the best <see cref="TableSize"/> (an equal older run stays above it). Returns its place (0-based),
    /// or -1 when it did not enter; the run as it would be kept either way.
    /// </summary>
    public static (int rank, RunRecord run) Keep(RecordKey key, LevelResult result, string replay = "")
    {
        Tables();
        var run = new RunRecord(result.scoreCount, result.starCount, result.cubesCollected, result.totalCubes,
            result.bestStreak, result.highestMultiplier, RunRecord.DateOf(clock()), nextRun, ValidReplayName(replay) ? replay : "");
        Dictionary<RecordKey, List<RunRecord>> all = Tables();
        if (!ValidKey(key.scene, key.level, key.daily))
        {
            Debug.LogError($"records: {key} is not a valid table; the run is not kept");
            return (-1, run);
        }
        if (!all.TryGetValue(key, out List<RunRecord>? runs))
        {
            if (key.isDaily) DropOldestDailyBeyond(all, MaxDailyTables - 1);
            if (all.Count >= MaxTables)
            {
                Debug.LogError($"records: {MaxTables} tables kept already; {key} is not saved");
                return (-1, run);
            }
            runs = new List<RunRecord>(TableSize);
        }
        int rank = Insert(runs, run);
        if (rank < 0) return (-1, run);
        all[key] = runs;
        nextRun++;
        Save();
        return (rank, run);
    }

    /// <summary>Names <paramref name="replay"/> as the replay of run <paramref name="run"/> of <paramref name="key"/>; false when that run is not kept.</summary>
    public static bool SetReplay(RecordKey key, long run, string replay)
    {
        if (!ValidReplayName(replay) || !Tables().TryGetValue(key, out List<RunRecord>? runs)) return false;
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].run != run) continue;
            runs[i] = runs[i] with { replay = replay };
            Save();
            return true;
        }
        return false;
    }

    /// <summary>Forgets what was read, so the next use reads the file again (a restart, in tests).</summary>
    public static void Unload()
    {
        tables = null;
        loadedFrom = null;
        flags = 0;
        nextRun = 1;
        saveBlocked = false;
    }

    /// <summary>
    /// Puts <paramref name="run"/> into <paramref name="runs"/> (best first, at most <see cref="TableSize"/>) and returns
    /// its place, or -1 when the table is full of runs that rank above it (the last one drops out otherwise).
    /// </summary>
    public static int Insert(List<RunRecord> runs, RunRecord run)
    {
        int at = 0;
        while (at < runs.Count && runs[at].RanksAbove(run)) at++;
        if (at >= TableSize) return -1;
        for (int i = 0; i < runs.Count; i++)
            if (runs[i].run == run.run) return -1;
        runs.Insert(at, run);
        if (runs.Count > TableSize) runs.RemoveRange(TableSize, runs.Count - TableSize);
        return at;
    }

    /// <summary>Tables in a fixed order (levels by scene and number, then dailies by date): the same records give the same file.</summary>
    public static IEnumerable<RecordKey> Ordered(IEnumerable<RecordKey> keys) =>
        keys.OrderBy(k => k.daily).ThenBy(k => k.scene, StringComparer.Ordinal).ThenBy(k => k.level);

    public static bool ValidKey(string scene, int level, int daily) =>
        ValidName(scene) && level >= 1 && level <= MaxLevel && (daily == 0 || RunRecord.ValidDate(daily));

    /// <summary>Scene names: 1–64 characters, no control characters.</summary>
    public static bool ValidName(string name)
    {
        if (name.Length == 0 || name.Length > RecordsFile.MaxNameLength) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>A replay is named by a plain file name (letters, digits, '-', '_', '.'; not starting with '.'), or empty.</summary>
    public static bool ValidReplayName(string name)
    {
        if (name.Length == 0) return true;
        if (name.Length > RecordsFile.MaxReplayNameLength || name[0] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    static void DropOldestDailyBeyond(Dictionary<RecordKey, List<RunRecord>> all, int keep)
    {
        List<RecordKey> dailies = all.Keys.Where(k => k.isDaily).OrderBy(k => k.daily).ToList();
        for (int i = 0; i < dailies.Count - keep; i++) all.Remove(dailies[i]);
    }

    static Dictionary<RecordKey, List<RunRecord>> Tables()
    {
        // A new persistent folder (a fresh runtime) means another player's file.
        string file = path;
        if (tables != null && loadedFrom == file) return tables;
        Unload();
        loadedFrom = file;
        tables = Load(file);
        return tables;
    }

    static Dictionary<RecordKey, List<RunRecord>> Load(string file)
    {
        bool write = false;
        RecordsFile.Contents? read = null;
        if (File.Exists(file))
        {
            string? why = null;
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (stream.Length > RecordsFile.MaxFileBytes) why = $"is larger than {RecordsFile.MaxFileBytes} bytes";
                else
                {
                    var bytes = new byte[stream.Length];
                    stream.ReadExactly(bytes);
                    read = RecordsFile.Decode(bytes);
                    if (read.damaged) why = $"is damaged ({read.problem})";
                    else if (read.version > RecordsFile.Version) why = $"was written by a newer version ({read.version})";
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = "cannot be read (" + e.Message.ReplaceLineEndings(" ") + ")";
            }
            if (why != null)
            {
                // Kept aside first: what follows writes a new file in its place.
                string? aside = DamagedFile.KeepAside(file);
                int kept = read?.tables.Count ?? 0;
                if (aside == null)
                {
                    saveBlocked = true;
                    Debug.LogError($"records: {file} {why} and could not be moved aside; {kept} tables read, nothing will be written over it");
                }
                else
                {
                    Debug.LogError($"records: {file} {why}; kept as {Path.GetFileName(aside)}, {kept} tables recovered");
                    write = true;
                }
            }
        }
        var result = read?.tables ?? new Dictionary<RecordKey, List<RunRecord>>();
        flags = read?.flags ?? 0;
        nextRun = read?.nextRun ?? 1;
        if ((flags & RecordsFile.FlagBestScoresMigrated) == 0)
        {
            foreach ((string scene, BestScore best) in BestScores.ReadForMigration())
            {
                if (!ValidKey(scene, 1, 0) || best.score <= 0 && best.stars <= 0) continue;
                var key = new RecordKey(scene, 1);
                if (!result.TryGetValue(key, out List<RunRecord>? runs))
                {
                    if (result.Count >= MaxTables) continue;
                    result[key] = runs = new List<RunRecord>(TableSize);
                }
                Insert(runs, new RunRecord(best.score, best.stars, 0, 0, 0, 0, 0, nextRun++));
            }
            flags |= RecordsFile.FlagBestScoresMigrated;
            write = true;
        }
        tables = result;
        if (write) Save();
        return result;
    }

    static void Save()
    {
        if (saveBlocked || tables == null || loadedFrom == null) return;
        try { AtomicFile.Write(loadedFrom, RecordsFile.Encode(tables, flags, nextRun)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"records: could not save {loadedFrom}: {e.Message.ReplaceLineEndings(" ")}");
        }
    }
}

/// <summary>Moves a damaged file out of the way under a new name, never over another file.</summary>
public static class DamagedFile
{
    public const int MaxTries = 1000;

    /// <summary>Renames <paramref name="file"/> to "NAME.damaged-N" with the first free N; the new path, or null when it could not be moved.</summary>
    public static string? KeepAside(string file)
    {
        for (int n = 1; n <= MaxTries; n++)
        {
            string target = $"{file}.damaged-{n}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(file, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
