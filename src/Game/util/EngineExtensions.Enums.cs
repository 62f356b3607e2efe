public static partial class EngineExtensions
{
    /// <summary>The single-bit values of <typeparamref name="T"/> whose bit is set in <paramref name="mask"/>, ascending.</summary>
    public static List<T> FlagsToList<T>(long mask) where T : struct, Enum
    {
        var result = new List<T>();
        var seen = new HashSet<long>();
        foreach (T value in Enum.GetValues<T>())
        {
            long bit = Convert.ToInt64(value);
            if (bit <= 0 || (bit & (bit - 1)) != 0 || (mask & bit) == 0 || !seen.Add(bit)) continue;
            result.Add(value);
        }
        result.Sort(static (a, b) => Convert.ToInt64(a).CompareTo(Convert.ToInt64(b)));
        return result;
    }
}
