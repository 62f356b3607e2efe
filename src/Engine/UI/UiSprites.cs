namespace Glowlane.Engine.UI;

/// <summary>
/// Names of the images rich text can show inline (<c>&lt;sprite name=fire&gt;</c>). Registered textures win;
/// other names are looked up once as textures under <see cref="resourceFolder"/> and the answer is kept.
/// </summary>
public static class UiSprites
{
    static readonly Dictionary<string, Texture2D> registered = new(StringComparer.Ordinal);
    // Resource lookups, misses included, so a name costs one search per runtime.
    static readonly Dictionary<string, Texture2D?> loaded = new(StringComparer.Ordinal);
    static int loadedGeneration = -1;
    static string? folder = "UI/Icons";

    /// <summary>Resource folder searched for names that are not registered; null searches nowhere.</summary>
    public static string? resourceFolder
    {
        get => folder;
        set
        {
            folder = value;
            loaded.Clear();
            version++;
        }
    }

    /// <summary>Bumped on every change, so labels resolve their sprite tags again.</summary>
    public static int version { get; private set; }

    /// <summary>Makes <paramref name="texture"/> the image of <paramref name="name"/>.</summary>
    public static void Register(string name, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        registered[name] = texture;
        version++;
    }

    /// <summary>Forgets a registered name; true when it was registered.</summary>
    public static bool Unregister(string name)
    {
        if (!registered.Remove(name)) return false;
        version++;
        return true;
    }

    /// <summary>Forgets every registered name and every resource lookup.</summary>
    public static void Clear()
    {
        registered.Clear();
        loaded.Clear();
        version++;
    }

    /// <summary>The image of <paramref name="name"/>, or null when there is none.</summary>
    public static Texture2D? Find(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty) return null;
        if (registered.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out Texture2D? t) && !t.isDestroyed) return t;
        if (folder == null) return null;
        if (loadedGeneration != EngineLoop.generation)
        {
            loaded.Clear();
            loadedGeneration = EngineLoop.generation;
        }
        if (loaded.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out t) && (t == null || !t.isDestroyed)) return t;
        string key = name.ToString();
        try { t = Resources.Load<Texture2D>(folder + "/" + key); }
        catch (ContentException e)
        {
            Debug.LogException(e);
            t = null;
        }
        loaded[key] = t;
        return t;
    }
}
