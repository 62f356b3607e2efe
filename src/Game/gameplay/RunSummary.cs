/// <summary>
/// What the finish screen tells around a run's <see cref="LevelResult"/>: how much of the level the run covered, its
/// best streak, the level's best before it and whether the run raised it, the score of the next star, and the run's
/// place in its records table. Made by the controller when the level stops playing, which is when the run is offered
/// to its records table; the result itself stays as scoring filled it.
/// </summary>
public sealed class RunSummary
{
    /// <summary>Cubes the level was made of; the run covered all of them unless it ended early.</summary>
    public int levelCubes;
    /// <summary>The longest run of collected cubes without a lost multiplier.</summary>
    public int bestStreak;
    /// <summary>The level's best before this run; (0, 0) when it was never played or has no bests.</summary>
    public BestScore previousBest;
    /// <summary>The level's best after this run (the same as before when the run was not kept).</summary>
    public BestScore best;
    /// <summary>The records table of the level (default when none is kept).</summary>
    public RecordKey key;
    /// <summary>The run's place in its table (0-based), or -1 when it did not enter or was not offered.</summary>
    public int rank = -1;
    /// <summary>The run's number in the records when it entered its table (0 otherwise).</summary>
    public long run;
    /// <summary>False when the run does not count for the bests (a bot's run, a scene without a name).</summary>
    public bool kept;
    /// <summary>Score of the next star above the run's stars and (for a kept run) the level's most stars; 0 when all are earned.</summary>
    public int nextStarScore;

    /// <summary>The run raised the scene's best score.</summary>
    public bool newBest => kept && best.score > previousBest.score;

    /// <summary>Cubes that reached the rider (collected or missed) over the level's cubes: below 1 after an early end.</summary>
    public static bool EndedEarly(LevelResult result, int levelCubes) => levelCubes > 0 && result.totalCubes < levelCubes;

    /// <summary>
    /// The summary of a finished run of <paramref name="result"/> in the table <paramref name="table"/>: when
    /// <paramref name="keep"/>, the run is offered to <see cref="Records"/> (which keeps the best ten); otherwise the
    /// records are only read. A null table reads and writes none.
    /// </summary>
    public static RunSummary Make(RecordKey? table, bool keep, LevelResult result, int levelCubes, int bestStreak, IReadOnlyList<int> scoreLimits)
    {
        BestScore before = table is { } k ? BestOf(k) : default;
        bool kept = keep && table != null;
        var summary = new RunSummary
        {
            levelCubes = levelCubes,
            bestStreak = bestStreak,
            previousBest = before,
            best = before,
            kept = kept,
            key = table ?? default,
        };
        if (kept)
        {
            (int rank, RunRecord run) = Records.Keep(table!.Value, result);
            summary.rank = rank;
            summary.run = rank >= 0 ? run.run : 0;
            summary.best = BestOf(table.Value);
        }
        // The next star is the player's next goal on the level: above the run's stars and above the best's, which the
        // line beside it shows ("Best 3,332 · next star at 3,000" would name a star the best already has).
        int stars = kept ? Math.Max(result.starCount, summary.best.stars) : result.starCount;
        summary.nextStarScore = stars >= 0 && stars < scoreLimits.Count ? scoreLimits[stars] : 0;
        return summary;
    }

    /// <summary>The best score and the most stars of a table.</summary>
    public static BestScore BestOf(RecordKey key)
    {
        IReadOnlyList<RunRecord> top = Records.Top(key);
        int stars = 0;
        foreach (RunRecord r in top) stars = Math.Max(stars, r.stars);
        return top.Count > 0 ? new BestScore(top[0].score, stars) : default;
    }
}
