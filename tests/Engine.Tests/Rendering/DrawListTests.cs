/*
 * Checks what reaches the renderer in a frame: which draws are accepted, which camera sees them,
 * in what order, and at what allocation cost. A HeadlessRenderer takes the place of the real one
 * and records the last frame's draws and totals. Queuer components issue instanced draws from
 * Update, RenderScene supplies cameras and cubes, and Frames runs the engine loop so that the
 * records can be read afterwards.
 */
using Glowlane.Engine;

namespace Glowlane.Engine.Tests.Rendering;

public sealed class DrawListTests : EngineTest
{
    readonly HeadlessRenderer counter = new();
    readonly Mesh cube = Mesh.CreateCube();
    /// <summary>
    /// One longer than the limit, so a count of 1024 is refused for breaking the limit and not for
    /// lack of matrices.
    /// </summary>
    readonly Matrix4x4[] matrices = new Matrix4x4[Graphics.MaxInstances + 1];

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with a fresh counter installed
    /// before any frame runs.
    /// </summary>
    public DrawListTests() => EngineLoop.renderer = counter;

    [Theory]
    [InlineData(-1)]
    [InlineData(1024)]
    public void InstanceCountOutsideTheLimitIsRejected(int count)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            Graphics.DrawMeshInstanced(cube, 0, RenderScene.Lit(), matrices, count, null));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new CommandBuffer().DrawMeshInstanced(cube, 0, RenderScene.Lit(), 0, matrices, count, null));
    }

    [Fact]
    public void MoreInstancesThanMatricesAndAMissingSubMeshAreRejected()
    {
        // Here the count is within the limit but exceeds the three matrices given; the next line
        // asks for sub-mesh 1 of a cube that has only sub-mesh 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(cube, 0, RenderScene.Lit(), new Matrix4x4[3], 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(cube, 1, RenderScene.Lit(), matrices, 4));
    }

    /// <summary>
    /// Queues its draw again on each Update, because a queued draw lasts a single frame; disabling
    /// the component is therefore enough to end it.
    /// </summary>
    sealed class Queuer : Behaviour
    {
        public Mesh mesh = null!;
        public Material material = null!;
        public Matrix4x4[] matrices = null!;
        public int count;
        public int layer;
        public Camera? camera;

        protected internal override void Update() =>
            Graphics.DrawMeshInstanced(mesh, 0, material, matrices, count, null, layer, camera);
    }

    /// <summary>
    /// Fills in the component after adding it, which works because Update first runs in a later
    /// Frames call. The component is returned so that a test can switch it off.
    /// </summary>
    Queuer Queue(int count, int layer = 0, Camera? camera = null)
    {
        var q = new GameObject("Queuer").AddComponent<Queuer>();
        q.mesh = cube;
        q.material = RenderScene.Lit();
        q.matrices = matrices;
        q.count = count;
        q.layer = layer;
        q.camera = camera;
        return q;
    }

    [Fact]
    public void QueuedDrawsLastOneFrameAndCountAsOneCallEach()
    {
        RenderScene.AddCamera(new Vector3(0, 0, -10), Vector3.zero);
        Queuer q = Queue(1023);
        Queue(5);
        Frames(1);
        // Each queued batch is one call however many instances it holds: 1023 + 5 = 1028 instances
        // in 2 calls, recorded in the order queued.
        Assert.Equal(2, counter.lastFrame.drawCalls);
        Assert.Equal(1028, counter.lastFrame.instances);
        Assert.Equal(1023, counter.lastFrameDraws[0].instances);
        Assert.Same(cube, counter.lastFrameDraws[1].mesh);

        q.enabled = false;
        Frames(1);
        Assert.Equal(1, counter.lastFrame.drawCalls);
    }

    [Fact]
    public void LayersAndTargetCamerasDecideWhoDraws()
    {
        Camera a = RenderScene.AddCamera(new Vector3(0, 0, -10), Vector3.zero);
        Camera b = RenderScene.AddCamera(new Vector3(0, 0, -10), Vector3.zero, tag: "Untagged");
        // The lower depth makes b render first although it was added second, so it owns list 0.
        b.depth = -1;
        // The mask has only bit 8 set, so b sees layer 8 and nothing else.
        b.cullingMask = 1 << 8;
        Queue(10, layer: 8);
        Queue(20, layer: 0);
        Queue(30, layer: 8, camera: a);
        RenderScene.AddCube(Vector3.zero, RenderScene.Lit(), layer: 8);
        Frames(1);

        Assert.Equal(2, counter.lastFrame.cameras);
        Assert.Same(b, RenderFrame.GetList(0).camera);
        int forA = 0, forB = 0;
        foreach (var d in counter.lastFrameDraws)
            if (d.camera == a) forA += d.instances; else forB += d.instances;
        // Camera a sees every batch plus the cube. Camera b loses the 20 to its mask and the 30
        // because that batch names a as its target, leaving 10 + 1.
        Assert.Equal(10 + 20 + 30 + 1, forA);
        Assert.Equal(10 + 1, forB);
    }

    /// <summary>
    /// Issues one draw of 7 instances through a pooled command buffer, a number that makes it easy
    /// to spot among the recorded draws. The buffer goes back to the pool only after the context
    /// has executed it, since a released buffer may be handed out again.
    /// </summary>
    sealed class HullPass : IRenderPass
    {
        public Mesh mesh = null!;
        public Material material = null!;
        public Matrix4x4[] matrices = null!;
        public int runs;

        public void Execute(Camera camera, RenderContext context)
        {
            runs++;
            CommandBuffer cb = CommandBufferPool.Get("hull");
            cb.DrawMeshInstanced(mesh, 0, material, 0, matrices, 7, null);
            context.ExecuteCommandBuffer(cb);
            CommandBufferPool.Release(cb);
        }
    }

    [Fact]
    public void FrameOrderIsOpaqueThenAfterOpaqueThenTransparent()
    {
        RenderScene.AddCamera(new Vector3(0, 0, -10), Vector3.zero);
        var hull = new Material(Shader.Find("Glowlane/Hull"));
        var pass = new HullPass { mesh = cube, material = hull, matrices = matrices };
        // The pass list is static, so the finally block must take the pass out again or it would
        // run in later tests.
        RenderPipeline.afterOpaque.Add(pass);
        try
        {
            RenderScene.AddCube(Vector3.zero, hull);
            var trailGo = new GameObject("Trail");
            var trail = trailGo.AddComponent<TrailRenderer>();
            trail.minVertexDistance = 0f;
            Queue(3);
            // Moving the object on each frame gives the trail several points, and so a length to
            // draw.
            for (int i = 0; i < 3; i++)
            {
                trailGo.transform.position = new Vector3(i, 0, 0);
                Frames(1);
            }

            var kinds = new List<(RenderPhase, DrawKind, int)>();
            foreach (var d in counter.lastFrameDraws) kinds.Add((d.phase, d.kind, d.instances));
            // The cube uses the hull material, whose queue is transparent, so it comes after the
            // opaque batch. The pass draws with the same material yet lands in AfterOpaque: its
            // phase comes from where it runs, not from the material.
            Assert.Equal(new[]
            {
                (RenderPhase.Opaque, DrawKind.Instanced, 3),
                (RenderPhase.AfterOpaque, DrawKind.Instanced, 7),
                (RenderPhase.Transparent, DrawKind.Mesh, 1),
                (RenderPhase.Transparent, DrawKind.Trail, 1),
            }, kinds);
            // One camera over three frames runs the pass three times, while the frame statistics
            // cover only the last frame.
            Assert.Equal(3, pass.runs);
            Assert.Equal(1, counter.lastFrame.afterOpaqueDraws);
        }
        finally { RenderPipeline.afterOpaque.Remove(pass); }
    }

    [Fact]
    public void InactiveDisabledAndTemplateRenderersDoNotDraw()
    {
        RenderScene.AddCamera(new Vector3(0, 0, -10), Vector3.zero);
        RenderScene.AddCube(Vector3.zero, RenderScene.Lit());
        RenderScene.AddCube(Vector3.zero, RenderScene.Lit()).enabled = false;
        RenderScene.AddCube(Vector3.zero, RenderScene.Lit()).gameObject.SetActive(false);
        // The template has both mesh and material, so only its being a template keeps it from
        // drawing.
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<MeshFilter>().sharedMesh = cube;
        template.AddComponent<MeshRenderer>().sharedMaterial = RenderScene.Lit();
        var destroyed = RenderScene.AddCube(Vector3.zero, RenderScene.Lit());
        EngineObject.Destroy(destroyed.gameObject);
        Frames(2);
        Assert.Equal(1, counter.lastFrame.drawCalls);
    }

    [Fact]
    public void SteadyFramesDoNotAllocate()
    {
        RenderScene.AddCamera(new Vector3(0, 0, -10), Vector3.zero);
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_ColorInstance", new Vector4[100]);
        for (int i = 0; i < 20; i++) RenderScene.AddCube(new Vector3(i, 0, 0), RenderScene.Lit());
        Queue(100);
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        var ps = new GameObject("Burst").AddComponent<ParticleSystem>();
        ps.emissionRate = 50f;
        // Warm-up frames let lists, pools and the particle count grow to their working size before
        // the baseline is read.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            trail.transform.position = new Vector3(i, 0, 0);
            Frames(1);
        }
        // Integer division gives whole bytes per frame, so a total under 100 bytes across the run
        // counts as zero.
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.Equal(0, per);
        // 20 cubes, one instanced batch, one trail and one particle system make 23, proving that
        // the measured frames really drew.
        Assert.True(counter.lastFrame.drawCalls >= 23);
    }
}
