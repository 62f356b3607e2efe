namespace Glowlane.Engine.UI;

/// <summary>Told when it becomes the event system's selected object (a press on it, or <see cref="EventSystem.SetSelectedGameObject"/>).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
