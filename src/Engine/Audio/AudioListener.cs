namespace Glowlane.Engine;

/// <summary>
/// The ears of the scene (put one on the camera). Sounds are flat, not placed in space; they are
/// heard only while at least one listener is enabled. Without one voices still run, silently, and
/// the first sound started says so once in the log.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static int enabledCount;
    static int countGeneration = -1;

    /// <summary>Enabled listeners in loaded scenes.</summary>
    public static int count
    {
        get
        {
            Sync();
            return enabledCount;
        }
    }

    protected internal override void OnEnable()
    {
        Sync();
        enabledCount++;
    }

    protected internal override void OnDisable()
    {
        Sync();
        if (enabledCount > 0) enabledCount--;
    }

    // A runtime reset destroys every listener without telling the count.
    static void Sync()
    {
        if (countGeneration == EngineLoop.generation) return;
        countGeneration = EngineLoop.generation;
        enabledCount = 0;
    }
}
