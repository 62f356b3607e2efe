using System.Runtime.CompilerServices;
using System.Text;
using Log = ServerEngine.Debug;

namespace GameTools;

/// <summary>Run-time helpers of the record serializers: binary primitives, JSON property loop, hashes, comparison.</summary>
public static class SerializationTools
{
    /// <summary>Most elements a binary collection may claim; bounds what a corrupted count can allocate.</summary>
    public const int MaxCollectionCount = 1000;

    /// <summary>Reads one value of an integer type; the enumeration reader goes through this table.</summary>
    public static readonly IReadOnlyDictionary<Type, Func<BinaryDataReader, object>> readers =
        new Dictionary<Type, Func<BinaryDataReader, object>>
        {
            [typeof(byte)] = r => r.ReadByte(),
            [typeof(ushort)] = r => r.ReadUInt16(),
            [typeof(short)] = r => r.ReadInt16(),
            [typeof(uint)] = r => r.ReadUInt32(),
            [typeof(int)] = r => r.ReadInt32(),
            [typeof(ulong)] = r => r.ReadUInt64(),
            [typeof(long)] = r => r.ReadInt64(),
        };

    #region binary

    /// <summary>An enumeration at the width of its underlying type.</summary>
    public static T ReadEnum<T>(BinaryDataReader reader) where T : struct, Enum
    {
        if (!readers.ContainsKey(Enum.GetUnderlyingType(typeof(T))))
            throw new NotSupportedException($"no binary reader for the underlying type of {typeof(T).Name}");
        // Same widths as the table, without boxing each value.
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte v = reader.ReadByte(); return Unsafe.As<byte, T>(ref v); }
            case 2: { ushort v = reader.ReadUInt16(); return Unsafe.As<ushort, T>(ref v); }
            case 4: { uint v = reader.ReadUInt32(); return Unsafe.As<uint, T>(ref v); }
            default: { ulong v = reader.ReadUInt64(); return Unsafe.As<ulong, T>(ref v); }
        }
    }

    /// <summary>An enumeration at the width of its underlying type.</summary>
    public static void WriteEnum<T>(BinaryDataWriter writer, T value) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: writer.Write(Unsafe.As<T, byte>(ref value)); break;
            case 2: writer.Write(Unsafe.As<T, ushort>(ref value)); break;
            case 4: writer.Write(Unsafe.As<T, uint>(ref value)); break;
            default: writer.Write(Unsafe.As<T, ulong>(ref value)); break;
        }
    }

    public static void Write(BinaryDataWriter writer, ISerializable data) => data.Serialize(writer);

    public static T ReadSerializable<T>(BinaryDataReader reader) where T : ISerializable, new()
    {
        var t = new T();
        t.Deserialize(reader);
        return t;
    }

    public static string ToBase64(byte[] bytes) => Convert.ToBase64String(bytes);
    public static byte[] FromBase64(string str) => Convert.FromBase64String(str);

    public static ulong? ReadNullableUInt64(BinaryDataReader reader) => reader.ReadBoolean() ? reader.ReadUInt64() : null;
    public static uint? ReadNullableUInt32(BinaryDataReader reader) => reader.ReadBoolean() ? reader.ReadUInt32() : null;

    public static void Write(BinaryDataWriter writer, ulong? value)
    {
        writer.Write(value.HasValue);
        if (value.HasValue) writer.Write(value.Value);
    }

    public static void Write(BinaryDataWriter writer, uint? value)
    {
        writer.Write(value.HasValue);
        if (value.HasValue) writer.Write(value.Value);
    }

    public static byte[] ReadByteArray(BinaryDataReader reader)
    {
        int length = reader.ReadInt32();
        if (length < 0) throw new QuorvexCorruptedOrInvalidDataLayout("negative byte array length");
        return reader.ReadBytes(length);
    }

    public static void WriteByteArray(BinaryDataWriter writer, byte[] bytes)
    {
        writer.Write(bytes.Length);
        writer.Write(bytes);
    }

    /// <summary>A 32-bit collection count within [0, <see cref="MaxCollectionCount"/>].</summary>
    public static int ReadCount(BinaryDataReader reader)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > MaxCollectionCount) throw new QuorvexCorruptedOrInvalidDataLayout();
        return count;
    }

    /// <summary>Appends records read after a 32-bit count (the form <see cref="WriteToStream{T}"/> writes).</summary>
    public static void ReadFromStream<T>(List<T> list, BinaryDataReader reader) where T : ISerializable, new()
    {
        int count = ReadCount(reader);
        list.EnsureCapacity(list.Count + count);
        for (int i = 0; i < count; i++) list.Add(ReadSerializable<T>(reader));
    }

    public static void WriteToStream<T>(List<T> list, BinaryDataWriter writer) where T : ISerializable
    {
        writer.Write(list.Count);
        for (int i = 0; i < list.Count; i++) Write(writer, list[i]);
    }

    #endregion

    #region hashes

    /// <summary>Byte-array hash (unsigned 32-bit).</summary>
    public static uint CalculateHash(byte[] array)
    {
        uint h = 0;
        unchecked
        {
            foreach (byte b in array)
            {
                h = (h + b) * 1025;
                h ^= h >> 6;
            }
        }
        return h;
    }

    /// <summary>Character hash of a string (unsigned 64-bit).</summary>
    public static ulong CalculateHash(string str)
    {
        ulong h = 0;
        unchecked
        {
            foreach (char c in str)
            {
                h = (h + c) * 32769;
                h ^= h >> 10;
            }
        }
        return h;
    }

    #endregion

    #region json

    public const string ClassIdProperty = "classId";

    public static void WriteJson(IJsonSerializable obj, JsonWriter writer)
    {
        writer.WriteStartObject();
        if (obj is IPolymorphable polymorphic)
        {
            writer.WritePropertyName(ClassIdProperty);
            writer.WriteValue((int)polymorphic.GetClassId());
        }
        obj.WriteJsonFields(writer);
        writer.WriteEndObject();
    }

    public static void WriteJson<T>(List<T> list, JsonWriter writer) where T : IJsonSerializable
    {
        writer.WriteStartArray();
        for (int i = 0; i < list.Count; i++) WriteJson(list[i], writer);
        writer.WriteEndArray();
    }

    /// <summary>Reads the root object into <paramref name="obj"/>, or into a new <typeparamref name="T"/> when null.</summary>
    public static T ReadAsJsonRoot<T>(JsonReader reader, T? obj) where T : IJsonSerializable, new()
    {
        obj ??= new T();
        reader.Read();
        ReadFromJson(obj, reader);
        return obj;
    }

    /// <summary>
    /// The property loop: each property's first value token is offered to the record. A value the record
    /// does not consume (an unknown name) is passed over whole, nested objects and arrays included.
    /// </summary>
    public static void ReadFromJson<T>(T t, JsonReader reader) where T : IJsonSerializable
    {
        while (reader.Read())
        {
            JsonToken token = reader.TokenType;
            if (token == JsonToken.EndObject) return;
            if (token != JsonToken.PropertyName) continue;
            string name = reader.GetPropertyName();
            if (!reader.Read()) return;
            long before = reader.TokenCount;
            t.ReadFromJsonField(reader, name);
            if (reader.TokenCount == before) reader.Skip();
        }
    }

    /// <summary>A JSON array of polymorphic records; <paramref name="constructor"/> maps a class id to a new instance.</summary>
    public static void ReadFromJson<T>(List<T> list, JsonReader reader, Func<ushort, T> constructor) where T : IJsonSerializable
    {
        if (reader.TokenType != JsonToken.StartArray) throw new JsonSerializationException();
        while (reader.Read())
        {
            if (reader.TokenType == JsonToken.EndArray) return;
            if (reader.TokenType != JsonToken.StartObject) throw new JsonSerializationException();
            T element = constructor(ReadJsonClassId(reader));
            ReadFromJson(element, reader);
            list.Add(element);
        }
    }

    public static void ReadAssertPropertyName(JsonReader reader, string prop)
    {
        if (!reader.Read() || reader.TokenType != JsonToken.PropertyName || reader.GetPropertyName() != prop)
            throw new QuorvexException("expected a property with name: " + prop);
    }

    public static ushort ReadJsonClassId(JsonReader reader)
    {
        if (reader.Read() && reader.TokenType == JsonToken.PropertyName && reader.GetPropertyName() == ClassIdProperty)
        {
            reader.Read();
            return unchecked((ushort)reader.GetInt32());
        }
        Log.LogError("error while reading class id in json");
        return 0;
    }

    /// <summary>An enumeration written as its member's name.</summary>
    public static void WriteEnumJson<T>(JsonWriter writer, T value) where T : struct, Enum => writer.WriteValue(value.ToString());

    /// <summary>An enumeration read by name through <see cref="ParseTools.ParseEnum{TEnum}"/>; unknown names give value 0.</summary>
    public static T ReadEnumJson<T>(JsonReader reader) where T : struct, Enum => ParseTools.ParseEnum<T>(reader.GetString());

    #endregion

    #region comparison

    /// <summary>The comparison path from its outermost field to its innermost, joined with "/".</summary>
    public static string PathText(Stack<string> path)
    {
        if (path.Count == 0) return string.Empty;
        var sb = new StringBuilder();
        // Stack enumerates from the top; the text starts at the bottom.
        string[] items = path.ToArray();
        for (int i = items.Length - 1; i >= 0; i--)
        {
            sb.Append(items[i]);
            if (i > 0) sb.Append('/');
        }
        return sb.ToString();
    }

    public static void LogCompError<T>(Stack<string> path, string name, T self, T other) =>
        Log.LogError(string.Format("{0}/{1} is different, self: {2} other: {3}", PathText(path), name, self, other));

    /// <summary>Byte-by-byte comparison; a length difference is logged as "Length" and the common part compared.</summary>
    public static void CompareCheck(byte[] bytes, byte[] bytesOTher, Stack<string> path)
    {
        if (bytes.Length != bytesOTher.Length) LogCompError(path, "Length", bytes.Length, bytesOTher.Length);
        int n = Math.Min(bytes.Length, bytesOTher.Length);
        for (int i = 0; i < n; i++)
        {
            if (bytes[i] != bytesOTher[i]) LogCompError(path, i.ToString(), bytes[i], bytesOTher[i]);
        }
    }

    /// <summary>True when both are present (compare deeper); logs when only one is.</summary>
    public static bool CompareNull<T>(Stack<string> path, string name, T? val, T? val2) where T : class
    {
        if (val != null && val2 != null) return true;
        if (val == null && val2 == null) return false;
        Log.LogError(PathText(path) + "/" + name + " is different, self: " + (val == null ? "null" : "not null") +
                     " other: " + (val2 == null ? "null" : "not null"));
        return false;
    }

    public static bool CompareClassId<T>(Stack<string> path, string name, T val, T val2) where T : IPolymorphable
    {
        ushort a = val.GetClassId(), b = val2.GetClassId();
        if (a == b) return true;
        Log.LogError(PathText(path) + "/" + name + " class id do not mach, self: " + a + " other: " + b);
        return false;
    }

    /// <summary>True (compare deeper) for two different objects; the same object twice is logged.</summary>
    public static bool CompareRefs<T>(Stack<string> path, string name, T val, T val2) where T : class
    {
        if (!ReferenceEquals(val, val2)) return true;
        Log.LogError(PathText(path) + "/" + name + " class refs do not match");
        return false;
    }

    /// <summary>Debug round trip through JSON text; differences are only logged.</summary>
    public static void CheckSerialization<T>(T c) where T : IJsonSerializable, ICompareChechable<T>, new()
    {
        string json = RecordIO.ToJsonText(c, indented: false);
        T copy = ReadAsJsonRoot(new JsonReader(json), new T());
        c.CompareCheck(copy, new Stack<string>());
    }

    #endregion
}
