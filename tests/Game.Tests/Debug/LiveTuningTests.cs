/*
 * Boots the whole game, starts a level with a click on the main menu's first start button, and
 * then uses the debug menu on that running level. The constructor must get as far as a playing
 * level, since both tests read the level's controller at once. One test types a new speed into the
 * tuning tab and counts the frames until it takes effect. The other reads the score from the level
 * tab and ends the level with its button.
 */
using Glowlane.Engine.UI;

/// <summary>The debug menu in the running game: it comes with the start scene and tunes and ends a level while it plays.</summary>
public sealed class LiveTuningTests : GameTest
{
    readonly HeadlessRunner runner;
    readonly MainMenu mainMenu;
    readonly GameDebugMenu debugMenu;

    public LiveTuningTests()
    {
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        runner = new HeadlessRunner(540, 960);
        EngineLoop.renderer = new HeadlessRenderer();
        GameBoot.Start(null);
        runner.Run(3);
        mainMenu = EngineObject.FindObjectOfType<MainMenu>()!;
        debugMenu = EngineObject.FindObjectOfType<GameDebugMenu>()!;
        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, mainMenu.startButtons[0].GetComponent<RectTransform>()!.screenRect.center);
        // Starting a level takes several frames, so this polls for up to 120 of them and fails
        // here with a clear message instead of later on a null controller.
        Assert.True(runner.RunUntil(() => mainMenu.gc != null && mainMenu.gc.playing, 120), "no level started");
    }

    GameController gc => mainMenu.gc!;

    void OpenWithF2()
    {
        runner.input.Key(runner.input.nextFrame, KeyCode.F2);
        runner.Run(2);
        Assert.True(debugMenu.shown);
    }

    /// <summary>The input in the row labelled <paramref name="label"/> of the tab.</summary>
    InputField InputOf(string tab, string label)
    {
        var rows = new List<Text>();
        // The true argument includes inactive objects, so a row is found even when its tab is not
        // the one shown.
        debugMenu.tabContents[tab].GetComponentsInChildren(rows, true);
        Text name = rows.Single(t => t.text == label);
        // The label sits two levels below its row, so the search climbs two parents before it
        // looks for the input. A row template with other nesting would break this.
        return name.transform.parent!.parent!.GetComponentInChildren<InputField>()!;
    }

    [Fact]
    public void ABaseSpeedTypedIntoTheTuningTabMovesTheRidersTargetSpeedInTheNextFrame()
    {
        // The level runs with the event system off. The menu needs it on to receive input, and
        // closing the menu must give the level its own state back.
        Assert.False(EventSystem.current!.enabled);
        OpenWithF2();
        Assert.True(EventSystem.current!.enabled);
        float before = gc.speed.targetValue;
        float baseSpeed = GameController.config.roadSpeedBase;

        InputField field = InputOf(GameDebugMenu.TuningTab, "road Speed Base:");
        field.ActivateInputField();
        int f = runner.input.nextFrame;
        // One backspace per frame clears up to eight characters. The new number follows in frame f
        // + 8 and Return in f + 9.
        for (int i = 0; i < 8; i++) runner.input.Press(f + i, KeyCode.Backspace);
        runner.input.Type(f + 8, (baseSpeed * 2f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        runner.input.Press(f + 9, KeyCode.Return);
        runner.Run(10);
        // Ten frames reach up to and including Return, and the target speed still has its old
        // value. The level picks up the new base in the frame after that.
        Assert.Equal(before, gc.speed.targetValue);
        runner.Run(1);

        Assert.Equal(baseSpeed * 2f, GameController.config.roadSpeedBase);
        Assert.Equal(GameController.TargetSpeed(GameController.config, gc.comboMultiplier.Value, gc.ultimateModActive), gc.speed.targetValue, 3);
        // The formula above would also hold if the base speed hardly counted. This demands that
        // doubling it raises the target by more than half.
        Assert.True(gc.speed.targetValue > before * 1.5f, $"{before} → {gc.speed.targetValue}");

        // Closed again, the level runs on at normal speed with the event system as the level wants it.
        runner.input.Key(runner.input.nextFrame, KeyCode.F2);
        runner.Run(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(EventSystem.current!.enabled);
    }

    [Fact]
    public void TheLevelTabShowsTheRunningLevelAndItsButtonFinishesIt()
    {
        // Set before the menu is first opened, so the score row has this number to show when the
        // tab is built.
        gc.score = 1234;
        OpenWithF2();
        debugMenu.SetActiveTab(GameDebugMenu.LevelTab);
        Assert.Equal("1234", InputOf(GameDebugMenu.LevelTab, "score:").text);

        var buttons = new List<DebugTabButton>();
        debugMenu.tabContents[GameDebugMenu.LevelTab].GetComponentsInChildren(buttons);
        DebugTabButton finish = buttons.Single(b => b.text!.text == "Finish level");
        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, finish.GetComponent<RectTransform>()!.screenRect.center);
        runner.Run(3);
        Assert.False(gc.playing);
        Assert.False(debugMenu.shown);
        Assert.Equal(1234, gc.result.scoreCount);
    }
}
