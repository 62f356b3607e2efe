/// <summary>A behaviour that can rebuild and draw a still picture of its scene outside the run loop.</summary>
public abstract class CustomRenderBase : Behaviour
{
    public bool render;
    public Camera? mainCamera;

    /// <summary>Rebuilds what is drawn.</summary>
    public virtual void SetupPreviewParameters() { }

    /// <summary>Draws one frame of the picture for <paramref name="camera"/>.</summary>
    public virtual void Render(Camera? camera) { }
}
