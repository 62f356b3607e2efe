/// <summary>
/// The tuning record: every gameplay number in one authored asset, "config" among the built-in
/// resources. Read through <see cref="GameController.config"/>; nothing writes to it at run time.
/// </summary>
public sealed class Config : DataAsset
{
    public float cameraHeight = 5f;
    public float cameraFutureLookAt = 15f;
    public float cameraFutureLookUpTranslate = -5f;
    public int cameraFuturePFilterFrames = 5;
    public float cameraTiltCoeff = 1.2f;
    public float touchCubeBuffer = 10f;
    public float touchUltimateBorder = 3f;
    public float cubeMissedFromCurrentPos = -1f;
    public float touchPermission = 0.1f;
    public int scorePerCube = 1;
    public int maxComboMultiplier = 5;
    public int[] comboMultiplierRequirements = [20, 30, 50, 100];
    public float comboRequirementsScaling = 1f;
    public int[] missBufferComboReqs = [20, 50];
    public float invulFutureIfMultiplierLost = 5f;
    public float[] roadSpeedMults = [1.0f, 1.4f, 1.8f, 2.1f, 2.5f];
    public float roadSpeedComboMultCorrection = 1f;
    public float slopeSpeedCorrectionMult = 1f;
    public int slopeSpeedSmoothFrames = 20;
    public float roadSpeedBase = 10f;
    public float baseCubeInterval = 1f;
    public int baseCubeCountPerSection = 100;
    public float sectionPause = 10f;
    public int sectionCount = 20;
    public float cubeY = 0.5f;
    public float maxXShift = 1f;
    public float tapCubesFloatingZPhaseMult = 1f;
    public float tapCubesFloatingSpeed = 1f;
    public float tapCubesFloatingAmp = 0.5f;
    public float roadTextureMapVLength = 30f;
    public Color defaultRoadEmissionColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float roadEmissionColorDecay = 20f;
    public int cubeTailCount = 5;
    public float speedSimulationG = 1f;
    public float speedSimulationMinimum = 0.1f;
    public float speedSimulationTStep = 0.01f;
    public float airResistanceCoeff = 0.1f;
    public List<int> scoreLimits = null!;
    /// <summary>The pieces of curved lines and runs of sticks are multiplied by this (a level's line shapes).</summary>
    public float sectionPieceScale = 1f;
    /// <summary>How each scene's levels grow harder (<see cref="LevelPlan"/>); an unnamed plan serves scenes without one.</summary>
    public List<LevelPlan> levelPlans = new();
    /// <summary>Star limits of levels 2 and on, as shares of the level's perfect score (level 1 keeps <see cref="scoreLimits"/>).</summary>
    public float[] starShares = [0.35f, 0.65f, 0.85f];
    /// <summary>The scenes the daily run is drawn from: built-in ones, so every player has the day's scene.</summary>
    public string[] dailyScenes = ["City", "Dunes", "Glacier"];
    /// <summary>The daily run's level number is drawn from this range (first, last; capped at the scene's level count).</summary>
    public int[] dailyLevels = [2, 5];

    /// <summary>For a level's own tuning: the authored record it was derived from; null for the authored one.</summary>
    [NonSerialized] public Config? derivedFrom;

    /// <summary>The authored record: this one, or the one this level tuning was derived from.</summary>
    public Config authored => derivedFrom ?? this;

    /// <summary>The shared record "config" from the built-in resources, or null when it is missing.</summary>
    public static Config? Load() => Resources.Load<Config>("config");

    /// <summary>Collected cubes needed to leave <paramref name="multiplier"/> for the next step.</summary>
    public int ComboRequirement(int multiplier) =>
        (int)(comboRequirementsScaling * comboMultiplierRequirements[multiplier - 1]);
}
