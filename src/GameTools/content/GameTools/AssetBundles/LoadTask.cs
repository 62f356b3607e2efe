namespace GameTools.AssetBundles;

/// <summary>What a bundle load may do.</summary>
[Flags]
public enum LoadTask
{
    Nothing = 0,
    /// <summary>Load the bundle into memory from the device (the cache or the built-in copy).</summary>
    LoadFromDiskIntoMem = 1,
    /// <summary>Download the bundle when it is in neither place on the device.</summary>
    DownloadFromNetIfNotInCache = 4,
    /// <summary>Keep a downloaded bundle out of the cache.</summary>
    DoNotCacheOnDiskIfLoadedFromNet = 8,
    LoadIntoMem = LoadFromDiskIntoMem | DownloadFromNetIfNotInCache,
    LoadIntoMemWithoutDiskCaching = LoadIntoMem | DoNotCacheOnDiskIfLoadedFromNet,
}

public static class LoadTaskExtensions
{
    /// <summary>Whether every bit of <paramref name="flag"/> is set in <paramref name="task"/>.</summary>
    public static bool Includes(this LoadTask task, LoadTask flag) => (task & flag) == flag;
}
