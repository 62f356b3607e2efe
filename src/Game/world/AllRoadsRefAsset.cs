/// <summary>The list of every road template, stored as the resource "AllRoads".</summary>
public sealed class AllRoadsRefAsset : DataAsset
{
    public List<GameObject> roads = new();
}
