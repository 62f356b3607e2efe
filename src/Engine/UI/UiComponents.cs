namespace Glowlane.Engine.UI;

internal static class UiComponents
{
    /// <summary>UI parts live on rectangles: the first one added turns the plain transform into one.</summary>
    internal static void EnsureRectTransform(GameObject go)
    {
        if (go.transform is not RectTransform) go.AddComponent<RectTransform>();
    }
}
