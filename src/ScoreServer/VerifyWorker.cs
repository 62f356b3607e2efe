using System.Buffers.Binary;
using System.Text.Json;

namespace Glowlane.ScoreServer;

/// <summary>
/// The child side of <see cref="ChildProcessVerifier"/>: reads replays from stdin (a little-endian 32-bit length,
/// then the bytes), replays each with the game's own code and writes the verdict back the same way as JSON. The
/// game's log lines are sent to stderr so they never mix with the answers.
/// </summary>
public static class VerifyWorker
{
    public const string Flag = "--verify-worker";
    public const int MaxAnswerBytes = 64 * 1024;
    const int MaxReplayBytes = 64 * 1024 * 1024;

    /// <summary>The worker's arguments: the flag, and the device content folder when there is one.</summary>
    public static string[] Arguments(string? content) => content == null ? [Flag] : [Flag, content];

    public static int Run(string? content)
    {
        Stream answers = Console.OpenStandardOutput();
        Console.SetOut(Console.Error);
        Stream requests = Console.OpenStandardInput();
        while (ReadFrame(requests, MaxReplayBytes, CancellationToken.None).GetAwaiter().GetResult() is byte[] replay)
        {
            RunVerdict verdict;
            try { verdict = ReplayCheck.Verify(replay, content); }
            catch (Exception e)
            {
                // A fault of ours, not the player's; the run is refused and the worker goes on.
                Console.Error.WriteLine($"verify-worker: {e}");
                verdict = Refusal.Corrupt("the replay could not be played");
            }
            byte[] body = JsonSerializer.SerializeToUtf8Bytes(Encode(verdict), WorkerJson.Default.WorkerVerdict);
            byte[] header = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(header, body.Length);
            answers.Write(header);
            answers.Write(body);
            answers.Flush();
        }
        return 0;
    }

    /// <summary>One length-prefixed frame, or null at the end of the stream; a frame over <paramref name="limit"/> is an error.</summary>
    public static async Task<byte[]?> ReadFrame(Stream s, int limit, CancellationToken ct)
    {
        byte[] header = new byte[4];
        int got = await s.ReadAtLeastAsync(header, 4, throwOnEndOfStream: false, ct);
        if (got == 0) return null;
        if (got < 4) throw new EndOfStreamException("a frame's length was cut");
        int length = BinaryPrimitives.ReadInt32LittleEndian(header);
        if (length < 0 || length > limit) throw new InvalidDataException($"a frame of {length} bytes is over the limit of {limit}");
        byte[] body = new byte[length];
        await s.ReadExactlyAsync(body, ct);
        return body;
    }

    public static RunVerdict DecodeVerdict(byte[] json)
    {
        WorkerVerdict v = JsonSerializer.Deserialize(json, WorkerJson.Default.WorkerVerdict) ?? throw new InvalidDataException("an empty verdict");
        if (v.refusal is { } r) return new Refusal(r.status, r.code, r.message);
        return new VerifiedRun(v.scene ?? throw new InvalidDataException("a verdict without a scene"), v.level,
            v.daily == null ? null : DateOnly.ParseExact(v.daily, "yyyy-MM-dd"), v.score, v.stars, v.frames);
    }

    static WorkerVerdict Encode(RunVerdict verdict) => verdict.run is VerifiedRun run
        ? new WorkerVerdict(run.scene, run.level, run.daily?.ToString("yyyy-MM-dd"), run.score, run.stars, run.frames, null)
        : new WorkerVerdict(null, 0, null, 0, 0, 0, new WorkerRefusal(verdict.refusal!.status, verdict.refusal.code, verdict.refusal.message));
}

public sealed record WorkerRefusal(int status, string code, string message);
public sealed record WorkerVerdict(string? scene, int level, string? daily, int score, int stars, int frames, WorkerRefusal? refusal);

[System.Text.Json.Serialization.JsonSerializable(typeof(WorkerVerdict))]
public sealed partial class WorkerJson : System.Text.Json.Serialization.JsonSerializerContext;
