using Glowlane.Engine.Tweening;
using Glowlane.Engine.UI;

/// <summary>
/// Plays the heads-up display and the finish screen without a level: a scripted score rises by frame count
/// (a cube every few frames, the multiplier stepping up every few cubes, the touch mask breathing), then the
/// display fades and the finish screen shows a fixed result.
/// </summary>
public sealed class HudViewer : Behaviour
{
    public InGameUI? inGameUI;
    public FinishScreen? finishScreen;
    public int framesPerCube = 15;
    public int cubesPerMultiplier = 6;
    public int maxMultiplier = 5;
    public int scorePerCube = 10;
    /// <summary>Frame at which the display fades and the finish screen opens.</summary>
    public int finishFrame = 240;
    public int resultStars = 2;
    public int resultCollected = 47;
    public int resultTotal = 52;

    [NonSerialized] public readonly Cell<int> score = new(0);
    [NonSerialized] public readonly Cell<int> multiplier = new(1);
    [NonSerialized] public readonly Cell<float> touchMask = new(0f);
    [NonSerialized] public Task? finishShown;
    int frame;
    int cubes;

    protected override void Start()
    {
        finishScreen.SetActiveSafe(false);
        if (inGameUI) inGameUI!.BindScoring(score, multiplier, touchMask);
    }

    protected override void Update()
    {
        frame++;
        if (frame < finishFrame)
        {
            if (frame % framesPerCube == 0) CollectCube();
            touchMask.Value = Mathf.Clamp01(0.6f + 0.6f * MathF.Sin(frame * 0.02f));
        }
        else if (frame == finishFrame) Finish();
    }

    void CollectCube()
    {
        cubes++;
        if (cubes % cubesPerMultiplier == 0 && multiplier.Value < maxMultiplier) multiplier.Value++;
        score.Value += scorePerCube * multiplier.Value;
    }

    void Finish()
    {
        touchMask.Value = 0f;
        if (inGameUI) inGameUI!.gameObject.GetOrAddComponent<CanvasGroup>().DOFade(0f, 0.3f);
        if (!finishScreen) return;
        finishScreen.SetActiveSafe(true);
        finishShown = finishScreen!.Show(new LevelResult
        {
            scoreCount = score.Value,
            starCount = resultStars,
            cubesCollected = resultCollected,
            cubeMissed = resultTotal - resultCollected,
            totalCubes = resultTotal,
        });
    }
}
