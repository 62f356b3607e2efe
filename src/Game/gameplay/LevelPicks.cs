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

    /// <summary>Draws beyond this count accept the candidate: a mix that cannot meet a rule still ends.</summary>
    public const int MaxRedraws = 64;

    /// <summary>
    /// <paramref name="n"/> picks drawn with <paramref name="weights"/> (one per candidate; zero leaves a candidate
    /// out), none equal to either of the two before it while at least three candidates weigh more than zero.
    /// </summary>
    public static void Weighted<T>(IReadOnlyList<T> candidates, float[] weights, int n, SeededRandom random, List<T> into)
    {
        int live = CountLive(weights);
        if (live == 0) return;
        int prev1 = -1, prev2 = -1;
        for (int pick = 0; pick < n; pick++)
        {
            int index, tries = 0;
            do index = Draw(weights, random);
            while (live > 2 && (index == prev1 || index == prev2) && ++tries < MaxRedraws);
            into.Add(candidates[index]);
            prev2 = prev1;
            prev1 = index;
        }
    }

    /// <summary><paramref name="n"/> road picks drawn with <paramref name="weights"/> under the road rule (as far as the weighted candidates allow).</summary>
    public static void WeightedRoads(IReadOnlyList<RoadBlock> candidates, float[] weights, int n, SeededRandom random, List<RoadBlock> into)
    {
        if (CountLive(weights) == 0) return;
        int start = into.Count;
        for (int pick = 0; pick < n; pick++)
        {
            RoadBlock candidate;
            int tries = 0;
            do candidate = candidates[Draw(weights, random)];
            while (!PassesRoadRule(candidate, into, start) && ++tries < MaxRedraws);
            into.Add(candidate);
        }
    }

    static int CountLive(float[] weights)
    {
        int live = 0;
        foreach (float w in weights) if (w > 0f) live++;
        return live;
    }

    /// <summary>An index with probability in proportion to its weight.</summary>
    static int Draw(float[] weights, SeededRandom random)
    {
        double total = 0;
        foreach (float w in weights) if (w > 0f) total += w;
        double at = random.NextDouble() * total;
        int last = -1;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0f) continue;
            last = i;
            at -= weights[i];
            if (at < 0) return i;
        }
        return last;
    }
}
