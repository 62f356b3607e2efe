namespace Glowlane.Engine.UI;

/// <summary>Text metrics that also know a bold face and the space a renderer leaves between separately drawn runs.</summary>
public interface IRichTextMetrics : ITextMetrics
{
    /// <summary>Width of one line in the bold face (the regular width when there is no bold face).</summary>
    float BoldLineWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Space between the last character of a run at <paramref name="fontSize"/> and whatever is drawn after it.</summary>
    float RunGap(float fontSize);
}
