/// <summary>
/// How a scene's levels grow harder, authored in the tuning (<c>levelPlans</c>). Level 1 is the tuning as it stands;
/// each further level adds the per-level steps below, so level k's value is <c>base × (1 + step × (k − 1))</c> (the
/// length adds whole sections). From level 2 on the sections and roads are drawn with the weights of
/// <see cref="sections"/> and <see cref="roads"/>, blended from <see cref="MixWeight.from"/> at level 2 to
/// <see cref="MixWeight.to"/> at the last level.
/// </summary>
[Serializable]
public sealed class LevelPlan
{
    /// <summary>The scene this plan is for, by its scene name ("City"); empty: the plan of scenes without their own.</summary>
    public string scene = "";
    public int levelCount = 6;
    /// <summary>Length: sections added per level.</summary>
    public float sectionsPerLevel = 2f;
    /// <summary>Speed: share of the road's base speed added per level.</summary>
    public float speedPerLevel = 0.05f;
    /// <summary>Density: the cube interval is divided by 1 + this × (k − 1).</summary>
    public float densityPerLevel = 0.05f;
    /// <summary>Line shapes: the pieces a curved line or a run of sticks is split into grow by this share per level (shorter, sharper lines).</summary>
    public float piecesPerLevel = 0.1f;
    /// <summary>Miss buffer: the cubes it takes to refill a slot grow by this share per level.</summary>
    public float missBufferPerLevel = 0.15f;
    /// <summary>Section mix by section name; sections not named weigh 1.</summary>
    public List<MixWeight> sections = new();
    /// <summary>Road mix by road template name; roads not named weigh 1.</summary>
    public List<MixWeight> roads = new();

    /// <summary>The weight of <paramref name="name"/> at level <paramref name="level"/> (2..levelCount) in <paramref name="mix"/>.</summary>
    public float Weight(List<MixWeight> mix, string name, int level)
    {
        for (int i = 0; i < mix.Count; i++)
        {
            MixWeight w = mix[i];
            if (!string.Equals(w.name, name, StringComparison.Ordinal)) continue;
            float t = levelCount <= 2 ? 1f : Math.Clamp((level - 2) / (float)(levelCount - 2), 0f, 1f);
            return MathF.Max(0f, w.from + (w.to - w.from) * t);
        }
        return 1f;
    }
}

/// <summary>One entry of a level plan's mix: a section or road by name, its weight at level 2 and at the last level.</summary>
[Serializable]
public sealed class MixWeight
{
    public string name = "";
    public float from = 1f;
    public float to = 1f;
}

/// <summary>Level parameters: a scene's plan, the tuning of one of its levels, its star limits, and the daily level.</summary>
public static class LevelTuning
{
    /// <summary>The plan of <paramref name="scene"/> in <paramref name="tuning"/> (by name, any case), else the unnamed one, else the defaults.</summary>
    public static LevelPlan PlanFor(Config tuning, string scene)
    {
        LevelPlan? fallback = null;
        foreach (LevelPlan p in tuning.levelPlans)
        {
            if (string.Equals(p.scene, scene, StringComparison.OrdinalIgnoreCase)) return p;
            if (p.scene.Length == 0) fallback ??= p;
        }
        return fallback ?? new LevelPlan();
    }

    /// <summary>The number of levels of <paramref name="scene"/> (at least 1).</summary>
    public static int LevelCount(Config tuning, string scene) => Math.Max(1, PlanFor(tuning, scene).levelCount);

    /// <summary>
    /// The tuning of level <paramref name="level"/> of <paramref name="scene"/>: <paramref name="tuning"/> itself for
    /// level 1, else a copy with the plan's length, speed, density, line shapes, miss buffer and star limits.
    /// </summary>
    public static Config For(Config tuning, string scene, int level)
    {
        tuning = tuning.authored;
        if (level <= 1) return tuning;
        LevelPlan plan = PlanFor(tuning, scene);
        int steps = level - 1;
        Config c = EngineObject.Instantiate(tuning);
        c.derivedFrom = tuning;
        c.name = $"{tuning.name} {scene} {level}";
        c.sectionCount = Math.Max(1, tuning.sectionCount + (int)MathF.Round(plan.sectionsPerLevel * steps));
        c.roadSpeedBase = tuning.roadSpeedBase * MathF.Max(0.1f, 1f + plan.speedPerLevel * steps);
        c.baseCubeInterval = tuning.baseCubeInterval / MathF.Max(0.1f, 1f + plan.densityPerLevel * steps);
        c.sectionPieceScale = tuning.sectionPieceScale * MathF.Max(0.1f, 1f + plan.piecesPerLevel * steps);
        float buffer = MathF.Max(0.1f, 1f + plan.missBufferPerLevel * steps);
        c.missBufferComboReqs = tuning.missBufferComboReqs.Select(r => Math.Max(1, (int)MathF.Round(r * buffer))).ToArray();
        c.scoreLimits = StarLimits(c);
        return c;
    }

    /// <summary>The star limits of a level tuned by <paramref name="levelTuning"/>: the tuning's <c>starShares</c> of its perfect score.</summary>
    public static List<int> StarLimits(Config levelTuning)
    {
        int perfect = PerfectScore(levelTuning, levelTuning.sectionCount);
        var limits = new List<int>(levelTuning.starShares.Length);
        foreach (float share in levelTuning.starShares) limits.Add(Math.Max(1, (int)MathF.Round(share * perfect)));
        return limits;
    }

    /// <summary>
    /// The score of a run that takes every cube of <paramref name="lines"/> lines (one per section): the scoring's own
    /// multiplier steps, ultimate mode after two lines at the top multiplier and the step down when it ends.
    /// </summary>
    public static int PerfectScore(Config cfg, int lines)
    {
        int cubes = cfg.baseCubeCountPerSection;
        long score = 0;
        int multiplier = 1, progress = 0;
        bool candidate = false, ultimate = false;
        for (int line = 0; line < lines; line++)
        {
            for (int i = 0; i < cubes; i++)
            {
                if (multiplier < cfg.maxComboMultiplier && ++progress >= cfg.ComboRequirement(multiplier))
                {
                    progress = 0;
                    multiplier++;
                }
                score += cfg.scorePerCube * multiplier;
            }
            if (ultimate)
            {
                ultimate = false;
                candidate = false;
                multiplier = Math.Max(1, multiplier - 1);
            }
            else if (candidate)
            {
                ultimate = true;
                candidate = false;
            }
            else if (multiplier == cfg.maxComboMultiplier) candidate = true;
        }
        return (int)Math.Min(score, int.MaxValue);
    }

    /// <summary>
    /// The daily level of <paramref name="date"/> (UTC): its scene, level number and seed come from the date alone,
    /// through the tuning's <c>dailyScenes</c> and <c>dailyLevels</c>.
    /// </summary>
    public static LevelIdentity Daily(Config tuning, DateOnly date)
    {
        tuning = tuning.authored;
        ulong h = Mix((ulong)date.DayNumber * 0x9E37_79B9_7F4A_7C15UL + 0xD1B5_4A32_D192_ED03UL);
        string[] scenes = tuning.dailyScenes.Length > 0 ? tuning.dailyScenes : ["City"];
        string scene = scenes[(int)(h % (ulong)scenes.Length)];
        h = Mix(h);
        int first = Math.Max(1, tuning.dailyLevels.Length > 0 ? tuning.dailyLevels[0] : 1);
        int last = Math.Min(LevelCount(tuning, scene), tuning.dailyLevels.Length > 1 ? tuning.dailyLevels[1] : first);
        if (last < first) last = first;
        int level = first + (int)(h % (ulong)(last - first + 1));
        h = Mix(h);
        return new LevelIdentity(scene, level, (int)(uint)h, date);
    }

    /// <summary>The daily level of today's UTC date (read from the clock of the menu, never inside a level).</summary>
    public static LevelIdentity Today(Config tuning) => Daily(tuning, DateOnly.FromDateTime(Records.clock()));

    // SplitMix64's finaliser: every bit of the date reaches every bit of the result, on every machine alike.
    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58_476D_1CE4_E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D0_49BB_1331_11EBUL;
        return z ^ (z >> 31);
    }
}
