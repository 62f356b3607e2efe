/// <summary>
/// Checks the installed tuning record and sections against the limits that play depends on. One
/// test loads the record through Config.Load and verifies list lengths, rising thresholds and
/// section sizes. The other evaluates each section with a fixed seed and counts its cubes.
/// </summary>
public sealed class AuthoredTuningTests : GameTest
{
    [Fact]
    public void ShippedRecordMeetsTheInvariants()
    {
        Content.Install();
        Config c = Config.Load()!;
        Assert.Same(c, Config.Load());
        Assert.True(c.maxComboMultiplier >= 1);
        // The first multiplier needs no requirement but does need a speed: a maximum of 4 takes
        // three requirements and four speeds.
        Assert.True(c.comboMultiplierRequirements.Length >= c.maxComboMultiplier - 1);
        Assert.True(c.roadSpeedMults.Length >= c.maxComboMultiplier);
        for (int i = 1; i < c.missBufferComboReqs.Length; i++) Assert.True(c.missBufferComboReqs[i] > c.missBufferComboReqs[i - 1]);
        Assert.NotNull(c.scoreLimits);
        Assert.InRange(c.scoreLimits.Count, 1, 4);
        for (int i = 1; i < c.scoreLimits.Count; i++) Assert.True(c.scoreLimits[i] > c.scoreLimits[i - 1]);
        // With less than 2 the integer half used below would be 0, leaving no valid count between
        // 1 and it.
        Assert.True(c.baseCubeCountPerSection >= 2);
        foreach (SectionBase s in Resources.LoadAll<SectionBase>("Sections/"))
        {
            if (s is Section sec) Assert.InRange(sec.count, 1, c.baseCubeCountPerSection / 2);
            if (s is SticksSection st) Assert.InRange(st.stickCount, 1, c.baseCubeCountPerSection / 2);
        }
    }

    [Fact]
    public void AuthoredSectionsYieldFullPacks()
    {
        Content.Install();
        // Replaces the base class's default record, so the sections are evaluated with the
        // installed cube count.
        GameController.config = Config.Load()!;
        SectionBase[] all = Resources.LoadAll<SectionBase>("Sections/");
        Assert.True(all.Count(s => s is Section) >= 6);
        Assert.True(all.Count(s => s is SticksSection) >= 4);
        Assert.Contains(all, s => s is SticksSection { mirrorPong: true });
        foreach (SectionBase s in all)
        {
            int cubes = 0;
            foreach (CubeInfo item in s.Evaluate(new SeededRandom(7)))
            {
                // Pauses come in the same sequence but are not cubes, so they neither count
                // towards the pack nor have their x checked.
                if (item is Pause) continue;
                cubes++;
                Assert.InRange(item.x, -1f, 1f);
            }
            Assert.Equal(GameController.config.baseCubeCountPerSection, cubes);
        }
    }
}
