/// <summary>
/// Builds a frozen, representative slice of a level in its scene: road, cubes with part of the first line
/// already taken, decorations, a populated tracer field, optionally the wave, and the camera on the road,
/// so every visual setting of the scene can be judged at once. Nothing here runs by itself; a viewer or
/// tool calls <see cref="SetupPreviewParameters"/> and <see cref="Render"/>.
/// </summary>
public sealed class PreviewController : CustomRenderBase
{
    /// <summary>Tracer steps simulated before the picture, so the field is already full.</summary>
    public const int TracerWarmUpSteps = 300;
    /// <summary><see cref="VisualSceneSetup.wavePos"/> without the wave: far beyond its fade-out.</summary>
    public const float HiddenWavePos = 3000f;

    public VisualSceneSetup? setup;
    /// <summary>Road templates laid in this order from H = 0.</summary>
    public List<GameObject> previewRoads = new();
    public List<SectionBase> previewSections = new();
    public bool showWave;
    public int seed;
    /// <summary>Share of the first line shown as already taken, 0..1.</summary>
    public float consumeCubesPart;
    /// <summary>Length of road and cubes built ahead of H = 0.</summary>
    public float previewDistance = 200f;
    /// <summary>Wave position ahead of the camera position when <see cref="showWave"/>.</summary>
    public float relativeWaveDistance;
    public bool moveCamAlongRoad;
    /// <summary>H of the preview camera, tracers and decorations.</summary>
    public float camHPosition;
    /// <summary>Combo multiplier that sets the tracer rate.</summary>
    public int comboMult = 1;
    /// <summary>Where planning starts before the first section.</summary>
    public float cubePackDelay;
    public float tracerSpawnDelay;

    /// <summary>True while a level runs; the preview and its refreshes belong to the time outside a level.</summary>
    public static bool LevelPlaying => GameController.anyLevelPlaying;

    /// <summary>Rebuilds the whole picture from the settings.</summary>
    public override void SetupPreviewParameters()
    {
        VisualSceneSetup? s = setup;
        if (!IsAlive(s)) return;
        s!.InitCameraRender();
        float dt = Time.deltaTime;

        RoadRenderer? road = s.roadRenderer;
        if (road != null)
        {
            road.Setup(s.roadMaterial);
            road.roadsTemplates.Clear();
            for (int i = 0; i < previewRoads.Count; i++)
            {
                RoadBlock? block = previewRoads[i] != null ? previewRoads[i].GetComponent<RoadBlock>() : null;
                if (block != null) road.roadsTemplates.Add(block);
            }
            road.EnsureRoad(0f, previewDistance);
        }

        var random = new SeededRandom(seed);

        List<TracerRenderer> tracers = s.tracerRenderers;
        for (int i = 0; i < tracers.Count; i++)
        {
            TracerRenderer t = tracers[i];
            if (t == null) continue;
            t.Clear();
            for (int k = 0; k < TracerWarmUpSteps; k++)
            {
                t.SpawnSome(camHPosition, tracerSpawnDelay, dt);
                t.UpdateMovement(camHPosition, dt);
            }
        }

        CubeRenderer? cubes = s.cubeRenderer;
        if (cubes != null && road != null)
        {
            cubes.Setup();
            cubes.plannedCubes = cubePackDelay;
            cubes.UpdateCubeSpawning(0f, previewDistance, road, new List<SectionBase>(previewSections), random);
            cubes.UpdateVisibility(0f, previewDistance);
        }

        if (road != null)
        {
            List<DecorationRenderer> decorations = s.decorations;
            for (int i = 0; i < decorations.Count; i++)
            {
                if (decorations[i] == null) continue;
                decorations[i].Setup(road);
                decorations[i].UpdateRoadPosition(camHPosition);
            }
        }

        if (cubes != null && cubes.currPackCount > 0) TakeCubes(ref cubes.packs[0], consumeCubesPart);

        s.wavePos = showWave ? relativeWaveDistance : HiddenWavePos;
        if (moveCamAlongRoad && road != null) UpdateMovementAndCamera(camHPosition, road);
        s.UpdateLevelVisuals(0f, dt);
    }

    /// <summary>
    /// Removes the nearest <paramref name="part"/> of the pack's cubes (rounded half to even, at most the
    /// cubes placed) and counts them as hits.
    /// </summary>
    public static void TakeCubes(ref CubePack pack, float part)
    {
        int n = (int)Math.Round(Mathf.Clamp01(part) * pack.total, MidpointRounding.ToEven);
        // Only placed slots may go: a short road leaves the rest of the pack empty.
        n = Math.Min(n, pack.currentCount - pack.currentStart);
        for (int i = 0; i < n; i++)
        {
            pack.RemoveCube(pack.currentCount - 1);
            pack.hit++;
        }
    }

    /// <summary>Puts the scene camera on the road at <paramref name="h"/>, as the run loop does but without smoothing.</summary>
    public void UpdateMovementAndCamera(float h, RoadRenderer roadRenderer)
    {
        Camera? cam = setup != null ? setup.cam : null;
        if (!IsAlive(cam) || roadRenderer.roadInstances.Count == 0) return;
        GameController.LazyLoadConfig();
        Config cfg = GameController.config;
        roadRenderer.GetRoad(h, out Vector3 p, out Vector3 up, out _);
        roadRenderer.GetRoad(h + cfg.cameraFutureLookAt, out Vector3 q, out _, out _);
        Transform t = cam!.transform;
        t.position = p + up * cfg.cameraHeight;
        t.LookAt(q - new Vector3(0f, 1f, 0f) * cfg.cameraFutureLookUpTranslate, up);
    }

    /// <summary>One frame of the picture: tracers and colours move on, then decorations and cubes are drawn.</summary>
    public override void Render(Camera? camera)
    {
        VisualSceneSetup? s = setup;
        if (!IsAlive(s)) return;
        // Only a cube renderer that was never set up needs the picture built; a built one may hold no packs.
        if (s!.cubeRenderer != null && !s.cubeRenderer.isSetUp) SetupPreviewParameters();
        float dt = Time.deltaTime;
        List<TracerRenderer> tracers = s.tracerRenderers;
        for (int i = 0; i < tracers.Count; i++)
            if (tracers[i] != null) tracers[i].UpdateMovement(camHPosition, dt);
        s.UpdateLevelVisuals(0f, dt);
        s.UpdateTracers(camHPosition, comboMult, dt);
        s.Render();
    }
}
