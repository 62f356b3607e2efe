/// <summary>
/// Lines the road with copies of one decoration mesh: every <see cref="interval"/> of H one copy on the
/// centre line, or a pair on both sides, oriented along the road with a random jitter; all live copies
/// are one instanced draw.
/// </summary>
public sealed class DecorationRenderer : PreviewElement
{
    /// <summary>The target position count uses at least this interval, so a tiny one cannot flood a frame.</summary>
    public const float MinTargetInterval = 0.2f;

    public static readonly int colorInstanceProperty = Shader.PropertyToID("_ColorInstance");

    /// <summary>Its mesh, shared material and local scale are used. Without it nothing is drawn.</summary>
    public MeshRenderer? decorationTemplate;
    public float interval = 1f;
    /// <summary>How far ahead of the rider decorations are placed.</summary>
    public float forwardDistance = 5f;
    /// <summary>How far behind the rider copies remain; it only sizes the buffer.</summary>
    public float backDistance = 5f;
    /// <summary>Lateral offset of each copy of a pair.</summary>
    public float sideSpread = 5f;
    public float randomForward;
    public float randomSide;
    public float randomUp;
    /// <summary>Offset along the road's up.</summary>
    public float yShift;
    /// <summary>Ignore the road's tilt and slope: copies stand on the world up, facing the flattened heading.</summary>
    public bool horizontalMode;
    /// <summary>Skip positions on blocks marked <see cref="RoadBlock.doNotDecor"/>.</summary>
    public bool ignoreCurly = true;
    /// <summary>A pair, one copy on each side, instead of one copy on the centre line.</summary>
    public bool doubSide;
    /// <summary>0 keeps the identity rotation, 1 takes the road's full orientation.</summary>
    public float takeRoadRotation = 1f;
    /// <summary>
    /// Instance colours ("_ColorInstance"), taken in turn per position (both copies of a pair share one).
    /// Empty: the draw has no per-instance data and the copies show the material's own colours.
    /// </summary>
    public Color[] instanceColors = [];
    public float roadRotationSmoothness;
    public float roadRotationForDecoration;
    public float previewRoadRenderRelativePositionStart = 1f;

    [NonSerialized] public RoadRenderer? road;
    [NonSerialized] public Vector3 scale = Vector3.one;
    [NonSerialized] public Mesh? mesh;
    [NonSerialized] public Material? mat;
    /// <summary>Number of the last position handled; position k lies at H = k × <see cref="interval"/>.</summary>
    [NonSerialized] public int currSpawnNumber;
    [NonSerialized] public DecorationInstanceRing? instances;
    /// <summary>Carries <see cref="DecorationInstanceRing.colors"/> to the draw when <see cref="instanceColors"/> is set.</summary>
    [NonSerialized] public MaterialPropertyBlock? colorBlock;
    [NonSerialized] bool colorsDirty;

    /// <summary>Binds the road and empties the buffer, sized for forward + back distance so it never grows.</summary>
    public void Setup(RoadRenderer roadRenderer)
    {
        road = roadRenderer;
        int n = interval > 0f ? (int)MathF.Floor((forwardDistance + backDistance) / interval) : 0;
        long wanted = doubSide ? 2L * n : n;
        // One instanced draw holds at most MaxInstances; pairs need an even count.
        int limit = doubSide ? Graphics.MaxInstances - 1 : Graphics.MaxInstances;
        int capacity = (int)Math.Clamp(wanted, 0L, limit);
        if (wanted > limit)
            Debug.LogWarning($"Decoration '{gameObject.name}' wants {wanted} copies; keeping {limit} (one instanced draw)");
        instances = new DecorationInstanceRing(capacity);
        currSpawnNumber = 0;
        colorsDirty = false;
        colorBlock = null;
        if (decorationTemplate == null)
        {
            mesh = null;
            mat = null;
            return;
        }
        mesh = decorationTemplate.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
        mat = decorationTemplate.sharedMaterial;
        scale = decorationTemplate.transform.localScale;
        if (instanceColors.Length > 0 && capacity > 0) colorBlock = new MaterialPropertyBlock();
    }

    /// <summary>Places the positions that have come within <see cref="forwardDistance"/> ahead of <paramref name="hPosition"/>.</summary>
    public void UpdateRoadPosition(float hPosition)
    {
        if (road == null || instances == null) return;
        int target = (int)MathF.Ceiling((forwardDistance + hPosition) / MathF.Max(MinTargetInterval, interval));
        // Counting up to the target (not until equal) keeps a rider who moved back from looping forever.
        while (currSpawnNumber < target)
        {
            currSpawnNumber++;
            float h = interval * currSpawnNumber;
            RoadBlock? block = road.FindBlockForPosition(h);
            // The road does not reach h yet: this position stays empty; later ones come in later frames.
            if (block == null) return;
            if (block.doNotDecor && ignoreCurly) continue;
            Place(h);
        }
    }

    void Place(float h)
    {
        DecorationInstanceRing ring = instances!;
        road!.GetRoad(h, out Vector3 p, out Vector3 u, out Vector3 f);
        if (horizontalMode)
        {
            u = Vector3.up;
            f = new Vector3(f.x, 0f, f.z).normalized;
        }
        Vector3 side = Vector3.Cross(u, f).normalized;
        Quaternion rotation = Quaternion.Lerp(Quaternion.identity, Quaternion.LookRotation(f, u), takeRoadRotation);
        Vector4 color = instanceColors.Length > 0 ? (Vector4)instanceColors[currSpawnNumber % instanceColors.Length] : Vector4.one;
        if (doubSide)
        {
            Vector3 first = p + side * sideSpread + u * yShift + Jitter(f, side, u);
            Vector3 second = p - side * sideSpread + u * yShift + Jitter(f, side, u);
            ring.Push(Matrix4x4.TRS(first, rotation, scale), color);
            ring.Push(Matrix4x4.TRS(second, rotation, scale), color);
        }
        else
        {
            ring.Push(Matrix4x4.TRS(p + u * yShift + Jitter(f, side, u), rotation, scale), color);
        }
        colorsDirty = true;
    }

    Vector3 Jitter(Vector3 forward, Vector3 side, Vector3 up)
    {
        SeededRandom random = SeededRandom.shared;
        float r1 = (float)(2.0 * random.NextDouble() - 1.0);
        float r2 = (float)(2.0 * random.NextDouble() - 1.0);
        float r3 = (float)(2.0 * random.NextDouble() - 1.0);
        return forward * (r1 * randomForward) + side * (r2 * randomSide) + up * (r3 * randomUp);
    }

    bool ReadyToDraw()
    {
        if (decorationTemplate == null || mesh == null || mat == null || instances == null || instances.Count == 0) return false;
        scale = decorationTemplate.transform.localScale;
        if (colorBlock != null && colorsDirty)
        {
            colorBlock.SetVectorArray(colorInstanceProperty, instances.colors);
            colorsDirty = false;
        }
        return true;
    }

    /// <summary>One instanced draw of the live copies for <paramref name="camera"/>, on <see cref="GameController.DecorLayer"/>.</summary>
    public void Render(Camera? camera)
    {
        if (!ReadyToDraw()) return;
        Graphics.DrawMeshInstanced(mesh!, 0, mat!, instances!.storage, instances.Count, colorBlock,
            ShadowCastingMode.Off, false, GameController.DecorLayer, camera);
    }

    /// <summary>Records the same draw (shader pass 0) into <paramref name="commandBuffer"/>.</summary>
    public void Render(CommandBuffer commandBuffer)
    {
        if (!ReadyToDraw()) return;
        commandBuffer.DrawMeshInstanced(mesh!, 0, mat!, 0, instances!.storage, instances.Count, colorBlock);
    }
}
