using Glowlane.Engine.UI;

/// <summary>
/// What the display tells about the level itself: a thin progress bar (share of the level's cubes collected or
/// missed), the first-level hint (where to click, and that a touch at the top ends the run) and the label naming
/// ultimate mode when it starts. The display follows the controller whose HUD it is.
/// </summary>
public partial class InGameUI
{
    /// <summary>The hint fades once this many cubes were collected, or after <see cref="HintSeconds"/>.</summary>
    public const int HintCubes = 3;
    public const float HintSeconds = 10f;
    public const float HintFade = 0.6f;
    /// <summary>The ultimate label stays fully visible this long after the mode starts, then fades.</summary>
    public const float UltimateHold = 2.5f;
    public const float UltimateFade = 0.5f;

    /// <summary>Filled image; its fill is the share of the level's cubes resolved.</summary>
    public Image? progressFill;
    /// <summary>The first-level hint: the glowing band, its text and the top-zone line, faded as one.</summary>
    public CanvasGroup? hint;
    /// <summary>Part of the hint that breathes while it shows.</summary>
    public Image? hintBand;
    /// <summary>"Ultimate!" and its line, shown when ultimate mode starts.</summary>
    public CanvasGroup? ultimateLabel;
    /// <summary>Cycles through the hues as the ultimate line does.</summary>
    public Text? ultimateTitle;
    /// <summary>"Replay", shown while the level plays a replay.</summary>
    public CanvasGroup? replayBadge;

    /// <summary>The controller whose HUD this is, or null (viewers, tests).</summary>
    [NonSerialized] public GameController? level;
    /// <summary>Seconds since the hint appeared; negative while none shows.</summary>
    [NonSerialized] public float hintTime = -1f;
    /// <summary>Seconds since ultimate mode started; negative before it did.</summary>
    [NonSerialized] public float ultimateTime = -1f;
    float hintFadeStart = -1f;
    float hintBandAlpha = 1f;

    /// <summary>The level's share of cubes resolved, 0 to 1, as the bar shows it.</summary>
    public float progress => progressFill != null ? progressFill.fillAmount : 0f;
    public bool hintShown => hint != null && hint.alpha > 0f;
    public bool ultimateShown => ultimateLabel != null && ultimateLabel.alpha > 0f;
    public bool replayBadgeShown => replayBadge != null && replayBadge.alpha > 0f;

    // The hint and the label stay active and hide by opacity: switching their labels off and on would allocate.
    void AwakeLevelParts()
    {
        if (hintBand != null) hintBandAlpha = hintBand.alpha;
        if (hint != null) hint.alpha = 0f;
        if (ultimateLabel != null) ultimateLabel.alpha = 0f;
        if (progressFill != null) progressFill.fillAmount = 0f;
        if (replayBadge != null) replayBadge.alpha = 0f;
    }

    protected override void OnEnable()
    {
        // The controller switches its scene's HUD on once it knows the scene.
        if (level != null) return;
        GameController? gc = FindObjectOfType<GameController>();
        if (gc != null && gc.inGameUI == this) TrackLevel(gc);
    }

    // Hidden the moment the last cube resolves: the bar keeps the final share.
    protected override void OnDisable() => UpdateProgress();

    /// <summary>Follows <paramref name="gc"/>: its progress, its ultimate mode, and the hint on a first level.</summary>
    public void TrackLevel(GameController gc)
    {
        if (level == gc) return;
        level = gc;
        addConnection = gc.ultimateModActiveCell.ListenUpdates(this, static (ui, on) =>
        {
            if (on) ui.UltimateStarted();
        });
        bool replay = gc.playback != null;
        if (replayBadge != null) replayBadge.alpha = replay ? 1f : 0f;
        // A replay plays itself: no hint for the player.
        if (!replay && IsFirstLevel()) ShowHint();
    }

    /// <summary>True until a run of any level has been kept: the player has not finished a level yet.</summary>
    public static bool IsFirstLevel() => !Records.AnyRun();

    /// <summary>Shows the hint from the start; it fades after the first cubes or a few seconds.</summary>
    public void ShowHint()
    {
        if (hint == null) return;
        hintTime = 0f;
        hintFadeStart = -1f;
        hint.alpha = 1f;
    }

    /// <summary>Names ultimate mode on screen for a few seconds.</summary>
    public void UltimateStarted()
    {
        if (ultimateLabel == null) return;
        ultimateTime = 0f;
        ultimateLabel.alpha = 1f;
        ultimateLabel.transform.localScale = Vector3.one;
        ultimateLabel.transform.Boink(0.3f, 0.3f);
    }

    void UpdateLevelParts(float dt)
    {
        UpdateProgress();
        UpdateHint(dt);
        UpdateUltimate(dt);
    }

    void UpdateProgress()
    {
        if (progressFill == null || level == null || level.currentLevel == null) return;
        progressFill.fillAmount = Progress(level);
    }

    /// <summary>
    /// The share of <paramref name="gc"/>'s cubes collected or missed, 0 to 1. Sections leave the level's list as their
    /// cubes are planned, so the cubes still to come are those of the live packs not yet resolved and those of the
    /// sections not started.
    /// </summary>
    public static float Progress(GameController gc)
    {
        LevelResult r = gc.result;
        int resolved = r.cubesCollected + r.cubeMissed;
        int remaining = 0;
        CubeRenderer? cubes = gc.cubeRenderer;
        if (cubes != null)
            for (int i = 0; i < cubes.currPackCount; i++)
            {
                ref CubePack pack = ref cubes.packs[i];
                remaining += pack.total - pack.hit - pack.miss;
            }
        List<SectionBase>? sections = gc.currentLevel?.levels;
        if (sections != null)
            for (int i = 0; i < sections.Count; i++) remaining += sections[i].maxCubes;
        int total = resolved + remaining;
        return total > 0 ? (float)resolved / total : 0f;
    }

    void UpdateHint(float dt)
    {
        if (hintTime < 0f || hint == null) return;
        hintTime += dt;
        if (hintFadeStart < 0f && (hintTime >= HintSeconds || (level != null && level.result.cubesCollected >= HintCubes)))
            hintFadeStart = hintTime;
        float fade = hintFadeStart < 0f ? 1f : 1f - Mathf.Clamp01((hintTime - hintFadeStart) / HintFade);
        hint.alpha = fade;
        if (hintBand != null) hintBand.alpha = hintBandAlpha * (0.6f + 0.4f * MathF.Sin(hintTime * 4f));
        if (fade <= 0f) hintTime = -1f;
    }

    void UpdateUltimate(float dt)
    {
        if (ultimateTime < 0f || ultimateLabel == null) return;
        ultimateTime += dt;
        if (ultimateTitle != null && !PlayerSettings.reducedMotion) ultimateTitle.color = Color.HSVToRGB(ultimateTime * 0.5f % 1f, 0.55f, 1f);
        float alpha = 1f - Mathf.Clamp01((ultimateTime - UltimateHold) / UltimateFade);
        ultimateLabel.alpha = alpha;
        if (alpha <= 0f) ultimateTime = -1f;
    }
}
