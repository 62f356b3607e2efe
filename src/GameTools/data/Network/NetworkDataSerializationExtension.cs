/*
 * Turns ISerializable objects into byte arrays and back, and gives their Serialize and Deserialize
 * methods helpers for lists and arrays. Reading first builds an instance by passing null
 * constructor arguments, then lets it fill itself from a reader. CreateInstance finds how many
 * arguments a type needs and fills the shared ctorArgsByCount on the way. CreateInstanceFast only
 * looks that list up, so a non-zero count works only after probing has reached it.
 */
using GameTools;

namespace Brisklink;

/// <summary>Binary messages for a network layer: records to exact byte buffers and back, with cached constructor probing.</summary>
public static class NetworkDataSerializationExtension
{
    /// <summary>Entry n holds n null arguments; grows only through <see cref="CreateInstance{T}"/>.</summary>
    public static readonly List<object?[]> ctorArgsByCount = new();

    /// <summary>
    /// bufferSize is only a starting capacity: the writer grows when needed, and the result is as
    /// long as the bytes written.
    /// </summary>
    public static byte[] Serialize(ISerializable command, int bufferSize)
    {
        var writer = new BinaryDataWriter(bufferSize);
        command.Serialize(writer);
        return writer.ToArray();
    }

    public static object Deserialize(byte[] bytes, int bytesCount, int ctorArgsCount, Type type)
    {
        // The instance exists before the interface check, so a type that isn't ISerializable has
        // its constructor run before the exception.
        object instance = CreateInstanceFast(ctorArgsCount, type);
        if (instance is not ISerializable serializable)
            throw new InvalidCastException($"{type.Name} is not {nameof(ISerializable)}");
        serializable.Deserialize(Reader(bytes, bytesCount));
        return instance;
    }

    public static T Deserialize<T>(byte[] bytes, int bytesCount, int ctorArgsCount) =>
        (T)Deserialize(bytes, bytesCount, ctorArgsCount, typeof(T));

    public static T Deserialize<T>(byte[] bytes, int bytesCount)
    {
        // Probes the constructors on each call; a caller that kept the count from CreateInstance
        // can pass it to the other overload instead.
        CreateInstance(out T instance, out _);
        if (instance is not ISerializable serializable)
            throw new InvalidCastException($"{typeof(T).Name} is not {nameof(ISerializable)}");
        serializable.Deserialize(Reader(bytes, bytesCount));
        return instance;
    }

    /// <summary>Tries constructors with 0, 1, 2, … null arguments; the first that works gives the instance and the count.</summary>
    public static void CreateInstance<T>(out T instance, out int ctorArgsCount)
    {
        int maxArgs = 0;
        foreach (var ctor in typeof(T).GetConstructors()) maxArgs = Math.Max(maxArgs, ctor.GetParameters().Length);
        // If the only constructor takes two reference arguments, n = 0 and n = 1 throw and are
        // swallowed, n = 2 succeeds, and the list then holds at least three entries.
        for (int n = 0; n <= maxArgs; n++)
        {
            while (ctorArgsByCount.Count <= n) ctorArgsByCount.Add(new object?[ctorArgsByCount.Count]);
            try
            {
                instance = (T)CreateInstanceFast(n, typeof(T));
                ctorArgsCount = n;
                return;
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or ArgumentException)
            {
            }
        }
        throw new MissingMethodException($"no constructor of {typeof(T).Name} accepts null arguments");
    }

    /// <summary>
    /// Zero bypasses ctorArgsByCount, so it works before any probing.
    /// </summary>
    public static object CreateInstanceFast(int argsCount, Type type) =>
        argsCount == 0 ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, ctorArgsByCount[argsCount])!;

    public static T CreateInstanceFast<T>(int argsCount) => (T)CreateInstanceFast(argsCount, typeof(T));

    /// <summary>
    /// The callback gets the index, not the element, and must write the element itself.
    /// </summary>
    public static void WriteList(BinaryDataWriter writer, int count, Action<int> writeElement)
    {
        writer.Write(count);
        for (int i = 0; i < count; i++) writeElement(i);
    }

    /// <summary>
    /// Elements carry no length or separator, so readElement must consume exactly what writeElement
    /// wrote.
    /// </summary>
    public static List<T> ReadList<T>(BinaryDataReader reader, Func<T> readElement)
    {
        int count = SerializationTools.ReadCount(reader);
        var list = new List<T>(count);
        for (int i = 0; i < count; i++) list.Add(readElement());
        return list;
    }

    /// <summary>
    /// A null array throws before anything is written; an empty one writes just its zero length.
    /// </summary>
    public static void WriteArray<T>(BinaryDataWriter writer, T[] array, Action<T> writeElement)
    {
        writer.Write(array.Length);
        for (int i = 0; i < array.Length; i++) writeElement(array[i]);
    }

    public static T[] ReadArray<T>(BinaryDataReader reader, Func<T> readElement)
    {
        var array = new T[SerializationTools.ReadCount(reader)];
        for (int i = 0; i < array.Length; i++) array[i] = readElement();
        return array;
    }

    // The caller's buffer may be reused; the reader works on a copy of the counted bytes.
    static BinaryDataReader Reader(byte[] bytes, int bytesCount) => new(bytes.AsSpan(0, bytesCount).ToArray());
}
