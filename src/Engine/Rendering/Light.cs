namespace Glowlane.Engine;

/// <summary>Kinds of light; the backends light with the first enabled directional light.</summary>
public enum LightType
{
    Directional,
}

/// <summary>A light shining along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    static readonly List<Light> enabledLights = new(2);

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>The light the frame is lit with: the first enabled directional light, or null.</summary>
    public static Light? sun => enabledLights.Count > 0 ? enabledLights[0] : null;

    protected internal override void OnEnable() => enabledLights.Add(this);
    protected internal override void OnDisable() => enabledLights.Remove(this);
    protected internal override void OnDestroy() => enabledLights.Remove(this);
}
