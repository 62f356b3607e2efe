namespace Glowlane.Engine.Tests.Audio;

/// <summary>A fresh runtime with a listener, the recorder as backend, and small clips made by code.</summary>
public abstract class AudioTest : EngineTest
{
    protected readonly AudioRecorder recorder;

    protected AudioTest()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        recorder = AudioSystem.recorder ?? throw new InvalidOperationException("the recorder is not the default backend");
    }

    /// <summary>A mono 44.1 kHz clip of <paramref name="seconds"/> (a quiet ramp, so its bytes are not all zero).</summary>
    protected static AudioClip Clip(string name, float seconds)
    {
        var data = new short[(int)(seconds * 44100)];
        for (int i = 0; i < data.Length; i++) data[i] = (short)(i % 200 - 100);
        return AudioClip.Create(name, data, 1, 44100);
    }

    protected static AudioSource Source(AudioClip? clip = null, AudioGroup group = AudioGroup.Effects)
    {
        var go = new GameObject("Speaker");
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.group = group;
        return s;
    }
}
