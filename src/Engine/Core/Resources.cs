namespace Glowlane.Engine;

/// <summary>Turns one resource file into an object (data files, templates, meshes); registered per file extension.</summary>
public delegate EngineObject? ResourceLoader(string fullPath, string resourcePath, Type requested);

/// <summary>
/// Built-in resources: files under assets/Resources next to the program, addressed by their path
/// without extension ("config", "Sections/Zigzag"). Loaded objects are cached, so a name always
/// yields the same instance.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, ResourceLoader> loaders = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, EngineObject> cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, EngineObject> registered = new(StringComparer.Ordinal);
    static string? rootOverride;

    static Resources()
    {
        ResourceLoader text = static (full, _, _) => new TextAsset(File.ReadAllText(full));
        loaders[".txt"] = text;
        loaders[".csv"] = text;
        loaders[".bytes"] = text;
    }

    /// <summary>The folder resources are read from.</summary>
    public static string root
    {
        get => rootOverride ?? Path.Combine(Application.dataPath, "Resources");
        set { rootOverride = value; ClearCache(); }
    }

    /// <summary>Teaches the loader a file kind (".json" for data files, for example). Later registrations win.</summary>
    public static void RegisterLoader(string extension, ResourceLoader loader) => loaders[extension] = loader;

    /// <summary>Makes an object loadable under <paramref name="path"/> without a file (generated content, tests).</summary>
    public static void Register(string path, EngineObject obj) => registered[Normalize(path)] = obj;

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> if it is of the requested type, else null.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        string key = Normalize(path);
        if (registered.TryGetValue(key, out var reg)) return Pick(reg, type);
        if (cache.TryGetValue(key, out var hit) && !hit.isDestroyed) return Pick(hit, type);

        string? file = FindFile(key);
        if (file == null) return null;
        EngineObject? obj = LoadFile(file, key, type);
        if (obj == null) return null;
        if (string.IsNullOrEmpty(obj.name)) obj.name = Path.GetFileName(key);
        cache[key] = obj;
        return Pick(obj, type);
    }

    /// <summary>Every resource of type T under <paramref name="folder"/> (and its sub-folders), ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        string prefix = Normalize(folder);
        if (prefix.Length > 0 && !prefix.EndsWith('/')) prefix += "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var k in registered.Keys) if (k.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(k);
        string dir = Path.Combine(root, prefix);
        if (Directory.Exists(dir))
        {
            foreach (string f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (!loaders.ContainsKey(Path.GetExtension(f))) continue;
                string rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                paths.Add(rel[..^Path.GetExtension(rel).Length]);
            }
        }
        var result = new List<T>(paths.Count);
        foreach (string p in paths)
            if (Load(p, typeof(T)) is T t) result.Add(t);
        return result.ToArray();
    }

    public static void ClearCache() => cache.Clear();

    internal static void ResetRegistrations() => registered.Clear();

    /// <summary>The object itself when it is of <paramref name="type"/>, a template's component of that type, or null.</summary>
    internal static EngineObject? Pick(EngineObject obj, Type type)
    {
        if (type.IsInstanceOfType(obj)) return obj;
        // A template asked for by one of its components.
        if (obj is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        return null;
    }

    static string? FindFile(string key)
    {
        string basePath = Path.Combine(root, key);
        string? dir = Path.GetDirectoryName(basePath);
        if (dir == null || !Directory.Exists(dir)) return null;
        string stem = Path.GetFileName(basePath);
        foreach (string f in Directory.EnumerateFiles(dir, stem + ".*"))
        {
            string ext = Path.GetExtension(f);
            if (Path.GetFileNameWithoutExtension(f) == stem && loaders.ContainsKey(ext)) return f;
        }
        return null;
    }

    static EngineObject? LoadFile(string file, string key, Type type)
    {
        try
        {
            return loaders[Path.GetExtension(file)](file, key, type);
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException(file, null, e.Message, e);
        }
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>Bad authored content: names the file and, where known, the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string message, Exception? inner = null)
        : base(field == null ? $"{file}: {message}" : $"{file}: field '{field}': {message}", inner)
    {
        this.file = file;
        this.field = field;
    }

    public string file { get; }
    public string? field { get; }
}
