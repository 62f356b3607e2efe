/// <summary>
/// A playable scene's configuration: its road and section candidates, the renderers and effect templates
/// the run loop drives, and the colours of the colour projection.
/// </summary>
public partial class VisualSceneSetup : PreviewElement
{
    /// <summary>The scene's pipeline feature, installed when the setup is created; empty keeps the one in place.</summary>
    public InstanceRenderFeature? rendererSetup;
    /// <summary>The scene camera; decorations and cubes are drawn for it.</summary>
    public Camera? cam;
    /// <summary>Shared road material handed to the road renderer at level start.</summary>
    public Material? roadMaterial;
    /// <summary>Road candidates for level generation; generation may fill and filter this list in place.</summary>
    public List<GameObject> roads = new();
    public List<GameObject> excludeRoads = new();
    public List<SectionBase> sections = new();
    /// <summary>The scene's cube renderer; the run loop sets it up and drives it.</summary>
    public CubeRenderer? cubeRenderer;
    public RoadRenderer? roadRenderer;
    /// <summary>The scene's heads-up display, shown while a level plays.</summary>
    public InGameUI? inGameUI;
    /// <summary>The scene's end-of-level screen.</summary>
    public FinishScreen? FinishScreen;
    /// <summary>Particle burst where a cube is taken, tinted by the cube's colour; empty: <see cref="DefaultCubeTakenEffect"/>.</summary>
    public GameObject? cubeTakenEffect;
    /// <summary>Burst at the far end of a line taken whole; empty: <see cref="DefaultLineCompleteEffect"/>.</summary>
    public GameObject? lastCubeTakenEffect;
    /// <summary>Break-apart template (a <see cref="CubeFractureSpreader"/> root); empty: <see cref="DefaultFracturedCube"/>.</summary>
    public GameObject? fracturedCube;
    public Vector3 cubeRotation = Vector3.one;
    public bool changeColor;
    public bool changeEmissionColor = true;
    public float emissionColorHdrMult = 1f;
    public float colorMult = 1f;
    /// <summary>Distance ahead of the rider that is built, planned and drawn.</summary>
    public float visibilityDistance = 200f;
    /// <summary>Progress colours; position 0 is the scene's base colour.</summary>
    public Gradient cubeHighlightGradient = new();
    public float roadHighlightGradientFadeDistance = 10f;
    public float waveSpeed = 10f;
    public float waveLength;
    public float waveDecayLength = 20f;
    public float waveFullDecayDistance = 60f;
    public Gradient waveGradient = new();
    /// <summary>A missed line's cubes (and its road unless <see cref="missedRoadColor"/> is set).</summary>
    public Color missedStreakColor;
    /// <summary>The road under a missed line; unset (alpha 0) it is <see cref="missedStreakColor"/>.</summary>
    public Color missedRoadColor;
    /// <summary>How far the base and highlight colours of the cubes are mixed toward white (0..1), so they stand out of the road band beneath.</summary>
    public float cubeWhiten;
    /// <summary>Brightness factor of those cube colours (above 1 they glow harder than the road).</summary>
    public float cubeGlow = 1f;
    public bool updateCubeColor;
    public bool useWave;
    public bool updateRoadEmissionColors;
    public GameObject? previewNode;
    /// <summary>The scene's music loop, played from the level's start (and behind the menu when this is the backdrop).</summary>
    public AudioClip? music;
    /// <summary>Run-time: where the wave starts, as a distance ahead of the rider.</summary>
    [NonSerialized] public float wavePos = 300f;

    /// <summary>Installs the scene's pipeline feature in place of any other and hides the HUD until a level starts.</summary>
    protected override void Awake()
    {
        if (rendererSetup != null)
        {
            List<IRenderPass> passes = RenderPipeline.afterOpaque;
            for (int i = passes.Count - 1; i >= 0; i--)
                if (passes[i] is InstanceRenderFeature other && other != rendererSetup) passes.RemoveAt(i);
            rendererSetup.Create();
        }
        inGameUI.SetActiveSafe(false);
    }

    /// <summary>The scene's base colour for roads and cubes.</summary>
    public Color baseColor => cubeHighlightGradient.Evaluate(0f);

    /// <summary>The road colour of a missed line.</summary>
    public Color missedRoad => missedRoadColor.a > 0f ? missedRoadColor : missedStreakColor;

    // Built-in effects for a scene that leaves an effect field empty: every scene gives hit feedback.
    public const string DefaultCubeTakenEffect = "Effects/CubeTaken";
    public const string DefaultLineCompleteEffect = "Effects/LineComplete";
    public const string DefaultFracturedCube = "Effects/FracturedCube";

    /// <summary>The cube-taken burst the level uses: the scene's own or the default.</summary>
    public GameObject? cubeTakenEffectOrDefault => OrDefault(cubeTakenEffect, DefaultCubeTakenEffect);
    /// <summary>The line-complete burst the level uses: the scene's own or the default.</summary>
    public GameObject? lineCompleteEffectOrDefault => OrDefault(lastCubeTakenEffect, DefaultLineCompleteEffect);
    /// <summary>The break-apart template the level uses: the scene's own or the default.</summary>
    public GameObject? fracturedCubeOrDefault => OrDefault(fracturedCube, DefaultFracturedCube);

    static GameObject? OrDefault(GameObject? own, string path)
    {
        if (own) return own;
        GameObject? fallback = Resources.Load<GameObject>(path);
        if (fallback == null) Debug.LogError($"The default effect \"{path}\" is missing; taken cubes show no burst");
        return fallback;
    }
}
