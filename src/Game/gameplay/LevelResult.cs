/// <summary>The outcome of one run, filled by scoring and shown by the finish screen.</summary>
public sealed class LevelResult
{
    public int cubesCollected;
    public int cubeMissed;
    public int totalCubes;
    public int scoreCount;
    public bool perfectRun;
    public int starCount;
}
