/// <summary>A visual setup built in code for the render pass and preview tests: camera, straight road, cubes, decorations, tracers.</summary>
static class PreviewFixture
{
    /// <summary>
    /// Wires camera, road and cube renderers directly onto the setup; each flag adds one more
    /// renderer to the setup's lists, so with both left false the lists gain nothing here.
    /// </summary>
    public static VisualSceneSetup Setup(bool decorations = false, bool tracers = false)
    {
        var setup = new GameObject("Scene Setup").AddComponent<VisualSceneSetup>();
        setup.cam = new GameObject("Cam").AddComponent<Camera>();
        setup.roadRenderer = new GameObject("Road").AddComponent<RoadRenderer>();
        setup.cubeRenderer = CubeFixtures.Renderer();
        setup.updateCubeColor = true;
        setup.updateRoadEmissionColors = true;
        setup.useWave = true;
        setup.waveSpeed = 10f;
        // Runs from blue at 0 to white at 1; the one alpha key holds the gradient opaque along its
        // whole length.
        setup.cubeHighlightGradient = new Gradient([new GradientColorKey(Color.blue, 0f), new GradientColorKey(Color.white, 1f)], [new GradientAlphaKey(1f, 0f)]);
        if (decorations)
        {
            var d = new GameObject("Decorations").AddComponent<DecorationRenderer>();
            d.decorationTemplate = DecorFixtures.Template();
            setup.decorations.Add(d);
        }
        if (tracers)
        {
            var t = new GameObject("Tracers").AddComponent<TracerRenderer>();
            // Tracers must follow the same road renderer that the setup draws, or their positions
            // would come from another road.
            t.roadRender = setup.roadRenderer;
            t.tracerTemplate = TracerFixture.Template();
            // Spawned 100 ahead and moving back at 30 a second, a tracer reaches a rider who
            // stands still after about 3.3 s.
            t.futureSpawnPos = 100f;
            t.tracerMovementSpeed = 30f;
            setup.tracerRenderers.Add(t);
        }
        return setup;
    }

    /// <summary>A preview over a 400-unit straight road with one line of <paramref name="packSize"/> cubes a unit apart.</summary>
    public static PreviewController Preview(VisualSceneSetup setup, int packSize = 100)
    {
        var preview = new GameObject("Preview").AddComponent<PreviewController>();
        preview.setup = setup;
        preview.previewRoads.Add(TestRoads.Straight("Straight", 400f).gameObject);
        preview.previewSections.Add(CubeFixtures.Line(packSize));
        // This second section has ten cubes whatever packSize is, so the parameter changes only
        // the first of the two.
        preview.previewSections.Add(CubeFixtures.Line(10));
        preview.cubePackDelay = 20f;
        return preview;
    }
}
