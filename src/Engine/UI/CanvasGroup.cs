namespace Glowlane.Engine.UI;

/// <summary>
/// Controls everything under its object at once: the opacity multiplies into every graphic below,
/// <see cref="interactable"/> false switches off every button below, and <see cref="blocksRaycasts"/>
/// false lets the pointer pass through every graphic below.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity, 0 to 1; multiplied with the groups above unless <see cref="ignoreParentGroups"/>.</summary>
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Starts a fresh chain: the groups above do not affect anything below this one.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether the groups on <paramref name="go"/> and above let its buttons take input.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
