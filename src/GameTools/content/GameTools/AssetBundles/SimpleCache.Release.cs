using System.Globalization;
using GameTools;
using GameTools.AssetBundles;
using Glowlane.Engine;
using Log = ServerEngine.Debug;

/// <summary>
/// Releases in the cache. The release the device plays is the cached manifest "AppManifest" with the bundle files
/// beside it. A newer release is installed beside it: its manifest and its bundles go to the staging folder
/// <see cref="StagingFolderName"/> (with the partial downloads, each with a small note of what it is), and once every
/// bundle is there and verified, <see cref="CommitStagedRelease"/> makes it current: the record of the master
/// configuration that published it is written, the staged manifest is renamed over the cached one (the one step that
/// switches releases), the staged bundles are moved in and only then are files no release needs deleted. A start
/// that finds a switch cut short finishes it (<see cref="Tidy"/>), so every cut leaves one complete release.
/// </summary>
public static partial class SimpleCache
{
    /// <summary>The staging folder inside the cache folder; its name cannot be a bundle id's.</summary>
    public const string StagingFolderName = ".next";

    /// <summary>Suffix of a download in progress in the staging folder; the note beside it adds <see cref="NoteSuffix"/>.</summary>
    public const string PartialSuffix = ".partial";

    public const string NoteSuffix = ".note";

    /// <summary>Prefix of the record of the master configuration that published a manifest, followed by that manifest's hash.</summary>
    public const string PublishedPrefix = ".published-";

    public static string StagingPath => BundleCachePath + StagingFolderName + "/";

    static string StagedManifestPath() => StagingPath + ManifestFileName;

    /// <summary>Where the staged copy of bundle <paramref name="bundleName"/> goes.</summary>
    public static string GetStagedBundlePath(string bundleName) => StagingPath + CheckedFileName(bundleName);

    public static string GetPartialPath(string bundleName) => GetStagedBundlePath(bundleName) + PartialSuffix;

    static string PublishedRecordPath(ulong manifestHash) =>
        BundleCachePath + PublishedPrefix + manifestHash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// The file that holds bundle <paramref name="bundleName"/> in the version <paramref name="hash"/> names: the cached
    /// file, else the staged one; null when neither matches (a missing, damaged or other version). Each file is read
    /// once per change (length and time of its last write), not at every call.
    /// </summary>
    public static string? FindBundle(string bundleName, string? hash)
    {
        if (hash == null || !IsSafeFileName(bundleName)) return null;
        string cached = BundleCachePath + bundleName;
        if (VerifiedMatch(cached, hash)) return cached;
        string staged = StagingPath + bundleName;
        return VerifiedMatch(staged, hash) ? staged : null;
    }

    static readonly Dictionary<string, (long length, DateTime written, string hash, bool matches)> verified = new(StringComparer.Ordinal);

    static bool VerifiedMatch(string path, string hash)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        (long length, DateTime written) stamp = (info.Length, info.LastWriteTimeUtc);
        lock (verified)
        {
            if (verified.TryGetValue(path, out var known) && known.length == stamp.length && known.written == stamp.written && known.hash == hash)
                return known.matches;
        }
        bool matches = BundleHash.FileMatches(path, hash);
        lock (verified) verified[path] = (stamp.length, stamp.written, hash, matches);
        return matches;
    }

    /// <summary>The staged manifest, or null when none is staged or it does not decode.</summary>
    public static AppManifest? LoadStagedManifest() => DecodeManifest(ReadFile(StagedManifestPath), "staged ");

    /// <summary>
    /// Stages <paramref name="manifest"/> as the release being installed (atomically) and drops staged and partial
    /// files that belong to no bundle of it in that version. The release in use is not touched.
    /// </summary>
    public static void StageManifest(AppManifest manifest, byte[]? signature = null)
    {
        Directory.CreateDirectory(StagingPath);
        byte[] bytes = RecordIO.ToBytes(manifest);
        byte[]? staged = ReadFile(StagedManifestPath);
        if (staged == null || !staged.AsSpan().SequenceEqual(bytes))
        {
            File.Delete(StagedSignaturePath);
            AtomicFile.Write(StagedManifestPath(), bytes);
        }
        if (signature != null) AtomicFile.Write(StagedSignaturePath, signature);
        DropStagedFilesNotIn(manifest, LoadBundlesManifest());
    }

    // The signature the staged manifest passed, when a release key is in force.
    static string StagedSignaturePath => StagingPath + ManifestFileName + SignatureSuffix;

    const string SignatureSuffix = ".sig", MasterSignatureSuffix = ".master.sig", ManifestSignatureSuffix = ".manifest.sig";

    /// <summary>The signatures kept with the release of manifest hash <paramref name="manifestHash"/>: its master configuration's and its manifest's (null where none was kept).</summary>
    public static (byte[]? master, byte[]? manifest) LoadPublishedSignatures(ulong manifestHash)
    {
        string record = PublishedRecordPath(manifestHash);
        return (ReadFile(() => record + MasterSignatureSuffix), ReadFile(() => record + ManifestSignatureSuffix));
    }

    /// <summary>The cached manifest's bytes, or null.</summary>
    public static byte[]? ReadCachedManifestBytes() => ReadFile(ManifestPath);

    /// <summary>
    /// Keeps the record of <paramref name="masterConfigBytes"/>, the master configuration that published the manifest
    /// whose hash is <paramref name="manifestHash"/>, for the check of that manifest in offline starts.
    /// </summary>
    public static void SavePublishedRecord(ulong manifestHash, byte[] masterConfigBytes, byte[]? masterSignature = null)
    {
        CheckBundleDir();
        string path = PublishedRecordPath(manifestHash);
        byte[]? held = ReadFile(() => path);
        if (held == null || !held.AsSpan().SequenceEqual(masterConfigBytes)) AtomicFile.Write(path, masterConfigBytes);
        if (masterSignature != null) AtomicFile.Write(path + MasterSignatureSuffix, masterSignature);
    }

    /// <summary>Whether the cache holds any record of a publishing master configuration (a cache from before them holds none).</summary>
    public static bool HasPublishedRecords() =>
        Directory.Exists(BundleCachePath) && Directory.EnumerateFiles(BundleCachePath, PublishedPrefix + "*").Any();

    /// <summary>The bytes of the master configuration recorded for the manifest of hash <paramref name="manifestHash"/>, or null.</summary>
    public static byte[]? LoadPublishedRecord(ulong manifestHash) => ReadFile(() => PublishedRecordPath(manifestHash));

    /// <summary>
    /// Makes the staged release current when every bundle of its manifest is held in its version (cached, staged, or by
    /// <paramref name="heldElsewhere"/>: the built-in copy): records the publishing master configuration, renames the
    /// staged manifest over the cached one, moves the staged bundles in and deletes what no release needs. False (and
    /// nothing changed) when the staged manifest is not the one of hash <paramref name="manifestHash"/> or a bundle is missing.
    /// </summary>
    public static bool CommitStagedRelease(ulong manifestHash, byte[]? masterConfigBytes, byte[]? masterSignature, Func<BundleManifest, bool> heldElsewhere)
    {
        AppManifest? staged = LoadStagedManifest();
        if (staged == null || staged.CalculateHash() != manifestHash) return false;
        foreach (BundleManifest b in staged.bundlesManifests)
            if (FindBundle(b.name, b.hash) == null && !heldElsewhere(b)) return false;

        ulong hash = staged.CalculateHash();
        if (masterConfigBytes != null) SavePublishedRecord(hash, masterConfigBytes, masterSignature);
        if (ReadFile(() => StagedSignaturePath) is { } signature) AtomicFile.Write(PublishedRecordPath(hash) + ManifestSignatureSuffix, signature);
        // The switch: from here on the staged release is the one in use.
        File.Move(StagedManifestPath(), ManifestPath(), overwrite: true);
        File.Delete(StagedSignaturePath);
        Log.Log("bundle release " + hash.ToString("x16", CultureInfo.InvariantCulture) + " installed");
        FinishSwitch(staged);
        return true;
    }

    /// <summary>
    /// Start-of-run housekeeping: finishes a release switch cut short (staged bundles of the cached manifest's version
    /// moved in), then removes left-over temporary files, cached bundles the cached manifest does not list (when it
    /// decodes), partial and staged files that belong to neither the cached nor the staged manifest, and records of
    /// master configurations of other manifests. File-system errors are logged, never raised.
    /// </summary>
    public static void Tidy()
    {
        try
        {
            if (!Directory.Exists(BundleCachePath)) return;
            AppManifest? current = LoadBundlesManifest();
            if (current != null) FinishSwitch(current);
            else DeleteTemporaryFiles(BundleCachePath);
            AppManifest? staged = LoadStagedManifest();
            if (Directory.Exists(StagingPath))
            {
                if (staged == null)
                {
                    File.Delete(StagedManifestPath());
                    File.Delete(StagedSignaturePath);
                }
                DropStagedFilesNotIn(staged, current);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError("bundle cache tidy failed: " + e.Message);
        }
    }

    // After the manifest switch: the staged bundles of the current release move in, then what it does not need goes.
    static void FinishSwitch(AppManifest current)
    {
        if (Directory.Exists(StagingPath))
        {
            foreach (BundleManifest b in current.bundlesManifests)
            {
                if (!IsSafeFileName(b.name)) continue;
                string staged = StagingPath + b.name;
                if (File.Exists(staged) && !VerifiedMatch(BundleCachePath + b.name, b.hash) && VerifiedMatch(staged, b.hash))
                    File.Move(staged, BundleCachePath + b.name, overwrite: true);
            }
        }
        ulong hash = current.CalculateHash();
        string keep = Path.GetFileName(PublishedRecordPath(hash));
        foreach (string file in Directory.GetFiles(BundleCachePath))
        {
            string name = Path.GetFileName(file);
            bool stale = AtomicFile.IsTemporary(name)
                || (name.StartsWith(PublishedPrefix, StringComparison.Ordinal) && name != keep && !name.StartsWith(keep + ".", StringComparison.Ordinal))
                || (IsBundleFileName(name) && !(current.GetManifest(name) is { } entry && VerifiedMatch(file, entry.hash)));
            if (stale)
            {
                File.Delete(file);
                if (IsBundleFileName(name)) Log.Log("cached bundle " + name + " is not in the release in use (or damaged) and was deleted");
            }
        }
    }

    // Staged and partial files stay only for a bundle of the staged manifest (or, for downloads of the release in use,
    // of the current one) in the version it names; temporary files always go.
    static void DropStagedFilesNotIn(AppManifest? staged, AppManifest? current)
    {
        if (!Directory.Exists(StagingPath)) return;
        foreach (string file in Directory.GetFiles(StagingPath))
        {
            string name = Path.GetFileName(file);
            if (name == ManifestFileName || name == ManifestFileName + SignatureSuffix) continue;
            string id = name;
            if (id.EndsWith(NoteSuffix, StringComparison.Ordinal)) id = id[..^NoteSuffix.Length];
            bool partial = id.EndsWith(PartialSuffix, StringComparison.Ordinal);
            if (partial) id = id[..^PartialSuffix.Length];
            bool keep = !AtomicFile.IsTemporary(name) && (Wanted(staged, id, file, partial) || Wanted(current, id, file, partial));
            if (!keep) File.Delete(file);
        }
    }

    static bool Wanted(AppManifest? manifest, string id, string file, bool partial)
    {
        BundleManifest? entry = manifest?.GetManifest(id);
        if (entry == null) return false;
        if (!partial) return VerifiedMatch(file, entry.hash);
        PartialNote? note = PartialNote.Read(GetPartialPath(id) + NoteSuffix);
        return note != null && note.hash == entry.hash;
    }

    static void DeleteTemporaryFiles(string folder)
    {
        foreach (string file in Directory.GetFiles(folder))
            if (AtomicFile.IsTemporary(Path.GetFileName(file))) File.Delete(file);
    }

    static AppManifest? DecodeManifest(byte[]? bytes, string which)
    {
        if (bytes == null) return null;
        try
        {
            return RecordIO.FromBytes<AppManifest>(bytes);
        }
        catch (Exception e)
        {
            Log.Log(which + "manifest deserialization error " + e.Message + "\n" + e.StackTrace);
            return null;
        }
    }
}

/// <summary>
/// What a partial download in the staging folder is: the bundle version it is a part of, and the validator its bytes
/// came with (an entity tag, else a last-modified date; empty when the server sent neither, so it cannot resume).
/// Two lines of text, written atomically before the first byte of the body.
/// </summary>
public sealed record PartialNote(string hash, string validator)
{
    const int MaxBytes = 4096;

    public static PartialNote? Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes) return null;
            string[] lines = File.ReadAllText(path).Split('\n');
            return lines.Length == 2 && lines[0].Length > 0 ? new PartialNote(lines[0], lines[1]) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Written whole or not at all, but not forced to the disk: a note lost in a power cut only discards its partial file.</summary>
    public void Write(string path) => AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(hash + "\n" + validator), durable: false);
}
