/*
 * Runs tweens on real scene objects frame by frame and compares the values they write with ones
 * worked out by hand. Each test starts a tween, advances time through Steps or Frames, then reads
 * the target, the callback count or the handle's isActive. The tests cover easing, delays,
 * killing, pausing, destroyed targets and handles kept after their tween has ended. Expected
 * values depend on the exact number of steps, so a change to Dt or to a duration means working
 * them out again.
 */
using Glowlane.Engine.Tweening;
using Glowlane.Engine.Tests.UI;
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.Tweening;

public class TweenTests : UiTest
{
    // A binary fraction, so that summed frame times land exactly on the durations.
    const float Dt = 0.125f;

    /// <summary>
    /// Advances n frames of 0.125 s: four steps are half a second and eight are a whole one.
    /// </summary>
    static void Steps(int n) => Frames(n, Dt);

    public enum FadeTarget { Group, Image, Text }

    [Theory]
    [InlineData(FadeTarget.Group)]
    [InlineData(FadeTarget.Image)]
    [InlineData(FadeTarget.Text)]
    public void FadeReachesItsTargetAtTheDurationAndCompletesOnce(FadeTarget kind)
    {
        Canvas canvas = NewCanvas();
        Image image = NewImage(canvas, "I", new Rect(0, 0, 10, 10), new Color(0.2f, 0.4f, 0.6f, 1f));
        Text text = image.gameObject.AddComponent<Text>();
        text.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        CanvasGroup group = canvas.gameObject.AddComponent<CanvasGroup>();
        // Reads the alpha that the chosen fade drives, so the same assertions serve all three
        // targets.
        Func<float> alpha = kind switch
        {
            FadeTarget.Group => () => group.alpha,
            FadeTarget.Image => () => image.color.a,
            _ => () => text.color.a,
        };
        int completed = 0;
        Tween tween = kind switch
        {
            FadeTarget.Group => group.DOFade(0f, 0.5f),
            FadeTarget.Image => image.DOFade(0f, 0.5f),
            _ => text.DOFade(0f, 0.5f),
        };
        tween.SetEase(Ease.Linear).OnComplete(() => completed++);

        // The linear fade of 0.5 s takes four steps, each lowering alpha by 0.25: 0.5 after two,
        // 0.25 after three and exactly 0 after four.
        Steps(2);
        Assert.Equal(0.5f, alpha(), 5);
        Steps(1);
        Assert.Equal(0.25f, alpha(), 5);
        Assert.Equal(0, completed);
        Steps(1);
        Assert.Equal(0f, alpha());
        Assert.Equal(1, completed);
        Assert.False(tween.isActive);
        // Running on past the end shows that the callback does not fire a second time.
        Steps(5);
        Assert.Equal(1, completed);
        // The group case reads the image's colour, which a group fade must leave alone as well.
        Color rgb = kind == FadeTarget.Text ? text.color : image.color;
        Assert.Equal((0.2f, 0.4f, 0.6f), (rgb.r, rgb.g, rgb.b));
    }

    [Fact]
    public void ScaleFollowsItsEase()
    {
        var t = new GameObject("T").transform;
        t.DOScale(3f, 1f).SetEase(Ease.OutCubic);
        Steps(4);
        // Four steps are half of the one second, and the scale goes from 1 to 3, hence 1 plus 2
        // times the eased half.
        float expected = 1f + 2f * EaseEvaluator.Evaluate(Ease.OutCubic, 0.5f);
        Assert.Equal(expected, t.localScale.x, 5);
        Assert.Equal(expected, t.localScale.z, 5);
        Steps(4);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
    }

    [Fact]
    public void ElasticScaleFromZeroOvershootsAndSettles()
    {
        var t = new GameObject("Star").transform;
        t.localScale = Vector3.zero;
        t.DOScale(1f, 1f).SetEase(Ease.OutElastic, 0.2f);
        float peak = 0f;
        // Sampling after each step is needed because the overshoot is gone by the end, where the
        // scale must be exactly one.
        for (int i = 0; i < 8; i++)
        {
            Steps(1);
            peak = MathF.Max(peak, t.localScale.x);
        }
        Assert.True(peak > 1f, $"peak {peak}");
        Assert.Equal(Vector3.one, t.localScale);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(3, 0f)]
    public void PunchReturnsToTheOriginalScale(int vibrato, float elasticity)
    {
        var t = new GameObject("P").transform;
        t.localScale = new Vector3(2, 2, 1);
        int done = 0;
        t.DOPunchScale(new Vector3(0.6f, 0.6f, 0.6f), 0.5f, vibrato, elasticity).OnComplete(() => done++);
        float max = 0f, min = float.MaxValue;
        // The cap of 40 frames is about 0.67 s, longer than the 0.5 s punch, so a tween that never
        // completes fails the count below instead of looping forever.
        for (int i = 0; i < 40 && done == 0; i++)
        {
            Frames(1, 1f / 60f);
            max = MathF.Max(max, t.localScale.x);
            min = MathF.Min(min, t.localScale.x);
        }
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2, 2, 1), t.localScale);
        // The x scale rests at 2 and the punch adds up to 0.6, so the peak has to pass half of the
        // punch.
        Assert.True(max > 2.3f, $"max {max}");
        // With zero elasticity the scale may not swing below its resting value; the other cases
        // allow it.
        if (elasticity == 0f) Assert.True(min >= 2f, $"min {min}");
    }

    [Fact]
    public void DOKillStopsTheTweensOfThatObjectOnly()
    {
        Image a = NewImage(NewCanvas(), "A", new Rect(0, 0, 1, 1));
        Image b = NewImage(NewCanvas(), "B", new Rect(0, 0, 1, 1));
        int completions = 0;
        a.DOFade(0f, 1f).OnComplete(() => completions++);
        a.DOFade(0.5f, 2f).SetDelay(0.5f);
        Tween other = b.DOFade(0f, 1f).SetEase(Ease.Linear);
        Steps(2);
        float frozen = a.color.a;

        // The second tween is still waiting out its 0.5 s delay after 0.25 s, yet it counts as one
        // of the two killed.
        Assert.Equal(2, a.DOKill());
        Steps(10);
        Assert.Equal(frozen, a.color.a);
        Assert.Equal(0, completions);
        // The tween on b has had 12 steps, 1.5 s, for a duration of one second, so killing a's
        // tweens did not hold it up.
        Assert.Equal(0f, b.color.a);
        Assert.False(other.isActive);
        Assert.Equal(0, a.DOKill());
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCompletes()
    {
        var t = new GameObject("T").transform;
        int done = 0;
        Tween tween = t.DOScale(4f, 10f).OnComplete(() => done++);
        Steps(1);
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(4, 4, 4), t.localScale);
        Assert.Equal(1, done);
        // The first kill already completed the tween, so this one must not run the callback again.
        tween.Kill(complete: true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TweensAndDelayedCallsPauseAtTimeScaleZero()
    {
        var t = new GameObject("T").transform;
        var free = new GameObject("Free").transform;
        int called = 0;
        t.DOScale(2f, 1f).SetEase(Ease.Linear);
        free.DOScale(2f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        Tweens.Delay(0.25f, () => called++);
        // One step at normal speed takes both scales to 1.125 and uses up half of the delayed
        // call's 0.25 s.
        Steps(1);
        Time.timeScale = 0f;
        Steps(4);
        // Four paused steps leave the scaled tween where it was, while the one that ignores time
        // scale gains 0.5 and reaches 1.625.
        Assert.Equal(1.125f, t.localScale.x, 5);
        Assert.Equal(1.625f, free.localScale.x, 5);
        Assert.Equal(0, called);
        Time.timeScale = 1f;
        // Time resumes from where it stopped, so a single step is enough to finish the delay.
        Steps(1);
        Assert.Equal(1.25f, t.localScale.x, 5);
        Assert.Equal(1, called);
    }

    [Fact]
    public void DelayWaitsAndTakesTheStartValueWhenItStarts()
    {
        Image image = NewImage(NewCanvas(), "I", new Rect(0, 0, 1, 1));
        image.DOFade(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Alpha changes after the tween is made but before its delay ends. The later reading of
        // 0.5, halfway from 0 to 1, holds only if the start value is taken when the delay is over.
        image.color.a = 0f;
        Steps(2);
        Assert.Equal(0f, image.color.a);
        Steps(1);
        Assert.Equal(0.5f, image.color.a, 5);
        Steps(1);
        Assert.Equal(1f, image.color.a);
    }

    [Fact]
    public void AFinishedHandleCannotTouchTheTweenThatReusesItsBody()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        Tween first = a.DOScale(2f, 0.125f);
        Steps(2);
        Assert.False(first.isActive);

        Tween second = b.DOScale(2f, 1f);
        // These calls go through the finished handle and must do nothing. Otherwise the kill would
        // stop the second tween, the delay would keep b from reaching 2 within eight steps, or the
        // callback would throw.
        first.Kill();
        first.SetDelay(5f).OnComplete(() => throw new InvalidOperationException());
        Assert.True(second.isActive);
        Steps(8);
        Assert.Equal(new Vector3(2, 2, 2), b.localScale);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void ADestroyedTargetEndsItsTweenQuietly()
    {
        Image image = NewImage(NewCanvas(), "I", new Rect(0, 0, 1, 1));
        int done = 0;
        Tween tween = image.DOFade(0f, 1f).OnComplete(() => done++);
        Steps(1);
        EngineObject.Destroy(image.gameObject);
        // Ten steps pass the one second duration, so a tween still alive would have completed by
        // now.
        Steps(10);
        Assert.False(tween.isActive);
        Assert.Equal(0, done);
    }

    [Fact]
    public void ACompletionCanStartTheNextTweenOnTheSameTarget()
    {
        var t = new GameObject("T").transform;
        t.DOScale(2f, 0.25f).OnComplete(() => t.DOScale(1f, 0.25f));
        Steps(2);
        // The callback has just started the second tween, and the scale still being 2 shows that
        // it does not advance in that same step.
        Assert.Equal(2f, t.localScale.x);
        Steps(2);
        Assert.Equal(1f, t.localScale.x);
        Assert.Equal(0, Tweens.activeCount);
    }
}
