using EngineDebug = Glowlane.Engine.Debug;

namespace ServerEngine;

/// <summary>Logging for code that does not name the engine.</summary>
public static class Debug
{
    public static void Log(object? message) => EngineDebug.Log(message);
    public static void LogError(object? message) => EngineDebug.LogError(message);

    /// <summary>Deliberately does nothing: shared code asserts for documentation only.</summary>
    public static void Assert(bool condition, string message) { }

    /// <summary>True in a development build.</summary>
    public static bool isDebugBuild => EngineDebug.isDebugBuild;
}
