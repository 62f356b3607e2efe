namespace Glowlane.Engine.Reactive;

/// <summary>Derived cells.</summary>
public static class Cell
{
    /// <summary>A read-only cell that follows <paramref name="source"/> through <paramref name="map"/>.</summary>
    public static ICell<TResult> Map<T, TResult>(this ICell<T> source, Func<T, TResult> map) =>
        new MappedCell<T, TResult>(source, map);

    /// <summary>A read-only cell computed from two cells; recomputed when either changes.</summary>
    public static ICell<TResult> Merge<TA, TB, TResult>(ICell<TA> a, ICell<TB> b, Func<TA, TB, TResult> merge) =>
        new MergedCell<TA, TB, TResult>(a, b, merge);
}
