public partial class VisualSceneSetup
{
    /// <summary>The scene's tracer streams, driven every frame through <see cref="UpdateTracers"/>.</summary>
    public List<TracerRenderer> tracerRenderers = new();

    /// <summary>Slopes slow a ride to about this share of its speed, and a slower ride keeps more tracers alive.</summary>
    const float SlopeSlowdown = 0.75f;

    /// <summary>
    /// Pools the tracers each stream keeps alive at once for a ride at <paramref name="ridingSpeed"/> (H per second,
    /// slopes allowed for) and <paramref name="comboMultiplier"/>, so that none is made mid-ride. Called for several
    /// speeds, it keeps the most any of them needs.
    /// </summary>
    public void PrewarmTracers(float ridingSpeed, int comboMultiplier)
    {
        for (int i = 0; i < tracerRenderers.Count; i++)
        {
            TracerRenderer tracer = tracerRenderers[i];
            if (tracer) tracer.Prewarm(tracer.MostAlive(SlopeSlowdown * ridingSpeed, comboMultiplier));
        }
    }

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
