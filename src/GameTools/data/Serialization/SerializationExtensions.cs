/*
 * Gives the content library's collections and records their binary, JSON, hash and comparison
 * operations as extension methods, with each container handing its elements to the method for the
 * element type. Binary collections are a count followed by the entries, and records are bare
 * fields without names or tags, so each Serialize and its reading counterpart must keep the same
 * order. Hashes start from a seed and fold in one part after another through ContentHash.Mix. The
 * JSON readers expect the opening token to be current and finish on the matching end token.
 */
using GameTools.AssetBundles;

namespace GameTools;

/// <summary>Binary, JSON, hash and comparison members of the collection and record types of the content library.</summary>
public static partial class SerializationExtensions
{
    /// <summary>
    /// Starting values of the hashes. An empty collection hashes to its seed alone, so empty
    /// collections of different kinds still differ; changing a seed changes the hash of that kind.
    /// </summary>
    public const ulong BundleManifestListSeed = 1393003535247;
    public const ulong ResourceIdDictionarySeed = 765919428199;
    public const ulong Int32ArraySeed = 1833235095714;
    public const ulong ReactiveCollectionSeed = 1915280573328;

    #region list of BundleManifest

    public static ulong CalculateHash(this List<BundleManifest> list)
    {
        ulong h = BundleManifestListSeed;
        for (int i = 0; i < list.Count; i++) h = ContentHash.Mix(h, list[i].CalculateHash());
        return h;
    }

    public static void Serialize(this List<BundleManifest> list, BinaryDataWriter writer)
    {
        writer.Write(list.Count);
        for (int i = 0; i < list.Count; i++) Serialize(list[i], writer);
    }

    /// <summary>Appends the stored entries.</summary>
    public static void Deserialize(this List<BundleManifest> list, BinaryDataReader reader)
    {
        int count = SerializationTools.ReadCount(reader);
        // Room for the existing entries plus the new ones, since this method appends.
        list.EnsureCapacity(list.Count + count);
        for (int i = 0; i < count; i++)
        {
            var item = new BundleManifest();
            Deserialize(item, reader);
            // Added only once fully read, so a failure part-way leaves complete entries in the
            // list.
            list.Add(item);
        }
    }

    #endregion

    #region BundleManifest

    public static ulong CalculateHash(this BundleManifest m)
    {
        // Mixes name, hash and resources in turn, starting from the record's own seed.
        ulong h = ContentHash.Mix(BundleManifest.HashSeed, m.name);
        h = ContentHash.Mix(h, m.hash);
        // Missing resources raise ArgumentNullException here instead of being left out of the
        // hash.
        ArgumentNullException.ThrowIfNull(m.resources);
        return ContentHash.Mix(h, m.resources.CalculateHash());
    }

    public static void Serialize(this BundleManifest m, BinaryDataWriter writer)
    {
        writer.Write(m.name);
        writer.Write(m.hash);
        m.resources.Serialize(writer);
    }

    public static void Deserialize(this BundleManifest m, BinaryDataReader reader)
    {
        m.name = reader.ReadString();
        m.hash = reader.ReadString();
        // Reads into the resources object already present, so entries it holds from before stay,
        // and a stored key that repeats one of them throws.
        m.resources.Deserialize(reader);
    }

    #endregion

    #region dictionary from string to ResourceId

    public static ulong CalculateHash(this Dictionary<string, ResourceId> map)
    {
        ulong h = ResourceIdDictionarySeed;
        // Entries are mixed in the dictionary's enumeration order without sorting, so the hash is
        // tied to that order as well as to the contents.
        foreach (var (key, value) in map)
        {
            h = ContentHash.Mix(h, key);
            ArgumentNullException.ThrowIfNull(value);
            h = ContentHash.Mix(h, value.CalculateHash());
        }
        return h;
    }

    public static void Serialize(this Dictionary<string, ResourceId> map, BinaryDataWriter writer)
    {
        writer.Write(map.Count);
        foreach (var (key, value) in map)
        {
            writer.Write(key);
            Serialize(value, writer);
        }
    }

    /// <summary>Adds the stored entries; a duplicate key is an error.</summary>
    public static void Deserialize(this Dictionary<string, ResourceId> map, BinaryDataReader reader)
    {
        int count = ReadDictionaryCount(reader);
        for (int i = 0; i < count; i++)
        {
            string key = reader.ReadString();
            var value = new ResourceId();
            Deserialize(value, reader);
            // Add, unlike the indexer, throws on a repeated key instead of silently keeping the
            // last value.
            map.Add(key, value);
        }
    }

    #endregion

    #region ResourceId

    public static ulong CalculateHash(this ResourceId r) =>
        ContentHash.Mix(ContentHash.Mix(ResourceId.HashSeed, r.pathToAsset), r.type);

    public static void Serialize(this ResourceId r, BinaryDataWriter writer)
    {
        writer.Write(r.pathToAsset);
        writer.Write(r.type);
    }

    public static void Deserialize(this ResourceId r, BinaryDataReader reader)
    {
        r.pathToAsset = reader.ReadString();
        r.type = reader.ReadString();
    }

    #endregion

    #region map from PlatformKey to optional unsigned 64-bit

    /// <summary>An array of {"key": member name, "value": number or null}.</summary>
    public static void WriteJson(this Dictionary<PlatformKey, ulong?> map, JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var (key, value) in map)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("key");
            SerializationTools.WriteEnumJson(writer, key);
            writer.WritePropertyName("value");
            // A missing number is written as an explicit null, so the entry keeps both properties
            // and can be read back by position.
            if (value.HasValue) writer.WriteValue(value.Value);
            else writer.WriteNull();
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    /// <summary>Reads the array at the current token; the two properties are taken by position, key first.</summary>
    public static void ReadFromJson(this Dictionary<PlatformKey, ulong?> map, JsonReader reader)
    {
        if (reader.TokenType != JsonToken.StartArray) throw new JsonSerializationException();
        // From here on, the token current at the top of the loop is either the start of an entry
        // or the end of the array; an empty array skips the loop.
        reader.Read();
        while (reader.TokenType != JsonToken.EndArray)
        {
            if (reader.TokenType != JsonToken.StartObject) throw new JsonSerializationException();
            // Only the presence of a property name is checked, not its text, so an entry must hold
            // the key first and the value second.
            ReadPropertyName(reader);
            reader.Read();
            PlatformKey key = SerializationTools.ReadEnumJson<PlatformKey>(reader);
            ReadPropertyName(reader);
            reader.Read();
            ulong? value = reader.IsNull ? null : reader.GetUInt64();
            // The object must close right after the second property; a third one raises
            // JsonSerializationException.
            if (!reader.Read() || reader.TokenType != JsonToken.EndObject) throw new JsonSerializationException();
            map.Add(key, value);
            if (!reader.Read()) return;
        }
    }

    public static void Serialize(this Dictionary<PlatformKey, ulong?> map, BinaryDataWriter writer)
    {
        writer.Write(map.Count);
        foreach (var (key, value) in map)
        {
            // The binary form stores the member's number while JSON stores its name, so
            // renumbering PlatformKey changes the meaning of stored binary data.
            writer.Write((int)key);
            SerializationTools.Write(writer, value);
        }
    }

    public static void Deserialize(this Dictionary<PlatformKey, ulong?> map, BinaryDataReader reader)
    {
        int count = ReadDictionaryCount(reader);
        for (int i = 0; i < count; i++)
        {
            var key = (PlatformKey)reader.ReadInt32();
            map.Add(key, SerializationTools.ReadNullableUInt64(reader));
        }
    }

    #endregion

    #region array of 32-bit integers

    /// <summary>Reads the array at the current token into a new array (earlier contents are dropped).</summary>
    public static int[] ReadFromJson(this int[]? array, JsonReader reader)
    {
        if (reader.TokenType != JsonToken.StartArray) throw new JsonSerializationException();
        // The length is unknown until the end token, so the items gather in a list first. The
        // caller must use the returned array, as the one it is called on is not changed.
        var items = new List<int>();
        while (reader.Read() && reader.TokenType != JsonToken.EndArray) items.Add(reader.GetInt32());
        return items.ToArray();
    }

    public static void WriteJson(this int[] array, JsonWriter writer)
    {
        writer.WriteStartArray();
        for (int i = 0; i < array.Length; i++) writer.WriteValue(array[i]);
        writer.WriteEndArray();
    }

    public static void CompareCheck(this int[] self, int[] other, Stack<string> path)
    {
        // A length difference is logged once and the common part is still compared: {1, 2, 3}
        // against {1, 5} logs Length 3 and 2, then index 1 with 2 and 5.
        if (self.Length != other.Length) SerializationTools.LogCompError(path, "Length", self.Length, other.Length);
        int n = Math.Min(self.Length, other.Length);
        for (int i = 0; i < n; i++)
        {
            if (self[i] != other[i]) SerializationTools.LogCompError(path, i.ToString(), self[i], other[i]);
        }
    }

    public static ulong CalculateHash(this int[] array)
    {
        ulong h = Int32ArraySeed;
        for (int i = 0; i < array.Length; i++) h = ContentHash.Mix(h, array[i]);
        return h;
    }

    public static void Serialize(this int[] array, BinaryDataWriter writer)
    {
        writer.Write(array.Length);
        for (int i = 0; i < array.Length; i++) writer.Write(array[i]);
    }

    /// <summary>
    /// Counterpart of the int array Serialize. It extends the reader because the array can be
    /// created only after its length has been read.
    /// </summary>
    public static int[] ReadSystem_Int32Array(this BinaryDataReader reader)
    {
        var array = new int[SerializationTools.ReadCount(reader)];
        for (int i = 0; i < array.Length; i++) array[i] = reader.ReadInt32();
        return array;
    }

    /// <summary>Copies <paramref name="other"/> into every index of <paramref name="self"/>; other must be at least as long.</summary>
    public static void UpdateFrom(this int[] self, int[] other)
    {
        // The length of self decides: with two elements, it takes 7 and 8 from {7, 8, 9} and
        // ignores the 9. A shorter other throws after its elements have been copied.
        for (int i = 0; i < self.Length; i++) self[i] = other[i];
    }

    #endregion

    // Dictionaries treat a negative count as empty; only the upper bound is corruption.
    static int ReadDictionaryCount(BinaryDataReader reader)
    {
        int count = reader.ReadInt32();
        if (count > SerializationTools.MaxCollectionCount) throw new QuorvexCorruptedOrInvalidDataLayout();
        // A stored -1 becomes 0, so the callers' loops do not run and the dictionary stays as it
        // was.
        return Math.Max(count, 0);
    }

    /// <summary>
    /// Advances to the next token and insists that it is a property name; the caller must call Read
    /// once more to reach the value.
    /// </summary>
    static void ReadPropertyName(JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType != JsonToken.PropertyName) throw new JsonSerializationException();
    }
}
