using System.Runtime.InteropServices;
using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.Render.Tests;

/// <summary>The desktop audio backend on a real device: ALSA's null output (HOME pointed at a folder whose .asoundrc selects it).</summary>
public sealed class AudioDeviceTests
{
    // Native libraries read the process environment, not .NET's copy of it.
    [DllImport("libc", SetLastError = true)]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [WindowFact]
    public void One_shots_and_loops_play_on_the_null_output_and_no_device_is_one_line()
    {
        DesktopWindow window = RenderWindow.Fresh();
        string home = Directory.CreateTempSubdirectory("glowlane-audio-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        string realHome = Environment.GetEnvironmentVariable("HOME") ?? "/root";
        var logged = new List<LogEntry>();
        void OnLog(LogEntry e) => logged.Add(e);
        Debug.logMessageReceived += OnLog;
        try
        {
            setenv("HOME", home, 1);
            window.ReopenAudio();
            Assert.True(window.audio.ready, "the null output did not open");

            new GameObject("Ears").AddComponent<AudioListener>();
            var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
            string sounds = Path.Combine(Application.dataPath, "Resources", "Sounds");
            AudioClip hit = WavFile.Load(Path.Combine(sounds, "Hit1.wav"));
            speaker.clip = WavFile.Load(Path.Combine(sounds, "Music", "City.wav"));
            speaker.loop = true;
            speaker.group = AudioGroup.Music;
            speaker.Play();
            // More one-shots than voices: aliases are replaced while others still sound.
            for (int i = 0; i < AudioSystem.MaxVoices + 8; i++) speaker.PlayOneShot(hit, 0.5f);
            Assert.Equal(AudioSystem.MaxVoices, AudioSystem.activeVoices);

            // The null output may run far faster than real time: what holds either way is that the one-shots
            // (0.45 s) end in the engine after 40 frames of 1/60 s while the loop plays on, and that the device
            // takes the engine's mix as a stream.
            for (int i = 0; i < 40; i++)
            {
                window.RunFrame(1f / 60f);
                Thread.Sleep(5);
            }
            Assert.Equal(1, AudioSystem.activeVoices);
            Assert.True(speaker.isPlaying, "the loop stopped");
            Assert.True(window.audio.framesSent >= 2 * DesktopAudio.BufferFrames, $"the device took {window.audio.framesSent} frames");
            AudioMixer.mute = true;
            window.RunFrame(1f / 60f);
            speaker.Stop();
            Assert.False(speaker.isPlaying);
            Assert.DoesNotContain(logged, e => e.type != LogType.Log);

            // Without a device (this machine has no sound card) audio goes silent with one line and the game plays on.
            setenv("HOME", realHome, 1);
            logged.Clear();
            window.ReopenAudio();
            if (!window.audio.ready)
            {
                speaker.Play();
                speaker.PlayOneShot(hit);
                for (int i = 0; i < 30; i++) window.RunFrame(1f / 60f);
                Assert.True(speaker.isPlaying);
                Assert.Equal([DesktopAudio.SilentLine], logged.Select(e => e.message));
            }
        }
        finally
        {
            Debug.logMessageReceived -= OnLog;
            setenv("HOME", realHome, 1);
            Directory.Delete(home, true);
        }
    }
}
