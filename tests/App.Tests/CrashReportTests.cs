using System.Diagnostics;
using Glowlane.App;

namespace Glowlane.App.Tests;

/// <summary>The game as a player runs it, in a child process: what an unhandled exception leaves behind.</summary>
public sealed class CrashReportTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("glowlane-crash-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void An_exception_in_a_scene_writes_a_report_without_secrets_and_exits_non_zero()
    {
        var (code, stdout, stderr) = RunGame(["--headless", "--crash-test"], new()
        {
            ["GLOWLANE_MAIL_PASSWORD"] = "hunter2-mail-secret",
            // An address with user information reaches the log; the report must not carry it.
            ["GLOWLANE_CDN_URL"] = "http://carol:cdn-secret@127.0.0.1:9/",
        });

        Assert.Equal(Program.CrashExitCode, code);
        string report = Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains("version: " + Glowlane.Engine.ProductVersion.Value, text);
        Assert.Contains("system: ", text);
        Assert.Contains("crash test", text);
        Assert.Contains("last log lines:", text);
        Assert.DoesNotContain("cdn-secret", text);
        Assert.DoesNotContain("hunter2-mail-secret", text);
        Assert.DoesNotContain("cdn-secret", stdout + stderr);
        // One line tells the player where the report is.
        string told = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(report));
        Assert.StartsWith("Glowlane stopped on an unexpected error", told);
    }

    [Fact]
    public void Version_names_the_game_and_its_built_in_content()
    {
        var (code, stdout, _) = RunGame(["--version"], new());
        Assert.Equal(0, code);
        Assert.StartsWith($"Glowlane {Glowlane.Engine.ProductVersion.Value}\n", stdout.Replace("\r", ""));
        Assert.Contains("content: built-in release ", stdout);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Theory]
    [InlineData("option", "no such file")]
    [InlineData("environment", "no public key")]
    public void A_release_key_that_is_set_but_unusable_stops_the_game_before_it_starts(string source, string why)
    {
        string key = Path.Combine(data, "release.pub");
        if (source == "environment") File.WriteAllText(key, "not a key");
        var (code, _, stderr) = source == "option"
            ? RunGame(["--headless", "--frames", "1", "--release-key", key], new())
            : RunGame(["--headless", "--frames", "1"], new() { ["GLOWLANE_RELEASE_KEY"] = key });

        Assert.Equal(2, code);
        Assert.StartsWith("Glowlane: release key " + key, stderr);
        Assert.Contains(why, stderr);
    }

    [Fact]
    public void A_level_beyond_the_scenes_plan_is_refused_in_one_line()
    {
        var (code, _, stderr) = RunGame(["--headless", "--autoplay", "--play", "city", "--level", "99"], new());
        Assert.Equal(1, code);
        Assert.Contains("--level 99: city has levels 1 to ", stderr);
    }

    [Theory]
    [InlineData("see https://ann:pa55@cdn.example.org/x and ftp://bob@h/", "see https://***@cdn.example.org/x and ftp://***@h/")]
    [InlineData("http://cdn.example.org/a@b", "http://cdn.example.org/a@b")]
    [InlineData("mail to ann@example.org", "mail to ann@example.org")]
    public void Addresses_lose_their_user_information(string text, string expected) =>
        Assert.Equal(expected, CrashReport.Redact(text));

    (int code, string stdout, string stderr) RunGame(string[] args, Dictionary<string, string> env) => GameProcess.Run(data, args, env);
}
