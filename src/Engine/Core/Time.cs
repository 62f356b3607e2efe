namespace Glowlane.Engine;

/// <summary>Frame timing. Game time follows <see cref="timeScale"/>; unscaled time does not.</summary>
public static class Time
{
    /// <summary>Seconds of game time since the previous frame (frame time × time scale).</summary>
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time since the runtime started.</summary>
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static double timeAsDouble { get; private set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static int frameCount { get; private set; }
    /// <summary>Multiplies game time; 0 pauses game-time waits and routines.</summary>
    public static float timeScale { get; set; } = 1f;
    /// <summary>Frames per second the frame driver aims for; −1 means as fast as possible (or vsync).</summary>
    public static int targetFrameRate { get; set; } = 60;
    /// <summary>A single frame never advances game time by more than this (a stall does not teleport the rider).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Called by the frame driver once at the start of every frame.</summary>
    internal static void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0f) unscaledDt = 0f;
        if (unscaledDt > maximumDeltaTime) unscaledDt = maximumDeltaTime;
        unscaledDeltaTime = unscaledDt;
        unscaledTime += unscaledDt;
        deltaTime = unscaledDt * timeScale;
        time += deltaTime;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        timeAsDouble = 0;
        frameCount = 0;
        timeScale = 1f;
        targetFrameRate = 60;
    }
}
