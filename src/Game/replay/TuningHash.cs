using System.Reflection;

/// <summary>
/// A 64-bit fingerprint of every number of a tuning record, in field declaration order: two tunings that differ in any
/// field give different hashes (with overwhelming likelihood), the same values give the same hash on any machine.
/// </summary>
public static class TuningHash
{
    static readonly FieldInfo[] Fields = StoredFields(typeof(Config));

    /// <summary>
    /// The hash of the authored tuning behind <paramref name="config"/> (a level's own tuning derives from it and from the
    /// level's identity alone, so the authored record and the identity name it).
    /// </summary>
    public static ulong Of(Config config)
    {
        config = config.authored;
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
            case string text: w.Write(text); break;
            case System.Collections.IList list:
                w.Write(list.Count);
                foreach (object? item in list) Write(w, item, name);
                break;
            case LevelPlan or MixWeight:
                // Authored records inside the tuning: their stored fields in declaration order.
                foreach (FieldInfo f in StoredFields(value.GetType()))
                {
                    w.Write(f.Name);
                    Write(w, f.GetValue(value), name + "." + f.Name);
                }
                break;
            default: throw new InvalidOperationException($"the tuning field {name} has a type the tuning hash does not know ({value.GetType().Name})");
        }
    }

    /// <summary>The public instance fields the content files set, in declaration order (run-time links are left out).</summary>
    static FieldInfo[] StoredFields(Type type) => type
        .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
        .OrderBy(f => f.MetadataToken).ToArray();
}
