/*
 * Checks that several file writers replace their target through a temporary file and a rename. The
 * table pairs each writer's path with its write action, and the theories run by name over that
 * table. They set the static hook AtomicFile.beforeRename to fail or observe a write, so they must
 * clear it in a finally block before another write runs. A separate test races eight writes of one
 * bundle.
 */
using GameTools.AssetBundles;
using GameTools.Tests.Bundles;
using Glowlane.Engine;
using Glowlane.Engine.Tests.Networking;

namespace GameTools.Tests.Data;

public sealed class AtomicWriteTests : BundleCacheTest
{
    // A writer: where it writes, and a write of new content that either throws or logs its failure.
    public sealed record Writer(string name, Func<string> path, Action<LogCapture> write);

    /// <summary>
    /// Paths are delegates, evaluated when a test asks for them and not when this static array is
    /// built.
    /// </summary>
    static readonly Writer[] writers =
    [
        new("bundle cache", () => SimpleCache.GetBundlePath("level1"),
            _ => SimpleCache.CacheBundle("level1", [1, 2, 3]).GetAwaiter().GetResult()),
        new("manifest", () => SimpleCache.BundleCachePath + SimpleCache.ManifestFileName, log =>
        {
            byte[] manifest = RecordIO.ToBytes(Manifests.Of("a=1"));
            SimpleCache.SaveManifest(manifest);
            // The save is not awaited: wait for its outcome, the new file or the logged failure.
            FramePump.Until(() => log.Errors.Any() || ReadOrEmpty(SimpleCache.BundleCachePath + SimpleCache.ManifestFileName).SequenceEqual(manifest));
        }),
        new("configCache", () => RecordIO.ResolvePath(ConfigsLoader.ConfigsPathCache),
            _ => RecordIO.WriteBytesToFile(ConfigsLoader.ConfigsPathCache, [1, 2, 3], lengthPrefixed: false)),
        new("length-prefixed file", () => RecordIO.ResolvePath("prefixed"),
            _ => RecordIO.WriteBytesToFile("prefixed", [1, 2, 3], lengthPrefixed: true)),
        new("settings", () => RecordIO.ResolvePath(SettingsDB.FileName), _ =>
        {
            SettingsDB.Reset();
            SettingsDB.SaveLocally();
        }),
    ];

    /// <summary>
    /// The theory data holds just the names; Named finds the delegates again, and Single throws if
    /// two writers share a name.
    /// </summary>
    public static TheoryData<string> WriterNames => new(writers.Select(w => w.name));

    static byte[] ReadOrEmpty(string path)
    {
        // A missing or locked file counts as empty, so polling for the saved manifest goes on
        // instead of failing.
        try { return File.ReadAllBytes(path); }
        catch (IOException) { return []; }
    }

    static Writer Named(string name) => writers.Single(w => w.name == name);

    [Theory]
    [MemberData(nameof(WriterNames))]
    public void A_write_that_fails_before_the_rename_leaves_the_old_file_and_no_temporary_file(string name)
    {
        Writer writer = Named(name);
        string path = writer.path();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Eight nines differ in length and content from what the writers produce, so a partial
        // overwrite would show.
        File.WriteAllBytes(path, [9, 9, 9, 9, 9, 9, 9, 9]);
        AtomicFile.beforeRename = _ => throw new IOException("power cut");
        try
        {
            // Some writers throw and others log, so either outcome counts as reporting the
            // failure.
            Exception? e = Record.Exception(() => writer.write(log));
            Assert.True(e is IOException || log.Errors.Any(m => m.Contains("power cut")), $"{name}: the failure went unnoticed");
        }
        finally { AtomicFile.beforeRename = null; }

        Assert.Equal(new byte[] { 9, 9, 9, 9, 9, 9, 9, 9 }, File.ReadAllBytes(path));
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!), f => AtomicFile.IsTemporary(Path.GetFileName(f)));
    }

    [Theory]
    [MemberData(nameof(WriterNames))]
    public void A_write_replaces_the_whole_file_through_a_temporary_one_in_the_same_folder(string name)
    {
        Writer writer = Named(name);
        string path = writer.path();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[10_000]);
        // Stays null if a writer bypasses AtomicFile, and the folder comparison below then fails.
        string? temporary = null;
        AtomicFile.beforeRename = t => temporary = t;
        try { writer.write(log); }
        finally { AtomicFile.beforeRename = null; }

        Assert.Equal(Path.GetDirectoryName(path), Path.GetDirectoryName(temporary));
        Assert.True(AtomicFile.IsTemporary(Path.GetFileName(temporary)!));
        // The old file had 10,000 bytes, so a length of at most 1000 shows that no old tail
        // survived.
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Concurrent_writes_of_one_bundle_leave_one_whole_version()
    {
        // Version i is i * 50,000 bytes of value i, from 50,000 to 400,000 bytes, so a mix of two
        // versions equals none of them.
        byte[][] versions = Enumerable.Range(1, 8).Select(i => Enumerable.Repeat((byte)i, i * 50_000).ToArray()).ToArray();

        Await(Task.WhenAll(versions.Select(v => Task.Run(() => SimpleCache.CacheBundle("level1", v)))));

        byte[] cached = SimpleCache.ReadBundleData("level1")!;
        Assert.Contains(versions, v => v.SequenceEqual(cached));
        Assert.Equal(["level1"], SimpleCache.GetCachedBundleNames());
        Assert.Single(Directory.GetFiles(CacheFolder));
        Assert.Empty(log.Errors);
    }
}
