namespace GameTools;

/// <summary>Binary form: the fields in declaration order, no header or tag.</summary>
public interface ISerializable
{
    void Serialize(BinaryDataWriter writer);
    void Deserialize(BinaryDataReader reader);
}

/// <summary>JSON form; the braces and the class id are written by <see cref="SerializationTools.WriteJson"/>.</summary>
public interface IJsonSerializable
{
    void WriteJsonFields(JsonWriter writer);

    /// <summary>Reads the value of property <paramref name="name"/>, whose first token is current. Unknown names are ignored.</summary>
    void ReadFromJsonField(JsonReader reader, string name);
}

/// <summary>Unsigned 64-bit content hash, the change detector of cached content.</summary>
public interface IHashable
{
    ulong CalculateHash();
}

/// <summary>Copies every field's value from another instance in place.</summary>
public interface IUpdatableFrom<in T>
{
    void UpdateFrom(T other);
}

/// <summary>Like <see cref="IUpdatableFrom{T}"/>, taking new nested objects from a pool.</summary>
public interface IPooledUpdatableFrom<in T>
{
    void UpdateFrom(T other, IRecordPool pool);
}

/// <summary>Where pooled updates take their new nested objects from.</summary>
public interface IRecordPool
{
    T Take<T>() where T : class, new();
}

/// <summary>Debug comparison: logs every difference; <c>path</c> is the stack of field names above.</summary>
public interface ICompareChechable<in T>
{
    void CompareCheck(T other, Stack<string> path);
}

/// <summary>A record that is one of several classes; the id selects the class when reading.</summary>
public interface IPolymorphable
{
    ushort GetClassId();
}

/// <summary>Marker: the type implements <see cref="ISerializable"/> by hand.</summary>
public interface ICustomSerialization { }

/// <summary>Marker: the type implements <see cref="IHashable"/> by hand.</summary>
public interface ICustomHashing { }

/// <summary>Marker: the type implements <see cref="IUpdatableFrom{T}"/> by hand.</summary>
public interface ICustomUpdateFrom<T> { }
