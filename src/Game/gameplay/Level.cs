/// <summary>A level: the sections in play order and the road templates in placement order.</summary>
public sealed class Level
{
    /// <summary>Consumed front to back by cube spawning.</summary>
    public List<SectionBase> levels = new();
    public List<RoadBlock> roads = new();
    /// <summary>The seed of the run's cube draws (the identity's seed for a level made by <see cref="MainMenu.MakeLevel"/>).</summary>
    public int seed;
    /// <summary>What this level is; a level built by hand (tests) has the default.</summary>
    public LevelIdentity identity;
    /// <summary>The tuning the level runs with (<see cref="LevelTuning.For"/>): the authored one for level 1; null keeps the one in use.</summary>
    public Config? tuning;
}
