/*
 * Tests that a requested scene's assets can be loaded before the scene itself is built.
 * WriteScenes makes Menu active and leaves Backdrop to be requested; the tests then prefetch and
 * often delete the Resources folder, so that a later load shows what was already cached. The
 * callback passed to a prefetch says whether it may continue. Prefetching reports no errors of its
 * own: those surface in the real load.
 */
using Glowlane.Engine.Content;

namespace Glowlane.Engine.Tests.Content;

/// <summary>Loading ahead what a waiting scene load will need (the menu's backdrop, while the window opens).</summary>
public sealed class ScenePrefetchTests : ContentTest
{
    // The backdrop names a template, which names a data asset, and a data asset of its own.
    void WriteScenes()
    {
        Write("Resources/Data/Tune.json", """{"type": "KitchenSink", "fields": {"count": 7}}""");
        Write("Resources/Data/Other.json", """{"type": "KitchenSink", "fields": {"count": 9}}""");
        Write("Resources/Prefabs/Coin.json", """
            {"name": "Coin", "components": [{"type": "AssetHolder", "fields": {"data": {"asset": "Data/Tune"}}}]}
            """);
        Write("Scenes/Menu.scene.json", """{"roots": [{"name": "Title"}]}""");
        Write("Scenes/Backdrop.scene.json", """
            {"roots": [
              {"name": "Coin", "template": "Prefabs/Coin"},
              {"name": "Shelf", "components": [{"type": "AssetHolder", "fields": {"data": {"asset": "Data/Other"}}}]}
            ]}
            """);
        Write("Scenes/BuildList.json", """["Menu", "Backdrop"]""");
        ContentLoader.BuildList.Reload();
        SceneManager.LoadSceneImmediate(0);
    }

    void DeleteResources() => Directory.Delete(Path.Combine(assets, "Resources"), recursive: true);

    [Fact]
    public void Prefetch_caches_what_the_waiting_load_needs_and_builds_nothing()
    {
        WriteScenes();
        // The request stays pending until a frame runs, which gives the prefetch a load to work
        // for.
        SceneManager.LoadScene(1);
        SceneManager.PrefetchPendingLoad(static () => true);

        Assert.Null(EngineObject.FindObjectOfType<AssetHolder>());
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        // Every file the load will ask for is gone: the scene builds from what the prefetch cached.
        DeleteResources();
        Frames(1);

        Assert.Equal("Backdrop", SceneManager.GetActiveScene().name);
        GameObject[] roots = SceneManager.GetActiveScene().GetRootGameObjects();
        // Coin gets 7 through its template, two references deep, and Shelf gets 9 straight from
        // the scene file, so both routes must have been cached.
        Assert.Equal([7, 9], roots.Select(r => r.GetComponent<AssetHolder>()!.data!.count));
    }

    [Fact]
    public void Prefetch_that_is_told_to_stop_loads_nothing_more()
    {
        WriteScenes();
        SceneManager.LoadScene(1);
        SceneManager.PrefetchPendingLoad(static () => false);
        DeleteResources();

        // A missing resource loads as null, so a cached copy would show up here.
        Assert.Null(Resources.Load<KitchenSink>("Data/Tune"));
        Assert.Null(Resources.Load<GameObject>("Prefabs/Coin"));
    }

    [Fact]
    public void A_broken_asset_is_left_for_the_load_to_report_with_its_field()
    {
        WriteScenes();
        // Replaces the scene file written above; the build list still names it at index 1.
        Write("Scenes/Backdrop.scene.json", """
            {"roots": [{"name": "Shelf", "components": [{"type": "AssetHolder", "fields": {"data": {"asset": "Data/Missing"}}}]}]}
            """);
        Write("Resources/Data/Missing.json", """{"type": "KitchenSink", "fields": {"count": "many"}}""");

        // The bad count, a text where a number belongs, must not throw here. Nor may the failure
        // be remembered as a missing asset, or the load below could not name the field.
        ContentLoader.PrefetchSceneAssets(ContentLoader.BuildList.ScenePath("Backdrop"), static () => true);
        ContentException e = Fails(() => SceneManager.LoadSceneImmediate(1));
        Assert.Contains("count", e.Message);
    }

    [Fact]
    public void Nothing_waiting_or_no_file_prefetches_nothing()
    {
        WriteScenes();
        // The callback throws if it is called, so passing shows that nothing is asked when no load
        // is pending.
        SceneManager.PrefetchPendingLoad(static () => throw new InvalidOperationException("asked with no load waiting"));
        // A missing scene file and one with invalid JSON both have to end quietly; the test passes
        // if neither call throws.
        ContentLoader.PrefetchSceneAssets(Path.Combine(assets, "Scenes", "Gone.scene.json"), static () => true);
        Write("Scenes/Bad.scene.json", "{ not json");
        ContentLoader.PrefetchSceneAssets(Path.Combine(assets, "Scenes", "Bad.scene.json"), static () => true);
    }
}
