/// <summary>Spawns many small updating behaviours: a load for the frame benchmark.</summary>
public sealed class DemoCrowd : Behaviour
{
    public int count = 2000;

    protected override void Awake()
    {
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("walker");
            go.transform.SetParent(transform, false);
            go.AddComponent<DemoWalker>().phase = i * 0.37f;
        }
    }
}

/// <summary>Circles its local position a little every frame.</summary>
public sealed class DemoWalker : Behaviour
{
    public float phase;
    public float radius = 0.5f;

    protected override void Update()
    {
        phase += Time.deltaTime;
        transform.localPosition = new Vector3(MathF.Cos(phase) * radius, 0f, MathF.Sin(phase) * radius);
    }
}
