/*
 * Checks the installed decoration content against the code that generates it and the properties
 * the game relies on. Each test installs the content and loads assets by resource path, then
 * compares meshes with their builders, templates with the expected material and layer, and
 * fracture pieces with their offsets. The last test fills a scene from the Decor entry of the
 * build list and runs it for 1800 frames, counting draws, bursts and frames without allocation.
 */
using Glowlane.Engine.Content;

public sealed class DecorContentTests : GameTest
{
    /// <summary>
    /// Yields one case per entry of DecorationMeshes.All, so a shape added there is tested at once
    /// and needs a mesh of the same name under Decorations/.
    /// </summary>
    public static TheoryData<string> Shapes()
    {
        var data = new TheoryData<string>();
        foreach ((string name, _) in DecorationMeshes.All) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MeshFilesAreTheGeneratedShapes(string name)
    {
        Content.Install();
        Mesh file = Resources.Load<Mesh>("Decorations/" + name)!;
        Mesh built = DecorationMeshes.All.First(s => s.name == name).build();
        // Indices must match exactly and in order, while positions only need to agree within 1e-3.
        Assert.Equal(built.triangles, file.triangles);
        Assert.Equal(built.vertexCount, file.vertexCount);
        for (int i = 0; i < built.vertexCount; i++) Near.Equal(built.vertices[i], file.vertices[i], 1e-3f);
        Assert.Equal(built.vertexCount, file.colors.Length);
    }

    [Theory]
    [InlineData("LampPost")]
    [InlineData("FloatingRing")]
    [InlineData("Pylon")]
    [InlineData("Arch")]
    [InlineData("CrystalSpike")]
    [InlineData("Gate")]
    public void TemplatesCarryMeshAndAGlowingLitMaterial(string name)
    {
        Content.Install();
        MeshRenderer template = Resources.Load<MeshRenderer>("Decorations/" + name)!;
        Assert.NotNull(template.gameObject.GetComponent<MeshFilter>()!.sharedMesh);
        Material m = template.sharedMaterial!;
        Assert.Equal("Glowlane/Lit", m.shader.name);
        Color e = m.GetColor("_EmissionColor");
        // Only the brightest channel counts, so a saturated accent such as (0, 0, 1) passes
        // although its other channels are dark.
        Assert.True(e.maxColorComponent > 0.5f, "accents glow");
        Assert.Equal(GameController.DecorLayer, template.gameObject.layer);
    }

    [Fact]
    public void FractureTemplateBurstsOutwards()
    {
        Content.Install();
        GameObject template = Resources.Load<GameObject>("Effects/FracturedCube")!;
        var spreader = template.GetComponent<CubeFractureSpreader>()!;
        // One offset serves as both a piece's resting place and its flight direction, which is
        // what makes pieces fly away from the centre. The three lists are matched by index, so
        // reordering the children breaks the pairing.
        Vector3[] offsets = DecorationMeshes.FracturePieceOffsets();
        Assert.Equal(offsets.Length, template.transform.childCount);
        Assert.Equal(offsets.Length, spreader.directions.Length);
        for (int i = 0; i < offsets.Length; i++)
        {
            Near.Equal(offsets[i], template.transform.GetChild(i).localPosition, 1e-3f);
            Near.Equal(offsets[i], spreader.directions[i], 1e-3f);
        }
        Assert.True(spreader.burstDuration < 0.5f, "a cube burst lasts under half a second");
    }

    [Fact]
    public void ViewerLinesTheRoadAndBurstsACubeEverySecond()
    {
        Content.Install();
        var renderer = new HeadlessRenderer();
        EngineLoop.renderer = renderer;
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Decor"), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<DecorViewer>()!;
        Assert.Equal(2, viewer.decorations.Count);
        int burstingFrames = 0, measured = 0;
        // 1800 frames of 1/60 s are 30 seconds, so one burst a second gives 30, with one either
        // way allowed below.
        for (int frame = 0; frame < 1800; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (DecorationRenderer d in viewer.decorations)
            {
                // However many copies are live, a mesh is drawn once per frame; the two
                // decorations must therefore use different meshes.
                Assert.Equal(1, renderer.CountDraws(d.mesh!));
                Assert.True(d.instances!.Count > 0);
            }
            if (viewer.pool!.burstingCount > 0)
            {
                burstingFrames++;
                Mesh piece = viewer.pool.copies[0].pieces[0].gameObject.GetComponent<MeshFilter>()!.sharedMesh!;
                Assert.InRange(renderer.CountDraws(piece), 1, 27);
            }
            // Road blocks come and go as the camera rides; between them a frame allocates nothing.
            if (frame > 120 && allocated == 0) measured++;
        }
        Assert.InRange(viewer.burstCount, 29, 31);
        // 0.44 of 30 seconds is 13.2 s, or 792 frames, near the middle of the range.
        Assert.InRange(burstingFrames, 700, 900); // each burst shows for 0.44 of every second
        // Frames 121 to 1799 are 1679 candidates, so at most 178 of them may allocate for road
        // changes.
        Assert.True(measured > 1500, $"only {measured} quiet frames");
    }
}
