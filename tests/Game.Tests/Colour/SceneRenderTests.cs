/// <summary>
/// Checks that one VisualSceneSetup draws both the road decorations and the cubes, first into a
/// command buffer and then through a running frame. Scene builds the road, the decorations and the
/// cubes and fixes the visible range before the setup gets them, so Render has something to draw at
/// once. The tests then find each draw by its mesh.
/// </summary>
public sealed class SceneRenderTests : GameTest
{
    static VisualSceneSetup Scene(out DecorationRenderer decor, out CubeRenderer cubes)
    {
        RoadRenderer road = CubeFixtures.StraightRoad(400f);
        decor = DecorFixtures.Renderer(road, d => { d.interval = 10f; d.forwardDistance = 50f; });
        decor.UpdateRoadPosition(0f);
        cubes = CubeFixtures.Renderer();
        // The fixture's cursor starts at 0, so the cubes stand at 2, 4, 6, 8 and 10, inside the
        // visible range of 200 set next.
        cubes.UpdateCubeSpawning(0f, 100f, road, CubeFixtures.List(CubeFixtures.Line(5, 0f, 2f)), new SeededRandom(1));
        cubes.UpdateVisibility(0f, 200f);
        var s = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        s.roadRenderer = road;
        s.cubeRenderer = cubes;
        s.decorations.Add(decor);
        s.cam = new GameObject("Cam").AddComponent<Camera>();
        return s;
    }

    [Fact]
    public void RecordsDecorationsThenCubesWithTheOverrideMaterial()
    {
        VisualSceneSetup s = Scene(out DecorationRenderer decor, out CubeRenderer cubes);
        var cb = new CommandBuffer("scene");
        var hull = new Material(Shader.Find("Glowlane/Unlit"));
        s.Render(cb, hull);
        Assert.Equal(2, cb.count);
        Assert.Same(decor.mesh, cb[0].mesh);
        Assert.Same(cubes.mesh, cb[1].mesh);
        Assert.Same(hull, cb[1].material);
    }

    [Fact]
    public void DrawsDecorationsAndCubesForTheSceneCamera()
    {
        VisualSceneSetup s = Scene(out DecorationRenderer decor, out CubeRenderer cubes);
        var renderer = new HeadlessRenderer();
        EngineLoop.renderer = renderer;
        CubeFixtures.EveryFrame(s.Render);
        Frames(1);
        Assert.Equal(1, renderer.CountDraws(decor.mesh!));
        Assert.Equal(1, renderer.CountDraws(cubes.mesh!));
        // Render is still called every frame, but without a camera it submits no cubes.
        s.cam = null;
        Frames(1);
        Assert.Equal(0, renderer.CountDraws(cubes.mesh!));
    }
}
