namespace Glowlane.Engine;

/// <summary>A colour at a time in [0, 1] of a <see cref="Gradient"/>; its alpha is ignored.</summary>
public struct GradientColorKey : IGradientKey
{
    public Color color;
    public float time;

    readonly float IGradientKey.keyTime => time;

    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}
