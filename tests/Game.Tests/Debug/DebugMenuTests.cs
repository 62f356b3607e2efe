/*
 * Drives a debug menu through scripted touches, keys and clicks, and reads its state after a set
 * number of frames. The constructor creates the menu and runs 150 frames before each test, so
 * tests schedule input from the runner's next frame rather than from frame 0. The gesture tests
 * measure time in frames, at 60 to the second. The tab tests open the menu directly and then click
 * its controls, while the last two tests check a counter and a window.
 */
using Glowlane.Engine.UI;

/// <summary>Opening and closing the debug menu, its tabs and the pause it holds the game in.</summary>
public sealed class DebugMenuTests : DebugFixture
{
    /// <summary>
    /// One point in each quarter of the 540×960 screen, whose middle is at (270, 480). The order
    /// matters when the touches are spread over time, as the top right one comes first.
    /// </summary>
    static readonly Vector2 TopRight = new(400, 800), BottomRight = new(400, 100), TopLeft = new(100, 800), BottomLeft = new(100, 100);
    static readonly Vector2[] Quarters = [TopRight, BottomRight, TopLeft, BottomLeft];

    readonly GameDebugMenu menu;

    public DebugMenuTests()
    {
        menu = Menu();
        // Past the first two seconds, in which any four touches would do.
        runner.Run(150);
    }

    /// <summary>
    /// All points go down in the same frame, and the index of a point serves as its finger id, so
    /// each touch in one call has its own.
    /// </summary>
    void Touch(int frame, params Vector2[] at) =>
        runner.input.At(frame, f => { for (int i = 0; i < at.Length; i++) f.AddTouch(new Touch(i, at[i], TouchPhase.Began)); });

    [Theory]
    [InlineData(36, true)]   // 1.8 s from the first touch to the last
    [InlineData(50, false)]  // 2.5 s
    [InlineData(0, true)]    // four fingers at once
    public void TouchingEveryQuarterWithinTwoSecondsOpensTheMenu(int framesApart, bool opens)
    {
        int start = runner.input.nextFrame;
        if (framesApart == 0) Touch(start, Quarters);
        else for (int i = 0; i < 4; i++) Touch(start + i * framesApart, Quarters[i]);
        // The last touch is scheduled for start + 3 × framesApart, and this run stops just before
        // that frame. With 36 frames apart it covers 108 frames, with 0 none. The menu must still
        // be closed here, and the single frame after it decides.
        runner.Run(3 * framesApart);
        Assert.False(menu.shown);
        runner.Run(1);
        Assert.Equal(opens, menu.shown);
        Assert.Equal(opens, menu.GetComponent<Canvas>()!.enabled);
    }

    [Fact]
    public void AfterClosingTheTopRightQuarterMustBeTouchedAgain()
    {
        Touch(runner.input.nextFrame, Quarters);
        runner.Run(1);
        Assert.True(menu.shown);
        menu.Hide();
        // These three come right after closing. If the top right touch from the first opening
        // still counted, they would complete the set and open the menu again.
        Touch(runner.input.nextFrame, BottomRight, TopLeft, BottomLeft);
        runner.Run(2);
        Assert.False(menu.shown);
        Touch(runner.input.nextFrame, TopRight);
        runner.Run(1);
        Assert.True(menu.shown);
    }

    [Fact]
    public void F2OpensAndClosesAndGameTimeStandsStillWhileOpen()
    {
        runner.input.Key(runner.input.nextFrame, KeyCode.F2);
        runner.Run(2);
        Assert.True(menu.shown);
        Assert.Equal(0f, Time.timeScale);
        // The runner goes on for ten frames while the time scale is 0, so the clock must read the
        // same afterwards even though input and the UI keep working.
        float t = Time.time;
        runner.Run(10);
        Assert.Equal(t, Time.time);

        runner.input.Key(runner.input.nextFrame, KeyCode.F2);
        runner.Run(2);
        Assert.False(menu.shown);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > t);
    }

    [Fact]
    public void TheTabsAreBuiltOnFirstOpeningAndOnlyTheSelectedOneShows()
    {
        // The menu has already run for 150 frames here, so it is the opening that fills it and not
        // its creation.
        Assert.False(menu.viewFilled);
        menu.Show();
        Assert.Equal(["Tuning", "Settings", "Level", "Scenes", DebugMenu.LogsTab], menu.tabContents.Keys);
        Assert.Equal(menu.tabContents.Count, menu.tabBar!.childCount);
        Assert.Equal("Tuning", menu.selectedDebugMenuTab.Value);

        DebugTabButton settings = Under<DebugTabButton>(menu.tabBar).Single(b => b.text!.text == "Settings");
        runner.input.Click(runner.input.nextFrame, Centre(settings));
        runner.Run(3);
        Assert.Equal("Settings", menu.selectedDebugMenuTab.Value);
        // Switching tabs must also deactivate the tab shown before, so exactly one content object
        // is left active.
        Assert.Equal(["Settings"], menu.tabContents.Where(p => p.Value.gameObject.activeSelf).Select(p => p.Key));
        Assert.Equal(settings.selectedColor, settings.bg!.color);

        // The console tab opens its panel and leaves the selection alone.
        DebugTabButton logs = Under<DebugTabButton>(menu.tabBar).Single(b => b.text!.text == DebugMenu.LogsTab);
        runner.input.Click(runner.input.nextFrame, Centre(logs));
        runner.Run(3);
        Assert.Equal("Settings", menu.selectedDebugMenuTab.Value);
        Assert.NotNull(EngineObject.FindObjectOfType<DebugConsoleView>());
    }

    [Fact]
    public void TheSettingsTabEditsTheLocalSettingsAndSavesThem()
    {
        menu.Show();
        menu.SetActiveTab(GameDebugMenu.SettingsTab);
        RectTransform tab = menu.tabContents[GameDebugMenu.SettingsTab];
        // The toggle is picked by position: the last one on the tab edits the setting checked
        // below. Another toggle drawn after it would break this test.
        Toggle logs = Under<Toggle>(tab).Last();
        runner.input.Click(runner.input.nextFrame, Centre(logs));
        runner.Run(3);
        // The click changes the setting in memory at once; the file is only read after the save
        // button has been clicked.
        Assert.True(GameTools.SettingsDB.Instance.assetBundlesLogs.Value);

        DebugTabButton save = Under<DebugTabButton>(tab).Single(b => b.text!.text == "Save settings");
        runner.input.Click(runner.input.nextFrame, Centre(save));
        runner.Run(3);
        Assert.Contains("\"assetBundlesLogs\": true", File.ReadAllText(Path.Combine(tempDir, GameTools.SettingsDB.FileName)));
    }

    [Fact]
    public void ADebugCounterStepsItsValue()
    {
        DebugCounterEdit counter = EngineObject.Instantiate(factory.counter!, canvas.transform);
        var value = new Cell<int>(3);
        using IDisposable shown = counter.Show(value);
        counter.More();
        counter.More();
        counter.Less();
        // The value goes 3, 4, 5 and back to 4, and the text follows each step.
        Assert.Equal((4, "4"), (value.Value, counter.text!.text));
        // A change made outside the counter must reach its text too, which works for as long as
        // the subscription from Show is held.
        value.Value = 9;
        Assert.Equal("9", counter.text!.text);
    }

    [Fact]
    public void AWindowClosesWithItsButton()
    {
        menu.Show();
        DebugLayout body = menu.Window("Tools");
        // Window returns the body to draw into, so the window that owns the title and the close
        // button is found among its parents.
        DebugWindow window = body.GetComponentInParent<DebugWindow>()!;
        Assert.Equal("Tools", window.title!.text);
        runner.input.Click(runner.input.nextFrame, Centre(window.closeButton!));
        runner.Run(3);
        Assert.False(EngineObject.IsAlive(window));
    }
}
