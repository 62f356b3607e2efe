namespace Glowlane.App.Tests;

/// <summary>Replays from the command line, in child processes: a bot's run written and played back to the same line, a damaged file refused.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("glowlane-replay-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    static string LevelLine(string stdout) => Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("level "));

    [Fact]
    public void A_run_played_back_prints_the_same_level_line_and_a_damaged_replay_is_one_error()
    {
        var (code, stdout, stderr) = GameProcess.Run(data, ["--headless", "--autoplay", "--seed", "7", "--play", "dunes", "--miss-rate", "0.2"], seconds: 120);
        Assert.True(code == 0, stderr);
        string line = LevelLine(stdout);
        Assert.Contains(" level=1 ", line);
        string path = line[(line.IndexOf(" replay=", StringComparison.Ordinal) + 8)..];
        Assert.StartsWith(Path.Combine(data, "replays"), path);
        Assert.True(new FileInfo(path).Length < 100_000);

        (code, stdout, stderr) = GameProcess.Run(data, ["--headless", "--replay", path], seconds: 120);
        Assert.True(code == 0, stderr);
        Assert.Equal(line, LevelLine(stdout));

        string cut = Path.Combine(data, "cut.glreplay");
        File.WriteAllBytes(cut, File.ReadAllBytes(path)[..200]);
        (code, stdout, stderr) = GameProcess.Run(data, ["--headless", "--replay", cut]);
        Assert.Equal(1, code);
        string told = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Glowlane: replay {cut}: the replay is cut short or damaged (its checksum does not match)", told);
        Assert.DoesNotContain("level ", stdout);

        (code, _, stderr) = GameProcess.Run(data, ["--headless", "--replay", path, "--autoplay"]);
        Assert.Equal(2, code);
        Assert.Contains("--replay plays the level the replay names", stderr);
    }
}
