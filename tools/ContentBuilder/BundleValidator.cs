using Glowlane.Engine;
using Glowlane.Engine.Content;
using Glowlane.Engine.UI;

namespace ContentBuilder;

/// <summary>
/// Loads a built bundle back and every entry once, in a fresh headless runtime over the given assets folder
/// (its built-in resources are what {"asset"} falls back to), so content that does not load never ships.
/// </summary>
public static class BundleValidator
{
    /// <summary>The type name a manifest gives each entry ("SceneAsset", "TextAsset", "GameObject", a data-asset class, ...).</summary>
    public static Dictionary<string, string> Validate(string assetsDir, string bundleId, byte[] bytes, IReadOnlyList<BundleEntry> entries)
    {
        // Component and data classes in packed files resolve by name among loaded assemblies.
        _ = typeof(GameController).Assembly;
        _ = typeof(GameTools.I18n.LocalizeLabel).Assembly;

        string dataPath = Application.dataPath, resourcesRoot = Resources.root, persistent = Application.persistentDataPath;
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.type is LogType.Error or LogType.Exception) errors.Add(e.message);
        }
        using var runtime = new IsolatedRuntime("glowlane-content-builder-");
        Debug.logMessageReceived += OnLog;
        try
        {
            Application.dataPath = Path.GetFullPath(assetsDir);
            Resources.root = Path.Combine(Application.dataPath, "Resources");
            var types = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (BundleEntry entry in entries)
            {
                Start();
                AssetBundle bundle = Load(bundleId, bytes);
                try
                {
                    types[entry.path] = LoadEntry(bundle, entry);
                    if (entry.kind == EntryKind.Scene) EngineLoop.RunFrame(1f / 60f);
                }
                catch (Exception e) when (e is ContentException or AssetBundleException or InvalidOperationException or ArgumentException)
                {
                    throw new BuildError($"{entry.shown}: does not load: {e.Message}", e);
                }
                finally
                {
                    bundle.Unload(unloadAllLoadedObjects: true);
                }
                if (errors.Count > 0) throw new BuildError($"{entry.shown}: loading it logged an error: {errors[0]}");
            }
            return types;
        }
        finally
        {
            Debug.logMessageReceived -= OnLog;
            Application.dataPath = dataPath;
            Resources.root = resourcesRoot;
            Application.persistentDataPath = persistent;
        }
    }

    // Each entry in a fresh world: one entry's objects or errors cannot hide another's.
    static void Start()
    {
        EngineLoop.Reset();
        EngineLoop.Initialize();
        EngineLoop.renderer = new HeadlessRenderer();
        ContentLoader.Install();
        UiSystem.Install();
    }

    static AssetBundle Load(string bundleId, byte[] bytes)
    {
        try { return AssetBundle.LoadFromMemory(bytes, bundleId); }
        catch (AssetBundleException e) { throw new BuildError($"bundle \"{bundleId}\": the built bytes do not load back: {e.Message}", e); }
    }

    static string LoadEntry(AssetBundle bundle, BundleEntry entry)
    {
        switch (entry.kind)
        {
            case EntryKind.Scene:
                bundle.GetSceneDefinition(entry.path).populate(SceneManager.GetActiveScene());
                return "SceneAsset";
            case EntryKind.Audio:
                _ = bundle.LoadAsset<AudioClip>(entry.path) ?? throw new BuildError($"{entry.shown}: the bundle has no audio clip \"{entry.path}\"");
                return nameof(AudioClip);
            case EntryKind.Text:
                _ = bundle.LoadAsset<TextAsset>(entry.path) ?? throw new BuildError($"{entry.shown}: the bundle has no text \"{entry.path}\"");
                return nameof(TextAsset);
            default:
                EngineObject asset = bundle.LoadAsset<EngineObject>(entry.path) ?? throw new BuildError($"{entry.shown}: the bundle has no asset \"{entry.path}\"");
                return asset.GetType().Name;
        }
    }
}
