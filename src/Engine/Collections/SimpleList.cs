using System.Collections;

namespace Glowlane.Engine;

/// <summary>
/// A growable array list that hands out references to its elements (<see cref="AtRef"/>), so value
/// records change in place, and keeps its storage across <see cref="Clear"/> so pooled lists stop allocating.
/// Capacity grows 0 → 4 → 8 → 16 …, doubling from the current count.
/// </summary>
public sealed class SimpleList<T> : IList<T>
{
    T[] data = [];
    int currentCount;

    public int Count => currentCount;

    /// <summary>Length of the storage. Setting it below <see cref="Count"/> fails and leaves the list unchanged.</summary>
    public int Capacity
    {
        get => data.Length;
        set
        {
            if (value < currentCount)
                throw new ArgumentOutOfRangeException(nameof(value), string.Format("currentCount:{0} is more then desired capacity:{1}", currentCount, value));
            if (value != data.Length) Array.Resize(ref data, value);
        }
    }

    public bool IsReadOnly => false;

    public void EnsureCapacity(int n)
    {
        if (data.Length >= n) return;
        Capacity = Math.Max(n, currentCount == 0 ? 4 : 2 * currentCount);
    }

    public void Add(T item)
    {
        EnsureCapacity(currentCount + 1);
        data[currentCount++] = item;
    }

    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)currentCount) throw OutOfRange(nameof(index), index);
        if (currentCount == data.Length) EnsureCapacity(currentCount + 1);
        if (index < currentCount) Array.Copy(data, index, data, index + 1, currentCount - index);
        data[index] = item;
        currentCount++;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)currentCount) throw new ArgumentOutOfRangeException(nameof(index));
        currentCount--;
        if (index < currentCount) Array.Copy(data, index + 1, data, index, currentCount - index);
        data[currentCount] = default!;
    }

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    /// <summary>Forgets the elements but keeps the storage (and the references it holds) for reuse.</summary>
    public void Clear() => currentCount = 0;

    public bool Contains(T item) => IndexOf(item) >= 0;

    public int IndexOf(T item) => Array.IndexOf(data, item, 0, currentCount);

    public int IndexOf(T item, int start)
    {
        if ((uint)start > (uint)currentCount) throw OutOfRange(nameof(start), start);
        return Array.IndexOf(data, item, start, currentCount - start);
    }

    public int IndexOf(T item, int start, int n)
    {
        if ((uint)start > (uint)currentCount) throw OutOfRange(nameof(start), start);
        if (n < 0 || start > currentCount - n) throw OutOfRange(nameof(n), n);
        return Array.IndexOf(data, item, start, n);
    }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)currentCount) throw new ArgumentOutOfRangeException(nameof(index));
            return data[index];
        }
        set
        {
            if ((uint)index >= (uint)currentCount) throw new ArgumentOutOfRangeException(nameof(index));
            data[index] = value;
        }
    }

    /// <summary>A reference to the element's slot, valid until the next Add, Insert or capacity change.</summary>
    public ref T AtRef(int index)
    {
        if ((uint)index >= (uint)currentCount) throw new ArgumentOutOfRangeException(nameof(index));
        return ref data[index];
    }

    /// <summary>The elements in use, for loops that must not go through the indexer.</summary>
    public Span<T> AsSpan() => data.AsSpan(0, currentCount);

    public void CopyTo(T[] array, int arrayIndex) => Array.Copy(data, 0, array, arrayIndex, currentCount);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    static ArgumentOutOfRangeException OutOfRange(string paramName, int value) =>
        new(paramName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Walks the first <see cref="Count"/> elements, reading the live count at every step.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly SimpleList<T> list;
        int index;
        T current;

        internal Enumerator(SimpleList<T> list)
        {
            this.list = list;
            index = 0;
            current = default!;
        }

        public bool MoveNext()
        {
            if (index >= list.currentCount) return false;
            current = list.data[index++];
            return true;
        }

        public readonly T Current => current;

        readonly object? IEnumerator.Current => current;

        public void Reset()
        {
            index = 0;
            current = default!;
        }

        public readonly void Dispose() { }
    }
}
