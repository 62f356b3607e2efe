namespace Glowlane.Engine.UI;

/// <summary>
/// Something a canvas draws: it has a colour and can catch the pointer. Subclasses add their
/// quads or texts to the draw list when the canvas lays out.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Catches the pointer (even when fully transparent); off lets presses through to what lies below.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied into the drawn colour by buttons (pressed tint) without touching <see cref="color"/>.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Opacity of <see cref="color"/>; what fades change.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>The colour to draw with: own colour × tint, opacity × the canvas groups' opacity.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        Color c = color * tint;
        c.a = Mathf.Clamp01(c.a * groupAlpha);
        return c;
    }

    /// <summary>The size this graphic would like in a layout, in canvas units (nothing by default).</summary>
    public virtual Vector2 PreferredSize() => Vector2.zero;

    /// <summary>Adds what this graphic draws, placed at <paramref name="screenRect"/> (pixels); <paramref name="pixelsPerUnit"/> scales sizes such as fonts.</summary>
    protected internal abstract void Populate(UiDrawList list, Rect screenRect, float groupAlpha, float pixelsPerUnit);

    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);
}
