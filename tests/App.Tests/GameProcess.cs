using System.Diagnostics;

namespace Glowlane.App.Tests;

/// <summary>The game run as a child process with its own data folder, as a player or a script runs it.</summary>
static class GameProcess
{
    public static (int code, string stdout, string stderr) Run(string data, string[] args, Dictionary<string, string>? env = null, int seconds = 60)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Glowlane.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["GLOWLANE_DATA_DIR"] = data;
        if (env != null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {seconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
