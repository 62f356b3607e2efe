/// <summary>
/// A road block: the centre line of one stretch of road in its local space, and, on a placed instance,
/// its H range, emission band and private road material. Placed blocks share their template's centre line
/// and speed curves: nothing changes them after loading.
/// </summary>
public sealed class RoadBlock : Behaviour
{
    /// <summary>Entries of the emission band spread along the block.</summary>
    public const int emissionColorArrayLength = 64;

    /// <summary>Speed coefficient keyed by distance into the block (length units).</summary>
    [SharedOnInstantiate] public AnimationCurve customSpeedCoeff = AnimationCurve.Constant(0f, 1f, 1f);
    /// <summary>Centre points from the entry (point 0) to the exit.</summary>
    [SharedOnInstantiate] public List<Vector3> centerPositions = new();
    [SharedOnInstantiate] public List<Vector3> ups = new();
    [SharedOnInstantiate] public List<Vector3> forwards = new();
    /// <summary>Entry i: distance along the centre line from point 0 to point i + 1.</summary>
    [SharedOnInstantiate] public List<float> pieceLengthes = new();
    public float length;
    /// <summary>Strongly curved: level generation keeps two such blocks apart.</summary>
    public bool curly;
    /// <summary>Decorations may skip this block (bridges, tunnels).</summary>
    public bool doNotDecor;
    public bool useCustomTilt;
    [SharedOnInstantiate] public AnimationCurve customTilt = new();
    public int lineCapacity;
    public List<SectionBase> forbiddenSections = new();

    /// <summary>The template a placed block was copied from; its pool.</summary>
    [NonSerialized] public RoadBlock? template;
    /// <summary>Renderers of the block and its active children, collected when the instance is made.</summary>
    [NonSerialized] public Renderer[]? renderers;
    /// <summary>The block's private copy of the road material.</summary>
    [NonSerialized] public Material? roadMatInstance;
    [NonSerialized] public float instanceFinishHPosition;
    [NonSerialized] public Vector4[] emissionColors = new Vector4[emissionColorArrayLength];

    static readonly int emissionColorsId = Shader.PropertyToID("_EmissionColors");

    /// <summary>Slots whose material name starts with this take the road material.</summary>
    public const string RoadSlotPrefix = "Road";
    /// <summary>Length units over which the road texture repeats once (times its authored scale).</summary>
    public const float TextureRepeatLength = 150f;

    public float avgPieceLength => length / pieceLengthes.Count;
    public float instanceStartHPosition => instanceFinishHPosition - length;

    /// <summary>Piece index holding distance <paramref name="d"/> into the block.</summary>
    public int StartIndex(float d) => RoadSampling.StartIndex(pieceLengthes, avgPieceLength, d);

    /// <summary>Local centre point, up and forward at distance <paramref name="d"/> into the block.</summary>
    public void SampleLocal(float d, out Vector3 point, out Vector3 up, out Vector3 forward)
    {
        int i = StartIndex(d);
        RoadSampling.SamplePiece(centerPositions, ups, forwards, pieceLengthes, i, d, out point, out up, out forward);
    }

    protected override void Awake() => CollectRenderers();

    void CollectRenderers() => renderers ??= gameObject.GetComponentsInChildren<Renderer>(false);

    /// <summary>
    /// Puts one private copy of <paramref name="shared"/> into every slot whose material name starts with
    /// "Road"; each replaced slot stretches the copy's texture along the block by length / 150.
    /// </summary>
    public void SetupRoadMaterial(Material shared)
    {
        CollectRenderers();
        var copy = new Material(shared);
        foreach (Renderer r in renderers!)
        {
            Material?[] slots = r.sharedMaterials;
            bool replaced = false;
            for (int i = 0; i < slots.Length; i++)
            {
                Material? m = slots[i];
                if (m == null || !m.name.StartsWith(RoadSlotPrefix, StringComparison.Ordinal)) continue;
                slots[i] = copy;
                replaced = true;
                roadMatInstance = copy;
                Vector2 scale = copy.mainTextureScale;
                copy.mainTextureScale = new Vector2(scale.x, scale.y * (length / TextureRepeatLength));
            }
            if (replaced) r.sharedMaterials = slots;
        }
    }

    /// <summary>Uploads the emission band to the block's road material as "_EmissionColors".</summary>
    public void UpdateEmissionColors()
    {
        if (roadMatInstance == null)
        {
            CollectRenderers();
            if (renderers!.Length == 0 || !renderers[0]) return;
            roadMatInstance = renderers[0].sharedMaterial;
            if (roadMatInstance == null) return;
        }
        roadMatInstance.SetVectorArray(emissionColorsId, emissionColors);
    }

    /// <summary>Sets every entry of the emission band to <paramref name="color"/>.</summary>
    public void FillEmission(Color color)
    {
        var v = new Vector4(color.r, color.g, color.b, color.a);
        for (int i = 0; i < emissionColors.Length; i++) emissionColors[i] = v;
    }
}
