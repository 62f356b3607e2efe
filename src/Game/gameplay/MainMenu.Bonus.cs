using GameTools.AssetBundles;
using GameTools.I18n;
using Glowlane.Engine.Content;
using Glowlane.Engine.UI;

/// <summary>The bonus scene: a visual scene that comes only as a bundle from the content server.</summary>
public partial class MainMenu
{
    /// <summary>Bundles whose id starts with this hold one visual scene each.</summary>
    public const string BonusBundlePrefix = "scene-";
    /// <summary>Asset id of the scene's <see cref="BonusSceneInfo"/> in its bundle.</summary>
    public const string BonusInfoAssetId = "info";

    /// <summary>Hidden until the device holds a scene bundle.</summary>
    public Button? bonusButton;
    public Text? bonusLabel;
    public Image? bonusImage;

    /// <summary>The scene bundle the bonus button starts, or null.</summary>
    [NonSerialized] public string? bonusBundleId;

    /// <summary>Shows the bonus button when the current manifest lists a scene bundle that the device holds.</summary>
    void SetUpBonusButton()
    {
        bonusBundleId = FindBonusBundle();
        if (bonusButton == null || bonusBundleId == null) return;
        string id = bonusBundleId;
        BonusSceneInfo? info = null;
        try { info = AssetBundleService.LoadAsset<BonusSceneInfo>(id, BonusInfoAssetId); }
        catch (Exception e) { Debug.LogError($"bonus scene {id}: {e.Message}"); }
        if (bonusLabel != null) bonusLabel.text = info?.TitleFor(I18nService.Instance.Locale) ?? id[BonusBundlePrefix.Length..];
        if (bonusImage != null && info != null) bonusImage.color = info.buttonColor;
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

    /// <summary>Loads the scene bundle, puts its scene in the build list and plays a level in it.</summary>
    public async Task RunBonusLevel(string bundleId)
    {
        int index;
        try { index = await LoadBonusScene(bundleId); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return;
        }
        await RunLevel(index);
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
