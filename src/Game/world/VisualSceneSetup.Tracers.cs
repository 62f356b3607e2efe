public partial class VisualSceneSetup
{
    /// <summary>The scene's tracer streams, driven every frame through <see cref="UpdateTracers"/>.</summary>
    public List<TracerRenderer> tracerRenderers = new();

    partial void DriveTracers(float h, int comboMultiplier, float dt)
    {
        for (int i = 0; i < tracerRenderers.Count; i++)
        {
            TracerRenderer tracer = tracerRenderers[i];
            tracer.SpawnSome(h, 1f / (tracer.tracersFrequencyPerComboMult * comboMultiplier), dt);
            tracer.UpdateMovement(h, dt);
        }
    }
}
