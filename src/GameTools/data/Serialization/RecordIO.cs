using System.Text;
using Glowlane.Engine;
using Log = ServerEngine.Debug;

namespace GameTools;

/// <summary>Whole records to and from bytes, JSON text and files in the persistent data folder.</summary>
public static class RecordIO
{
    const int KeptWriterCapacity = 1 << 20;

    static readonly UTF8Encoding Utf8NoBom = new(false);

    // Encoding repeatedly (caches, downloads) reuses one buffer per thread; only the result is allocated.
    [ThreadStatic] static BinaryDataWriter? sharedWriter;

    /// <summary>
    /// A relative name lives under the persistent data folder (the only place the program may write);
    /// a rooted path, or any name inside the editor, is used as given.
    /// </summary>
    public static string ResolvePath(string name)
    {
        if (ServerEngine.Application.isEditor || Path.IsPathRooted(name)) return name;
        return ServerEngine.Application.persistentDataPath + "/" + name;
    }

    /// <summary>Exactly the record's bytes.</summary>
    public static byte[] ToBytes(ISerializable record)
    {
        BinaryDataWriter writer = sharedWriter ?? new BinaryDataWriter(4096);
        sharedWriter = null;
        try
        {
            writer.Clear();
            record.Serialize(writer);
            return writer.ToArray();
        }
        finally
        {
            if (writer.Capacity <= KeptWriterCapacity) sharedWriter = writer;
        }
    }

    /// <summary>
    /// Fills <paramref name="instance"/> (or a new record) from <paramref name="bytes"/>, which must hold exactly one
    /// record: bytes left after it raise <see cref="QuorvexCorruptedOrInvalidDataLayout"/> (a damaged or foreign file).
    /// </summary>
    public static T FromBytes<T>(byte[] bytes, T? instance = default) where T : ISerializable, new()
    {
        instance ??= new T();
        var reader = new BinaryDataReader(bytes);
        instance.Deserialize(reader);
        if (!reader.AtEnd)
            throw new QuorvexCorruptedOrInvalidDataLayout("bytes left after the " + typeof(T).Name + " record");
        return instance;
    }

    public static string ToJsonText(IJsonSerializable record, bool indented)
    {
        var text = new StringWriter();
        var writer = new JsonWriter(text, indented);
        SerializationTools.WriteJson(record, writer);
        return text.ToString();
    }

    public static T FromJsonText<T>(string json, T? instance = default) where T : IJsonSerializable, new() =>
        SerializationTools.ReadAsJsonRoot(new JsonReader(json), instance);

    /// <summary>Replaces the file at the resolved path by the record's JSON, atomically: a failed write leaves the old file.</summary>
    public static void SaveToJsonFile(IJsonSerializable record, string name, bool indented)
    {
        string path = ResolvePath(name);
        Log.Log(string.Format("Saving {0} to : ", record) + path);
        AtomicFile.Write(path, stream =>
        {
            using var writer = new JsonWriter(new StreamWriter(stream, Utf8NoBom, leaveOpen: true), indented);
            SerializationTools.WriteJson(record, writer);
        });
    }

    /// <summary>
    /// Reads the record from its JSON file; any failure gives the default and never raises. A missing file gives the
    /// default silently; an unreadable one logs one line when <paramref name="printErrors"/> is set.
    /// </summary>
    public static T LoadFromJsonFile<T>(string name, Func<T>? defaultValue = null, bool printErrors = true)
        where T : IJsonSerializable, new()
    {
        string path = ResolvePath(name);
        // No file yet is the normal first start, not a failure.
        if (!File.Exists(path)) return defaultValue != null ? defaultValue() : new T();
        try
        {
            using var reader = new JsonReader(new StreamReader(path, Encoding.UTF8));
            return SerializationTools.ReadAsJsonRoot(reader, new T());
        }
        catch (Exception e)
        {
            if (printErrors)
                Log.LogError($"Failed to load {typeof(T).Name} from {path}: {e.Message.ReplaceLineEndings(" ")}; using the defaults");
            return defaultValue != null ? defaultValue() : new T();
        }
    }

    /// <summary>
    /// Replaces the file at the resolved path by the bytes, atomically (a failed write leaves the old file); the
    /// length-prefixed form starts with a 32-bit length.
    /// </summary>
    public static void WriteBytesToFile(string name, byte[] bytes, bool lengthPrefixed)
    {
        if (!lengthPrefixed)
        {
            AtomicFile.Write(ResolvePath(name), bytes);
            return;
        }
        AtomicFile.Write(ResolvePath(name), stream =>
        {
            using var writer = new BinaryDataWriter(stream, leaveOpen: true);
            SerializationTools.WriteByteArray(writer, bytes);
        });
    }

    public static byte[] ReadBytesFromFile(string name, bool lengthPrefixed)
    {
        string path = ResolvePath(name);
        if (!lengthPrefixed) return File.ReadAllBytes(path);
        using var reader = new BinaryDataReader(new FileStream(path, FileMode.Open, FileAccess.Read));
        return SerializationTools.ReadByteArray(reader);
    }
}
