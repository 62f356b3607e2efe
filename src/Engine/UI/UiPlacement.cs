namespace Glowlane.Engine.UI;

/// <summary>
/// Where a rectangle transform sits on the screen: its local rectangle (relative to its pivot, in
/// canvas units) and the mapping of local points to screen pixels (origin bottom-left).
/// </summary>
public readonly struct UiPlacement
{
    /// <summary>Screen position of the local origin (the pivot), in pixels.</summary>
    public readonly Vector2 origin;
    /// <summary>Pixels per local unit on each axis (canvas scale × every local scale on the way down).</summary>
    public readonly Vector2 scale;
    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public readonly Rect rect;

    public UiPlacement(Vector2 origin, Vector2 scale, Rect rect)
    {
        this.origin = origin;
        this.scale = scale;
        this.rect = rect;
    }

    public Vector2 ToScreen(Vector2 local) => new(origin.x + scale.x * local.x, origin.y + scale.y * local.y);

    /// <summary>The rectangle in screen pixels; a negative scale mirrors it but the size stays positive.</summary>
    public Rect screenRect
    {
        get
        {
            float x = origin.x + scale.x * rect.x, w = scale.x * rect.width;
            float y = origin.y + scale.y * rect.y, h = scale.y * rect.height;
            if (w < 0f) { x += w; w = -w; }
            if (h < 0f) { y += h; h = -h; }
            return new Rect(x, y, w, h);
        }
    }

    /// <summary>The whole screen in pixels, one unit per pixel.</summary>
    public static UiPlacement FullScreen => new(Vector2.zero, Vector2.one, new Rect(0f, 0f, Screen.width, Screen.height));
}
