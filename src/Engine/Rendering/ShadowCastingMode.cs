namespace Glowlane.Engine;

/// <summary>Kept with renderers and instanced draws for authored content; this engine draws no shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
