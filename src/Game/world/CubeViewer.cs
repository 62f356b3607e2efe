/// <summary>
/// Rides a camera through a generated level's cubes so cube planning and drawing can be looked at:
/// streams the road, plans cubes up to the visibility distance as the run loop does, removes the cubes
/// the rider has passed and colours the rest by how close they are. Starts the level again when its
/// sections run out, so it rides forever.
/// </summary>
public sealed class CubeViewer : Behaviour
{
    public VisualSceneSetup? setup;
    /// <summary>Riding speed in H per second before the road's speed coefficient.</summary>
    public float speed = 20f;
    /// <summary>Cubes nearer than this glow along the highlight gradient; farther ones keep the base colour.</summary>
    public float highlightDistance = 40f;
    /// <summary>Gradient position of the nearest cube.</summary>
    public float highlightPeak = 0.6f;

    [NonSerialized] public float hPosition;
    [NonSerialized] public Level? level;
    [NonSerialized] Config tuning = null!;
    [NonSerialized] SeededRandom random = null!;
    [NonSerialized] readonly List<SectionBase> levelSections = new();

    protected override void Start()
    {
        GameController.LazyLoadConfig();
        tuning = GameController.config ?? new Config();
        if (setup == null || setup.roadRenderer == null || setup.cubeRenderer == null) return;
        level = MainMenu.MakeRandomLevel(setup);
        levelSections.AddRange(level.levels);
        random = new SeededRandom(level.seed);

        RoadRenderer road = setup.roadRenderer;
        road.InstallLevel(level.roads, setup.roadMaterial, setup.baseColor, setup.visibilityDistance);

        setup.cubeRenderer.Setup();
        // As a level start does: the pack entries the level can have live at once, made now rather than mid-ride.
        setup.cubeRenderer.ReservePacks(levelSections, setup.visibilityDistance);
        setup.cubeRenderer.plannedCubes += tuning.sectionPause + 30f;
    }

    protected override void Update()
    {
        if (setup == null || setup.roadRenderer == null || setup.cubeRenderer == null || level == null) return;
        Ride(Time.deltaTime);
    }

    void Ride(float dt)
    {
        VisualSceneSetup s = setup!;
        RoadRenderer road = s.roadRenderer!;
        CubeRenderer cubes = s.cubeRenderer!;
        float vis = s.visibilityDistance;
        road.EnsureRoad(hPosition, hPosition + vis + 30f);
        if (road.roadInstances.Count == 0) return;
        if (level!.levels.Count == 0 && !cubes.inSection) level.levels.AddRange(levelSections);
        cubes.UpdateCubeSpawning(hPosition, vis, road, level.levels, random);

        road.GetRoad(hPosition, out Vector3 p, out Vector3 up, out _, out float coeff);
        hPosition += speed * dt * GameController.CorrectMult(coeff, tuning.slopeSpeedCorrectionMult);
        PlaceCamera(road, p, up);

        RemovePassedCubes(cubes);
        cubes.UpdateVisibility(hPosition, vis);
        PaintCubes(cubes, s.cubeHighlightGradient);
        for (int b = 0; b < road.roadInstances.Count; b++) road.roadInstances[b].UpdateEmissionColors();
        cubes.UpdateVisibleCubesProperties();
        if (s.cam) cubes.Render(s.cam!);
    }

    void PlaceCamera(RoadRenderer road, Vector3 p, Vector3 up)
    {
        Camera? cam = setup!.cam;
        if (!cam) return;
        road.GetRoad(hPosition + tuning.cameraFutureLookAt, out Vector3 q, out _, out _);
        Transform t = cam!.transform;
        t.position = p + up * tuning.cameraHeight;
        t.LookAt(q - new Vector3(0f, tuning.cameraFutureLookUpTranslate, 0f), up);
    }

    // Nearest placed cubes first, as collection takes them; a pack emptied this way is dropped like a finished line.
    void RemovePassedCubes(CubeRenderer cubes)
    {
        float missLine = hPosition + tuning.cubeMissedFromCurrentPos;
        while (cubes.currPackCount > 0)
        {
            ref CubePack pack = ref cubes.packs[0];
            while (pack.currentCount > pack.currentStart && pack.hPos[pack.currentCount - 1] < missLine)
            {
                pack.hit++;
                pack.RemoveCube(pack.currentCount - 1);
            }
            if (pack.currentCount > 0) return;
            cubes.RemoveCubeFirstCubePack();
        }
    }

    void PaintCubes(CubeRenderer cubes, Gradient gradient)
    {
        Color baseColor = gradient.Evaluate(0f);
        int end = Math.Min(cubes.visiblePackEndIndex, cubes.currPackCount - 1);
        for (int i = cubes.visiblePackStartIndex; i <= end; i++)
        {
            ref CubePack pack = ref cubes.packs[i];
            pack.SetConstantColors(baseColor);
            for (int k = pack.currentCount - 1; k >= pack.currentStart; k--)
            {
                float near = 1f - (pack.hPos[k] - hPosition) / highlightDistance;
                if (near <= 0f) break;
                Color c = gradient.Evaluate(Mathf.Clamp01(near) * highlightPeak);
                pack.color[k] = new Vector4(c.r, c.g, c.b, c.a);
            }
        }
    }
}
