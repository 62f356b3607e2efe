namespace Glowlane.Engine.Tests.Core;

public sealed class PlatformTests : EngineTest
{
    [Fact]
    public void Log_lines_go_to_the_file_and_the_recent_list_with_stack_traces()
    {
        Debug.Log("hello");
        Debug.LogError("broken");
        Debug.LogException(new InvalidOperationException("boom"));
        // The file has to be closed before it is read, so that buffered lines are on disk and the
        // handle is released.
        Debug.CloseLogFile();

        var recent = new List<LogEntry>();
        Debug.GetRecent(recent);
        // Only the last three entries count, as the recent list may hold lines from before this
        // test.
        Assert.Equal(new[] { LogType.Log, LogType.Error, LogType.Exception }, recent.TakeLast(3).Select(e => e.type));
        // The second entry from the end is the `LogError` call, whose trace must name this method.
        Assert.Contains(nameof(Log_lines_go_to_the_file_and_the_recent_list_with_stack_traces), recent[^2].stackTrace);
        string file = File.ReadAllText(Path.Combine(tempDir, Debug.LogFileName));
        Assert.Contains("hello", file);
        Assert.Contains("[Error] broken", file);
        Assert.Contains("InvalidOperationException: boom", file);
    }

    [Fact]
    public void Information_stays_off_the_terminal_and_problems_reach_standard_error()
    {
        TextWriter outBefore = Console.Out, errorBefore = Console.Error;
        var output = new StringWriter();
        var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        Debug.consoleEnabled = true;
        try
        {
            Debug.Log("default scene 2");
            Debug.LogWarning("a warning");
            Debug.LogError("a failure");
        }
        finally
        {
            Debug.consoleEnabled = false;
            Console.SetOut(outBefore);
            Console.SetError(errorBefore);
        }
        Assert.Equal("", output.ToString());
        Assert.Equal(["a warning", "a failure"], error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        Debug.CloseLogFile();
        Assert.Contains("default scene 2", File.ReadAllText(Path.Combine(tempDir, Debug.LogFileName)));
    }

    [Fact]
    public void The_log_file_turns_over_at_its_limit_keeping_one_previous_file()
    {
        string current = Path.Combine(tempDir, Debug.LogFileName), previous = Path.Combine(tempDir, Debug.PreviousLogFileName);
        // A file left over the limit by an earlier run turns over before this run's first line.
        File.WriteAllText(current, new string('o', 5000) + "\n");
        Debug.LogFileLimit = 4096;
        try
        {
            for (int i = 0; i < 100; i++) Debug.Log($"line {i:D3} " + new string('x', 90));
            Debug.CloseLogFile();

            string[] now = File.ReadAllLines(current), before = File.ReadAllLines(previous);
            Assert.InRange(new FileInfo(current).Length, 1, 4096);
            Assert.InRange(new FileInfo(previous).Length, 4096 - 110, 4096);
            // Two turns: the left-over file is gone, and the two files hold the last lines in order, none lost.
            Assert.DoesNotContain(before, l => l.StartsWith('o'));
            string[] kept = [.. before, .. now];
            Assert.Equal("line 099", now[^1][..8]);
            for (int i = 0; i < kept.Length; i++) Assert.Equal($"line {100 - kept.Length + i:D3}", kept[i][..8]);
        }
        finally { Debug.LogFileLimit = Debug.DefaultLogFileLimit; }
    }

    [Fact]
    public void Persistent_folder_follows_the_environment_variable()
    {
        string? before = Environment.GetEnvironmentVariable(Application.PersistentDataEnvVar);
        string dir = Path.Combine(tempDir, "env-data");
        try
        {
            // Clearing the path makes the next read look at the environment variable instead of
            // the folder set for the test.
            Application.persistentDataPath = null!;
            Environment.SetEnvironmentVariable(Application.PersistentDataEnvVar, dir);
            Assert.Equal(dir, Application.persistentDataPath);
            // Nothing here creates the folder, so reading the path must have done it.
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Application.PersistentDataEnvVar, before);
            Application.persistentDataPath = tempDir;
        }
    }

    sealed class Pointer : IInputSource
    {
        public bool down;
        public Vector2 at;
        /// <summary>
        /// Reports only whether things are down now, with one flag driving both the button and the
        /// key. Press and release edges have to come from `Input` comparing one frame with the
        /// last.
        /// </summary>
        public void Poll(InputFrame f) { f.mouseDown[0] = down; f.mousePosition = at; f.SetKey(KeyCode.F2, down); }
    }

    [Fact]
    public void Pressed_and_released_last_exactly_one_frame_and_held_lasts_while_down()
    {
        var p = new Pointer();
        Input.inputSource = p;
        var seen = new List<string>();
        void Frame()
        {
            EngineLoop.RunFrame(1f / 60f);
            seen.Add($"{(Input.GetMouseButtonDown(0) ? "D" : "-")}{(Input.GetMouseButton(0) ? "H" : "-")}{(Input.GetMouseButtonUp(0) ? "U" : "-")}{(Input.GetKeyDown(KeyCode.F2) ? "K" : "-")}");
        }
        // The first frame records the button as up, so the next one has a change to detect. Down
        // shows only in the second frame, held in the second and third, and up only in the fourth.
        Frame();
        p.down = true; p.at = new Vector2(10, 20);
        Frame(); Frame();
        p.down = false;
        Frame(); Frame();
        Assert.Equal(new[] { "----", "DH-K", "-H--", "--U-", "----" }, seen);
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
    }
}
