namespace Glowlane.Engine.Reactive;

/// <summary>
/// Follows a source cell along an out-cubic curve: on each source change it eases from its current
/// value to the new target over the rise duration (target above the current value) or the fall
/// duration (otherwise). Starts equal to the source; advances once per frame by the game frame time, or, made with
/// <c>steppedByOwner</c>, only when its owner calls <see cref="Tick"/> (a fixed-step simulation).
/// Dispose it (or give it a sink) to stop following.
/// </summary>
public sealed class EasedFloatCell : CellBase<float>, IFrameTicker, IDisposable
{
    readonly float riseDuration, fallDuration;
    readonly bool steppedByOwner;
    IDisposable? sourceConnection;
    float value, start, target, duration, elapsed;
    bool easing, ticking;

    public EasedFloatCell(ICell<float> source, float riseDuration, float fallDuration, IConnectionSink? sink = null, bool steppedByOwner = false)
    {
        this.steppedByOwner = steppedByOwner;
        this.riseDuration = riseDuration;
        this.fallDuration = fallDuration;
        value = target = source.Value;
        sourceConnection = source.ListenUpdates(this, static (self, v) => self.Retarget(v));
        sink?.AddConnection(this);
    }

    public float Value => value;

    /// <summary>The value being eased towards.</summary>
    public float targetValue => target;

    protected override float GetValue() => value;

    /// <summary>Eases towards <paramref name="newTarget"/> as a source change would (live tuning moves the target without the source).</summary>
    public void EaseTo(float newTarget)
    {
        if (newTarget != target) Retarget(newTarget);
    }

    void Retarget(float newTarget)
    {
        start = value;
        target = newTarget;
        duration = newTarget > value ? riseDuration : fallDuration;
        elapsed = 0f;
        if (duration <= 0f)
        {
            Finish();
            return;
        }
        easing = true;
        if (!ticking && !steppedByOwner)
        {
            ticking = true;
            FrameTickers.Add(this);
        }
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!easing) return;
        elapsed += deltaTime;
        if (elapsed >= duration)
        {
            Finish();
            return;
        }
        float k = 1f - elapsed / duration;
        Set(start + (target - start) * (1f - k * k * k));
    }

    void Finish()
    {
        easing = false;
        StopTicking();
        Set(target);
    }

    // An idle cell costs the frame nothing; the next source change registers it again.
    void StopTicking()
    {
        if (!ticking) return;
        ticking = false;
        FrameTickers.Remove(this);
    }

    void Set(float v)
    {
        if (v == value) return;
        value = v;
        Notify(v);
    }

    public void Dispose()
    {
        sourceConnection?.Dispose();
        sourceConnection = null;
        easing = false;
        StopTicking();
    }
}
