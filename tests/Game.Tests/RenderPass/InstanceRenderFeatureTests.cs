/// <summary>
/// Tests the extra pass that draws the visible cube packs a second time with a hull material once
/// the opaque draws are done. InstanceRenderFeature.Create registers the pass in
/// RenderPipeline.afterOpaque, and while frames run the pass looks up the VisualSceneSetup and uses
/// its cube renderer. SceneWithPacks supplies the packs and their normal draws, and Feature adds
/// the pass. The results are read from the draw records and counters that HeadlessRenderer keeps
/// for the last frame.
/// </summary>
public sealed class InstanceRenderFeatureTests : GameTest
{
    readonly HeadlessRenderer headless = new();

    public InstanceRenderFeatureTests() => EngineLoop.renderer = headless;

    /// <summary>
    /// The material is set before Create, which hands it to the pass. A later change of
    /// hullMaterial needs another Create.
    /// </summary>
    static InstanceRenderFeature Feature(Material? hull)
    {
        var f = new InstanceRenderFeature { hullMaterial = hull };
        f.Create();
        return f;
    }

    /// <summary>A setup whose cube renderer holds full packs starting at the given H, drawn by the scene each frame.</summary>
    static VisualSceneSetup SceneWithPacks(params float[] starts)
    {
        VisualSceneSetup setup = PreviewFixture.Setup();
        CubeRenderer cubes = setup.cubeRenderer!;
        foreach (float start in starts)
        {
            cubes.AddCubePack(4);
            // The ref makes the pushes fill the pack held by the renderer.
            ref CubePack pack = ref cubes.packs[cubes.currPackCount - 1];
            for (int i = 0; i < 4; i++)
                pack.PushCube(Matrix4x4.Translate(new Vector3(0f, 0f, start + i)), new Vector3(0f, 0f, start + i), start + i);
        }
        // Visibility is computed once, for H 0 to 200. A pack that starts at 500 is held but not
        // drawn.
        cubes.UpdateVisibility(0f, 200f);
        CubeFixtures.EveryFrame(() => cubes.Render(setup.cam!));
        return setup;
    }

    [Fact]
    public void EveryVisiblePackIsDrawnAgainWithTheHullAfterTheOpaqueDraws()
    {
        VisualSceneSetup setup = SceneWithPacks(10f, 30f, 500f);
        // Leaves three cubes in the second pack, so the two hull draws can be told apart by their
        // instance counts of 4 and 3.
        setup.cubeRenderer!.packs[1].RemoveCube(3);
        var hull = new Material(Shader.Find("Glowlane/Hull"));
        Feature(hull);
        Frames(1);
        Assert.Equal(2, headless.lastFrame.afterOpaqueDraws);
        Assert.Equal(4, headless.lastFrame.drawCalls); // two opaque cube draws and their two hulls
        int hulls = 0;
        foreach (DrawRecord d in headless.lastFrameDraws)
        {
            if (d.phase != RenderPhase.AfterOpaque) continue;
            Assert.Same(hull, d.material);
            Assert.Same(setup.cubeRenderer.mesh, d.mesh);
            Assert.Equal(hulls == 0 ? 4 : 3, d.instances);
            hulls++;
        }
    }

    [Fact]
    public void WithoutAHullMaterialThePassDrawsNothingAndReturnsItsBuffer()
    {
        SceneWithPacks(10f);
        InstanceRenderFeature feature = Feature(null);
        Frames(2);
        // The missing material skips only the hull. The opaque cube draw is still made, and the
        // pass has found the setup all the same.
        Assert.Equal(0, headless.lastFrame.afterOpaqueDraws);
        Assert.Equal(1, headless.lastFrame.drawCalls);
        Assert.NotNull(feature.m_ScriptablePass!.setup);
        // The pooled buffer came back empty, so the next user starts clean.
        Assert.Equal(0, CommandBufferPool.Get().count);
    }

    [Fact]
    public void DecorationsAreNotDrawnByThePass()
    {
        VisualSceneSetup setup = SceneWithPacks(10f);
        var road = TestRoads.Renderer(TestRoads.Straight("S", 300f));
        road.EnsureRoad(0f, 299f);
        setup.decorations.Add(DecorFixtures.Renderer(road, d => d.forwardDistance = 50f));
        setup.decorations[0].UpdateRoadPosition(0f);
        Feature(new Material(Shader.Find("Glowlane/Hull")));
        Frames(1);
        // The one draw belongs to the cube pack. A decoration 50 units ahead is part of the setup
        // and must not add a second.
        Assert.Equal(1, headless.lastFrame.afterOpaqueDraws);
    }

    [Fact]
    public void WithoutASceneSetupNothingHappensAndANewSetupIsFoundAfterASceneChange()
    {
        InstanceRenderFeature feature = Feature(new Material(Shader.Find("Glowlane/Hull")));
        // Gives the frame a camera to render, although there is no setup for the pass to find.
        new GameObject("Cam").AddComponent<Camera>();
        Frames(1);
        Assert.Equal(0, headless.lastFrame.afterOpaqueDraws);
        Assert.Null(feature.m_ScriptablePass!.setup);

        VisualSceneSetup first = SceneWithPacks(10f);
        Frames(1);
        Assert.Same(first, feature.m_ScriptablePass.setup);
        EngineObject.Destroy(first.gameObject);
        // One frame runs between the destruction and the new scene, so the pass also meets the
        // state in which its remembered setup is gone.
        Frames(1);
        VisualSceneSetup second = SceneWithPacks(10f, 20f);
        Frames(1);
        Assert.Same(second, feature.m_ScriptablePass.setup);
        // The pass runs for every camera (three are alive now), each time with the second scene's two packs.
        Assert.Equal(3, headless.lastFrame.cameras);
        Assert.Equal(3 * 2, headless.lastFrame.afterOpaqueDraws);
    }

    [Fact]
    public void CreatingAgainReplacesThePassButRegistersOnce()
    {
        InstanceRenderFeature feature = Feature(null);
        feature.hullMaterial = new Material(Shader.Find("Glowlane/Hull"));
        feature.Create();
        // The second Create must take the first pass out of the list, or each pack would get two
        // hulls.
        Assert.Single(RenderPipeline.afterOpaque);
        Assert.Same(feature.hullMaterial, feature.m_ScriptablePass!.hullMaterial);
        feature.Remove();
        Assert.Empty(RenderPipeline.afterOpaque);
    }

    [Fact]
    public void TheAuthoredFeatureCarriesTheHullMaterial()
    {
        // Installs the game content first, because the feature is loaded from it by its asset
        // path.
        Content.Install();
        var feature = Resources.Load<InstanceRenderFeature>(InstanceRenderFeature.AssetPath)!;
        Assert.Equal("Glowlane/Hull", feature.hullMaterial!.shader.name);
    }
}
