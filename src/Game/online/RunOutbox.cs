using System.Security.Cryptography;

/// <summary>
/// Finished runs waiting to be sent to the online board: one replay file per run in a folder of the persistent data
/// folder, each written atomically, so a crash leaves every run whole or absent and a week offline loses nothing
/// but what is over <see cref="capacity"/> (the oldest go first, with a log line). Safe to use from any thread.
/// </summary>
public sealed class RunOutbox
{
    public const string FolderName = "board_outbox";
    public const string Extension = ".replay";
    public const int DefaultCapacity = 500;
    /// <summary>The largest replay kept for sending; a longer one is no run of this game.</summary>
    public const int MaxReplayBytes = 1024 * 1024;

    readonly object gate = new();
    public string folder { get; }
    public int capacity { get; }

    public RunOutbox(string folder, int capacity = DefaultCapacity)
    {
        this.folder = folder;
        this.capacity = capacity;
    }

    /// <summary>The outbox of the persistent data folder.</summary>
    public static RunOutbox Default() => new(Path.Combine(Application.persistentDataPath, FolderName));

    /// <summary>Keeps a finished run's replay for sending. The same replay twice is kept once. False (logged) when it could not be written.</summary>
    public bool Add(byte[] replay)
    {
        if (replay.Length == 0 || replay.Length > MaxReplayBytes)
        {
            Debug.LogError($"board: a replay of {replay.Length} bytes is not kept for sending");
            return false;
        }
        string hash = Convert.ToHexString(SHA256.HashData(replay), 0, 8).ToLowerInvariant();
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                if (Directory.EnumerateFiles(folder, "*-" + hash + Extension).Any()) return true;
                // Names sort by the time the run was kept, so runs are sent oldest first.
                string name = $"{DateTime.UtcNow.Ticks:D19}-{hash}{Extension}";
                AtomicFile.Write(Path.Combine(folder, name), replay);
                List<string> all = PendingLocked();
                int over = all.Count - capacity;
                for (int i = 0; i < over; i++) File.Delete(all[i]);
                if (over > 0) Debug.LogError($"board: {over} unsent run(s) dropped; the outbox keeps the newest {capacity}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"board: a finished run could not be kept for sending: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The waiting replay files, oldest first.</summary>
    public List<string> Pending()
    {
        lock (gate)
        {
            try { return PendingLocked(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        }
    }

    public int count => Pending().Count;

    List<string> PendingLocked()
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.EnumerateFiles(folder, "*" + Extension)
            .Where(p => !AtomicFile.IsTemporary(Path.GetFileName(p))).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>A waiting replay's bytes, or null when it is gone, unreadable or too long (then it is removed).</summary>
    public byte[]? Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length is 0 or > MaxReplayBytes)
            {
                Remove(path);
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void Remove(string path)
    {
        lock (gate)
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"board: a sent run could not be removed from the outbox: {e.Message}");
            }
        }
    }
}
