using Glowlane.Engine.UI;

/// <summary>The menu's sounds: the game's audio lives on the menu object, and every menu button clicks.</summary>
public partial class MainMenu
{
    /// <summary>The game's sounds and music, on the menu object so they survive scene loads.</summary>
    [NonSerialized] public GameAudio? audio;

    void SetUpAudio()
    {
        audio = gameObject.GetComponent<GameAudio>() ?? gameObject.AddComponent<GameAudio>();
        foreach (Button button in GetComponentsInChildren<Button>(includeInactive: true))
            addConnection = button.Subscribe(GameAudio.Click);
    }
}
