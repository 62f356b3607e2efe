/// <summary>A level: the sections in play order and the road templates in placement order.</summary>
public sealed class Level
{
    /// <summary>Consumed front to back by cube spawning.</summary>
    public List<SectionBase> levels = new();
    public List<RoadBlock> roads = new();
    public int seed;
}
