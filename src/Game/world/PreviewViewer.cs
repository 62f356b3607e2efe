/// <summary>Shows a scene's <see cref="PreviewController"/> picture: builds it once at start, then draws it every frame.</summary>
public sealed class PreviewViewer : Behaviour
{
    public PreviewController? preview;

    protected override void Start()
    {
        if (preview != null) preview.SetupPreviewParameters();
    }

    protected override void LateUpdate()
    {
        if (preview == null) return;
        preview.Render(preview.setup != null ? preview.setup.cam : null);
    }
}
