using Glowlane.Engine.Content;

namespace Glowlane.Engine;

/// <summary>
/// An archive of content loaded at run time: data assets, templates, materials, meshes, textures, text assets,
/// audio clips and scenes, found by their entry path ("Aurora/Decorations/Lantern", "Scenes/Aurora") exactly as stored.
/// Its <see cref="EngineObject.name"/> is the name in its header; two bundles of one name are never loaded at once.
/// An asset path inside the bundle's content names an entry of the same bundle first, then a built-in resource.
/// </summary>
public sealed partial class AssetBundle : EngineObject, IAssetScope
{
    BundleImage? image;
    readonly Dictionary<string, EngineObject> assets = new(StringComparer.Ordinal);
    readonly HashSet<string> reading = new(StringComparer.Ordinal);

    AssetBundle(BundleImage image)
    {
        this.image = image;
        name = image.name;
    }

    /// <summary>True until <see cref="Unload"/>.</summary>
    public bool isLoaded => image != null;

    /// <summary>Every entry path, in index order.</summary>
    public string[] GetAllAssetNames()
    {
        BundleImage.Entry[] entries = Loaded().entries;
        var names = new string[entries.Length];
        for (int i = 0; i < entries.Length; i++) names[i] = entries[i].path;
        return names;
    }

    /// <summary>The paths of the scene entries, in index order; see <see cref="GetSceneDefinition"/>.</summary>
    public string[] GetAllScenePaths()
    {
        var scenes = new List<string>();
        foreach (BundleImage.Entry e in Loaded().entries)
            if (e.kind == BundleEntryKind.Scene) scenes.Add(e.path);
        return scenes.ToArray();
    }

    /// <summary>True when the bundle has an entry at exactly <paramref name="path"/>.</summary>
    public bool Contains(string path) => Loaded().TryGet(path, out _);

    /// <inheritdoc cref="LoadAsset(string, Type)"/>
    public T? LoadAsset<T>(string path) where T : EngineObject => LoadAsset(path, typeof(T)) as T;

    /// <summary>
    /// The asset at <paramref name="path"/> if it is of <paramref name="type"/> (a template asked for by a component
    /// type gives that component), else null; scenes are not assets (see <see cref="GetSceneDefinition"/>).
    /// The same path gives the same instance while the bundle is loaded.
    /// </summary>
    /// <exception cref="InvalidOperationException">The bundle was unloaded.</exception>
    /// <exception cref="ContentException">The entry's content is bad; the message names the entry and the bundle.</exception>
    public EngineObject? LoadAsset(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckType(type);
        EngineObject? obj = Get(Loaded(), path);
        return obj == null ? null : Resources.Pick(obj, type);
    }

    /// <inheritdoc cref="LoadAssetAsync(string, Type)"/>
    public AssetBundleRequest LoadAssetAsync<T>(string path) where T : EngineObject => LoadAssetAsync(path, typeof(T));

    /// <summary>Loads the asset as <see cref="LoadAsset(string, Type)"/> does, in a later frame; a failure is the request's error.</summary>
    /// <exception cref="InvalidOperationException">The bundle was unloaded.</exception>
    public AssetBundleRequest LoadAssetAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckType(type);
        Loaded();
        var request = new AssetBundleRequest();
        EngineLoop.context.Post(_ =>
        {
            EngineObject? asset = null;
            Exception? error = null;
            try { asset = LoadAsset(path, type); }
            catch (Exception e) { error = e; }
            request.state.Complete(asset, error);
        }, null);
        return request;
    }

    /// <summary>
    /// A build-list entry named after the last segment of <paramref name="scenePath"/> ("Scenes/Aurora" → "Aurora")
    /// whose populate builds that scene of this bundle; loading it after the bundle was unloaded throws.
    /// </summary>
    /// <exception cref="ArgumentException">The bundle has no scene at that path.</exception>
    public SceneDefinition GetSceneDefinition(string scenePath)
    {
        ArgumentNullException.ThrowIfNull(scenePath);
        if (!Loaded().TryGet(scenePath, out BundleImage.Entry entry) || entry.kind != BundleEntryKind.Scene)
            throw new ArgumentException($"bundle {name} has no scene '{scenePath}'", nameof(scenePath));
        return new SceneDefinition(Path.GetFileName(scenePath), scene =>
        {
            BundleImage now = image ?? throw new InvalidOperationException($"scene '{scenePath}' cannot load: bundle {name} was unloaded");
            ContentLoader.PopulateSceneText(now.TextOf(entry), FileOf(scenePath), scene, this);
        });
    }

    /// <summary>
    /// Leaves the loaded bundles; with <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed
    /// at once. Objects in scenes stay. Later loads from this bundle throw <see cref="InvalidOperationException"/>.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (image == null) return;
        image = null;
        loaded.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (EngineObject asset in assets.Values) DestroyImmediate(asset);
        assets.Clear();
    }

    internal override void OnDestroyedInternal() => Unload(false);

    string IAssetScope.description => $"bundle {name}";

    EngineObject? IAssetScope.Find(string path) => Get(Loaded(), path);

    EngineObject? Get(BundleImage from, string path)
    {
        if (assets.TryGetValue(path, out EngineObject? hit) && !hit.isDestroyed) return hit;
        if (!from.TryGet(path, out BundleImage.Entry entry) || entry.kind == BundleEntryKind.Scene) return null;
        if (!reading.Add(path)) throw new ContentException(FileOf(path), null, "refers back to itself through asset references");
        EngineObject obj;
        try
        {
            obj = entry.kind switch
            {
                BundleEntryKind.Text => new TextAsset(from.TextOf(entry)),
                BundleEntryKind.Audio => WavFile.Decode(from.BytesOf(entry), FileOf(path)),
                _ => ContentLoader.LoadText(from.TextOf(entry), FileOf(path), this),
            };
        }
        finally { reading.Remove(path); }
        // As for resources: named after the entry when unnamed, and a material always (renderer slots match material names).
        if (obj is Material || string.IsNullOrEmpty(obj.name)) obj.name = Path.GetFileName(path);
        ContentLoader.RememberPath(obj, path);
        assets[path] = obj;
        return obj;
    }

    string FileOf(string path) => $"{path} in bundle {name}";

    BundleImage Loaded() => image ?? throw new InvalidOperationException($"bundle {name} was unloaded");

    static void CheckType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(EngineObject).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not an engine object type", nameof(type));
    }
}
