namespace Glowlane.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Scene-wide look: ambient light, fog, the gradient sky and the glow (bloom) strength.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.2f, 0.2f, 0.25f, 1f);
    public static bool fog;
    public static FogMode fogMode = FogMode.Linear;
    public static Color fogColor = new(0.04f, 0.02f, 0.12f, 1f);
    public static float fogDensity = 0.01f;
    public static float fogStartDistance = 20f;
    public static float fogEndDistance = 300f;
    /// <summary>Sky colour at the top of the screen (cameras clearing to the skybox).</summary>
    public static Color skyColorTop = new(0f, 0f, 0f, 1f);
    /// <summary>Sky colour at the horizon (bottom of the screen).</summary>
    public static Color skyColorBottom = new(0.043f, 0.016f, 0.125f, 1f);
    /// <summary>Strength of the glow added around emissive pixels; 0 turns it off.</summary>
    public static float glowIntensity = 1f;
    /// <summary>
    /// The player's glow strength (0..1), multiplied into the scene's <see cref="glowIntensity"/>. Not touched by
    /// scene loads or <see cref="Reset"/>: it is the player's choice, not the scene's look.
    /// </summary>
    public static float glowStrength = 1f;

    /// <summary>The glow actually added: the scene's intensity times the player's strength.</summary>
    public static float glowAmount => glowIntensity * Math.Clamp(glowStrength, 0f, 1f);

    /// <summary>False when no glow would show: the backend then skips the glow pass altogether.</summary>
    public static bool glowPassOn => glowAmount > 0f;

    /// <summary>Back to the values above (tests, a new boot).</summary>
    public static void Reset()
    {
        ambientLight = new(0.2f, 0.2f, 0.25f, 1f);
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = new(0.04f, 0.02f, 0.12f, 1f);
        fogDensity = 0.01f;
        fogStartDistance = 20f;
        fogEndDistance = 300f;
        skyColorTop = new(0f, 0f, 0f, 1f);
        skyColorBottom = new(0.043f, 0.016f, 0.125f, 1f);
        glowIntensity = 1f;
    }
}
