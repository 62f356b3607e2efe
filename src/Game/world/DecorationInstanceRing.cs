/// <summary>
/// Fixed ring of decoration matrices with a colour per slot: a push into a full ring overwrites the
/// oldest entry, and the first <see cref="Count"/> storage entries are the live ones, so the storage
/// array goes straight to an instanced draw.
/// </summary>
public sealed class DecorationInstanceRing
{
    public readonly Matrix4x4[] storage;
    /// <summary>Instance colour of each storage slot (same indexing as <see cref="storage"/>).</summary>
    public readonly Vector4[] colors;
    int writeIndex;

    public DecorationInstanceRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        storage = new Matrix4x4[capacity];
        colors = new Vector4[capacity];
    }

    public int capacity => storage.Length;

    /// <summary>Live entries: the pushes so far, at most the capacity.</summary>
    public int Count { get; private set; }

    /// <summary>Storage index the next push writes.</summary>
    public int nextIndex => writeIndex;

    public void Push(in Matrix4x4 matrix, Vector4 color)
    {
        if (storage.Length == 0) return;
        storage[writeIndex] = matrix;
        colors[writeIndex] = color;
        if (++writeIndex == storage.Length) writeIndex = 0;
        if (Count < storage.Length) Count++;
    }

    public void Clear()
    {
        writeIndex = 0;
        Count = 0;
    }
}
