using System.Collections.Concurrent;
using System.Reflection;

namespace Glowlane.Engine;

/// <summary>Stores a non-public field with the object (data files, copies made by Instantiate).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Which fields of a component or data record are its stored state: public instance fields and
/// fields marked <see cref="SerializeFieldAttribute"/>, minus [NonSerialized] ones, base class first.
/// Data files and Instantiate both use this one rule.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, Collect);

    static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(EngineObject)
             && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(DataAsset); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsInitOnly || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (!IsStorable(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    /// <summary>Types a stored field may have: values, strings, engine objects, lists and arrays of them, [Serializable] classes.</summary>
    public static bool IsStorable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsStorable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsStorable(t.GetGenericArguments()[0]);
        if (t.IsValueType) return !t.IsGenericType || t.IsDefined(typeof(SerializableAttribute), false);
        return t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null;
    }
}

/// <summary>
/// Instantiate shares the field's value with the copy instead of copying it: for large data that neither the
/// original nor its copies change after loading (a road's centre line). Data files still read and write it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedOnInstantiateAttribute : Attribute { }
