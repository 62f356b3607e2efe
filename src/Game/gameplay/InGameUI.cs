using System.Globalization;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// The heads-up display of a running level: score, the "+N" flash per collected cube, the streak banner and the
/// touch-zone overlays. The multiplier, miss marks and the resume count-down are in InGameUI.Feedback.cs. Scoring drives it through <see cref="UpdateScoreCount"/>, <see cref="ScoreAdded"/>,
/// <see cref="StreakIncrease"/> and <see cref="SetTouchMask"/> (or through <see cref="BindScoring"/>);
/// its own update animates the flash, the score pulse and the banner. The level's progress, the first-level hint and
/// the ultimate label are in InGameUI.Level.cs. Texts come from the text tables and follow a language switch.
/// </summary>
public partial class InGameUI : ConnectableObject
{
    const float BlinkDuration = 0.15f;
    const float TouchMaskMaxAlpha = 0.75f;
    /// <summary>The banner rises over this time, stays fully visible until <see cref="StreakHold"/>, then fades.</summary>
    public const float StreakRise = 0.4f;
    public const float StreakHold = 1f;
    public const float StreakFade = 0.5f;

    public Text? scoreText;
    public Text? streakIncrease;
    public Transform? streakIncreaseTr;
    public Text? scoreAddBlink;
    public Transform? scoreAddTransform;
    public List<Image> touchMaskSprites = new();
    public Color streak1 = Color.white;
    public Color streak2 = Color.white;
    public Color streak3 = Color.white;
    public Color streak4 = Color.white;
    public Color streak5 = Color.white;
    public Vector2 moveVector;
    public float lifeTime = 1f;

    [NonSerialized] public SimpleList<TextInstance> instanceTransforms = new();
    /// <summary>Seconds since the last score flash.</summary>
    [NonSerialized] public float blinkTime;
    /// <summary>Seconds since the last streak banner; starts past its end, so nothing shows before the first.</summary>
    [NonSerialized] public float streakUpTime = StreakHold + StreakFade;
    /// <summary>Last flashed amount.</summary>
    [NonSerialized] public int lastScore;
    /// <summary>Multiplier whose tint the flash currently has.</summary>
    [NonSerialized] public int lastComboMult;

    // Last values seen through BindScoring, to tell a collected cube and a raised multiplier from other changes.
    ICell<int>? multiplierCell;
    int boundScore;
    int boundMultiplier;
    int shownScore = int.MinValue;
    /// <summary>Multiplier the banner shows; 0 before the first.</summary>
    int shownStreak;
    // The table's formats, read once per language.
    string scoreAddFormat = "+{0}";
    string streakFormat = "x{0}";

    protected override void Awake()
    {
        if (streakIncrease) streakIncrease!.color = new Color(0f, 0f, 0f, 0f);
        ReadFormats();
        addConnection = GameLanguage.Listen(Relabel);
        AwakeLevelParts();
        AwakeFeedback();
    }

    void ReadFormats()
    {
        scoreAddFormat = I18nService.Get(TextKeys.HudScoreAdd) ?? scoreAddFormat;
        streakFormat = I18nService.Get(TextKeys.HudStreak) ?? streakFormat;
    }

    /// <summary>Rewrites the texts built from the tables in the language just loaded.</summary>
    void Relabel()
    {
        ReadFormats();
        ReadFeedbackTexts();
        if (lastScore != 0 && scoreAddBlink) scoreAddBlink!.text = string.Format(CultureInfo.InvariantCulture, scoreAddFormat, lastScore);
        if (shownStreak != 0 && streakIncrease) streakIncrease!.text = string.Format(CultureInfo.InvariantCulture, streakFormat, shownStreak);
    }

    /// <summary>
    /// Makes the flash and banner texts a level can show (every multiplier's score per cube and banner) at its start,
    /// so that the first cube at a new multiplier does not format one mid-play.
    /// </summary>
    public void PrepareTexts(int scorePerCube, int maxComboMultiplier)
    {
        for (int m = 1; m <= maxComboMultiplier; m++)
        {
            NumberText.Format(scoreAddFormat, scorePerCube * m);
            NumberText.Format(streakFormat, m);
            NumberText.Format(multiplierFormat, m);
        }
    }

    /// <summary>The score label shows <paramref name="count"/> in plain decimal.</summary>
    public void UpdateScoreCount(int count)
    {
        if (count == shownScore) return;
        shownScore = count;
        scoreText!.text = NumberText.Of(count);
    }

    /// <summary>Restarts the flash; rewrites its text and tint only when the amount or the multiplier changed.</summary>
    public void ScoreAdded(int score, int comboMult, bool isFinishingPackScore)
    {
        blinkTime = 0f;
        if (score != lastScore)
        {
            scoreAddBlink!.text = NumberText.Format(scoreAddFormat, score);
            lastScore = score;
        }
        if (comboMult != lastComboMult)
        {
            scoreAddBlink!.color = StreakColor(comboMult);
            lastComboMult = comboMult;
        }
    }

    /// <summary>Restarts the banner with the new multiplier in its colour.</summary>
    public void StreakIncrease(int streak)
    {
        streakUpTime = 0f;
        if (streak != shownStreak)
        {
            streakIncrease!.text = NumberText.Format(streakFormat, streak);
            shownStreak = streak;
        }
        streakIncrease!.color = StreakColor(streak);
    }

    /// <summary>The banner's opacity <paramref name="t"/> seconds after it was raised: full while held, then a linear fade.</summary>
    public static float StreakAlpha(float t) => 1f - Mathf.Clamp01((t - StreakHold) / StreakFade);

    /// <summary>How far the banner has risen <paramref name="t"/> seconds after it was raised, 0 to 1, easing out.</summary>
    public static float StreakLift(float t)
    {
        float a = Mathf.Clamp01(t / StreakRise);
        return 1f - (1f - a) * (1f - a);
    }

    /// <summary>Shows the touch-zone overlays at <paramref name="power"/> × 0.75 opacity; 0 hides them.</summary>
    public void SetTouchMask(float power)
    {
        for (int i = 0; i < touchMaskSprites.Count; i++)
        {
            Image sprite = touchMaskSprites[i];
            sprite.SetActiveSafe(power > 0f);
            if (sprite) sprite.alpha = power * TouchMaskMaxAlpha;
        }
    }

    /// <summary>The tint of a combo multiplier from 1 to 5; magenta for anything else.</summary>
    public Color StreakColor(int streak) => streak switch
    {
        1 => streak1,
        2 => streak2,
        3 => streak3,
        4 => streak4,
        5 => streak5,
        _ => new Color(1f, 0f, 1f, 1f),
    };

    /// <summary>
    /// Drives the display from scoring cells instead of direct calls: a rise of the score flashes the difference
    /// with the current multiplier and updates the count, a rise of the multiplier raises the banner, and the
    /// touch-mask power (when given) sets the overlays. Use either this or the direct calls, not both.
    /// The returned connection ends the binding; destroying the display ends it too.
    /// </summary>
    public IDisposable BindScoring(ICell<int> scoreCell, ICell<int> comboMultiplier, ICell<float>? touchMaskPower = null)
    {
        var binding = new Connections();
        multiplierCell = comboMultiplier;
        boundMultiplier = comboMultiplier.Value;
        ShowMultiplier(boundMultiplier);
        binding.Add(comboMultiplier.ListenUpdates(this, static (ui, m) => ui.OnMultiplier(m)));
        boundScore = scoreCell.Value;
        binding.Add(scoreCell.Bind(this, static (ui, s) => ui.OnScore(s, ui.multiplierCell!.Value)));
        if (touchMaskPower != null) binding.Add(touchMaskPower.Bind(this, static (ui, p) => ui.SetTouchMask(p)));
        AddConnection(binding);
        return binding;
    }

    void OnMultiplier(int multiplier)
    {
        ShowMultiplier(multiplier);
        if (multiplier > boundMultiplier) StreakIncrease(multiplier);
        boundMultiplier = multiplier;
    }

    void OnScore(int score, int multiplier)
    {
        int added = score - boundScore;
        boundScore = score;
        if (added > 0) ScoreAdded(added, multiplier, false);
        UpdateScoreCount(score);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;

        float a = blinkTime / BlinkDuration;
        float e = EngineExtensions.EaseIn(Mathf.Clamp01(a));
        if (scoreAddTransform) scoreAddTransform!.localScale = Vector3.one * Mathf.Lerp(1.2f, 0.5f, a);
        if (scoreAddBlink) scoreAddBlink!.alpha = Mathf.Lerp(1f, 0f, e);
        if (scoreText) scoreText!.transform.localScale = Vector3.one * Mathf.Lerp(1.1f, 1f, e);
        blinkTime += dt;

        if (streakIncrease) streakIncrease!.alpha = StreakAlpha(streakUpTime);
        if (streakIncreaseTr)
        {
            Vector3 p = streakIncreaseTr!.localPosition;
            p.y = StreakLift(streakUpTime);
            streakIncreaseTr.localPosition = p;
        }
        streakUpTime += dt;

        UpdateLevelParts(dt);
        UpdateFeedback(dt);
    }
}
