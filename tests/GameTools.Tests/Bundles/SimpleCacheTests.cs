/*
 * Tests SimpleCache, which keeps bundles as files named after their ids in one cache folder, next
 * to the manifest of the release in use. A new release is collected in a staging folder by
 * StageManifest and takes over through CommitStagedRelease once its bundles are there; Tidy
 * completes an interrupted switch and removes leftovers. Plant writes files straight into the
 * cache folder, so tests can set up states that the cache's own methods would not produce. Write
 * failures and unreadable manifests are reported through the log and not thrown, which is why many
 * checks look there.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.Bundles;

public sealed class SimpleCacheTests : BundleCacheTest
{
    [Fact]
    public void First_run_creates_the_folder_and_the_file_with_exactly_the_bytes()
    {
        // The folder is expected to be absent at the start, and both queries below must answer
        // false instead of throwing.
        Assert.False(Directory.Exists(CacheFolder));
        Assert.False(SimpleCache.HasCachedBundleManifest());
        Assert.False(SimpleCache.BundleExists("level1"));

        Await(SimpleCache.CacheBundle("level1", [1, 2, 3]));

        Assert.Equal(CacheFolder + "/", SimpleCache.BundleCachePath);
        Assert.Equal(CacheFile("level1"), SimpleCache.GetBundlePath("level1"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(CacheFile("level1")));
        Assert.True(SimpleCache.BundleExists("level1"));
        Assert.Equal(new byte[] { 1, 2, 3 }, SimpleCache.ReadBundleData("level1"));
        Assert.False(SimpleCache.HasCachedBundleManifest());
    }

    [Fact]
    public void Rewriting_a_file_with_fewer_bytes_leaves_no_tail()
    {
        // Five bytes are replaced by two. Writing over the old file without cutting it would leave
        // 1, 2, 9, 9, 9.
        Plant("level1", [9, 9, 9, 9, 9]);

        Await(SimpleCache.CacheBundle("level1", [1, 2]));

        Assert.Equal(new byte[] { 1, 2 }, SimpleCache.ReadBundleData("level1"));
    }

    [Fact]
    public void Saved_manifest_is_found_after_the_write_and_loads_with_the_same_hash()
    {
        AppManifest manifest = Manifests.Of("a=1", "b=2");

        SimpleCache.SaveManifest(manifest);
        // SaveManifest returns nothing that can be awaited, so the test waits until the file holds
        // the expected bytes before reading it.
        AwaitManifestFile(RecordIO.ToBytes(manifest));

        Assert.True(SimpleCache.HasCachedBundleManifest());
        Assert.Equal(manifest.CalculateHash(), SimpleCache.LoadBundlesManifest()!.CalculateHash());
        Assert.Empty(SimpleCache.GetCachedBundleNames());
    }

    [Fact]
    public void Listing_leaves_the_manifest_out_and_needs_the_folder()
    {
        // Only a missing folder throws; callers have to make sure that it exists before listing.
        Assert.Throws<DirectoryNotFoundException>(() => SimpleCache.GetCachedBundleNames());

        Plant("AppManifest", [0, 0, 0, 0]);
        Plant("a", [1]);
        Plant("b@1", [2]);

        // The file system promises no order for its listing, so the names are sorted before they
        // are compared.
        Assert.Equal(["a", "b@1"], SimpleCache.GetCachedBundleNames().Order());
    }

    [Fact]
    public void Reading_a_missing_file_or_one_open_for_writing_gives_null()
    {
        Assert.Null(SimpleCache.ReadBundleData("missing"));
        Plant("busy", [1]);

        // FileShare.None keeps other readers out while the stream is open. The reader gets null,
        // just as for a missing file, and can read again once the stream is closed.
        using (new FileStream(CacheFile("busy"), FileMode.Open, FileAccess.Write, FileShare.None))
            Assert.Null(SimpleCache.ReadBundleData("busy"));

        Assert.Equal(new byte[] { 1 }, SimpleCache.ReadBundleData("busy"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_does_not_fail()
    {
        Plant("busy", [7]);
        // A folder where the temporary file would go cannot be written into: the cache folder itself is a file.
        Directory.Delete(CacheFolder, recursive: true);
        File.WriteAllBytes(CacheFolder, [0]);

        // Await would pass on an exception from the write. The cache is only an aid, so a failed
        // write must not fail the load that caused it.
        Await(SimpleCache.CacheBundle("busy", [1, 2, 3]));

        string error = Assert.Single(log.Errors);
        Assert.StartsWith("bundle \"busy\" cache write failed with error ", error);
        Assert.Contains("\n", error);
    }

    /// <summary>
    /// The hash of a bundle consisting of this single byte: a file holding [1] matches a manifest
    /// entry with H(1).
    /// </summary>
    static string H(byte b) => BundleHash.Of([b]);

    [Fact]
    public void A_staged_release_leaves_the_one_in_use_alone_until_every_bundle_is_there_then_switches_in_one_step()
    {
        AppManifest old = Manifests.Of("same=" + H(1), "dropped=" + H(1), "changed=" + H(1));
        Plant("AppManifest", RecordIO.ToBytes(old));
        foreach (string name in new[] { "same", "dropped", "changed" }) Plant(name, [1]);
        // Against the old release, "same" is unchanged, "changed" has new bytes, "new" is added
        // and "dropped" is gone, which covers each way a bundle can differ.
        AppManifest next = Manifests.Of("same=" + H(1), "changed=" + H(2), "new=" + H(3));
        ulong nextHash = next.CalculateHash();

        // This has to come before the staged files are written, because File.WriteAllBytes needs
        // the staging folder to exist.
        SimpleCache.StageManifest(next);
        File.WriteAllBytes(SimpleCache.GetStagedBundlePath("changed"), [2]);
        // Refused because "new" is neither in the cache nor staged. The next call is refused for
        // another reason: its hash is not that of the staged manifest, and its callback answers
        // true so that a missing bundle cannot be the cause.
        Assert.False(SimpleCache.CommitStagedRelease(nextHash, null, null, _ => false));
        Assert.False(SimpleCache.CommitStagedRelease(old.CalculateHash(), null, null, _ => true));
        // Nothing of the release in use moved: its manifest and its three bundles.
        Assert.Equal(old.CalculateHash(), SimpleCache.LoadBundlesManifest()!.CalculateHash());
        Assert.Equal(["changed", "dropped", "same"], SimpleCache.GetCachedBundleNames().Order());
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(CacheFile("changed")));

        File.WriteAllBytes(SimpleCache.GetStagedBundlePath("new"), [3]);
        // "same" was never staged: its cached file already matches the new manifest, so only the
        // two differing bundles were needed.
        Assert.True(SimpleCache.CommitStagedRelease(nextHash, [7, 7], null, _ => false));

        Assert.Equal(nextHash, SimpleCache.LoadBundlesManifest()!.CalculateHash());
        Assert.Equal(["changed", "new", "same"], SimpleCache.GetCachedBundleNames().Order());
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(CacheFile("changed")));
        Assert.Empty(Directory.GetFiles(SimpleCache.StagingPath));
        // The second argument of the commit is kept as the published record and is found again
        // under the hash of the release.
        Assert.Equal(new byte[] { 7, 7 }, SimpleCache.LoadPublishedRecord(nextHash));
    }

    [Fact]
    public void Tidying_finishes_a_switch_cut_short_and_removes_what_no_release_needs()
    {
        // Cut after the switch: the manifest is the new one, "changed" still the old bytes, its new ones staged.
        AppManifest current = Manifests.Of("changed=" + H(2), "kept=" + H(1), "lazy=" + H(5));
        Plant("AppManifest", RecordIO.ToBytes(current));
        Plant("changed", [1]);
        Plant("kept", [1]);
        Plant("stray", [1]);
        Plant(".kept.0123456789ab.tmp", [1]);
        // A published record for a hash other than that of the current manifest; the listing at
        // the end shows that it is removed.
        Plant(SimpleCache.PublishedPrefix + "00000000000000aa", [1]);
        Directory.CreateDirectory(SimpleCache.StagingPath);
        File.WriteAllBytes(SimpleCache.GetStagedBundlePath("changed"), [2]);
        File.WriteAllBytes(SimpleCache.GetStagedBundlePath("gone"), [9]);
        File.WriteAllBytes(SimpleCache.StagingPath + ".x.0123456789ab.tmp", [9]);
        // A partial download of a bundle the release lists, in its version, stays for the next try; others go.
        File.WriteAllBytes(SimpleCache.GetPartialPath("lazy"), [5, 5]);
        // The note beside a partial file names the version it belongs to. Here it is H(5), the
        // hash the manifest gives for "lazy", so both files stay. "gone" is not in the manifest,
        // so its pair is removed.
        new PartialNote(H(5), "\"e1\"").Write(SimpleCache.GetPartialPath("lazy") + SimpleCache.NoteSuffix);
        File.WriteAllBytes(SimpleCache.GetPartialPath("gone"), [9, 9]);
        new PartialNote(H(9), "\"e2\"").Write(SimpleCache.GetPartialPath("gone") + SimpleCache.NoteSuffix);

        SimpleCache.Tidy();

        // "lazy" is in the manifest but absent here, because tidying works only with the files on
        // disk and does not download.
        Assert.Equal(["changed", "kept"], SimpleCache.GetCachedBundleNames().Order());
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(CacheFile("changed")));
        Assert.Equal(["lazy.partial", "lazy.partial.note"], Directory.GetFiles(SimpleCache.StagingPath).Select(Path.GetFileName).Order());
        Assert.Equal(["AppManifest", "changed", "kept"], Directory.GetFiles(CacheFolder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The last case is a complete record with one byte added: the reader must use up the whole
    /// file, so a valid beginning is not enough.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptManifests => new()
    {
        { "truncated", RecordIO.ToBytes(Manifests.Of("a=1", "b=2"))[..9] },
        { "count above the limit", [0xE9, 0x03, 0, 0] },
        { "negative count", [0xFF, 0xFF, 0xFF, 0xFF] },
        { "empty file", [] },
        { "a whole record and more", [.. RecordIO.ToBytes(Manifests.Of("a=1")), 0] },
    };

    [Theory]
    [MemberData(nameof(CorruptManifests))]
    public void A_corrupt_cached_manifest_is_logged_and_tidying_deletes_no_bundle(string _, byte[] bytes)
    {
        Plant("AppManifest", bytes);
        Plant("a", [1]);
        Plant("b", [2]);

        Assert.Null(SimpleCache.LoadBundlesManifest());
        Assert.StartsWith("manifest deserialization error ", Assert.Single(log.Infos));
        Assert.Empty(log.Errors);

        // An unreadable manifest cannot tell which bundles are needed. Treating it as an empty one
        // would make each file look like a leftover and wipe the cache, so both bundles have to
        // stay.
        SimpleCache.Tidy();
        Assert.Equal(["a", "b"], SimpleCache.GetCachedBundleNames().Order());
    }

    /// <summary>
    /// The refused ids contain path separators, a drive prefix or control characters, match the
    /// manifest's name in any casing, are empty, or start with a dot like the temporary files. A
    /// dot at the end is no reason for refusal, as "hidden.." in the next test shows.
    /// </summary>
    [Theory]
    [InlineData("../escaped")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..\\escaped")]
    [InlineData("/tmp/escaped")]
    [InlineData("C:escaped")]
    [InlineData("bad\0name")]
    [InlineData("line\nbreak")]
    [InlineData("AppManifest")]
    [InlineData("appmanifest")]
    [InlineData("APPMANIFEST")]
    [InlineData(".level1.0123456789ab.tmp")]
    [InlineData(".x.TMP")]
    [InlineData("..hidden.")]
    [InlineData(".next")]
    public void Ids_that_are_not_plain_file_names_never_reach_the_disk(string id)
    {
        // Only GetBundlePath throws. The query answers false, the read gives null and the write
        // logs an error, so ordinary callers need no special handling.
        Assert.Throws<ArgumentException>(() => SimpleCache.GetBundlePath(id));
        Assert.False(SimpleCache.BundleExists(id));
        Assert.Null(SimpleCache.ReadBundleData(id));

        Await(SimpleCache.CacheBundle(id, [1]));

        Assert.StartsWith("bundle \"" + id + "\" cache write failed with error ", Assert.Single(log.Errors));
        // GetFileSystemEntries throws for a missing folder, so this also shows that the refused
        // write left the cache folder in place, with nothing in it.
        Assert.Empty(Directory.GetFileSystemEntries(CacheFolder));
        // "../escaped" would land beside the cache folder, so its parent is checked as well.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(CacheFolder)!, "escaped")));
    }

    /// <summary>
    /// Ids are used as file names unchanged, including the at sign, dots at the end and letters
    /// outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("levels_forest_intro")]
    [InlineData("a@10")]
    [InlineData("hidden..")]
    [InlineData("дорога")]
    public void Ordinary_ids_are_cached_under_their_own_name(string id)
    {
        Await(SimpleCache.CacheBundle(id, [5]));

        Assert.Empty(log.Errors);
        Assert.Equal([id], SimpleCache.GetCachedBundleNames());
    }

    [Fact]
    public void Clearing_removes_the_folder_and_is_harmless_without_one()
    {
        SimpleCache.ClearCache();
        Plant("a", [1]);

        SimpleCache.ClearCache();

        Assert.False(Directory.Exists(CacheFolder));
        Assert.False(SimpleCache.BundleExists("a"));
        // With ResourcesEmulating the answer is true even though the folder was just deleted, so
        // in this mode it does not depend on the cache files.
        Assert.True(SimpleCache.BundleExists("a", BundleMod.ResourcesEmulating));
    }
}
