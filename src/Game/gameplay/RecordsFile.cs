using System.Buffers.Binary;
using GameTools;

/// <summary>
/// The bytes of the records file, in the project's binary form. A 20-byte header ("GLRC", version, flags, the next
/// run number, the number of tables), then one block per table: a sync word, the payload's length and FNV-1a checksum, and the payload (the
/// key, then up to <see cref="Records.TableSize"/> entries, each prefixed by its own length so a reader skips fields
/// of a later version and defaults those an earlier one did not write). A damaged block costs that table alone: the
/// reader looks for the next sync word and reads on.
/// </summary>
public static class RecordsFile
{
    public const uint Magic = 0x4352_4C47; // "GLRC"
    public const ushort Version = 1;
    public const uint BlockSync = 0xB10C_7AB1;
    public const int HeaderBytes = 20;
    /// <summary>Larger files are not read: the file is outside input.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    public const int MaxBlockBytes = 8 * 1024;
    public const int MaxNameLength = 64;
    public const int MaxReplayNameLength = 128;
    /// <summary>Flag: the old per-scene bests ("best_scores") were taken over once.</summary>
    public const ushort FlagBestScoresMigrated = 1;

    /// <summary>What a read found: the tables, the header's values, and whether anything had to be left out.</summary>
    public sealed class Contents
    {
        public readonly Dictionary<RecordKey, List<RunRecord>> tables = new();
        public ushort flags;
        public long nextRun = 1;
        /// <summary>The version in the header (0 when the header was unreadable).</summary>
        public int version;
        /// <summary>Tables the header announces; fewer read means some were lost (a file cut between two blocks).</summary>
        public int announced;
        internal int blocks;
        /// <summary>Payload bytes left to checksum: a file of false sync words cannot make the reader sum it over and over.</summary>
        internal long checksumBudget;
        /// <summary>Bytes were skipped: a bad header, a block that did not check out, or bytes after the last block.</summary>
        public bool damaged;
        /// <summary>The reader stopped before the end: damaged blocks cost more checksumming than the file could honestly need.</summary>
        public bool gaveUp;
        /// <summary>What was wrong first, for the log.</summary>
        public string? problem;

        internal void Damage(string what)
        {
            damaged = true;
            problem ??= what;
        }
    }

    public static byte[] Encode(IReadOnlyDictionary<RecordKey, List<RunRecord>> tables, ushort flags, long nextRun)
    {
        var w = new BinaryDataWriter(1024);
        w.Write(Magic);
        w.Write(Version);
        w.Write(flags);
        w.Write(nextRun);
        w.Write(tables.Count);
        var payload = new BinaryDataWriter(512);
        var entry = new BinaryDataWriter(64);
        foreach (RecordKey key in Records.Ordered(tables.Keys))
        {
            List<RunRecord> runs = tables[key];
            payload.Clear();
            payload.Write(key.scene);
            payload.Write(key.level);
            payload.Write(key.daily);
            int count = Math.Min(runs.Count, Records.TableSize);
            payload.Write((byte)count);
            for (int i = 0; i < count; i++)
            {
                entry.Clear();
                WriteEntry(entry, runs[i]);
                payload.Write((ushort)entry.WrittenSpan.Length);
                payload.Write(entry.WrittenSpan);
            }
            ReadOnlySpan<byte> bytes = payload.WrittenSpan;
            w.Write(BlockSync);
            w.Write(bytes.Length);
            w.Write(Checksum(bytes));
            w.Write(bytes);
        }
        return w.ToArray();
    }

    static void WriteEntry(BinaryDataWriter w, in RunRecord r)
    {
        w.Write(r.score);
        w.Write((byte)r.stars);
        w.Write(r.collected);
        w.Write(r.total);
        w.Write(r.bestStreak);
        w.Write((byte)r.highestMultiplier);
        w.Write(r.date);
        w.Write(r.run);
        w.Write(r.replay);
    }

    /// <summary>Reads what can be read of <paramref name="bytes"/>; never throws for bad content.</summary>
    public static Contents Decode(byte[] bytes)
    {
        var c = new Contents { checksumBudget = 2L * bytes.Length + MaxBlockBytes };
        int at;
        if (bytes.Length >= HeaderBytes && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic)
        {
            c.version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
            c.flags = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(6));
            c.nextRun = Math.Max(1, BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(8)));
            c.announced = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16));
            if (c.version == 0) c.Damage("version 0 in the header");
            at = HeaderBytes;
        }
        else
        {
            c.Damage(bytes.Length < HeaderBytes ? "shorter than its header" : "no records header");
            at = 0;
        }

        while (at < bytes.Length)
        {
            if (c.checksumBudget <= 0)
            {
                c.Damage("too many damaged blocks to look through");
                c.gaveUp = true;
                break;
            }
            if (TryBlock(bytes, at, c, out int next))
            {
                at = next;
                continue;
            }
            c.Damage($"a damaged block at byte {at}");
            at = FindSync(bytes, at + 1);
        }
        if (c.version != 0 && c.blocks != c.announced) c.Damage($"{c.blocks} of {c.announced} tables");
        // A run number at or below one already kept would rank a new run above older equals.
        foreach (List<RunRecord> runs in c.tables.Values)
            foreach (RunRecord r in runs)
                if (r.run >= c.nextRun) c.nextRun = r.run + 1;
        return c;
    }

    static int FindSync(byte[] bytes, int from)
    {
        for (int i = from; i + 4 <= bytes.Length; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i)) == BlockSync) return i;
        return bytes.Length;
    }

    static bool TryBlock(byte[] bytes, int at, Contents c, out int next)
    {
        next = at;
        if (bytes.Length - at < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) != BlockSync) return false;
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
        if (length < 0 || length > MaxBlockBytes || length > bytes.Length - at - 12) return false;
        uint sum = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 8));
        var payload = new ReadOnlySpan<byte>(bytes, at + 12, length);
        c.checksumBudget -= length;
        if (Checksum(payload) != sum) return false;
        try
        {
            using var r = new BinaryDataReader(bytes, at + 12, length);
            string scene = r.ReadString();
            int level = r.ReadInt32(), daily = r.ReadInt32();
            if (!Records.ValidKey(scene, level, daily)) return false;
            int count = r.ReadByte();
            if (count > Records.TableSize) return false;
            var runs = new List<RunRecord>(count);
            for (int i = 0; i < count; i++)
            {
                int size = r.ReadUInt16();
                if (!TryEntry(r.ReadBytes(size), out RunRecord run)) return false;
                runs.Add(run);
            }
            if (!r.AtEnd) return false;
            var key = new RecordKey(scene, level, daily);
            if (c.tables.TryGetValue(key, out List<RunRecord>? already))
            {
                // The same table twice (a file pieced together): keep the best of both.
                foreach (RunRecord run in runs) Records.Insert(already, run);
            }
            else
            {
                if (c.tables.Count >= Records.MaxTables) return false;
                var sorted = new List<RunRecord>(Records.TableSize);
                foreach (RunRecord run in runs) Records.Insert(sorted, run);
                c.tables[key] = sorted;
            }
        }
        catch (Exception e) when (e is EndOfStreamException or QuorvexCorruptedOrInvalidDataLayout)
        {
            return false;
        }
        next = at + 12 + length;
        c.blocks++;
        return true;
    }

    /// <summary>
    /// One entry from its bytes. Fields after <see cref="RunRecord.run"/> are optional (a shorter entry reads them as
    /// their defaults); bytes after the last known field belong to a later version and are skipped.
    /// </summary>
    static bool TryEntry(byte[] bytes, out RunRecord run)
    {
        run = default;
        using var r = new BinaryDataReader(bytes);
        int score = r.ReadInt32();
        int stars = r.ReadByte();
        int collected = r.ReadInt32(), total = r.ReadInt32(), streak = r.ReadInt32();
        int multiplier = r.ReadByte();
        int date = r.ReadInt32();
        long number = r.ReadInt64();
        string replay = r.AtEnd ? "" : r.ReadString();
        if (score < 0 || stars > GameController.MaxStars || collected < 0 || total < 0 || collected > total
            || streak < 0 || streak > total || multiplier > 255 || number <= 0
            || (date != 0 && !RunRecord.ValidDate(date))
            || replay.Length > MaxReplayNameLength || !Records.ValidReplayName(replay))
            return false;
        run = new RunRecord(score, stars, collected, total, streak, multiplier, date, number, replay);
        return true;
    }

    /// <summary>32-bit FNV-1a.</summary>
    public static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
