/// <summary>
/// A playable scene's configuration: its road and section candidates, the renderers and effect templates
/// the run loop drives, and the colours of the colour projection.
/// </summary>
public partial class VisualSceneSetup : Behaviour
{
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
    public GameObject? cubeTakenEffect;
    public GameObject? lastCubeTakenEffect;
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
    public Color missedStreakColor;
    public bool updateCubeColor;
    public bool useWave;
    public bool updateRoadEmissionColors;
    public GameObject? previewNode;
    /// <summary>Run-time: where the wave starts, as a distance ahead of the rider.</summary>
    [NonSerialized] public float wavePos = 300f;

    /// <summary>The scene's base colour for roads and cubes.</summary>
    public Color baseColor => cubeHighlightGradient.Evaluate(0f);
}
