using GameTools;

/// <summary>A replay file that cannot be played: damaged, of another format, game version or tuning. The message says which.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// A finished run as a file: the level's identity, what the simulation depends on besides the input (game version,
/// tuning hash, reduced motion), the outcome the run reached (checked when the replay is played again) and the input
/// of every simulation step (<see cref="TouchStreamWriter"/>). Binary form of the project's records, framed by a magic,
/// a format version and a trailing checksum:
/// <c>"GLRP" u32, version u16, gameVersion, tuningHash u64, scene, level i32, seed i32, daily bool, date, reducedMotion
/// bool, stepsPerSecond i32, outcome (score, collected, missed, total i32, perfect bool, stars, best, bestStars i32),
/// steps i32, input byte count i32, input bytes, checksum u32</c> (strings as UTF-8 with a 7-bit length).
/// </summary>
public sealed class Replay
{
    public const uint Magic = 0x50524C47; // "GLRP" little-endian
    public const ushort FormatVersion = 1;
    /// <summary>Longest run a replay holds: a level that lasts 15 minutes at the simulation rate.</summary>
    public const int MaxSteps = GameController.StepsPerSecond * 60 * 15;
    /// <summary>Largest replay file read; a full-length run is far below it.</summary>
    public const int MaxFileBytes = 1 << 20;
    const int MaxTextLength = 128;

    public string gameVersion = "";
    public ulong tuningHash;
    public LevelIdentity identity;
    public bool reducedMotion;
    public int stepsPerSecond = GameController.StepsPerSecond;
    /// <summary>The run's result as it was played (the replay must reach it again).</summary>
    public LevelResult result = new();
    /// <summary>The level's best score and stars right after the run (the run's own <c>level</c> line shows them).</summary>
    public BestScore best;
    public int steps;
    /// <summary>The encoded step inputs.</summary>
    public byte[] input = [];

    public TouchStreamReader ReadInput() => new(input);

    public byte[] ToBytes()
    {
        var w = new BinaryDataWriter(64 + input.Length);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(gameVersion);
        w.Write(tuningHash);
        w.Write(identity.scene);
        w.Write(identity.level);
        w.Write(identity.seed);
        w.Write(identity.daily);
        w.Write(identity.dateText);
        w.Write(reducedMotion);
        w.Write(stepsPerSecond);
        w.Write(result.scoreCount);
        w.Write(result.cubesCollected);
        w.Write(result.cubeMissed);
        w.Write(result.totalCubes);
        w.Write(result.perfectRun);
        w.Write(result.starCount);
        w.Write(best.score);
        w.Write(best.stars);
        w.Write(steps);
        w.Write(input.Length);
        w.Write(input);
        w.Write(SerializationTools.CalculateHash(w.ToArray()));
        return w.ToArray();
    }

    /// <summary>
    /// The replay in <paramref name="bytes"/>, every field and every step checked; anything else is one
    /// <see cref="ReplayException"/>. What it allocates is bounded by the input's size, itself at most <see cref="MaxFileBytes"/>.
    /// </summary>
    public static Replay FromBytes(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayException($"the replay is {bytes.Length} bytes, more than a replay can be ({MaxFileBytes})");
        if (bytes.Length < 10) throw new ReplayException("the replay is cut short");
        var r = new BinaryDataReader(bytes, 0, bytes.Length - 4);
        try
        {
            if (r.ReadUInt32() != Magic) throw new ReplayException("this is not a replay file");
            ushort version = r.ReadUInt16();
            if (version != FormatVersion) throw new ReplayException($"the replay's format version is {version}; this game reads version {FormatVersion}");
            uint stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4));
            if (stored != SerializationTools.CalculateHash(bytes[..^4])) throw new ReplayException("the replay is cut short or damaged (its checksum does not match)");

            var replay = new Replay { gameVersion = Text(r, "game version") };
            replay.tuningHash = r.ReadUInt64();
            string scene = Text(r, "scene");
            int level = r.ReadInt32(), seed = r.ReadInt32();
            bool daily = r.ReadBoolean();
            string date = Text(r, "date");
            DateOnly? day = null;
            if (daily)
            {
                if (!DateOnly.TryParseExact(date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out DateOnly d))
                    throw new ReplayException("the replay's daily date is not a date");
                day = d;
            }
            if (scene.Length == 0 || level < 1 || level > 1000) throw new ReplayException("the replay names no level");
            replay.identity = new LevelIdentity(scene, level, seed, day);
            replay.reducedMotion = r.ReadBoolean();
            replay.stepsPerSecond = r.ReadInt32();
            LevelResult res = replay.result;
            res.scoreCount = r.ReadInt32();
            res.cubesCollected = r.ReadInt32();
            res.cubeMissed = r.ReadInt32();
            res.totalCubes = r.ReadInt32();
            res.perfectRun = r.ReadBoolean();
            res.starCount = r.ReadInt32();
            replay.best = new BestScore(r.ReadInt32(), r.ReadInt32());
            replay.steps = r.ReadInt32();
            if (replay.steps < 1 || replay.steps > MaxSteps) throw new ReplayException($"the replay claims {replay.steps} steps; a run has 1 to {MaxSteps}");
            int length = r.ReadInt32();
            if (length < 1 || length > bytes.Length) throw new ReplayException("the replay's input is cut short");
            replay.input = r.ReadBytes(length);
            if (!r.AtEnd) throw new ReplayException("the replay has bytes after its input");
            CheckInput(replay);
            return replay;
        }
        catch (EndOfStreamException) { throw new ReplayException("the replay is cut short"); }
        catch (QuorvexCorruptedOrInvalidDataLayout) { throw new ReplayException("the replay is damaged"); }
    }

    static string Text(BinaryDataReader r, string what)
    {
        string s = r.ReadString();
        if (s.Length > MaxTextLength) throw new ReplayException($"the replay's {what} is too long");
        return s;
    }

    /// <summary>Decodes every step once: the stream must hold exactly the steps the header names.</summary>
    static void CheckInput(Replay replay)
    {
        TouchStreamReader reader = replay.ReadInput();
        int n = 0;
        while (reader.TryNext(out _))
            if (++n > replay.steps) throw new ReplayException($"the replay's input holds more than its {replay.steps} steps");
        if (n != replay.steps) throw new ReplayException($"the replay's input holds {n} steps, not the {replay.steps} it claims");
    }

    /// <summary>Why this game cannot play the replay back as the same run, or null when it can (the tuning is checked apart, once the level is made).</summary>
    public string? Incompatibility(string currentGameVersion)
    {
        if (gameVersion != currentGameVersion)
            return $"the replay was recorded with game version {gameVersion}; this is {currentGameVersion}, whose runs may differ";
        if (stepsPerSecond != GameController.StepsPerSecond)
            return $"the replay steps {stepsPerSecond} times a second; this game steps {GameController.StepsPerSecond}";
        return null;
    }

    /// <summary>Why the level's tuning (hash <paramref name="levelTuningHash"/>) cannot replay this run, or null when it is the one recorded.</summary>
    public string? TuningMismatch(ulong levelTuningHash) => tuningHash == levelTuningHash ? null
        : $"the replay was recorded with another tuning (hash {tuningHash:x16}; this game's for the level is {levelTuningHash:x16})";

    /// <summary>Reads and checks the replay file at <paramref name="path"/> (at most <see cref="MaxFileBytes"/> are read).</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) throw new ReplayException($"the replay is {stream.Length} bytes, more than a replay can be ({MaxFileBytes})");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"the replay cannot be read: {e.Message}");
        }
        return FromBytes(bytes);
    }
}
