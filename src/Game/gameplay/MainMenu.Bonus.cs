using GameTools.AssetBundles;
using Glowlane.Engine.Content;
using Glowlane.Engine.UI;

/// <summary>The bonus scene: a visual scene that comes only as a bundle from the content server.</summary>
public partial class MainMenu
{
    /// <summary>Bundles whose id starts with this hold one visual scene each.</summary>
    public const string BonusBundlePrefix = "scene-";
    /// <summary>Asset id of the scene's <see cref="BonusSceneInfo"/> in its bundle.</summary>
    public const string BonusInfoAssetId = "info";
    /// <summary>Asset id of a scene bundle's scene in its manifest entry.</summary>
    public const string BonusSceneAssetId = "scene";

    /// <summary>Hidden until the device holds a scene bundle.</summary>
    public Button? bonusButton;
    public Text? bonusLabel;
    public Image? bonusImage;
    /// <summary>The bonus button's second line: the best of the bonus scene.</summary>
    public Text? bonusBestLabel;

    /// <summary>The scene bundle the bonus button starts, or null.</summary>
    [NonSerialized] public string? bonusBundleId;
    /// <summary>The build-list name of the bonus scene (its bests are kept under it), or null.</summary>
    [NonSerialized] public string? bonusSceneName;

    /// <summary>
    /// Shows the bonus button when the current manifest lists a scene bundle that the device holds; with no manifest
    /// installed (no content server at this start) the release on the device is installed first.
    /// </summary>
    void SetUpBonusButton()
    {
        // Started without a content server: the release on the device still serves its bonus scenes.
        if (!StartupScreen.updating) Versioning.ContentStartup.UseReleaseOnDevice();
        bonusBundleId = FindBonusBundle();
        if (bonusButton == null || bonusBundleId == null) return;
        string id = bonusBundleId;
        // The bundle is loaded (and checked against its manifest) now, so a damaged copy hides the button.
        if (AssetBundleService.LoadBundle(id) == null)
        {
            Debug.LogError($"bonus scene {id}: its bundle does not load; the button stays hidden");
            bonusBundleId = null;
            return;
        }
        bonusSceneName = SceneNameInManifest(id);
        try { bonusInfo = AssetBundleService.LoadAsset<BonusSceneInfo>(id, BonusInfoAssetId); }
        catch (Exception e) { Debug.LogError($"bonus scene {id}: {e.Message}"); }
        ShowBonusTitle();
        if (bonusImage != null && bonusInfo != null) bonusImage.color = bonusInfo.buttonColor;
        bonusButton.gameObject.SetActive(true);
        addConnection = bonusButton.Subscribe(() => run = RunBonusLevel(id));
    }

    /// <summary>The first scene bundle of the current manifest that the device holds (cached or built in), or null.</summary>
    public static string? FindBonusBundle()
    {
        AppManifest? manifest = AssetBundleService.AppManifest;
        if (manifest == null) return null;
        foreach (BundleManifest b in manifest.bundlesManifests)
            if (b.name.StartsWith(BonusBundlePrefix, StringComparison.Ordinal) && AssetBundleService.IsBundleCached(b.name)) return b.name;
        return null;
    }

    /// <summary>The scene's name by the manifest (the last part of its entry path), before the bundle is loaded; null when not listed.</summary>
    static string? SceneNameInManifest(string bundleId)
    {
        AppManifest? manifest = AssetBundleService.AppManifest;
        if (manifest == null) return null;
        foreach (BundleManifest b in manifest.bundlesManifests)
            if (b.name == bundleId && b.resources.TryGetValue(BonusSceneAssetId, out ResourceId? scene) && scene != null)
                return scene.pathToAsset[(scene.pathToAsset.LastIndexOf('/') + 1)..];
        return null;
    }

    /// <summary>
    /// Loads the scene bundle, puts its scene in the build list and plays level <paramref name="level"/> in it (by
    /// default the level its button plays: the first open level without three stars).
    /// </summary>
    public async Task RunBonusLevel(string bundleId, int? level = null)
    {
        int index;
        try
        {
            index = await LoadBonusScene(bundleId);
            bonusSceneName = SceneManager.GetDefinition(index).name;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return;
        }
        string name = SceneManager.GetDefinition(index).name;
        await RunLevel(index, LevelIdentity.Fresh(name, level ?? LevelProgress.DefaultLevel(name)));
    }

    /// <summary>The build index of the first scene of bundle <paramref name="bundleId"/>, loading the bundle from the device when needed.</summary>
    public static async Task<int> LoadBonusScene(string bundleId)
    {
        AssetBundle bundle = AssetBundleService.GetLoadedBundle(bundleId)
            ?? await AssetBundleService.LoadBundleAsync(bundleId, LoadTask.LoadFromDiskIntoMem).Awaiter()
            ?? throw new InvalidOperationException($"bundle {bundleId} did not load");
        string[] scenes = bundle.GetAllScenePaths();
        if (scenes.Length == 0) throw new InvalidOperationException($"bundle {bundleId} holds no scene");
        SceneDefinition scene = bundle.GetSceneDefinition(scenes[0]);
        ContentLoader.BuildList.Replace(scene);
        return SceneManager.IndexOf(scene.name);
    }
}
