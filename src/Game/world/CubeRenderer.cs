/// <summary>
/// Turns a level's sections into cubes on the road ahead of the rider and draws them: one
/// <see cref="CubePack"/> per section, cubes planned lazily as the horizon moves, one instanced draw
/// per visible pack with per-cube colours from "_ColorInstance".
/// </summary>
public sealed class CubeRenderer : PreviewElement
{
    /// <summary>The instanced lit shader; it reads the per-instance colour array "_ColorInstance".</summary>
    public const string InstancedShaderName = "Glowlane/Lit";
    /// <summary><see cref="visiblePackStartIndex"/> when no pack is visible.</summary>
    public const int NoVisiblePack = 0xFFFFFF;
    /// <summary>A pack stays visible until its farthest cube is this far behind the rider.</summary>
    public const float BehindVisibility = 10f;

    public static readonly int colorVectorProperty = Shader.PropertyToID("_ColorInstance");
    /// <summary>Reserved for per-instance emission; nothing writes it.</summary>
    public static readonly int emissionColorVectorProperty = Shader.PropertyToID("_EmissionColorInstance");

    /// <summary>Its shared material and mesh are used; the template itself is never instantiated.</summary>
    public MeshRenderer? cubeTemplate;
    public ShadowCastingMode shadowMod = ShadowCastingMode.Off;
    public bool receiveShadows;
    /// <summary>The instanced cube shader; looked up by <see cref="InstancedShaderName"/> at setup when empty.</summary>
    public Shader? shader;

    [NonSerialized] public Material? matInstanced;
    [NonSerialized] public Mesh? mesh;
    /// <summary>Oldest first; only the first <see cref="currPackCount"/> entries are live, the rest are kept for reuse.</summary>
    [NonSerialized] public CubePack[] packs = [];
    [NonSerialized] public int currPackCount;
    [NonSerialized] public int visiblePackStartIndex = NoVisiblePack;
    [NonSerialized] public int visiblePackEndIndex = -1;
    /// <summary>The planning cursor: H up to which items have been planned.</summary>
    [NonSerialized] public float plannedCubes;
    /// <summary>Items of the section being planned; reused from section to section.</summary>
    [NonSerialized] public readonly SimpleList<CubeStep> plan = new();
    /// <summary>The next item of <see cref="plan"/> to place; a cube the road does not reach yet stays next.</summary>
    [NonSerialized] public int planIndex;
    /// <summary>A section is being planned (false between sections).</summary>
    [NonSerialized] public bool inSection;

    /// <summary>A <see cref="Setup"/> has gone through (it made the instanced material); packs may still be none.</summary>
    public bool isSetUp => matInstanced != null;

    /// <summary>Prepares the instanced material and the mesh and empties every pack. Without a template nothing changes.</summary>
    public void Setup()
    {
        if (cubeTemplate == null) return;
        Material? source = cubeTemplate.sharedMaterial;
        shader ??= Shader.Find(InstancedShaderName);
        matInstanced = source != null ? new Material(source) : new Material(shader);
        matInstanced.shader = shader;
        matInstanced.enableInstancing = true;
        mesh = cubeTemplate.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null) Debug.LogError($"Cube template '{cubeTemplate.gameObject.name}' has no mesh; cubes are not drawn");
        plan.Clear();
        planIndex = 0;
        inSection = false;
        plannedCubes = 0f;
        packs = [];
        currPackCount = 0;
        visiblePackStartIndex = NoVisiblePack;
        visiblePackEndIndex = -1;
    }

    /// <summary>
    /// Plans and places cubes up to <paramref name="currentHPosition"/> + <paramref name="distance"/>, taking
    /// sections from the front of <paramref name="sections"/> as they start (the list shrinks).
    /// </summary>
    public void UpdateCubeSpawning(float currentHPosition, float distance, RoadRenderer roadRenderer,
        List<SectionBase> sections, SeededRandom random)
    {
        GameController.LazyLoadConfig();
        Config cfg = GameController.config;
        float horizon = currentHPosition + distance;
        if (plannedCubes >= horizon) return;
        while (true)
        {
            if (!inSection)
            {
                if (sections.Count == 0) return;
                SectionBase section = sections[0];
                sections.RemoveAt(0);
                AddCubePack(section.maxCubes);
                plan.Clear();
                section.Plan(random, plan);
                planIndex = 0;
                inSection = true;
            }
            while (planIndex < plan.Count)
            {
                CubeStep item = plan[planIndex];
                if (item.isPause)
                {
                    plannedCubes += item.pause;
                    planIndex++;
                    continue;
                }
                // The road ends short of this cube: it stays next for a later frame rather than sample off the chain.
                if (!TryPlaceCube(item, roadRenderer, cfg)) return;
                planIndex++;
                if (plannedCubes > horizon) return;
            }
            inSection = false;
            plannedCubes += cfg.sectionPause;
            if (plannedCubes >= horizon) return;
        }
    }

    bool TryPlaceCube(in CubeStep cube, RoadRenderer roadRenderer, Config cfg)
    {
        float probe = plannedCubes + cube.zDelta;
        if (!roadRenderer.HasRoad(probe)) return false;
        roadRenderer.GetRoadRef(probe, out RoadRef r);
        // Fast stretches stretch the spacing; slow ones never squeeze it.
        float k = MathF.Max(1f, r.SampleSpeedCoeff());
        float h = plannedCubes + k * cube.zDelta;
        if (!roadRenderer.HasRoad(h)) return false;
        plannedCubes = h;
        PlaceCube(h, cube.x, roadRenderer, cfg, out Matrix4x4 matrix, out Vector3 position);
        packs[currPackCount - 1].PushCube(matrix, position, h);
        return true;
    }

    /// <summary>Where a cube at lateral value <paramref name="x"/> sits at <paramref name="h"/>: shifted to the rider's left by x·maxXShift, raised by cubeY.</summary>
    public static void PlaceCube(float h, float x, RoadRenderer roadRenderer, Config cfg, out Matrix4x4 matrix, out Vector3 position)
    {
        roadRenderer.GetRoad(h, out Vector3 p, out Vector3 up, out Vector3 forward);
        Vector3 side = Vector3.Normalize(Vector3.Cross(forward, up));
        position = p + side * (x * cfg.maxXShift) + up * cfg.cubeY;
        matrix = Matrix4x4.TRS(position, Quaternion.LookRotation(forward, up), Vector3.one);
    }

    /// <summary>
    /// Makes the pack entries a level of <paramref name="sections"/> can have live at once, at their sizes, so that
    /// starting a section later reuses one: a pack lives from the horizon <paramref name="vis"/> ahead until its last
    /// cube is <see cref="BehindVisibility"/> behind, and a section is at least its cube count times the interval long.
    /// </summary>
    public void ReservePacks(List<SectionBase> sections, float vis)
    {
        if (sections.Count == 0) return;
        Config cfg = GameController.config;
        int most = 0, shortest = int.MaxValue;
        for (int i = 0; i < sections.Count; i++)
        {
            most = Math.Max(most, sections[i].maxCubes);
            shortest = Math.Min(shortest, sections[i].maxCubes);
        }
        float shortestLength = MathF.Max(1f, shortest * cfg.baseCubeInterval);
        int live = Math.Min(sections.Count, (int)MathF.Ceiling((vis + BehindVisibility) / shortestLength) + 2);
        // Entries left by an earlier level grow to the size too: any of them may come into use.
        int entries = Math.Max(live, packs.Length);
        for (int i = 0; i < entries; i++) AddCubePack(most);
        // Emptied, the entries wait past the live range.
        currPackCount = 0;
    }

    /// <summary>Appends an empty pack of <paramref name="maxCubeCount"/> slots (at most one instanced draw's worth).</summary>
    public void AddCubePack(int maxCubeCount)
    {
        if (maxCubeCount < 0 || maxCubeCount > Graphics.MaxInstances)
            throw new ArgumentOutOfRangeException(nameof(maxCubeCount),
                $"a cube pack holds 0..{Graphics.MaxInstances} cubes (one instanced draw), not {maxCubeCount}");
        if (currPackCount == packs.Length) Array.Resize(ref packs, packs.Length + 1);
        packs[currPackCount].Reset(maxCubeCount);
        currPackCount++;
    }

    /// <summary>Drops pack 0; the later packs move down one. The dropped entry is kept past the live range for reuse.</summary>
    public void RemoveCubeFirstCubePack()
    {
        if (currPackCount == 0) return;
        CubePack dropped = packs[0];
        Array.Copy(packs, 1, packs, 0, currPackCount - 1);
        currPackCount--;
        // Parking the dropped entry there keeps every live entry the sole owner of its arrays.
        packs[currPackCount] = dropped;
    }

    /// <summary>
    /// The visible packs: from the first whose farthest cube is at most 10 behind <paramref name="currentHPosition"/>
    /// up to the last whose nearest cube lies before <paramref name="currentHPosition"/> + <paramref name="visibilityDistance"/>.
    /// </summary>
    public void UpdateVisibility(float currentHPosition, float visibilityDistance)
    {
        visiblePackStartIndex = NoVisiblePack;
        int i = 0;
        while (i < currPackCount && packs[i].hPosEnd < currentHPosition - BehindVisibility) i++;
        if (i < currPackCount) visiblePackStartIndex = i;
        visiblePackEndIndex = currPackCount - 1;
        float limit = currentHPosition + visibilityDistance;
        for (; i < currPackCount; i++)
        {
            if (packs[i].hPosStart < limit) continue;
            visiblePackEndIndex = i - 1;
            break;
        }
    }

    /// <summary>Uploads the colours of the visible packs to their property blocks.</summary>
    public void UpdateVisibleCubesProperties()
    {
        int end = Math.Min(visiblePackEndIndex, currPackCount - 1);
        for (int i = visiblePackStartIndex; i <= end; i++) packs[i].UpdateMaterialProperties();
    }

    /// <summary>One instanced draw per visible pack, for <paramref name="cam"/> only.</summary>
    public void Render(Camera cam)
    {
        if (packs.Length == 0 || mesh == null || matInstanced == null) return;
        int end = Math.Min(visiblePackEndIndex, currPackCount - 1);
        for (int i = visiblePackStartIndex; i <= end; i++) RenderCubePack(cam, ref packs[i]);
    }

    /// <summary>Records the visible packs into <paramref name="cb"/>, with <paramref name="overrideMaterial"/> when given.</summary>
    public void Render(CommandBuffer cb, Material? overrideMaterial)
    {
        if (packs.Length == 0 || mesh == null || matInstanced == null) return;
        Material material = overrideMaterial ?? matInstanced;
        int end = Math.Min(visiblePackEndIndex, currPackCount - 1);
        for (int i = visiblePackStartIndex; i <= end; i++)
        {
            ref CubePack p = ref packs[i];
            cb.DrawMeshInstanced(mesh, 0, material, 0, p.transform, p.currentCount, p.colorBlock);
        }
    }

    /// <summary>The pack's first <see cref="CubePack.currentCount"/> slots in one instanced draw on the cube layer.</summary>
    public void RenderCubePack(Camera cam, ref CubePack pack)
    {
        if (mesh == null || matInstanced == null) return;
        Graphics.DrawMeshInstanced(mesh, 0, matInstanced, pack.transform, pack.currentCount, pack.colorBlock,
            shadowMod, receiveShadows, GameController.CubeLayer, cam);
    }
}
