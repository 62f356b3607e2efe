/// <summary>
/// Rides a camera along an endless road so the road templates can be looked at: streams blocks with
/// <see cref="RoadRenderer.EnsureRoad"/> and places the camera by the run loop's rule, unsmoothed.
/// </summary>
public sealed class RoadViewer : Behaviour
{
    public RoadRenderer? roadRenderer;
    public Camera? cam;
    public Material? roadMaterial;
    public float visibilityDistance = 200f;
    /// <summary>Riding speed in H per second before the road's speed coefficient.</summary>
    public float speed = 20f;
    public Color emissionColor = new(0.19f, 0.31f, 1f, 1f);
    public Color pulseColor = new(1f, 0.18f, 0.82f, 1f);
    /// <summary>Length of one emission pulse along the road.</summary>
    public float pulseSpacing = 40f;

    [NonSerialized] public float hPosition;
    [NonSerialized] Config tuning = null!;

    protected override void Start()
    {
        GameController.LazyLoadConfig();
        tuning = GameController.config ?? new Config();
        if (roadRenderer == null) return;
        if (roadRenderer.initialTemplates.Count == 0 && roadRenderer.roadsTemplates.Count == 0)
        {
            var all = Resources.Load<AllRoadsRefAsset>("AllRoads");
            if (all != null)
                foreach (GameObject road in all.roads)
                    if (road && road.GetComponent<RoadBlock>() is { } block) roadRenderer.initialTemplates.Add(block);
        }
        roadRenderer.Setup(roadMaterial);
        roadRenderer.defaultEmissionColor = emissionColor;
        roadRenderer.Prewarm(visibilityDistance);
        roadRenderer.EnsureRoad(0f, visibilityDistance);
        Ride(0f);
    }

    protected override void Update()
    {
        if (roadRenderer == null) return;
        Ride(Time.deltaTime);
    }

    void Ride(float dt)
    {
        RoadRenderer road = roadRenderer!;
        road.EnsureRoad(hPosition, hPosition + visibilityDistance + 30f);
        if (road.roadInstances.Count == 0) return;
        road.GetRoad(hPosition, out Vector3 p, out Vector3 up, out _, out float coeff);
        road.GetRoad(hPosition + tuning.cameraFutureLookAt, out Vector3 q, out _, out _);
        PaintBands(road);
        if (cam)
        {
            Transform t = cam!.transform;
            t.position = p + up * tuning.cameraHeight;
            t.LookAt(q - new Vector3(0f, tuning.cameraFutureLookUpTranslate, 0f), up);
        }
        hPosition += speed * dt * GameController.CorrectMult(coeff, tuning.slopeSpeedCorrectionMult);
    }

    // Pulses travel along the road so the band mapping of every block is visible at a glance.
    void PaintBands(RoadRenderer road)
    {
        float phase = Time.time * speed * 0.5f;
        for (int b = 0; b < road.roadInstances.Count; b++)
        {
            RoadBlock block = road.roadInstances[b];
            Vector4[] band = block.emissionColors;
            for (int k = 0; k < band.Length; k++)
            {
                float h = block.instanceStartHPosition + block.length * k / band.Length;
                float wave = 0.5f + 0.5f * MathF.Cos((h - phase) * (2f * MathF.PI / pulseSpacing));
                Color c = Color.Lerp(emissionColor, pulseColor, wave * wave * wave);
                band[k] = new Vector4(c.r, c.g, c.b, c.a);
            }
            block.UpdateEmissionColors();
        }
    }
}
