/// <summary>
/// Runs one level: created from the template "GameController" for each level and destroyed after it.
/// This file holds the process-wide values the road world and level generation share with the run
/// loop: the tuning slot, the render layers and the shader property ids of the break effects.
/// </summary>
public partial class GameController : ConnectableObject
{
    public const int CubeLayer = 8;
    public const int RoadLayer = 9;
    public const int DecorLayer = 10;

    /// <summary>"_BaseColor"; looked up again whenever a controller is created.</summary>
    public static int baseColorProperty = Shader.PropertyToID("_BaseColor");
    /// <summary>"_EmissionColor"; looked up again whenever a controller is created.</summary>
    public static int emissionColorProperty = Shader.PropertyToID("_EmissionColor");

    /// <summary>The tuning record in use; filled by the menu, or lazily by readers that may run first.</summary>
    public static Config config = null!;

    /// <summary>Fills <see cref="config"/> from the resources unless it is already set.</summary>
    public static void LazyLoadConfig()
    {
        if (config == null) config = Config.Load()!;
    }

    /// <summary>1 + (mult − 1) × correction: blends a factor toward 1.</summary>
    public static float CorrectMult(float mult, float correction) => 1f + (mult - 1f) * correction;
}
