public partial class VisualSceneSetup
{
    /// <summary>The scene's decoration renderers: set up at level start, moved and drawn every frame.</summary>
    public List<DecorationRenderer> decorations = new();

    partial void RenderDecorations(Camera camera)
    {
        for (int i = 0; i < decorations.Count; i++) decorations[i].Render(camera);
    }

    partial void RecordDecorations(CommandBuffer cb)
    {
        for (int i = 0; i < decorations.Count; i++) decorations[i].Render(cb);
    }
}
