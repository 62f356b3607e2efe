public static partial class EngineExtensions
{
    /// <summary>t³.</summary>
    public static float EaseIn(float t) => t * t * t;

    /// <summary>t · (2 − t).</summary>
    public static float EaseOut(float t) => t * (2f - t);

    /// <summary>An overshooting spring: 0 at 0, settling on 1.</summary>
    public static float EaseElasticOut(float t) =>
        1f + MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f);

    /// <summary>
    /// Eases the blend weight, not the endpoints: from 10 to 20 at t = 0.5 the weight is 0.125,
    /// giving 11.25.
    /// </summary>
    public static float EaseIn(float from, float to, float t) => Mathf.Lerp(from, to, EaseIn(t));

    /// <summary>
    /// Covers most of the distance early: from 10 to 20 at t = 0.5 the weight is 0.75, giving 17.5.
    /// </summary>
    public static float EaseOut(float from, float to, float t) => Mathf.Lerp(from, to, EaseOut(t));

    /// <summary>
    /// Ten raised to p; negative p gives fractions, so −2 gives about 0.01.
    /// </summary>
    public static float TenPower(float p) => MathF.Pow(10f, p);
}
