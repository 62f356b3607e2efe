/// <summary>The outcome of one run, filled by scoring and shown by the finish screen.</summary>
public sealed class LevelResult
{
    public int cubesCollected;
    public int cubeMissed;
    public int totalCubes;
    public int scoreCount;
    public bool perfectRun;
    public int starCount;
    /// <summary>Longest run of collected cubes without a miss that cost the streak.</summary>
    public int bestStreak;
    /// <summary>Highest combo multiplier reached.</summary>
    public int highestMultiplier = 1;
}

/// <summary>
/// A level the menu ran to its end: the scene's name, the run's result, the best of its records table after it, the
/// level's identity, the replay written of it (null when none could be) and the run's place in its records table (-1
/// when it did not enter).
/// </summary>
public readonly record struct PlayedLevel(string scene, LevelResult result, BestScore best, LevelIdentity identity = default, string? replay = null, int rank = -1)
{
    /// <summary>One line for logs and automation: <c>level scene=City level=1 scoreCount=… perfectRun=True … best=… bestStars=… replay=PATH</c> (<c>replay=-</c> without one).</summary>
    public string Line() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"level scene={scene} level={identity.level} scoreCount={result.scoreCount} cubesCollected={result.cubesCollected} cubeMissed={result.cubeMissed} totalCubes={result.totalCubes} perfectRun={result.perfectRun} starCount={result.starCount} best={best.score} bestStars={best.stars} replay={replay ?? "-"}");
}
