namespace Glowlane.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>A horizontal share from the left edge, given by the fill amount (bars, meters).</summary>
    Filled,
}
