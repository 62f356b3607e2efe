/// <summary>The preview between rebuilds: what it leaves behind, when it rebuilds, and the road's refresh outside a level.</summary>
public sealed class PreviewRefreshTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every row starts with its own headless
    /// renderer.
    /// </summary>
    public PreviewRefreshTests() => EngineLoop.renderer = new HeadlessRenderer();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void RebuildsLeaveOnlyTheTracersTheRendererKnows(int rebuilds)
    {
        VisualSceneSetup setup = PreviewFixture.Setup(tracers: true);
        PreviewController preview = PreviewFixture.Preview(setup);
        preview.tracerSpawnDelay = 0.1f;
        preview.camHPosition = 20f;
        Frames(1); // the warm-up steps by the frame time
        preview.SetupPreviewParameters();
        Frames(1);
        TracerRenderer tracers = setup.tracerRenderers[0];
        int objects = tracers.transform.childCount;
        // Without this, a preview that spawned no tracers would pass by comparing zero with zero.
        Assert.True(objects > 0);
        for (int i = 0; i < rebuilds; i++)
        {
            preview.SetupPreviewParameters();
            Frames(1); // the old objects go at the end of the frame
        }
        Assert.Equal(objects, tracers.transform.childCount);
        // Each child must be either live or pooled; a tracer dropped from both lists but left in
        // the scene would break the sum.
        Assert.Equal(tracers.tracers.Count + tracers.pool.Count, tracers.transform.childCount);
    }

    [Theory]
    [InlineData(false, 1)] // built once, on the first frame
    [InlineData(true, 0)]  // already set up, though with no packs
    public void APreviewWithoutPacksIsNotRebuiltEveryFrame(bool cubesSetUp, int expectedRebuilds)
    {
        VisualSceneSetup setup = PreviewFixture.Setup();
        if (!cubesSetUp)
        {
            // A new cube renderer that has only its template stands for cubes not yet set up. It
            // replaces the old one before the preview is made from the setup.
            var fresh = new GameObject("Fresh cubes").AddComponent<CubeRenderer>();
            fresh.cubeTemplate = setup.cubeRenderer!.cubeTemplate;
            setup.cubeRenderer = fresh;
        }
        PreviewController preview = PreviewFixture.Preview(setup);
        preview.previewSections.Clear();
        // Every rebuild lays a new road, so the blocks seen tell how many rebuilds ran.
        var blocks = new HashSet<RoadBlock>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 6; i++)
        {
            // Rendering is requested on all six frames, so a preview that took the lack of packs
            // for missing setup would lay a road each time.
            preview.Render(setup.cam);
            Frames(1);
            // In the row that expects no rebuild the road may have no blocks, so the first one is
            // read only if it exists.
            if (setup.roadRenderer!.roadInstances.Count > 0) blocks.Add(setup.roadRenderer.roadInstances[0]);
        }
        // The pack count is zero in both rows, so it cannot tell cubes that are set up from cubes
        // that are not.
        Assert.Equal(0, setup.cubeRenderer!.currPackCount);
        Assert.Equal(expectedRebuilds, blocks.Count);
    }

    [Theory]
    [InlineData(false)] // outside a level: white again every frame
    [InlineData(true)]  // in a level the renderer leaves the shared material alone
    public void TheSharedRoadMaterialIsResetEachFrameOutsideALevel(bool levelPlaying)
    {
        RoadRenderer road = new GameObject("Road").AddComponent<RoadRenderer>();
        road.material = new Material(Shader.FromSource("Test/Road", "", "")) { name = "Road" };
        if (levelPlaying) new GameObject("Controller").AddComponent<GameController>().playing = true;
        var tint = new Vector4(1f, 0.25f, 0f, 1f);
        var tinted = new Vector4[RoadBlock.emissionColorArrayLength];
        Array.Fill(tinted, tint);
        Vector4 expected = levelPlaying ? tint : Vector4.one;
        for (int frame = 0; frame < 3; frame++)
        {
            // The tint is written again before each frame, so a reset that ran only once would
            // fail on the second pass.
            road.material.SetVectorArray("_EmissionColors", tinted);
            Frames(1);
            VectorArray band = road.material.GetVectorArray("_EmissionColors")!;
            // The length is checked first because Assert.All passes on an empty array.
            Assert.Equal(RoadBlock.emissionColorArrayLength, band.count);
            Assert.All(band.data, c => Assert.Equal(expected, c));
        }
    }

    public enum Element { Cubes, Decorations, SceneSetup }

    [Theory]
    [InlineData(Element.Cubes, false)]
    [InlineData(Element.Decorations, false)]
    [InlineData(Element.SceneSetup, false)]
    [InlineData(Element.Cubes, true)]
    [InlineData(Element.SceneSetup, true)]
    public void AChangedSettingRebuildsThePreviewOnlyOutsideALevel(Element element, bool levelPlaying)
    {
        VisualSceneSetup setup = PreviewFixture.Setup(decorations: true);
        PreviewController preview = PreviewFixture.Preview(setup);
        // Building once before the level starts gives both cases an existing road block to compare
        // with afterwards.
        preview.SetupPreviewParameters();
        Frames(1);
        RoadBlock before = setup.roadRenderer!.roadInstances[0];
        if (levelPlaying) new GameObject("Controller").AddComponent<GameController>().playing = true;
        // The counter is static and already includes earlier rebuilds, so only the difference from
        // this value is checked.
        int rebuilds = PreviewElement.rebuilds;

        PreviewElement changed = element switch
        {
            Element.Cubes => setup.cubeRenderer!,
            Element.Decorations => setup.decorations[0],
            _ => setup,
        };
        changed.SettingChanged();
        Frames(1);

        // Every rebuild lays a new road.
        Assert.Equal(levelPlaying ? 0 : 1, PreviewElement.rebuilds - rebuilds);
        // Backs up the counter with the road itself: in a level the first block must be the same
        // object, and outside one a different object.
        Assert.Equal(levelPlaying, ReferenceEquals(before, setup.roadRenderer.roadInstances[0]));
    }
}
