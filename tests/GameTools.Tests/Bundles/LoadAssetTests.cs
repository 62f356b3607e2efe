/*
 * Checks how AssetBundleService gets single assets out of bundles, both through LoadAssetAsync,
 * which returns a LoadAssetRequest, and through the synchronous LoadAsset. The installed manifest
 * maps an asset key such as "text" to a path and a kind inside the bundle, and the test server
 * supplies the bundle's bytes. An asynchronous request loads the bundle first and the asset
 * second, and Done runs it to its end. The tests tell apart the places where this can go wrong: an
 * unknown bundle, an unknown asset key, a failed download, an entry missing from the bundle and a
 * type that cannot be served.
 */
using GameTools.AssetBundles;
using Glowlane.Engine;

namespace GameTools.Tests.Bundles;

public sealed class LoadAssetTests : BundleServiceTest
{
    [Fact]
    public void An_asset_request_reports_half_for_the_bundle_and_the_rest_for_the_asset()
    {
        Publish(("forest", MakeBundle("forest", "pines")));
        var seen = new List<float>();

        LoadAssetRequest<TextAsset> request = AssetBundleService.LoadAssetAsync<TextAsset>("forest", "text");
        // Subscribing before Done matters, because Done runs the request to its end and the steps
        // in between would be missed.
        request.SubscribeProgress(seen.Add);
        Done(request);

        Assert.True(request.successed, request.ToString());
        Assert.Equal("pines", request.Result!.text);
        Assert.Equal("forest", request.bundleSource!.name);
        Assert.Equal("Load asset at Texts/forest from bundle forest", request.debugName);
        Assert.Equal(1f, seen[^1]);
        // Equality with its own sorted copy means the progress never goes backwards; repeated
        // values are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // The bundle fills the range up to 0.5 and the asset the range from there to 1. A single
        // report of exactly 0.5 would satisfy both checks.
        Assert.Contains(seen, p => p > 0f && p <= 0.5f);
        Assert.Contains(seen, p => p >= 0.5f && p < 1f);
    }

    [Fact]
    public void A_component_type_is_served_from_its_template_and_unloading_the_bundle_takes_the_asset_with_it()
    {
        Publish(("forest", MakeBundle("forest")));

        LoadAssetRequest<Camera> request = Done(AssetBundleService.LoadAssetAsync<Camera>("forest", "box"));

        // The component is kept in a local so that its game object can still be examined after the
        // bundle is gone.
        Camera camera = request.Result!;
        Assert.Equal("Box", camera.gameObject.name);
        request.UnloadBundle();
        Assert.Null(request.bundleSource);
        // Assets belong to their bundle: unloading it destroys the template object, so callers
        // must not keep using the camera afterwards.
        Assert.False(EngineObject.IsAlive(camera.gameObject));
        Assert.False(InMemory("forest"));
        Assert.Contains("Unload bundle forest debugName=Load asset at Things/Box from bundle forest", log.Infos);
    }

    [Fact]
    public void An_asset_missing_from_the_bundle_succeeds_empty_and_an_unsupported_type_fails_without_an_error_object()
    {
        Publish(("forest", MakeBundle("forest")));

        // The manifest does list "ghost", at Things/Missing, but the bundle has no such entry. The
        // lookup succeeds and the bundle loads, so the request ends as a success with a null
        // result and the problem shows up only in the log. Callers have to check Result as well as
        // successed.
        LoadAssetRequest<GameObject> missing = Done(AssetBundleService.LoadAssetAsync<GameObject>("forest", "ghost"));
        LoadAssetRequest<string> unsupported = Done(AssetBundleService.LoadAssetAsync<string>("forest", "text"));

        Assert.True(missing.successed);
        Assert.Null(missing.Result);
        Assert.Contains("loaded asset is null Load asset at Things/Missing from bundle forest", log.Errors);
        Assert.True(unsupported.failed);
        // The reason for this failure goes to the log and not into the request, so code that
        // prints error has to cope with null.
        Assert.Null(unsupported.error);
        Assert.Contains("asset type System.String is not supported", log.Errors);
    }

    [Fact]
    public void An_audio_entry_is_served_as_a_clip_and_another_kind_asked_for_as_a_clip_gives_none()
    {
        // A stereo 22.05 kHz clip of 300 frames: a ramp on the left, silence on the right.
        var pcm = new short[600];
        for (int i = 0; i < 300; i++) pcm[2 * i] = (short)(i * 100);
        var writer = new AssetBundleWriter("sounds");
        writer.AddAudio("Sounds/chime.wav", WavFile.Encode(pcm, 2, 22050));
        writer.AddText("Texts/sounds", "not a sound");
        byte[] bytes = writer.ToBytes();
        OnMainThread();
        server.File(CdnPath("sounds"), bytes);
        var manifest = new AppManifest();
        // The manifest is built by hand because it needs its own keys and kinds. The hash is taken
        // from the very bytes the server sends, since a download that does not match its manifest
        // is refused.
        manifest.bundlesManifests.Add(new BundleManifest("sounds")
        {
            hash = BundleHash.Of(bytes),
            resources =
            {
                ["chime"] = new ResourceId("Sounds/chime.wav", "AudioClip"),
                ["text"] = new ResourceId("Texts/sounds", "TextAsset"),
            },
        });
        AssetBundleService.SetAppManifest(manifest);

        LoadAssetRequest<AudioClip> request = Done(AssetBundleService.LoadAssetAsync<AudioClip>("sounds", "chime"));
        Assert.True(request.successed, request.ToString());
        AudioClip clip = request.Result!;
        // The samples property counts frames per channel, so it is 300 here and not 600.
        Assert.Equal((2, 22050, 300), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(pcm, clip.data.ToArray());
        // Once the bundle is in memory the synchronous load serves the same clip.
        AudioClip again = AssetBundleService.LoadAsset<AudioClip>("sounds", "chime")!;
        Assert.Equal((2, 22050, 300), (again.channels, again.frequency, again.samples));

        // The key exists but its kind is TextAsset, so asking for a clip gives null in both the
        // synchronous and the asynchronous form.
        Assert.Null(AssetBundleService.LoadAsset<AudioClip>("sounds", "text"));
        LoadAssetRequest<AudioClip> wrongKind = Done(AssetBundleService.LoadAssetAsync<AudioClip>("sounds", "text"));
        Assert.Null(wrongKind.Result);
        // AudioClip itself is a supported type, so a mismatch of kind must not be reported as an
        // unsupported type.
        Assert.DoesNotContain(log.Errors, e => e.Contains("is not supported"));
    }

    [Fact]
    public void Ids_outside_the_manifest_raise_for_the_bundle_and_fail_the_request_for_the_asset()
    {
        Publish(("forest", MakeBundle("forest")));

        // An unknown bundle throws from the call itself, so the caller gets no request to inspect.
        var raised = Assert.ThrowsAny<Exception>(() => AssetBundleService.LoadAssetAsync<TextAsset>("desert", "text"));
        Assert.Equal("bundle desert is not found in manifest", raised.Message);

        LoadAssetRequest<TextAsset> request = AssetBundleService.LoadAssetAsync<TextAsset>("forest", "nope");
        // The request has failed on return, before any frame has run, so Done is not needed. An
        // unknown asset key also stops the bundle from being downloaded, as the empty request list
        // below shows.
        Assert.True(request.failed);
        Assert.Equal("not found asset nope in manifest, bundleId=forest", request.error);
        Assert.Equal(["not found asset nope in manifest, bundleId=forest"], log.Errors);
        Assert.Empty(server.requested);
    }

    [Fact]
    public void A_failed_bundle_load_fails_the_asset_request_with_the_same_error()
    {
        Publish(("forest", MakeBundle("forest")));
        // Publish has already set up a good answer for this path, so the error status has to be
        // set after it to take its place.
        server.Status(CdnPath("forest"), 500, "down");

        LoadAssetRequest<TextAsset> request = Done(AssetBundleService.LoadAssetAsync<TextAsset>("forest", "text"));

        Assert.True(request.failed);
        Assert.EndsWith("500 Internal Server Error", (string)request.error!);
    }

    [Fact]
    public void Synchronous_loads_use_memory_or_disk_and_never_download()
    {
        byte[] bytes = MakeBundle("forest", "pines");
        Publish(("forest", bytes));

        // The manifest knows the bundle, but it is neither in memory nor on disk, and the
        // synchronous form throws instead of fetching it.
        var notLoaded = Assert.Throws<NullReferenceException>(() => AssetBundleService.LoadAsset<TextAsset>("forest", "text"));
        Assert.Equal("Bundle forest not loaded to memory.", notLoaded.Message);
        Assert.Equal("Bundle manifest desert not found!", Assert.ThrowsAny<Exception>(() => AssetBundleService.LoadAsset<TextAsset>("desert", "text")).Message);
        // The bundle is still not loaded at this point, yet the result is null and not the
        // exception above, so the asset key is looked up before the bundle is needed.
        Assert.Null(AssetBundleService.LoadAsset<TextAsset>("forest", "nope"));

        SimpleCache.CheckBundleDir();
        // With the right bytes in the cache file, the same call that threw above now succeeds.
        File.WriteAllBytes(CachedFile("forest"), bytes);
        Assert.Equal("pines", AssetBundleService.LoadAsset<TextAsset>("forest", "text")!.text);
        Assert.Equal("Box", AssetBundleService.LoadAsset<Camera>("forest", "box")!.gameObject.name);
        Assert.Empty(server.requested);
    }
}
