namespace Glowlane.Engine;

/// <summary>A pass run for every camera at a fixed point of its frame; it adds draws through the context.</summary>
public interface IRenderPass
{
    void Execute(Camera camera, RenderContext context);
}

/// <summary>What a pass may do to the camera's frame it runs in.</summary>
public sealed class RenderContext
{
    internal CameraDrawList list = null!;

    public Camera camera => list.camera;

    /// <summary>Adds the buffer's draws to this camera's frame now; the buffer may be cleared or reused afterwards.</summary>
    public void ExecuteCommandBuffer(CommandBuffer cb)
    {
        for (int i = 0; i < cb.count; i++) list.Add(cb[i]);
    }
}

/// <summary>Hooks into each camera's frame.</summary>
public static class RenderPipeline
{
    /// <summary>Passes run per camera after the opaque draws, before the transparent ones, in list order.</summary>
    public static readonly List<IRenderPass> afterOpaque = new();
}
