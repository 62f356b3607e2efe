namespace Glowlane.Engine.UI;

/// <summary>
/// A screen-space overlay: everything under it is laid out in canvas units over the whole screen
/// and drawn after the 3D image. Canvases draw in ascending <see cref="sortingOrder"/> (ties in the
/// order they were enabled). A canvas under another canvas is part of that one; disabling it hides
/// its part.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;

    internal int registration;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>No canvas above it in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float scaleFactor
    {
        get
        {
            CanvasScaler? scaler = gameObject.GetComponent<CanvasScaler>();
            return scaler != null
                ? scaler.ScaleFactorFor(Screen.width, Screen.height)
                : CanvasScaler.ComputeScaleFactor(Screen.width, Screen.height, CanvasScaler.DefaultReferenceResolution, CanvasScaler.ScreenMatchMode.Expand, 0f);
        }
    }

    /// <summary>The whole screen in canvas units, origin at the bottom-left corner.</summary>
    public UiPlacement RootPlacement()
    {
        float f = scaleFactor;
        return new UiPlacement(Vector2.zero, new Vector2(f, f), new Rect(0f, 0f, Screen.width / f, Screen.height / f));
    }

    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);

    protected internal override void OnEnable() => UiSystem.Register(this);
    protected internal override void OnDisable() => UiSystem.Unregister(this);
}
