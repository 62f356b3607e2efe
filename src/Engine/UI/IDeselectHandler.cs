namespace Glowlane.Engine.UI;

/// <summary>Told when it stops being the selected object (a press elsewhere, or the selection set to another object).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
