/// <summary>
/// A participant of the level preview (cubes, decorations, the scene setup): when one of its settings changes
/// outside a level, the scene's preview is rebuilt so the change shows at once; while a level plays, nothing happens.
/// </summary>
public abstract class PreviewElement : Behaviour
{
    /// <summary>How many rebuilds setting changes caused (tools and tests read it).</summary>
    public static int rebuilds { get; private set; }

    protected override void OnValidate()
    {
        if (PreviewController.LevelPlaying) return;
        PreviewController? preview = FindObjectOfType<PreviewController>();
        if (preview == null) return;
        preview.SetupPreviewParameters();
        rebuilds++;
    }
}
