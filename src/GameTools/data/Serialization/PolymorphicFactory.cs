namespace GameTools;

/// <summary>
/// Creates polymorphic records from their class ids, for readers that get no constructor of their own
/// (reactive collections). Each record family registers its classes once, at start-up.
/// </summary>
public static class PolymorphicFactory<T> where T : class, IPolymorphable
{
    static readonly Dictionary<ushort, Func<T>> makers = new();
    static readonly object gate = new();

    /// <summary>Registers (or replaces) the maker of class <paramref name="classId"/>.</summary>
    public static void Register(ushort classId, Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (gate) makers[classId] = make;
    }

    /// <summary>A new record of class <paramref name="classId"/>; an unknown id is corrupt data.</summary>
    public static T Create(ushort classId)
    {
        Func<T>? make;
        lock (gate) makers.TryGetValue(classId, out make);
        if (make == null) throw new QuorvexException($"no {typeof(T).Name} class registered with id {classId}");
        return make();
    }
}
