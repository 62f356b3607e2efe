using Glowlane.Engine.Tweening;
using Glowlane.Engine.UI;

public static partial class EngineExtensions
{
    /// <summary>
    /// Fades the group in from 0 to <paramref name="baseAlfa"/> (activating it first) or out to 0 (deactivating it
    /// at the end), after <paramref name="delay"/> seconds. Any running tween of the group stops first.
    /// </summary>
    public static Tween SetVisibility(this CanvasGroup group, bool visible, float fadeDuration, float delay = 0f, float baseAlfa = 1f)
    {
        group.DOKill();
        if (visible)
        {
            group.SetActiveSafe(true);
            group.alpha = 0f;
            return group.DOFade(baseAlfa, fadeDuration).SetDelay(delay);
        }
        GameObject go = group.gameObject;
        return group.DOFade(0f, fadeDuration).SetDelay(delay).OnComplete(() => go.SetActiveSafe(false));
    }

    /// <summary>
    /// Fades the image in from transparent to <paramref name="baseAlfa"/> (activating it first) or out to 0
    /// (deactivating it at the end). Any running tween of the image stops first.
    /// </summary>
    public static Tween SetVisibility(this Image image, bool visible, float fadeDuration, float baseAlfa = 1f)
    {
        image.DOKill();
        if (visible)
        {
            image.SetActiveSafe(true);
            image.alpha = 0f;
            return image.DOFade(baseAlfa, fadeDuration);
        }
        GameObject go = image.gameObject;
        return image.DOFade(0f, fadeDuration).OnComplete(() => go.SetActiveSafe(false));
    }

    /// <summary>
    /// Shows the image while <paramref name="cell"/> is true: at once with duration 0, otherwise the current value
    /// applies at once and later changes fade. Fades in return to the image's opacity at the time of this call.
    /// </summary>
    public static IDisposable SetVisible(this Image image, ICell<bool> cell, float fadeDuration)
    {
        if (fadeDuration <= 0f) return image.SetActive(cell);
        image.SetActiveSafe(cell.Value);
        return cell.ListenUpdates(new ImageFade(image, fadeDuration, image.alpha),
            static (f, v) => f.image.SetVisibility(v, f.duration, f.baseAlpha));
    }

    /// <summary>
    /// Shows the group while <paramref name="cell"/> is true: at once with duration 0, otherwise the current value
    /// applies at once and later changes fade between 0 and <paramref name="targetOpacity"/>.
    /// </summary>
    public static IDisposable SetVisible(this CanvasGroup group, ICell<bool> cell, float fadeDuration, float targetOpacity = 1f)
    {
        if (fadeDuration <= 0f) return group.gameObject.SetActive(cell);
        group.SetActiveSafe(cell.Value);
        return cell.ListenUpdates(new GroupFade(group, fadeDuration, targetOpacity),
            static (f, v) => f.group.SetVisibility(v, f.duration, 0f, f.opacity));
    }

    sealed record ImageFade(Image image, float duration, float baseAlpha);

    sealed record GroupFade(CanvasGroup group, float duration, float opacity);

    /// <summary>A short scale punch of <paramref name="power"/> times the current x scale, springing back once.</summary>
    public static Tween Boink(this Transform transform, float power, float time)
    {
        float p = transform.localScale.x * power;
        return transform.DOPunchScale(new Vector3(p, p, p), time, vibrato: 1, elasticity: 1f);
    }

    public static Color WithAlpha(this Color color, float alpha)
    {
        color.a = alpha;
        return color;
    }

    /// <summary>Replaces the graphic's opacity (r, g, b kept).</summary>
    public static void SetTransparency(this Graphic graphic, float alpha) => graphic.alpha = alpha;
}
