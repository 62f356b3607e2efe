using Glowlane.Engine.Reactive;

namespace GameTools;

public static partial class SerializationExtensions
{
    #region reactive collection of polymorphic records

    /// <summary>
    /// Appends the records of the JSON array at the current token; each element begins with "classId" and is
    /// created by <see cref="PolymorphicFactory{T}"/>. A placeholder holds the element's place while it is read.
    /// </summary>
    public static void ReadFromJson<T>(this ReactiveCollection<T> collection, JsonReader reader)
        where T : class, IJsonSerializable, IPolymorphable
    {
        if (reader.TokenType != JsonToken.StartArray) throw new JsonSerializationException();
        while (reader.Read())
        {
            if (reader.TokenType == JsonToken.EndArray) return;
            if (reader.TokenType != JsonToken.StartObject) throw new JsonSerializationException();
            int at = collection.Count;
            collection.Add(null!);
            T element = PolymorphicFactory<T>.Create(SerializationTools.ReadJsonClassId(reader));
            collection[at] = element;
            SerializationTools.ReadFromJson(element, reader);
        }
    }

    public static void WriteJson<T>(this ReactiveCollection<T> collection, JsonWriter writer) where T : class, IJsonSerializable
    {
        writer.WriteStartArray();
        for (int i = 0; i < collection.Count; i++) SerializationTools.WriteJson(collection[i], writer);
        writer.WriteEndArray();
    }

    /// <summary>Logs "Count" when the counts differ, then compares the common elements that are present and of one class.</summary>
    public static void CompareCheck<T>(this ReactiveCollection<T> self, ReactiveCollection<T> other, Stack<string> path)
        where T : class, IPolymorphable, ICompareChechable<T>
    {
        if (self.Count != other.Count) SerializationTools.LogCompError(path, "Count", self.Count, other.Count);
        int n = Math.Min(self.Count, other.Count);
        for (int i = 0; i < n; i++)
        {
            string name = i.ToString();
            T a = self[i], b = other[i];
            if (!SerializationTools.CompareNull(path, name, a, b) || !SerializationTools.CompareClassId(path, name, a, b)) continue;
            path.Push(name);
            a.CompareCheck(b, path);
            path.Pop();
        }
    }

    public static ulong CalculateHash<T>(this ReactiveCollection<T> collection) where T : class, IHashable
    {
        ulong h = ReactiveCollectionSeed;
        for (int i = 0; i < collection.Count; i++)
        {
            T item = collection[i];
            ArgumentNullException.ThrowIfNull(item);
            h = ContentHash.Mix(h, item.CalculateHash());
        }
        return h;
    }

    #endregion
}
