using System.Reflection;

namespace Glowlane.Engine.Content;

/// <summary>
/// Finds component and asset classes named in content files: by simple name (game classes have no
/// namespace) among the classes that derive from the wanted base, or by full name.
/// </summary>
internal static class TypeResolver
{
    static readonly object gate = new();
    static Dictionary<string, List<Type>>? index;

    static TypeResolver()
    {
        // Only an assembly that can hold engine classes changes the index; the framework's own keep loading during a
        // boot, and rebuilding the index for each of them cost a start-up tens of milliseconds.
        AppDomain.CurrentDomain.AssemblyLoad += static (_, e) =>
        {
            if (CanHoldEngineClasses(e.LoadedAssembly)) lock (gate) index = null;
        };
    }

    /// <summary>The one concrete class of that name deriving from <paramref name="baseType"/>; throws a message otherwise.</summary>
    internal static Type Resolve(string name, Type baseType, ContentReader reader, string path)
    {
        var candidates = new List<Type>(2);
        foreach (Type t in Named(name))
            if (baseType.IsAssignableFrom(t) && !candidates.Contains(t)) candidates.Add(t);
        if (candidates.Count == 1) return candidates[0];
        if (candidates.Count == 0)
            throw reader.Fail(path, $"unknown type '{name}' (no loaded class of that name is a {baseType.Name})");
        var names = new List<string>();
        foreach (Type t in candidates) names.Add(t.FullName ?? t.Name);
        throw reader.Fail(path, $"type name '{name}' is ambiguous ({string.Join(", ", names)}); use the full name");
    }

    /// <summary>The name files use for <paramref name="type"/>: its simple name unless that is ambiguous.</summary>
    internal static string NameOf(Type type, Type baseType)
    {
        int same = 0;
        foreach (Type t in Named(type.Name)) if (baseType.IsAssignableFrom(t)) same++;
        return same == 1 ? type.Name : type.FullName ?? type.Name;
    }

    static List<Type> Named(string name)
    {
        Dictionary<string, List<Type>> map;
        lock (gate) map = index ??= Build();
        return map.TryGetValue(name, out var list) ? list : [];
    }

    static Dictionary<string, List<Type>> Build()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!CanHoldEngineClasses(a)) continue;
            foreach (Type t in TypesOf(a))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(EngineObject).IsAssignableFrom(t)) continue;
                Add(map, t.Name, t);
                if (t.FullName != null && t.FullName != t.Name) Add(map, t.FullName, t);
            }
        }
        return map;
    }

    static readonly Assembly engine = typeof(EngineObject).Assembly;
    static readonly string engineName = engine.GetName().Name!;

    /// <summary>The engine, and the assemblies that reference it.</summary>
    static bool CanHoldEngineClasses(Assembly a)
    {
        if (a == engine) return true;
        foreach (AssemblyName r in a.GetReferencedAssemblies()) if (r.Name == engineName) return true;
        return false;
    }

    static Type[] TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            var ok = new List<Type>();
            foreach (Type? t in e.Types) if (t != null) ok.Add(t);
            return ok.ToArray();
        }
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        list.Add(t);
    }
}
