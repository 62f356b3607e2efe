/// <summary>
/// Drives tracer renderers along with a <see cref="RoadViewer"/>'s ride, the way the scene setup drives them
/// in a level, so tracer settings can be looked at without a level.
/// </summary>
public sealed class TracerViewer : Behaviour
{
    public RoadViewer? roadViewer;
    public List<TracerRenderer> tracerRenderers = new();
    /// <summary>Stands in for the run loop's combo multiplier in the spawn rate.</summary>
    public int comboMultiplier = 1;

    protected override void Update()
    {
        if (roadViewer == null) return;
        float h = roadViewer.hPosition;
        float dt = Time.deltaTime;
        for (int i = 0; i < tracerRenderers.Count; i++)
        {
            TracerRenderer tracer = tracerRenderers[i];
            tracer.SpawnSome(h, 1f / (tracer.tracersFrequencyPerComboMult * comboMultiplier), dt);
            tracer.UpdateMovement(h, dt);
        }
    }
}
