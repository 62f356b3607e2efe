using System.Collections;

/// <summary>
/// Keeps a short chain of road blocks around the rider: appends blocks from templates ahead, joins each to
/// the one before, gives it its H range, and drops blocks the rider has passed. Samples the chain by H.
/// </summary>
public sealed partial class RoadRenderer : Behaviour
{
    static readonly int emissionColorsId = Shader.PropertyToID("_EmissionColors");
    static readonly Vector4[] whiteBand = WhiteBand();

    /// <summary>The scene's shared road material; every block the renderer makes gets its own copy.</summary>
    public Material? material;
    public List<RoadBlock> initialTemplates = new();
    public List<RoadBlock> roadsTemplates = new();
    [NonSerialized] public List<RoadBlock> roadInstances = new();
    public Color defaultEmissionColor = Color.white;
    /// <summary>Where the picks after the level's own roads come from: the level's generator, so the road is part of the run.</summary>
    [NonSerialized] SeededRandom? picks;

    /// <summary>
    /// Starts the road of a level: its roads in order, then picks from the same set drawn from <paramref name="random"/>
    /// (the shared generator when none is given); places the first blocks.
    /// </summary>
    public void InstallLevel(List<RoadBlock> roads, Material? roadMaterial, Color emission, float visibilityDistance, SeededRandom? random = null)
    {
        picks = random;
        roadsTemplates.Clear();
        roadsTemplates.AddRange(roads);
        initialTemplates = new List<RoadBlock>(roads);
        Setup(roadMaterial);
        defaultEmissionColor = emission;
        Prewarm(visibilityDistance);
        EnsureRoad(0f, visibilityDistance);
    }

    /// <summary>Forgets every block under the renderer and in its pools and empties the chain.</summary>
    public void Setup(Material? roadMaterial)
    {
        material = roadMaterial;
        ClearPools();
        roadInstances.Clear();
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var block = t.GetChild(i).gameObject.GetComponent<RoadBlock>();
            if (block != null) roadInstances.Add(block);
        }
        for (int i = 0; i < roadInstances.Count; i++)
            if (roadInstances[i]) Destroy(roadInstances[i].gameObject);
        roadInstances.Clear();
    }

    /// <summary>Drops blocks that end before <paramref name="from"/> and appends blocks until the chain reaches past <paramref name="to"/>.</summary>
    public void EnsureRoad(float from, float to)
    {
        while (roadInstances.Count > 0 && roadInstances[0].instanceFinishHPosition < from)
        {
            RoadBlock passed = roadInstances[0];
            roadInstances.RemoveAt(0);
            Park(passed);
        }
        while (roadInstances.Count == 0 || to > roadInstances[^1].instanceFinishHPosition)
        {
            RoadBlock? previous = roadInstances.Count > 0 ? roadInstances[^1] : null;
            RoadBlock? template = NextTemplate();
            if (template == null) return;
            RoadBlock block = Place(template, previous);
            roadInstances.Add(block);
        }
    }

    RoadBlock? NextTemplate()
    {
        if (roadsTemplates.Count > 0)
        {
            RoadBlock first = roadsTemplates[0];
            roadsTemplates.RemoveAt(0);
            return first;
        }
        if (initialTemplates.Count == 0) return null;
        return initialTemplates[(picks ?? SeededRandom.shared).Range(0, initialTemplates.Count)];
    }

    RoadBlock Place(RoadBlock template, RoadBlock? previous)
    {
        RoadBlock block = Take(template);
        block.FillEmission(defaultEmissionColor);
        if (previous != null)
        {
            PlaceAfter(previous, block);
        }
        else
        {
            SetTransformFromLocalPoint(block.transform, block.centerPositions[0], Vector3.zero);
            block.instanceFinishHPosition = block.length;
        }
        return block;
    }

    /// <summary>Puts <paramref name="next"/>'s entry on <paramref name="previous"/>'s exit, headings matched in the horizontal plane.</summary>
    public static void PlaceAfter(RoadBlock previous, RoadBlock next)
    {
        Vector3 exit = previous.centerPositions.Count > 0 ? previous.centerPositions[^1] : Vector3.zero;
        Vector3 exitForward = previous.forwards.Count > 0 ? previous.forwards[^1] : Vector3.zero;
        RoadJoin.Place(previous.transform.localToWorldMatrix, exit, exitForward,
            next.centerPositions[0], next.forwards[0], out Vector3 position, out Quaternion rotation);
        next.transform.SetPositionAndRotation(position, rotation);
        next.instanceFinishHPosition = previous.instanceFinishHPosition + next.length;
    }

    /// <summary>Outside a level the shared material shows plain white emission; in a level this does nothing.</summary>
    protected override void Update()
    {
        if (!PreviewController.LevelPlaying) SetDefaultEmissionColors();
    }

    /// <summary>Sets "_EmissionColors" on the shared material to 64 entries of white.</summary>
    public void SetDefaultEmissionColors() => material?.SetVectorArray(emissionColorsId, whiteBand);

    static Vector4[] WhiteBand()
    {
        var band = new Vector4[RoadBlock.emissionColorArrayLength];
        Array.Fill(band, new Vector4(1f, 1f, 1f, 1f));
        return band;
    }

    /// <summary>Waits for the end of the frame, then destroys <paramref name="obj"/> at once.</summary>
    public IEnumerator QueueDestroy(EngineObject obj)
    {
        yield return new WaitForEndOfFrame();
        DestroyImmediate(obj);
    }

    /// <summary>The first placed block whose finish lies beyond <paramref name="h"/>, or null outside the chain.</summary>
    public RoadBlock? FindBlockForPosition(float h)
    {
        if (roadInstances.Count == 0 || h < roadInstances[0].instanceStartHPosition) return null;
        for (int i = 0; i < roadInstances.Count; i++)
            if (roadInstances[i].instanceFinishHPosition > h) return roadInstances[i];
        return null;
    }

    public bool HasRoad(float h) => FindBlockForPosition(h) != null;

    /// <summary>The block covering <paramref name="h"/> and the distance into it. <paramref name="h"/> must lie on the chain.</summary>
    public void GetRoadRef(float h, out RoadRef roadRef)
    {
        RoadBlock block = FindBlockForPosition(h)!;
        roadRef.block = block;
        roadRef.absolutePos = h - (block.instanceFinishHPosition - block.length);
        roadRef.relativePos = roadRef.absolutePos / block.length;
    }

    /// <summary>World centre point, up and forward at <paramref name="h"/>; directions carry the block's scale.</summary>
    public void GetRoad(float h, out Vector3 point, out Vector3 up, out Vector3 forward)
    {
        GetRoadRef(h, out RoadRef r);
        Sample(r, out point, out up, out forward);
    }

    /// <summary>The world sample at <paramref name="h"/> and the block's speed coefficient there.</summary>
    public void GetRoad(float h, out Vector3 point, out Vector3 up, out Vector3 forward, out float speedCoeff)
    {
        GetRoadRef(h, out RoadRef r);
        Sample(r, out point, out up, out forward);
        speedCoeff = r.SampleSpeedCoeff();
    }

    static void Sample(in RoadRef r, out Vector3 point, out Vector3 up, out Vector3 forward)
    {
        r.block.SampleLocal(r.absolutePos, out Vector3 p, out Vector3 u, out Vector3 f);
        Matrix4x4 m = r.block.transform.localToWorldMatrix;
        point = m.MultiplyPoint3x4(p);
        up = m.MultiplyVector(u);
        forward = m.MultiplyVector(f);
    }

    /// <summary>
    /// A point given in road space at <paramref name="h"/>: x along the side axis (built from the world
    /// forward axis, so it points right on a road heading +Z), y along the road's up, z along its forward.
    /// </summary>
    public Vector3 GetWorldPosFromRoadPos(float h, Vector3 roadPoint)
    {
        GetRoad(h, out Vector3 p, out Vector3 up, out Vector3 forward);
        Vector3 side = Vector3.Normalize(Vector3.Cross(up, Vector3.forward));
        return p + side * roadPoint.x + up * roadPoint.y + forward * roadPoint.z;
    }

    /// <summary>Moves <paramref name="t"/> so that its local point <paramref name="localPoint"/> lands on <paramref name="target"/>; rotation and scale stay.</summary>
    public static void SetTransformFromLocalPoint(Transform t, Vector3 localPoint, Vector3 target)
    {
        Vector3 w = t.localToWorldMatrix.MultiplyPoint3x4(localPoint);
        t.position = t.position + (target - w);
    }
}
