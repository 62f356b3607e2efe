using Glowlane.Engine.UI;

/// <summary>
/// The pause overlay over the HUD: Resume, Restart, End run and Menu, each handed to the paused level's controller.
/// Created by the controller on its first pause and shown while it is paused.
/// </summary>
public sealed class PauseOverlay : ConnectableObject
{
    public Button? resumeButton;
    public Button? restartButton;
    public Button? endRunButton;
    public Button? menuButton;

    /// <summary>The level the buttons act on.</summary>
    [NonSerialized] public GameController? controller;

    protected override void Awake()
    {
        addConnection = resumeButton.Subscribe(() => Live()?.Resume());
        addConnection = restartButton.Subscribe(() => Live()?.Abandon(restart: true));
        addConnection = endRunButton.Subscribe(() => Live()?.EndRun());
        addConnection = menuButton.Subscribe(() => Live()?.Abandon(restart: false));
    }

    GameController? Live() => EngineObject.IsAlive(controller) ? controller : null;
}
