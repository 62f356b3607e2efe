namespace Glowlane.Engine.Tweening;

/// <summary>Delayed calls and control over all tweens; the tweens themselves start from <see cref="TweenExtensions"/>.</summary>
public static class Tweens
{
    /// <summary>Ease of a tween that was given none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Tweens running (including those waiting out a delay).</summary>
    public static int activeCount => TweenRunner.activeCount;

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (paused at time scale 0).</summary>
    public static Tween Delay(float seconds, Action action) =>
        new Tween(TweenRunner.Start(TweenKind.Delay, null, seconds)).OnComplete(action);

    /// <summary>Same as <see cref="Delay"/>.</summary>
    public static Tween DelayedCall(float seconds, Action action) => Delay(seconds, action);

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) =>
        target is null ? 0 : TweenRunner.StopAll(target, complete);

    /// <summary>Kills every running tween, delayed calls included.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.StopAll(null, complete);
}
