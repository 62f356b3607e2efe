namespace Glowlane.Engine.Content;

/// <summary>What a content file holds: its "kind" property, or else told by its shape.</summary>
public enum ContentKind
{
    /// <summary>{"type": "Config", "fields": {...}}: a <see cref="DataAsset"/>.</summary>
    Asset,
    /// <summary>One object tree: a template that is only instantiated.</summary>
    Template,
    /// <summary>{"roots": [...]}: object trees built into the active scene.</summary>
    Scene,
    /// <summary>{"shader": ..., "properties": {...}}: a <see cref="Material"/>.</summary>
    Material,
    /// <summary>{"vertices": [...], "triangles": [...]}: a <see cref="Mesh"/>.</summary>
    Mesh,
    /// <summary>{"width", "height", "pixels" or "color"}: a small uncompressed <see cref="Texture2D"/>.</summary>
    Texture,
}
