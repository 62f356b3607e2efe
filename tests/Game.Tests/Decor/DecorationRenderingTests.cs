/// <summary>
/// Tests what DecorationRenderer hands over for drawing. The constructor installs a
/// HeadlessRenderer that records draws, so most tests register their Render calls with
/// CubeFixtures.EveryFrame, run frames and read lastFrameDraws. Command buffers are filled by
/// calling Render directly and then inspected. In both cases UpdateRoadPosition has to place copies
/// first, since a renderer without live copies draws nothing.
/// </summary>
public sealed class DecorationRenderingTests : GameTest
{
    readonly HeadlessRenderer headless = new();

    /// <summary>
    /// The base constructor has already set up the fresh runtime when this body runs, so the
    /// recording renderer is in place for the test.
    /// </summary>
    public DecorationRenderingTests() => EngineLoop.renderer = headless;

    static Camera NewCamera(string name) => new GameObject(name).AddComponent<Camera>();

    [Fact]
    public void OneInstancedDrawPerRendererWithItsLiveCopies()
    {
        RoadRenderer road = CubeFixtures.StraightRoad();
        DecorationRenderer single = DecorFixtures.Renderer(road, r => r.forwardDistance = 7f);
        DecorationRenderer pairs = DecorFixtures.Renderer(road, r =>
        {
            r.doubSide = true;
            r.interval = 2f;
            r.forwardDistance = 30f;
            r.backDistance = 10f;
        });
        Camera cam = NewCamera("Cam");
        // Shows that a named camera limits the draw: if the argument were ignored, this camera
        // would get draws too and the count would be wrong.
        NewCamera("Other");
        float h = 0f;
        CubeFixtures.EveryFrame(() =>
        {
            single.UpdateRoadPosition(h);
            pairs.UpdateRoadPosition(h);
            single.Render(cam);
            pairs.Render(cam);
            h += 1f;
        });
        Frames(1);
        // In the first frame h is 0, so the single row has positions 1 to 7 and the pairs have 30
        // / 2 = 15 positions with two copies each.
        AssertDraws((single, 7), (pairs, 30));
        Frames(40); // both rings are full now and stay so
        // The counts are now the capacities: 7 + 5 (the default back distance) = 12, and (30 + 10)
        // / 2 = 20 pairs = 40.
        AssertDraws((single, 12), (pairs, 40));

        // Draws are matched by index, so they must come in the order of the Render calls, each as
        // one instanced draw holding its renderer's live copies.
        void AssertDraws(params (DecorationRenderer d, int instances)[] expected)
        {
            ReadOnlySpan<DrawRecord> draws = headless.lastFrameDraws;
            Assert.Equal(expected.Length, draws.Length);
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.Equal(DrawKind.Instanced, draws[i].kind);
                Assert.Equal(expected[i].instances, draws[i].instances);
                Assert.Same(expected[i].d.mesh, draws[i].mesh);
                Assert.Same(expected[i].d.mat, draws[i].material);
                Assert.Same(cam, draws[i].camera);
            }
        }
    }

    [Fact]
    public void NothingIsDrawnWithoutTemplateOrCopies()
    {
        RoadRenderer road = CubeFixtures.StraightRoad();
        // This one has a template but is never given a road position, so it holds no copies; the
        // other has copies but nothing to draw them with.
        DecorationRenderer empty = DecorFixtures.Renderer(road);
        DecorationRenderer noTemplate = DecorFixtures.Renderer(road, r => r.decorationTemplate = null);
        noTemplate.UpdateRoadPosition(0f);
        Camera cam = NewCamera("Cam");
        var cb = new CommandBuffer();
        CubeFixtures.EveryFrame(() =>
        {
            empty.Render(cam);
            noTemplate.Render(cam);
            empty.Render(cb);
            noTemplate.Render(cb);
        });
        // Frame 2: the engine's draw queue can still hold an earlier runtime's frame 1.
        Frames(2);
        foreach (DrawRecord draw in headless.lastFrameDraws) Assert.True(draw.kind != DrawKind.Instanced, $"{draw.mesh?.name} x{draw.instances} {draw.material?.name}");
        Assert.Equal(0, cb.count);
        Assert.Equal(5, noTemplate.instances!.Count); // placement runs; only drawing needs the template
    }

    [Fact]
    public void CommandBufferRecordsTheSameDraw()
    {
        DecorationRenderer d = DecorFixtures.Renderer(CubeFixtures.StraightRoad());
        d.UpdateRoadPosition(0f);
        var cb = new CommandBuffer();
        d.Render(cb);
        Assert.Equal(1, cb.count);
        Assert.Equal(5, cb[0].count);
        Assert.Same(d.mesh, cb[0].mesh);
        // The buffer holds the live matrix array itself, not a copy, so placing more decorations
        // before it is executed changes the matrices it draws.
        Assert.Same(d.instances!.storage, cb[0].matrices);
    }

    [Fact]
    public void DrawsOnTheDecorLayerForAnyCameraThatShowsIt()
    {
        DecorationRenderer d = DecorFixtures.Renderer(CubeFixtures.StraightRoad());
        d.UpdateRoadPosition(0f);
        Camera shows = NewCamera("Shows");
        Camera hides = NewCamera("Hides");
        // Clears just the decoration layer's bit. A null camera means each camera that shows the
        // layer, so one of the two gets the draw.
        hides.cullingMask = ~(1 << GameController.DecorLayer);
        // The cast picks the overload, as a bare null would fit both Camera and CommandBuffer.
        CubeFixtures.EveryFrame(() => d.Render((Camera?)null));
        Frames(1);
        ReadOnlySpan<DrawRecord> draws = headless.lastFrameDraws;
        Assert.Equal(1, draws.Length);
        Assert.Same(shows, draws[0].camera);
    }

    [Fact]
    public void InstanceColoursTakeTurnsPerPositionAndPairsShareOne()
    {
        Color a = new(0.2f, 0.3f, 1f, 1f), b = new(1f, 0.2f, 0.8f, 1f);
        DecorationRenderer d = DecorFixtures.Renderer(CubeFixtures.StraightRoad(), r =>
        {
            r.doubSide = true;
            r.instanceColors = [a, b];
        });
        d.UpdateRoadPosition(0f);
        Assert.NotNull(d.colorBlock);
        d.Render((Camera?)null);
        VectorArray? colors = d.colorBlock!.GetVectorArray(DecorationRenderer.colorInstanceProperty);
        Assert.NotNull(colors);
        // The colour array has the full capacity, so the entries beyond the ten live copies are
        // not checked below.
        Assert.Equal(d.instances!.capacity, colors!.count);
        // Copies i and i + 1 of a pair share i / 2, and positions count from 1. Copies 0 and 1 are
        // position 1, and 1 % 2 = 1 picks b; copies 2 and 3 are position 2, and 2 % 2 = 0 picks a.
        // The row therefore starts with the second colour.
        for (int i = 0; i < 10; i++)
            Assert.Equal((Vector4)((i / 2 + 1) % 2 == 0 ? a : b), colors.data[i]);

        DecorationRenderer plain = DecorFixtures.Renderer(CubeFixtures.StraightRoad());
        Assert.Null(plain.colorBlock); // no per-instance data at all without colours
    }

    [Fact]
    public void ScaleOfTheTemplateIsTakenAtSetup()
    {
        DecorationRenderer d = DecorFixtures.Renderer(CubeFixtures.StraightRoad(), r => r.decorationTemplate = DecorFixtures.Template(new Vector3(2f, 3f, 4f)));
        d.UpdateRoadPosition(0f);
        // The length of each transformed unit axis is the scale along it, whatever the copy's
        // rotation.
        Matrix4x4 m = d.instances!.storage[0];
        Near.Equal(new Vector3(2f, 3f, 4f), new Vector3(m.MultiplyVector(Vector3.right).magnitude,
            m.MultiplyVector(Vector3.up).magnitude, m.MultiplyVector(Vector3.forward).magnitude), 1e-4f);
    }

    [Fact]
    public void SceneSetupDrawsItsDecorationsBeforeTheCubes()
    {
        RoadRenderer road = CubeFixtures.StraightRoad();
        var setup = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        setup.cam = NewCamera("Cam");
        // The lengths 3 and 4 give the two renderers different copy counts, which is how the draws
        // are told apart and their list order is checked.
        setup.decorations.Add(DecorFixtures.Renderer(road, r => r.forwardDistance = 3f));
        setup.decorations.Add(DecorFixtures.Renderer(road, r => r.forwardDistance = 4f));
        foreach (DecorationRenderer d in setup.decorations) d.UpdateRoadPosition(0f);
        CubeFixtures.EveryFrame(setup.Render);
        Frames(2);
        ReadOnlySpan<DrawRecord> draws = headless.lastFrameDraws;
        Assert.Equal(2, draws.Length);
        Assert.Equal((3, 4), (draws[0].instances, draws[1].instances));
        var cb = new CommandBuffer();
        setup.Render(cb, null);
        Assert.Equal(2, cb.count);
    }
}
