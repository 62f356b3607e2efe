namespace GameTools.AssetBundles;

public partial class BundleManifest
{
    /// <summary>Simple name of the engine's animation-clip type, as a resource's <c>type</c> records it.</summary>
    public const string AnimationClipTypeName = "AnimationClip";

    /// <summary>Simple name of the engine's audio-clip type, as a resource's <c>type</c> records it.</summary>
    public const string AudioClipTypeName = "AudioClip";

    /// <summary>The asset stored under <paramref name="id"/>, or null.</summary>
    public ResourceId? GetResource(string id) => resources.GetValueOrDefault(id);

    public bool HasAnim() => HasResourceOfType(AnimationClipTypeName);

    public bool HasSound() => HasResourceOfType(AudioClipTypeName);

    bool HasResourceOfType(string typeName)
    {
        foreach (ResourceId resource in resources.Values)
            if (string.Equals(resource.type, typeName, StringComparison.Ordinal)) return true;
        return false;
    }
}
