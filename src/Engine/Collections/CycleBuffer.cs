namespace Glowlane.Engine;

/// <summary>
/// A fixed ring of items. <see cref="Next"/> hands out the items in turn (a pool of reusable effects);
/// <see cref="Push"/> overwrites the oldest entry and <see cref="Sample"/> reads the recent pushes (a sample window).
/// </summary>
public sealed class CycleBuffer<T>
{
    readonly T[] items;
    int nextIndex;
    int writeIndex;
    int pushes;

    /// <summary>Fills the buffer by calling <paramref name="factory"/> <paramref name="size"/> times.</summary>
    public CycleBuffer(int size, Func<T> factory)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        items = new T[size];
        for (int i = 0; i < size; i++) items[i] = factory();
    }

    /// <summary>Fills the buffer with <paramref name="fill"/>.</summary>
    public CycleBuffer(int size, T fill = default!)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        items = new T[size];
        if (!EqualityComparer<T>.Default.Equals(fill, default!)) Array.Fill(items, fill);
    }

    public int capacity => items.Length;

    /// <summary>Number of pushes so far, at most the capacity.</summary>
    public int Count => pushes;

    /// <summary>The following item in turn, wrapping after the last.</summary>
    public T Next()
    {
        T item = items[nextIndex];
        if (++nextIndex == items.Length) nextIndex = 0;
        return item;
    }

    /// <summary>Overwrites the oldest entry.</summary>
    public void Push(T item)
    {
        items[writeIndex] = item;
        if (++writeIndex == items.Length) writeIndex = 0;
        if (pushes < items.Length) pushes++;
    }

    /// <summary>The <paramref name="i"/>-th most recent push; 0 is the newest.</summary>
    public T Sample(int i)
    {
        if ((uint)i >= (uint)pushes) throw new ArgumentOutOfRangeException(nameof(i), i, null);
        int at = writeIndex - 1 - i;
        if (at < 0) at += items.Length;
        return items[at];
    }

    /// <summary>Item <paramref name="i"/> of the storage, in construction order.</summary>
    public T this[int i] => items[i];
}
