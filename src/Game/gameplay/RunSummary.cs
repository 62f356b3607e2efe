/// <summary>
/// What the finish screen tells around a run's <see cref="LevelResult"/>: how much of the level the run covered, its
/// best streak, the scene's best before it and whether the run raised it, and the score of the next star. Made by the
/// controller when the level stops playing; the result itself stays as scoring filled it.
/// </summary>
public sealed class RunSummary
{
    /// <summary>Cubes the level was made of; the run covered all of them unless it ended early.</summary>
    public int levelCubes;
    /// <summary>The longest run of collected cubes without a lost multiplier.</summary>
    public int bestStreak;
    /// <summary>The scene's best before this run; (0, 0) when it was never played or has no bests.</summary>
    public BestScore previousBest;
    /// <summary>The scene's best after this run (the same as before when the run was not kept).</summary>
    public BestScore best;
    /// <summary>False when the run does not count for the bests (a bot's run, a scene without a name).</summary>
    public bool kept;
    /// <summary>Score of the next star above the run's stars; 0 when the run earned them all.</summary>
    public int nextStarScore;

    /// <summary>The run raised the scene's best score.</summary>
    public bool newBest => kept && best.score > previousBest.score;

    /// <summary>Cubes that reached the rider (collected or missed) over the level's cubes: below 1 after an early end.</summary>
    public static bool EndedEarly(LevelResult result, int levelCubes) => levelCubes > 0 && result.totalCubes < levelCubes;

    /// <summary>
    /// The summary of a finished run of <paramref name="result"/> in <paramref name="scene"/>: when <paramref name="keep"/>,
    /// the run is recorded in <see cref="BestScores"/> (which keeps the higher of old and new); otherwise the bests are
    /// only read. A null scene reads and writes none.
    /// </summary>
    public static RunSummary Make(string? scene, bool keep, LevelResult result, int levelCubes, int bestStreak, IReadOnlyList<int> scoreLimits)
    {
        BestScore before = scene != null ? BestScores.Get(scene) : default;
        bool kept = keep && scene != null;
        return new RunSummary
        {
            levelCubes = levelCubes,
            bestStreak = bestStreak,
            previousBest = before,
            best = kept ? BestScores.Record(scene!, result.scoreCount, result.starCount) : before,
            kept = kept,
            nextStarScore = result.starCount >= 0 && result.starCount < scoreLimits.Count ? scoreLimits[result.starCount] : 0,
        };
    }
}
