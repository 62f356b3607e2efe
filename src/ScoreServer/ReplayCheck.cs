using Glowlane.Engine;

namespace Glowlane.ScoreServer;

/// <summary>
/// Replays one submitted run headless with the game's own code and content (inside a verification worker, one run
/// at a time) and turns the outcome into a verdict: the score and stars the game's code reached, never the ones the
/// file claims; a file whose claim its input does not give (edited) is refused. The game version and the tuning are
/// checked by the game itself, against the content this server ships. A file that does not replay is refused with the
/// reason in the player's terms.
/// </summary>
public static class ReplayCheck
{
    /// <summary><paramref name="content"/>: a device data folder with an installed content release (bonus scenes), or null.</summary>
    public static RunVerdict Verify(byte[] bytes, string? content = null)
    {
        Replay replay;
        try { replay = Replay.FromBytes(bytes); }
        catch (ReplayException e) { return FileRefusal(e.Message); }

        string scene = replay.identity.scene.ToLowerInvariant();
        if (!BoardKeys.IsSceneName(scene) || replay.identity.level > BoardKeys.MaxLevel)
            return Refusal.UnknownLevel($"the run names no level of this game (\"{Clip(replay.identity.scene)}\" level {replay.identity.level})");
        DateOnly? daily = replay.identity.dailyDate;
        if (daily is DateOnly day && day > DateOnly.FromDateTime(DateTime.UtcNow).AddDays(1))
            return Refusal.UnknownLevel($"the run is the daily run of {day:yyyy-MM-dd}, a day still to come");

        ReplayOutcome outcome = ReplayVerifier.Verify(bytes, deviceContent: content);
        if (outcome.error is string error) return OutcomeRefusal(error);
        if (outcome.level is not PlayedLevel played) return Refusal.Corrupt("the replay could not be played");
        // The game never writes a replay whose input gives another result than it claims: such a file was edited.
        if (outcome.inputEnded || outcome.mismatch?.Contains("left before its end", StringComparison.Ordinal) == true)
            return Refusal.Unfinished($"the run's input ends after {replay.steps} steps, before its level does");
        if (outcome.mismatch != null)
            return Refusal.ClaimMismatch($"the run's input gives score {played.result.scoreCount}, not the {replay.result.scoreCount} it claims");
        return new VerifiedRun(scene, replay.identity.level, daily, played.result.scoreCount, played.result.starCount, replay.steps);
    }

    /// <summary>A file the replay reader refused: input no player can give, or a damaged file.</summary>
    static Refusal FileRefusal(string message) =>
        message.Contains("out of range", StringComparison.Ordinal) || message.Contains("unknown touch phase", StringComparison.Ordinal)
            ? Refusal.InputOutOfRange(message)
            : Refusal.Corrupt(message);

    /// <summary>Why the game could not play the run to its end.</summary>
    static Refusal OutcomeRefusal(string message)
    {
        if (message.Contains("did not finish", StringComparison.Ordinal)) return Refusal.Unfinished("the run does not finish within its frame budget");
        if (message.Contains("game version", StringComparison.Ordinal) || message.Contains("tuning", StringComparison.Ordinal) || message.Contains("steps", StringComparison.Ordinal))
            return Refusal.UnknownTuning(message);
        if (message.Contains("scene", StringComparison.Ordinal)) return Refusal.UnknownLevel(message);
        return FileRefusal(message);
    }

    static string Clip(string s) => s.Length > 40 ? s[..40] + "..." : s;
}
