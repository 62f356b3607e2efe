/*
 * Checks the mapping between world and screen and the choice of Camera.main. Screen coordinates
 * start at the bottom left, with z holding the depth in front of the camera. Cameras are placed by
 * position and look-at point, so the expected pixels follow from the screen size alone.
 */
using Glowlane.Engine;

namespace Glowlane.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    [Theory]
    [InlineData(1f, 0f, 5f, true, false)]
    [InlineData(-1f, 0f, 5f, false, false)]
    [InlineData(0f, 1f, 5f, false, true)]
    public void WorldToScreenPointPutsXRightAndYUpOfCentre(float x, float y, float z, bool right, bool up)
    {
        Screen.SetSize(540, 960);
        Camera cam = RenderScene.AddCamera(Vector3.zero, Vector3.forward);
        Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // The camera sits at the origin looking along z, so depth equals the world z.
        Assert.Equal(z, s.z, 4);
        if (x != 0f) Assert.Equal(right, s.x > 270f);
        else Assert.Equal(270f, s.x, 2);
        if (y != 0f) Assert.Equal(up, s.y > 480f);
        else Assert.Equal(480f, s.y, 2);
    }

    [Fact]
    public void ProjectionMatchesFieldOfViewAndScreenPointRayRoundTrips()
    {
        Screen.SetSize(800, 600);
        Camera cam = RenderScene.AddCamera(new Vector3(2f, 3f, -4f), new Vector3(2f, 3f, 10f));
        cam.fieldOfView = 90f;
        // At depth d the top edge of the view is d·tan(45°) = d above the axis.
        Vector3 top = cam.WorldToScreenPoint(new Vector3(2f, 3f + 10f, 6f));
        // The point is 10 above the axis at depth 6 - (-4) = 10, exactly on the top edge.
        Assert.Equal(600f, top.y, 2);
        Vector3 w = cam.ScreenToWorldPoint(new Vector3(100f, 50f, 7f));
        Vector3 back = cam.WorldToScreenPoint(w);
        Assert.Equal(100f, back.x, 2);
        Assert.Equal(50f, back.y, 2);
        // (400, 300) is the centre of the 800 by 600 screen, so the ray must follow the view
        // direction.
        Ray ray = cam.ScreenPointToRay(new Vector3(400f, 300f, 0f));
        Assert.True((ray.direction - Vector3.forward).magnitude < 1e-4f);
    }

    [Fact]
    public void MainPrefersTheTaggedCameraAndFollowsEnabling()
    {
        Camera plain = RenderScene.AddCamera(Vector3.zero, Vector3.forward, tag: "Untagged");
        // With no tagged camera enabled, main falls back to an untagged one; disabling the tagged
        // camera below brings this case back.
        Assert.Same(plain, Camera.main);
        Camera tagged = RenderScene.AddCamera(Vector3.zero, Vector3.forward);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }
}
