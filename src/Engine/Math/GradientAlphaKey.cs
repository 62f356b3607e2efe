namespace Glowlane.Engine;

/// <summary>An opacity at a time in [0, 1] of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey : IGradientKey
{
    public float alpha;
    public float time;

    readonly float IGradientKey.keyTime => time;

    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}
