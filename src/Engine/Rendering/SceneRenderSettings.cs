/*
 * Copies its fields into static state that all scenes share, so the component applied last decides
 * the whole look; this class puts nothing back when it is disabled.
 */
namespace Glowlane.Engine;

/// <summary>A scene's sky, fog, ambient light and glow: copied into <see cref="RenderSettings"/> when it enables.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    public Color ambientLight = new(0.2f, 0.2f, 0.25f, 1f);
    public Color skyColorTop = new(0f, 0f, 0f, 1f);
    public Color skyColorBottom = new(0.043f, 0.016f, 0.125f, 1f);
    /// <summary>
    /// Starts true while RenderSettings.fog starts false, so adding this component turns fog on
    /// unless it is cleared here.
    /// </summary>
    public bool fog = true;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.04f, 0.02f, 0.12f, 1f);
    public float fogDensity = 0.01f;
    public float fogStartDistance = 20f;
    public float fogEndDistance = 300f;
    public float glowIntensity = 1f;

    protected internal override void OnEnable() => Apply();

    /// <summary>
    /// Call again after changing a field while enabled; the edit alone does not reach
    /// RenderSettings.
    /// </summary>
    public void Apply()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.skyColorTop = skyColorTop;
        RenderSettings.skyColorBottom = skyColorBottom;
        RenderSettings.fog = fog;
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        // The player's glowStrength is left alone and scales this: 1 here with strength 0.5 gives
        // a glowAmount of 0.5.
        RenderSettings.glowIntensity = glowIntensity;
    }
}
