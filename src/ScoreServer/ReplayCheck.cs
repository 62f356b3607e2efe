namespace Glowlane.ScoreServer;

/// <summary>Replays one submitted run headless with the game's own code (inside a verification worker).</summary>
public static class ReplayCheck
{
    public static RunVerdict Verify(byte[] replay) =>
        new Refusal(StatusCodes.Status503ServiceUnavailable, "no-replayer", "this server cannot replay runs yet");
}
