/// <summary>
/// Shows a scene's decorations and the cube burst: rides with a <see cref="RoadViewer"/>, lines its road
/// with the decoration renderers and bursts a cube ahead of the camera every <see cref="burstInterval"/>
/// seconds, the cube waiting on the road until then.
/// </summary>
public sealed class DecorViewer : Behaviour
{
    public RoadViewer? roadViewer;
    public Camera? cam;
    public List<DecorationRenderer> decorations = new();
    /// <summary>The fracture template (a root with a <see cref="CubeFractureSpreader"/> and piece children).</summary>
    public GameObject? fracturedCube;
    /// <summary>The waiting cube is drawn with this template's mesh and material; none is drawn without it.</summary>
    public MeshRenderer? cubeTemplate;
    public float burstInterval = 1f;
    /// <summary>Seconds before the first burst.</summary>
    public float firstBurstDelay = 0.9f;
    /// <summary>How far ahead of the camera the cube bursts.</summary>
    public float burstAhead = 22f;
    /// <summary>Seconds the cube waits on the road before it bursts.</summary>
    public float cubeLead = 0.5f;
    /// <summary>Cube colours, taken in turn.</summary>
    public Color[] burstColors = [new(0.19f, 0.31f, 1f, 1f), new(1f, 0.18f, 0.82f, 1f)];

    [NonSerialized] public CubeFracturePool? pool;
    [NonSerialized] public int burstCount;
    [NonSerialized] float nextBurst;
    [NonSerialized] bool cubeWaiting;
    [NonSerialized] Matrix4x4 cubeMatrix;
    [NonSerialized] Vector3 cubePosition;
    [NonSerialized] Mesh? cubeMesh;
    [NonSerialized] Material? cubeMaterial;
    /// <summary>Tints the waiting cube in the colour it will burst in.</summary>
    [NonSerialized] MaterialPropertyBlock? cubeBlock;
    static readonly int baseColorId = Shader.PropertyToID("_BaseColor");
    static readonly int emissionColorId = Shader.PropertyToID("_EmissionColor");

    RoadRenderer? road => roadViewer != null ? roadViewer.roadRenderer : null;

    protected override void Start()
    {
        GameController.LazyLoadConfig();
        if (road != null)
            for (int i = 0; i < decorations.Count; i++) decorations[i].Setup(road);
        if (fracturedCube != null) pool = new CubeFracturePool(fracturedCube, CubeFracturePool.DefaultSize, transform);
        if (cubeTemplate != null)
        {
            cubeMesh = cubeTemplate.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
            cubeMaterial = cubeTemplate.sharedMaterial;
            cubeBlock = new MaterialPropertyBlock();
        }
        nextBurst = Time.time + firstBurstDelay;
        cubeWaiting = false;
    }

    protected override void Update()
    {
        RoadRenderer? r = road;
        if (r == null) return;
        float h = roadViewer!.hPosition;
        for (int i = 0; i < decorations.Count; i++) decorations[i].UpdateRoadPosition(h);
        float wait = nextBurst - Time.time;
        if (!cubeWaiting && wait <= cubeLead) PlaceCube(r, h, MathF.Max(0f, wait));
        if (wait <= 0f)
        {
            nextBurst += burstInterval;
            if (cubeWaiting && pool != null) pool.Burst(cubePosition, BurstColor());
            burstCount++;
            cubeWaiting = false;
        }
    }

    Color BurstColor() => burstColors.Length > 0 ? burstColors[burstCount % burstColors.Length] : Color.white;

    // The cube the next burst takes, where the camera will be about burstAhead short of it then.
    void PlaceCube(RoadRenderer r, float h, float wait)
    {
        r.GetRoad(h, out _, out _, out _, out float coeff);
        float at = h + burstAhead + roadViewer!.speed * coeff * wait;
        if (!r.HasRoad(at)) return;
        Config cfg = GameController.config ?? new Config();
        float x = 2f * SeededRandom.shared.NextFloat() - 1f;
        CubeRenderer.PlaceCube(at, x, r, cfg, out cubeMatrix, out cubePosition);
        if (cubeBlock != null)
        {
            Color c = BurstColor();
            cubeBlock.SetColor(baseColorId, c * 0.5f);
            cubeBlock.SetColor(emissionColorId, c * 0.8f);
        }
        cubeWaiting = true;
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < decorations.Count; i++) decorations[i].Render(cam);
        if (cubeWaiting && cubeMesh != null && cubeMaterial != null)
            Graphics.DrawMesh(cubeMesh, cubeMatrix, cubeMaterial, GameController.CubeLayer, cam, 0, cubeBlock);
    }
}
