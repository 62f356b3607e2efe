/// <summary>
/// Placed blocks come from a pool per template: a passed block is parked, not destroyed, and placed again later.
/// Copying a template costs far more than a frame may spend on the side, and its garbage would pile up all level.
/// </summary>
public sealed partial class RoadRenderer
{
    /// <summary>How far past the visibility distance the run loop keeps the road ahead.</summary>
    public const float AheadMargin = 30f;

    [NonSerialized] readonly Dictionary<RoadBlock, Stack<RoadBlock>> pools = new(ReferenceEqualityComparer.Instance);
    /// <summary>An inactive root the parked blocks wait under, so the renderer's children are the chain alone.</summary>
    [NonSerialized] GameObject? poolRoot;

    /// <summary>Parked blocks of <paramref name="template"/>.</summary>
    public int PooledCount(RoadBlock template) => pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>
    /// Fills the pools of the renderer's templates with as many blocks as a chain reaching
    /// <paramref name="visibilityDistance"/> + <see cref="AheadMargin"/> ahead can hold of each, so that
    /// streaming later copies nothing. Level start is the place for it.
    /// </summary>
    public void Prewarm(float visibilityDistance)
    {
        float span = visibilityDistance + AheadMargin;
        var made = new List<RoadBlock>();
        PrewarmAll(roadsTemplates, span, made);
        PrewarmAll(initialTemplates, span, made);
        // Parked only now: the chain's lists (the renderer's children, roadInstances) grow once here to the most they can hold.
        roadInstances.EnsureCapacity(made.Count);
        for (int i = 0; i < made.Count; i++) Park(made[i]);
    }

    void PrewarmAll(List<RoadBlock> templates, float span, List<RoadBlock> made)
    {
        for (int i = 0; i < templates.Count; i++)
        {
            RoadBlock t = templates[i];
            if (t == null || t.length <= 0f) continue;
            // Blocks stay until the rider passes their end and are added until one reaches past the span.
            int most = (int)MathF.Ceiling(span / t.length) + 2;
            int have = PooledCount(t);
            for (int k = 0; k < made.Count; k++) if (made[k].template == t) have++;
            for (; have < most; have++) made.Add(Create(t));
        }
    }

    Stack<RoadBlock> PoolOf(RoadBlock template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new Stack<RoadBlock>();
        return pool;
    }

    /// <summary>A parked block of <paramref name="template"/> back under the renderer at the template's pose, or a new copy.</summary>
    RoadBlock Take(RoadBlock template)
    {
        if (!pools.TryGetValue(template, out var pool) || !pool.TryPop(out RoadBlock? block) || !block)
            return Create(template);
        Transform t = block.transform;
        t.SetParent(transform, false);
        Transform source = template.transform;
        t.SetPositionAndRotation(source.position, source.rotation);
        return block;
    }

    RoadBlock Create(RoadBlock template)
    {
        RoadMesh.EnsureMesh(template);
        GameObject go = Instantiate(template.gameObject, transform, true);
        RoadBlock block = go.GetComponent<RoadBlock>()!;
        block.template = template;
        go.layer = GameController.RoadLayer;
        if (material != null) block.SetupRoadMaterial(material);
        // The first upload sizes the copy's band buffer: here, not in the frame that places the block.
        if (block.roadMatInstance != null)
        {
            block.FillEmission(defaultEmissionColor);
            block.UpdateEmissionColors();
        }
        if (!go.activeSelf) go.SetActive(true);
        return block;
    }

    /// <summary>Takes <paramref name="block"/> off the road into its template's pool (destroys it when it has none).</summary>
    void Park(RoadBlock block)
    {
        if (!block) return;
        if (block.template == null)
        {
            Destroy(block.gameObject);
            return;
        }
        if (poolRoot == null)
        {
            poolRoot = new GameObject(gameObject.name + " pool");
            poolRoot.SetActive(false);
        }
        block.transform.SetParent(poolRoot.transform, false);
        PoolOf(block.template).Push(block);
    }

    /// <summary>Destroys every parked block.</summary>
    void ClearPools()
    {
        if (poolRoot != null) Destroy(poolRoot);
        poolRoot = null;
        pools.Clear();
    }

    protected override void OnDestroy() => ClearPools();
}
