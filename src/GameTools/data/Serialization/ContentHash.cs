using System.Runtime.CompilerServices;

namespace GameTools;

/// <summary>
/// The 64-bit content hash of records: a per-type seed, then one mixing step per field in declaration order.
/// Cached copies are compared with published hashes, so every step here is part of the format.
/// </summary>
public static class ContentHash
{
    const ulong SeedStart = 345093625;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mix(ulong h, ulong contribution)
    {
        h = unchecked((h + contribution) * 2049);
        return h ^ (h >> 7);
    }

    /// <summary>A 32-bit field: its value sign-extended.</summary>
    public static ulong Mix(ulong h, int value) => Mix(h, unchecked((ulong)(long)value));

    /// <summary>A string field: its <see cref="StringHash"/> sign-extended. Null is an error.</summary>
    public static ulong Mix(ulong h, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Mix(h, StringHash(value));
    }

    /// <summary>Signed 32-bit string hash over UTF-16 units, two interleaved accumulators; stops at a zero unit.</summary>
    public static int StringHash(string s)
    {
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            for (int i = 0; i < s.Length; i += 2)
            {
                char c = s[i];
                if (c == '\0') break;
                h1 = (h1 * 33) ^ c;
                if (i + 1 == s.Length) break;
                c = s[i + 1];
                if (c == '\0') break;
                h2 = (h2 * 33) ^ c;
            }
            return h1 + h2 * 1566083941;
        }
    }

    /// <summary>The seed of a type from its simple run-time name ("BundleManifest", "List`1", "Int32[]").</summary>
    public static ulong Seed(string typeName) => Mix(SeedStart, (ulong)Math.Abs((long)StringHash(typeName)));

    public static ulong Seed(Type type) => Seed(type.Name);
}
