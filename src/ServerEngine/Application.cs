using EngineApplication = Glowlane.Engine.Application;

namespace ServerEngine;

/// <summary>Application folders and platform flags for code that does not name the engine.</summary>
public static class Application
{
    public static string dataPath => EngineApplication.dataPath;
    public static bool isEditor => EngineApplication.isEditor;
    public static bool isWindowsPlayer => EngineApplication.platform == Glowlane.Engine.RuntimePlatform.WindowsPlayer;

    /// <summary>The writable per-user folder.</summary>
    public static string persistentDataPath => EngineApplication.persistentDataPath;
}
