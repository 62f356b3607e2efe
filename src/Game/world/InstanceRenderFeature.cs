/// <summary>
/// The pipeline hook that draws every visible cube a second time with a hull material after the opaque
/// geometry. A data asset: <see cref="Create"/> registers it once with <see cref="RenderPipeline.afterOpaque"/>,
/// and the pipeline then calls it for every camera every frame.
/// </summary>
public sealed class InstanceRenderFeature : DataAsset, IRenderPass
{
    /// <summary>Where the game's feature asset lives under the resources.</summary>
    public const string AssetPath = "Rendering/InstanceRenderFeature";

    /// <summary>Override material of the second cube draw; without it the pass records nothing.</summary>
    public Material? hullMaterial;

    [NonSerialized] public CustomRenderPass? m_ScriptablePass;

    /// <summary>Makes the pass with the current <see cref="hullMaterial"/> and schedules it after opaque rendering (once).</summary>
    public void Create()
    {
        m_ScriptablePass = new CustomRenderPass { hullMaterial = hullMaterial };
        if (!RenderPipeline.afterOpaque.Contains(this)) RenderPipeline.afterOpaque.Add(this);
    }

    /// <summary>Takes the feature out of the pipeline.</summary>
    public void Remove() => RenderPipeline.afterOpaque.Remove(this);

    /// <summary>Runs the pass for <paramref name="camera"/>'s frame.</summary>
    public void AddRenderPasses(Camera camera, RenderContext context)
    {
        CustomRenderPass? pass = m_ScriptablePass;
        if (pass == null) return;
        pass.Configure();
        pass.Execute(context);
        pass.FrameCleanup();
    }

    void IRenderPass.Execute(Camera camera, RenderContext context) => AddRenderPasses(camera, context);

    /// <summary>The hull draw of the scene's visible cube packs; it only reads the cube data the frame update left.</summary>
    public sealed class CustomRenderPass
    {
        const string BufferName = "Cube hulls";

        public Material? hullMaterial;
        /// <summary>The scene's visual setup, found again whenever the previous one is gone (a scene change).</summary>
        public VisualSceneSetup? setup;

        public void Configure()
        {
            if (!IsAlive(setup)) setup = FindObjectOfType<VisualSceneSetup>();
        }

        public void Execute(RenderContext context)
        {
            if (!IsAlive(setup)) return;
            CommandBuffer cb = CommandBufferPool.Get(BufferName);
            // Only the cubes: decorations keep their single opaque draw.
            if (hullMaterial != null) setup!.cubeRenderer?.Render(cb, hullMaterial);
            context.ExecuteCommandBuffer(cb);
            CommandBufferPool.Release(cb);
        }

        public void FrameCleanup() { }
    }
}
