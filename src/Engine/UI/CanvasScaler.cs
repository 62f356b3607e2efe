namespace Glowlane.Engine.UI;

/// <summary>
/// How many screen pixels a canvas unit is. A canvas without a scaler behaves as one with the
/// defaults: scale with the screen from a 540×960 reference, expanding so that the whole reference
/// rectangle always fits on the screen (the layout is never cut off, whatever the aspect).
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between matching the width (0) and the height (1), on a log scale.</summary>
        MatchWidthOrHeight,
        /// <summary>The reference rectangle fits inside the screen (smaller factor).</summary>
        Expand,
        /// <summary>The reference rectangle covers the screen (larger factor).</summary>
        Shrink,
    }

    public static readonly Vector2 DefaultReferenceResolution = new(540f, 960f);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = DefaultReferenceResolution;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight;
    /// <summary>Pixels per unit with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ScaleFactorFor(float screenWidth, float screenHeight) => uiScaleMode == ScaleMode.ConstantPixelSize
        ? (scaleFactor > 0f ? scaleFactor : 1f)
        : ComputeScaleFactor(screenWidth, screenHeight, referenceResolution, screenMatchMode, matchWidthOrHeight);

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.x <= 0f || reference.y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float sx = screenWidth / reference.x, sy = screenHeight / reference.y;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float log = Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), match);
                return MathF.Pow(2f, log);
        }
    }
}
