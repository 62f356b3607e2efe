/// <summary>
/// The replay file on its own: round trip of the record and of its step inputs, and damaged or hostile files (cut at
/// every byte, random bytes, huge counts), each one <see cref="ReplayException"/> with bounded allocation.
/// </summary>
public sealed class ReplayFileTests
{
    /// <summary>A pointer that presses, drags about, lets go and holds still, with a viewport change in the middle.</summary>
    static List<StepInput> Inputs(int steps, int seed)
    {
        // A fixed seed gives the same steps on each run, so a failure can be reproduced.
        var random = new Random(seed);
        var list = new List<StepInput>(steps);
        int x = 4000, y = 3000, w = 540, h = 960;
        for (int i = 0; i < steps; i++)
        {
            // The viewport changes once, halfway: at step 3600 of 7200. Both sides double, so
            // later steps must be read back against a viewport other than the first.
            if (i == steps / 2) (w, h) = (1080, 1920);
            // The pointer cycles every 120 steps: up for 40, down for 80. Steps 0 to 39 are up, 40
            // to 119 down, 120 to 159 up again, so a list of 40 steps or fewer has no touch at
            // all.
            bool touching = (i / 40) % 3 != 0;
            // While down, the pointer moves on about three steps in four and rests on the others,
            // which gives both changing and repeated positions. x and y outlive a release, so the
            // next press starts from where the last one ended.
            if (touching && random.Next(4) > 0) { x += random.Next(-200, 201); y += random.Next(-90, 91); }
            TouchPhase phase = touching ? (TouchPhase)random.Next(0, 4) : TouchPhase.Canceled;
            list.Add(touching ? new StepInput(x, y, true, phase, w, h) : new StepInput(0, 0, false, TouchPhase.Canceled, w, h));
        }
        return list;
    }

    /// <summary>
    /// The step count and the input bytes come from the same writer and so agree; the hostile cases
    /// start from this valid record and break one thing at a time.
    /// </summary>
    static Replay Make(List<StepInput> inputs)
    {
        var writer = new TouchStreamWriter(16);
        foreach (StepInput s in inputs) writer.Append(s);
        return new Replay
        {
            gameVersion = "1.0.21.1",
            tuningHash = 0x1234_5678_9ABC_DEF0,
            identity = new LevelIdentity("Dunes", 3, -77, new DateOnly(2027, 1, 3)),
            reducedMotion = true,
            result = new LevelResult { scoreCount = 5120, cubesCollected = 1500, cubeMissed = 20, totalCubes = 1520, starCount = 2 },
            best = new BestScore(6000, 3),
            steps = writer.steps,
            input = writer.ToArray(),
        };
    }

    /// <summary>
    /// Reads until the reader reports no further step, so a missing or surplus step shows up as a
    /// list of another length.
    /// </summary>
    static List<StepInput> Decode(Replay replay)
    {
        var list = new List<StepInput>();
        TouchStreamReader reader = replay.ReadInput();
        while (reader.TryNext(out StepInput s)) list.Add(s);
        return list;
    }

    [Fact]
    public void EveryFieldAndEveryStepComesBack()
    {
        List<StepInput> inputs = Inputs(7200, 1);
        Replay back = Replay.FromBytes(Make(inputs).ToBytes());
        Assert.Equal(("1.0.21.1", 0x1234_5678_9ABC_DEF0UL, new LevelIdentity("Dunes", 3, -77, new DateOnly(2027, 1, 3)), true),
            (back.gameVersion, back.tuningHash, back.identity, back.reducedMotion));
        Assert.Equal((5120, 1500, 20, 1520, 2, new BestScore(6000, 3)),
            (back.result.scoreCount, back.result.cubesCollected, back.result.cubeMissed, back.result.totalCubes, back.result.starCount, back.best));
        Assert.Equal(inputs, Decode(back));
    }

    [Fact]
    public void AFileCutAtAnyByteOrWithAnyByteChangedIsOneClearError()
    {
        // The loop below takes every proper prefix, from the empty array to one byte short; the
        // whole file is left out because it is valid.
        byte[] bytes = Make(Inputs(300, 2)).ToBytes();
        for (int n = 0; n < bytes.Length; n++)
            Assert.Throws<ReplayException>(() => Replay.FromBytes(bytes[..n]));
        for (int i = 0; i < bytes.Length; i++)
        {
            byte[] changed = (byte[])bytes.Clone();
            // XOR with a nonzero mask always alters the byte, so no pass tests an unchanged file.
            // The fresh clone keeps the damage to a single byte.
            changed[i] ^= 0x41;
            Assert.Throws<ReplayException>(() => Replay.FromBytes(changed));
        }
    }

    [Fact]
    public void RandomBytesAreOneClearErrorWithBoundedAllocation()
    {
        var random = new Random(5);
        byte[] head = Make(Inputs(10, 3)).ToBytes()[..6];
        for (int i = 0; i < 3000; i++)
        {
            // Lengths run from 0 to 2999, so empty input and input shorter than the header occur
            // too.
            byte[] bytes = new byte[random.Next(0, 3000)];
            random.NextBytes(bytes);
            // Half of them pass the magic and the version, to reach the fields.
            if (i % 2 == 0 && bytes.Length >= 6) head.CopyTo(bytes, 0);
            AssertRefused(bytes);
        }
    }

    /// <summary>Records whose checksum is right but whose counts or values are not.</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "steps", "claims" },
        { "no steps", "claims" },
        { "input longer than the file", "cut short" },
        { "run as long as a number can be", "longer than a level" },
        { "more steps than claimed", "more than" },
        { "fewer steps than claimed", "holds 40 steps" },
        { "huge viewport", "viewport" },
        { "no viewport first", "viewport" },
        { "unknown phase", "phase" },
        { "reserved bit", "run marker" },
        { "pointer far away", "out of range" },
        { "endless number", "out of range" },
        { "long scene name", "too long" },
        { "daily date", "date" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileCountsAndValuesAreOneClearError(string what, string message)
    {
        // Forty steps with the pointer up throughout; only the viewport change at step 20 varies
        // them.
        Replay r = Make(Inputs(40, 4));
        // Two cases have no branch here, the overlong input and the bad date, because they are
        // made by patching the serialized bytes further down.
        switch (what)
        {
            case "steps": r.steps = int.MaxValue; break;
            case "no steps": r.steps = 0; break;
            case "run as long as a number can be": r.input = [0x60, 10, 10, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F]; break;
            // The stream still holds 40 steps; this claim and the next miss that by one on either
            // side.
            case "more steps than claimed": r.steps = 39; break;
            case "fewer steps than claimed": r.steps = 41; break;
            case "huge viewport": r.input = [0x20, 0xFF, 0xFF, 0x03, 10]; break;
            case "no viewport first": r.input = [0x01]; break;
            case "unknown phase": r.input = [0x2E, 10, 10]; break;
            case "reserved bit": r.input = [0xA0, 10, 10]; break;
            case "pointer far away": r.input = [0x31, 0xFE, 0xFF, 0xFF, 0xFF, 0x0F, 0, 10, 10]; break;
            case "endless number": r.input = [0x20, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 10]; break;
            case "long scene name": r.identity = r.identity with { scene = new string('x', 100_000) }; break;
        }
        // Cases that bring their own input bytes claim an ordinary 40 steps, so the stream is what
        // gets refused, not the count.
        if (what.StartsWith("run") || what.StartsWith("huge") || what.StartsWith("no viewport") || what.StartsWith("unknown") || what.StartsWith("reserved") || what.StartsWith("pointer") || what.StartsWith("endless"))
            r.steps = 40;
        // Serializing after the change gives a checksum that fits the bad values, so the refusal
        // has to come from the field checks.
        byte[] bytes = r.ToBytes();
        if (what == "input longer than the file") bytes = WithInt32At(bytes, InputLengthOffset(r), int.MaxValue);
        // Month 13 has as many characters as month 01, so no other field shifts.
        if (what == "daily date") bytes = Rechecked(Replace(bytes, "2027-01-03"u8, "2027-13-03"u8));
        ReplayException e = AssertRefused(bytes);
        // The message fragment shows which check refused the file; the exception type alone would
        // let one case pass for another's reason.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheTuningHashChangesWithAnyFieldAndOnlyWithOne()
    {
        // Builds a new config with its own limits list on each call, so no change below leaks into
        // the next case.
        static Config Tuning() => new() { scoreLimits = [3000, 6000, 8500] };
        ulong h = TuningHash.Of(Tuning());
        Assert.Equal(h, TuningHash.Of(Tuning()));
        Config c = Tuning();
        // The asset name is not part of the tuning and must leave the hash alone.
        c.name = "another asset name";
        Assert.Equal(h, TuningHash.Of(c));
        var changed = new List<Config>();
        c = Tuning(); c.touchPermission += 1e-6f; changed.Add(c);
        c = Tuning(); c.scoreLimits[2] = 8501; changed.Add(c);
        c = Tuning(); c.scoreLimits.Add(9000); changed.Add(c);
        c = Tuning(); c.roadSpeedMults[4] = 2.6f; changed.Add(c);
        c = Tuning(); c.defaultRoadEmissionColor = new Color(0.5f, 0.5f, 0.51f, 1f); changed.Add(c);
        // Five changed configs plus the unchanged hash must give six distinct values, so two
        // changes that collide with each other fail as well.
        Assert.Equal(changed.Count + 1, changed.Select(TuningHash.Of).Append(h).Distinct().Count());
    }

    [Fact]
    public void AFileLargerThanAnyReplayIsRefusedBeforeReading()
    {
        Assert.Contains("more than a replay can be", Assert.Throws<ReplayException>(() => Replay.FromBytes(new byte[Replay.MaxFileBytes + 1])).Message);
        // The process id keeps test processes running side by side off each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"glowlane-huge-{Environment.ProcessId}.glreplay");
        try
        {
            // Setting the length makes a 64 MB file without writing its content; the using block
            // closes it before it is loaded.
            using (var f = File.Create(path)) f.SetLength(64L << 20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Throws<ReplayException>(() => Replay.Load(path));
            // The limit is 1 MB, a 64th of the file, so reading it into an array on this thread
            // before refusing would fail here.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
            // A missing file must also surface as a ReplayException, not as the file system's own
            // exception.
            Assert.Contains("cannot be read", Assert.Throws<ReplayException>(() => Replay.Load(path + ".missing")).Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Requires exactly a ReplayException and limits what this thread allocates on the way, then
    /// returns the exception so callers can check its message.
    /// </summary>
    static ReplayException AssertRefused(byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        ReplayException e = Assert.Throws<ReplayException>(() => Replay.FromBytes(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The allowance grows with the real size, not with claimed counts: 3000 bytes may cost
        // under 77,536, an empty file under 65,536. A buffer sized from a huge count breaks it.
        Assert.True(allocated < 64 * 1024 + 4L * bytes.Length, $"{allocated} bytes allocated reading {bytes.Length}");
        return e;
    }

    // The input's byte count sits right before the input, itself right before the checksum.
    static int InputLengthOffset(Replay r) => r.ToBytes().Length - 4 - r.input.Length - 4;

    static byte[] WithInt32At(byte[] bytes, int offset, int value)
    {
        byte[] copy = (byte[])bytes.Clone();
        // Overwrites four bytes in the copy; the checksum is then stale, hence the Rechecked call.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(offset), value);
        return Rechecked(copy);
    }

    static byte[] Replace(byte[] bytes, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        byte[] copy = (byte[])bytes.Clone();
        int at = copy.AsSpan().IndexOf(from);
        // Without a match the case would not test what it names, so it stops here.
        Assert.True(at >= 0);
        // Overwrites in place from the first match; both texts must be equally long, or the layout
        // breaks.
        to.CopyTo(copy.AsSpan(at));
        return copy;
    }

    /// <summary>The same bytes with the checksum made right again, so the fields themselves are what is checked.</summary>
    static byte[] Rechecked(byte[] bytes)
    {
        // The last four bytes hold the checksum and stay out of the sum. The array passed in is
        // itself changed, so callers hand over a copy.
        uint sum = GameTools.SerializationTools.CalculateHash(bytes[..^4]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), sum);
        return bytes;
    }
}
