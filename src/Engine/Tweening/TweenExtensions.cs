using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tweening;

/// <summary>Tweens of UI opacity and transform scale, started on their target, by game time.</summary>
public static class TweenExtensions
{
    /// <summary>Tweens the group's opacity from its value at the start to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this CanvasGroup group, float endValue, float duration) =>
        Fade(TweenKind.FadeGroup, group, endValue, duration);

    /// <summary>Tweens the graphic's colour opacity (r, g, b kept) to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this Graphic graphic, float endValue, float duration) =>
        Fade(TweenKind.FadeGraphic, graphic, endValue, duration);

    static Tween Fade(TweenKind kind, EngineObject target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenState s = TweenRunner.Start(kind, target, duration);
        s.toValue = endValue;
        return new Tween(s);
    }

    /// <summary>Tweens the local scale to <paramref name="endValue"/>.</summary>
    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenState s = TweenRunner.Start(TweenKind.Scale, transform, duration);
        s.toVector = endValue;
        return new Tween(s);
    }

    /// <summary>Tweens the local scale to (<paramref name="endValue"/>, <paramref name="endValue"/>, <paramref name="endValue"/>).</summary>
    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        DOScale(transform, new Vector3(endValue, endValue, endValue), duration);

    /// <summary>
    /// Pushes the local scale by <paramref name="punch"/> and springs back, swinging <paramref name="vibrato"/> times;
    /// <paramref name="elasticity"/> (0 to 1) is how far the swings go past the original. Ends at the original scale.
    /// </summary>
    public static Tween DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenState s = TweenRunner.Start(TweenKind.PunchScale, transform, duration);
        s.toVector = punch;
        s.vibrato = vibrato;
        s.elasticity = elasticity;
        return new Tween(s);
    }

    /// <summary>Kills every tween of this object (the exact object: a transform's tweens are not its image's); returns how many.</summary>
    public static int DOKill(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);
}
