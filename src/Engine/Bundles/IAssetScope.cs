namespace Glowlane.Engine;

/// <summary>
/// Where the content reader looks up asset paths before the built-in resources: the entries of one bundle,
/// for the content inside that bundle.
/// </summary>
internal interface IAssetScope
{
    /// <summary>How messages name the scope ("bundle city-extras").</summary>
    string description { get; }

    /// <summary>The object of the entry at <paramref name="path"/>, loaded on first use; null when there is no such entry.</summary>
    EngineObject? Find(string path);
}
