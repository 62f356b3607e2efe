/*
 * Keeps running tweens in one static list of pooled bodies. Start takes a body, appends it and
 * registers the shared ticker if needed; each Tick advances the active bodies through Begin, Apply
 * and Finish, then compacts the list. Stopping or finishing a tween only clears its active flag,
 * and the body is recycled in Tick's second pass or on a runtime reset.
 */
namespace Glowlane.Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame by game time (or unscaled time), from the frame
/// tickers. Bodies are pooled; it only ticks while something runs.
/// </summary>
internal sealed class TweenRunner : IFrameTicker
{
    // Rounding of summed frame times must not cost a whole extra frame.
    const float EndTolerance = 1e-4f;

    static readonly TweenRunner instance = new();
    static readonly List<TweenState> running = new(32);
    static readonly Stack<TweenState> pool = new(32);
    static bool registered;
    static int runtimeGeneration = -1;

    /// <summary>
    /// Finished and stopped bodies stay listed until the next tick, so running.Count could be too
    /// high.
    /// </summary>
    internal static int activeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].active) n++;
            return n;
        }
    }

    /// <summary>
    /// Nothing is applied here: even a zero duration completes on a later tick, which leaves the
    /// caller time to set end values, delay and callback on the returned body.
    /// </summary>
    internal static TweenState Start(TweenKind kind, EngineObject? target, float duration)
    {
        CheckRuntime();
        TweenState s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.Reset();
        s.kind = kind;
        s.target = target;
        s.duration = MathF.Max(0f, duration);
        s.active = true;
        running.Add(s);
        if (!registered)
        {
            registered = true;
            FrameTickers.Add(instance);
        }
        return s;
    }

    // A runtime reset drops the frame tickers and destroys every target: start over.
    static void CheckRuntime()
    {
        if (runtimeGeneration == EngineLoop.generation) return;
        runtimeGeneration = EngineLoop.generation;
        for (int i = 0; i < running.Count; i++) Release(running[i]);
        running.Clear();
        registered = false;
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        // The count is taken up front, so a tween started by a completion callback is first
        // advanced on the next tick.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            TweenState s = running[i];
            if (s.active) Advance(s, s.ignoreTimeScale ? unscaledDeltaTime : deltaTime);
        }
        // Compacts in place, keeping start order; this pass uses the live count so that tweens
        // added by callbacks are kept.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            TweenState s = running[i];
            if (s.active) running[kept++] = s;
            else Release(s);
        }
        running.RemoveRange(kept, running.Count - kept);
        if (running.Count == 0 && registered)
        {
            registered = false;
            FrameTickers.Remove(this);
        }
    }

    static void Release(TweenState s)
    {
        s.active = false;
        // Makes handles to the finished tween stale before the body is reused.
        s.version++;
        s.target = null;
        s.onComplete = null;
        pool.Push(s);
    }

    static void Advance(TweenState s, float dt)
    {
        if (s.target is not null && s.target.isDestroyed)
        {
            s.active = false;
            return;
        }
        if (s.delay > 0f)
        {
            s.delay -= dt;
            if (s.delay > 0f) return;
            // The part of the frame beyond the delay counts as play time: delay 0.1 with dt 0.25
            // leaves 0.15.
            dt = -s.delay;
            s.delay = 0f;
        }
        // Start values are read only after the delay, so changes made to the target meanwhile are
        // respected.
        if (!s.started) Begin(s);
        s.elapsed += dt;
        // A zero duration is done at once, so the division below never sees it.
        bool done = s.elapsed >= s.duration - EndTolerance;
        Apply(s, done ? 1f : s.elapsed / s.duration);
        if (done) Finish(s);
    }

    static void Begin(TweenState s)
    {
        s.started = true;
        switch (s.kind)
        {
            case TweenKind.FadeGroup: s.fromValue = ((UI.CanvasGroup)s.target!).alpha; break;
            case TweenKind.FadeGraphic: s.fromValue = ((UI.Graphic)s.target!).color.a; break;
            case TweenKind.Scale:
            case TweenKind.PunchScale: s.fromVector = ((Transform)s.target!).localScale; break;
        }
    }

    /// <summary>
    /// Interpolation is unclamped, so an ease may overshoot the end value. A Delay has no case and
    /// changes nothing.
    /// </summary>
    static void Apply(TweenState s, float t)
    {
        switch (s.kind)
        {
            case TweenKind.FadeGroup:
                ((UI.CanvasGroup)s.target!).alpha = Mathf.LerpUnclamped(s.fromValue, s.toValue, s.Eased(t));
                break;
            case TweenKind.FadeGraphic:
                ((UI.Graphic)s.target!).color.a = Mathf.LerpUnclamped(s.fromValue, s.toValue, s.Eased(t));
                break;
            case TweenKind.Scale:
                ((Transform)s.target!).localScale = s.fromVector + (s.toVector - s.fromVector) * s.Eased(t);
                break;
            case TweenKind.PunchScale:
                ((Transform)s.target!).localScale = s.fromVector + s.toVector * Punch(t, s.vibrato, s.elasticity);
                break;
        }
    }

    /// <summary>
    /// Offset factor of a punch at progress t: a decaying sine with <paramref name="vibrato"/> swings back
    /// and forth after the first push; swings past the start are scaled by <paramref name="elasticity"/>.
    /// Exactly 0 at t = 0 and t = 1.
    /// </summary>
    internal static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        // The odd count of half-waves makes the last swing positive. With vibrato 2 and elasticity
        // 0.5, t = 0.1 gives 1 × 0.9 = 0.9 and t = 0.3 gives -0.5 × 0.7 = -0.35.
        float wave = MathF.Sin(t * MathF.PI * (1 + 2 * Math.Max(0, vibrato)));
        if (wave < 0f) wave *= Mathf.Clamp01(elasticity);
        return wave * (1f - t);
    }

    static void Finish(TweenState s)
    {
        // Cleared before the callback runs, so stopping this same tween from inside it does
        // nothing. A throwing callback is logged and the other tweens still advance.
        s.active = false;
        Action? done = s.onComplete;
        s.onComplete = null;
        if (done == null) return;
        try { done(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Stops a running tween now; its body goes back to the pool on the next tick.</summary>
    internal static void Stop(TweenState s, bool complete)
    {
        if (!s.active) return;
        if (!complete)
        {
            s.active = false;
            return;
        }
        if (s.target is not null && s.target.isDestroyed)
        {
            s.active = false;
            return;
        }
        // A tween still in its delay has no start values yet; without them a punch would end at
        // scale zero instead of the target's own scale.
        if (!s.started) Begin(s);
        Apply(s, 1f);
        Finish(s);
    }

    internal static int StopAll(EngineObject? target, bool complete)
    {
        // A null target matches every tween. Those started by completion callbacks during the loop
        // lie past n and keep running.
        int n = running.Count, stopped = 0;
        for (int i = 0; i < n; i++)
        {
            TweenState s = running[i];
            if (!s.active || (target is not null && !ReferenceEquals(s.target, target))) continue;
            Stop(s, complete);
            stopped++;
        }
        return stopped;
    }
}
