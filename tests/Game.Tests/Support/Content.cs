/*
 * Points the resource root at the project's Resources folder and installs the content loader;
 * AuthoredRoads does both itself before it loads the road list, so its callers need no earlier
 * Install.
 */
using Glowlane.Engine.Content;

/// <summary>The authored content under assets/, read through the content loader.</summary>
static class Content
{
    public static void Install()
    {
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        ContentLoader.Install();
    }

    public static List<RoadBlock> AuthoredRoads()
    {
        Install();
        var all = Resources.Load<AllRoadsRefAsset>("AllRoads")!;
        var list = new List<RoadBlock>();
        foreach (GameObject go in all.roads) list.Add(go.GetComponent<RoadBlock>()!);
        return list;
    }
}
