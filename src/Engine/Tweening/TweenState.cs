/*
 * Holds the settings and progress of one tween as plain fields, which TweenRunner reads and
 * updates each tick and clears through Reset before reuse.
 */
namespace Glowlane.Engine.Tweening;

internal enum TweenKind { Delay, FadeGroup, FadeGraphic, Scale, PunchScale }

/// <summary>The pooled body of a tween; handles (<see cref="Tween"/>) reach it while their version matches.</summary>
internal sealed class TweenState
{
    internal int version;
    internal bool active, started, ignoreTimeScale, customElastic;
    internal TweenKind kind;
    internal EngineObject? target;
    internal float duration, delay, elapsed;
    internal Ease ease;
    internal float amplitude, period;
    internal float fromValue, toValue;
    /// <summary>
    /// For Scale, toVector is the final scale; for PunchScale it is the offset that the punch
    /// factor multiplies.
    /// </summary>
    internal Vector3 fromVector, toVector;
    internal int vibrato;
    internal float elasticity;
    internal Action? onComplete;

    /// <summary>
    /// Leaves version alone: restarting it could let an old handle match a reused body.
    /// </summary>
    internal void Reset()
    {
        active = started = ignoreTimeScale = customElastic = false;
        target = null;
        onComplete = null;
        duration = delay = elapsed = 0f;
        ease = Tweens.DefaultEase;
        amplitude = period = fromValue = toValue = elasticity = 0f;
        fromVector = toVector = default;
        vibrato = 0;
    }

    /// <summary>
    /// Amplitude and period count only when customElastic is set and the ease is OutElastic.
    /// </summary>
    internal float Eased(float t) => customElastic && ease == Ease.OutElastic
        ? EaseEvaluator.OutElastic(t, amplitude, period)
        : EaseEvaluator.Evaluate(ease, t);
}
