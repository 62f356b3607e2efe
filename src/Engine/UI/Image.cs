namespace Glowlane.Engine.UI;

/// <summary>A rectangle of plain colour or of a texture (part of one with <see cref="uvRect"/>), optionally with a vertical gradient.</summary>
public sealed class Image : Graphic
{
    /// <summary>The texture to show; null draws plain colour.</summary>
    public Texture2D? sprite;
    /// <summary>Part of the texture, in 0..1 texture coordinates.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
    public ImageType type = ImageType.Simple;
    /// <summary>Share shown from the left with <see cref="ImageType.Filled"/>, 0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>Blend vertically from <see cref="Graphic.color"/> at the bottom to <see cref="gradientTop"/> at the top.</summary>
    public bool gradient;
    /// <summary>Colour of the top edge with <see cref="gradient"/>; its opacity is scaled by the image's own opacity.</summary>
    public Color gradientTop = Color.white;
    /// <summary>A material for custom drawing; null draws the plain UI way.</summary>
    public Material? material;

    /// <summary>The shown part of the texture, one unit per texel; nothing without a texture.</summary>
    public override Vector2 PreferredSize() =>
        sprite != null ? new Vector2(sprite.width * MathF.Abs(uvRect.width), sprite.height * MathF.Abs(uvRect.height)) : Vector2.zero;

    protected internal override void Populate(UiDrawList list, Rect screenRect, float groupAlpha, float pixelsPerUnit)
    {
        Rect uv = sprite != null ? uvRect : new Rect(0f, 0f, 1f, 1f);
        if (type == ImageType.Filled)
        {
            float f = Mathf.Clamp01(fillAmount);
            if (f <= 0f) return;
            screenRect.width *= f;
            uv.width *= f;
        }
        Color c = DrawColor(groupAlpha);
        Color top = default;
        if (gradient)
        {
            top = gradientTop * tint;
            top.a = Mathf.Clamp01(top.a * color.a * groupAlpha);
        }
        if (c.a <= 0f && top.a <= 0f) return;
        list.AddQuad(new UiQuad
        {
            rect = screenRect,
            color = c,
            texture = sprite,
            uv = uv,
            topColor = top,
            gradient = gradient,
        });
    }
}
