/// <summary>The levels of each scene: the authored plans, level 1 as it always was, the star limits and the daily level.</summary>
public sealed class LevelPlanTests : GameTest
{
    public LevelPlanTests()
    {
        Content.Install();
        GameController.config = Config.Load()!;
    }

    static Config authored => GameController.config;

    public static TheoryData<string, int> ScenesAndCounts => new()
    {
        { "City", 8 }, { "Dunes", 6 }, { "Glacier", 7 }, { "Aurora", 5 },
    };

    /// <summary>Every level of every scene: each step is harder than the one before on the axes its plan grows, and never easier on any.</summary>
    [Theory]
    [MemberData(nameof(ScenesAndCounts))]
    public void EachLevelIsHarderThanTheOneBefore(string scene, int count)
    {
        Assert.Equal(count, LevelTuning.LevelCount(authored, scene));
        Config previous = LevelTuning.For(authored, scene, 1);
        Assert.Same(authored, previous);
        for (int k = 2; k <= count; k++)
        {
            Config c = LevelTuning.For(authored, scene, k);
            Assert.Same(authored, c.authored);
            Assert.True(c.sectionCount >= previous.sectionCount, $"{scene} {k}: length");
            Assert.True(c.roadSpeedBase > previous.roadSpeedBase, $"{scene} {k}: speed");
            Assert.True(c.baseCubeInterval < previous.baseCubeInterval, $"{scene} {k}: density");
            Assert.True(c.sectionPieceScale > previous.sectionPieceScale, $"{scene} {k}: line shapes");
            for (int i = 0; i < c.missBufferComboReqs.Length; i++)
                Assert.True(c.missBufferComboReqs[i] >= previous.missBufferComboReqs[i], $"{scene} {k}: miss buffer");
            Assert.True(c.scoreLimits[^1] > (k == 2 ? 0 : previous.scoreLimits[^1]), $"{scene} {k}: three stars");
            // What the level does not change stays as authored.
            Assert.Equal((authored.maxComboMultiplier, authored.baseCubeCountPerSection, authored.touchPermission),
                (c.maxComboMultiplier, c.baseCubeCountPerSection, c.touchPermission));
            previous = c;
        }
        // The tuning itself is untouched by deriving levels from it.
        Assert.Equal(new List<int> { 3000, 6000, 8500 }, authored.scoreLimits);
        Assert.Equal((20, 10f, 1f, 1f), (authored.sectionCount, authored.roadSpeedBase, authored.baseCubeInterval, authored.sectionPieceScale));
    }

    /// <summary>The last level of each scene, worked out by hand from the authored plan.</summary>
    [Theory]
    // scene, level, sections, speed, interval, pieces, miss buffer refills
    [InlineData("City", 8, 34, 13.5f, 1f / 1.42f, 1.84f, 48, 120)]
    [InlineData("Dunes", 6, 30, 14f, 1f / 1.15f, 1.25f, 30, 75)]
    [InlineData("Glacier", 7, 26, 11.8f, 1f / 1.54f, 2.2f, 56, 140)]
    [InlineData("Aurora", 5, 36, 11.6f, 1f / 1.16f, 1.32f, 30, 74)]
    [InlineData("Somewhere", 5, 28, 12f, 1f / 1.2f, 1.4f, 32, 80)]
    public void TheLastLevelOfEachScene(string scene, int level, int sections, float speed, float interval, float pieces, int refill1, int refill2)
    {
        Config c = LevelTuning.For(authored, scene, level);
        Assert.Equal(sections, c.sectionCount);
        Assert.Equal(speed, c.roadSpeedBase, 3);
        Assert.Equal(interval, c.baseCubeInterval, 4);
        Assert.Equal(pieces, c.sectionPieceScale, 3);
        Assert.Equal([refill1, refill2], c.missBufferComboReqs);
    }

    /// <summary>Level 1 keeps the tuning's limits; later levels ask 85 % of their perfect score for three stars.</summary>
    [Fact]
    public void StarLimitsScaleWithTheLevelsPerfectScore()
    {
        // A run that takes every cube of level 1 scores what the bot's perfect run does.
        Assert.Equal(9040, LevelTuning.PerfectScore(authored, authored.sectionCount));
        foreach (string scene in new[] { "City", "Dunes", "Glacier", "Aurora" })
        {
            Assert.Equal([3000, 6000, 8500], LevelTuning.For(authored, scene, 1).scoreLimits);
            for (int k = 2; k <= LevelTuning.LevelCount(authored, scene); k++)
            {
                Config c = LevelTuning.For(authored, scene, k);
                int perfect = LevelTuning.PerfectScore(c, c.sectionCount);
                Assert.Equal((int)MathF.Round(0.85f * perfect), c.scoreLimits[2]);
                Assert.Equal(3, GameController.StarCount(perfect, c.scoreLimits));
                Assert.Equal(2, GameController.StarCount((int)(0.84f * perfect), c.scoreLimits));
            }
        }
    }

    [Fact]
    public void PerfectScoreFollowsTheScoringOfARun()
    {
        // Lines taken whole one after another, scored by the controller's own rules.
        var gc = new GameObject("Scoring").AddComponent<GameController>();
        Config c = LevelTuning.For(authored, "Glacier", 4);
        GameController.config = c;
        for (int line = 0; line < c.sectionCount; line++)
        {
            for (int i = 0; i < c.baseCubeCountPerSection; i++) gc.AddCubeScore();
            gc.LineFinished();
        }
        Assert.Equal(LevelTuning.PerfectScore(c, c.sectionCount), gc.score);
    }

    /// <summary>Level 1 is today's level: the same picks from the same seed, with the tuning as authored.</summary>
    [Fact]
    public void LevelOneIsTheLevelItAlwaysWas()
    {
        var setup = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        Level level = MainMenu.MakeLevel(new LevelIdentity("City", 1, 12345), setup);
        Assert.Same(authored, level.tuning);

        var random = new SeededRandom(12345);
        var sections = new List<SectionBase>();
        LevelPicks.LastTwoUnique(Resources.LoadAll<SectionBase>("Sections/"), 20, random, sections);
        var roads = new List<RoadBlock>();
        LevelPicks.RoadRule(Resources.Load<AllRoadsRefAsset>("AllRoads")!.roads.Select(r => r.GetComponent<RoadBlock>()!).ToList(), 10, random, roads);
        Assert.Equal(sections, level.levels);
        Assert.Equal(roads, level.roads);
    }

    /// <summary>Each scene has a character: from level 2 on its mix favours its own sections and roads.</summary>
    [Fact]
    public void EachScenesLevelsHaveTheirOwnMix()
    {
        var favourite = new Dictionary<string, (string section, string road)>();
        foreach (string scene in new[] { "City", "Dunes", "Glacier", "Aurora" })
        {
            var setup = new GameObject("Setup " + scene).AddComponent<VisualSceneSetup>();
            var sectionCounts = new Dictionary<string, int>();
            var roadCounts = new Dictionary<string, int>();
            for (int seed = 0; seed < 40; seed++)
            {
                Level level = MainMenu.MakeLevel(new LevelIdentity(scene, 3, seed), setup);
                Assert.Equal(level.tuning!.sectionCount, level.levels.Count);
                for (int i = 2; i < level.levels.Count; i++)
                    Assert.True(level.levels[i] != level.levels[i - 1] && level.levels[i] != level.levels[i - 2], "a section repeats within three");
                RoadRules.AssertRoadRule(level.roads);
                foreach (SectionBase s in level.levels) sectionCounts[s.name] = sectionCounts.GetValueOrDefault(s.name) + 1;
                foreach (RoadBlock r in level.roads) roadCounts[r.gameObject.name] = roadCounts.GetValueOrDefault(r.gameObject.name) + 1;
            }
            favourite[scene] = (sectionCounts.MaxBy(p => p.Value).Key, roadCounts.MaxBy(p => p.Value).Key);
        }
        Assert.Equal(4, favourite.Values.Select(f => f.section + "/" + f.road).Distinct().Count());
        Assert.Contains(favourite["Dunes"].road, new[] { "Climb", "Descent" });
        Assert.Contains(favourite["Glacier"].road, new[] { "HairpinLeft", "HairpinRight" });
    }

    [Fact]
    public void TheDailyLevelComesFromTheDateAlone()
    {
        var day = new DateOnly(2027, 1, 3);
        LevelIdentity daily = LevelTuning.Daily(authored, day);
        Assert.Equal(daily, LevelTuning.Daily(authored, day));
        Assert.Equal(day, daily.dailyDate);
        // Pinned: a change here changes every player's daily level for that date.
        Assert.Equal(("Glacier", 3, -1066122741), (daily.scene, daily.level, daily.seed));

        var seen = new HashSet<LevelIdentity>();
        var scenes = new HashSet<string>();
        var levels = new HashSet<int>();
        for (int d = 0; d < 60; d++)
        {
            LevelIdentity id = LevelTuning.Daily(authored, day.AddDays(d));
            Assert.True(seen.Add(id with { dailyDate = null }), $"day {d} repeats an earlier day's level");
            Assert.Contains(id.scene, authored.dailyScenes);
            Assert.InRange(id.level, authored.dailyLevels[0], authored.dailyLevels[1]);
            scenes.Add(id.scene);
            levels.Add(id.level);
        }
        Assert.Equal(3, scenes.Count);
        Assert.Equal(4, levels.Count);

        // The clock of the menu names the day; a level made from the daily identity is the same level every time.
        Records.clock = () => new DateTime(2027, 1, 3, 23, 59, 0, DateTimeKind.Utc);
        try { Assert.Equal(daily, LevelTuning.Today(authored)); }
        finally { Records.clock = static () => DateTime.UtcNow; }
        var setup = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        Level a = MainMenu.MakeLevel(daily, setup), b = MainMenu.MakeLevel(daily, setup);
        Assert.Equal(a.levels, b.levels);
        Assert.Equal(a.roads, b.roads);
    }
}
