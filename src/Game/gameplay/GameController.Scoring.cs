using Glowlane.Engine.UI;

/// <summary>Scoring: score, streak, combo multiplier, miss buffer with immunity, perfect lines, ultimate mode and stars.</summary>
public partial class GameController
{
    /// <summary>Stars a run can earn: one per entry of the tuning's <c>scoreLimits</c>.</summary>
    public const int MaxStars = 3;

    /// <summary>Shown while ultimate mode is on; authored on the template.</summary>
    public Image? ultimateModImage;

    [NonSerialized] public readonly Cell<int> scoreCell = new(0);
    [NonSerialized] public readonly Cell<int> cubeStreakCell = new(0);
    [NonSerialized] public readonly Cell<int> currComboMultProgressCell = new(0);
    [NonSerialized] public readonly Cell<int> comboMultiplier = new(1);
    [NonSerialized] public readonly Cell<int> missBufferCell = new(0);
    [NonSerialized] public readonly Cell<bool> ultimateModActiveCell = new(false);
    /// <summary>Stars the score has earned so far, by the tuning's <c>scoreLimits</c> (as the finish screen and the menu count them).</summary>
    [NonSerialized] public ICell<int> starsCell = null!;
    /// <summary>Sends 0.1 for every collected cube.</summary>
    [NonSerialized] public readonly EventStream<float> scorePush = new();

    /// <summary>Cubes collected since the miss buffer was last drawn on.</summary>
    [NonSerialized] public int missRestoreComboProgress;
    /// <summary>Misses are absorbed while the rider's H is below this.</summary>
    [NonSerialized] public float invulTillPos;
    /// <summary>The previous line ended at the maximum multiplier.</summary>
    [NonSerialized] public bool perfectLineCandidate;
    /// <summary>The longest streak of the run so far.</summary>
    [NonSerialized] public int bestStreak;
    [NonSerialized] public LevelResult result = new();

    public int score { get => scoreCell.Value; set => scoreCell.Value = value; }
    public int cubeStreak { get => cubeStreakCell.Value; set => cubeStreakCell.Value = value; }
    public int currComboMultProgress { get => currComboMultProgressCell.Value; set => currComboMultProgressCell.Value = value; }
    public int missBuffer { get => missBufferCell.Value; set => missBufferCell.Value = value; }
    public bool ultimateModActive { get => ultimateModActiveCell.Value; set => ultimateModActiveCell.Value = value; }

    public int maxMissBuffer => config.missBufferComboReqs.Length;
    public int currCubeRequiredForNextComboMult => config.ComboRequirement(comboMultiplier.Value);

    /// <summary>Creates the speed cell and the star cell and binds the ultimate-mode image. Runs once at creation.</summary>
    public void InitScores()
    {
        ICell<float> targetSpeed = Cell.Merge(comboMultiplier, ultimateModActiveCell, static (m, u) => TargetSpeed(config, m, u));
        speed = new EasedFloatCell(targetSpeed, 1f, 0.3f, this, steppedByOwner: true);
        starsCell = scoreCell.Map(static s => StarCount(s, config.scoreLimits));
        Image? image = ultimateModImage;
        if (image == null) return;
        // Not owned by the sink: these live as long as the cells, which outlive the controller's object.
        ultimateModActiveCell.Bind(image, static (img, on) => img.SetActiveSafe(on));
        new SineCell(0f, 1f, 0.5f, this).Bind(image, static (img, hue) => img.color = Color.HSVToRGB(hue, 1f, 1f));
    }

    /// <summary>The speed the rider eases to at multiplier <paramref name="m"/>; ultimate mode doubles the base.</summary>
    public static float TargetSpeed(Config cfg, int m, bool ultimate) =>
        CorrectMult((ultimate ? 2f : 1f) * cfg.roadSpeedBase * cfg.roadSpeedMults[m - 1], cfg.roadSpeedComboMultCorrection);

    /// <summary>Scores one collected cube: streak, multiplier progress, miss buffer refill, score and the HUD.</summary>
    public void AddCubeScore()
    {
        Config cfg = config;
        cubeStreak += 1;
        if (cubeStreak > bestStreak) bestStreak = cubeStreak;
        if (comboMultiplier.Value < cfg.maxComboMultiplier)
        {
            currComboMultProgress += 1;
            if (currComboMultProgress >= currCubeRequiredForNextComboMult)
            {
                currComboMultProgress = 0;
                comboMultiplier.Value = Math.Min(comboMultiplier.Value + 1, cfg.maxComboMultiplier);
                inGameUI?.StreakIncrease(comboMultiplier.Value);
            }
        }
        if (missBuffer < maxMissBuffer)
        {
            // Not reset when the buffer grows: the requirements count cubes since the buffer was last drawn on.
            missRestoreComboProgress += 1;
            if (missRestoreComboProgress >= cfg.missBufferComboReqs[missBuffer]) missBuffer += 1;
        }
        if (comboMultiplier.Value > result.highestMultiplier) result.highestMultiplier = comboMultiplier.Value;
        int added = cfg.scorePerCube * comboMultiplier.Value;
        score += added;
        InGameUI? hud = inGameUI;
        if (hud != null)
        {
            hud.ScoreAdded(added, comboMultiplier.Value, false);
            hud.UpdateScoreCount(score);
        }
        scorePush.Send(0.1f);
    }

    /// <summary>A cube passed the miss line. True when the miss was absorbed by immunity or the miss buffer.</summary>
    public bool TryCubeMiss()
    {
        float h = currentHPosition;
        if (h < invulTillPos) return true;
        if (missBuffer >= 1)
        {
            invulTillPos = h + 3f;
            missBuffer -= 1;
            missRestoreComboProgress = 0;
            return true;
        }
        cubeStreak = 0;
        currComboMultProgress = 0;
        comboMultiplier.Value = Math.Max(1, comboMultiplier.Value - 1);
        invulTillPos = h + config.invulFutureIfMultiplierLost;
        missBuffer = maxMissBuffer;
        perfectLineCandidate = false;
        return false;
    }

    /// <summary>A line emptied: ends ultimate mode, or starts it after a candidate line, or marks a candidate at the top multiplier.</summary>
    public void LineFinished()
    {
        if (ultimateModActive)
        {
            ultimateModActive = false;
            perfectLineCandidate = false;
            comboMultiplier.Value = Math.Max(1, comboMultiplier.Value - 1);
        }
        else if (perfectLineCandidate)
        {
            ultimateModActive = true;
            perfectLineCandidate = false;
        }
        else if (comboMultiplier.Value == config.maxComboMultiplier)
        {
            perfectLineCandidate = true;
        }
    }

    /// <summary>Completes <see cref="result"/> at the finish: perfect run, score, total cubes and stars by the tuning's limits.</summary>
    public void FillLevelResult()
    {
        if (result.cubeMissed == 0) result.perfectRun = true;
        result.scoreCount = score;
        result.totalCubes = result.cubesCollected + result.cubeMissed;
        result.starCount = StarCount(result.scoreCount, config.scoreLimits);
        result.bestStreak = bestStreak;
    }

    /// <summary>
    /// The stars of <paramref name="score"/>: the index of the first limit above it, else 3; an empty list gives 3.
    /// The one count of stars: the finish screen, the menu's star row and the best scores all use it.
    /// </summary>
    public static int StarCount(int score, IReadOnlyList<int> scoreLimits)
    {
        for (int i = 0; i < scoreLimits.Count; i++)
            if (score < scoreLimits[i]) return i;
        return MaxStars;
    }
}
