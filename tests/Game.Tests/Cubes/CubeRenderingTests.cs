/// <summary>
/// Follows filled packs from the visibility test to the recorded draws. WithPacks fills packs
/// directly, without the section planner, and the tests then call UpdateVisibility, which sets the
/// inclusive index range that the colour upload and both forms of Render go by. Camera draws are
/// queued from a late-update callback and read back from the headless renderer that the constructor
/// installs for each test; command buffer draws are read from the buffer itself.
/// </summary>
public sealed class CubeRenderingTests : GameTest
{
    readonly HeadlessRenderer headless = new();

    public CubeRenderingTests() => EngineLoop.renderer = headless;

    /// <summary>Full packs of <paramref name="size"/> cubes, one unit apart, pack i starting at <paramref name="starts"/>[i].</summary>
    static CubeRenderer WithPacks(int size, params float[] starts)
    {
        CubeRenderer cubes = CubeFixtures.Renderer();
        foreach (float start in starts)
        {
            cubes.AddCubePack(size);
            // The reference is taken again after each AddCubePack, since adding can replace the
            // packs array and leave an older reference pointing into the former one.
            ref CubePack pack = ref cubes.packs[cubes.currPackCount - 1];
            for (int i = 0; i < size; i++)
                pack.PushCube(Matrix4x4.Translate(new Vector3(0f, 0f, start + i)), new Vector3(0f, 0f, start + i), start + i);
        }
        return cubes;
    }

    static Camera NewCamera(string name) => new GameObject(name).AddComponent<Camera>();

    /// <summary>
    /// The start index is the first pack whose far end lies at h - 10 or beyond, the end index the
    /// last whose near end lies before h + distance. The two are found separately: at h = 300 there
    /// is no start, yet the end is still 2, so the end alone doesn't tell whether a pack is
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, 0, 1)]        // packs ending at 14 and 24 are close, the one at 250 is past the horizon
    [InlineData(24.5f, 200f, 1, 1)]     // pack 0 ends 10.5 behind
    [InlineData(24f, 200f, 0, 1)]       // ... exactly 10 behind still shows
    [InlineData(0f, 20f, 0, 0)]         // pack 1 starts at the horizon
    [InlineData(0f, 20.5f, 0, 1)]
    [InlineData(300f, 200f, CubeRenderer.NoVisiblePack, 2)] // everything behind
    public void VisibleRangeFollowsTheRider(float h, float distance, int start, int end)
    {
        CubeRenderer cubes = WithPacks(5, 10f, 20f, 250f);
        cubes.UpdateVisibility(h, distance);
        Assert.Equal((start, end), (cubes.visiblePackStartIndex, cubes.visiblePackEndIndex));
    }

    [Fact]
    public void OneInstancedDrawPerVisiblePackWithItsDrawnSlots()
    {
        CubeRenderer cubes = WithPacks(6, 10f, 30f, 500f);
        // Slots 5 and 4 hold the cubes at 10 and 11, so this pack is left with four instances.
        cubes.packs[0].RemoveCube(5);
        cubes.packs[0].RemoveCube(4);
        Camera cam = NewCamera("Cam");
        Camera other = NewCamera("Other");
        cubes.UpdateVisibility(12f, 200f);
        CubeFixtures.EveryFrame(() => cubes.Render(cam));
        Frames(1);
        ReadOnlySpan<DrawRecord> draws = headless.lastFrameDraws;
        Assert.Equal(2, draws.Length);
        Assert.Equal((4, 6), (draws[0].instances, draws[1].instances));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(DrawKind.Instanced, draws[i].kind);
            Assert.Same(cam, draws[i].camera);
            Assert.Same(cubes.mesh, draws[i].mesh);
            Assert.Same(cubes.matInstanced, draws[i].material);
        }
        Assert.Equal(2, headless.lastFrame.cameras); // the other camera draws none of them
    }

    [Fact]
    public void ColoursOfVisiblePacksReachTheirDraws()
    {
        CubeRenderer cubes = WithPacks(3, 10f, 20f, 400f);
        for (int p = 0; p < 3; p++)
            for (int i = 0; i < 3; i++) cubes.packs[p].color[i] = new Vector4(p, i, 0.5f, 1f);
        cubes.UpdateVisibility(0f, 200f);
        cubes.UpdateVisibleCubesProperties();
        Camera cam = NewCamera("Cam");
        CubeFixtures.EveryFrame(() => cubes.Render(cam));
        Frames(1);
        CameraDrawList list = RenderFrame.GetList(0);
        Assert.Equal(2, list.count);
        for (int p = 0; p < 2; p++)
        {
            ref readonly DrawItem d = ref list[p];
            Assert.Same(cubes.packs[p].colorBlock, d.properties);
            // The draw refers to the pack's own matrix array and not to a copy, so a write to the
            // pack after Render also shows in the queued draw.
            Assert.Same(cubes.packs[p].transform, d.matrices);
            VectorArray sent = d.properties!.GetVectorArray("_ColorInstance")!;
            Assert.Equal(cubes.packs[p].color, sent.data[..sent.count]);
        }
        Assert.Equal(default, cubes.packs[2].colorBlock.GetVectorArray("_ColorInstance")!.data[1]); // out of sight: not uploaded
    }

    [Fact]
    public void NothingIsDrawnWhenEveryPackIsBehindOrThereAreNone()
    {
        Camera cam = NewCamera("Cam");
        CubeRenderer empty = CubeFixtures.Renderer();
        empty.UpdateVisibility(0f, 200f);
        CubeRenderer behind = WithPacks(4, 10f);
        // The pack ends at 13, which is 17 behind h and past the margin of 10.
        behind.UpdateVisibility(30f, 200f);
        Assert.Equal(CubeRenderer.NoVisiblePack, behind.visiblePackStartIndex);
        CubeFixtures.EveryFrame(() =>
        {
            empty.Render(cam);
            behind.UpdateVisibleCubesProperties();
            behind.Render(cam);
        });
        Frames(1);
        // One camera was rendered, so the zero draw calls come from the packs and not from a
        // skipped frame.
        Assert.Equal(1, headless.lastFrame.cameras);
        Assert.Equal(0, headless.lastFrame.drawCalls);
    }

    [Fact]
    public void CommandBufferRecordsTheVisiblePacksWithTheOverride()
    {
        CubeRenderer cubes = WithPacks(4, 10f, 20f);
        cubes.UpdateVisibility(0f, 200f);
        var hull = new Material(Shader.Find("Glowlane/Hull"));
        var cb = new CommandBuffer();
        cubes.Render(cb, hull);
        cubes.Render(cb, null);
        // Two packs are drawn twice: records 0 and 1 carry the hull, while 2 and 3 fall back to
        // the renderer's own instanced material because the override is null.
        Assert.Equal(4, cb.count);
        Assert.Same(hull, cb[0].material);
        Assert.Same(cubes.matInstanced, cb[2].material);
        Assert.Same(cubes.packs[1].colorBlock, cb[1].properties);
        Assert.Equal(4, cb[3].count);
    }

    [Fact]
    public void SetupSwitchesACopyOfTheTemplateMaterialToTheInstancedShader()
    {
        CubeRenderer cubes = WithPacks(4, 10f);
        Material shared = cubes.cubeTemplate!.sharedMaterial!;
        Assert.NotSame(shared, cubes.matInstanced);
        Assert.Equal("Glowlane/Unlit", shared.shader.name);
        Assert.Same(Shader.Find(CubeRenderer.InstancedShaderName), cubes.matInstanced!.shader);
        Assert.True(cubes.matInstanced.HasProperty("_ColorInstance"));
        // A repeated Setup discards the packs and their array, so cubes already placed are lost.
        cubes.Setup();
        Assert.Equal((0, 0, 0f), (cubes.currPackCount, cubes.packs.Length, cubes.plannedCubes));

        // With no template, Setup leaves the cursor at 7 and makes no material.
        var bare = new GameObject("Bare").AddComponent<CubeRenderer>();
        bare.plannedCubes = 7f;
        bare.Setup();
        Assert.Equal(7f, bare.plannedCubes);
        Assert.Null(bare.matInstanced);
    }
}
