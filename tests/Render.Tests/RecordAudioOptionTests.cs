/*
 * Starts the built game as a child process, lets it run 120 frames without a window, then checks
 * the sound file it wrote and the figures it printed. A second test calls the option parser
 * directly. The process test keeps its files in a temporary folder, deleted even when an assertion
 * fails.
 */
using System.Diagnostics;
using Glowlane.App;
using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary><c>--record-audio FILE</c>: the game run as a process writes its mix, headless, and says what it wrote.</summary>
public sealed class RecordAudioOptionTests
{
    [Fact]
    public void A_headless_run_writes_its_mix_as_a_wav_file_and_prints_its_figures()
    {
        string dir = Directory.CreateTempSubdirectory("glowlane-record-").FullName;
        try
        {
            // Nothing here creates the "out" folder, so the run has to make it.
            string wav = Path.Combine(dir, "out", "run.wav");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Glowlane.dll"), "--headless", "--frames", "120", "--record-audio", wav })
                start.ArgumentList.Add(a);
            start.Environment["GLOWLANE_DATA_DIR"] = dir;
            using Process p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd();
            string errors = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the game did not stop");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");

            AudioClip clip = WavFile.Load(wav);
            // Each frame adds 735 samples per channel: 120 * 735 = 88200, which at 44100 a second
            // is the 2.00 s expected in the output below.
            Assert.Equal((2, AudioMix.Rate, 120 * 735), (clip.channels, clip.frequency, clip.samples));
            // The menu's backdrop music starts within these two seconds.
            Assert.Contains(clip.data.ToArray(), s => s != 0);
            // The pattern wants digits after each minus sign, so a silent mix printed as minus
            // infinity would fail.
            Assert.Matches(@"recorded .*run\.wav: 2\.00 s, peak -[0-9.]+ dBFS, rms -[0-9.]+ dBFS, 0 clipped samples", output);
            Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(wav)!), f => AtomicFile.IsTemporary(Path.GetFileName(f)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_option_needs_a_file()
    {
        Assert.Equal("x.wav", AppOptions.Parse(["--record-audio", "x.wav"]).recordAudio);
        Assert.Equal("--record-audio expects a value", Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--record-audio"])).Message);
    }
}
