/// <summary>The random picks of level generation: sections with or without last-two uniqueness, roads with the road rule.</summary>
public static class LevelPicks
{
    /// <summary><paramref name="n"/> picks, index = next integer mod count; repeats allowed.</summary>
    public static void Plain<T>(IReadOnlyList<T> candidates, int n, SeededRandom random, List<T> into)
    {
        for (int i = 0; i < n; i++) into.Add(candidates[random.NextInt() % candidates.Count]);
    }

    /// <summary>
    /// <paramref name="n"/> picks where, from the third pick on, an index equal to either of the two
    /// before it is drawn again. Needs more than two candidates.
    /// </summary>
    public static void LastTwoUnique<T>(IReadOnlyList<T> candidates, int n, SeededRandom random, List<T> into)
    {
        int m = candidates.Count;
        int prev1 = -1, prev2 = -1;
        for (int pick = 0; pick < n; pick++)
        {
            int index;
            do index = (int)(random.NextDouble() * m);
            while (pick >= 2 && (index == prev1 || index == prev2));
            into.Add(candidates[index]);
            prev2 = prev1;
            prev1 = index;
        }
    }

    /// <summary>
    /// <paramref name="n"/> road picks where a candidate is drawn again when it is the same template as one
    /// of the two picks before it, or when it and one of them are both curly. Needs more than two candidates.
    /// </summary>
    public static void RoadRule(IReadOnlyList<RoadBlock> candidates, int n, SeededRandom random, List<RoadBlock> into)
    {
        int m = candidates.Count;
        int start = into.Count;
        for (int pick = 0; pick < n; pick++)
        {
            RoadBlock candidate;
            do candidate = candidates[(int)(random.NextDouble() * m)];
            while (!PassesRoadRule(candidate, into, start));
            into.Add(candidate);
        }
    }

    /// <summary>Whether <paramref name="candidate"/> may follow the picks in <paramref name="picks"/> from <paramref name="start"/> on.</summary>
    public static bool PassesRoadRule(RoadBlock candidate, List<RoadBlock> picks, int start = 0)
    {
        for (int k = picks.Count - 1; k >= start && k >= picks.Count - 2; k--)
        {
            RoadBlock recent = picks[k];
            if (ReferenceEquals(recent, candidate)) return false;
            if (recent.curly && candidate.curly) return false;
        }
        return true;
    }
}
