namespace Glowlane.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Unless
/// <see cref="allowSwitchOff"/> is set, clicking the toggle that is on leaves it on.
/// </summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new(4);

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> members => toggles;

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The toggle that is on; null when none is.</summary>
    public Toggle? ActiveToggle()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return toggles[i];
        return null;
    }

    /// <summary>Turns every toggle off, firing their events (allowed even when switching off is not).</summary>
    public void SetAllTogglesOff()
    {
        for (int i = 0; i < toggles.Count; i++) toggles[i].isOn = false;
    }

    internal void Register(Toggle t)
    {
        if (toggles.Contains(t)) return;
        toggles.Add(t);
        // A toggle joining while on wins over the one that was on.
        if (t.isOn) TurnOffOthers(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void TurnOffOthers(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on && toggles[i].isOn) toggles[i].isOn = false;
    }
}
