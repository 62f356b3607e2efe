/*
 * Follows bundles from loading to unloading, at once or over frames, and checks what stays
 * registered and alive. Garage makes the usual bundle, whose car refers to its wheel and whose
 * scene uses the car. Async requests finish only while frames run, so tests pump them with
 * FramePump.Until or Frames before reading results, and failures are then found on the request's
 * error. Unload(true) destroys loaded assets, Unload(false) leaves them, and both free the
 * bundle's name.
 */
using Glowlane.Engine.Content;
using Glowlane.Engine.Tests.Content;
using Glowlane.Engine.Tests.Networking;

namespace Glowlane.Engine.Tests.Bundles;

public sealed class BundleLifetimeTests : BundleTest
{
    /// <summary>
    /// The name is a parameter because two bundles of one name cannot be loaded together.
    /// </summary>
    static byte[] Garage(string name = "garage") => Bundle(name,
        ("Cars/Car", """{"name": "Car", "components": [{"type": "AssetHolder", "fields": {"mesh": {"asset": "Cars/Wheel"}}}]}"""),
        ("Cars/Wheel", """{"vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 2]}"""),
        ("Text/Manual", "Turn the key."),
        ("Scenes/Garage", """{"roots": [{"name": "Parked", "template": "Cars/Car"}]}"""));

    [Fact]
    public void Async_file_load_reports_progress_and_completes_on_the_main_thread()
    {
        // Big enough that verifying it spans several progress reports.
        string padding = new('x', 3 << 20);
        var writer = new AssetBundleWriter("big");
        writer.AddText("Text/Padding", padding);
        string file = File("big.bundle", writer.ToBytes());

        AssetBundle? awaited = null;
        var request = AssetBundle.LoadFromFileAsync(file);
        // The await starts before the load is done, so the continuation has to be resumed by the
        // pumped frames; the task itself is not needed.
        _ = Await(request);
        async Task Await(AssetBundleCreateRequest r) => awaited = await r;

        Assert.False(request.isDone);
        var seen = new List<float> { request.progress };
        FramePump.Until(() =>
        {
            seen.Add(request.progress);
            // Waiting for awaited too allows for a continuation that runs after isDone has turned
            // true.
            return request.isDone && awaited != null;
        });

        Assert.Null(request.error);
        AssetBundle bundle = awaited!;
        Assert.Same(request.assetBundle, bundle);
        Assert.Equal(1f, request.progress);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        // Equal to its own sorted copy means that progress never went backwards.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal([bundle], AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(padding, bundle.LoadAsset<TextAsset>("Text/Padding")!.text);
    }

    [Fact]
    public void Async_load_of_a_bad_bundle_completes_with_the_error()
    {
        byte[] damaged = Garage();
        // The checksum takes the last 8 bytes, so the 20th from the end lies in the entry data,
        // and one flipped bit makes the checksum fail.
        damaged[^20] ^= 1;
        var request = AssetBundle.LoadFromMemoryAsync(damaged, "garage");
        FramePump.Until(() => request.isDone);

        // The call itself does not throw; the request completes without a bundle and holds the
        // exception.
        Assert.Null(request.assetBundle);
        var e = Assert.IsType<AssetBundleException>(request.error);
        Assert.Equal("garage", e.bundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_name_loads_once_until_its_bundle_is_unloaded()
    {
        AssetBundle first = AssetBundle.LoadFromMemory(Garage());
        // The second argument only labels the source. The name that counts is in the header, so
        // "garage copy" does not get round the clash.
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory(Garage(), "garage copy"));
        Assert.Contains("bundle garage is already loaded", e.Message);
        // The async load meets the same rule, but reports it on the request.
        var request = AssetBundle.LoadFromMemoryAsync(Garage());
        FramePump.Until(() => request.isDone);
        Assert.Contains("already loaded", request.error!.Message);

        AssetBundle other = AssetBundle.LoadFromMemory(Garage("garage-2"));
        Assert.Equal([first, other], AssetBundle.GetAllLoadedAssetBundles());
        // Unloading frees the name, which lets the last line load garage again.
        first.Unload(false);
        Assert.Equal([other], AssetBundle.GetAllLoadedAssetBundles());
        Assert.True(AssetBundle.LoadFromMemory(Garage()).isLoaded);
    }

    [Fact]
    public void Async_asset_load_completes_in_a_later_frame()
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(Garage());
        AssetBundleRequest car = bundle.LoadAssetAsync<AssetHolder>("Cars/Car");
        AssetBundleRequest missing = bundle.LoadAssetAsync<GameObject>("Cars/Bus");
        EngineObject? awaited = null;
        _ = Await(car);
        async Task Await(AssetBundleRequest r) => awaited = await r;

        // Even a small asset is not ready within the call; the work waits for the next frame.
        Assert.Equal((false, 0f), (car.isDone, car.progress));
        Frames(1);
        Assert.Equal((true, 1f), (car.isDone, car.progress));
        Assert.Same(bundle.LoadAsset<AssetHolder>("Cars/Car"), car.asset);
        Assert.Same(car.asset, awaited);
        // A missing entry is not an error: the request finishes with neither asset nor exception,
        // as LoadAsset gives null.
        Assert.Equal((true, null, null), (missing.isDone, missing.asset, missing.error));

        AssetBundleRequest late = bundle.LoadAssetAsync<TextAsset>("Text/Manual");
        // The bundle goes away between the request and the frame that would serve it, so the
        // request ends with an exception.
        bundle.Unload(false);
        Frames(1);
        Assert.IsType<InvalidOperationException>(late.error);
        Assert.Null(late.asset);
    }

    [Fact]
    public void Unloading_with_objects_destroys_every_asset_loaded_from_the_bundle()
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(Garage());
        // The definition is taken while the bundle is loaded and stays in the build list
        // afterwards, which sets up the scene check at the end.
        ContentLoader.BuildList.Add(bundle.GetSceneDefinition("Scenes/Garage"));
        var car = bundle.LoadAsset<GameObject>("Cars/Car")!;
        Mesh wheel = car.GetComponent<AssetHolder>()!.mesh!;
        var manual = bundle.LoadAsset<TextAsset>("Text/Manual")!;
        Assert.Same(wheel, bundle.LoadAsset<Mesh>("Cars/Wheel"));

        bundle.Unload(true);

        // The wheel goes too, although it was first loaded only because the car refers to it.
        Assert.True(car.isDestroyed && wheel.isDestroyed && manual.isDestroyed);
        Assert.False(bundle.isLoaded);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset<GameObject>("Cars/Car"));
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAssetAsync<GameObject>("Cars/Car"));
        // The index is still found, but building the scene needs the bundle, and the message says
        // why it fails.
        var e = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadSceneImmediate(SceneManager.IndexOf("Garage")));
        Assert.Contains("bundle garage was unloaded", e.Message);
    }

    [Fact]
    public void Unloading_without_objects_leaves_them_alive_and_a_reset_unloads_every_bundle()
    {
        AssetBundle garage = AssetBundle.LoadFromMemory(Garage());
        AssetBundle spare = AssetBundle.LoadFromMemory(Garage("spare"));
        var car = garage.LoadAsset<GameObject>("Cars/Car")!;
        garage.Unload(false);
        Assert.False(car.isDestroyed);

        // The spare bundle was not unloaded by hand, so only the reset can account for isLoaded
        // being false.
        EngineLoop.Reset();
        Assert.False(spare.isLoaded);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
