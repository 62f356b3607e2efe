using Glowlane.Engine.UI;

/// <summary>
/// The run loop: level start, the fixed-step simulation, movement and the camera, and the frame that shows it.
/// The simulation advances in steps of <see cref="SimStep"/> whatever the frame rate: a frame runs the steps that
/// reach its game time (none at times at a high frame rate, several at a low one), each reading one input
/// (<see cref="StepInput"/>), then draws the rider and camera where they are at the frame's time, between the last two steps. So the same level and the
/// same step inputs give the same run at any frame rate, which is what replays rely on.
/// </summary>
public partial class GameController
{
    const int RoadPicksSalt = 0x5EED0AD;

    /// <summary>Simulation steps per second of game time.</summary>
    public const int StepsPerSecond = 60;
    /// <summary>Game time one simulation step covers.</summary>
    public const float SimStep = 1f / StepsPerSecond;
    /// <summary>Leeway when comparing game time with whole steps: frame times in single precision do not add up exactly.</summary>
    const double StepTolerance = 1e-6;

    /// <summary>Size of the two break-effect cycles.</summary>
    public const int EffectPoolSize = 5;
    /// <summary>Line-complete bursts kept per level: lines end far apart, two never overlap for long.</summary>
    public const int LineEffectPoolSize = 2;

    [NonSerialized] public CubeRenderer? cubeRenderer;
    [NonSerialized] public RoadRenderer? roadRenderer;
    /// <summary>Break-apart effects, reused in turn.</summary>
    [NonSerialized] public CubeFracturePool? fracturedCubes;
    /// <summary>Particle bursts for taken cubes, reused in turn.</summary>
    [NonSerialized] public ParticleBurstPool? cunsumeParticleEffects;
    /// <summary>Bursts for lines taken whole, reused in turn.</summary>
    [NonSerialized] public ParticleBurstPool? lineCompleteEffects;
    [NonSerialized] public Camera? cam;
    /// <summary>The rider's H position after the last simulation step.</summary>
    [NonSerialized] public float currentHPosition;
    /// <summary>The rider's H position before the last simulation step (the frame draws between the two).</summary>
    [NonSerialized] float previousHPosition;
    /// <summary>Game time not yet simulated: after a frame, from minus one step to zero (the last step reaches a little past the frame's time).</summary>
    [NonSerialized] double unsimulatedTime;
    /// <summary>Steps run since the level started.</summary>
    [NonSerialized] public int stepCount;
    [NonSerialized] public SeededRandom random = null!;
    [NonSerialized] public bool playing;
    /// <summary>Set when the finish screen has closed; the menu polls it.</summary>
    [NonSerialized] public bool finished;
    [NonSerialized] public Level? currentLevel;
    /// <summary>Cubes the level is made of, counted at its start (its sections leave <see cref="Level.levels"/> as they start).</summary>
    [NonSerialized] public int levelCubes;
    [NonSerialized] public VisualSceneSetup? levelConfig;
    [NonSerialized] public GaussianSmoothedVector3 easiedCamPos = null!;
    [NonSerialized] public GaussianSmoothedVector3 easiedFuturePoint = null!;
    [NonSerialized] public GaussianSmoothedVector3 easiedUp = null!;
    [NonSerialized] public GaussianSmoothedFloat easiedTilt = null!;
    [NonSerialized] public GaussianSmoothedFloat slopeSpeedBuff = null!;
    [NonSerialized] public List<DecorationRenderer> decorations = new();
    /// <summary>Current speed in H per second, eased toward the target of the multiplier and ultimate mode.</summary>
    [NonSerialized] public EasedFloatCell speed = null!;
    /// <summary>The UI event system switched off for the level; switched on again at the finish.</summary>
    [NonSerialized] EventSystem? pausedEventSystem;

    /// <summary>The scene's HUD.</summary>
    public InGameUI? inGameUI => levelConfig != null ? levelConfig.inGameUI : null;

    /// <summary>The controller made last in this runtime, so that "is a level playing" needs no search of the scene.</summary>
    static GameController? newest;
    static int newestGeneration = -1;

    /// <summary>True while the newest controller plays a level.</summary>
    public static bool anyLevelPlaying =>
        newestGeneration == EngineLoop.generation && IsAlive(newest) && newest!.playing;

    protected override void Awake()
    {
        newest = this;
        newestGeneration = EngineLoop.generation;
        LazyLoadConfig();
        Time.targetFrameRate = 60;
        cam = Camera.main;
        baseColorProperty = Shader.PropertyToID("_BaseColor");
        emissionColorProperty = Shader.PropertyToID("_EmissionColor");
        InitScores();
        Config cfg = config;
        easiedFuturePoint = new GaussianSmoothedVector3(cfg.cameraFuturePFilterFrames);
        easiedCamPos = new GaussianSmoothedVector3(cfg.cameraFuturePFilterFrames);
        easiedUp = new GaussianSmoothedVector3(10);
        easiedTilt = new GaussianSmoothedFloat(cfg.cameraFuturePFilterFrames);
        slopeSpeedBuff = new GaussianSmoothedFloat(cfg.slopeSpeedSmoothFrames);
    }

    /// <summary>Starts <paramref name="level"/> in the scene configured by <paramref name="scene"/> and runs one frame of it.</summary>
    public void StartLevel(Level level, VisualSceneSetup scene)
    {
        // The level's own tuning is the one in use while it runs; the authored record comes back when it is destroyed.
        if (level.tuning != null) config = level.tuning;
        scene.InitCameraRender();
        levelConfig = scene;
        scene.FinishScreen.SetActiveSafe(false);
        scene.inGameUI.SetActiveSafe(true);
        random = new SeededRandom(level.seed);
        currentLevel = level;
        levelCubes = CubeCount(level);
        // The score label's texts, made here rather than one per collected cube.
        NumberText.Prepare(MaxScore(level));
        scene.inGameUI?.PrepareTexts(config.scorePerCube, config.maxComboMultiplier);
        // The vibrator is made on first use: here, not in the frame of the level's first pulse.
        _ = Vibration.hasVibrator;

        RoadRenderer road = scene.roadRenderer
            ?? throw new InvalidOperationException($"scene setup '{scene.gameObject.name}' has no road renderer");
        roadRenderer = road;
        // The road beyond the level's own picks draws from the level's seed, apart from the cubes' draws.
        road.InstallLevel(level.roads, scene.roadMaterial, scene.baseColor, scene.visibilityDistance, new SeededRandom(level.seed ^ RoadPicksSalt));
        scene.wavePos = 300f;

        pausedEventSystem = EventSystem.current;
        if (pausedEventSystem != null) pausedEventSystem.enabled = false;

        // A scene that leaves an effect empty gets the built-in one rather than silent hits.
        GameObject? fracture = scene.fracturedCubeOrDefault;
        if (fracture != null) fracturedCubes = new CubeFracturePool(fracture, EffectPoolSize);
        GameObject? taken = scene.cubeTakenEffectOrDefault;
        if (taken != null) cunsumeParticleEffects = new ParticleBurstPool(taken, EffectPoolSize, tinted: true);
        GameObject? lineDone = scene.lineCompleteEffectOrDefault;
        if (lineDone != null) lineCompleteEffects = new ParticleBurstPool(lineDone, LineEffectPoolSize, tinted: false);

        // The tracers of the slowest ride among the multipliers, made now rather than mid-level.
        for (int m = 1; m <= config.maxComboMultiplier; m++) scene.PrewarmTracers(TargetSpeed(config, m, false), m);

        decorations = scene.decorations;
        for (int i = 0; i < decorations.Count; i++) decorations[i].Setup(road);

        playing = true;
        cubeRenderer = scene.cubeRenderer
            ?? throw new InvalidOperationException($"scene setup '{scene.gameObject.name}' has no cube renderer");
        cubeRenderer.Setup();
        cubeRenderer.ReservePacks(level.levels, vis: scene.visibilityDistance);
        cubeRenderer.plannedCubes += config.sectionPause + 30f;
        hadFocus = Input.focused;
        BeginInput(level);
        if (playbackRefusal != null)
        {
            Abandon(restart: false);
            return;
        }
        unsimulatedTime = 0;
        Step();
        ShowFrame(Time.deltaTime, 1f);
    }

    /// <summary>The most a level can score: every cube taken at the top multiplier.</summary>
    public static int MaxScore(Level level) =>
        (int)Math.Min((long)CubeCount(level) * config.scorePerCube * config.maxComboMultiplier, 1 << 20);

    /// <summary>The cubes of the sections still in <paramref name="level"/>: all of its cubes before it starts.</summary>
    public static int CubeCount(Level level)
    {
        long cubes = 0;
        for (int i = 0; i < level.levels.Count; i++) cubes += level.levels[i].maxCubes;
        return (int)Math.Min(cubes, int.MaxValue);
    }

    protected override void Update()
    {
        if (levelConfig == null) return;
        // A paused frame only draws: the level's state stays as it was.
        if (UpdatePause())
        {
            levelConfig.Render();
            return;
        }
        LatchLiveTouch();
        unsimulatedTime += Time.deltaTime;
        while (unsimulatedTime > StepTolerance)
        {
            unsimulatedTime -= SimStep;
            Step();
        }
        // The frame's time lies between the last two steps; at the step rate exactly on the last.
        ShowFrame(Time.deltaTime, Mathf.Clamp01(1f + (float)(unsimulatedTime / SimStep)));
    }

    /// <summary>One simulation step, in the fixed order the road, cubes and scoring rely on; reads one input while playing.</summary>
    void Step()
    {
        stepCount++;
        speed.Tick(SimStep, SimStep);
        bool reading = playing;
        StepInput input = reading ? NextInput() : default;
        RoadRenderer road = roadRenderer!;
        float vis = levelConfig!.visibilityDistance;
        float h = currentHPosition;
        road.EnsureRoad(h, h + vis + 30f);
        if (playing) cubeRenderer!.UpdateCubeSpawning(h, vis, road, currentLevel!.levels, random);
        if (road.roadInstances.Count == 0 || !road.roadInstances[0]) return;
        UpdateMovementAndCamera(SimStep);
        if (!reading || !playing) return;
        // The drawing pass sets the visible lines too, for the frame's time; collection works from the step's.
        cubeRenderer!.UpdateVisibility(currentHPosition, vis);
        UpdateTouchCubeCollect(input);
    }

    /// <summary>
    /// Draws the level as it stands a share <paramref name="between"/> of the way from the step before the last to the
    /// last (the frame's own time): the camera and the road-side visuals follow the rider between the two, so a frame rate above the step
    /// rate moves smoothly. Nothing here changes the run.
    /// </summary>
    void ShowFrame(float dt, float between)
    {
        RoadRenderer road = roadRenderer!;
        VisualSceneSetup scene = levelConfig!;
        if (road.roadInstances.Count == 0 || !road.roadInstances[0]) return;
        float h = Mathf.LerpUnclamped(previousHPosition, currentHPosition, between);
        if (cam)
        {
            Transform t = cam!.transform;
            t.position = Vector3.LerpUnclamped(previousCamera.position, stepCamera.position, between);
            t.rotation = Quaternion.Slerp(previousCamera.rotation, stepCamera.rotation, between);
        }
        UpdateDecor(h);
        scene.UpdateLevelVisuals(h, dt);
        if (!playing) scene.FillRoadsWithDefaultColor();
        UpdateVibration();
        scene.UpdateTracers(h, comboMultiplier.Value, dt);
        scene.Render();
    }

    /// <summary>Moves the rider at the eased speed, corrected by the road's smoothed speed coefficient, and floats the camera after it.</summary>
    public void UpdateMovementAndCamera(float dt)
    {
        RoadRenderer road = roadRenderer!;
        Config cfg = config;
        float h = currentHPosition;
        road.GetRoad(h, out Vector3 p, out Vector3 up, out _, out float coeff);
        road.GetRoad(h + cfg.cameraFutureLookAt, out Vector3 q, out _, out _);
        float a = slopeSpeedBuff.Push(coeff);
        previousHPosition = h;
        currentHPosition = h + speed.Value * dt * CorrectMult(a, cfg.slopeSpeedCorrectionMult);

        previousCamera = stepCamera;
        if (!cam) return;
        Vector3 camPos = easiedCamPos.Push(p + up * cfg.cameraHeight);
        // World up, not road up: the look-at point lifts the same way on slopes.
        Vector3 look = easiedFuturePoint.Push(q - new Vector3(0f, cfg.cameraFutureLookUpTranslate, 0f));
        Vector3 upHint = easiedUp.Push(up);
        // Reduced motion: on the road's own line, without floating after it.
        Vector3 position = reducedMotion ? p + up * cfg.cameraHeight : camPos;
        Vector3 dir = look - position;
        Quaternion rotation = dir.sqrMagnitude > 0f ? Quaternion.LookRotation(dir, upHint) : stepCamera.rotation;
        SetStepCamera(position, rotation, stepCount == 1);
    }

    public void UpdateDecor() => UpdateDecor(currentHPosition);

    void UpdateDecor(float h)
    {
        for (int i = 0; i < decorations.Count; i++) decorations[i].UpdateRoadPosition(h);
    }
}
