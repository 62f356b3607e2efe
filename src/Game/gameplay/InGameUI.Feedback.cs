using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// What the display tells at a glance while the level runs: the multiplier, shown all run; a miss, marked "Miss" where
/// the cube passed and shaking the multiplier (cues that do not rest on colour; the road's red is one more); the
/// resume count-down; and the faint line above which a touch ends the run.
/// </summary>
public partial class InGameUI
{
    /// <summary>A "Miss" mark rises and fades over this time.</summary>
    public const float MissMarkLife = 0.7f;
    /// <summary>Canvas units a mark rises over its life.</summary>
    public const float MissMarkRise = 40f;
    /// <summary>A miss shakes the multiplier sideways for this long, by up to this many canvas units.</summary>
    public const float ShakeDuration = 0.4f;
    public const float ShakeAmplitude = 14f;
    /// <summary>A miss this soon after the last mark, and within this share of the width of it, restarts that mark.</summary>
    public const float MissMarkMerge = 0.3f;
    public const float MissMarkMergeWidth = 0.12f;
    /// <summary>Lowest screen fraction a mark stands at: the cube passes the rider at the screen's bottom edge.</summary>
    public const float MissMarkMinY = 0.14f;

    /// <summary>"x3", in the multiplier's colour, on the display all run.</summary>
    public Text? multiplierText;
    /// <summary>The "Miss" marks, used in turn.</summary>
    public List<Text> missMarks = new();
    /// <summary>The resume count-down: 3, 2, 1, or "Get ready" under reduced motion.</summary>
    public Text? countdownText;

    /// <summary>Seconds since the last miss shook the multiplier; past <see cref="ShakeDuration"/> when at rest.</summary>
    [NonSerialized] public float shakeTime = ShakeDuration;
    /// <summary>Marks shown so far (used in turn; misses close together share one).</summary>
    [NonSerialized] public int missesMarked;
    float[] missMarkTime = [];
    Vector3 multiplierRest;
    float shakeScale = 1f;
    int shownMultiplier;
    int shownCount = -1;
    string multiplierFormat = "x{0}";
    string missWord = "Miss";
    string getReady = "Get ready";

    void AwakeFeedback()
    {
        if (multiplierText != null) multiplierRest = multiplierText.transform.localPosition;
        missMarkTime = new float[missMarks.Count];
        for (int i = 0; i < missMarks.Count; i++)
        {
            missMarkTime[i] = MissMarkLife;
            if (missMarks[i] != null) missMarks[i].alpha = 0f;
        }
        if (countdownText != null) countdownText.alpha = 0f;
        ReadFeedbackTexts();
    }

    void ReadFeedbackTexts()
    {
        multiplierFormat = I18nService.Get(TextKeys.HudMultiplier) ?? multiplierFormat;
        missWord = I18nService.Get(TextKeys.HudMiss) ?? missWord;
        getReady = I18nService.Get(TextKeys.HudGetReady) ?? getReady;
        for (int i = 0; i < missMarks.Count; i++)
            if (missMarks[i] != null) missMarks[i].text = missWord;
        if (shownMultiplier != 0 && multiplierText != null) multiplierText.text = NumberText.Format(multiplierFormat, shownMultiplier);
        if (shownCount == 0 && countdownText != null) countdownText.text = getReady;
    }

    /// <summary>The multiplier label shows <paramref name="multiplier"/> in its colour; rewritten only when it changes.</summary>
    public void ShowMultiplier(int multiplier)
    {
        if (multiplierText == null || multiplier == shownMultiplier) return;
        shownMultiplier = multiplier;
        // A banner of a multiplier already lost would contradict the label beside it: a drop ends it.
        if (multiplier < shownStreak) streakUpTime = StreakHold + StreakFade;
        multiplierText.text = NumberText.Format(multiplierFormat, multiplier);
        multiplierText.color = StreakColor(multiplier).WithAlpha(multiplierText.color.a);
    }

    /// <summary>
    /// Marks a miss: "Miss" at <paramref name="screen"/> (pixels, bottom-left origin; raised to the lowest mark line
    /// when lower) and a shake of the multiplier, stronger when <paramref name="multiplierLost"/>.
    /// </summary>
    public void CubeMissed(Vector2 screen, bool multiplierLost)
    {
        shakeTime = 0f;
        shakeScale = multiplierLost ? 1f : 0.6f;
        if (missMarks.Count == 0) return;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float x = Mathf.Clamp(screen.x / w, 0.1f, 0.9f);
        // Cubes of one line missed in a row pass a few frames apart at nearly the same place: their marks would
        // print over each other a few pixels off, so the young mark there starts again instead.
        int i = (missesMarked + missMarks.Count - 1) % missMarks.Count;
        if (missesMarked == 0 || missMarkTime[i] >= MissMarkMerge || missMarks[i] == null
            || MathF.Abs(missMarks[i].rectTransform.anchorMin.x - x) > MissMarkMergeWidth)
            i = missesMarked++ % missMarks.Count;
        Text mark = missMarks[i];
        if (mark == null) return;
        RectTransform rect = mark.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(x, Mathf.Clamp(screen.y / h, MissMarkMinY, CollectTouchTop));
        rect.anchoredPosition = Vector2.zero;
        missMarkTime[i] = 0f;
        mark.alpha = 1f;
    }

    /// <summary>The top of the collecting part of the screen, where a mark stops rising from.</summary>
    const float CollectTouchTop = GameController.CollectTouchFraction;

    /// <summary>
    /// Shows the resume count-down with <paramref name="secondsLeft"/> to go: the number of the <paramref name="step"/>
    /// in progress, popping as it appears; under <paramref name="still"/> (reduced motion) a still "Get ready".
    /// </summary>
    public void ShowResumeCountdown(float secondsLeft, float step, bool still)
    {
        if (countdownText == null) return;
        int count = still ? 0 : Math.Max(1, (int)MathF.Ceiling(secondsLeft / step));
        if (count != shownCount)
        {
            shownCount = count;
            countdownText.text = count == 0 ? getReady : NumberText.Of(count);
        }
        countdownText.alpha = 1f;
        float into = still ? 1f : 1f - (secondsLeft - (count - 1) * step) / step;
        float pop = 1f + 0.35f * (1f - Mathf.Clamp01(into * 4f));
        countdownText.transform.localScale = Vector3.one * pop;
    }

    public void HideResumeCountdown()
    {
        if (countdownText == null) return;
        countdownText.alpha = 0f;
        shownCount = -1;
    }

    public bool countdownShown => countdownText != null && countdownText.alpha > 0f;

    void UpdateFeedback(float dt)
    {
        if (level != null) ShowMultiplier(level.comboMultiplier.Value);
        if (multiplierText != null)
        {
            Vector3 p = multiplierRest;
            if (shakeTime < ShakeDuration && !PlayerSettings.reducedMotion)
            {
                float fade = 1f - shakeTime / ShakeDuration;
                p.x += MathF.Sin(shakeTime * 70f) * ShakeAmplitude * shakeScale * fade;
            }
            multiplierText.transform.localPosition = p;
        }
        shakeTime += dt;

        for (int i = 0; i < missMarks.Count; i++)
        {
            if (missMarkTime[i] >= MissMarkLife || missMarks[i] == null) continue;
            missMarkTime[i] += dt;
            float t = Mathf.Clamp01(missMarkTime[i] / MissMarkLife);
            Text mark = missMarks[i];
            mark.alpha = 1f - t * t;
            if (!PlayerSettings.reducedMotion) mark.rectTransform.anchoredPosition = new Vector2(0f, MissMarkRise * t);
        }
    }
}
