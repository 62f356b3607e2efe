namespace Glowlane.Engine;

public sealed partial class AssetBundle
{
    static readonly List<AssetBundle> loaded = new();

    /// <summary>Loads the bundle file at <paramref name="path"/>.</summary>
    /// <exception cref="AssetBundleException">The file cannot be read or is not a sound bundle, or a bundle of its name is loaded; the message names the file and the reason.</exception>
    public static AssetBundle LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        BundleOrigin origin = BundleOrigin.File(path);
        return Register(BundleImage.Parse(ReadFile(path, origin, null), origin), origin);
    }

    /// <summary>Loads a bundle from bytes (copied); <paramref name="source"/> names them in messages ("bundle city-extras from memory").</summary>
    /// <exception cref="AssetBundleException">The bytes are not a sound bundle, or a bundle of its name is loaded.</exception>
    public static AssetBundle LoadFromMemory(byte[] data, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        BundleOrigin origin = BundleOrigin.Memory(source);
        return Register(BundleImage.Parse((byte[])data.Clone(), origin), origin);
    }

    /// <summary>Reads and verifies the file off the main thread; the bundle is registered on the main thread in a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        BundleOrigin origin = BundleOrigin.File(path);
        // Reading is the first half of the progress, verifying the second.
        return Start(origin, state => BundleImage.Parse(
            ReadFile(path, origin, p => state.Report(0.5f * p)), origin, p => state.Report(0.5f + 0.5f * p)));
    }

    /// <summary>Verifies a copy of the bytes off the main thread; the bundle is registered on the main thread in a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] copy = (byte[])data.Clone();
        BundleOrigin origin = BundleOrigin.Memory(source);
        return Start(origin, state => BundleImage.Parse(copy, origin, state.Report));
    }

    /// <summary>The loaded bundles in load order (a copy).</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => loaded.ToArray();

    /// <summary>Unloads every loaded bundle (see <see cref="Unload"/>).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        for (int i = loaded.Count - 1; i >= 0; i--) loaded[i].Unload(unloadAllObjects);
    }

    static AssetBundleCreateRequest Start(BundleOrigin origin, Func<RequestState<AssetBundle>, BundleImage> read)
    {
        var request = new AssetBundleCreateRequest();
        // The runtime that asked: a reset in between drops the result with the old context.
        MainThreadContext context = EngineLoop.context;
        _ = Task.Run(() =>
        {
            BundleImage? image = null;
            Exception? error = null;
            try { image = read(request.state); }
            catch (AssetBundleException e) { error = e; }
            catch (Exception e) { error = origin.Fail(e.Message, e); }
            context.Post(_ =>
            {
                AssetBundle? bundle = null;
                if (image != null)
                {
                    try { bundle = Register(image, origin); }
                    catch (AssetBundleException e) { error = e; }
                }
                request.state.Complete(bundle, error);
            }, null);
        });
        return request;
    }

    static AssetBundle Register(BundleImage image, BundleOrigin origin)
    {
        foreach (AssetBundle b in loaded)
            if (b.name == image.name) throw origin.Fail($"bundle {image.name} is already loaded");
        var bundle = new AssetBundle(image);
        loaded.Add(bundle);
        return bundle;
    }

    static byte[] ReadFile(string path, BundleOrigin origin, Action<float>? progress)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > BundleFormat.MaxBundleBytes)
                throw origin.Fail($"is {length} bytes, more than the limit of {BundleFormat.MaxBundleBytes}");
            var data = new byte[length];
            int filled = 0;
            while (filled < data.Length)
            {
                int n = stream.Read(data, filled, Math.Min(1 << 20, data.Length - filled));
                if (n == 0) break;
                filled += n;
                progress?.Invoke((float)filled / data.Length);
            }
            // A file cut while it was read fails the checksum.
            if (filled < data.Length) Array.Resize(ref data, filled);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw origin.Fail($"cannot be read: {e.Message}", e);
        }
    }
}
