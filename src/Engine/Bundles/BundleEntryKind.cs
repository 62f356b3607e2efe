using Glowlane.Engine.Content;

namespace Glowlane.Engine;

/// <summary>What a bundle entry holds; the byte stored in the bundle index (values are part of the format).</summary>
internal enum BundleEntryKind : byte
{
    Asset = 0,
    Template = 1,
    Scene = 2,
    Material = 3,
    Mesh = 4,
    Texture = 5,
    Text = 6,
    /// <summary>A WAV file (binary; the only kind whose data is not UTF-8 text).</summary>
    Audio = 7,
}

internal static class BundleEntryKinds
{
    internal static BundleEntryKind Of(ContentKind kind) => kind switch
    {
        ContentKind.Asset => BundleEntryKind.Asset,
        ContentKind.Template => BundleEntryKind.Template,
        ContentKind.Scene => BundleEntryKind.Scene,
        ContentKind.Material => BundleEntryKind.Material,
        ContentKind.Mesh => BundleEntryKind.Mesh,
        ContentKind.Texture => BundleEntryKind.Texture,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
