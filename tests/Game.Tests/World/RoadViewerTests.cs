using Glowlane.Engine.Content;

public sealed class RoadViewerTests : GameTest
{
    [Fact]
    public void ViewerRidesEndlesslyOnAShortChain()
    {
        Content.Install();
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Roads"), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<RoadViewer>()!;
        RoadRenderer road = viewer.roadRenderer!;
        Camera cam = viewer.cam!;
        int most = 0;
        float lastH = -1f;
        for (int frame = 0; frame < 3000; frame++)
        {
            EngineLoop.RunFrame(1f / 30f);
            float h = viewer.hPosition;
            Assert.True(h > lastH);
            lastH = h;
            Assert.True(road.HasRoad(h) && road.HasRoad(h + viewer.visibilityDistance));
            most = Math.Max(most, road.roadInstances.Count);
        }
        Assert.True(lastH > 1500f, $"rode only {lastH}");
        Assert.True(most <= 8, $"chain grew to {most}");
        Assert.Equal(road.roadInstances.Count, road.transform.childCount);
        road.GetRoad(viewer.hPosition, out Vector3 p, out Vector3 up, out _);
        Assert.True(Vector3.Distance(cam.transform.position, p + up * 5f) < 2f);
    }
}
