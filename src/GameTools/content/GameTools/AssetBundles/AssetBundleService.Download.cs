using GameTools.CDN;
using GameTools.Delta;
using Glowlane.Engine;
using Versioning;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

/// <summary>The bytes of one bundle download in progress, for the start-up screen.</summary>
public sealed class BundleTransfer
{
    /// <summary>The bundle's size by its chunk index, else by the length the running answer declares; -1 while unknown.</summary>
    public long total
    {
        get
        {
            if (known >= 0) return known;
            return web?.responseHead?.Header("Content-Length") is string length && long.TryParse(length, out long n) ? held + n : -1;
        }
        internal set => known = value;
    }
    long known = -1;

    /// <summary>Bytes this download fetched from the server, over all its requests (the chunk index's too).</summary>
    public long fetched { get; internal set; }

    /// <summary>Bytes the device holds: what earlier requests left plus what the running one received.</summary>
    public long done => held + (long)(web?.downloadedBytes ?? 0);

    internal long held;
    internal WebRequest? web;
}

public static partial class AssetBundleService
{
    /// <summary>Bytes bundle downloads of this process received from the server (bodies, chunk indexes included).</summary>
    public static long fetchedBytes;

    /// <summary>The bundle downloads in progress, by id (main thread).</summary>
    public static readonly Dictionary<string, BundleTransfer> transfers = new(StringComparer.Ordinal);

    /// <summary>
    /// Fetches bundle <paramref name="entry"/> into the staging folder and gives its path there: a partial file left by
    /// an earlier cut resumes (Range guarded by If-Range), else the whole file downloads; the result is checked against
    /// the entry's hash before it is kept. A resumed file that does not match, a 416, a changed entity tag or a range
    /// that does not fit start over once with a whole download. Failures go to <paramref name="request"/> (null given);
    /// a cut leaves what arrived as the partial file, for the next try.
    /// </summary>
    static async Task<string?> FetchBundleFile(BundleManifest entry, LoadRequest request)
    {
        string id = entry.name;
        string staged = SimpleCache.GetStagedBundlePath(id);
        string partial = SimpleCache.GetPartialPath(id);
        string notePath = partial + SimpleCache.NoteSuffix;
        Directory.CreateDirectory(SimpleCache.StagingPath);
        var transfer = new BundleTransfer();
        transfers[id] = transfer;
        try
        {
            string file = string.Format("{0}/{1}/{2}", VersionManager.CurrBuildVersion, GetPlatformKey(), CdnPathSegment(id));
            string path = file + VersionQuery(entry);
            // With an older version on the device the index gives the chunks for a delta, and with a partial file the
            // length that bounds it; a first download does without (no request that a plain host answers 404) and is
            // bounded by the download limit.
            bool useIndex = File.Exists(SimpleCache.GetBundlePath(id)) || File.Exists(partial);
            ChunkIndex? index = useIndex ? await FetchChunkIndex(file, entry) : null;
            long? size = index?.fileLength;
            transfer.total = size ?? -1;
            long limit = Math.Min(size ?? long.MaxValue, BunnyCDNController.Settings.MaxDownloadBytes);
            if (index != null && !File.Exists(partial) && await FetchDelta(path, entry, index, transfer, partial, request)) return Keep(partial, notePath, staged);
            string? failure = null;
            for (int attempt = 0; attempt < 2; attempt++)
            {
                PartialNote? note = PartialNote.Read(notePath);
                long held = File.Exists(partial) ? new FileInfo(partial).Length : 0;
                bool ours = note != null && note.hash == entry.hash;
                if (ours && held == size && await Task.Run(() => BundleHash.FileMatches(partial, entry.hash)))
                    return Keep(partial, notePath, staged);
                bool resume = ours && note!.validator.Length > 0 && held > 0 && held < limit;
                if (!resume)
                {
                    DeletePartial(partial, notePath);
                    held = 0;
                }
                transfer.held = held;

                using WebRequest web = await BaseCDNController.Instance.SendAsync(path, w =>
                {
                    transfer.web = w;
                    w.bodyFile = partial;
                    w.maxBytes = limit;
                    if (resume)
                    {
                        w.resumeFrom = held;
                        w.ifRange = note!.validator;
                    }
                    w.beforeBody = head => NoteBeforeBody(head, entry.hash, resume ? note!.validator : null, notePath);
                }, request);
                long after = File.Exists(partial) ? new FileInfo(partial).Length : 0;
                transfer.fetched += Math.Max(0, after - held);
                transfer.held = after;
                transfer.web = null;

                if (web.result == WebRequestResult.Success)
                {
                    if (await Task.Run(() => BundleHash.FileMatches(partial, entry.hash))) return Keep(partial, notePath, staged);
                    string got = await Task.Run(() => BundleHash.Of(File.ReadAllBytes(partial)));
                    DeletePartial(partial, notePath);
                    failure = "bundle " + id + " does not match its manifest: hash " + got + ", expected " + entry.hash;
                    if (resume) continue;
                    break;
                }
                failure = "Error while downloading " + request.debugName + " file.\nUrl: " + SafeUrl.WithoutUserInfo(web.url) + "\n" + web.error;
                // The held bytes are of no use: the server has no such range, or answered for another version.
                bool restart = resume && (web.responseCode == 416 || web.responseCode == 206);
                if (!restart) break;
                DeletePartial(partial, notePath);
            }
            if (!request.failed) request.Fail(failure);
            return null;
        }
        finally
        {
            fetchedBytes += transfer.fetched;
            transfers.Remove(id);
        }
    }

    /// <summary>
    /// "?v={SHA-256}" for a bundle named by SHA-256: the address of a bundle or chunk index then never holds other
    /// bytes, so a CDN may cache it as immutable (a static host ignores the query). Empty for a legacy hash.
    /// </summary>
    static string VersionQuery(BundleManifest entry) => BundleHash.IsStrong(entry.hash) ? "?v=" + entry.hash.ToLowerInvariant() : "";

    /// <summary>The bundle's chunk index when the CDN has one that describes the version <paramref name="entry"/> names; else null (logged).</summary>
    static async Task<ChunkIndex?> FetchChunkIndex(string bundlePath, BundleManifest entry)
    {
        if (!BundleHash.IsStrong(entry.hash)) return null;
        using WebRequest web = await BaseCDNController.Instance.SendAsync(bundlePath + ChunkIndex.Suffix + VersionQuery(entry), w => w.maxBytes = ChunkIndex.MaxBytes, null);
        if (web.result != WebRequestResult.Success || web.bytes == null) return null;
        fetchedBytes += web.bytes.Length;
        try
        {
            ChunkIndex index = ChunkIndex.FromBytes(web.bytes);
            if (index.fileHash == entry.hash.ToLowerInvariant()) return index;
            Log.Log("chunk index of " + entry.name + " describes another version; downloading it whole");
        }
        catch (InvalidDataException e)
        {
            Log.Log("chunk index of " + entry.name + " cannot be read (" + e.Message + "); downloading it whole");
        }
        return null;
    }

    /// <summary>Ranges asked for in one request at most; a server answers them as one multipart body.</summary>
    public static int RangesPerRequest = 32;

    /// <summary>
    /// Builds the new version of a bundle from the older one on the device: the chunks it already has are copied, the
    /// others fetched by Range (neighbours joined, several ranges per request), the whole checked against the
    /// manifest's hash and written to <paramref name="partial"/>. False (nothing written) when there is no older
    /// version, the server does not answer ranges, or the result does not match: the caller downloads it whole.
    /// </summary>
    static async Task<bool> FetchDelta(string path, BundleManifest entry, ChunkIndex index, BundleTransfer transfer, string partial, LoadRequest request)
    {
        string old = SimpleCache.GetBundlePath(entry.name);
        if (!File.Exists(old) || new FileInfo(old).Length > MaxBundleFileBytes) return false;
        byte[] oldBytes = await File.ReadAllBytesAsync(old);
        byte[] result = GC.AllocateUninitializedArray<byte>(checked((int)index.fileLength));
        var have = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (Chunk c in await Task.Run(() => Chunker.Split(oldBytes))) have.TryAdd(Convert.ToHexString(c.sha256), c.offset);
        var missing = new List<(long from, long to)>();
        foreach (Chunk c in index.chunks)
        {
            if (have.TryGetValue(Convert.ToHexString(c.sha256), out long at) && at + c.length <= oldBytes.Length)
            {
                oldBytes.AsSpan((int)at, c.length).CopyTo(result.AsSpan((int)c.offset));
                transfer.held += c.length;
            }
            else if (missing.Count > 0 && missing[^1].to + 1 == c.offset) missing[^1] = (missing[^1].from, c.end - 1);
            else missing.Add((c.offset, c.end - 1));
        }
        if (missing.Count == 0 && index.chunks.Count > 0 && transfer.held == 0) return false;
        for (int i = 0; i < missing.Count; i += RangesPerRequest)
        {
            var batch = missing.GetRange(i, Math.Min(RangesPerRequest, missing.Count - i));
            string ranges = "bytes=" + string.Join(",", batch.Select(r => r.from + "-" + r.to));
            using WebRequest web = await BaseCDNController.Instance.SendAsync(path, w =>
            {
                w.SetRequestHeader("Range", ranges);
                w.maxBytes = index.fileLength + 64 * 1024;
                transfer.web = w;
            }, request);
            transfer.web = null;
            if (web.result != WebRequestResult.Success || web.bytes == null) return false;
            transfer.fetched += web.bytes.Length;
            // A server without ranges sends the whole file: that is the download, no second one is needed.
            if (web.responseCode == 200 && web.bytes.Length == index.fileLength)
            {
                web.bytes.CopyTo(result, 0);
                break;
            }
            if (web.responseCode != 206) return false;
            try
            {
                string? boundary = ByteRangeParts.BoundaryOf(web.responseHead?.Header("Content-Type"));
                List<RangePart> parts;
                if (boundary != null) parts = ByteRangeParts.Parse(web.bytes, boundary, index.fileLength);
                else if (ByteRangeParts.TryContentRange(web.responseHead?.Header("Content-Range") ?? "", out long from, out long to, out long total)
                    && total == index.fileLength && to - from + 1 == web.bytes.Length)
                    parts = [new RangePart(from, web.bytes)];
                else return false;
                foreach (RangePart part in parts)
                {
                    part.bytes.Span.CopyTo(result.AsSpan((int)part.offset));
                    transfer.held += part.bytes.Length;
                }
            }
            catch (InvalidDataException e)
            {
                Log.Log("ranged answer for " + entry.name + " cannot be used (" + e.Message + "); downloading it whole");
                return false;
            }
        }
        if (!await Task.Run(() => BundleHash.Matches(result, entry.hash)))
        {
            Log.Log("bundle " + entry.name + " assembled from chunks does not match its manifest; downloading it whole");
            return false;
        }
        await AtomicFile.WriteAsync(partial, result);
        return true;
    }

    // Runs on the transfer thread before the first byte is written: notes which version and validator the bytes
    // are of, and refuses a resumed range that belongs to another version of the file.
    static string? NoteBeforeBody(WebResponseHead head, string hash, string? resumedValidator, string notePath)
    {
        string validator = ValidatorOf(head);
        if (resumedValidator != null && head.responseCode == 206 && validator != resumedValidator)
            return "the file changed on the server (validator " + validator + ", held bytes came with " + resumedValidator + ")";
        new PartialNote(hash, validator).Write(notePath);
        return null;
    }

    /// <summary>A strong entity tag, else the last-modified date, else the empty text (the bytes cannot be resumed).</summary>
    static string ValidatorOf(WebResponseHead head)
    {
        string? etag = head.Header("ETag");
        if (etag != null && !etag.StartsWith("W/", StringComparison.Ordinal)) return OneLine(etag);
        return OneLine(head.Header("Last-Modified") ?? "");
    }

    static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ').Trim();

    static string Keep(string partial, string notePath, string staged)
    {
        File.Move(partial, staged, overwrite: true);
        File.Delete(notePath);
        return staged;
    }

    static void DeletePartial(string partial, string notePath)
    {
        File.Delete(partial);
        File.Delete(notePath);
    }

    /// <summary>
    /// Moves a fetched bundle from the staging folder into the cache, unless it belongs to the staged release and the
    /// release in use lists it in another version (or not at all): then it stays staged until that release is
    /// committed, and the release in use keeps its file. The file's path.
    /// </summary>
    static string PlaceFetched(BundleManifest entry, string staged)
    {
        bool ofStaged = SimpleCache.LoadStagedManifest()?.GetManifest(entry.name)?.hash == entry.hash;
        bool ofCurrent = SimpleCache.LoadBundlesManifest()?.GetManifest(entry.name)?.hash == entry.hash;
        if (ofStaged && !ofCurrent) return staged;
        string cached = SimpleCache.GetBundlePath(entry.name);
        File.Move(staged, cached, overwrite: true);
        return cached;
    }

    /// <summary>The bytes of <paramref name="entry"/> a download in progress, or one left partial in its version, holds.</summary>
    public static long HeldBytes(BundleManifest entry)
    {
        if (transfers.TryGetValue(entry.name, out BundleTransfer? running)) return running.done;
        string partial = SimpleCache.GetPartialPath(entry.name);
        PartialNote? note = PartialNote.Read(partial + SimpleCache.NoteSuffix);
        return note?.hash == entry.hash && File.Exists(partial) ? new FileInfo(partial).Length : 0;
    }

    static void LogDownload(string id, long ms) => Log.Log(string.Format("Bundle {0} load, time={1}", id, ms));
}
