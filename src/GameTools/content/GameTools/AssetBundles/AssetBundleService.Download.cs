using GameTools.CDN;
using Glowlane.Engine;
using Versioning;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

/// <summary>The bytes of one bundle download in progress, for the start-up screen.</summary>
public sealed class BundleTransfer
{
    internal BundleTransfer(long total) { this.total = total; }

    /// <summary>The bundle's size by its manifest entry; -1 when the entry does not say.</summary>
    public readonly long total;

    /// <summary>Bytes the device holds: what earlier requests left plus what the running one received.</summary>
    public long done => held + (long)(web?.downloadedBytes ?? 0);

    internal long held;
    internal WebRequest? web;
}

public static partial class AssetBundleService
{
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
        long? size = BundleHash.Length(entry.hash);
        long limit = Math.Min(size ?? long.MaxValue, BunnyCDNController.Settings.MaxDownloadBytes);
        var transfer = new BundleTransfer(size ?? -1);
        transfers[id] = transfer;
        try
        {
            string path = string.Format("{0}/{1}/{2}", VersionManager.CurrBuildVersion, GetPlatformKey(), CdnPathSegment(id));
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
                transfer.held = File.Exists(partial) ? new FileInfo(partial).Length : 0;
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
            transfers.Remove(id);
        }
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
