namespace Glowlane.Engine.Tweening;

/// <summary>
/// Handle of a running tween. Settings chain (<c>image.DOFade(1f, 0.5f).SetEase(Ease.OutCubic).OnComplete(done)</c>)
/// and apply until the tween starts; once it completes or is killed the handle goes inert
/// (its pooled body may already serve another tween).
/// </summary>
public readonly struct Tween
{
    readonly TweenState? state;
    readonly int version;

    internal Tween(TweenState state)
    {
        this.state = state;
        version = state.version;
    }

    TweenState? live => state != null && state.version == version && state.active ? state : null;

    /// <summary>Still running (possibly waiting out its delay).</summary>
    public bool isActive => live != null;

    public Tween SetEase(Ease ease)
    {
        if (live is { } s) { s.ease = ease; s.customElastic = false; }
        return this;
    }

    /// <summary>An elastic ease with its own amplitude and period (amplitudes below 1 act as 1).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period = 0.3f)
    {
        if (live is { } s)
        {
            s.ease = ease;
            s.customElastic = true;
            s.amplitude = amplitude;
            s.period = period;
        }
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is taken when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (live is { } s && !s.started) s.delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Follows unscaled time (keeps running while the game is paused).</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (live is { } s) s.ignoreTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        if (live is { } s) s.onComplete = action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (live is { } s) TweenRunner.Stop(s, complete);
    }
}
