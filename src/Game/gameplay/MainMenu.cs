/// <summary>The main menu. This file holds level generation.</summary>
public partial class MainMenu
{
    const int RoadRulePicks = 10;
    const int PlainRoadPicks = 50;

    /// <summary>A fresh level 1 for <paramref name="scene"/> with a seed from the shared generator (viewers, tests).</summary>
    public static Level MakeRandomLevel(VisualSceneSetup scene) =>
        MakeLevel(LevelIdentity.Fresh(scene.gameObject.scene?.name ?? scene.gameObject.name), scene);

    /// <summary>
    /// The level named by <paramref name="id"/> in <paramref name="scene"/>: the one place levels are made, from the
    /// identity alone (the same identity gives the same level). Its sections are picked from the scene's candidates
    /// (or every asset under "Sections/"), its roads from the scene's templates (or "AllRoads"); the cubes of the run
    /// draw from <c>id.seed</c> too. Fills and filters the scene's road list in place.
    /// </summary>
    public static Level MakeLevel(LevelIdentity id, VisualSceneSetup scene)
    {
        var random = new SeededRandom(id.seed);
        if (scene.roads.Count == 0)
        {
            var all = Resources.Load<AllRoadsRefAsset>("AllRoads");
            if (all != null) scene.roads.AddRange(all.roads);
        }
        scene.roads.RemoveAll(r => scene.excludeRoads.Contains(r));

        // Level 1 is the authored tuning with even picks; later levels their plan's tuning and mix.
        Config tuning = LevelTuning.For(GameController.config, id.scene, id.level);
        LevelPlan? plan = id.level > 1 ? LevelTuning.PlanFor(tuning.authored, id.scene) : null;
        var level = new Level { identity = id, seed = id.seed, tuning = tuning };

        IReadOnlyList<SectionBase> sections = scene.sections.Count > 0
            ? scene.sections
            : Resources.LoadAll<SectionBase>("Sections/");
        int sectionCount = tuning.sectionCount;
        if (plan != null) LevelPicks.Weighted(sections, Weights(plan, plan.sections, sections, s => s.name, id.level), sectionCount, random, level.levels);
        else if (sections.Count > 2) LevelPicks.LastTwoUnique(sections, sectionCount, random, level.levels);
        else LevelPicks.Plain(sections, sectionCount, random, level.levels);

        var roads = new List<RoadBlock>(scene.roads.Count);
        foreach (GameObject road in scene.roads)
        {
            var block = road ? road.GetComponent<RoadBlock>() : null;
            if (block != null) roads.Add(block);
            else Debug.LogError($"Road template '{road?.name}' has no RoadBlock; it is left out of the level");
        }
        if (plan != null) LevelPicks.WeightedRoads(roads, Weights(plan, plan.roads, roads, r => r.gameObject.name, id.level), RoadRulePicks, random, level.roads);
        else if (roads.Count > 2) LevelPicks.RoadRule(roads, RoadRulePicks, random, level.roads);
        else LevelPicks.Plain(roads, PlainRoadPicks, random, level.roads);
        return level;
    }

    static float[] Weights<T>(LevelPlan plan, List<MixWeight> mix, IReadOnlyList<T> items, Func<T, string> name, int level)
    {
        var weights = new float[items.Count];
        for (int i = 0; i < items.Count; i++) weights[i] = plan.Weight(mix, name(items[i]), level);
        return weights;
    }
}
