public static partial class EngineExtensions
{
    /// <summary>Horizontal field of view (degrees) of a camera with vertical field <paramref name="v"/> and the given aspect.</summary>
    public static float HorizontalFovFromVerticalFov(float v, float aspect) =>
        2f * MathF.Atan(MathF.Tan(v * Mathf.Deg2Rad / 2f) * aspect) * Mathf.Rad2Deg;

    /// <summary>Vertical field of view (degrees) of a camera with horizontal field <paramref name="h"/> and the given aspect.</summary>
    public static float VerticalFovFromHorizontalFov(float h, float aspect) =>
        2f * MathF.Atan(MathF.Tan(h * Mathf.Deg2Rad / 2f) / aspect) * Mathf.Rad2Deg;

    /// <summary>The angle (degrees) whose tangent is <paramref name="zoom"/> times that of <paramref name="angle"/> (the full angle, not halved).</summary>
    public static float ZoomFov(float angle, float zoom) =>
        MathF.Atan(MathF.Tan(angle * Mathf.Deg2Rad) * zoom) * Mathf.Rad2Deg;
}
