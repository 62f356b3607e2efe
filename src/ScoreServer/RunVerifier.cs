namespace Glowlane.ScoreServer;

/// <summary>Replays a submitted run and says what it scored, or why it cannot count.</summary>
public interface IRunVerifier
{
    /// <summary>Never throws for bad input: a replay that does not replay is a <see cref="Refusal"/>.</summary>
    Task<RunVerdict> VerifyAsync(ReadOnlyMemory<byte> replay, CancellationToken ct);
}

/// <summary>A run as its replay played: the board it belongs to and the result the game's own code computed.</summary>
public sealed record VerifiedRun(string scene, int level, DateOnly? daily, int score, int stars, int frames)
{
    /// <summary>The board's key: "city/3", or "daily/2027-01-03" for the day's run.</summary>
    public string board => daily is DateOnly d ? BoardKeys.Daily(d) : BoardKeys.Level(scene, level);
}

/// <summary>Why a run does not count: the HTTP status, a stable code for programs and a sentence for people.</summary>
public sealed record Refusal(int status, string code, string message)
{
    public static Refusal Corrupt(string message) => new(StatusCodes.Status400BadRequest, "corrupt", message);
    public static Refusal UnknownTuning(string message) => new(StatusCodes.Status422UnprocessableEntity, "unknown-tuning", message);
    public static Refusal UnknownLevel(string message) => new(StatusCodes.Status422UnprocessableEntity, "unknown-level", message);
    public static Refusal InputOutOfRange(string message) => new(StatusCodes.Status422UnprocessableEntity, "input-out-of-range", message);
    public static Refusal Unfinished(string message) => new(StatusCodes.Status422UnprocessableEntity, "unfinished", message);
    public static Refusal ClaimMismatch(string message) => new(StatusCodes.Status422UnprocessableEntity, "claim-mismatch", message);
}

/// <summary>Exactly one of <see cref="run"/> and <see cref="refusal"/>.</summary>
public readonly record struct RunVerdict(VerifiedRun? run, Refusal? refusal)
{
    public static implicit operator RunVerdict(VerifiedRun run) => new(run, null);
    public static implicit operator RunVerdict(Refusal refusal) => new(null, refusal);
}

public static class BoardKeys
{
    public static string Level(string scene, int level) => $"{scene}/{level}";
    public static string Daily(DateOnly day) => $"daily/{day:yyyy-MM-dd}";

    /// <summary>Scene names as the game spells them: lower-case letters, digits and '-', at most 32.</summary>
    public static bool IsSceneName(string s) => s.Length is > 0 and <= 32 && s.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');

    public const int MaxLevel = 999;
}
