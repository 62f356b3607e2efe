/*
 * Checks Records through a file in the test's temporary directory, and RecordsFile directly on
 * byte arrays. Runs go in through Records.Keep, or as bytes and JSON prepared by the test, and
 * come back through Records.Top or RecordsFile.Decode. Records holds its tables in static state,
 * so Records.Unload plays the part of a restart: the next access has to read the disk again.
 * FileWith and Block write the binary layout field by field without the encoder, which lets a test
 * build files the encoder would not, and BlockEnds finds the block borders that the damage tests
 * aim at.
 */
using System.Text;

/// <summary>
/// The records file: top-10 order and ties, its round trip, what a damaged or hostile file costs (only what it lost),
/// the one-time take-over of the old bests, and the levels a table opens.
/// </summary>
public sealed class RecordsTests : GameTest
{
    static readonly RecordKey City1 = new("City", 1);

    public RecordsTests()
    {
        // Tables loaded by an earlier test would otherwise still answer here. The fixed clock
        // gives the runs kept in these tests the date 20270103.
        Records.Unload();
        Records.clock = static () => new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);
    }

    public override void Dispose()
    {
        // The clock and the tables are static and outlive this test, so both are reset for the
        // next one.
        Records.clock = static () => DateTime.UtcNow;
        Records.Unload();
        base.Dispose();
    }

    string file => Path.Combine(tempDir, Records.FileName);
    string legacy => Path.Combine(tempDir, BestScores.FileName);

    /// <summary>
    /// The defaults make a valid run, so a test names only the values it is about.
    /// </summary>
    static LevelResult Run(int score, int stars = 1, int collected = 90, int total = 100, int streak = 40, int multiplier = 4) =>
        new() { scoreCount = score, starCount = stars, cubesCollected = collected, totalCubes = total, bestStreak = streak, highestMultiplier = multiplier };

    /// <summary>
    /// Drops the tables in memory and leaves the file alone, so what is read next can only come
    /// from the disk.
    /// </summary>
    static void Restart() => Records.Unload();

    [Fact]
    public void TheTopTenKeepsTheBestRunsAndAnEqualOlderRunRanksFirst()
    {
        int[] scores = [500, 900, 100, 900, 700, 300, 800, 200, 600, 400, 1000, 50];
        var ranks = new List<int>();
        // The rank is a position counted from 0, or -1 when the run is not kept. The fourth score,
        // 900, meets 900, 500 and 100 and lands at 1, below its equal. The eleventh, 1000, enters
        // the full table at 0 and pushes out 100, which leaves 200 as the tenth.
        foreach (int s in scores) ranks.Add(Records.Keep(City1, Run(s)).rank);
        // 900 twice: the second one goes below the first; 50 comes after ten better runs and is not kept.
        Assert.Equal([0, 0, 2, 1, 2, 4, 2, 6, 4, 6, 0, -1], ranks);
        IReadOnlyList<RunRecord> top = Records.Top(City1);
        Assert.Equal([1000, 900, 900, 800, 700, 600, 500, 400, 300, 200], top.Select(r => r.score));
        // The run number grows with each run kept, so the smaller one marks the older of the two
        // equal scores.
        Assert.True(top[1].run < top[2].run);

        // A tie with the tenth is not kept either: the older run stays.
        Assert.Equal(-1, Records.Keep(City1, Run(200)).rank);
        // Equal scores with more stars rank higher.
        Assert.Equal(1, Records.Keep(City1, Run(900, stars: 3)).rank);
        // The run just added took a place in a full table, so the last one had to leave and the
        // size stays at the limit.
        Assert.Equal(Records.TableSize, Records.Top(City1).Count);
        Assert.Empty(Records.Top(new RecordKey("City", 2)));
    }

    [Fact]
    public void EveryFieldSurvivesARestartAndTheDailyTableIsItsOwn()
    {
        Records.Keep(City1, Run(4321, 2, 95, 100, 61, 5));
        var daily = new RecordKey("Dunes", 4, 20270103);
        Records.Keep(daily, Run(777, 1, 30, 40, 12, 3));
        Records.Keep(new RecordKey("Aurora", 5), Run(5));
        // The replay name is attached afterwards, to the entry found by its run number, and has to
        // reach the file as well.
        Assert.True(Records.SetReplay(daily, Records.Top(daily)[0].run, "dunes-4-20270103.replay"));
        byte[] saved = File.ReadAllBytes(file);

        Restart();
        RunRecord city = Records.Top(City1).Single();
        // The date was not given to Keep but comes from the clock, and a run without a replay
        // reads back with an empty name.
        Assert.Equal((4321, 2, 95, 100, 61, 5, 20270103, ""),
            (city.score, city.stars, city.collected, city.total, city.bestStreak, city.highestMultiplier, city.date, city.replay));
        Assert.Equal("95.0%", city.accuracyText);
        RunRecord d = Records.Top(daily).Single();
        Assert.Equal((777, "dunes-4-20270103.replay"), (d.score, d.replay));
        // The date is part of the key, so the daily run on level 4 of Dunes does not show up in
        // the ordinary table of that level.
        Assert.Empty(Records.Top(new RecordKey("Dunes", 4)));
        Assert.Equal("record rank=1 score=4321 stars=2 accuracy=95.0% streak=61 multiplier=5 date=2027-01-03", city.Line(1));
        // Reading changes nothing on disk.
        Assert.Equal(saved, File.ReadAllBytes(file));
        // Saving goes through a temporary file, and none may be left behind once the saves are
        // done.
        Assert.DoesNotContain(Directory.GetFiles(tempDir), f => AtomicFile.IsTemporary(Path.GetFileName(f)));
    }

    [Fact]
    public void AnEntryOfALaterOrAnEarlierLayoutReadsWhatItKnows()
    {
        // An entry with a field this version does not know, and one without the replay name (written before it).
        var later = new GameTools.BinaryDataWriter();
        // The order is score, stars, collected, total, best streak, highest multiplier, date, run
        // number and replay name; the last number is the unknown field. The reader can step over
        // it because Block writes each entry's length in front of it.
        later.Write(100); later.Write((byte)1); later.Write(9); later.Write(10); later.Write(9); later.Write((byte)2);
        later.Write(20270102); later.Write(1L); later.Write("a.replay"); later.Write(12345678);
        var earlier = new GameTools.BinaryDataWriter();
        // This entry stops after the run number, so the replay name has to come out empty instead
        // of making the entry unreadable.
        earlier.Write(50); earlier.Write((byte)0); earlier.Write(5); earlier.Write(10); earlier.Write(3); earlier.Write((byte)1);
        earlier.Write(0); earlier.Write(2L);
        File.WriteAllBytes(file, FileWith(2, ("City", 1, 0, [later.ToArray(), earlier.ToArray()])));

        Debug.ClearRecent();
        IReadOnlyList<RunRecord> top = Records.Top(City1);
        Assert.Equal([(100, "a.replay", 20270102), (50, "", 0)], top.Select(r => (r.score, r.replay, r.date)));
        // A newer file is read but kept aside, not written over.
        Assert.Contains(RecentLogs.All(), l => l.message.Contains("newer version (2)"));
        Assert.True(File.Exists(file + ".damaged-1"));
    }

    /// <summary>A file cut after every byte: what was complete before the cut is kept, the file is moved aside, nothing crashes.</summary>
    [Fact]
    public void AFileCutAtAnyByteKeepsTheTablesBeforeTheCut()
    {
        var tables = new Dictionary<RecordKey, List<RunRecord>>
        {
            [new RecordKey("City", 1)] = [new RunRecord(900, 3, 100, 100, 100, 5, 20270101, 1, "x.replay")],
            [new RecordKey("City", 2)] = [new RunRecord(800, 2, 90, 100, 50, 4, 20270102, 2), new RunRecord(700, 2, 80, 100, 40, 4, 20270102, 3)],
            [new RecordKey("Glacier", 3)] = [new RunRecord(600, 1, 70, 100, 30, 3, 20270103, 4)],
        };
        byte[] whole = RecordsFile.Encode(tables, RecordsFile.FlagBestScoresMigrated, 5);
        List<int> ends = BlockEnds(whole);
        // The loop stops one short of the full length, so each cut loses at least one byte. A cut
        // exactly at the end of a block must count as damage too: the blocks left are whole, but
        // the header announces three tables.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            RecordsFile.Contents c = RecordsFile.Decode(whole[..cut]);
            Assert.True(c.damaged, $"cut at {cut} read as whole");
            // A block counts only if its last byte lies before the cut: a cut at ends[0] keeps one
            // table, one byte less keeps none.
            int complete = ends.Count(e => e <= cut);
            Assert.Equal(complete, c.tables.Count);
            foreach (KeyValuePair<RecordKey, List<RunRecord>> t in c.tables) Assert.Equal(tables[t.Key], t.Value);
        }
        RecordsFile.Contents all = RecordsFile.Decode(whole);
        Assert.False(all.damaged);
        Assert.Equal(3, all.tables.Count);

        // In the game: one line, the file kept aside, the readable part written anew.
        File.WriteAllBytes(file, whole[..(ends[1] + 5)]);
        Debug.ClearRecent();
        Assert.Equal(2, Records.Top(new RecordKey("City", 2)).Count);
        LogEntry line = Assert.Single(RecentLogs.All(), l => l.type == LogType.Error);
        Assert.StartsWith("records: ", line.message);
        Assert.Contains("damaged-1", line.message);
        Assert.Equal(whole[..(ends[1] + 5)], File.ReadAllBytes(file + ".damaged-1"));
        // The file in place is now the rewritten one and decodes as whole, while the bytes it
        // replaced live on only in the copy kept aside.
        Assert.False(RecordsFile.Decode(File.ReadAllBytes(file)).damaged);
        Assert.Empty(Records.Top(new RecordKey("Glacier", 3)));

        // Damaged again: the first copy kept aside is never overwritten.
        File.WriteAllBytes(file, [1, 2, 3]);
        // The tables are still in memory from the reads above; without this the three bytes would
        // not be looked at.
        Restart();
        Assert.Empty(Records.Top(new RecordKey("City", 2)));
        Assert.Equal(whole[..(ends[1] + 5)], File.ReadAllBytes(file + ".damaged-1"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file + ".damaged-2"));
    }

    /// <summary>Random bytes over one block cost that table alone; pure noise and hostile counts cost nothing but themselves.</summary>
    [Fact]
    public void DamageCostsOnlyTheTableItHits()
    {
        var tables = new Dictionary<RecordKey, List<RunRecord>>();
        for (int k = 1; k <= 6; k++)
            tables[new RecordKey("Dunes", k)] = [new RunRecord(100 * k, 1, 10, 20, 5, 2, 20270103, k)];
        byte[] whole = RecordsFile.Encode(tables, 0, 7);
        List<int> ends = BlockEnds(whole);
        // The fixed seed gives the same damage on each run, so a failing trial can be repeated.
        var random = new Random(17);
        for (int trial = 0; trial < 300; trial++)
        {
            byte[] bytes = (byte[])whole.Clone();
            int block = random.Next(ends.Count);
            int start = block == 0 ? RecordsFile.HeaderBytes : ends[block - 1];
            int at = start + random.Next(ends[block] - start);
            // The length is cut off at the end of the block, so the damage cannot spill into the
            // next one and cost a second table.
            int length = Math.Min(1 + random.Next(6), ends[block] - at);
            // The mask is 1 to 255 and never 0, so each byte touched really changes and the trial
            // cannot leave the file intact.
            for (int i = 0; i < length; i++) bytes[at + i] ^= (byte)(1 + random.Next(255));
            RecordsFile.Contents c = RecordsFile.Decode(bytes);
            Assert.True(c.damaged);
            // The damage may hit the sync word, the length or the checksum as well as the payload;
            // in each case the reader has to find the following blocks again.
            Assert.Equal(ends.Count - 1, c.tables.Count);
            // Each level has one block, in order from level 1, so block index 2 stands for level
            // 3.
            Assert.DoesNotContain(new RecordKey("Dunes", block + 1), c.tables.Keys);
            foreach (KeyValuePair<RecordKey, List<RunRecord>> t in c.tables) Assert.Equal(tables[t.Key], t.Value);
        }

        for (int trial = 0; trial < 200; trial++)
        {
            var noise = new byte[random.Next(4, 4096)];
            random.NextBytes(noise);
            // Half of the trials start with the right magic number, so the reader goes on into the
            // noise instead of stopping at the first check. The smallest array, 4 bytes, just
            // holds it.
            if (trial % 2 == 0) BitConverter.GetBytes(RecordsFile.Magic).CopyTo(noise, 0);
            RecordsFile.Contents c = RecordsFile.Decode(noise);
            Assert.True(c.tables.Count <= 1);
        }

        // Hostile lengths and counts: a block claiming 2 GB, a table claiming 255 entries, a huge string length.
        var hostile = new GameTools.BinaryDataWriter();
        hostile.Write(RecordsFile.Magic); hostile.Write(RecordsFile.Version); hostile.Write((ushort)0); hostile.Write(1L); hostile.Write(int.MaxValue);
        hostile.Write(RecordsFile.BlockSync); hostile.Write(int.MaxValue); hostile.Write(0u);
        // Block computes a matching checksum, so this table cannot be turned down for that and its
        // 255 entries must be dealt with as they stand.
        byte[] counts = Block("City", 1, 0, Enumerable.Repeat(new byte[26], 255).ToArray());
        hostile.Write(counts);
        // The checksum is right here too, so the reader gets as far as the string length inside
        // the payload.
        hostile.Write(RecordsFile.BlockSync); hostile.Write(8); hostile.Write(RecordsFile.Checksum(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0, 0, 0 }));
        hostile.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0, 0, 0 });
        long before = GC.GetAllocatedBytesForCurrentThread();
        RecordsFile.Contents h = RecordsFile.Decode(hostile.ToArray());
        // The limit is 1 MiB. The copy made by ToArray falls inside the measurement but is only
        // some kilobytes: the largest block has 255 entries of 2 + 26 bytes.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "a hostile file made the reader allocate a lot");
        Assert.Empty(h.tables);
        Assert.True(h.damaged);

        // False sync words every few bytes, each announcing a long block: the reader gives up after summing about twice the file.
        var decoys = new GameTools.BinaryDataWriter();
        decoys.Write(RecordsFile.Magic); decoys.Write(RecordsFile.Version); decoys.Write((ushort)0); decoys.Write(1L); decoys.Write(1);
        while (decoys.WrittenSpan.Length < RecordsFile.MaxFileBytes - 16) { decoys.Write(RecordsFile.BlockSync); decoys.Write(RecordsFile.MaxBlockBytes); decoys.Write(0u); }
        // The bytes at the end give even the last decoy a full block's length to claim, so its
        // length alone does not rule it out.
        decoys.Write(new byte[RecordsFile.MaxBlockBytes]);
        RecordsFile.Contents fooled = RecordsFile.Decode(decoys.ToArray());
        Assert.True(fooled.damaged && fooled.gaveUp);
        Assert.Empty(fooled.tables);

        // Larger than the limit: not read at all, kept aside.
        File.WriteAllBytes(file, new byte[RecordsFile.MaxFileBytes + 1]);
        Assert.Empty(Records.Top(City1));
        Assert.True(File.Exists(file + ".damaged-1"));
    }

    [Fact]
    public void TheOldBestsAreTakenOverOnce()
    {
        File.WriteAllText(legacy, """{"scenes": {"City": {"score": 9040, "stars": 3}, "Aurora": {"score": 120, "stars": 1}}}""");
        Debug.ClearRecent();
        Assert.Equal(new BestScore(9040, 3), BestScores.Get("City"));
        Assert.Equal(new BestScore(120, 1), BestScores.Get("Aurora"));
        // The old file holds only scores and stars, so a run taken from it has the date 0.
        Assert.Equal(0, Records.Top(City1)[0].date);
        Assert.DoesNotContain(RecentLogs.All(), l => l.type == LogType.Error);
        // A readable old file stays where it is; only a damaged one is moved aside.
        Assert.True(File.Exists(legacy));

        // Once: a later start does not take them again, even when the old file changes.
        File.WriteAllText(legacy, """{"scenes": {"City": {"score": 9999, "stars": 3}}}""");
        // The new score, 9999, beats 9040, so a second take-over would show at the top. With the
        // memory dropped, only what is on disk can tell that it has already happened.
        Restart();
        Assert.Equal([9040], Records.Top(City1).Select(r => r.score));
    }

    /// <summary>
    /// The number is how many of City, Dunes and Glacier are kept. Cut text keeps the entries
    /// finished before the cut. A score of -1, 4 stars or an empty scene name costs that entry
    /// alone, while 0 stars is valid, so the second row keeps City and Glacier. A list at the top
    /// level gives nothing. An unknown key beside the scenes costs no entry but is still reported
    /// as damage.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": {"City": {"score": 500, "stars": 2}, "Dunes": {"score": 7""", 1)]
    [InlineData("""{"scenes": {"City": {"score": 500, "stars": 2}, "Dunes": {"score": -1, "stars": 1}, "Glacier": {"score": 3, "stars": 0}}}""", 2)]
    [InlineData("""{"scenes": {"City": {"score": 500, "stars": 2}, "Dunes": {"score": 10, "stars": 4}}}""", 1)]
    [InlineData("""{"scenes": {"City": {"score": 500, "stars": 2}, "": {"score": 10, "stars": 1}}}""", 1)]
    [InlineData("""[1, 2]""", 0)]
    [InlineData("""{"scenes": {"City": {"score": 500, "stars": 2}}, "other": 1}""", 1)]
    public void ADamagedOldFileGivesUpOnlyWhatItLost(string content, int kept)
    {
        // Encoding.UTF8 writes a byte order mark first, so the reader has to cope with one;
        // ReadAllText below drops it again before the comparison.
        File.WriteAllText(legacy, content, Encoding.UTF8);
        Debug.ClearRecent();
        int found = new[] { "City", "Dunes", "Glacier" }.Count(s => Records.Top(new RecordKey(s, 1)).Count > 0);
        Assert.Equal(kept, found);
        if (kept > 0) Assert.Equal(500, Records.Top(City1)[0].score);
        // One error line for the whole file, however many entries were given up.
        LogEntry line = Assert.Single(RecentLogs.All(), l => l.type == LogType.Error);
        Assert.StartsWith("best scores: ", line.message);
        Assert.DoesNotContain('\n', line.message);
        Assert.Equal(content, File.ReadAllText(legacy + ".damaged-1"));
        // The damaged file is moved, not copied, so a later start does not find it under its old
        // name.
        Assert.False(File.Exists(legacy));
    }

    /// <summary>Which levels are open and which one a start button plays, as the stars of the runs kept decide.</summary>
    [Theory]
    // best stars of levels 1.., then the open levels and the default level
    [InlineData(new int[0], 1, 1)]
    [InlineData(new[] { 0 }, 1, 1)]
    [InlineData(new[] { 1 }, 2, 1)]
    [InlineData(new[] { 3 }, 2, 2)]
    [InlineData(new[] { 3, 3, 1 }, 4, 3)]
    [InlineData(new[] { 3, 0 }, 2, 2)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3 }, 8, 8)]
    public void AStarOnALevelOpensTheNext(int[] stars, int open, int defaultLevel)
    {
        // The level counts come from the configuration, so it has to be loaded before
        // LevelProgress is asked.
        Content.Install();
        GameController.config = Config.Load()!;
        for (int k = 0; k < stars.Length; k++) Records.Keep(new RecordKey("City", k + 1), Run(100, stars[k]));
        Assert.Equal(open, Enumerable.Range(1, 8).Count(k => LevelProgress.IsOpen("City", k)));
        // The count alone would also pass with a gap, so the border is checked as well. With all
        // eight levels open this asks for level 9, which City does not have and which must be
        // closed.
        Assert.True(LevelProgress.IsOpen("City", open) && !LevelProgress.IsOpen("City", open + 1));
        // The default is the first open level without three stars, or the last level when all have
        // them. Stars 3, 3, 1 open level 4, but the button still plays level 3.
        Assert.Equal(defaultLevel, LevelProgress.DefaultLevel("City"));
        // Another scene's stars open nothing here.
        Assert.False(LevelProgress.IsOpen("Dunes", 2));
    }

    /// <summary>Where each block of an encoded file ends.</summary>
    static List<int> BlockEnds(byte[] file)
    {
        var ends = new List<int>();
        for (int at = RecordsFile.HeaderBytes; at < file.Length;)
        {
            // A block is 12 bytes of sync word, length and checksum, four each, and then the
            // payload, whose length stands at offset 4. A payload of 40 bytes moves the position
            // on by 52. The length is taken as it is, so this works only on undamaged files.
            at += 12 + BitConverter.ToInt32(file, at + 4);
            ends.Add(at);
        }
        return ends;
    }

    static byte[] FileWith(ushort version, params (string scene, int level, int daily, byte[][] entries)[] tables)
    {
        var w = new GameTools.BinaryDataWriter();
        // The flag marks the old bests as already taken over, so reading such a file tests its
        // tables alone. The table count comes last in the header, after the version, the flags and
        // a long.
        w.Write(RecordsFile.Magic); w.Write(version); w.Write(RecordsFile.FlagBestScoresMigrated); w.Write(10L); w.Write(tables.Length);
        foreach (var t in tables) w.Write(Block(t.scene, t.level, t.daily, t.entries));
        return w.ToArray();
    }

    static byte[] Block(string scene, int level, int daily, byte[][] entries)
    {
        var p = new GameTools.BinaryDataWriter();
        // The number of entries is a single byte, so 255 is the most a block can claim.
        p.Write(scene); p.Write(level); p.Write(daily); p.Write((byte)entries.Length);
        foreach (byte[] e in entries) { p.Write((ushort)e.Length); p.Write(e); }
        var w = new GameTools.BinaryDataWriter();
        // The checksum covers only the payload, so it must be computed after the last entry is
        // written.
        w.Write(RecordsFile.BlockSync); w.Write(p.WrittenSpan.Length); w.Write(RecordsFile.Checksum(p.WrittenSpan)); w.Write(p.WrittenSpan);
        return w.ToArray();
    }
}
