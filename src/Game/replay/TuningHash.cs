using System.Reflection;

/// <summary>
/// A 64-bit fingerprint of every number of a tuning record, in field declaration order: two tunings that differ in any
/// field give different hashes (with overwhelming likelihood), the same values give the same hash on any machine.
/// </summary>
public static class TuningHash
{
    static readonly FieldInfo[] Fields = typeof(Config)
        .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .OrderBy(f => f.MetadataToken).ToArray();

    public static ulong Of(Config config)
    {
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            foreach (FieldInfo f in Fields)
            {
                w.Write(f.Name);
                Write(w, f.GetValue(config), f.Name);
            }
        }
        Span<byte> sha = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(bytes.GetBuffer().AsSpan(0, (int)bytes.Length), sha);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(sha);
    }

    static void Write(BinaryWriter w, object? value, string name)
    {
        switch (value)
        {
            case null: w.Write((byte)0); break;
            case float f: w.Write(BitConverter.SingleToInt32Bits(f)); break;
            case int i: w.Write(i); break;
            case bool b: w.Write(b); break;
            case Color c:
                foreach (float x in (ReadOnlySpan<float>)[c.r, c.g, c.b, c.a]) w.Write(BitConverter.SingleToInt32Bits(x));
                break;
            case System.Collections.IList list:
                w.Write(list.Count);
                foreach (object? item in list) Write(w, item, name);
                break;
            default: throw new InvalidOperationException($"the tuning field {name} has a type the tuning hash does not know ({value.GetType().Name})");
        }
    }
}
