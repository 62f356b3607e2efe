/// <summary>
/// Tests PreviewController, which builds a still picture of the game from a few settings: road,
/// cube lines, partly taken cubes, colour wave, camera and tracers. A test sets fields on the
/// controller and calls SetupPreviewParameters, which applies them to the VisualSceneSetup from
/// PreviewFixture; the result is then read from that setup. Calling it again has to replace the
/// earlier build. TakeCubes is also tested alone on hand-made packs, and one test leaves building
/// and drawing to a PreviewViewer.
/// </summary>
public sealed class PreviewControllerTests : GameTest
{
    readonly HeadlessRenderer headless = new();

    public PreviewControllerTests() => EngineLoop.renderer = headless;

    [Fact]
    public void HalfOfAHundredCubeLineIsShownTakenWithItsHighlight()
    {
        VisualSceneSetup setup = PreviewFixture.Setup();
        PreviewController preview = PreviewFixture.Preview(setup, packSize: 100);
        preview.consumeCubesPart = 0.5f;
        preview.SetupPreviewParameters();

        CubeRenderer cubes = setup.cubeRenderer!;
        // Two lines are built, but cubes are taken from the first only; the second serves as the
        // untouched comparison for the colours.
        Assert.Equal(2, cubes.currPackCount);
        ref CubePack first = ref cubes.packs[0];
        Assert.Equal((50, 50, 0), (first.currentCount, first.hit, first.miss));
        // The cubes left keep their order: the nearest remaining one is the 51st placed, at H 20 + 51.
        Assert.Equal(71f, first.hPos[first.currentCount - 1], 3);
        // The progress of 0.5 is bent by the power 0.7 to about 0.62 before it is looked up in the
        // gradient.
        Color expected = setup.cubeHighlightGradient.Evaluate(MathF.Pow(0.5f, 0.7f));
        // The highlight runs from the base colour at the removed end up to the progress at the far cube.
        Vector4 far = first.color[0];
        Assert.Equal(expected.r, far.x, 3);
        Assert.Equal(expected.b, far.z, 3);
        Assert.Equal(setup.baseColor.r, cubes.packs[1].color[0].x, 3); // the untouched line keeps the base colour
    }

    /// <summary>
    /// The share times the size is rounded with ties going to the even number, so 2.5 gives 2 but
    /// 3.5 gives 4. A share above 1 is held to the size of the line.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, 2)]  // 2.5 rounds to even
    [InlineData(0.3f, 5, 2)]  // 1.5 rounds to even
    [InlineData(0.7f, 5, 4)]  // 3.5 rounds to even
    [InlineData(0f, 5, 0)]
    [InlineData(1f, 5, 5)]
    [InlineData(2f, 5, 5)]    // more than the whole line takes the whole line
    public void TakenCubesRoundHalfToEven(float part, int size, int taken)
    {
        var pack = new CubePack();
        pack.Reset(size);
        for (int i = 0; i < size; i++) pack.PushCube(Matrix4x4.identity, Vector3.zero, i);
        PreviewController.TakeCubes(ref pack, part);
        Assert.Equal((size - taken, taken), (pack.currentCount, pack.hit));
    }

    /// <summary>
    /// Half of 10 would be 5, but only 3 cubes are placed, so 3 are taken. The remaining 7 are the
    /// cubes not yet placed, which currentCount includes from the start.
    /// </summary>
    [Fact]
    public void APartlyPlacedLineLosesOnlyItsPlacedCubes()
    {
        var pack = new CubePack();
        pack.Reset(10);
        for (int i = 0; i < 3; i++) pack.PushCube(Matrix4x4.identity, Vector3.zero, i);
        PreviewController.TakeCubes(ref pack, 0.5f);
        Assert.Equal((7, 3), (pack.currentCount, pack.hit));
    }

    [Theory]
    [InlineData(false, 0f, PreviewController.HiddenWavePos)]
    [InlineData(true, 25f, 25f)]
    public void TheWaveShowsOnlyWhenAsked(bool showWave, float relative, float start)
    {
        VisualSceneSetup setup = PreviewFixture.Setup();
        PreviewController preview = PreviewFixture.Preview(setup);
        preview.showWave = showWave;
        preview.relativeWaveDistance = relative;
        preview.SetupPreviewParameters();
        // The colour pass of the rebuild already moved the wave on by one frame.
        Assert.Equal(start + setup.waveSpeed * Time.deltaTime, setup.wavePos, 3);
        // HiddenWavePos has to lie so far out that the opacity is exactly 0 and not merely small,
        // even after the wave has moved on by a frame.
        float opacity = ColorProjection.WaveOpacity(setup.wavePos, setup.waveDecayLength, setup.waveFullDecayDistance);
        if (showWave) Assert.True(opacity > 0f);
        else Assert.Equal(0f, opacity);
    }

    [Fact]
    public void TheCameraSitsOnTheRoadAndLooksAhead()
    {
        VisualSceneSetup setup = PreviewFixture.Setup();
        PreviewController preview = PreviewFixture.Preview(setup);
        preview.moveCamAlongRoad = true;
        preview.camHPosition = 30f;
        preview.SetupPreviewParameters();
        Config cfg = GameController.config;
        Transform t = setup.cam!.transform;
        Near.Equal(new Vector3(0f, cfg.cameraHeight, 30f), t.position);
        // The camera aims at a point cameraFutureLookAt further along the road and
        // cameraFutureLookUpTranslate below road level. Subtracting its own position gives the
        // direction.
        Vector3 look = new Vector3(0f, -cfg.cameraFutureLookUpTranslate, 30f + cfg.cameraFutureLookAt) - t.position;
        Near.Equal(Vector3.Normalize(look), t.forward);

        // With the switch off the new position of 80 is ignored, and the camera stays where the
        // last build put it, at 30.
        preview.moveCamAlongRoad = false;
        preview.camHPosition = 80f;
        preview.SetupPreviewParameters();
        Near.Equal(new Vector3(0f, cfg.cameraHeight, 30f), t.position);
    }

    [Fact]
    public void ARebuildReplacesRoadCubesAndTracersInsteadOfAddingToThem()
    {
        VisualSceneSetup setup = PreviewFixture.Setup(decorations: true, tracers: true);
        PreviewController preview = PreviewFixture.Preview(setup);
        preview.tracerSpawnDelay = 0.1f;
        preview.camHPosition = 20f;
        Frames(1); // the warm-up steps by the frame time
        preview.SetupPreviewParameters();
        // Remembered so that the count after the second build can be compared: an equal number
        // means the old tracers were cleared, not added to.
        int tracers = setup.tracerRenderers[0].tracers.Count;
        Assert.True(tracers > 0);
        Assert.Single(setup.roadRenderer!.roadInstances);
        Frames(1);
        preview.SetupPreviewParameters();
        // The child count is read after this frame, when the previous road object must have left
        // the hierarchy.
        Frames(1);
        Assert.Single(setup.roadRenderer.roadInstances);
        Assert.Equal(1, setup.roadRenderer.transform.childCount);
        Assert.Equal(2, setup.cubeRenderer!.currPackCount);
        Assert.Equal(tracers, setup.tracerRenderers[0].tracers.Count);
    }

    [Fact]
    public void EachFrameDrawsDecorationsAndCubesAndBuildsFirstWhenNeeded()
    {
        VisualSceneSetup setup = PreviewFixture.Setup(decorations: true);
        PreviewController preview = PreviewFixture.Preview(setup);
        // The test never calls SetupPreviewParameters itself. The two packs found after the frames
        // show that the viewer's path builds a missing preview before drawing.
        new GameObject("Viewer").AddComponent<PreviewViewer>().preview = preview;
        Frames(2);
        Assert.Equal(2, setup.cubeRenderer!.currPackCount);
        Assert.True(setup.decorations[0].instances!.Count > 0);
        int cubeDraws = 0, decorDraws = 0;
        foreach (DrawRecord d in headless.lastFrameDraws)
        {
            // Draws are told apart by material. The two cube lines give one draw each, the
            // decoration renderer one for all its instances.
            if (d.material == setup.cubeRenderer.matInstanced) cubeDraws++;
            else if (d.material == setup.decorations[0].mat) decorDraws++;
        }
        Assert.Equal((2, 1), (cubeDraws, decorDraws));
    }

    [Fact]
    public void WithoutASetupOrSectionsNothingBreaks()
    {
        // This controller has no setup assigned, so both calls must return without throwing, even
        // when the camera is null.
        var bare = new GameObject("Bare").AddComponent<PreviewController>();
        bare.SetupPreviewParameters();
        bare.Render(null);

        VisualSceneSetup setup = PreviewFixture.Setup();
        PreviewController preview = PreviewFixture.Preview(setup);
        preview.previewSections.Clear();
        // Asking for all cubes to be taken while no section exists checks that the taking step
        // copes with having no first line.
        preview.consumeCubesPart = 1f;
        preview.SetupPreviewParameters();
        Assert.Equal(0, setup.cubeRenderer!.currPackCount);
    }
}
