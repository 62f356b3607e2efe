/// <summary>The console's ring of log entries, its panel's list and filters, and the profiler strip.</summary>
public sealed class DebugConsoleTests : DebugFixture
{
    DebugConsoleView OpenPanel()
    {
        GameDebugMenu menu = Menu();
        runner.Run(1);
        menu.Show();
        return DebugConsole.OpenPanel(menu);
    }

    [Fact]
    public void TheRingKeepsTheLatestEntriesInOrder()
    {
        DebugConsole.Install();
        DebugConsole.Clear();
        for (int i = 0; i < DebugConsole.Capacity + 5; i++) Debug.Log("line " + i);
        var held = new List<ConsoleEntry>();
        DebugConsole.CopyEntries(held);
        Assert.Equal(DebugConsole.Capacity, held.Count);
        Assert.Equal("line 5", held[0].entry.message);
        Assert.Equal("line " + (DebugConsole.Capacity + 4), held[^1].entry.message);
        Assert.StartsWith("line 5\n", DebugConsole.LogText());
    }

    [Theory]
    [InlineData("All", new[] { "info", "[Warning] careful", "[Error] broken" })]
    [InlineData("Warning", new[] { "[Warning] careful" })]
    [InlineData("Error", new[] { "[Error] broken" })]
    public void ThePanelListsTheEntriesOfTheChosenLevel(string filter, string[] shown)
    {
        DebugConsoleView view = OpenPanel();
        // Clearing after the panel is open drops whatever was logged on the way there, so the
        // three entries below are the whole expected list.
        DebugConsole.Clear();
        Debug.Log("info");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        view.filter.Value = filter;
        runner.Run(1);
        Assert.Equal(shown, view.shownEntries.Select(DebugConsoleView.EntryText));
        // The entries are drawn as the same button type as the panel's commands, so the two
        // commands are left out by their text before comparing.
        Assert.Equal(shown, Under<DebugTabButton>(view).Where(b => b.text!.text is not ("Clear" or "Send to developers")).Select(b => b.text!.text));
    }

    [Fact]
    public void NewEntriesJoinTheListAChosenOneShowsItsStackAndClearEmptiesIt()
    {
        DebugConsoleView view = OpenPanel();
        DebugConsole.Clear();
        runner.Run(1);
        Debug.LogError("first");
        runner.Run(1);
        Debug.LogError("second");
        runner.Run(1);
        Assert.Equal(["[Error] first", "[Error] second"], view.shownEntries.Select(DebugConsoleView.EntryText));

        view.selected.Value = view.shownEntries[1];
        runner.Run(1);
        // The length check keeps an entry with an empty stack trace from matching some blank
        // label.
        Assert.Contains(Under<Glowlane.Engine.UI.Text>(view), t => t.text == view.shownEntries[1].entry.stackTrace && t.text.Length > 0);

        DebugTabButton clear = Under<DebugTabButton>(view).Single(b => b.text!.text == "Clear");
        // The click is queued for the coming frame at the button's centre, so frames have to run
        // before the list can be empty.
        runner.input.Click(runner.input.nextFrame, Centre(clear));
        runner.Run(3);
        Assert.Empty(view.shownEntries);
    }

    [Fact]
    public void TheProfilerCountsTheDrawsOfTheLastFrame()
    {
        DebugConsoleView view = OpenPanel();
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCube();
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Glowlane/Unlit"));
        // Five units along +Z puts the cube in front of the camera, which stays at the origin, so
        // there is at least one draw to count.
        cube.transform.position = new Vector3(0, 0, 5);
        runner.Run(30);
        FrameProfiler p = view.profiler!;
        var headless = (HeadlessRenderer)EngineLoop.renderer!;
        Assert.Equal((headless.lastFrame.drawCalls, headless.lastFrame.instances), (p.drawCalls, p.instances));
        Assert.True(p.drawCalls >= 1);
        // Zero decimals are compared, so the rate has to round to 60; one frame then lasts 1000 /
        // 60 = 16.7 ms, the figure in the summary. The byte figure may be negative in the pattern.
        Assert.Equal(60f, p.framesPerSecond, 0);
        Assert.Matches(@"^60 fps  16\.7 ms  -?\d+ B/frame  \d+ draws  \d+ instances$", p.summary.Value);
    }

    /// <summary>
    /// The first 120 frames let texts and buffers be created. The next 600, ten seconds at 60 fps,
    /// must then allocate nothing on this thread, so one string built per refresh would fail the
    /// test.
    /// </summary>
    [Fact]
    public void TheOpenProfilerAllocatesNothingOnceItsTextsAreMade()
    {
        DebugConsoleView view = OpenPanel();
        runner.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Matches(@"^60 fps  16\.7 ms  0 B/frame", view.profiler!.summary.Value);
    }
}
