/// <summary>
/// Generates levels from small scenes built in code and checks the picking of roads and sections.
/// Scene makes the setup, MainMenu turns it into a level, and the assertions look at the resulting
/// lists. Rules that must hold are checked over many random levels, while behaviour that is merely
/// allowed, such as repeats, has to turn up at least once. The base class reseeds the shared random
/// source, so these runs repeat exactly.
/// </summary>
public sealed class LevelGenerationTests : GameTest
{
    static VisualSceneSetup Scene(int roadCount, int curlyEvery, int sectionCount)
    {
        var setup = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        for (int i = 0; i < roadCount; i++)
        {
            RoadBlock b = TestRoads.Straight("R" + i, 20f);
            // Zero makes no road curly and also avoids dividing by zero; 2 with six roads makes
            // R0, R2 and R4 curly; 1 makes them all curly.
            b.curly = curlyEvery > 0 && i % curlyEvery == 0;
            setup.roads.Add(b.gameObject);
        }
        for (int i = 0; i < sectionCount; i++) setup.sections.Add(new Section { name = "S" + i });
        return setup;
    }

    [Fact]
    public void ManyLevelsObeyTheRoadRuleAndUniqueness()
    {
        var scene = Scene(roadCount: 6, curlyEvery: 2, sectionCount: 3);
        for (int n = 0; n < 300; n++)
        {
            Level level = MainMenu.MakeRandomLevel(scene);
            Assert.Equal(10, level.roads.Count);
            RoadRules.AssertRoadRule(level.roads);
            Assert.Equal(20, level.levels.Count);
            // Starting at 2 gives both earlier neighbours, so any three sections in a row must be
            // distinct.
            for (int i = 2; i < level.levels.Count; i++)
            {
                Assert.NotSame(level.levels[i - 1], level.levels[i]);
                Assert.NotSame(level.levels[i - 2], level.levels[i]);
            }
            Assert.Equal(level.identity.seed, level.seed);
        }
    }

    /// <summary>
    /// With two roads, a rule that bars the last two picks would soon leave no candidate. The level
    /// then has 50 roads instead of 10, and a road may follow itself.
    /// </summary>
    [Fact]
    public void TwoRoadsGiveFiftyFreePicks()
    {
        var scene = Scene(roadCount: 2, curlyEvery: 1, sectionCount: 2);
        bool repeated = false;
        for (int n = 0; n < 20; n++)
        {
            Level level = MainMenu.MakeRandomLevel(scene);
            Assert.Equal(50, level.roads.Count);
            for (int i = 1; i < level.roads.Count; i++) repeated |= level.roads[i] == level.roads[i - 1];
        }
        Assert.True(repeated, "plain picks should let a road follow itself");
    }

    /// <summary>
    /// Two sections cannot give three distinct ones in a row, so the uniqueness rule is not
    /// applied. One run of three equal sections among the 20 levels is enough to show it.
    /// </summary>
    [Fact]
    public void TwoSectionsMayRepeat()
    {
        var scene = Scene(roadCount: 3, curlyEvery: 0, sectionCount: 2);
        bool runOfThree = false;
        for (int n = 0; n < 20; n++)
        {
            var s = MainMenu.MakeRandomLevel(scene).levels;
            for (int i = 2; i < s.Count; i++) runOfThree |= s[i] == s[i - 1] && s[i] == s[i - 2];
        }
        Assert.True(runOfThree);
    }

    [Fact]
    public void ExcludedRoadsLeaveTheSceneList()
    {
        var scene = Scene(roadCount: 5, curlyEvery: 0, sectionCount: 3);
        GameObject excluded = scene.roads[2];
        scene.excludeRoads.Add(excluded);
        Level level = MainMenu.MakeRandomLevel(scene);
        // Making the level changes the scene itself: the excluded road is removed from its list as
        // well as kept out of the picks.
        Assert.DoesNotContain(excluded, scene.roads);
        Assert.DoesNotContain(excluded.GetComponent<RoadBlock>()!, level.roads);
    }

    [Fact]
    public void SectionCountFollowsTheTuning()
    {
        GameController.config.sectionCount = 7;
        Assert.Equal(7, MainMenu.MakeRandomLevel(Scene(3, 0, 4)).levels.Count);
    }

    /// <summary>
    /// The list holds the earlier picks, oldest first, and the last two count. Road a is refused
    /// after [a, b] but accepted after [a, b, c], where it is three back; a curly road is held to
    /// the same distance from any other curly one.
    /// </summary>
    [Fact]
    public void RoadRuleRejectsRecentTemplatesAndCurlyNeighbours()
    {
        RoadBlock a = TestRoads.Straight("A", 10f), b = TestRoads.Straight("B", 10f), c = TestRoads.Straight("C", 10f);
        RoadBlock curly1 = TestRoads.Straight("K1", 10f), curly2 = TestRoads.Straight("K2", 10f);
        curly1.curly = curly2.curly = true;
        Assert.True(LevelPicks.PassesRoadRule(a, []));
        Assert.False(LevelPicks.PassesRoadRule(a, [a]));
        Assert.False(LevelPicks.PassesRoadRule(a, [a, b]));
        Assert.True(LevelPicks.PassesRoadRule(a, [a, b, c]));
        Assert.False(LevelPicks.PassesRoadRule(curly2, [curly1, a]));
        Assert.True(LevelPicks.PassesRoadRule(curly2, [curly1, a, b]));
    }

    [Fact]
    public void ALevelComesFromItsIdentityAlone()
    {
        var scene = Scene(roadCount: 6, curlyEvery: 2, sectionCount: 5);
        static string Names(Level l) => string.Join(",", l.levels.Select(s => s.name)) + "|" + string.Join(",", l.roads.Select(r => r.name));
        var id = new LevelIdentity("Dunes", 1, 12345);
        SeededRandom.ReseedShared(1);
        Level a = MainMenu.MakeLevel(id, scene);
        // A different shared seed before the second call shows that the level draws nothing from
        // the shared source. Changing the seed in the identity must change the picks.
        SeededRandom.ReseedShared(99);
        Level b = MainMenu.MakeLevel(id, scene);
        Level other = MainMenu.MakeLevel(id with { seed = 54321 }, scene);
        Assert.Equal(Names(a), Names(b));
        Assert.Equal((id, id.seed), (a.identity, a.seed));
        Assert.NotEqual(Names(a), Names(other));
    }
}
