/// <summary>A tracer renderer over a road placed from test templates, with a plain trail template.</summary>
static class TracerFixture
{
    public static TrailRenderer Template()
    {
        var trail = GameObject.CreateTemplate("Tracer").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        return trail;
    }

    /// <summary>A renderer following a placed chain of <paramref name="templates"/> (a 300-unit straight road when none are given).</summary>
    public static TracerRenderer Make(params RoadBlock[] templates)
    {
        if (templates.Length == 0) templates = [TestRoads.Straight("S", 300f)];
        RoadRenderer road = TestRoads.Renderer(templates);
        float total = 0f;
        foreach (RoadBlock b in templates) total += b.length;
        road.EnsureRoad(0f, total - 0.5f);
        var tracers = new GameObject("Tracers").AddComponent<TracerRenderer>();
        tracers.roadRender = road;
        tracers.tracerTemplate = Template();
        return tracers;
    }

    /// <summary>What the scene setup does each frame, then the frame itself.</summary>
    public static void Drive(TracerRenderer t, float h, int comboMultiplier, float dt)
    {
        t.SpawnSome(h, 1f / (t.tracersFrequencyPerComboMult * comboMultiplier), dt);
        t.UpdateMovement(h, dt);
        EngineLoop.RunFrame(dt);
    }
}
