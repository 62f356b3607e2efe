static class RoadRules
{
    /// <summary>No template within three consecutive roads repeats; no two curly roads closer than two places apart.</summary>
    public static void AssertRoadRule(IReadOnlyList<RoadBlock> roads)
    {
        for (int i = 0; i < roads.Count; i++)
            for (int k = Math.Max(0, i - 2); k < i; k++)
            {
                Assert.NotSame(roads[k], roads[i]);
                Assert.False(roads[k].curly && roads[i].curly, $"curly roads at {k} and {i}");
            }
    }
}
