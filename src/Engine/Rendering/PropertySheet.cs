namespace Glowlane.Engine;

/// <summary>
/// Named property values of a material or a property block, keyed by <see cref="Shader.PropertyToID"/>.
/// Vector arrays keep one fixed buffer per name, sized on first set, so later sets copy without allocating.
/// </summary>
internal sealed class PropertySheet
{
    /// <summary>Longest vector array a property may hold (one per instance of an instanced draw).</summary>
    internal const int MaxArrayLength = 1023;

    internal readonly Dictionary<int, float> floats = new();
    internal readonly Dictionary<int, Vector4> vectors = new();
    internal readonly Dictionary<int, Texture2D?> textures = new();
    internal readonly Dictionary<int, VectorArray> arrays = new();

    internal bool isEmpty => floats.Count == 0 && vectors.Count == 0 && textures.Count == 0 && !AnyArray();

    bool AnyArray()
    {
        foreach (var a in arrays.Values) if (a.count > 0) return true;
        return false;
    }

    internal void Clear()
    {
        floats.Clear();
        vectors.Clear();
        textures.Clear();
        // Array buffers stay allocated so a clear-and-refill every frame does not allocate.
        foreach (var a in arrays.Values) a.count = 0;
    }

    internal VectorArray? GetArray(int id) => arrays.TryGetValue(id, out var a) && a.count > 0 ? a : null;

    internal bool Has(int id) => floats.ContainsKey(id) || vectors.ContainsKey(id) || textures.ContainsKey(id) || GetArray(id) != null;

    internal void SetArray(int id, ReadOnlySpan<Vector4> values, int capacity)
    {
        if (!arrays.TryGetValue(id, out var a))
        {
            int cap = capacity > 0 ? capacity : values.Length;
            if (cap > MaxArrayLength) cap = MaxArrayLength;
            if (cap == 0) throw new ArgumentException($"vector array '{Shader.NameOfID(id)}' cannot be set empty the first time");
            a = new VectorArray(cap);
            arrays[id] = a;
        }
        // The buffer length is fixed by the first set; longer arrays are cut to it.
        int n = Math.Min(values.Length, a.data.Length);
        values[..n].CopyTo(a.data);
        a.count = n;
    }

    internal void CopyFrom(PropertySheet other)
    {
        floats.Clear();
        vectors.Clear();
        textures.Clear();
        foreach (var p in other.floats) floats[p.Key] = p.Value;
        foreach (var p in other.vectors) vectors[p.Key] = p.Value;
        foreach (var p in other.textures) textures[p.Key] = p.Value;
        foreach (var p in arrays) if (!other.arrays.ContainsKey(p.Key)) p.Value.count = 0;
        foreach (var p in other.arrays) SetArray(p.Key, p.Value.data.AsSpan(0, p.Value.count), p.Value.data.Length);
    }
}

/// <summary>A fixed buffer of vectors of which the first <see cref="count"/> are set.</summary>
public sealed class VectorArray
{
    internal VectorArray(int capacity) => data = new Vector4[capacity];

    public readonly Vector4[] data;
    public int count;
}
